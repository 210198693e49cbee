/*
 * Checks the rules that reshape raw expression coefficients before they are used as blend-shape
 * weights. A rule is called with a coefficient's index, its raw value and the whole frame, because
 * many results also depend on other coefficients. The tests cover normal values through a table of
 * frames, then negative values, values that are not finite and frames too short for a rule.
 */
namespace KavoAvatar.Tests.Face;

public sealed class HumanlikeBlendShapePostProcesserTests
{
    private readonly HumanlikeBlendShapePostProcesser _rules = new();

    /// <summary>The weight of <paramref name="coefficient"/> in a frame of zeros with the values of <paramref name="frame"/>
    /// ("name=value" pairs separated by blanks).</summary>
    private float Weight(string coefficient, string frame)
    {
        var values = new float[BlendShapeDefine.EXPRESSION_NUM];
        foreach (var pair in frame.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = pair.Split('=');
            // The invariant culture keeps "0.5" readable on machines whose decimal separator is a
            // comma.
            values[TestFaces.Index(parts[0])] = float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
        }
        int k = TestFaces.Index(coefficient);
        // The raw value is passed both by itself and inside the frame, as a rule may read its
        // neighbours from there.
        return _rules.handleOptRules(k, values[k], values);
    }

    /// <summary>
    /// Rows that differ in one neighbour show how the rules depend on each other: mouthShrugUpper
    /// at 1 stays 1 alone but drops to about 0.65 beside a full mouthSmile_R. Clipping is not the
    /// same everywhere: tongueOut at 2 ends at 1, while browDown_L at 1 leaves as 1.35.
    /// </summary>
    [Theory]
    [InlineData("browDown_L", "browDown_L=1", 1.35f)] // amplified and not clipped again
    [InlineData("eyeBlink_L", "eyeBlink_L=1.4", 1f)]
    [InlineData("browInnerUp", "browInnerUp=0.5", 0.9f)]
    [InlineData("browOuterUp_R", "browOuterUp_R=0.8", 1f)]
    [InlineData("cheekPuff", "cheekPuff=0.3", 0.3f)]
    [InlineData("eyeSquint_L", "eyeSquint_L=0.5 mouthSmile_L=0.6", 0.6f)]
    [InlineData("eyeSquint_L", "eyeSquint_L=0.5 mouthSmile_L=0.5", 0.5f)]
    [InlineData("jawForward", "jawForward=0.5 mouthRollLower=1 mouthRollUpper=1", 0f)]
    [InlineData("jawLeft", "jawLeft=0.5 mouthLeft=0.5", 0.45f)]
    // Jaw factor 1 + 1 + 0.3 - 0.8 = 1.5, clipped.
    [InlineData("jawOpen", "jawOpen=1", 1f)]
    // c = 0.75 > 0.1, so j = max(0.1, 0.75 - 0.65).
    [InlineData("jawOpen", "jawOpen=0.5 mouthClose=0.5", 0.1f)]
    [InlineData("jawOpen", "jawOpen=0.4 mouthSmile_R=1 mouthRollLower=1", 0.04f)]
    [InlineData("mouthClose", "mouthClose=1", 0.1f)]
    [InlineData("mouthClose", "mouthClose=0.05", 0.06f)]
    [InlineData("mouthFrown_L", "mouthFrown_L=0.5 jawOpen=0.5", 0.375f)]
    [InlineData("mouthFunnel", "mouthFunnel=0.5", 0.54f)]
    [InlineData("mouthLowerDown_L", "mouthLowerDown_L=1", 0.65f)]
    [InlineData("mouthLowerDown_R", "mouthLowerDown_R=0.4", 0.4417f)]
    [InlineData("mouthPucker", "mouthPucker=0.5", 0.8f)]
    [InlineData("mouthRollLower", "mouthRollLower=0.5 mouthPucker=1 mouthFunnel=0.5", 0.25f)]
    [InlineData("mouthShrugLower", "mouthShrugLower=1 mouthSmile_L=1", 0.5f)]
    [InlineData("mouthShrugUpper", "mouthShrugUpper=1", 1f)]
    [InlineData("mouthShrugUpper", "mouthShrugUpper=1 mouthSmile_R=1", 0.649519f)]
    [InlineData("mouthSmile_R", "mouthSmile_R=0.5", 0.55f)]
    // Lip stretch uses a different jaw factor and smile on each side.
    [InlineData("mouthStretch_L", "mouthStretch_L=1 jawOpen=0.5", 0.3f)]
    [InlineData("mouthStretch_R", "mouthStretch_R=1 jawOpen=0.5", 0.35f)]
    [InlineData("mouthStretch_L", "mouthStretch_L=1 mouthSmile_R=1", 1f)]
    [InlineData("mouthStretch_L", "mouthStretch_L=1 jawOpen=1", 0f)]
    [InlineData("mouthUpperUp_L", "mouthUpperUp_L=1", 0.9f)]
    [InlineData("noseSneer_R", "noseSneer_R=1", 0.7f)]
    [InlineData("tongueOut", "tongueOut=2", 1f)]
    public void Each_rule_reshapes_its_coefficient(string coefficient, string frame, float expected)
    {
        Assert.Equal(expected, Weight(coefficient, frame), 4);
    }

    [Fact]
    public void A_negative_raw_value_of_any_coefficient_becomes_0()
    {
        // The neighbours are negative too, so no rule may turn negative inputs into a positive
        // weight.
        var frame = Enumerable.Repeat(-0.2f, BlendShapeDefine.EXPRESSION_NUM).ToArray();

        for (int k = 0; k < frame.Length; k++) Assert.Equal(0f, _rules.handleOptRules(k, frame[k], frame));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_coefficient_that_is_not_finite_counts_as_0_wherever_a_rule_reads_it(float bad)
    {
        var frame = Enumerable.Repeat(bad, BlendShapeDefine.EXPRESSION_NUM).ToArray();
        for (int k = 0; k < frame.Length; k++) Assert.Equal(0f, _rules.handleOptRules(k, frame[k], frame));

        // Now a neighbour alone is bad. With jawOpen counted as 0 the frown of 0.5 becomes 0.75,
        // while a jawOpen of 0.5 would halve that to 0.375.
        var frown = TestFaces.Frame(("mouthFrown_L", 0.5f));
        frown[TestFaces.Index("jawOpen")] = bad;
        Assert.Equal(0.75f, _rules.handleOptRules(TestFaces.Index("mouthFrown_L"), 0.5f, frown), 5);
    }

    [Fact]
    public void A_rule_that_reads_beyond_a_short_frame_yields_the_clipped_weight()
    {
        // The frame ends at jawOpen itself, so mouthClose at index 26, which its rule reads, is
        // missing and 0.7 passes unchanged.
        Assert.Equal(0.7f, _rules.handleOptRules(24, 0.7f, new float[25]));
        // In a full frame mouthClose at 1 gives 0.1, so a result of 1 shows that the rule was left
        // out and only the clipping applied.
        Assert.Equal(1f, _rules.handleOptRules(26, 1.5f, new float[27]));
        // The rule for index 0 needs nothing beyond its own value, so even a frame of one value
        // gets the full amplification.
        Assert.Equal(1.35f, _rules.handleOptRules(0, 1f, [1f]));
    }
}
