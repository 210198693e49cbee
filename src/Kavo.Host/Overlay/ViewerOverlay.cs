using ImGuiNET;
using Kavo.Engine;
using Kavo.Engine.OpenGL;

namespace Kavo.Host.Overlay;

/// <summary>Draws on display 0 after the cameras: the role frames the host received, by their GL names, and the panels.</summary>
internal sealed unsafe class ViewerOverlay(ViewerState state) : EngineSystem
{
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
        _renderer = new ImGuiRenderer(_device.Gl);
        _grid = new RoleTextureGrid(_device.Gl);
        _panels = new ViewerPanels(state);
    }

    public override void Render()
    {
        if (_device is null || !_device.BindDisplaySurface(0, out int width, out int height)) return;
        var frames = Frames();
        var tiles = Tiles(frames.Count, width, height);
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

    // Only roles the host has entered and not left: an exited role's texture name may already name another texture.
    private List<(long RoleId, int Texture)> Frames()
    {
        var entered = state.Roles.Snapshot().Select(r => r.RoleId).ToHashSet();
        return state.Host.Textures.Where(pair => entered.Contains(pair.Key)).OrderBy(pair => pair.Key).Select(pair => (pair.Key, pair.Value)).ToList();
    }

    private List<(float X, float Y, float Width, float Height)> Tiles(int count, int width, int height)
    {
        float left = Math.Min(440, width * 0.42f);
        return RoleTextureGrid.Layout(count, left, 10, width - left - 10, height - 20, 9f / 16f);
    }

    private static void LabelRoleFrames(List<(long RoleId, int Texture)> frames, List<(float X, float Y, float Width, float Height)> tiles)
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
