using System.Numerics;
using Kavo.Host.Tracking.Pose;
using KavoAvatar;

namespace Kavo.Host.Tests.Tracking.Pose;

public sealed class FaceMeshRecordsTests
{
    private static Vector2 Point(float[] landmarks, int point) => new(landmarks[2 * point], landmarks[2 * point + 1]);

    [Theory]
    [InlineData(Recordings.Portrait)]
    [InlineData(Recordings.Astronaut)]
    public void The_nine_points_lie_where_the_photograph_shows_the_features(int line)
    {
        var frame = Recordings.Frame("photos.jsonl", line);
        var record = new FaceMeshRecords().Build(frame, frame.Blendshapes, default);
        for (int k = 0; k < FacePointMap.MeshPoints.Count; k++)
        {
            var (meshPoint, feature) = FacePointMap.MeshPoints[k];
            var expected = new Vector2(frame.Face[3 * meshPoint], frame.Face[3 * meshPoint + 1]);
            Assert.True(Vector2.Distance(expected, Point(record.Landmarks, ReziViridiComputer.FacePointIndices[k])) < 1e-6f, feature);
        }
        Assert.Equal(9, record.Landmarks.Count(v => v != 0) / 2);

        // The user's right eye shows on the left of the picture; the placement mirrors it onto the avatar's left eye,
        // which its camera shows on the right.
        Vector2 leftEyeOuter = Point(record.Landmarks, 79), rightEyeOuter = Point(record.Landmarks, 109);
        Vector2 leftEyeInner = Point(record.Landmarks, 127), rightEyeInner = Point(record.Landmarks, 128);
        Vector2 nose = Point(record.Landmarks, 129), chin = Point(record.Landmarks, 130), brows = Point(record.Landmarks, 144);
        Vector2 mouthLeft = Point(record.Landmarks, 139), mouthRight = Point(record.Landmarks, 140);
        Assert.True(leftEyeOuter.X < leftEyeInner.X && leftEyeInner.X < brows.X && brows.X < rightEyeInner.X && rightEyeInner.X < rightEyeOuter.X);
        Assert.True(mouthLeft.X < nose.X && nose.X < mouthRight.X);
        // Picture y runs down: brows, eyes, nose, mouth, chin.
        float eyes = (leftEyeOuter.Y + rightEyeOuter.Y) / 2, mouth = (mouthLeft.Y + mouthRight.Y) / 2;
        Assert.True(brows.Y < eyes + 0.01f && eyes < nose.Y && nose.Y < mouth && mouth < chin.Y);
        Assert.True(1 - leftEyeOuter.X > 1 - rightEyeOuter.X, "the mirrored left-eye point lies on the right of the viewport");
    }

    [Fact]
    public void A_square_picture_covers_a_tall_role_frame_as_a_camera_preview_does()
    {
        var frame = Recordings.Frame("photos.jsonl", Recordings.Astronaut);
        var square = new FaceMeshRecords().Build(frame, frame.Blendshapes, default).Landmarks.ToArray();
        var tall = new FaceMeshRecords().Build(frame, frame.Blendshapes, default, 9f / 16f).Landmarks;
        foreach (int point in ReziViridiComputer.FacePointIndices)
        {
            // Heights fill the frame as they are; widths grow by 16/9 about the middle, the sides cut off.
            Assert.Equal(Point(square, point).Y, Point(tall, point).Y, 1e-6f);
            Assert.Equal(0.5f + (Point(square, point).X - 0.5f) * 16f / 9f, Point(tall, point).X, 1e-5f);
        }
    }

    [Fact]
    public void The_portrait_faces_the_camera_and_the_other_fields_follow_the_frame()
    {
        var frame = Recordings.Frame("photos.jsonl", Recordings.Portrait);
        var angles = FaceHeadAngles.Fit(frame.Face, frame.Width, frame.Height);
        Assert.InRange(angles.X, -20f, 20f);
        Assert.InRange(angles.Y, -15f, 15f);
        Assert.InRange(angles.Z, -10f, 10f);
        var builder = new FaceMeshRecords();
        var record = builder.Build(frame, frame.Blendshapes, angles);
        Assert.Equal((0, (long)frame.Time, 1L, angles), (record.Index, record.TimeStamp, record.Seq, new Vector3(record.AngleX, record.AngleY, record.AngleZ)));
        Assert.Equal(frame.Blendshapes, record.Expressions);
        Assert.Equal(2L, builder.Build(frame, frame.Blendshapes, angles).Seq);
    }

    public static TheoryData<string, float, float, float> HeadTurns() => new()
    {
        // (which turn, about picture x, about picture y, about picture z in degrees) and the angle it must move.
        { "bows", 20, 0, 0 },
        { "turns to the user's own right", 0, 25, 0 },
        { "tilts to the user's own left shoulder", 0, 0, 15 },
    };

    [Theory]
    [MemberData(nameof(HeadTurns))]
    public void A_turned_head_turns_the_angles_by_as_much_and_the_right_way(string turn, float aboutX, float aboutY, float aboutZ)
    {
        var frame = Recordings.Frame("photos.jsonl", Recordings.Portrait);
        var rest = FaceHeadAngles.Fit(frame.Face, frame.Width, frame.Height);
        Turn(frame, aboutX, aboutY, aboutZ);
        var turned = FaceHeadAngles.Fit(frame.Face, frame.Width, frame.Height) - rest;
        // The host's signs: angleX > 0 bows, angleY > 0 turns to the user's right, angleZ > 0 tilts to the user's left shoulder.
        var expected = new Vector3(aboutX, aboutY, aboutZ);
        Assert.True(Vector3.Distance(expected, turned) < 3f, $"{turn}: {turned}, expected {expected}");
    }

    /// <summary>Turns the face mesh about its centre in picture pixels: +x bows the head (chin back, forehead forward),
    /// +y turns the face toward the picture's left (the user's right), +z drops the picture-right eye (the user's left).</summary>
    private static void Turn(PoseFrame frame, float aboutX, float aboutY, float aboutZ)
    {
        float w = frame.Width, h = frame.Height;
        var centre = Vector3.Zero;
        for (int i = 0; i < PoseFrame.FacePoints; i++) centre += Pixel(frame, i, w, h);
        centre /= PoseFrame.FacePoints;
        // Picture frame: x right, y down, z away from the camera.
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, aboutZ * MathF.PI / 180)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitY, aboutY * MathF.PI / 180)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, aboutX * MathF.PI / 180);
        for (int i = 0; i < PoseFrame.FacePoints; i++)
        {
            var p = Vector3.Transform(Pixel(frame, i, w, h) - centre, rotation) + centre;
            (frame.Face[3 * i], frame.Face[3 * i + 1], frame.Face[3 * i + 2]) = (p.X / w, p.Y / h, p.Z / w);
        }
    }

    private static Vector3 Pixel(PoseFrame frame, int i, float w, float h) => new(frame.Face[3 * i] * w, frame.Face[3 * i + 1] * h, frame.Face[3 * i + 2] * w);
}
