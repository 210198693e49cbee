using ImGuiNET;
using KavoAvatar;

namespace Kavo.Host.Overlay;

/// <summary>The skin-attachment panel: every part of the selected role that sticks to its skin, and the vertex it rides on.</summary>
internal sealed partial class ViewerPanels
{
    private readonly List<SkinAttachTarget> _attachTargets = new();

    private void AttachmentsPanel()
    {
        if (!ImGui.CollapsingHeader("Skin attachment")) return;
        if (SelectedRoleComponent() is not { } role)
        {
            ImGui.TextDisabled("choose a role first");
            return;
        }
        role.Node.GetComponentsInChildren(false, _attachTargets);
        if (_attachTargets.Count == 0) ImGui.TextDisabled("nothing sticks to this role's skin");
        foreach (var target in _attachTargets)
        {
            string state = target.targetAttachment is { IsAlive: true } attachment
                ? $"vertex {target.closestIndex} of {attachment.Node.Name}, {target.closestIndexDirection.Length() * 1000f:0.0} mm off"
                : target.closestIndex < 0 ? "not prepared" : "not linked";
            ImGui.TextUnformatted($"{target.Node.Name}: {state}");
        }
        _attachTargets.Clear();
    }

    /// <summary>The selected role's component, when the role is in the room.</summary>
    private BaseRoleComponent? SelectedRoleComponent()
    {
        if (_selectedRole < 0 || state.CurrentRoom()?.getCurrentRoles() is not { } roles) return null;
        return roles.TryGetValue((nint)_selectedRole, out var role) && role.IsAlive ? role : null;
    }
}
