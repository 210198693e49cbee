namespace Kavo.Engine.OpenGL;

/// <summary>Selects the OpenGL device for an engine.</summary>
/// <example><c>Engine.Create(new EngineOptions(GraphicsDevice: OpenGLGraphics.Device(new GLDeviceOptions(Hidden: true))))</c></example>
public static class OpenGLGraphics
{
    /// <summary>A device factory for <see cref="EngineOptions.GraphicsDevice"/>.</summary>
    /// <remarks>Engine creation throws <see cref="GLUnavailableException"/> when no GL 4.3 core context can be had.</remarks>
    public static Func<IGraphicsDevice> Device(GLDeviceOptions? options = null) => () => new GLGraphicsDevice(options ?? new GLDeviceOptions());

    /// <summary>Creates an engine that renders with OpenGL.</summary>
    public static Engine CreateEngine(EngineOptions? options = null, GLDeviceOptions? device = null) =>
        Engine.Create((options ?? new EngineOptions()) with { GraphicsDevice = Device(device) });
}
