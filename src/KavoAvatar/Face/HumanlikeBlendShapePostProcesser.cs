namespace KavoAvatar;

/// <summary>Reshapes each raw expression coefficient into a blend-shape weight that looks right on a human face.</summary>
/// <remarks>
/// Clips to 0..1, amplifies or damps single actions and suppresses combinations that look wrong (lip stretch with the
/// jaw wide open, a closed mouth while smiling). A coefficient that is NaN or infinite counts as 0, wherever a rule
/// reads it. Stateless.
/// </remarks>
public class HumanlikeBlendShapePostProcesser
{
    private const int MouthClose = 26, JawOpen = 24, MouthRollLower = 39, MouthSmileL = 43, MouthSmileR = 44;

    /// <summary>The weight (0..1, browDown and eyeSquint up to 1.35) of coefficient <paramref name="aiIndex"/>.</summary>
    /// <param name="aiIndex">Index of the coefficient in the frame.</param>
    /// <param name="currentWeight">Its raw value, <c>originDegree[aiIndex]</c>.</param>
    /// <param name="originDegree">The whole raw frame; a rule that reads beyond its end yields the clipped weight.</param>
    public virtual float handleOptRules(int aiIndex, float currentWeight, float[] originDegree)
    {
        float w = clipFloat(Finite(currentWeight));
        if (originDegree is null) return w;
        try
        {
            return Rule(aiIndex, w, originDegree);
        }
        catch (IndexOutOfRangeException)
        {
            return w;
        }
    }

    /// <summary>1 above 1, 0 at 0 or below (NaN included), else the value.</summary>
    public static float clipFloat(float x) => x > 1f ? 1f : x > 0f ? x : 0f;

    private static float Rule(int k, float w, float[] o)
    {
        float O(int i) => Finite(o[i]);
        switch (k)
        {
            case 0 or 1: return 1.35f * w;
            case 2 or 3 or 4: return clipFloat(1.8f * w);
            case 18 or 19: return O(MouthSmileL) > 0.5f ? 1.2f * w : w;
            case 22: return clipFloat((1f - O(39) * O(40)) * w * 0.5f);
            case 23: return clipFloat((1f - O(32)) * w * 1.8f);
            case JawOpen: return JawOpenRule(o);
            case 25: return clipFloat((1f - O(38)) * w * 1.8f);
            case MouthClose: return MouthCloseRule(o);
            case 27 or 28: return clipFloat((1f - O(40) * O(39)) * w);
            case 29 or 30: return clipFloat((1f - O(JawOpen)) * w * 1.5f);
            case 31: return clipFloat((1f - 0.7f * (1f - O(MouthClose)) + 0.3f * (1f - O(37))) * w * 1.8f);
            case 33 or 34:
            {
                float v = clipFloat((1f - O(JawOpen)) * w * 1.45f);
                return MathF.Min(v * MathF.Sqrt(v), 0.65f);
            }
            case 37: return clipFloat((0.4f * (1f - O(JawOpen)) + 1f - 0.6f * (1f - O(31))) * w * 2f);
            case 39 or 40: return clipFloat((1f - O(37) * O(31)) * w);
            case 41: return clipFloat((Smiled(o, 0.5f, 0.4f) + 0.1f * clipFloat(1.5f * O(40))) * w);
            case 42:
            {
                float v = clipFloat((Smiled(o, 0.6f, 0.25f) + 0.15f * (1f - clipFloat(1.5f * O(MouthRollLower)))) * w);
                return clipFloat(v * MathF.Sqrt(v));
            }
            case MouthSmileL or MouthSmileR: return clipFloat(1.1f * w);
            case 45: return clipFloat(MathF.Max((1f - 1.4f * O(JawOpen)) * (1f - O(MouthSmileL)) * w, 0f));
            case 46: return clipFloat(MathF.Max((1f - 1.3f * O(JawOpen)) * (1f - O(MouthSmileR)) * w, 0f));
            case 47 or 48: return clipFloat(0.9f * w);
            case 49 or 50: return clipFloat(0.7f * w);
            // cheekSquint and eyeWide (6, 7, 20, 21) and every other coefficient keep the clipped weight.
            default: return w;
        }
    }

    // The raw jawOpen, damped by a closing mouth; a smile or rolled lip lowers the jaw factor.
    private static float JawOpenRule(float[] o)
    {
        float g = MathF.Max(NotSmiling(o) + (1f - clipFloat(Finite(o[MouthRollLower])))
            + 0.3f * (1f - clipFloat(MathF.Max(Finite(o[33]), Finite(o[34])))) - 0.8f, 0.1f);
        float c = g * Finite(o[MouthClose]);
        float j = g * Finite(o[JawOpen]);
        if (c > 0.1f) j = MathF.Max(0.1f, j - (c - 0.1f));
        return clipFloat(j);
    }

    // Never more than 0.1: a closed mouth over a smile looks pinched.
    private static float MouthCloseRule(float[] o)
    {
        float g = MathF.Max(NotSmiling(o) + (1f - clipFloat(Finite(o[MouthRollLower]))) - 0.8f, 0.1f);
        return clipFloat(MathF.Min(0.1f, g * Finite(o[MouthClose])));
    }

    private static float NotSmiling(float[] o) => 1f - clipFloat(MathF.Max(Finite(o[MouthSmileL]), Finite(o[MouthSmileR])));

    // s(b, k): b plus k for a face that does not smile at all.
    private static float Smiled(float[] o, float b, float k) => b + k * NotSmiling(o);

    private static float Finite(float x) => float.IsFinite(x) ? x : 0f;
}
