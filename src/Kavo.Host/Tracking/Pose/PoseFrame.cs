namespace Kavo.Host.Tracking.Pose;

/// <summary>One decoded landmark frame of a camera tracker: body, hands, face mesh and expression scores, each present
/// or not, in normalised image coordinates (x right, y down, z a depth on the scale of x).</summary>
/// <remarks>A reusable buffer (fields, so the decoder can write them in place): decoding overwrites it, so one instance
/// serves every frame of a source.</remarks>
internal sealed class PoseFrame
{
    public const int PosePoints = 33;
    public const int PoseValues = PosePoints * 4;
    public const int HandPoints = 21;
    public const int HandValues = HandPoints * 3;
    public const int FacePoints = 468;
    public const int FaceValues = FacePoints * 3;
    public const int Coefficients = 52;

    /// <summary>Capture time in milliseconds.</summary>
    public double Time;

    /// <summary>When the frame reached this application (a <see cref="System.Diagnostics.Stopwatch"/> timestamp).</summary>
    public long Arrival;

    public int Width;

    public int Height;

    public bool HasPose;

    public bool HasLeftHand;

    public bool HasRightHand;

    public bool HasFace;

    public bool HasBlendshapes;

    /// <summary>33 body points of x, y, z, visibility.</summary>
    public readonly float[] Pose = new float[PoseValues];

    /// <summary>21 points of x, y, z of the subject's own left hand.</summary>
    public readonly float[] LeftHand = new float[HandValues];

    /// <summary>21 points of x, y, z of the subject's own right hand.</summary>
    public readonly float[] RightHand = new float[HandValues];

    /// <summary>468 face-mesh points of x, y, z.</summary>
    public readonly float[] Face = new float[FaceValues];

    /// <summary>The 52 expression coefficients in frame order; those the tracker did not name are 0.</summary>
    public readonly float[] Blendshapes = new float[Coefficients];

    public void CopyTo(PoseFrame other)
    {
        other.Time = Time;
        other.Arrival = Arrival;
        other.Width = Width;
        other.Height = Height;
        other.HasPose = HasPose;
        other.HasLeftHand = HasLeftHand;
        other.HasRightHand = HasRightHand;
        other.HasFace = HasFace;
        other.HasBlendshapes = HasBlendshapes;
        // Only what is present is worth copying: absent parts are never read.
        if (HasPose) Pose.CopyTo(other.Pose, 0);
        if (HasLeftHand) LeftHand.CopyTo(other.LeftHand, 0);
        if (HasRightHand) RightHand.CopyTo(other.RightHand, 0);
        if (HasFace) Face.CopyTo(other.Face, 0);
        if (HasBlendshapes) Blendshapes.CopyTo(other.Blendshapes, 0);
    }
}
