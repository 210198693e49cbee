using ImGuiNET;
using Kavo.Engine;
using Kavo.Engine.OpenGL;
using Kavo.Host.Overlay;

namespace Kavo.Host.Editor;

/// <summary>The editor's window: the avatar's view right of the panels, turned and zoomed with the mouse.</summary>
/// <remarks>The panels' changes and the expression test's frame reach the avatar at the start of the next frame, before
/// the behaviours' updates. Main thread.</remarks>
internal sealed class EditorOverlay(EditorSession session, EditorScene scene, EditorPanels panels, Action<string> notice) : EngineSystem
{
    private static readonly Color Window = new(0.12f, 0.13f, 0.16f);

    private readonly OrbitInput _orbit = new();
    private GLGraphicsDevice? _device;
    private ImGuiLayer? _layer;
    private RoleTextureGrid? _views;
    private (float X, float Y, float Width, float Height) _area;

    protected override void OnAttached()
    {
        _device = Engine.Graphics.Device as GLGraphicsDevice
            ?? throw new InvalidOperationException("the editor needs the OpenGL device");
        _layer = new ImGuiLayer(_device.Gl, notice);
        _views = new RoleTextureGrid(_device.Gl);
    }

    public override void BeginFrame()
    {
        session.RunChanges();
        if (_layer is not null && _area.Width > 0 && _orbit.Apply(Engine.Input, scene.View, _area, ImGui.GetIO().WantCaptureMouse)) scene.PlaceCamera();
    }

    public override void Render()
    {
        if (_device is null || !_device.BindDisplaySurface(0, out int width, out int height)) return;
        var gl = _device.Gl;
        gl.Disable(Silk.NET.OpenGL.EnableCap.ScissorTest);
        gl.ClearColor(Window.R, Window.G, Window.B, 1f);
        gl.Clear(Silk.NET.OpenGL.ClearBufferMask.ColorBufferBit | Silk.NET.OpenGL.ClearBufferMask.DepthBufferBit);

        float left = EditorPanels.Width(width) + 20;
        _area = (left, 10, Math.Max(width - left - 10, 1), Math.Max(height - 20, 1));
        scene.SetViewSize((int)_area.Width, (int)_area.Height);
        if (scene.ViewTexture is { IsAlive: true } view)
            _views!.Draw((uint)view.GetNativeTexturePtr(), RoleTextureGrid.Fit(_area, view.Width / (float)view.Height), width, height, Window);

        _layer!.Begin(width, height, Engine.Input);
        panels.Draw(width, height);
        // Keys reach the scene's behaviours only while no panel has the keyboard.
        Engine.Input.KeyboardCaptured = ImGuiLayer.PanelsHaveKeyboard();
        _layer.End(width, height);
    }

    public override void Shutdown()
    {
        _views?.Dispose();
        _layer?.Dispose();
        _layer = null;
    }
}
