namespace KavoAvatar;

/// <summary>The expression coefficient vocabulary: the one list of coefficient names and their order in every frame.</summary>
/// <remarks>Index = position in every coefficient array. The names are sorted in ascending byte-wise order.</remarks>
public static class BlendShapeDefine
{
    /// <summary>Coefficients in one expression frame.</summary>
    public const int EXPRESSION_NUM = 52;

    /// <summary>The coefficient names in frame order.</summary>
    public static readonly IReadOnlyList<string> EXPRESSION_NAMES = Array.AsReadOnly(new[]
    {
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
    });

    /// <summary>The names lower-cased, for the case-insensitive matching against blend-shape names.</summary>
    internal static readonly string[] LowerCaseNames = EXPRESSION_NAMES.Select(n => n.ToLowerInvariant()).ToArray();

    /// <summary>The frame index of the coefficient named exactly <paramref name="name"/>, or -1.</summary>
    public static int IndexOf(string name)
    {
        for (int k = 0; k < EXPRESSION_NUM; k++)
            if (EXPRESSION_NAMES[k] == name) return k;
        return -1;
    }
}
