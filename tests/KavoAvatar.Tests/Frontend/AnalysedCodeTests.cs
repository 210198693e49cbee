/*
 * Checks how integer codes for hair and beard are unpacked into enum values, each theory pairing a
 * code with the result expected from its bits.
 */
namespace KavoAvatar.Tests.Frontend;

public sealed class AnalysedCodeTests
{
    /// <summary>
    /// In 0x215 the low digit 5 is the shortest length, the middle 1 is bangs 0 and the high 2 is
    /// no ponytail. The F in 0xF291 lies above these twelve bits and changes nothing.
    /// </summary>
    [Theory]
    [InlineData(0x215, HairLengthType.HAIR_LENGTH_SHORTEST, HairBangsType.HAIR_BANGS_0, HairPonytailType.HAIR_PONYTAIL_NONE)]
    [InlineData(0x123, HairLengthType.HAIR_LENGTH_SHORT, HairBangsType.HAIR_BANGS_1, HairPonytailType.HAIR_PONYTAIL_HAS)]
    [InlineData(0xF291, HairLengthType.HAIR_LENGTH_LONG_LOOSE, HairBangsType.HAIR_BANGS_8, HairPonytailType.HAIR_PONYTAIL_NONE)]
    public void A_hair_code_holds_length_bangs_and_ponytail_in_four_bits_each(int code, HairLengthType length, HairBangsType bangs, HairPonytailType ponytail)
    {
        var info = new KavoHairInfo(code);

        Assert.Equal((length, bangs, ponytail), (info.length.GetHairLengthType(), info.bangs.GetHairBangsType(), info.ponytail.GetHairPonytailType()));
    }

    /// <summary>
    /// Bit 3 says there is a beard; bits 0, 1 and 2 mean top, bottom and all. The all bit wins over
    /// the others, and bit 3 alone, with no part named, is still no beard.
    /// </summary>
    [Theory]
    [InlineData(4, BeardType.MALE_BEARD_NO)]
    [InlineData(12, BeardType.MALE_BEARD_ALL)]
    [InlineData(0b1111, BeardType.MALE_BEARD_ALL)]
    [InlineData(0b1011, BeardType.MALE_BEARD_TOPBOTTOM)]
    [InlineData(0b1001, BeardType.MALE_BEARD_TOP)]
    [InlineData(0b1010, BeardType.MALE_BEARD_BOTTOM)]
    [InlineData(0b1000, BeardType.MALE_BEARD_NO)]
    [InlineData(0b0111, BeardType.MALE_BEARD_NO)]
    [InlineData(0b0011, BeardType.MALE_BEARD_NO)]
    public void A_beard_code_without_its_has_bit_is_no_beard_whatever_the_other_bits(int code, BeardType expected) =>
        Assert.Equal(expected, KavoBeardType.getEnum(new KavoBeardInfo(code)));
}
