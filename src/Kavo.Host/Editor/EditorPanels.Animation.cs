/*
 * Draws the animation panel and hands its actions to the session's queue, which runs them at the
 * start of the next frame. The state list is cached for the current front end, and the buttons and
 * the text field both end in Play.
 */
using ImGuiNET;
using Kavo.Engine;

namespace Kavo.Host.Editor;

// Animations: the states of the model's animation controller, played by name through the front end, and the switch.
internal sealed partial class EditorPanels
{
    private string _animation = "Idle";
    private bool _animationEnabled;
    private KavoAvatar.KavoAvatarBehaviour? _statesOf;
    private string[] _states = [];

    private void AnimationPanel()
    {
        if (!ImGui.CollapsingHeader("Animation")) return;
        // Loading a description replaces the front end, so the states are searched for once per
        // front end, not every frame. A model without an animator or controller gives an empty
        // list.
        if (_statesOf != session.FrontEnd)
        {
            _statesOf = session.FrontEnd;
            var animator = session.FrontEnd.Node.GetComponentInChildren<Animator>(includeInactive: true);
            _states = animator?.controller?.states.Select(s => s.name).ToArray() ?? [];
        }
        if (ImGui.Checkbox("enabled", ref _animationEnabled))
        {
            // The queued lambda runs later, so it takes a copy of the value at this click.
            bool enable = _animationEnabled;
            session.Post("animation switch", () => session.FrontEnd.EnableAnimation(enable));
        }
        if (_states.Length == 0) ImGui.TextDisabled("the model has no animation states; a name is sent as it is");
        for (int i = 0; i < _states.Length; i++)
        {
            if (i > 0) ImGui.SameLine();
            if (ImGui.Button(_states[i])) Play(_states[i]);
        }
        ImGui.InputText("state", ref _animation, 128);
        ImGui.SameLine();
        if (ImGui.Button("play")) Play(_animation);
    }

    private void Play(string state)
    {
        // Puts a clicked state's name in the text field, so "play" repeats it.
        _animation = state;
        session.Post("animation " + state, () => session.FrontEnd.PlayAnimation(state));
    }
}
