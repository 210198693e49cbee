using System.Numerics;
using Kavo.Host.Faces;
using Kavo.Host.Scenarios;

namespace Kavo.Host.Tracking.Pose;

/// <summary>Fills the face record of a face-only role from a frame's face mesh and expression scores.</summary>
/// <remarks>
/// Face points follow <see cref="FacePointMap"/>, fitted into the role's frame; coefficients are the frame's scores (all 0 when it has none); head
/// angles are fitted to the mesh (<see cref="FaceHeadAngles"/>). The record shares this instance's arrays and holds
/// until the next build. One thread at a time.
/// </remarks>
internal sealed class FaceMeshRecords
{
    private static readonly float[] s_noScores = new float[PoseFrame.Coefficients];

    private readonly FaceRecordBuilder _builder = new();
    private readonly Vector2[] _places = new Vector2[FacePointMap.MeshPoints.Count];

    /// <summary>The record of a frame that has a face, for a role whose frame has the shape <paramref name="frameAspect"/>
    /// (width over height); none takes the picture's own shape.</summary>
    public FaceRecord Build(PoseFrame frame, float? frameAspect = null)
    {
        if (!frame.HasFace) throw new ArgumentException("the frame has no face", nameof(frame));
        float pictureAspect = (float)frame.Width / frame.Height;
        FacePointMap.Fill(frame.Face, pictureAspect, frameAspect ?? pictureAspect, _places);
        var angles = FaceHeadAngles.Fit(frame.Face, frame.Width, frame.Height);
        return _builder.Build(_places, angles, frame.HasBlendshapes ? frame.Blendshapes : s_noScores, (long)frame.Time);
    }
}
