using SDL;

namespace Kavo.Engine.OpenGL;

/// <summary>One SDL window showing one display, with the off-screen surface that cameras of that display draw into.</summary>
/// <remarks>Cameras render into <see cref="Surface"/>; present copies it into the window, so hidden windows render the same.</remarks>
internal sealed unsafe class GLWindow
{
    public GLWindow(SDL_Window* window, int display)
    {
        Window = window;
        Display = display;
        Id = SDL3.SDL_GetWindowID(window);
    }

    public SDL_Window* Window { get; }

    public SDL_WindowID Id { get; }

    public int Display { get; }

    /// <summary>Where the display's cameras draw; sized by the display's rendering resolution, else the window.</summary>
    public GLRenderTarget? Surface { get; set; }

    /// <summary>True once something was drawn into the surface since the last present.</summary>
    public bool Drawn { get; set; }

    public (int Width, int Height) PixelSize
    {
        get
        {
            int w, h;
            SDL3.SDL_GetWindowSizeInPixels(Window, &w, &h);
            return (Math.Max(w, 1), Math.Max(h, 1));
        }
    }
}
