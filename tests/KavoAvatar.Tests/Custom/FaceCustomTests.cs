/*
 * Builds a small model with a bone table written as text, sets face shape keys and compares the
 * bones with positions worked out by hand. A table line names a key and a bone, followed by
 * keyframes of ten numbers each; a value from 0 to 1 picks a point along that row. Values start at
 * the neutral 0.5, and a bone moves by the difference between the old and the new point, so
 * several keys can share one bone. The other tests cover what is logged, recorded or refused when
 * a line, value, bone or merged table is bad.
 */
using System.Numerics;
using Kavo.Engine;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Custom;

/// <summary>Face shape by bones on a model built in code: reading bone tables, the keyframe row, the deltas that let keys
/// add up, and merged tables.</summary>
public sealed class FaceCustomTests : FaceShapeTest
{
    /// <summary>
    /// Offsets from the rest position to the outer keyframes that Spread writes: value 1 puts a
    /// bone at rest + move, 0 at rest - move, and 0.5 back at rest.
    /// </summary>
    private static readonly Vector3 JawMove = new(0.004f, -0.006f, 0.002f);
    private static readonly Vector3 NoseMove = new(0, 0.003f, 0.001f);

    /// <summary>
    /// A key already stands at 0.5, so setting 0.5 gives no difference to apply. The call still
    /// returns true, because the key is claimed even when nothing moves.
    /// </summary>
    [Fact]
    public void The_first_neutral_value_changes_nothing_and_says_so()
    {
        Build(Spread("faceshape_jaw", "jaw", JawRest, JawMove, 0.1f, 0.2f));

        Assert.True(Set("faceshape_jaw", "0.5"));

        AssertAtRest(Jaw, JawRest, 0);
        Assert.Contains("set degree not work , degree same", Lines(FaceCustom.TAG, HostLevel.Debug));
        Assert.Equal(["faceCustomTable init: True"], Lines(FaceCustom.TAG, HostLevel.Debug)[..1]);
    }

    /// <summary>
    /// The jaw key at 1 adds its move, 0.1 of scale and 0.2 radians; the chin key at 0 takes away
    /// its move, 0.05 of scale and 0.1 radians. Scale ends at 1 + 0.1 - 0.05 = 1.05. Each rotation
    /// contributes its difference from the identity quaternion, so one of the two W values of 1 has
    /// to be subtracted from the sum.
    /// </summary>
    [Fact]
    public void Keys_on_the_same_bone_add_up_and_each_one_back_at_half_leaves_the_other_in_place()
    {
        Build(Spread("faceshape_jaw", "jaw", JawRest, JawMove, 0.1f, 0.2f) + Spread("faceshape_chin", "jaw", JawRest, NoseMove, 0.05f, 0.1f));

        Set("faceshape_jaw", "1");
        Set("faceshape_chin", "0");
        var chinAlone = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.1f);
        var jawFull = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.2f);
        // Rotations add component by component.
        var both = new Quaternion(jawFull.X + chinAlone.X, jawFull.Y + chinAlone.Y, jawFull.Z + chinAlone.Z, jawFull.W + chinAlone.W - 1);
        AssertAt(Jaw, JawRest + JawMove - NoseMove, new Vector3(1.1f - 0.05f), both);

        Set("faceshape_jaw", "0.5");
        AssertAt(Jaw, JawRest - NoseMove, new Vector3(0.95f), chinAlone);
        Set("faceshape_chin", "0.5");
        AssertAtRest(Jaw, JawRest);
        Assert.Equal(new Dictionary<string, float> { ["faceshape_jaw"] = 0.5f, ["faceshape_chin"] = 0.5f }, Face.getCurrentShapes());
    }

    /// <summary>
    /// With two keyframes, 0.5 lies midway between them and the bone moves by (share - 0.5) of the
    /// whole span. For 0.25 that is -0.25 times -0.01, so the bone rises by 0.0025; -1 is held at 0
    /// and 3 at 1, which gives half the span either way.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.75f, 0.75f)]
    [InlineData(-1f, 0f)]
    [InlineData(3f, 1f)]
    public void Two_keyframes_map_the_value_linearly_and_clamp_outside_zero_to_one(float value, float share)
    {
        var end = JawRest + new Vector3(0, -0.01f, 0);
        Build(Line("faceshape_jaw", "jaw", Frame.At(JawRest), Frame.At(end)));

        // From the neutral value (half way) to the value.
        Set("faceshape_jaw", value.ToString(System.Globalization.CultureInfo.InvariantCulture));

        AssertAtRest(Jaw, JawRest + (end - JawRest) * (share - 0.5f));
    }

    /// <summary>
    /// One keyframe spans no distance, so every value yields the same point and the difference is
    /// zero. The keyframe lies a whole unit away from rest to show that its absolute position is
    /// not copied to the bone.
    /// </summary>
    [Fact]
    public void A_single_keyframe_never_moves_its_bone()
    {
        Build(Line("faceshape_jaw", "jaw", Frame.At(JawRest + Vector3.One)));

        foreach (var value in new[] { "0", "1", "0.3", "7" }) Set("faceshape_jaw", value);

        AssertAtRest(Jaw, JawRest, 0);
    }

    /// <summary>
    /// Both 2 and 1 land on the last keyframe, so the second call computes a zero difference and
    /// the transform stays exactly equal. The recorded degree must still become 1, or later reads
    /// would report a value nobody set last.
    /// </summary>
    [Fact]
    public void Two_puts_the_bone_on_the_last_keyframe_and_one_then_moves_nothing_but_is_recorded()
    {
        Build(Spread("faceshape_jaw", "jaw", JawRest, JawMove, 0.1f, 0.2f));

        Set("faceshape_jaw", "2");
        var atTwo = (Jaw.LocalPosition, Jaw.LocalScale, Jaw.LocalRotation);
        AssertAt(Jaw, JawRest + JawMove, new Vector3(1.1f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.2f));
        Set("faceshape_jaw", "1");

        Assert.Equal(atTwo, (Jaw.LocalPosition, Jaw.LocalScale, Jaw.LocalRotation));
        Assert.Equal(1f, Face.getCurrentShapes()["faceshape_jaw"]);
        Assert.Equal(1f, Face.degreeMap["faceshape_jaw"]);
    }

    [Fact]
    public void A_ten_token_line_is_rejected_and_an_eleven_token_bone_is_skipped_with_one_warning_while_the_others_move()
    {
        // A usable line needs 12 tokens: key, bone and ten numbers. Ten tokens are refused while
        // reading, so that key never exists; eleven pass the reader but hold no complete keyframe,
        // so the bone is skipped when the key is set. The key is set twice below, yet the skip is
        // logged once.
        var tenTokens = "faceshape_short jaw 1 2 3 4 5 6 7 8";
        var elevenTokens = "faceshape_jaw nose 1 2 3 4 5 6 7 8 9";
        Build(tenTokens + "\n" + elevenTokens + "\n" + Spread("faceshape_jaw", "jaw", JawRest, JawMove));

        Set("faceshape_jaw", "1");
        Set("faceshape_jaw", "0");

        Assert.Equal(["item error: " + tenTokens + ", size: 10"], Lines(FaceCustomTable.TAG, HostLevel.Warn));
        Assert.Equal(["transformBone skipped, bone without keyframes: nose"], Lines(FaceCustom.TAG, HostLevel.Warn));
        AssertAtRest(Nose, NoseRest, 0);
        AssertAtRest(Jaw, JawRest - JawMove);
        Assert.Equal(["faceshape_jaw"], Face.getCurrentShapes().Keys);
        Assert.True(Face.hasInit);
    }

    /// <summary>
    /// The three trailing numbers are too few for another keyframe and are dropped. In the last
    /// line the doubled space yields an empty token as the bone id, leaving ten numbers and 12
    /// tokens in all, so the table accepts it silently and the problem surfaces only when the key
    /// looks for its bone.
    /// </summary>
    [Fact]
    public void Spaces_count_tokens_and_a_trailing_part_keyframe_is_ignored_while_blank_lines_are_skipped()
    {
        // A doubled space shifts every number one place: the bone id is empty, so the key finds no node.
        Build("\n  \r\n" + Spread("faceshape_jaw", "jaw", JawRest, JawMove).TrimEnd('\n') + " 9 9 9\n" + "faceshape_nose  1 1 1 1 1 1 0 0 0 1\n");

        Set("faceshape_jaw", "1");
        Set("faceshape_nose", "1");

        AssertAtRest(Jaw, JawRest + JawMove);
        Assert.Equal(["transformBone error, cannot find node with id: "], Lines(FaceCustom.TAG, HostLevel.Warn));
        Assert.Empty(Lines(FaceCustomTable.TAG, HostLevel.Warn));
    }

    [Fact]
    public void A_bad_keyframe_token_ends_the_reading_keeps_what_came_before_and_refuses_merges()
    {
        Build(Spread("faceshape_jaw", "jaw", JawRest, JawMove) + "faceshape_nose nose 1 2 x 4 5 6 7 8 9 10\n" + Spread("faceshape_late", "nose", NoseRest, NoseMove));

        Assert.False(Face.hasInit);
        // Tokens are counted from 0 within the line: key, bone, 1, 2 and then 'x' as token 4. The
        // key of the broken line is already registered by then, but the line after it is never
        // read.
        Assert.Equal(["table init with content error: keyframe token 4: 'x' is not a finite number"], Lines(FaceCustomTable.TAG, HostLevel.Warn));
        Assert.Equal(["faceshape_jaw", "faceshape_nose"], Face.getCurrentShapes().Keys);
        var other = new FaceCustomTable();
        Assert.True(other.initWithContent(Spread("faceshape_more", "nose", NoseRest, NoseMove)));
        Face.addFaceCustomConfig(other);
        Assert.Equal(["add face custom config error,  current obj not init yet"], Lines(FaceCustom.TAG, HostLevel.Warn));
        Assert.DoesNotContain("faceshape_more", Face.getCurrentShapes().Keys);
        // What was read still works.
        Set("faceshape_jaw", "1");
        AssertAtRest(Jaw, JawRest + JawMove);
    }

    /// <summary>
    /// The token stands in the last place of an otherwise complete keyframe. "1e40" is a valid
    /// number in text but exceeds the range of a float. isInit turns true even so, because it
    /// records that reading was attempted, while the return value tells whether it succeeded.
    /// </summary>
    [Theory]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("abc")]
    [InlineData("1e40")]
    public void A_keyframe_that_is_not_a_finite_number_fails_the_reading(string token)
    {
        var table = new FaceCustomTable();

        Assert.False(table.initWithContent("faceshape_jaw jaw 0 0 0 1 1 1 0 0 0 " + token));
        Assert.True(table.isInit);
    }

    /// <summary>
    /// A key can be claimed without being in the table: its value is stored and a warning logged.
    /// Keys of other kinds, an empty key and a null key return false, which leaves them to other
    /// behaviours.
    /// </summary>
    [Fact]
    public void An_unknown_faceshape_key_is_claimed_warned_about_and_recorded_while_other_keys_are_not_claimed()
    {
        Build(Spread("faceshape_jaw", "jaw", JawRest, JawMove));

        Assert.True(Set("faceshape_unknown", "0.7"));
        Assert.False(Set("shapeplugin_sex", "0.7"));
        Assert.False(Set("", "0.7"));
        Assert.False(Face.OnPropertyChanged(null!, new OnePackageProperty("1"), null));

        Assert.Equal(["set degree: faceshape_unknown error, cannot find id!"], Lines(FaceCustom.TAG, HostLevel.Warn));
        Assert.Equal(0.7f, Face.degreeMap["faceshape_unknown"]);
        // The map starts with the preset keys at 0.5, whether or not the table holds them, so the
        // unknown key is the single addition.
        Assert.Equal(ZorOvurAvador.PRESET_KEYS.Count + 1, Face.degreeMap.Count);
        Assert.All(ZorOvurAvador.PRESET_KEYS, key => Assert.Equal(0.5f, Face.degreeMap[key]));
    }

    /// <summary>
    /// The value is parsed before anything is changed, so the exception leaves both the bone and
    /// the stored degree at their old state. A bad number in a table, by contrast, is logged and
    /// ends the reading without throwing.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("wide")]
    [InlineData("NaN")]
    [InlineData("-Infinity")]
    public void A_value_that_is_not_a_finite_number_fails_the_call_before_any_bone_moves(string value)
    {
        Build(Spread("faceshape_jaw", "jaw", JawRest, JawMove));

        Assert.Throws<FormatException>(() => Set("faceshape_jaw", value));

        AssertAtRest(Jaw, JawRest, 0);
        Assert.Equal(0.5f, Face.getCurrentShapes()["faceshape_jaw"]);
    }

    /// <summary>
    /// Two lines with the same key give that key two bones. The lost one comes first, to show that
    /// its failure does not stop the loop; the second is addressed by a path instead of a bare
    /// name.
    /// </summary>
    [Fact]
    public void A_missing_bone_is_skipped_while_the_key_moves_its_other_bones_and_takes_the_value()
    {
        Build(Spread("faceshape_jaw", "lostBone", JawRest, JawMove) + Spread("faceshape_jaw", "head/jaw", JawRest, JawMove));

        Set("faceshape_jaw", "1");

        Assert.Equal(["transformBone error, cannot find node with id: lostBone"], Lines(FaceCustom.TAG, HostLevel.Warn));
        AssertAtRest(Jaw, JawRest + JawMove);
        Assert.Equal(1f, Face.getCurrentShapes()["faceshape_jaw"]);
    }

    /// <summary>
    /// Empty text leaves the behaviour without a table, and setting a key then only logs a warning
    /// instead of throwing.
    /// </summary>
    [Fact]
    public void Without_a_table_text_every_key_is_missing()
    {
        Build("");

        Set("faceshape_jaw", "1");

        Assert.False(Face.hasInit);
        Assert.Empty(Face.getCurrentShapes());
        Assert.Equal(["face custom config is empty", "set degree: faceshape_jaw error, cannot find id!"], Lines(FaceCustom.TAG, HostLevel.Warn));
    }

    [Fact]
    public void A_merged_table_shares_its_keys_replaces_a_key_of_the_same_name_and_one_not_read_is_refused()
    {
        Build(Spread("faceshape_jaw", "jaw", JawRest, JawMove));
        Set("faceshape_jaw", "1");
        var merged = new FaceCustomTable();
        // Moving the nose under the old jaw key makes the replacement visible: after the merge,
        // the same key no longer drives the jaw.
        merged.initWithContent(Spread("faceshape_jaw", "nose", NoseRest, NoseMove) + Spread("faceshape_extra", "nose", NoseRest, NoseMove));

        Face.addFaceCustomConfig(merged);
        Face.addFaceCustomConfig(new FaceCustomTable());
        Set("faceshape_jaw", "1");

        // The replaced key starts again at its own value, and the bone it had moved stays.
        AssertAtRest(Jaw, JawRest + JawMove);
        AssertAtRest(Nose, NoseRest + NoseMove);
        // The degree is read from the merged table itself, which shows that the entries are shared
        // with the face and not copied. Replacing a key also keeps its place in the order, ahead
        // of the added one.
        Assert.Equal(1f, merged.prefaceMap["faceshape_jaw"].degree);
        Assert.Equal(["faceshape_jaw", "faceshape_extra"], Face.getCurrentShapes().Keys);
        Assert.Equal(["add face custom config error,  config not init yet"], Lines(FaceCustom.TAG, HostLevel.Warn));
    }

    /// <summary>
    /// The path names a text asset inside a bundle. The frame count of 3 is Spread's row: below
    /// rest, at rest and above rest. A failed load returns false but still sets isInit, so that
    /// flag alone does not mean the table has content.
    /// </summary>
    [Fact]
    public void A_table_loads_from_a_text_asset_and_a_missing_one_fails_after_the_attempt()
    {
        var bundle = WriteBundle("tables.bundle", ("Bones.txt", Spread("faceshape_jaw", "jaw", JawRest, JawMove)));
        var table = new FaceCustomTable();
        var missing = new FaceCustomTable();

        Assert.True(table.init(bundle + "/Bones.txt"));
        Assert.False(missing.init(bundle + "/Nothing.txt"));

        Assert.Equal(["faceshape_jaw"], table.prefaceMap.Keys);
        Assert.Equal(3, table.prefaceMap["faceshape_jaw"].frameCount);
        Assert.True(missing.isInit);
        Assert.Equal(["table init error: no text asset at " + bundle + "/Nothing.txt"], Lines(FaceCustomTable.TAG, HostLevel.Warn));
        Assert.Equal(["load face shape: " + bundle + "/Bones.txt", "load face shape: " + bundle + "/Nothing.txt"], Lines(FaceCustomTable.TAG, HostLevel.Debug));
    }

    [Fact]
    public void The_face_only_variant_shapes_the_face_like_the_head_one()
    {
        var root = new Node("Model");
        // The node stays inactive until the table text is assigned, so the behaviour finds its
        // configuration when activation starts it.
        root.SetActive(false);
        var jaw = new Node("jaw", root) { LocalPosition = JawRest };
        var face = root.AddComponent<ReziViridiFaceCustom>();
        face.faceCustomConfig = Spread("faceshape_jaw", "jaw", JawRest, JawMove);
        root.SetActive(true);

        face.OnPropertyChanged("faceshape_jaw", new OnePackageProperty("0"), null);

        AssertAtRest(jaw, JawRest - JawMove);
        Assert.Equal(0f, face.degreeMap["faceshape_jaw"]);
    }
}
