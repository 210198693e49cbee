/*
 * Checks face records from three sides: how FaceRecordBuilder lays them out, how FacePerformer
 * moves the points over time, and how a scenario's "face" stream sends them. The first two are
 * called directly with plain arrays. The stream runs through a ScenarioPlayer on a thread of its
 * own into a RecordingHost, so that test has to wait for its calls.
 */
using System.Numerics;
using Kavo.Host.Faces;
using Kavo.Host.HostSide;
using Kavo.Host.Scenarios;
using KavoAvatar;

namespace Kavo.Host.Tests.Faces;

/// <summary>The host's face records: the builder's layout, the virtual face's motion, and the "face" stream.</summary>
public sealed class FaceRecordTests
{
    /// <summary>
    /// Entry k is the face point that takes the builder's point k. Face point i lies at floats 2i
    /// and 2i + 1, so point 0 goes to 158 and 159.
    /// </summary>
    private static readonly int[] PlacedFacePoints = [79, 109, 127, 128, 129, 130, 144, 139, 140];

    [Fact]
    public void A_record_carries_the_nine_points_at_their_face_point_indices_the_coefficients_and_a_rising_sequence()
    {
        var builder = new FaceRecordBuilder();
        var points = Enumerable.Range(0, 9).Select(k => new Vector2(0.1f * k, 1f - 0.1f * k)).ToArray();
        var coefficients = Enumerable.Range(0, 52).Select(i => i / 100f).ToArray();

        var first = builder.Build(points, new Vector3(1, 2, 3), coefficients, 1234);
        // Copied before the next Build, so the checks on the layout see the first record's values
        // whatever the builder does with its array.
        var landmarks = first.Landmarks.ToArray();
        var second = builder.Build(points, Vector3.Zero, coefficients, 1240);

        Assert.Equal(464, landmarks.Length);
        for (int k = 0; k < 9; k++) Assert.Equal(points[k], new Vector2(landmarks[2 * PlacedFacePoints[k]], landmarks[2 * PlacedFacePoints[k] + 1]));
        var placed = PlacedFacePoints.SelectMany(i => new[] { 2 * i, 2 * i + 1 }).ToHashSet();
        // Of the 464 floats only the 18 of the placed points may be set.
        Assert.All(Enumerable.Range(0, 464).Where(i => !placed.Contains(i)), i => Assert.Equal(0f, landmarks[i]));
        Assert.Equal(coefficients, first.Expressions);
        Assert.Equal((1f, 2f, 3f, 1234L, 1L), (first.AngleX, first.AngleY, first.AngleZ, first.TimeStamp, first.Seq));
        Assert.Equal(2L, second.Seq);
        var back = new Vector2[9];
        FaceRecordBuilder.PlacedPoints(second, back);
        // PlacedPoints is the way back: it reads the nine points out of a record into the caller's
        // array.
        Assert.Equal(points, back);
        // Eight points or 51 coefficients are refused, not padded.
        Assert.Throws<ArgumentException>(() => builder.Build(points[..8], Vector3.Zero, coefficients, 0));
        Assert.Throws<ArgumentException>(() => builder.Build(points, Vector3.Zero, coefficients[..51], 0));
    }

    [Fact]
    public void The_virtual_face_moves_sideways_comes_nearer_nods_and_turns_while_it_talks()
    {
        var performer = new FacePerformer();
        var points = new Vector2[9];
        var coefficients = new float[52];
        (Vector2 Middle, float Width, Vector3 Angles) At(double t)
        {
            // Sample overwrites the shared arrays, so what a caller wants to keep has to be in the
            // returned tuple; points holds the latest sample only.
            var angles = performer.Sample(t, points, coefficients);
            return (new Vector2(points.Average(p => p.X), points.Average(p => p.Y)), Vector2.Distance(points[0], points[1]), angles);
        }

        var rest = At(0);
        Assert.InRange(rest.Middle.X, 0.49f, 0.51f);
        // Has to come before the next call of At, while points still holds the face at rest.
        Assert.All(points, p => Assert.True(p is { X: > 0.1f and < 0.9f, Y: > 0.2f and < 0.9f }, p.ToString()));
        // Left and right in the camera image; the avatar's left eye is paired with the point on the image's left.
        Assert.True(At(1).Middle.X > rest.Middle.X + 0.1f && At(3).Middle.X < rest.Middle.X - 0.1f);
        Assert.True(points[0].X < points[1].X);
        // The distance between the first two points stands for nearness: it grows as the face
        // approaches.
        Assert.True(At(5).Width > rest.Width * 1.2f && At(7).Width < rest.Width * 0.9f);
        Assert.Equal(14f, At(8.5).Angles.X, 3);
        Assert.True(At(13).Angles.Y > 27f && At(15).Angles.Y < -27f);
        Assert.Equal(At(3).Middle, At(3 + FacePerformer.RoundSeconds).Middle);
        float jaw = 0;
        for (double t = 0; t < 2; t += 0.05)
        {
            performer.Sample(t, points, coefficients);
            jaw = MathF.Max(jaw, coefficients[BlendShapeDefine.IndexOf("jawOpen")]);
        }
        Assert.True(jaw > 0.3f, $"the face hardly talks: jawOpen up to {jaw}");
    }

    [Fact]
    public void A_face_stream_sends_face_records_on_its_thread_and_the_parser_knows_it()
    {
        var host = new RecordingHost();
        using var log = new HostLog(null);
        using var player = new ScenarioPlayer(ScenarioParser.Parse("""
            {"steps": [{"thread": 3, "stream": "face", "roleId": 7, "seconds": 0.3, "hz": 50}]}
            """, "/c"), host, log, loop: false);

        // The step names no frame and is due in frame 1, so this call starts the stream.
        player.BeforeFrame(1);

        // 0.3 seconds at 50 Hz make about 15 records; asking for five leaves room for a slow
        // machine.
        Assert.True(SpinWait.SpinUntil(() => host.Calls.Count(c => c.Call == "face 7") >= 5, TimeSpan.FromSeconds(5)), "no face records");
        Assert.DoesNotContain(host.Calls, c => c.Call.StartsWith("expression", StringComparison.Ordinal));
        Assert.NotEqual(Environment.CurrentManagedThreadId, host.Calls.First().Thread);
    }
}
