using ImGuiNET;
using Kavo.Engine;
using Kavo.Engine.OpenGL;

namespace Kavo.Host.Overlay;

/// <summary>Draws on display 0 after the cameras: the role frames the host received, by their GL names, and the panels.</summary>
/// <remarks>Nothing of the application's own is in the scene: the window shows what the host's roles export. F1 hides and
/// shows the panels and the tile labels (a clean picture for capture), F2 calibrates every tracker, F3 resets them.</remarks>
internal sealed class ViewerOverlay(ViewerState state) : EngineSystem
{
    public const KeyCode CleanKey = KeyCode.F1;
    public const KeyCode CalibrateKey = KeyCode.F2;
    public const KeyCode ResetCalibrationKey = KeyCode.F3;

    private GLGraphicsDevice? _device;
    private ImGuiLayer? _layer;
    private RoleTextureGrid? _grid;
    private ViewerPanels? _panels;
    private readonly System.Numerics.Vector2[] _facePoints = new System.Numerics.Vector2[Faces.FaceRecordBuilder.PlacedPointCount];

    protected override void OnAttached()
    {
        _device = Engine.Graphics.Device as GLGraphicsDevice
            ?? throw new InvalidOperationException("the viewer overlay needs the OpenGL device");
        _layer = new ImGuiLayer(_device.Gl, notice => state.Log.Write("W overlay: " + notice));
        _grid = new RoleTextureGrid(_device.Gl);
        _panels = new ViewerPanels(state);
    }

    public override void Render()
    {
        if (_device is null || !_device.BindDisplaySurface(0, out int width, out int height)) return;
        HandleKeys();
        var output = state.Output;
        if (!CameraDrawsOnWindow()) ClearWindow(output.Window);
        var frames = Frames();
        var tiles = Tiles(frames, width, height, TileArea(width, output));
        for (int i = 0; i < frames.Count; i++) _grid!.Draw((uint)frames[i].Texture, tiles[i], width, height, output.Backdrop);
        if (output.Clean)
        {
            // No panel is drawn, so the keyboard belongs to the role grid.
            Engine.Input.KeyboardCaptured = false;
            return;
        }

        _layer!.Begin(width, height, Engine.Input);
        _panels!.Draw(width, height);
        // Keys reach the scene (the roles' behaviours) only while the role grid has the focus: no panel focused, no field edited.
        Engine.Input.KeyboardCaptured = ImGuiLayer.PanelsHaveKeyboard();
        LabelRoleFrames(frames, tiles);
        DrawFacePoints(frames, tiles);
        _layer.End(width, height);
    }

    private void HandleKeys()
    {
        var input = Engine.Input;
        if (input.GetKeyDown(CleanKey)) state.Output.Clean = !state.Output.Clean;
        if (input.GetKeyDown(CalibrateKey))
            foreach (var source in state.Trackers.All) state.Trackers.Calibrate(source);
        if (input.GetKeyDown(ResetCalibrationKey))
            foreach (var source in state.Trackers.All) state.Trackers.ResetCalibration(source);
    }

    // A role that does not export draws on its display; otherwise only the overlay draws there and clears it first.
    private bool CameraDrawsOnWindow()
    {
        foreach (var camera in Engine.Graphics.CamerasInOrder())
            if (camera.IsActiveAndEnabled && camera.targetTexture is not { IsAlive: true } && camera.targetDisplay <= 0) return true;
        return false;
    }

    private void ClearWindow(Color colour)
    {
        var gl = _device!.Gl;
        gl.Disable(Silk.NET.OpenGL.EnableCap.ScissorTest);
        gl.ClearColor(colour.R, colour.G, colour.B, 1f);
        gl.Clear(Silk.NET.OpenGL.ClearBufferMask.ColorBufferBit | Silk.NET.OpenGL.ClearBufferMask.DepthBufferBit);
    }

    // Only roles the host has entered and not left: an exited role's texture name may already name another texture.
    private List<(long RoleId, int Texture, float Aspect)> Frames()
    {
        var frames = new List<(long, int, float)>();
        foreach (var role in state.Roles.Snapshot())
        {
            if (state.Output.SoloRoleId is { } solo && role.RoleId != solo) continue;
            if (state.Host.Textures.TryGetValue(role.RoleId, out int texture))
                frames.Add((role.RoleId, texture, role.Width > 0 && role.Height > 0 ? role.Width / (float)role.Height : 9f / 16f));
        }
        return frames;
    }

    // Where the tiles go: right of the panels while they are open, else the whole window, below the folded panel's title bar
    // while it shows. A solo role takes the whole window, under the panels.
    private (float Left, float Top) TileArea(int width, WindowOutput output)
    {
        if (output.Clean || output.SoloRoleId is not null) return (10, 10);
        return _panels!.Collapsed ? (10, 36) : (ViewerPanels.Width(width) + 20, 10);
    }

    // Laid out for the first role's frame shape; a frame of another shape is fitted into its tile.
    private static List<(float X, float Y, float Width, float Height)> Tiles(List<(long RoleId, int Texture, float Aspect)> frames, int width, int height, (float Left, float Top) area)
    {
        if (frames.Count == 0) return [];
        var (left, top) = area;
        var tiles = RoleTextureGrid.Layout(frames.Count, left, top, width - left - 10, height - top - 10, frames[0].Aspect);
        for (int i = 0; i < tiles.Count; i++) tiles[i] = RoleTextureGrid.Fit(tiles[i], frames[i].Aspect);
        return tiles;
    }

    private static void LabelRoleFrames(List<(long RoleId, int Texture, float Aspect)> frames, List<(float X, float Y, float Width, float Height)> tiles)
    {
        var draw = ImGui.GetForegroundDrawList();
        for (int i = 0; i < frames.Count; i++)
            draw.AddText(new System.Numerics.Vector2(tiles[i].X + 6, tiles[i].Y + 4), 0xFFFFFFFF, $"role {frames[i].RoleId}");
    }

    // The face points of a role's last face record where the placement aims the avatar's features: the role mirrors the
    // camera image, so a point at x in the image marks 1 - x of the tile.
    private void DrawFacePoints(List<(long RoleId, int Texture, float Aspect)> frames, List<(float X, float Y, float Width, float Height)> tiles)
    {
        var draw = ImGui.GetForegroundDrawList();
        for (int i = 0; i < frames.Count; i++)
        {
            if (!state.FacePoints.TryCopy(frames[i].RoleId, _facePoints)) continue;
            var tile = tiles[i];
            foreach (var point in _facePoints)
            {
                if (!float.IsFinite(point.X) || !float.IsFinite(point.Y)) continue;
                var at = new System.Numerics.Vector2(tile.X + (1f - point.X) * tile.Width, tile.Y + point.Y * tile.Height);
                draw.AddCircleFilled(at, 4f, 0xFF202020);
                draw.AddCircleFilled(at, 2.5f, 0xFF40FFFF);
            }
        }
    }

    public override void Shutdown()
    {
        _grid?.Dispose();
        _layer?.Dispose();
        _layer = null;
    }
}
