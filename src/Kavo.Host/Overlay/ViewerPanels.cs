using System.Numerics;
using ImGuiNET;
using Kavo.Engine;
using Kavo.Host.Scenarios;
using KavoAvatar;

namespace Kavo.Host.Overlay;

/// <summary>The overlay's panels: frame times, graphics quality, roles, host log, expression sliders, a property field,
/// face-shape sliders and a package picker.</summary>
/// <remarks>Anything sent to the engine goes through the host's callbacks on the UI host thread, as a host would.</remarks>
internal sealed partial class ViewerPanels(ViewerState state)
{
    private const int FrameHistory = 120;

    private readonly float[] _frameMilliseconds = new float[FrameHistory];
    private readonly float[] _coefficients = new float[BlendShapeDefine.EXPRESSION_NUM];
    private Vector3 _angles;
    private int _frameCursor;
    private long _selectedRole = -1;
    private string _propertyKey = "faceshape_eye_size";
    private string _propertyValue = "0.5";
    private string[]? _packages;

    public void Draw(int width, int height)
    {
        RecordFrameTime();
        ImGui.SetNextWindowPos(new Vector2(10, 10), ImGuiCond.Always);
        ImGui.SetNextWindowSize(new Vector2(Math.Min(420, width * 0.4f), height - 20), ImGuiCond.Always);
        ImGui.SetNextWindowBgAlpha(0.82f);
        if (ImGui.Begin("Kavo", ImGuiWindowFlags.NoMove | ImGuiWindowFlags.NoResize | ImGuiWindowFlags.NoCollapse))
        {
            FramesPanel();
            QualityPanel();
            RolesPanel();
            ExpressionPanel();
            PropertyPanel();
            FaceShapePanel();
            PackagePanel();
            TrackingPanel();
            PoseTrackingPanel();
            HostLogPanel();
        }
        ImGui.End();
    }

    private void RecordFrameTime()
    {
        _frameMilliseconds[_frameCursor] = Time.unscaledDeltaTime * 1000f;
        _frameCursor = (_frameCursor + 1) % FrameHistory;
    }

    private void FramesPanel()
    {
        if (!ImGui.CollapsingHeader("Frames", ImGuiTreeNodeFlags.DefaultOpen)) return;
        ImGui.Text($"frame {Time.frameCount}");
        ImGui.Text(state.Frames.SummaryLine);
        float top = MathF.Max(50f, _frameMilliseconds.Max() * 1.2f);
        ImGui.PlotLines("##frametimes", ref _frameMilliseconds[0], FrameHistory, _frameCursor, "frame time (ms)", 0, top, new Vector2(-1, 50));
    }

    private void RolesPanel()
    {
        if (!ImGui.CollapsingHeader("Roles", ImGuiTreeNodeFlags.DefaultOpen)) return;
        var roles = state.Roles.Snapshot();
        if (roles.Length == 0) ImGui.TextDisabled("no role entered");
        var live = state.CurrentRoom()?.getCurrentRoles();
        foreach (var role in roles)
        {
            state.Host.FrameCounts.TryGetValue(role.RoleId, out int frames);
            var inRoom = live is not null && live.TryGetValue((nint)role.RoleId, out var comp) && comp.IsAlive ? comp : null;
            string label = $"{role.RoleId}: {Path.GetFileName(role.ModelPath ?? "?")} {role.Width}x{role.Height}  {RoomState(inRoom, frames)}";
            if (ImGui.Selectable(label, _selectedRole == role.RoleId)) _selectedRole = role.RoleId;
        }
        if (_selectedRole < 0 && roles.Length > 0) _selectedRole = roles[0].RoleId;
    }

    // What the room makes of an entered role: its layer, whether its camera renders, and the frames rendered and received.
    private static string RoomState(KavoAvatar.BaseRoleComponent? role, int framesReceived)
    {
        if (role is null) return "not in the room";
        string camera = role.captureCamera is not { IsAlive: true } c ? "no camera"
            : !c.Node.ActiveInHierarchy ? "paused"
            : c.Enabled ? "rendering" : "idle";
        string export = role.isExportTexture ? $"received {framesReceived}" : "not exported";
        return $"layer {role.Node.Layer}, {camera}, rendered {role.mFrameNum}, {export}";
    }

    private void ExpressionPanel()
    {
        if (!ImGui.CollapsingHeader("Expression")) return;
        if (_selectedRole < 0)
        {
            ImGui.TextDisabled("choose a role first");
            return;
        }
        bool changed = false;
        changed |= ImGui.SliderFloat3("angles x y z", ref _angles, -30f, 30f);
        if (ImGui.Button("neutral"))
        {
            Array.Clear(_coefficients);
            _angles = default;
            changed = true;
        }
        ImGui.BeginChild("coefficients", new Vector2(-1, 220));
        for (int i = 0; i < BlendShapeDefine.EXPRESSION_NUM; i++) changed |= ImGui.SliderFloat(BlendShapeDefine.EXPRESSION_NAMES[i], ref _coefficients[i], 0f, 1f);
        ImGui.EndChild();
        if (changed)
        {
            var values = (float[])_coefficients.Clone();
            var (roleId, angles) = (_selectedRole, _angles);
            Send(host => host.Expression(roleId, values, angles.X, angles.Y, angles.Z));
        }
    }

    private void PropertyPanel()
    {
        if (!ImGui.CollapsingHeader("Property")) return;
        ImGui.InputText("key", ref _propertyKey, 128);
        ImGui.InputText("value", ref _propertyValue, 512);
        if (ImGui.Button("send property") && _selectedRole >= 0)
        {
            var (roleId, key, value) = (_selectedRole, _propertyKey, _propertyValue);
            Send(host => host.PropertyChange(roleId, key, value));
        }
    }

    private void PackagePanel()
    {
        if (!ImGui.CollapsingHeader("Packages")) return;
        _packages ??= Directory.Exists(state.PackagesDirectory)
            ? Directory.GetDirectories(state.PackagesDirectory).Order(StringComparer.Ordinal).ToArray()
            : [];
        foreach (var package in _packages)
        {
            if (!ImGui.Selectable(Path.GetFileName(package)) || _selectedRole < 0) continue;
            var (roleId, path) = (_selectedRole, package);
            Send(host => host.ApplyPackage(roleId, path));
        }
    }

    private void HostLogPanel()
    {
        if (!ImGui.CollapsingHeader("Host log", ImGuiTreeNodeFlags.DefaultOpen)) return;
        ImGui.BeginChild("hostlog", new Vector2(-1, -1), ImGuiChildFlags.Borders, ImGuiWindowFlags.HorizontalScrollbar);
        foreach (var line in state.Log.Tail().TakeLast(60)) ImGui.TextUnformatted(Compact(line));
        ImGui.SetScrollHereY(1f);
        ImGui.EndChild();
    }

    // The build version in every system line says nothing new on screen: "D [Lumo:1.3 [Tag]] text" shows as "D [Tag] text".
    private static string Compact(string line) => DecoratedTag().Replace(line, "[$1] ", 1);

    [System.Text.RegularExpressions.GeneratedRegex(@"\[Lumo:\S* \[([^\]]*)\]\] ")]
    private static partial System.Text.RegularExpressions.Regex DecoratedTag();

    private void Send(Action<IHostCallbacks> call)
    {
        if (state.Callbacks() is not { } host) return;
        state.UiThread.Post(() => call(host));
    }
}
