using ImGuiNET;
using Kavo.Engine;
using Kavo.Engine.OpenGL;

namespace Kavo.Host.Overlay;

/// <summary>Draws on display 0 after the cameras: the role frames the host received, by their GL names, and the panels.</summary>
/// <remarks>Nothing of the application's own is in the scene: the window shows what the host's roles export.</remarks>
internal sealed unsafe class ViewerOverlay(ViewerState state) : EngineSystem
{
    private static readonly Color Background = new(0.12f, 0.13f, 0.16f);

    private GLGraphicsDevice? _device;
    private ImGuiRenderer? _renderer;
    private RoleTextureGrid? _grid;
    private ViewerPanels? _panels;
    private nint _context;

    protected override void OnAttached()
    {
        _device = Engine.Graphics.Device as GLGraphicsDevice
            ?? throw new InvalidOperationException("the viewer overlay needs the OpenGL device");
        ImGuiNativeLoader.Install();
        _context = ImGui.CreateContext();
        ImGui.SetCurrentContext(_context);
        ImGui.StyleColorsDark();
        // No layout file: the panels place themselves.
        ImGui.GetIO().NativePtr->IniFilename = null;
        _renderer = new ImGuiRenderer(_device.Gl, notice => state.Log.Write("W overlay: " + notice));
        _grid = new RoleTextureGrid(_device.Gl);
        _panels = new ViewerPanels(state);
    }

    public override void Render()
    {
        if (_device is null || !_device.BindDisplaySurface(0, out int width, out int height)) return;
        if (!CameraDrawsOnWindow()) ClearWindow();
        var frames = Frames();
        var tiles = Tiles(frames, width, height);
        for (int i = 0; i < frames.Count; i++) _grid!.Draw((uint)frames[i].Texture, tiles[i], width, height);

        var io = ImGui.GetIO();
        io.DisplaySize = new System.Numerics.Vector2(width, height);
        io.DeltaTime = Math.Max(Time.unscaledDeltaTime, 1f / 1000f);
        ImGuiInput.Feed(io, Engine.Input);
        ImGui.NewFrame();
        _panels!.Draw(width, height);
        LabelRoleFrames(frames, tiles);
        ImGui.Render();
        _renderer!.Render(ImGui.GetDrawData(), width, height);
    }

    // A role that does not export draws on its display; otherwise only the overlay draws there and clears it first.
    private bool CameraDrawsOnWindow()
    {
        foreach (var camera in Engine.Graphics.CamerasInOrder())
            if (camera.IsActiveAndEnabled && camera.targetTexture is not { IsAlive: true } && camera.targetDisplay <= 0) return true;
        return false;
    }

    private void ClearWindow()
    {
        var gl = _device!.Gl;
        gl.Disable(Silk.NET.OpenGL.EnableCap.ScissorTest);
        gl.ClearColor(Background.R, Background.G, Background.B, 1f);
        gl.Clear(Silk.NET.OpenGL.ClearBufferMask.ColorBufferBit | Silk.NET.OpenGL.ClearBufferMask.DepthBufferBit);
    }

    // Only roles the host has entered and not left: an exited role's texture name may already name another texture.
    private List<(long RoleId, int Texture, float Aspect)> Frames()
    {
        var frames = new List<(long, int, float)>();
        foreach (var role in state.Roles.Snapshot())
            if (state.Host.Textures.TryGetValue(role.RoleId, out int texture))
                frames.Add((role.RoleId, texture, role.Width > 0 && role.Height > 0 ? role.Width / (float)role.Height : 9f / 16f));
        return frames;
    }

    // Laid out for the first role's frame shape; a frame of another shape is fitted into its tile.
    private static List<(float X, float Y, float Width, float Height)> Tiles(List<(long RoleId, int Texture, float Aspect)> frames, int width, int height)
    {
        float left = Math.Min(440, width * 0.42f);
        if (frames.Count == 0) return [];
        var tiles = RoleTextureGrid.Layout(frames.Count, left, 10, width - left - 10, height - 20, frames[0].Aspect);
        for (int i = 0; i < tiles.Count; i++) tiles[i] = RoleTextureGrid.Fit(tiles[i], frames[i].Aspect);
        return tiles;
    }

    private static void LabelRoleFrames(List<(long RoleId, int Texture, float Aspect)> frames, List<(float X, float Y, float Width, float Height)> tiles)
    {
        var draw = ImGui.GetForegroundDrawList();
        for (int i = 0; i < frames.Count; i++)
            draw.AddText(new System.Numerics.Vector2(tiles[i].X + 6, tiles[i].Y + 4), 0xFFFFFFFF, $"role {frames[i].RoleId}");
    }

    public override void Shutdown()
    {
        _grid?.Dispose();
        _renderer?.Dispose();
        if (_context != 0) ImGui.DestroyContext(_context);
        _context = 0;
    }
}
