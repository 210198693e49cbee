using System.Numerics;
using ImGuiNET;
using KavoAvatar;

namespace Kavo.Host.Overlay;

/// <summary>The expression test: three head angles, a neutral button and one slider per coefficient, in the host's order.</summary>
internal static class ExpressionSliders
{
    /// <summary>Draws the sliders over <paramref name="coefficients"/> (52 values, 0 to 1) and <paramref name="angles"/>
    /// (degrees, -30 to 30).</summary>
    /// <returns>True when a value changed.</returns>
    public static bool Draw(float[] coefficients, ref Vector3 angles)
    {
        bool changed = ImGui.SliderFloat3("angles x y z", ref angles, -30f, 30f);
        if (ImGui.Button("neutral"))
        {
            Array.Clear(coefficients);
            angles = default;
            changed = true;
        }
        ImGui.BeginChild("coefficients", new Vector2(-1, 220));
        for (int i = 0; i < BlendShapeDefine.EXPRESSION_NUM; i++) changed |= ImGui.SliderFloat(BlendShapeDefine.EXPRESSION_NAMES[i], ref coefficients[i], 0f, 1f);
        ImGui.EndChild();
        return changed;
    }
}
