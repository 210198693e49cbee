/*
 * Checks how blend shape names that spell out a side as Left or Right are matched to the
 * coefficient of the opposite side. The theory feeds sample names to CoefficientNameOf, while the
 * fact walks every coefficient index and ties CoefficientOf to Mirrored, so name lookup and index
 * mirroring cannot drift apart.
 */
namespace KavoAvatar.Tests.Face;

/// <summary>Blend shapes named by the avatar's own side bind crosswise, so such avatars mirror the user like ours.</summary>
public sealed class OwnSideBlendShapeNamesTests
{
    /// <summary>
    /// Case is ignored, and a prefix is dropped only when a dot or underscore ends it, so
    /// "xeyeBlinkLeft" gives null. "eyeBlink_L" gives null because it is already a coefficient
    /// name.
    /// </summary>
    [Theory]
    [InlineData("eyeBlinkLeft", "eyeBlink_R")]
    [InlineData("eyeBlinkRight", "eyeBlink_L")]
    [InlineData("EyeBlinkLeft", "eyeBlink_R")]
    [InlineData("Face.mouthSmileRight", "mouthSmile_L")]
    [InlineData("blendShape1.eyeLookInLeft", "eyeLookIn_R")]
    [InlineData("jawLeft", "jawRight")]
    [InlineData("MOUTHRIGHT", "mouthLeft")]
    [InlineData("head_browInnerUp", "browInnerUp")]
    [InlineData("jawOpen", "jawOpen")]
    [InlineData("tongueOut", "tongueOut")]
    [InlineData("eyeBlink_L", null)]
    [InlineData("xeyeBlinkLeft", null)]
    [InlineData("eyeBlinkLeft2", null)]
    [InlineData("", null)]
    public void A_blend_shape_name_binds_to_the_coefficient_of_the_other_side(string blendShape, string? coefficient) =>
        Assert.Equal(coefficient, OwnSideBlendShapeNames.CoefficientNameOf(blendShape));

    [Fact]
    public void Every_coefficient_has_an_own_side_name_that_crosses_to_its_mirror_and_mirroring_twice_is_the_same()
    {
        for (int k = 0; k < BlendShapeDefine.EXPRESSION_NUM; k++)
        {
            string name = BlendShapeDefine.EXPRESSION_NAMES[k];
            // Turns eyeBlink_L into eyeBlinkLeft; names such as jawLeft stay unchanged.
            string own = name.Replace("_L", "Left").Replace("_R", "Right");
            int mirrored = OwnSideBlendShapeNames.Mirrored(k);

            Assert.Equal(mirrored, OwnSideBlendShapeNames.CoefficientOf(own));
            Assert.Equal(k, OwnSideBlendShapeNames.Mirrored(mirrored));
            // Only sided names may change index; jawOpen must mirror to itself.
            Assert.Equal(name.EndsWith("_L") || name.EndsWith("_R") || name.EndsWith("Left") || name.EndsWith("Right"), mirrored != k);
        }
    }
}
