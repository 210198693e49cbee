using System.Numerics;
using System.Runtime.InteropServices;
using SDL;
using Silk.NET.OpenGL;

namespace Kavo.Engine.OpenGL;

/// <summary>The OpenGL 4.3 core device: SDL3 windows (one per active display), GPU resources, camera passes and compute.</summary>
/// <remarks>
/// Every render target, display surfaces included, stores its rows top first: cameras render with a Y flip, so
/// texel row 0 is the top of the picture, as in <see cref="Texture2D"/>. Present flips back into the window.
/// Main thread only; the GL context is current on the thread that made the device.
/// </remarks>
public sealed unsafe partial class GLGraphicsDevice : IGraphicsDevice
{
    private static readonly Matrix4x4 FlipY = Matrix4x4.CreateScale(1f, -1f, 1f);

    private readonly GLDeviceOptions _options;
    private readonly SDL_GLContextState* _context;
    private readonly List<GLWindow> _windows = new();
    private readonly DebugProc? _debugProc;
    private Engine _engine = null!;
    private ShaderCompiler _compiler = null!;
    private bool _disposed;

    /// <summary>Opens the main window (display 0) and its GL 4.3 core context.</summary>
    /// <exception cref="GLUnavailableException">No video driver, window or context could be had.</exception>
    public GLGraphicsDevice(GLDeviceOptions options)
    {
        _options = options;
        NativeHeapTuning.Apply();
        if (!InitVideo())
            throw new GLUnavailableException($"SDL video could not start: {SDL3.SDL_GetError()}");
        SDL3.SDL_GL_ResetAttributes();
        SDL3.SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MAJOR_VERSION, 4);
        SDL3.SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MINOR_VERSION, 3);
        SDL3.SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_PROFILE_MASK, (int)SDL_GLProfile.SDL_GL_CONTEXT_PROFILE_CORE);
        SDL3.SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_FLAGS, options.DebugOutput ? (int)SDL_GLContextFlag.SDL_GL_CONTEXT_DEBUG_FLAG : 0);
        SDL3.SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DOUBLEBUFFER, 1);
        SDL3.SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DEPTH_SIZE, 0);

        var window = OpenWindow(0, options.Width, options.Height);
        if (window is null)
        {
            SDL3.SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO);
            throw new GLUnavailableException($"no window could be opened: {SDL3.SDL_GetError()}");
        }
        _context = SDL3.SDL_GL_CreateContext(window.Window);
        if (_context is null)
        {
            string error = SDL3.SDL_GetError() ?? "unknown error";
            SDL3.SDL_DestroyWindow(window.Window);
            SDL3.SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO);
            throw new GLUnavailableException($"no OpenGL 4.3 core context: {error}");
        }
        _windows.Add(window);
        SDL3.SDL_GL_MakeCurrent(window.Window, _context);
        Gl = GL.GetApi(name => SDL3.SDL_GL_GetProcAddress(name));
        Version = $"{Gl.GetStringS(StringName.Version)} ({Gl.GetStringS(StringName.Renderer)})";
        MaxRenderTextureSize = Math.Min(Math.Min(Gl.GetInteger(GLEnum.MaxTextureSize), Gl.GetInteger(GLEnum.MaxRenderbufferSize)),
            Math.Min(Gl.GetInteger(GLEnum.MaxFramebufferWidth), Gl.GetInteger(GLEnum.MaxFramebufferHeight)));
        if (options.DebugOutput)
        {
            _debugProc = OnDebugMessage;
            Gl.Enable(EnableCap.DebugOutput);
            Gl.Enable(EnableCap.DebugOutputSynchronous);
            Gl.DebugMessageCallback(_debugProc, null);
        }
    }

    public string Name => "OpenGL";

    public bool DrawsPixels => true;

    /// <summary>The GL API of the device's context.</summary>
    public GL Gl { get; }

    /// <summary>GL version and renderer strings.</summary>
    public string Version { get; }

    /// <summary>The smallest of the context's limits on textures, render buffers and framebuffers.</summary>
    public int MaxRenderTextureSize { get; }

    public void Attach(Engine engine)
    {
        _engine = engine;
        _compiler = new ShaderCompiler(Gl, engine.Log);
        CreateSharedResources();
        engine.Displays.Changed += OnDisplayChanged;
        for (int i = 1; i < engine.Displays.Count; i++)
            if (engine.Displays[i].Active) OnDisplayChanged(engine.Displays[i]);
    }

    private void OnDebugMessage(GLEnum source, GLEnum type, int id, GLEnum severity, int length, nint message, nint userParam)
    {
        if (type != GLEnum.DebugTypeError) return;
        _engine?.Log.LogError("OpenGL: " + Marshal.PtrToStringUTF8(message, length));
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_engine is not null) _engine.Displays.Changed -= OnDisplayChanged;
        MakeCurrent();
        ReleaseAll();
        _compiler?.Dispose();
        if (_options.DebugOutput) Gl.DebugMessageCallback(null, null);
        SDL3.SDL_GL_MakeCurrent(_windows[0].Window, null);
        SDL3.SDL_GL_DestroyContext(_context);
        foreach (var window in _windows) SDL3.SDL_DestroyWindow(window.Window);
        _windows.Clear();
        Gl.Dispose();
        SDL3.SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO);
    }

    private void MakeCurrent() => SDL3.SDL_GL_MakeCurrent(_windows[0].Window, _context);

    // A display server busy with many clients connecting at once may refuse one for a moment; without any
    // display there is nothing to wait for.
    private static bool InitVideo()
    {
        bool hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        int attempts = hasDisplay ? 5 : 1;
        for (int attempt = 1; ; attempt++)
        {
            if (SDL3.SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO)) return true;
            if (attempt >= attempts) return false;
            Thread.Sleep(100 * attempt);
        }
    }
}
