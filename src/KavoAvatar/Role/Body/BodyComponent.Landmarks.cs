using System.Numerics;
using System.Runtime.CompilerServices;

namespace KavoAvatar;

// Landmark records: the 16 body joints and the hand points of the latest record.
public partial class BodyComponent
{
    /// <summary>Number of body joints posing reads.</summary>
    public const int JOINT_COUNT = 16;

    /// <summary>Image units per normalised coordinate, and the share of depth kept.</summary>
    public const float LANDMARK_SCALE = 256f;
    public const float DEPTH_SCALE = 0.3f;

    // The body point each joint comes from, or two points whose mean it is (-1: a mean of two joints, see updatePoints).
    private static readonly (int A, int B)[] JointSources =
    [
        (23, 24), (23, 23), (25, 25), (27, 27), (24, 24), (26, 26), (28, 28), (-1, -1),
        (11, 12), (7, 8), (12, 12), (14, 14), (16, 16), (11, 11), (13, 13), (15, 15),
    ];

    /// <summary>The 16 body joints of the latest record, in image units with y up and depth flattened.</summary>
    protected readonly List<Vector3> currentBones = new(JOINT_COUNT);

    protected bool _hasLeftHand, _hasRightHand;

    private bool _warnedNonFinite;
    private bool _animationOffSent;

    /// <summary>The body joints of the latest record.</summary>
    public IReadOnlyList<Vector3> joints => currentBones;

    /// <summary>Whether the latest record reported a left and a right hand.</summary>
    public (bool Left, bool Right) handsReported => (_hasLeftHand, _hasRightHand);

    /// <summary>Landmark records taken so far (records ignored for bad values not counted).</summary>
    public int landmarkRecordCount { get; private set; }

    /// <summary>A landmark record from the host: posing takes the body from animation, the IK solver follows
    /// <see cref="useIK"/>, and the joints and reported hands are read from the record.</summary>
    /// <remarks>The record is read by value during the call. A null pointer, or a record with a value that is not a finite
    /// number among the body points read or a reported hand's points, is ignored with one warning per role: a NaN would stay in
    /// the bones' rotations for good.</remarks>
    public override unsafe void SetPoseInfo(RoleID roleId, int type, nint landmarkInfo)
    {
        if (landmarkInfo == 0)
        {
            KLog.w(TAG, "landmark record without data ignored, role id: " + roleID);
            return;
        }
        var record = Unsafe.Read<LandmarkInfo>((void*)landmarkInfo);
        if (!IsFinite(in record))
        {
            if (!_warnedNonFinite) KLog.w(TAG, "landmark record with values that are not finite numbers ignored, role id: " + roleID + " (further ones are ignored silently)");
            _warnedNonFinite = true;
            return;
        }
        if (!_updateBones) KLog.d(TAG, "landmark posing on, role id: " + roleID + ", IK: " + (_ik is null ? "none" : useIK ? "on" : "off"));
        _updateBones = true;
        switchAnimationOff();
        if (_ik is { IsAlive: true } ik) ik.Enabled = useIK;
        updatePoints(record.landmarks);
        _hasLeftHand = record.hasHand[0] > 0;
        if (_hasLeftHand) updateHandLandmark(true, record.leftHandLanmarks);
        _hasRightHand = record.hasHand[1] > 0;
        if (_hasRightHand) updateHandLandmark(false, record.rightHandLanmarks);
        landmarkRecordCount++;
    }

    /// <summary>Builds the 16 body joints from the body values (39 points of x, y, z, visibility): image units scaled to
    /// <see cref="LANDMARK_SCALE"/>, y turned upwards, depth kept at <see cref="DEPTH_SCALE"/>.</summary>
    /// <exception cref="ArgumentException">Fewer values than the 29 points read.</exception>
    public void updatePoints(ReadOnlySpan<float> mediapipeValues)
    {
        if (mediapipeValues.Length < 29 * 4) throw new ArgumentException("body landmarks need 29 points of 4 values, got " + mediapipeValues.Length + " values", nameof(mediapipeValues));
        currentBones.Clear();
        for (int j = 0; j < JOINT_COUNT; j++)
        {
            var (a, b) = JointSources[j];
            currentBones.Add(a < 0 ? default : (Joint(mediapipeValues, a) + Joint(mediapipeValues, b)) * 0.5f);
        }
        // Joint 7 lies halfway between the hip centre and the shoulder centre.
        currentBones[7] = (currentBones[0] + currentBones[8]) * 0.5f;
    }

    /// <summary>Switches body animation off through its property, once per hand-over: repeating it on every record would
    /// only repeat what is already so (and allocate per frame). Input either way for the idle timer.</summary>
    private void switchAnimationOff()
    {
        if (_animationOffSent)
        {
            roleChanged();
            return;
        }
        SetProperty(_cmdAnimationMap[CMD_ENABLE_ANIMATOR], "false");
        _animationOffSent = true;
    }

    /// <summary>Properties and packages may switch animation on again; the next record then switches it off again.</summary>
    public override void SetProperty(string key, string value)
    {
        _animationOffSent = false;
        base.SetProperty(key, value);
    }

    public override void SetPackage(string? packagePath)
    {
        _animationOffSent = false;
        base.SetPackage(packagePath);
    }

    private static Vector3 Joint(ReadOnlySpan<float> values, int point) =>
        new(LANDMARK_SCALE * values[4 * point], -LANDMARK_SCALE * values[4 * point + 1], -DEPTH_SCALE * LANDMARK_SCALE * values[4 * point + 2]);

    private static bool IsFinite(in LandmarkInfo record)
    {
        ReadOnlySpan<float> body = record.landmarks;
        foreach (var (a, b) in JointSources)
        {
            if (a < 0) continue;
            if (!AllFinite(body.Slice(4 * a, 3)) || !AllFinite(body.Slice(4 * b, 3))) return false;
        }
        if (record.hasHand[0] > 0 && !AllFinite(record.leftHandLanmarks)) return false;
        return record.hasHand[1] <= 0 || AllFinite(record.rightHandLanmarks);
    }

    private static bool AllFinite(ReadOnlySpan<float> values)
    {
        foreach (var value in values)
            if (!float.IsFinite(value)) return false;
        return true;
    }
}
