namespace Kavo.Engine;

/// <summary>An asset file that cannot be read: not the format its name promises, or inconsistent data.</summary>
/// <remarks>The message names the problem; loaders prefix it with the file and entry when they log it.</remarks>
public sealed class AssetFormatException : Exception
{
    public AssetFormatException(string message) : base(message)
    {
    }

    public AssetFormatException(string message, Exception inner) : base(message, inner)
    {
    }
}
