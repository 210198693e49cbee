using System.Numerics;
using ImGuiNET;
using KavoAvatar;

namespace Kavo.Host.Overlay;

// The avatar report in the Roles panel: how many coefficients bind, per role, and for the selected role what each one
// moves, the ones that move nothing marked.
internal sealed partial class ViewerPanels
{
    private static string BoundText(BaseRoleComponent? role) =>
        (role as DavEdovavedu)?.bindingReport is { } report ? $", {report.BoundCount}/{BlendShapeDefine.EXPRESSION_NUM} bound" : "";

    private void BindingsOfSelected(IReadOnlyDictionary<nint, BaseRoleComponent>? live)
    {
        if (live is null || !live.TryGetValue((nint)_selectedRole, out var role) || (role as DavEdovavedu)?.bindingReport is not { } report) return;
        if (!ImGui.TreeNode($"what the coefficients of role {_selectedRole} move##bindings")) return;
        ImGui.BeginChild("bindings", new Vector2(-1, 160), ImGuiChildFlags.Borders);
        for (int k = 0; k < BlendShapeDefine.EXPRESSION_NUM; k++)
        {
            var targets = report.Targets[k];
            if (targets.Count == 0) ImGui.PushStyleColor(ImGuiCol.Text, s_problemColour);
            ImGui.TextWrapped($"{BlendShapeDefine.EXPRESSION_NAMES[k]} -> {(targets.Count == 0 ? "nothing" : string.Join(", ", targets))}");
            if (targets.Count == 0) ImGui.PopStyleColor();
        }
        ImGui.EndChild();
        ImGui.TreePop();
    }
}
