/*
 * Samples the named expression generators over several seconds and checks the 52 coefficients and
 * the head angles they give. Sample writes the coefficients into the caller's array and returns
 * the angles.
 */
using Kavo.Host.Generators;
using KavoAvatar;

namespace Kavo.Host.Tests;

public sealed class ExpressionGeneratorTests
{
    [Theory]
    [InlineData("idle")]
    [InlineData("talk")]
    [InlineData("smile")]
    [InlineData("blink")]
    [InlineData("turn")]
    public void Generators_stay_in_range_are_deterministic_and_move(string name)
    {
        var generator = ExpressionGenerator.Create(name);
        var values = new float[52];
        var again = new float[52];
        // The first sample is compared with zeros, so its own values count towards the sum too.
        float sumOfChanges = 0;
        var previous = new float[52];
        for (double t = 0; t < 10; t += 1.0 / 30)
        {
            generator.Sample(t, values);
            // A new generator asked only for time t has to agree with the one sampled at all
            // earlier times, so a result may not depend on previous calls.
            ExpressionGenerator.Create(name).Sample(t, again);
            Assert.Equal(values, again);
            Assert.All(values, v => Assert.InRange(v, 0f, 1f));
            for (int i = 0; i < 52; i++) sumOfChanges += MathF.Abs(values[i] - previous[i]);
            values.CopyTo(previous, 0);
        }
        Assert.True(sumOfChanges > 1f, $"{name} hardly moves");
    }

    [Fact]
    public void Blinks_close_both_eyes_fully_and_talking_opens_the_jaw()
    {
        var values = new float[52];
        float maxBlink = 0, maxJaw = 0;
        var blink = ExpressionGenerator.Create("blink");
        var talk = ExpressionGenerator.Create("talk");
        for (double t = 0; t < 5; t += 0.01)
        {
            blink.Sample(t, values);
            // The smaller of the two lids counts, so a wink can't pass for a blink.
            maxBlink = MathF.Max(maxBlink, MathF.Min(values[BlendShapeDefine.IndexOf("eyeBlink_L")], values[BlendShapeDefine.IndexOf("eyeBlink_R")]));
            talk.Sample(t, values);
            maxJaw = MathF.Max(maxJaw, values[BlendShapeDefine.IndexOf("jawOpen")]);
        }
        Assert.Equal(1f, maxBlink, 2);
        Assert.InRange(maxJaw, 0.4f, 1f);
    }

    [Fact]
    public void Turning_looks_to_both_sides_and_back_to_the_front()
    {
        var turn = ExpressionGenerator.Create("turn");
        var values = new float[52];
        // The last sample is at 6.99 seconds, when the head should be near the front again.
        var yaws = Enumerable.Range(0, 700).Select(i => turn.Sample(i * 0.01, values).Y).ToArray();

        Assert.InRange(yaws.Max(), 20f, 32f);
        Assert.InRange(yaws.Min(), -32f, -20f);
        Assert.InRange(yaws[^1], -8f, 8f);
    }
}
