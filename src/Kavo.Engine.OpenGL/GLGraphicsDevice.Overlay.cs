using Silk.NET.OpenGL;

namespace Kavo.Engine.OpenGL;

public sealed unsafe partial class GLGraphicsDevice
{
    /// <summary>Makes display <paramref name="display"/>'s surface the draw target for raw GL drawing over what its cameras rendered.</summary>
    /// <remarks>
    /// For overlays drawn in an engine system's render step, which runs after the cameras. The surface stores rows
    /// top first, so clip-space y = -1 is the top of the picture and scissor rectangles count rows from the top.
    /// Answers false when the display has no window.
    /// </remarks>
    public bool BindDisplaySurface(int display, out int width, out int height)
    {
        width = height = 0;
        if (Surface(display) is not { } surface) return false;
        Gl.BindFramebuffer(GLEnum.Framebuffer, surface.Framebuffer);
        Gl.Viewport(0, 0, (uint)surface.Width, (uint)surface.Height);
        width = surface.Width;
        height = surface.Height;
        if (WindowOf(display) is { } window) window.Drawn = true;
        return true;
    }
}
