/*
 * Checks how a pair of skin coordinates, given as numbers or as text, becomes a position, two
 * neighbouring levels and a blend scale. Text goes through Parse, which either returns a position,
 * logs an error and returns null, or throws.
 */
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Custom;

public sealed class SkinPositionTests : AvatarTest
{
    /// <summary>
    /// The position is the average of x and y in hundredths: 0.3 and 0.36 give 33. Levels start
    /// every 33, so 50 lies between levels 1 and 2 at (50 - 33) / 33. The ends differ: 1 gives 98,
    /// while -0.2 and 0 give -10 and a negative scale.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0, 0, 1, 0f, true)]
    [InlineData(0.33f, 0.33f, 33, 1, 2, 0f, true)]
    [InlineData(0.5f, 0.5f, 50, 1, 2, 17f / 33, true)]
    [InlineData(0.3f, 0.36f, 33, 1, 2, 0f, true)]
    [InlineData(0.6f, 0.72f, 66, 2, 3, 0f, false)]
    [InlineData(1f, 1f, 98, 2, 3, 32f / 33, false)]
    [InlineData(-0.2f, 0f, -10, 0, 1, -10f / 33, true)]
    public void A_skin_position_selects_two_neighbouring_levels_and_a_scale(float x, float y, int position, int source, int destination, float scale, bool compress)
    {
        var skin = SkinPosition.FromCoordinates(x, y);

        Assert.Equal((position, source, destination, compress), (skin.Position, skin.SourceLevel, skin.DestinationLevel, skin.NeedCompress));
        Assert.Equal(scale, skin.Scale, 6);
    }

    [Fact]
    public void A_value_shorter_than_two_characters_is_an_error_line_and_no_position()
    {
        var host = InProcessHost.Install();

        Assert.Null(SkinPosition.Parse("combinermakeup_skin_color", "5", FaceCombiner.TAG));
        // Three characters, but only one once the spaces are gone; the logged value still has
        // them.
        Assert.Null(SkinPosition.Parse("combinermakeup_skin_color", " 5 ", FaceCombiner.TAG));

        Assert.Equal(["updateSkinData value invaild id: combinermakeup_skin_color, value:5", "updateSkinData value invaild id: combinermakeup_skin_color, value: 5 "],
            host.Messages(FaceCombiner.TAG, HostLevel.Error));
    }

    /// <summary>
    /// These are long enough to pass the length check, so they throw instead of returning null. A
    /// semicolon does not separate the numbers.
    /// </summary>
    [Theory]
    [InlineData("0.5")]
    [InlineData("0.5;0.5")]
    [InlineData("pale,0.5")]
    public void A_value_without_two_numbers_fails(string value)
    {
        Assert.Throws<FormatException>(() => SkinPosition.Parse("combinermakeup_skin_color", value, FaceCombiner.TAG));
    }

    [Fact]
    public void Spaces_are_removed_before_the_value_is_read()
    {
        Assert.Equal(50, SkinPosition.Parse("combinermakeup_skin_color", " 0.5 , 0.5 ", FaceCombiner.TAG)!.Value.Position);
    }
}
