/*
 * Checks the text forms of an avatar description, a colour and a point by writing values, reading
 * them back and comparing. It also separates two kinds of bad input: text with the wrong number of
 * parts gives null, while a colour part that is not an integer throws.
 */
namespace KavoAvatar.Tests.Frontend;

public sealed class AvatarDescriptionTests
{
    [Fact]
    public void A_description_is_compact_JSON_in_field_order_with_its_maps_as_parallel_lists()
    {
        var info = new KavoAvatarInfo { modelID = "male" };
        info.property["faceshape_eye_size"] = "0.55";
        info.property["hair_main"] = "255,52,32,20";

        var json = info.ToJson();

        // keys[i] belongs to values[i], in the order of insertion, and an empty map is still
        // written with two empty lists.
        Assert.Equal("""{"modelID":"male","property":{"keys":["faceshape_eye_size","hair_main"],"values":["0.55","255,52,32,20"]},"package":{"keys":[],"values":[]}}""", json);
        var read = KavoAvatarInfo.ConstructFromJson(json)!;
        Assert.Equal("male", read.modelID);
        Assert.Equal(info.property, read.property);
        Assert.Empty(read.package);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void An_empty_text_is_no_description(string? json) => Assert.Null(KavoAvatarInfo.ConstructFromJson(json));

    /// <summary>
    /// A missing map must come back empty and not null, so callers can use it without a check.
    /// </summary>
    [Fact]
    public void A_description_without_maps_reads_with_empty_ones() =>
        Assert.Empty(KavoAvatarInfo.ConstructFromJson("""{"modelID":"female"}""")!.package);

    /// <summary>
    /// The parts are alpha, red, green, blue. They are not limited to 0..255: -1 and 300 survive
    /// the round trip.
    /// </summary>
    [Theory]
    [InlineData(255, 0, 128, 64, "255,0,128,64")]
    [InlineData(0, 0, 0, 0, "0,0,0,0")]
    [InlineData(-1, 300, 7, 2147483647, "-1,300,7,2147483647")]
    public void A_colour_prints_its_four_parts_in_order_and_reads_back_equal(int a, int r, int g, int b, string text)
    {
        var color = new KavoColor(a, r, g, b);

        Assert.Equal(text, color.toString());
        Assert.Equal(color, KavoColor.fromString(text));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("1,2,3")]
    [InlineData("1,2,3,4,5")]
    [InlineData("")]
    public void A_colour_text_without_exactly_four_parts_is_none(string? text) => Assert.Null(KavoColor.fromString(text));

    /// <summary>
    /// These texts have four parts and pass the count check, so the failure comes from parsing; an
    /// empty part is not read as 0.
    /// </summary>
    [Theory]
    [InlineData("1,x,3,4")]
    [InlineData("1,2.5,3,4")]
    [InlineData("1,,3,4")]
    public void A_colour_part_that_is_no_integer_fails(string text) => Assert.Throws<FormatException>(() => KavoColor.fromString(text));

    [Theory]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.1f, 1f / 3f)]
    [InlineData(-0.75f, 1e-7f)]
    public void A_point_prints_x_and_y_and_reads_back_the_same_values(float x, float y)
    {
        var point = new KavoPoint(x, y);

        var read = KavoPoint.fromString(point.toString());

        Assert.Equal(point, read);
        // The comma separates x from y, so a decimal comma from the current culture would add
        // parts and make the text unreadable.
        Assert.Single(point.toString(), ',');
    }

    [Fact]
    public void A_point_text_with_one_comma_and_two_numbers_is_the_point() =>
        Assert.Equal(new KavoPoint(0.4f, 1f), KavoPoint.fromString("0.4,1"));

    /// <summary>
    /// "0.5" is a valid number but only one part, so the missing y is not filled in.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("1,2,3")]
    [InlineData("0.5")]
    public void A_point_text_without_exactly_two_parts_is_none(string? text) => Assert.Null(KavoPoint.fromString(text));
}
