/*
 * Opens and tracks the device's windows, polls SDL events and shows finished pictures. Display 0's
 * window is first in _windows; OnDisplayChanged appends one when a further display becomes active.
 * BeginFrame drains the event queue, Surface hands out the off-screen target for a display, and
 * Present copies each surface into its window and swaps. One GL context serves all the windows, so
 * Present moves it from window to window and ends with it on the main one.
 */
using SDL;
using Silk.NET.OpenGL;

namespace Kavo.Engine.OpenGL;

public sealed unsafe partial class GLGraphicsDevice
{
    /// <summary>
    /// The interval last asked for; -1 lets the first request of 0 or more reach SDL.
    /// </summary>
    private int _swapInterval = -1;

    /// <summary>Number of open windows (one per active display).</summary>
    public int WindowCount => _windows.Count;

    private GLWindow? OpenWindow(int display, int width, int height)
    {
        var flags = SDL_WindowFlags.SDL_WINDOW_OPENGL | SDL_WindowFlags.SDL_WINDOW_RESIZABLE;
        if (_options.Hidden) flags |= SDL_WindowFlags.SDL_WINDOW_HIDDEN;
        string title = display == 0 ? _options.Title : $"{_options.Title} ({display})";
        var window = SDL3.SDL_CreateWindow(title, Math.Max(width, 1), Math.Max(height, 1), flags);
        return window is null ? null : new GLWindow(window, display);
    }

    private GLWindow? WindowOf(int display)
    {
        foreach (var window in _windows)
            if (window.Display == display) return window;
        return null;
    }

    // Display 0 is the main window; activating another display opens its window, a resolution sizes its surface.
    private void OnDisplayChanged(DisplayState state)
    {
        var window = WindowOf(state.Index);
        if (window is null && state.Active)
        {
            // Width and height fall back separately: 1280x0 with options of 800x600 opens a
            // 1280x600 window. The resize below and GetDisplaySize need both values, so that
            // display then renders at its window's pixel size.
            window = OpenWindow(state.Index, state.Width > 0 ? state.Width : _options.Width, state.Height > 0 ? state.Height : _options.Height);
            if (window is null)
            {
                _engine.Log.LogError($"display {state.Index}: no window could be opened: {SDL3.SDL_GetError()}");
                return;
            }
            _windows.Add(window);
            MakeCurrent();
        }
        if (window is not null && state.Width > 0 && state.Height > 0) SDL3.SDL_SetWindowSize(window.Window, state.Width, state.Height);
    }

    public void BeginFrame()
    {
        DropPendingFinishes();
        StartTextInput();
        SDL_Event e;
        while (SDL3.SDL_PollEvent(&e))
        {
            ForwardInput(e);
            switch ((SDL_EventType)e.type)
            {
                case SDL_EventType.SDL_EVENT_QUIT:
                    _engine.QuitRequested = true;
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                    var id = e.window.windowID;
                    var window = _windows.Find(w => w.Id == id);
                    // Closing a further display's window only hides it: it stays in _windows with
                    // its surface, so WindowOf still finds it and no second one is opened.
                    if (window is { Display: 0 }) _engine.QuitRequested = true;
                    else if (window is not null) SDL3.SDL_HideWindow(window.Window);
                    break;
            }
        }
    }

    public (int Width, int Height) GetDisplaySize(int display)
    {
        var state = _engine.Displays[Math.Clamp(display, 0, _engine.Displays.Count - 1)];
        if (state is { Width: > 0, Height: > 0 }) return (state.Width, state.Height);
        return WindowOf(display)?.PixelSize ?? (_options.Width, _options.Height);
    }

    /// <summary>The surface cameras of a display draw into, made or remade at the display's size.</summary>
    private GLRenderTarget? Surface(int display)
    {
        var window = WindowOf(display);
        if (window is null) return null;
        var (width, height) = GetDisplaySize(display);
        // A resolution change takes effect here, on the next request, because the sizes no longer
        // match.
        if (window.Surface is { } surface && surface.Width == width && surface.Height == height) return surface;
        window.Surface?.Delete();
        window.Surface = new GLRenderTarget(Gl, width, height, 24, floatColor: false, samples: 1);
        // The target's constructor leaves framebuffer 0 bound, so the new one is bound again
        // before its first clear to opaque black.
        Gl.BindFramebuffer(GLEnum.Framebuffer, window.Surface.Framebuffer);
        Gl.ClearColor(0, 0, 0, 1);
        Gl.Clear(ClearBufferMask.ColorBufferBit | ClearBufferMask.DepthBufferBit);
        return window.Surface;
    }

    public void Present(int vSyncCount)
    {
        // Further displays first without waiting, the main window last with the wanted sync.
        for (int i = _windows.Count - 1; i >= 0; i--)
        {
            var window = _windows[i];
            if (window.Surface is not { } surface) continue;
            SDL3.SDL_GL_MakeCurrent(window.Window, _context);
            // With two windows and a count of 2, display 1 swaps at interval 0 and display 0 at 2,
            // so a frame waits for one window only.
            SetSwapInterval(window.Display == 0 ? vSyncCount : 0);
            var (width, height) = window.PixelSize;
            Gl.BindFramebuffer(GLEnum.ReadFramebuffer, surface.Framebuffer);
            Gl.BindFramebuffer(GLEnum.DrawFramebuffer, 0);
            // A scissor rectangle left on by earlier drawing would clip the blit.
            Gl.Disable(EnableCap.ScissorTest);
            // Surfaces store rows top first; the window's row 0 is its bottom.
            Gl.BlitFramebuffer(0, 0, surface.Width, surface.Height, 0, height, width, 0, ClearBufferMask.ColorBufferBit, BlitFramebufferFilter.Linear);
            SDL3.SDL_GL_SwapWindow(window.Window);
            window.Drawn = false;
        }
        MakeCurrent();
        Gl.BindFramebuffer(GLEnum.Framebuffer, 0);
    }

    private void SetSwapInterval(int interval)
    {
        if (_swapInterval == interval) return;
        // Not every driver waits more than one refresh per swap; those wait one.
        if (!SDL3.SDL_GL_SetSwapInterval(interval) && interval > 1) SDL3.SDL_GL_SetSwapInterval(1);
        // The wanted interval is kept even if the driver fell back to 1, so repeating the same
        // request does not ask the driver again.
        _swapInterval = interval;
    }
}
