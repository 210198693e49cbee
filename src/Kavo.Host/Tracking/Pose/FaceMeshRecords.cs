using System.Numerics;
using Kavo.Host.Faces;
using Kavo.Host.Scenarios;

namespace Kavo.Host.Tracking.Pose;

/// <summary>Fills the face record of a face-only role from a frame's face mesh and expression scores.</summary>
/// <remarks>
/// Face points follow <see cref="FacePointMap"/>, fitted into the role's frame; the coefficients and head angles are
/// given (the frame's scores and the angles fitted to its mesh, calibrated). The record shares this instance's arrays
/// and holds until the next build. One thread at a time.
/// </remarks>
internal sealed class FaceMeshRecords
{
    private readonly FaceRecordBuilder _builder = new();
    private readonly Vector2[] _places = new Vector2[FacePointMap.MeshPoints.Count];

    /// <summary>The record of a frame that has a face, for a role whose frame has the shape <paramref name="frameAspect"/>
    /// (width over height); none takes the picture's own shape.</summary>
    public FaceRecord Build(PoseFrame frame, ReadOnlySpan<float> coefficients, Vector3 headAngles, float? frameAspect = null)
    {
        if (!frame.HasFace) throw new ArgumentException("the frame has no face", nameof(frame));
        float pictureAspect = (float)frame.Width / frame.Height;
        FacePointMap.Fill(frame.Face, pictureAspect, frameAspect ?? pictureAspect, _places);
        return _builder.Build(_places, headAngles, coefficients, (long)frame.Time);
    }
}
