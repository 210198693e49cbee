using System.Globalization;
using ImGuiNET;
using KavoAvatar;

namespace Kavo.Host.Overlay;

/// <summary>The face-shape panel: one slider per key of the selected role's bone table, each change sent as a property.</summary>
internal sealed partial class ViewerPanels
{
    // Values sent but not yet applied by the role, so that a slider does not jump back while its property is on its way.
    private readonly Dictionary<string, float> _faceShapePending = new(StringComparer.Ordinal);
    private long _faceShapeRole = -1;

    private void FaceShapePanel()
    {
        if (!ImGui.CollapsingHeader("Face shape")) return;
        if (_selectedRole != _faceShapeRole)
        {
            _faceShapePending.Clear();
            _faceShapeRole = _selectedRole;
        }
        var shapes = SelectedFaceShape()?.getCurrentShapes();
        if (shapes is null || shapes.Count == 0)
        {
            ImGui.TextDisabled(_selectedRole < 0 ? "choose a role first" : "the role has no face-shape bone table");
            return;
        }
        bool neutral = ImGui.Button("neutral##faceshape");
        ImGui.BeginChild("faceshapes", new System.Numerics.Vector2(-1, 220));
        foreach (var (key, degree) in shapes)
        {
            if (_faceShapePending.TryGetValue(key, out var pending) && pending == degree) _faceShapePending.Remove(key);
            float value = neutral ? OnePreface.NEUTRAL_DEGREE : _faceShapePending.GetValueOrDefault(key, degree);
            string label = key.StartsWith(FaceCustom.PROPERTY_FACESHAPE_FLAG, StringComparison.Ordinal) ? key[FaceCustom.PROPERTY_FACESHAPE_FLAG.Length..] : key;
            if ((ImGui.SliderFloat(label, ref value, 0f, 1f) || neutral) && value != degree) SendFaceShape(key, value);
        }
        ImGui.EndChild();
    }

    /// <summary>The face-shape behaviour of the selected role, when the role is in the room.</summary>
    private FaceCustom? SelectedFaceShape() => SelectedRoleComponent()?.Node.GetComponentInChildren<FaceCustom>();

    private void SendFaceShape(string key, float value)
    {
        _faceShapePending[key] = value;
        // "R" parses back to the same number, so the role's value matches the pending one once it is applied.
        var (roleId, text) = (_selectedRole, value.ToString("R", CultureInfo.InvariantCulture));
        Send(host => host.PropertyChange(roleId, key, text));
    }
}
