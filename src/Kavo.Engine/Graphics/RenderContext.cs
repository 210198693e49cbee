namespace Kavo.Engine;

/// <summary>What the render pipeline passes to its camera events.</summary>
public sealed class RenderContext
{
    internal RenderContext(IGraphicsDevice device) => Device = device;

    /// <summary>The device that renders.</summary>
    public IGraphicsDevice Device { get; }

    /// <summary>The frame being rendered (<see cref="Time.frameCount"/>).</summary>
    public int FrameCount { get; internal set; }
}
