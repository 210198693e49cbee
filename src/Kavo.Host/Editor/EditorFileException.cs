namespace Kavo.Host.Editor;

/// <summary>A file the editor reads is refused; the message names the file and what is wrong with it.</summary>
internal sealed class EditorFileException(string message, Exception? inner = null) : Exception(message, inner);
