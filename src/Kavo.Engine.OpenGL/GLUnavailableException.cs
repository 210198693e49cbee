namespace Kavo.Engine.OpenGL;

/// <summary>No window or OpenGL 4.3 core context could be had (no display, no driver).</summary>
public sealed class GLUnavailableException(string message) : Exception(message);
