using System.Numerics;
using Kavo.Host.Scenarios;

namespace Kavo.Host.Poses;

/// <summary>A person standing before the camera as a stick figure, written into a landmark record as a camera-based body
/// and hand tracker reports it: normalised image coordinates x (to the right) and y (down), depth z on the scale of x
/// (smaller is closer), 39 body points in the pose-landmark numbering, 21 points per hand.</summary>
/// <remarks>
/// The camera image is not mirrored, so the user's right side appears on the image's left. The record's left hand is the
/// one on the image's left (the user's right hand), as trackers that label hands on the mirrored image report it; so it
/// drives the same side of the avatar as the user's right arm does.
/// </remarks>
internal static class StickFigure
{
    /// <summary>Metres of the user's frame across the image's width (and height).</summary>
    public const float ImageSpan = 1.6f;

    /// <summary>Image height of the hip centre.</summary>
    public const float HipImageY = 0.8f;

    private const float Visible = 0.99f;

    // Each leg's side (+1 the user's left) and its first point: hip, then knee, ankle, heel and foot tip two apart.
    private static readonly (float Side, int First)[] Legs = [(1f, 23), (-1f, 24)];

    /// <summary>Writes the figure in <paramref name="pose"/> into <paramref name="frame"/>, both hands present.</summary>
    public static void Write(in FigurePose pose, LandmarkFrame frame)
    {
        var body = frame.Landmarks.AsSpan();
        body.Clear();
        // A turn about up by -angle takes the user's left (+x) towards the camera (+z).
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -pose.ShoulderTurn * MathF.PI / 180f);
        Vector3 Upper(Vector3 p) => Vector3.Transform(p, turn);

        var leftShoulder = Upper(new(0.19f, 0.5f, 0));
        var rightShoulder = Upper(new(-0.19f, 0.5f, 0));
        Point(body, 0, Upper(new(0, 0.70f, 0.10f)));
        Point(body, 1, Upper(new(0.02f, 0.73f, 0.09f)));
        Point(body, 2, Upper(new(0.035f, 0.73f, 0.085f)));
        Point(body, 3, Upper(new(0.05f, 0.73f, 0.08f)));
        Point(body, 4, Upper(new(-0.02f, 0.73f, 0.09f)));
        Point(body, 5, Upper(new(-0.035f, 0.73f, 0.085f)));
        Point(body, 6, Upper(new(-0.05f, 0.73f, 0.08f)));
        Point(body, 7, Upper(new(0.075f, 0.71f, 0)));
        Point(body, 8, Upper(new(-0.075f, 0.71f, 0)));
        Point(body, 9, Upper(new(0.025f, 0.66f, 0.09f)));
        Point(body, 10, Upper(new(-0.025f, 0.66f, 0.09f)));
        Point(body, 11, leftShoulder);
        Point(body, 12, rightShoulder);
        Arm(body, frame.RightHand, leftShoulder, pose.Left, left: true);
        Arm(body, frame.LeftHand, rightShoulder, pose.Right, left: false);
        foreach (var (side, first) in Legs)
        {
            Point(body, first, new(side * 0.1f, 0, 0));
            Point(body, first + 2, new(side * 0.1f, -0.42f, 0.02f));
            Point(body, first + 4, new(side * 0.1f, -0.84f, 0));
            Point(body, first + 6, new(side * 0.1f, -0.87f, -0.05f));
            Point(body, first + 8, new(side * 0.11f, -0.88f, 0.14f));
        }
        frame.HasHand[0] = 1;
        frame.HasHand[1] = 1;
    }

    // Elbow, wrist and the three hand points of the body numbering, and the 21 points of that hand.
    private static void Arm(Span<float> body, float[] hand, Vector3 shoulder, in ArmPose arm, bool left)
    {
        var elbow = shoulder + ArmPose.UpperLength * arm.Upper;
        var wrist = elbow + ArmPose.ForeLength * arm.Fore;
        int offset = left ? 0 : 1;
        Point(body, 13 + offset, elbow);
        Point(body, 15 + offset, wrist);
        Span<Vector3> points = stackalloc Vector3[HandModel.PointCount];
        HandModel.Points(points, wrist, arm.Fore, arm.Palm, left, arm.Curl);
        Point(body, 17 + offset, points[HandModel.LittleTip]);
        Point(body, 19 + offset, points[HandModel.IndexTip]);
        Point(body, 21 + offset, points[HandModel.ThumbTip]);
        for (int i = 0; i < HandModel.PointCount; i++)
        {
            var (x, y) = Image(points[i]);
            hand[3 * i] = x;
            hand[3 * i + 1] = y;
            hand[3 * i + 2] = -(points[i].Z - wrist.Z) / ImageSpan;
        }
    }

    private static void Point(Span<float> body, int index, Vector3 user)
    {
        var (x, y) = Image(user);
        body[4 * index] = x;
        body[4 * index + 1] = y;
        body[4 * index + 2] = -user.Z / ImageSpan;
        body[4 * index + 3] = Visible;
    }

    private static (float X, float Y) Image(Vector3 user) => (0.5f + user.X / ImageSpan, HipImageY - user.Y / ImageSpan);
}
