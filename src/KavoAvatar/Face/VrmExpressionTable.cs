namespace KavoAvatar;

/// <summary>How the 52 coefficients drive the VRM expressions of a model that has no blend shapes of its own named after
/// them: one rule per preset expression, on the coefficients named in the avatar's own sides ("eyeBlinkLeft" is the
/// avatar's own left eye), which the mirror convention turns into the coefficients that drive them.</summary>
/// <remarks>
/// <list type="table">
/// <item><term>aa, ou, oh</term><description>jawOpen, mouthPucker, mouthFunnel</description></item>
/// <item><term>ih, ee</term><description>the mean of mouthStretch, of mouthUpperUp (both sides)</description></item>
/// <item><term>blink</term><description>the lesser of the two eyeBlink</description></item>
/// <item><term>blinkLeft, blinkRight</term><description>what the avatar's own left (right) eyeBlink has beyond blink</description></item>
/// <item><term>happy, angry, sad, relaxed, surprised</term><description>the mean of mouthSmile, browDown, mouthFrown, cheekSquint, eyeWide</description></item>
/// <item><term>lookUp, lookDown</term><description>the mean of eyeLookUp, of eyeLookDown</description></item>
/// <item><term>lookLeft, lookRight</term><description>the mean of the avatar's own left (right) eye looking out and its other eye looking in</description></item>
/// </list>
/// "neutral" and the model's own custom expressions are driven by nothing.
/// </remarks>
public static class VrmExpressionTable
{
    /// <summary>How a rule combines its coefficients.</summary>
    public enum Combine
    {
        /// <summary>Their mean.</summary>
        Mean,

        /// <summary>The lesser of the two.</summary>
        Lesser,

        /// <summary>What the first has beyond the lesser of the two.</summary>
        Beyond,
    }

    /// <summary>One expression's rule: its coefficients (frame indices) and how they combine.</summary>
    public sealed record Rule(string Expression, Combine How, int[] Coefficients)
    {
        /// <summary>The expression's weight (0..1) in a frame.</summary>
        public float Weight(float[] frame)
        {
            float value = How switch
            {
                Combine.Lesser => MathF.Min(frame[Coefficients[0]], frame[Coefficients[1]]),
                Combine.Beyond => frame[Coefficients[0]] - MathF.Min(frame[Coefficients[0]], frame[Coefficients[1]]),
                _ => Mean(frame),
            };
            return float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
        }

        private float Mean(float[] frame)
        {
            float sum = 0f;
            foreach (int k in Coefficients) sum += frame[k];
            return sum / Coefficients.Length;
        }
    }

    /// <summary>The rules, by expression.</summary>
    public static readonly IReadOnlyDictionary<string, Rule> Rules = new Rule[]
    {
        Of("aa", Combine.Mean, "jawOpen"),
        Of("ih", Combine.Mean, "mouthStretchLeft", "mouthStretchRight"),
        Of("ou", Combine.Mean, "mouthPucker"),
        Of("ee", Combine.Mean, "mouthUpperUpLeft", "mouthUpperUpRight"),
        Of("oh", Combine.Mean, "mouthFunnel"),
        Of("blink", Combine.Lesser, "eyeBlinkLeft", "eyeBlinkRight"),
        Of("blinkLeft", Combine.Beyond, "eyeBlinkLeft", "eyeBlinkRight"),
        Of("blinkRight", Combine.Beyond, "eyeBlinkRight", "eyeBlinkLeft"),
        Of("happy", Combine.Mean, "mouthSmileLeft", "mouthSmileRight"),
        Of("angry", Combine.Mean, "browDownLeft", "browDownRight"),
        Of("sad", Combine.Mean, "mouthFrownLeft", "mouthFrownRight"),
        Of("relaxed", Combine.Mean, "cheekSquintLeft", "cheekSquintRight"),
        Of("surprised", Combine.Mean, "eyeWideLeft", "eyeWideRight"),
        Of("lookUp", Combine.Mean, "eyeLookUpLeft", "eyeLookUpRight"),
        Of("lookDown", Combine.Mean, "eyeLookDownLeft", "eyeLookDownRight"),
        Of("lookLeft", Combine.Mean, "eyeLookOutLeft", "eyeLookInRight"),
        Of("lookRight", Combine.Mean, "eyeLookOutRight", "eyeLookInLeft"),
    }.ToDictionary(r => r.Expression, StringComparer.Ordinal);

    // Own-side names, bound as an imported blend shape of that name would be.
    private static Rule Of(string expression, Combine how, params string[] ownSideNames) =>
        new(expression, how, ownSideNames.Select(n => OwnSideBlendShapeNames.CoefficientOf(n) is >= 0 and var k ? k
            : throw new InvalidOperationException("'" + n + "' is not a coefficient name")).ToArray());
}
