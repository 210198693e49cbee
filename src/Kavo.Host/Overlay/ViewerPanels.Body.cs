using ImGuiNET;
using KavoAvatar;

namespace Kavo.Host.Overlay;

internal sealed partial class ViewerPanels
{
    private static readonly string[] ViewNames = ["whole", "half", "head"];

    /// <summary>The selected full-body role's posing: landmark records taken, the IK solver, the hands, the view; buttons
    /// send the view and animation commands.</summary>
    private void BodyPanel()
    {
        if (!ImGui.CollapsingHeader("Body pose")) return;
        if (SelectedRoleComponent() is not BodyComponent body)
        {
            ImGui.TextDisabled("choose a full-body role");
            return;
        }
        string ik = body.ikSolver is not { IsAlive: true } solver ? "no IK solver" : solver.Enabled ? "IK on" : "IK off";
        var (left, right) = body.handsReported;
        ImGui.Text($"{(body.isPosing ? "posing from landmarks" : "animation owns the body")}   {ik}   records {body.landmarkRecordCount}");
        ImGui.Text($"hands: left {HandState(left, body.handPoints(true).Count)}, right {HandState(right, body.handPoints(false).Count)}");
        ImGui.Text($"view {body.curViewState}   legs {(body.UpperBodyOnly ? "not posed" : "posed")}");
        var roleId = _selectedRole;
        for (int view = 0; view < ViewNames.Length; view++)
        {
            if (view > 0) ImGui.SameLine();
            string param = view.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (ImGui.Button(ViewNames[view])) Send(host => host.InvokeCommand(roleId, DavEdovavedu.CMD_SET_VIEWPORT, param));
        }
        ImGui.SameLine();
        if (ImGui.Button("hand to animation")) Send(host => host.InvokeCommand(roleId, BodyComponent.CMD_ENABLE_ANIMATOR, "true"));
    }

    // Reported by the last record, kept from an earlier one, or not posed (no points).
    private static string HandState(bool reported, int points) => reported ? "reported" : points > 0 ? "kept" : "none";
}
