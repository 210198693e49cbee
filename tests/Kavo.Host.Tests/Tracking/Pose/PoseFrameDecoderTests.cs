/*
 * Runs JSON lines through a PoseFrameDecoder and checks both the PoseFrame it fills and the
 * PoseProblem it returns. The tests start from recorded lines and either decode them as they are,
 * or change one thing through JsonNode or by cutting and replacing text. xUnit builds a new
 * instance for each test case, so the decoder and the frame are shared by the decodes within one
 * case and by nothing else. That sharing matters where a refused line is followed by a good one,
 * and where repeated decoding must not allocate.
 */
using System.Text;
using System.Text.Json.Nodes;
using Kavo.Host.Tracking.Pose;

namespace Kavo.Host.Tests.Tracking.Pose;

public sealed class PoseFrameDecoderTests
{
    private readonly PoseFrameDecoder _decoder = new();
    private readonly PoseFrame _frame = new();

    /// <summary>
    /// Overwrites the shared _frame, so assertions on it have to come before the next call.
    /// </summary>
    private PoseProblem Decode(string text) => _decoder.Decode(Encoding.UTF8.GetBytes(text), _frame);

    [Fact]
    public void Every_frame_of_the_recordings_decodes_with_what_the_tracker_found()
    {
        foreach (var name in new[] { "messi.jsonl", "photos.jsonl", "vtest-walk.jsonl" })
        {
            var lines = Recordings.Lines(name);
            for (int i = 0; i < lines.Length; i++)
            {
                // The JsonObject indexer gives null both for an absent key and for a JSON null. A
                // photograph without a person must therefore carry explicit nulls, because the
                // decoder reports an absent field as MissingField.
                var json = JsonNode.Parse(lines[i])!.AsObject();
                Assert.True(Decode(lines[i]).IsNone, $"{name}:{i + 1}");
                Assert.Equal((json["pose"] is not null, json["leftHand"] is not null, json["rightHand"] is not null, json["face"] is not null, json["blendshapes"] is not null),
                    (_frame.HasPose, _frame.HasLeftHand, _frame.HasRightHand, _frame.HasFace, _frame.HasBlendshapes));
                Assert.Equal(((double)json["t"]!, (int)json["width"]!, (int)json["height"]!), (_frame.Time, _frame.Width, _frame.Height));
            }
        }
        // The loop has left the last frame of another recording in _frame, so the messi frame is
        // decoded again before its values are compared.
        var messi = Recordings.Json("messi.jsonl");
        Assert.True(Decode(messi.ToJsonString()).IsNone);
        // The right wrist (16) and the last face point, value by value.
        Assert.Equal(messi["pose"]![16]!.AsArray().Select(v => (float)v!), _frame.Pose.Skip(64).Take(4));
        // Face points are three floats each, so point 467 starts at 3 * 467 = 1401. Body points
        // are four floats each, which puts the wrist above at 16 * 4 = 64.
        Assert.Equal(messi["face"]![467]!.AsArray().Select(v => (float)v!), _frame.Face.Skip(3 * 467).Take(3));
        Assert.Equal((float)messi["blendshapes"]!["jawOpen"]!, _frame.Blendshapes[24]);
    }

    /// <summary>
    /// In the first row "_neutral" and "A" must add nothing, leaving a sum of 0.5 + 0.25 = 0.75. In
    /// the second, scores just outside 0 to 1 are clamped: 1.0005 becomes 1 and -0.0005 becomes 0.
    /// A score of 2.0 is too far out for that and is refused, as the rows of bad frames show.
    /// </summary>
    [Theory]
    [InlineData("{\"EyeBlinkLeft\": 0.5, \"mouthSmile_R\": 0.25, \"_neutral\": 0.9, \"A\": 1}", 8, 0.5f, 44, 0.25f)]
    [InlineData("{\"jawopen\": 1.0005, \"tongueOut\": -0.0005}", 24, 1f, 51, 0f)]
    public void Scores_are_read_by_name_in_any_spelling_and_other_names_are_skipped(string blendshapes, int a, float valueA, int b, float valueB)
    {
        var json = Recordings.Json("messi.jsonl");
        json["blendshapes"] = JsonNode.Parse(blendshapes);
        Assert.True(Decode(json.ToJsonString()).IsNone);
        Assert.Equal((valueA, valueB), (_frame.Blendshapes[a], _frame.Blendshapes[b]));
        // The sum over the whole array shows that no other coefficient picked up a value from a
        // skipped name.
        Assert.Equal(valueA + valueB, _frame.Blendshapes.Sum(), 5);
    }

    [Fact]
    public void A_refined_face_mesh_and_fields_of_other_names_are_accepted()
    {
        var json = Recordings.Json("messi.jsonl");
        var face = json["face"]!.AsArray();
        // This makes 468 + 10 = 478 points, which is accepted although one point fewer than 468 is
        // refused.
        for (int i = 0; i < 10; i++) face.Add(new JsonArray(0.5, 0.5, 0));
        // The decoder has to step over a whole nested value under a name it does not use,
        // including literals, null and escaped characters.
        json["faceGeometry"] = new JsonObject { ["m"] = new JsonArray(1, 2.5e-3, -3, true, false, null, "\"quoted\" \u00e9 \\") };
        Assert.Equal(PoseProblem.None, Decode(json.ToJsonString()));
        Assert.True(_frame.HasFace);
    }

    /// <summary>
    /// Each row holds a label, the text to decode, the expected kind by name and the expected
    /// field. The field is null where the fault lies in the text as a whole rather than in one
    /// field.
    /// </summary>
    public static TheoryData<string, string, string, string?> BadFrames()
    {
        // Parses the recorded line afresh for each row, so one row's change does not reach
        // another.
        static string With(Action<JsonObject> change)
        {
            var json = Recordings.Json("messi.jsonl");
            change(json);
            return json.ToJsonString();
        }
        // The raw text is edited directly for faults that a JSON writer would not produce, such as
        // NaN or a leading zero. The Replace calls need the line to contain "t":0 in exactly this
        // spelling; otherwise they leave it unchanged and the row would test a good frame.
        string good = Recordings.Lines("messi.jsonl")[0];
        // Neighbouring rows separate the kinds. 1e39 is valid JSON but exceeds the largest float,
        // about 3.4e38, so it is NotFinite and not NotJson. A height of 480.5 is WrongType while a
        // width of 0 is OutOfRange. The padding of 70,000 spaces passes the 65,536 bytes of 64
        // KiB.
        return new()
        {
            { "truncated line", good[..(good.Length / 2)], nameof(PoseProblemKind.NotJson), null },
            { "NaN as a Python writer emits it", good.Replace("\"t\":0", "\"t\":NaN"), nameof(PoseProblemKind.NotJson), null },
            { "two objects on a line", good + good, nameof(PoseProblemKind.NotJson), null },
            { "a trailing comma", good.TrimEnd('}') + ",}", nameof(PoseProblemKind.NotJson), null },
            { "a number with a leading zero", good.Replace("\"t\":0", "\"t\":01"), nameof(PoseProblemKind.NotJson), null },
            { "a number ending in a point", good.Replace("\"t\":0", "\"t\":1."), nameof(PoseProblemKind.NotJson), null },
            { "a bad escape in a field of another name", good.TrimEnd('}') + ",\"note\":\"a\\qb\"}", nameof(PoseProblemKind.NotJson), null },
            { "a raw line feed in a string", good.TrimEnd('}') + ",\"note\":\"a\nb\"}", nameof(PoseProblemKind.NotJson), null },
            { "an array", "[1, 2]", nameof(PoseProblemKind.NotAnObject), null },
            { "empty object", "{}", nameof(PoseProblemKind.MissingField), "t" },
            { "no face field", With(j => j.Remove("face")), nameof(PoseProblemKind.MissingField), "face" },
            { "no height", With(j => j.Remove("height")), nameof(PoseProblemKind.MissingField), "height" },
            { "t as text", With(j => j["t"] = "0"), nameof(PoseProblemKind.WrongType), "t" },
            { "pose as an object", With(j => j["pose"] = new JsonObject()), nameof(PoseProblemKind.WrongType), "pose" },
            { "a coordinate as text", With(j => j["leftHand"]![3]![0] = "0.5"), nameof(PoseProblemKind.WrongType), "leftHand" },
            { "32 body points", With(j => j["pose"]!.AsArray().RemoveAt(32)), nameof(PoseProblemKind.WrongLength), "pose" },
            { "34 body points", With(j => j["pose"]!.AsArray().Add(new JsonArray(0, 0, 0, 1))), nameof(PoseProblemKind.WrongLength), "pose" },
            { "a body point without visibility", With(j => j["pose"]![5]!.AsArray().RemoveAt(3)), nameof(PoseProblemKind.WrongLength), "pose" },
            { "a hand point of four values", With(j => j["rightHand"]![20]!.AsArray().Add(1)), nameof(PoseProblemKind.WrongLength), "rightHand" },
            { "20 hand points", With(j => j["rightHand"]!.AsArray().RemoveAt(0)), nameof(PoseProblemKind.WrongLength), "rightHand" },
            { "467 face points", With(j => j["face"]!.AsArray().RemoveAt(100)), nameof(PoseProblemKind.WrongLength), "face" },
            { "a number beyond a float", With(j => j["face"]![7]![2] = JsonNode.Parse("1e39")), nameof(PoseProblemKind.NotFinite), "face" },
            { "a coordinate far outside the picture", With(j => j["pose"]![0]![0] = 11.0), nameof(PoseProblemKind.OutOfRange), "pose" },
            { "a visibility over 1", With(j => j["pose"]![0]![3] = 1.5), nameof(PoseProblemKind.OutOfRange), "pose" },
            { "a score over 1", With(j => j["blendshapes"]!["jawOpen"] = 2.0), nameof(PoseProblemKind.OutOfRange), "blendshapes" },
            { "a score as text", With(j => j["blendshapes"]!["jawOpen"] = "high"), nameof(PoseProblemKind.WrongType), "blendshapes" },
            { "negative time", With(j => j["t"] = -1), nameof(PoseProblemKind.OutOfRange), "t" },
            { "width 0", With(j => j["width"] = 0), nameof(PoseProblemKind.OutOfRange), "width" },
            { "a fractional height", With(j => j["height"] = 480.5), nameof(PoseProblemKind.WrongType), "height" },
            { "over 64 KiB", With(j => j["padding"] = new string(' ', 70000)), nameof(PoseProblemKind.TooLong), null },
        };
    }

    [Theory]
    [MemberData(nameof(BadFrames))]
    public void A_bad_frame_is_refused_with_its_reason_and_the_next_good_one_decodes(string name, string text, string kind, string? field)
    {
        var problem = Decode(text);
        Assert.Equal((kind, field), (problem.Kind.ToString(), problem.Field));
        Assert.False(string.IsNullOrEmpty(problem.Describe()), name);
        // The same decoder and frame are used again, so a refusal that left partial state behind
        // would show here.
        Assert.True(Decode(Recordings.Lines("messi.jsonl")[0]).IsNone);
    }

    [Fact]
    public void Decoding_a_frame_with_body_hands_and_face_allocates_nothing()
    {
        var text = Encoding.UTF8.GetBytes(Recordings.Lines("messi.jsonl")[0]);
        // The first decode is kept out of the measurement, so one-time costs of a first call are
        // not counted.
        Assert.True(_decoder.Decode(text, _frame).IsNone);
        // The counter covers the current thread alone, so tests running in parallel do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) _decoder.Decode(text, _frame);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
