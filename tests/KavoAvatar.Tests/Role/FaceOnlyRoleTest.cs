using System.Numerics;
using Kavo.Engine;
using KavoAvatar.Tests.Face;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Role;

/// <summary>A room with face-only roles of the sample face avatar (its built-in resources give the face camera).</summary>
public abstract class FaceOnlyRoleTest : HeadRoleTest
{
    protected FaceOnlyRoleTest(Func<IGraphicsDevice>? graphicsDevice = null) : base(graphicsDevice)
    {
    }

    /// <summary>The sample face avatar's model asset path.</summary>
    protected static string FaceModelPath => Path.Combine(SampleHead.Root, "avatars/face/kavo_face.bundle/Face.glb");

    protected ReziViridiComponent EnterFace(RoleID id, bool export = true, int width = 90, int height = 160)
    {
        Enter(id, FaceModelPath, export, width, height);
        return Face(id);
    }

    protected ReziViridiComponent Face(RoleID id) => (ReziViridiComponent)Room.getCurrentRoles()[id];

    /// <summary>A face record from a host thread, applied in the next frame.</summary>
    protected void FaceRecord(RoleID id, KavoFaceExpression record) => HostCalls(t => t.FaceExpression(id, record));

    /// <summary>A record with the nine placed face points at <paramref name="points"/> (in pair order) and the given angles.</summary>
    protected static KavoFaceExpression Record(ReadOnlySpan<Vector2> points, float angleX = 0, float angleY = 0, float angleZ = 0)
    {
        var record = new KavoFaceExpression { angleX = angleX, angleY = angleY, angleZ = angleZ };
        var indices = ReziViridiComputer.FacePointIndices;
        for (int k = 0; k < indices.Length; k++)
        {
            record.landmarks[2 * indices[k]] = points[k].X;
            record.landmarks[2 * indices[k] + 1] = points[k].Y;
        }
        return record;
    }

    /// <summary>The face points at which the role camera sees the avatar's placed vertices now: the inverse of the
    /// placement's mirrored, upright viewport.</summary>
    protected static Vector2[] SeenFacePoints(ReziViridiComponent role)
    {
        var computer = role.reziViridiComputer!;
        var camera = role.captureCamera!;
        bool turned = CameraAdjustUtils.IsTurnedForExport(camera.Node);
        var points = new Vector2[ReziViridiComputer.AvatarVertexIndices.Length];
        for (int k = 0; k < points.Length; k++)
        {
            var viewport = camera.WorldToViewportPoint(computer.countCurrentPoint(k));
            var upright = turned ? Vector2.One - new Vector2(viewport.X, viewport.Y) : new Vector2(viewport.X, viewport.Y);
            points[k] = Vector2.One - upright;
        }
        return points;
    }
}
