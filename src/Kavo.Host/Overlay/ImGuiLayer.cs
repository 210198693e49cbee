using ImGuiNET;
using Kavo.Engine;
using Silk.NET.OpenGL;

namespace Kavo.Host.Overlay;

/// <summary>The panels' drawing context: one ImGui context fed from the engine's input and drawn with GL onto the bound
/// display surface.</summary>
/// <remarks>Main thread, GL context current. The native library's font atlas is built by the renderer before the first frame.</remarks>
internal sealed unsafe class ImGuiLayer : IDisposable
{
    private readonly ImGuiRenderer _renderer;
    private nint _context;

    /// <param name="notice">Told, in one line, when the font falls back to the default.</param>
    public ImGuiLayer(GL gl, Action<string> notice)
    {
        ImGuiNativeLoader.Install();
        _context = ImGui.CreateContext();
        ImGui.SetCurrentContext(_context);
        ImGui.StyleColorsDark();
        // No layout file: the panels place themselves.
        ImGui.GetIO().NativePtr->IniFilename = null;
        _renderer = new ImGuiRenderer(gl, notice);
    }

    /// <summary>Starts a frame of panels over a surface of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Begin(int width, int height, InputState input)
    {
        var io = ImGui.GetIO();
        io.DisplaySize = new System.Numerics.Vector2(width, height);
        io.DeltaTime = Math.Max(Time.unscaledDeltaTime, 1f / 1000f);
        ImGuiInput.Feed(io, input);
        ImGui.NewFrame();
    }

    /// <summary>True while a panel has the keyboard: one is focused or a field is edited. Call after drawing the panels.</summary>
    public static bool PanelsHaveKeyboard()
    {
        var io = ImGui.GetIO();
        return io.WantCaptureKeyboard || io.WantTextInput || ImGui.IsWindowFocused(ImGuiFocusedFlags.AnyWindow);
    }

    /// <summary>Draws the frame's panels.</summary>
    public void End(int width, int height)
    {
        ImGui.Render();
        _renderer.Render(ImGui.GetDrawData(), width, height);
    }

    public void Dispose()
    {
        _renderer.Dispose();
        if (_context != 0) ImGui.DestroyContext(_context);
        _context = 0;
    }
}
