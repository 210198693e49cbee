using System.Numerics;
using Kavo.Engine;

namespace KavoAvatar;

// From face points to camera rays, and the triangulation of one pair of placed vertices against two rays.
public sealed partial class ReziViridiComputer
{
    /// <summary>Distance from the camera of the near point of a face point's ray.</summary>
    public const float NEAR_DISTANCE = 0.2f;

    /// <summary>Distance from the camera of the far point of a face point's ray.</summary>
    public const float FAR_DISTANCE = 100f;

    /// <summary>The avatar is shown this many times nearer than the face it follows.</summary>
    public const float NEARER_FACTOR = 1.2f;

    /// <summary>How much lower than its ray the avatar is placed.</summary>
    public const float DROP = 0.02f;

    /// <summary>Face point <paramref name="index"/> in viewport coordinates: mirrored horizontally, with y upwards.</summary>
    public static Vector2 getScreenPoint(in KavoFaceExpression expression, int index) =>
        new(1f - expression.landmarks[2 * index], 1f - expression.landmarks[2 * index + 1]);

    /// <summary>The world point on the camera's ray through viewport point <paramref name="point"/>, 0.2 from the camera.</summary>
    public Vector3 getNearPosition(Vector2 point) => pointOnRay(point, NEAR_DISTANCE);

    /// <summary>The world point on the camera's ray through viewport point <paramref name="point"/>, 100 from the camera.</summary>
    public Vector3 getFarPosition(Vector2 point) => pointOnRay(point, FAR_DISTANCE);

    /// <remarks>Viewport points name the picture the host shows, upright. A camera that exports renders turned by half a
    /// turn, which the host turns back, so its own viewport is the upright one turned.</remarks>
    private Vector3 pointOnRay(Vector2 point, float distance)
    {
        if (mCamera is not { IsAlive: true } camera) return new Vector3(float.NaN);
        if (CameraAdjustUtils.IsTurnedForExport(camera.Node)) point = Vector2.One - point;
        return camera.ViewportToWorldPoint(new Vector3(point, distance));
    }

    private Vector3 rayDirection(Vector2 point)
    {
        var along = getFarPosition(point) - getNearPosition(point);
        float length = along.Length();
        return length < 0.00001f ? Vector3.Zero : along / length;
    }

    // The law of sines in the triangle of the camera and the avatar's two points put on their rays; the avatar's own
    // segment between the points gives the side opposite the angle between the rays.
    private static Vector3 triangulate(Vector3 ra, Vector3 a3d, Vector3 rb, Vector3 b3d, Vector3 cameraPosition, Vector3 rootPosition)
    {
        var segment = b3d - a3d;
        float alpha = Vec3.Angle(-segment, ra) * Mathf.Deg2Rad;
        float beta = Vec3.Angle(ra, rb) * Mathf.Deg2Rad;
        float length = segment.Length();
        float distance = length * MathF.Cos(alpha) + length * MathF.Sin(alpha) / MathF.Tan(beta);
        var position = ra * distance / NEARER_FACTOR + (cameraPosition - a3d) + rootPosition;
        position.Y -= DROP;
        return position;
    }
}
