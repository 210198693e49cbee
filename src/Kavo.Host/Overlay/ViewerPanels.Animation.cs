using ImGuiNET;
using KavoAvatar;

namespace Kavo.Host.Overlay;

/// <summary>The body-animation panel: what the selected body plays, and its states to play by the host's animator commands.</summary>
internal sealed partial class ViewerPanels
{
    private void BodyAnimationPanel()
    {
        if (!ImGui.CollapsingHeader("Body animation")) return;
        if (SelectedRoleComponent()?.Node.GetComponent<BodyAnimationCustom>() is not { PlayAnimator: { } animator } custom)
        {
            ImGui.TextDisabled("the selected role has no body animation");
            return;
        }
        string shown = custom.AnimationManager is { ShowsClip: true, ClipNode: var clip }
            ? clip?.Clip is { } played ? $"clip '{played.Name}'" : "an empty clip"
            : $"state '{animator.CurrentStateName}'{(animator.IsInTransition ? ", blending in" : "")}";
        ImGui.TextWrapped(animator.Enabled ? $"animating: {shown}" : "off: the landmarks pose the body");
        var roleId = _selectedRole;
        foreach (var state in animator.controller?.states ?? [])
        {
            if (state is null) continue;
            var name = state.name;
            if (ImGui.Button(name + "##anim")) Send(host => PlayState(host, roleId, name));
            ImGui.SameLine();
        }
        if (ImGui.Button("stop##anim")) Send(host => host.InvokeCommand(roleId, "cmd_enableAnimator", "false"));
    }

    // As a host hands the body to animation: switch the animator on (landmark posing pauses), then name the state.
    private static void PlayState(Scenarios.IHostCallbacks host, long roleId, string state)
    {
        host.InvokeCommand(roleId, "cmd_enableAnimator", "true");
        host.InvokeCommand(roleId, "cmd_playAnimator", state);
    }
}
