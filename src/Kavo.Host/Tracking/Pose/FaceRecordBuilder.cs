using Kavo.Host.Scenarios;
using KavoAvatar;

namespace Kavo.Host.Tracking.Pose;

/// <summary>Fills the face record of a face-only role from a frame's face mesh and expression scores.</summary>
/// <remarks>
/// Face points follow <see cref="FacePointMap"/>; coefficients are the frame's scores (all 0 when it has none); head
/// angles are fitted to the mesh (<see cref="FaceHeadAngles"/>). The arrays are reused: each build overwrites the
/// previous record's. One thread at a time.
/// </remarks>
internal sealed class FaceRecordBuilder
{
    private readonly float[] _expressions = new float[KavoFaceExpression.ExpressionCount];
    private readonly float[] _points = new float[2 * FacePointMap.RecordPoints];
    private long _seq;

    /// <summary>The record of a frame that has a face.</summary>
    public FaceRecord Build(PoseFrame frame)
    {
        if (!frame.HasFace) throw new ArgumentException("the frame has no face", nameof(frame));
        if (frame.HasBlendshapes) frame.Blendshapes.CopyTo(_expressions, 0);
        else Array.Clear(_expressions);
        FacePointMap.Fill(frame.Face, _points);
        var angles = FaceHeadAngles.Fit(frame.Face, frame.Width, frame.Height);
        return new FaceRecord(0, angles.X, angles.Y, angles.Z, _expressions, _points, (long)frame.Time, ++_seq);
    }
}
