using System.Numerics;
using ImGuiNET;
using Kavo.Engine;
using Kavo.Host.Scenarios;
using KavoAvatar;

namespace Kavo.Host.Overlay;

/// <summary>The overlay's panels: frame times, graphics quality, roles, host log, expression sliders, a full-body role's
/// posing, a property field, face-shape sliders, the parts stuck to the skin, body animation and a package picker.</summary>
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

    /// <summary>True while the panel is folded to its title bar (as of the last frame drawn).</summary>
    public bool Collapsed { get; private set; }

    /// <summary>The panels' width in a window <paramref name="windowWidth"/> pixels wide; they start 10 pixels from the left.</summary>
    public static float Width(int windowWidth) => Math.Min(420, windowWidth * 0.4f);

    public void Draw(int width, int height)
    {
        RecordFrameTime();
        ImGui.SetNextWindowPos(new Vector2(10, 10), ImGuiCond.Always);
        ImGui.SetNextWindowSize(new Vector2(Width(width), height - 20), ImGuiCond.Always);
        ImGui.SetNextWindowBgAlpha(0.82f);
        // Collapsed to its title bar, the panel leaves the whole window to the role frames. The role grid beside it has the
        // keyboard until the panel is clicked.
        Collapsed = !ImGui.Begin("Kavo", ImGuiWindowFlags.NoMove | ImGuiWindowFlags.NoResize | ImGuiWindowFlags.NoFocusOnAppearing);
        if (!Collapsed)
        {
            ImGui.TextDisabled($"{ViewerOverlay.CleanKey} clean picture   {ViewerOverlay.CalibrateKey} calibrate   {ViewerOverlay.ResetCalibrationKey} reset calibration");
            FramesPanel();
            QualityPanel();
            RolesPanel();
            ExpressionPanel();
            BodyPanel();
            BodyAnimationPanel();
            PropertyPanel();
            FaceShapePanel();
            AttachmentsPanel();
            PackagePanel();
            TrackingPanel();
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

    private static readonly Vector4 s_problemColour = new(1f, 0.55f, 0.35f, 1f);

    // One row per entered role: what the host asked for and what the room made of it, wrapped to the panel's width; then
    // the last problem of each role that had one (why it is not in the room).
    private void RolesPanel()
    {
        if (!ImGui.CollapsingHeader("Roles", ImGuiTreeNodeFlags.DefaultOpen)) return;
        var roles = state.Roles.Snapshot();
        if (roles.Length == 0) ImGui.TextDisabled("no role entered");
        var live = state.CurrentRoom()?.getCurrentRoles();
        if (roles.Length > 0 && ImGui.BeginTable("roles", 5, ImGuiTableFlags.RowBg | ImGuiTableFlags.SizingStretchProp))
        {
            ImGui.TableSetupColumn("role", ImGuiTableColumnFlags.WidthFixed);
            ImGui.TableSetupColumn("model / size");
            ImGui.TableSetupColumn("camera");
            ImGui.TableSetupColumn("rendered", ImGuiTableColumnFlags.WidthFixed);
            ImGui.TableSetupColumn("received", ImGuiTableColumnFlags.WidthFixed);
            ImGui.TableHeadersRow();
            foreach (var role in roles)
            {
                state.Host.FrameCounts.TryGetValue(role.RoleId, out int frames);
                var inRoom = live is not null && live.TryGetValue((nint)role.RoleId, out var comp) && comp.IsAlive ? comp : null;
                ImGui.TableNextRow();
                ImGui.TableNextColumn();
                if (ImGui.Selectable($"{role.RoleId}##role{role.RoleId}", _selectedRole == role.RoleId, ImGuiSelectableFlags.SpanAllColumns))
                    _selectedRole = role.RoleId;
                ImGui.TableNextColumn();
                ImGui.TextWrapped($"{ModelFiles.describe(role.ModelPath)} {role.Width}x{role.Height}{BoundText(inRoom)}");
                ImGui.TableNextColumn();
                ImGui.TextWrapped(inRoom is null ? "not in the room" : CameraState(inRoom));
                ImGui.TableNextColumn();
                ImGui.TextUnformatted(inRoom is null ? "-" : inRoom.mFrameNum.ToString(System.Globalization.CultureInfo.InvariantCulture));
                ImGui.TableNextColumn();
                ImGui.TextUnformatted(inRoom is null ? "-" : inRoom.isExportTexture ? frames.ToString(System.Globalization.CultureInfo.InvariantCulture) : "not exported");
            }
            ImGui.EndTable();
        }
        BindingsOfSelected(live);
        foreach (var role in roles)
        {
            if (state.RoleProblems.Of(role.RoleId) is not { } problem) continue;
            ImGui.PushStyleColor(ImGuiCol.Text, s_problemColour);
            ImGui.TextWrapped($"role {role.RoleId}: {problem}");
            ImGui.PopStyleColor();
        }
        FurLine(_selectedRole, live is not null && live.TryGetValue((nint)_selectedRole, out var selected) && selected.IsAlive ? selected : null);
        if (_selectedRole < 0 && roles.Length > 0) _selectedRole = roles[0].RoleId;
    }

    // What the room makes of an entered role's camera: its layer and whether it renders.
    private static string CameraState(KavoAvatar.BaseRoleComponent role)
    {
        string camera = role.captureCamera is not { IsAlive: true } c ? "no camera"
            : !c.Node.ActiveInHierarchy ? "paused"
            : c.Enabled ? "rendering" : "idle";
        return $"layer {role.Node.Layer}, {camera}";
    }

    // The selected role's beard: its shell, and whether it is rebuilt every frame (the space key on the role grid toggles that).
    private static void FurLine(long roleId, KavoAvatar.BaseRoleComponent? role)
    {
        if (role?.Node.GetComponent<BeardController>() is not { } beard) return;
        ImGui.TextDisabled(beard.LayerCount > 0
            ? $"role {roleId}: fur of {beard.LayerCount} layers{(beard.isEditFur ? ", rebuilt every frame" : "")} (space on the role grid: edit)"
            : $"role {roleId}: no fur");
    }

    private void ExpressionPanel()
    {
        if (!ImGui.CollapsingHeader("Expression")) return;
        if (_selectedRole < 0)
        {
            ImGui.TextDisabled("choose a role first");
            return;
        }
        bool changed = ExpressionSliders.Draw(_coefficients, ref _angles);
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
        GarmentPackages();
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

    private void HostLogPanel() => HostLogView.Draw("Host log", state.Log);

    private void Send(Action<IHostCallbacks> call)
    {
        if (state.Callbacks() is not { } host) return;
        state.UiThread.Post(() => call(host));
    }
}
