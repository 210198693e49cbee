/*
 * Applies analysed features to a front end and checks which properties reach the avatar, in which
 * order, and which packages the description then records. Most tests start from DescribedFrontEnd,
 * which sets up a male avatar and then empties the received properties and the log, so that
 * assertions see only the effects of the call under test. The rest is about input that must change
 * nothing.
 */
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Frontend;

public sealed class AnalysedFeatureTests : FrontendTest
{
    /// <summary>
    /// Face shape values carry no names: value i belongs to entry i of this order.
    /// </summary>
    private static readonly string[] Order = ["faceshape_eye_size", "faceshape_jaw_y"];

    private KavoAvatarBehaviour DescribedFrontEnd()
    {
        var frontEnd = FrontEnd("male", null, Order);
        frontEnd.SetAvatarJson("");
        // Cleared after SetAvatarJson, since whatever the setup sent or logged would otherwise mix
        // with the results.
        Properties.Received.Clear();
        Host.ClearLogs();
        return frontEnd;
    }

    [Fact]
    public void A_feature_applies_face_shape_hair_glasses_and_beard_in_that_order()
    {
        var frontEnd = DescribedFrontEnd();

        // Beard 0b1011 is top and bottom, which selects two packages, and hair 0x123 appears in
        // the log as decimal 291.
        frontEnd.ApplyAvatarFeature(new KavoAvatarAIFeature { gender = 0, glass = 1, beard = 0b1011, hair = 0x123, faceShapeFeatures = [0.25f, 0.75f] });

        Assert.Equal(["faceshape_eye_size=0.25", "faceshape_jaw_y=0.75", "hair_mesh=tied", "glasses_mesh=round", "beard=chin", "beard_lip=lip"],
            Properties.Received);
        Assert.Equal(["hair", "glasses", "beard"], frontEnd.avatarInfo!.package.Keys);
        // Both beard packages use the same key, so the one applied last, the lip, remains
        // recorded.
        Assert.Equal("beard_lip", frontEnd.avatarInfo.package["beard"]);
        Assert.Equal("0.75", frontEnd.GetAvatarProperty("faceshape_jaw_y"));
        var lines = Lines();
        Assert.Equal("modelID is:male", lines[0]);
        Assert.Contains("ApplyAvatarFeature key isfaceshape_eye_sizevalue is:0.25", lines);
        Assert.Contains("ApplyHairPackage hair:291", lines);
        Assert.Contains("length:2,ponytail:0,bangs:1", lines);
        Assert.Contains("ApplyHairPackage hairId:hair_tied", lines);
        Assert.Contains("ApplyGlassPackage default_glass_key:glasses", lines);
        Assert.Equal(["type isMALE_BEARD_TOPBOTTOMid is:beard_chin", "type isMALE_BEARD_TOPBOTTOMid is:beard_lip"], lines.Where(l => l.StartsWith("type is")));
    }

    [Fact]
    public void A_feature_of_the_other_gender_is_refused_and_nothing_is_applied()
    {
        var frontEnd = DescribedFrontEnd();

        // Every other field is valid, so only the gender can cause the refusal. It is checked
        // before anything is applied, which leaves no partly changed avatar.
        frontEnd.ApplyAvatarFeature(new KavoAvatarAIFeature { gender = 1, glass = 1, beard = 12, hair = 0x215, faceShapeFeatures = [0.25f, 0.75f] });

        Assert.Empty(Properties.Received);
        Assert.Equal(["aiModelID is:female,modelID:male"], Lines(level: HostLevel.Error));
        Assert.Empty(frontEnd.avatarInfo!.package);
    }

    /// <summary>
    /// 0x221 has the same high digit as 0x215 but other bangs and length, and matches no group; 0
    /// matches none either.
    /// </summary>
    [Theory]
    [InlineData(0x215, "hair_short")]
    [InlineData(0x221, "hair_default")]
    [InlineData(0, "hair_default")]
    public void A_hair_code_selects_the_first_matching_group_or_else_the_default(int code, string expected)
    {
        var frontEnd = DescribedFrontEnd();

        frontEnd.ApplyHairPackage(code);

        Assert.Equal(expected, frontEnd.avatarInfo!.package["hair"]);
    }

    [Fact]
    public void A_hair_map_without_groups_selects_nothing()
    {
        // Written before the front end is created so that it takes effect. The default hair key is
        // present, yet with an empty group list not even the default is chosen. The map has no
        // glasses or beard entries, so those calls apply nothing.
        Files.Write("map_male.json", """{"hair_detection_map": {"default_hair_key": "hair_default", "hair_map": []}}""");
        var frontEnd = DescribedFrontEnd();

        frontEnd.ApplyHairPackage(0x215);
        frontEnd.ApplyGlassPackage(1);
        frontEnd.ApplybeardPackge(12);

        Assert.Empty(Properties.Received);
        Assert.Contains("ApplyHairPackage hairId:", Lines());
    }

    [Fact]
    public void No_glasses_and_no_beard_apply_nothing()
    {
        var frontEnd = DescribedFrontEnd();

        frontEnd.ApplyGlassPackage(0);
        frontEnd.ApplybeardPackge(0b0111);
        frontEnd.ApplybeardPackge(4);

        Assert.Empty(Properties.Received);
        // Only the glasses call logs; both beard codes lack bit 3 and leave no line.
        Assert.Equal(["ApplyGlassPackage glasses:0"], Lines());
    }

    /// <summary>
    /// The order has two names, so one, three or zero values are dropped as a whole and never
    /// applied in part.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 0.5f })]
    [InlineData(new float[] { 0.5f, 0.5f, 0.5f })]
    [InlineData(new float[0])]
    public void Face_shape_values_of_another_length_than_the_order_are_ignored(float[] values)
    {
        var frontEnd = DescribedFrontEnd();

        frontEnd.ApplyFaceShape(values);
        frontEnd.ApplyFaceShape(null);

        Assert.Empty(Properties.Received);
    }

    [Fact]
    public void Without_a_face_shape_order_no_values_apply()
    {
        var frontEnd = FrontEnd();

        // Even an empty array, whose length would equal that of an empty order, applies nothing.
        frontEnd.ApplyFaceShape([]);
        frontEnd.ApplyFaceShape([0.5f]);

        Assert.Empty(Properties.Received);
    }
}
