/*
 * Sends OSC datagrams built by OscDatagrams through a VmcDecoder and checks the blend-shape
 * values, head angles, bones, counters and ignored names that come out. Values and bones gather in
 * the decoder, and an Apply message hands the current state to the callback, which here adds it to
 * _frames. State lasts from one datagram to the next, so tests that need a clean start build their
 * own decoder. Others use the shared one to show what is kept.
 */
using System.Numerics;
using Kavo.Engine;
using Kavo.Host.Tracking;
using KavoAvatar;
using static Kavo.Host.Tests.Tracking.OscDatagrams;

namespace Kavo.Host.Tests.Tracking;

public sealed class VmcDecoderTests
{
    /// <summary>
    /// Positions in the array of 52 coefficients.
    /// </summary>
    private const int JawOpen = 24, EyeBlinkL = 8, EyeBlinkR = 9;

    private readonly List<(float[] Values, Vector3 Angles)> _frames = new();
    private readonly VmcDecoder _decoder;

    /// <summary>
    /// The values are copied for each frame, so a later decode cannot alter the ones already
    /// collected.
    /// </summary>
    public VmcDecoderTests() => _decoder = new VmcDecoder((values, angles) => _frames.Add((values.ToArray(), angles)));

    /// <summary>
    /// Adds the Apply that makes the decoder deliver a frame, and returns that frame's values.
    /// Called without messages, it shows what the decoder still holds.
    /// </summary>
    private float[] Frame(params byte[][] messages)
    {
        var result = _decoder.Decode(Bundle([.. messages, Apply]));
        Assert.Equal(OscDecodeError.None, result.Error);
        return _frames[^1].Values;
    }

    /// <summary>
    /// "MouthLeft" is a complete name with its own coefficient, 32. Its ending must not be taken
    /// for the side suffix that turns "eyeBlinkLeft" into "eyeBlink_L".
    /// </summary>
    [Theory]
    [InlineData("eyeBlink_L", EyeBlinkL)]
    [InlineData("EYEBLINK_L", EyeBlinkL)]
    [InlineData("eyeBlinkLeft", EyeBlinkL)]
    [InlineData("EyeBlinkLeft", EyeBlinkL)]
    [InlineData("mouthSmileRight", 44)]
    [InlineData("MouthLeft", 32)]
    [InlineData("JawOpen", JawOpen)]
    [InlineData("tongueOut", 51)]
    [InlineData("browDown_L", 0)]
    public void Each_spelling_of_a_name_drives_its_coefficient(string name, int coefficient)
    {
        var values = Frame(BlendValue(name, 0.7f));
        Assert.Equal(0.7f, values[coefficient]);
        // The sum shows that the name moved no second coefficient.
        Assert.Equal(0.7f, values.Sum(), 5);
    }

    [Fact]
    public void Every_preset_drives_its_documented_mix()
    {
        foreach (var (names, mix) in VmcPresets.All)
        foreach (var name in names)
        {
            // A new decoder for each name, because presets keep their values and would otherwise
            // add up across the loop.
            var decoder = new VmcDecoder((_, _) => { });
            decoder.Decode(Bundle(BlendValue(name.ToLowerInvariant(), 0.5f), Apply));
            var expected = new float[52];
            // A preset at 0.5 moves each coefficient of its mix by half the weight. Sending the
            // name in lower case also shows that case does not matter.
            foreach (var (coefficient, weight) in mix) expected[VmcBlendShapeNames.IndexOf(coefficient)] += 0.5f * weight;
            Assert.Equal(expected, decoder.Expression.Coefficients.ToArray());
        }
    }

    [Theory]
    [InlineData("aa", "A")]
    [InlineData("ih", "I")]
    [InlineData("ou", "U")]
    [InlineData("ee", "E")]
    [InlineData("oh", "O")]
    [InlineData("happy", "Joy")]
    [InlineData("angry", "Angry")]
    [InlineData("sad", "Sorrow")]
    [InlineData("relaxed", "Fun")]
    [InlineData("blink", "Blink")]
    [InlineData("blinkLeft", "Blink_L")]
    [InlineData("blinkRight", "Blink_R")]
    [InlineData("lookUp", "LookUp")]
    public void Names_of_the_newer_avatar_standard_drive_the_same_mix_as_the_older_presets(string newer, string older)
    {
        var byNewer = new VmcDecoder((_, _) => { });
        byNewer.Decode(Bundle(BlendValue(newer, 0.8f), Apply));
        var byOlder = new VmcDecoder((_, _) => { });
        byOlder.Decode(Bundle(BlendValue(older, 0.8f), Apply));
        Assert.Equal(byOlder.Expression.Coefficients.ToArray(), byNewer.Expression.Coefficients.ToArray());
        // Without this, two names that were both ignored would pass the comparison above with
        // equal arrays of zeros.
        Assert.True(byNewer.Expression.Coefficients.ToArray().Sum() > 0, $"{newer} drives nothing");
    }

    [Theory]
    [InlineData("surprised", new[] { "eyeWide_L", "eyeWide_R", "browInnerUp", "browOuterUp_L", "browOuterUp_R", "jawOpen" })]
    [InlineData("lookDown", new[] { "eyeLookDown_L", "eyeLookDown_R" })]
    [InlineData("lookLeft", new[] { "eyeLookOut_L", "eyeLookIn_R" })]
    [InlineData("lookRight", new[] { "eyeLookIn_L", "eyeLookOut_R" })]
    public void Expressions_without_an_older_preset_move_their_own_coefficients(string name, string[] moved)
    {
        var values = Frame(BlendValue(name, 1f));
        var indices = moved.Select(VmcBlendShapeNames.IndexOf).ToArray();
        foreach (var (coefficient, index) in moved.Zip(indices)) Assert.True(values[index] > 0.2f, $"{name} leaves {coefficient} still");
        // Everything outside the listed coefficients has to stay at 0.
        Assert.Equal(0f, values.Where((_, i) => !indices.Contains(i)).Sum());
    }

    [Fact]
    public void What_is_ignored_is_listed_by_name_once_each()
    {
        // The same three unknown names arrive three times, yet each is listed once, in order of
        // first arrival.
        for (int i = 0; i < 3; i++)
            _decoder.Decode(Bundle(BlendValue("Neutral", 0f), Bone("Tail", 0, 0, 0, 0, 0, 0, 1), Message("/VMC/Ext/OK", "i", "1"), Apply));
        Assert.Equal(["blend shape 'Neutral'", "bone 'Tail'", "address '/VMC/Ext/OK'"], _decoder.Ignored.Snapshot());
        // Three names are already listed, so this many new ones overflow the list. It then holds
        // Capacity names and a closing "and more".
        for (int i = 0; i < IgnoredNames.Capacity; i++) _decoder.Decode(BlendValue($"custom{i}", 1f));
        Assert.Equal(IgnoredNames.Capacity + 1, _decoder.Ignored.Snapshot().Count);
        Assert.Equal("and more", _decoder.Ignored.Snapshot()[^1]);
    }

    [Fact]
    public void Presets_add_up_to_at_most_1_and_a_coefficient_named_itself_wins()
    {
        // Avatar-standard senders send every preset in every frame, most of them 0.
        byte[][] allPresets = VmcPresets.All.Select(p => BlendValue(p.Names[0], p.Names[0] == "A" ? 0.6f : 0f)).ToArray();
        // The presets sent as 0 must not wipe out the 0.6 that "A" gives the jaw.
        Assert.Equal(0.6f, JawOpenOfFirstFrame(allPresets));
        // "E" moves the jaw with weight 0.4 and "I" with 0.2, so the two at 0.5 give 0.2 + 0.1 =
        // 0.3. In the next line "A" and "O" together would pass 1 and are capped. After that,
        // jawOpen named directly gives 0.2 although "A" is at 1.
        Assert.Equal(0.5f * 0.4f + 0.5f * 0.2f, JawOpenOfFirstFrame(BlendValue("E", 0.5f), BlendValue("I", 0.5f)), 5);
        Assert.Equal(1f, JawOpenOfFirstFrame(BlendValue("A", 1f), BlendValue("O", 1f)));
        Assert.Equal(0.2f, JawOpenOfFirstFrame(BlendValue("A", 1f), BlendValue("jawOpen", 0.2f)));
        // A preset keeps its latest value: another preset that moves the jaw adds to it.
        Frame(BlendValue("A", 0.5f));
        // "A" is still at 0.5 from the frame before, so the jaw reaches 0.5 + 0.2 = 0.7.
        Assert.Equal(0.5f + 0.4f * 0.5f, Frame(BlendValue("E", 0.5f))[JawOpen], 5);
    }

    private static float JawOpenOfFirstFrame(params byte[][] messages)
    {
        var decoder = new VmcDecoder((_, _) => { });
        decoder.Decode(Bundle([.. messages, Apply]));
        return decoder.Expression.Coefficients[JawOpen];
    }

    [Fact]
    public void Coefficients_not_named_since_the_last_apply_keep_their_values_and_values_are_clamped()
    {
        Frame(BlendValue("jawOpen", 1.5f), BlendValue("Blink_L", 1f));
        // This frame does not name jawOpen, which stays at 1, clamped from 1.5. The left blink is
        // named directly with -0.2, clamped to 0, and that wins over the Blink_L preset still held
        // at 1.
        var values = Frame(BlendValue("eyeBlink_L", -0.2f));
        Assert.Equal((1f, 0f, 0f), (values[JawOpen], values[EyeBlinkL], values[EyeBlinkR]));
        Assert.Equal(2, _frames.Count);
    }

    [Fact]
    public void The_head_bone_gives_the_head_angles_and_other_bones_are_kept()
    {
        var yaw = Quat.Euler(0, 20, 0);
        var result = _decoder.Decode(Bundle(
            Bone("Head", 0, 1.5f, 0, yaw.X, yaw.Y, yaw.Z, yaw.W),
            Bone("LeftHand", 0.3f, 1f, 0.1f, 0, 0, 0, 1),
            Bone("jaw", 0, 0, 0, 0, 0, 0, 1),
            Apply));
        // Three bones and the apply make four used messages.
        Assert.Equal((4, 1), (result.Used, result.Applies));
        var angles = _frames[^1].Angles;
        Assert.Equal(0f, angles.X, 3);
        // The yaw of 20 degrees in the bone's rotation comes out with the opposite sign.
        Assert.Equal(-20f, angles.Y, 3);
        Assert.Equal(0f, angles.Z, 3);
        Assert.True(_decoder.Bones.TryGet((int)HumanBone.LeftHand, out var position, out _));
        Assert.Equal(new Vector3(0.3f, 1f, 0.1f), position);
        // The bone name "jaw" in lower case is counted as well, making three with the head and the
        // left hand.
        Assert.Equal(3, _decoder.Bones.ReceivedCount);
    }

    /// <summary>
    /// Each row gives a label, the datagram, the expected error and the counts of ignored
    /// addresses, bad messages and unknown names. A datagram with a structural fault has all counts
    /// at 0; a well-formed one has no error and exactly one count of 1.
    /// </summary>
    public static TheoryData<string, byte[], OscDecodeError, int, int, int> BadInput()
    {
        var value = BlendValue("jawOpen", 1f);
        byte[] nested = Bundle(value, Apply);
        for (int i = 0; i < 40; i++) nested = Bundle(nested);
        byte[] elementLongerThanItsMessage = Bundle(value, Apply);
        // A bundle starts with 16 bytes of header, so bytes 16 to 19 hold the first element's
        // size, highest byte first. Adding 8 to the last of them makes the element run into the
        // one after it.
        elementLongerThanItsMessage[19] += 8;
        byte[] elementPastTheBundle = Bundle(value, Apply);
        // This is the second-highest byte of the same size, which now announces more than 8
        // million bytes.
        elementPastTheBundle[17] = 0x7f;
        var none = OscDecodeError.None;
        return new()
        {
            { "truncated datagram", Bundle(value, Apply)[..40], OscDecodeError.BadElementSize, 0, 0, 0 },
            { "size not a multiple of 4", [.. value, 0], OscDecodeError.NotMultipleOfFour, 0, 0, 0 },
            { "string without terminator", "/VMC/Ext/Blend/Apply"u8.ToArray(), OscDecodeError.UnterminatedString, 0, 0, 0 },
            { "type tags announcing more than there is", value[..^4], OscDecodeError.ArgumentsPastEnd, 0, 0, 0 },
            { "blob past the end", Convert.FromHexString("2f610000" + "2c620000" + "000000ff" + "01020304"), OscDecodeError.BlobPastEnd, 0, 0, 0 },
            { "bundle element size past the bundle", elementPastTheBundle, OscDecodeError.BadElementSize, 0, 0, 0 },
            { "bundle element size past its message", elementLongerThanItsMessage, OscDecodeError.TrailingBytes, 0, 0, 0 },
            { "endless nesting", nested, OscDecodeError.NestingTooDeep, 0, 0, 0 },
            { "value given as an int32", Message("/VMC/Ext/Blend/Val", "si", "jawOpen", "1"), none, 0, 1, 0 },
            { "value missing", Message("/VMC/Ext/Blend/Val", "s", "jawOpen"), none, 0, 1, 0 },
            { "NaN value", BlendValue("jawOpen", float.NaN), none, 0, 1, 0 },
            { "infinite bone position", Bone("Head", float.PositiveInfinity, 0, 0, 0, 0, 0, 1), none, 0, 1, 0 },
            { "rotation of length 0", Bone("Head", 0, 0, 0, 0, 0, 0, 0), none, 0, 1, 0 },
            // Finite parts whose squared length overflows: normalising it would give NaN angles.
            { "rotation too long to measure", Bone("Head", 0, 0, 0, 2e19f, 0, 0, 0), none, 0, 1, 0 },
            { "bone with too few values", Message("/VMC/Ext/Bone/Pos", "sfff", "Head", "0", "0", "0"), none, 0, 1, 0 },
            { "unknown address", Message("/VMC/Ext/Cam", "s", "Camera"), none, 1, 0, 0 },
            { "unknown blend-shape name", BlendValue("Neutral", 1f), none, 0, 0, 1 },
            { "unknown bone", Bone("Tail", 0, 0, 0, 0, 0, 0, 1), none, 0, 0, 1 },
        };
    }

    [Theory]
    [MemberData(nameof(BadInput))]
    public void Bad_input_is_dropped_and_counted_without_a_frame_and_what_follows_still_works(
        string name, byte[] datagram, OscDecodeError error, int ignored, int bad, int unknownNames)
    {
        // The two remaining zeros are the used messages and the applies.
        Assert.Equal(new VmcDatagramResult(error, 0, ignored, bad, unknownNames, 0), _decoder.Decode(datagram));
        Assert.Empty(_frames);
        // Several rows carry jawOpen at 1, so a jaw still at 0 shows that nothing of the refused
        // input was stored.
        Assert.Equal(0f, Frame(BlendValue("eyeBlink_R", 0.5f))[JawOpen]);
        Assert.Equal(0.5f, _frames[^1].Values[EyeBlinkR]);
        Assert.NotEmpty(name);
    }

    [Fact]
    public void A_datagram_with_a_fault_anywhere_is_not_used_at_all()
    {
        // The value and the first apply are well formed, but the cut-off third element spoils the
        // whole datagram. The later empty frame confirms that jawOpen was not stored either.
        var result = _decoder.Decode(Bundle(BlendValue("jawOpen", 1f), Apply, Apply[..4]));
        Assert.Equal(OscDecodeError.UnterminatedString, result.Error);
        Assert.Empty(_frames);
        Assert.Equal(0f, Frame()[JawOpen]);
    }

    [Fact]
    public void Decoding_a_tracker_bundle_allocates_nothing()
    {
        var datagram = TrackerBundle.Typical();
        var decoder = new VmcDecoder((_, _) => { });
        // The used messages are 1 root, 55 bones, 52 values and 1 apply, 109 in all. This decode
        // also keeps first-call costs out of the measurement.
        Assert.Equal(new VmcDatagramResult(OscDecodeError.None, 1 + 55 + 52 + 1, 0, 0, 0, 1), decoder.Decode(datagram));
        int applies = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) applies += decoder.Decode(datagram).Applies;
        // Read before the assertions, so that what they allocate is not counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(200, applies);
    }
}
