/*
 * Fixes the order of the expression coefficients, so a name's position in the list is its index in
 * a frame. FaceExpressions builds one blend shape per name in this same order and picks the
 * movement by the name's text.
 */
namespace Kavo.Content.Face;

/// <summary>The 52 expression coefficient names in frame order (ascending byte-wise), as blend-shape names.</summary>
public static class ExpressionNames
{
    /// <summary>Coefficients per expression frame.</summary>
    public const int Count = 52;

    /// <summary>
    /// A name that FaceExpressions has no case for still gets a shape, but one that moves nothing.
    /// Keep the length equal to Count, which is set separately.
    /// </summary>
    public static IReadOnlyList<string> All { get; } =
    [
        "browDown_L", "browDown_R", "browInnerUp", "browOuterUp_L", "browOuterUp_R",
        "cheekPuff", "cheekSquint_L", "cheekSquint_R",
        "eyeBlink_L", "eyeBlink_R", "eyeLookDown_L", "eyeLookDown_R", "eyeLookIn_L", "eyeLookIn_R",
        "eyeLookOut_L", "eyeLookOut_R", "eyeLookUp_L", "eyeLookUp_R", "eyeSquint_L", "eyeSquint_R",
        "eyeWide_L", "eyeWide_R",
        "jawForward", "jawLeft", "jawOpen", "jawRight",
        "mouthClose", "mouthDimple_L", "mouthDimple_R", "mouthFrown_L", "mouthFrown_R", "mouthFunnel",
        "mouthLeft", "mouthLowerDown_L", "mouthLowerDown_R", "mouthPress_L", "mouthPress_R", "mouthPucker",
        "mouthRight", "mouthRollLower", "mouthRollUpper", "mouthShrugLower", "mouthShrugUpper",
        "mouthSmile_L", "mouthSmile_R", "mouthStretch_L", "mouthStretch_R", "mouthUpperUp_L", "mouthUpperUp_R",
        "noseSneer_L", "noseSneer_R",
        "tongueOut",
    ];

    /// <summary>
    /// Scans for an exact, case-sensitive match: "jawOpen" gives 24, an unknown name -1.
    /// </summary>
    public static int IndexOf(string name)
    {
        for (int i = 0; i < All.Count; i++)
            if (All[i] == name) return i;
        return -1;
    }
}
