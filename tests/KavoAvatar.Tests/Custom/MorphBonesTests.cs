/*
 * Checks how a morph's bone table moves the jaw bone through the face shape, and what its keys are
 * worth afterwards. Each test builds the model, usually with OwnTable as the face shape's table,
 * writes a bundle with Morphs and sets or removes the morph through Set. Results are read from the
 * jaw's local position, from getCurrentShapes and from the log lines of the handlers. A key at 0.5
 * means the rest pose here, so a table merged but left at half moves nothing.
 */
using System.Globalization;
using System.Numerics;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Custom;

/// <summary>The bone tables of morph shapes: merged into the face shape with their keys at 1.0 while the morph is on,
/// back at 0.5 after it.</summary>
public sealed class MorphBonesTests : MorphTest
{
    private static readonly Vector3 BoyJaw = new(0.003f, -0.004f, 0);
    private static readonly Vector3 GirlJaw = new(-0.002f, 0.001f, 0.001f);

    /// <summary>
    /// Builds one table row of three frames: rest minus move, rest, and rest plus move. A key at
    /// 0.5 therefore leaves the jaw at JawRest, and a key at 1 puts it at JawRest + move, which is
    /// what AssertJaw expects.
    /// </summary>
    private static string Table(string key, Vector3 move)
    {
        // Each frame has ten numbers. The invariant culture keeps the decimal point on any
        // machine, and "R" writes floats so that they read back unchanged.
        string Frame(Vector3 p) => string.Join(' ', new[] { p.X, p.Y, p.Z, 1, 1, 1, 0, 0, 0, 1 }.Select(v => v.ToString("R", CultureInfo.InvariantCulture)));
        return key + " jaw " + Frame(JawRest - move) + " " + Frame(JawRest) + " " + Frame(JawRest + move) + "\n";
    }

    private static readonly string OwnTable = Table("faceshape_jaw", new Vector3(0, 0.01f, 0));

    private string Morphs() => WriteAssets("bones.bundle",
        ("BoyShape.txt", Config(boneTable: "BoyBones.txt")),
        ("GirlShape.txt", Config(boneTable: "GirlBones.txt")),
        ("LostShape.txt", Config(boneTable: "Nowhere.txt")),
        ("BoyBones.txt", Text(Table("faceshape_morph_boy", BoyJaw))),
        ("GirlBones.txt", Text(Table("faceshape_morph_girl", GirlJaw))));

    private void AssertJaw(Vector3 expected) =>
        Assert.True(Vector3.Distance(JawRest + expected, Jaw.LocalPosition) < 1e-6f, $"jaw at {Jaw.LocalPosition}, expected {JawRest + expected}");

    [Fact]
    public void A_morph_table_is_merged_with_its_keys_at_one_and_the_next_morph_of_the_key_drives_them_back_to_half()
    {
        Build(OwnTable);
        var bundle = Morphs();

        Set(Key, bundle + "/BoyShape.txt");
        AssertJaw(BoyJaw);
        Set(Key, bundle + "/GirlShape.txt");

        // Only the girl's offset may remain. If the boy's (0.003, -0.004, 0) were still added, the
        // jaw would be off by (0.001, -0.003, 0.001) instead.
        AssertJaw(GirlJaw);
        Assert.Equal(new Dictionary<string, float> { ["faceshape_jaw"] = 0.5f, ["faceshape_morph_boy"] = 0.5f, ["faceshape_morph_girl"] = 1f },
            FaceShape!.getCurrentShapes());
        Assert.Equal(OwnShapes, Names(FaceMesh));
        Assert.Contains("Start handle shape, name: " + Key + ", path: " + bundle + "/GirlBones.txt", Lines(MorphBonesChangeHandler.TAG, HostLevel.Debug));
    }

    [Fact]
    public void The_configuration_the_key_has_set_again_moves_no_bone_unless_a_key_of_its_table_moved_away()
    {
        Build(OwnTable);
        var bundle = Morphs();
        Set(Key, bundle + "/BoyShape.txt");

        Set(Key, bundle + "/BoyShape.txt");
        // The debug log still holds a single start line after two calls, which shows that the
        // second was skipped.
        Assert.Single(Lines(MorphBonesChangeHandler.TAG, HostLevel.Debug), line => line.StartsWith("Start handle shape", StringComparison.Ordinal));
        AssertJaw(BoyJaw);

        // Moves the key behind the morph's back, so setting the same configuration again has work
        // to do and must bring it back to 1.
        FaceShape!.OnPropertyChanged("faceshape_morph_boy", new OnePackageProperty("0.2"), null);
        Set(Key, bundle + "/BoyShape.txt");

        AssertJaw(BoyJaw);
        Assert.Equal(1f, FaceShape.getCurrentShapes()["faceshape_morph_boy"]);
    }

    [Fact]
    public void Removing_the_morph_returns_its_bones_and_keeps_its_keys_in_the_face_shape_at_half()
    {
        Build(OwnTable);
        Set(Key, Morphs() + "/BoyShape.txt");
        // Turns an own key fully on, so the jaw expected after removal is that key's offset and
        // not the rest pose.
        FaceShape!.OnPropertyChanged("faceshape_jaw", new OnePackageProperty("1"), null);

        Set(Key, "null");

        AssertJaw(new Vector3(0, 0.01f, 0));
        Assert.Equal(0.5f, FaceShape.getCurrentShapes()["faceshape_morph_boy"]);
        Assert.Equal("Remove shape: " + Key, Lines(MorphBonesChangeHandler.TAG, HostLevel.Debug)[^1]);
    }

    [Fact]
    public void A_table_that_does_not_load_leaves_no_record_and_moves_no_bone()
    {
        Build(OwnTable);
        var bundle = Morphs();

        Set(Key, bundle + "/LostShape.txt");
        Set(Key, "null");

        AssertJaw(Vector3.Zero);
        Assert.Equal(["faceshape_jaw"], FaceShape!.getCurrentShapes().Keys);
        Assert.Equal(["Handle bone transform error, cannot find table: " + bundle + "/Nowhere.txt"], Lines(MorphBonesChangeHandler.TAG, HostLevel.Warn));
    }

    [Fact]
    public void A_model_without_a_face_shape_keeps_its_bones()
    {
        Build();

        Set(Key, Morphs() + "/BoyShape.txt");
        Set(Key, "null");

        AssertJaw(Vector3.Zero);
        Assert.Empty(Lines(MorphBonesChangeHandler.TAG, HostLevel.Warn));
    }

    [Fact]
    public void A_face_shape_whose_own_table_did_not_read_refuses_the_morph_table()
    {
        // The x is not a number, and the row has ten values where Table writes thirty.
        Build("faceshape_jaw jaw 1 2 x 4 5 6 7 8 9 10");

        Set(Key, Morphs() + "/BoyShape.txt");

        AssertJaw(Vector3.Zero);
        Assert.Equal(["add face custom config error,  current obj not init yet", "set degree: faceshape_morph_boy error, cannot find id!"],
            Lines(FaceCustom.TAG, HostLevel.Warn));
    }
}
