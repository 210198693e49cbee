namespace Kavo.Engine;

/// <summary>What the current engine's graphics device can do.</summary>
public static class SystemInfo
{
    private static IGraphicsDevice Device => (Engine.Current ?? throw new InvalidOperationException("no engine has been created")).Graphics.Device;

    /// <summary>The largest width and height, in pixels, of a render texture the device can render into.</summary>
    public static int maxRenderTextureSize => Device.MaxRenderTextureSize;
}
