using System.Globalization;
using Kavo.Engine;

namespace KavoAvatar;

/// <summary>The face-only role: a head laid over the user's face. Besides the head role's expression frames it takes the
/// host's face records, whose face points place the avatar (<see cref="ReziViridiComputer"/>); its default camera is the
/// face camera, which the size code zooms.</summary>
/// <remarks>
/// Head angles of a face record reach the head 20 % larger. The role has no idle expression. A record with face points
/// or angles that are not finite keeps the last placement (one warning per role); its coefficients still drive the face.
/// Main thread only.
/// </remarks>
public sealed partial class ReziViridiComponent : DavEdovavedu
{
    /// <summary>The default camera template, in the built-in resource folder.</summary>
    public const string EMOJI_HEAD_CAMERA_PATH = "framework/basic/prefabs/EmojiHeadCamera";

    /// <summary>The face-shape property the role sets at initialisation.</summary>
    public const string PROPERTY_FACIAL = "faceshape_facial";

    /// <summary>How much the head angles of a face record are exaggerated.</summary>
    public const float ANGLE_FACTOR = 1.2f;

    /// <summary>Stored with the model; the role does not use it.</summary>
    public ViewState changeViewState = ViewState.None;

    /// <summary>Camera height at size 0; stored with the model.</summary>
    public float mCameraPostionY;

    /// <summary>Camera focal length (millimetres) at size 0; stored with the model.</summary>
    public float mCameraForcalLength;

    private ReziViridiComputer? mReziViridiComputer;

    // The coefficients of the latest face record, handed to the expression entry without a new array per record.
    private readonly float[] _recordExpressions = new float[KavoFaceExpression.ExpressionCount];
    private bool _warnedNonFinite;
    private bool _placedOnce;

    /// <summary>The placement component of the model; none when the model has none.</summary>
    public ReziViridiComputer? reziViridiComputer => mReziViridiComputer;

    /// <summary>Sets the role up as the head role does, then frames the head, sets "faceshape_facial" and prepares the
    /// placement.</summary>
    /// <exception cref="InvalidOperationException">The face mesh does not fit the placement (the role is refused).</exception>
    public override void init(string? modelPath)
    {
        base.init(modelPath);
        curViewState = ViewState.Head;
        SetProperty(PROPERTY_FACIAL, "1.0");
        mReziViridiComputer = Node.GetComponentInChildren<ReziViridiComputer>();
        if (mReziViridiComputer is null) KLog.w(TAG, "role " + roleID + " has no ReziViridiComputer: face records will not place it");
        mReziViridiComputer?.prepare();
    }

    /// <summary>The face camera, not the camera of the view state.</summary>
    public override void createDefaultCamera()
    {
        if (captureCamera is null) createCamera(EMOJI_HEAD_CAMERA_PATH);
    }

    /// <summary>The role has no idle expression.</summary>
    public override void createDefaultExpression() => _defaultExpression = null;

    /// <summary>Nothing: the role has no idle expression.</summary>
    public override void playShleepExpre(float[] values, float angleX, float angleY, float angleZ)
    {
    }

    /// <summary>A face record: its coefficients and head angles (20 % larger) drive the face, its face points place it.</summary>
    public override void SetFaceExpressions(KavoFaceExpression faceExpression)
    {
        bool finite = AreFinite(faceExpression.angleX, faceExpression.angleY, faceExpression.angleZ) && hasFinitePoints(faceExpression);
        if (!finite && !_warnedNonFinite)
        {
            _warnedNonFinite = true;
            KLog.w(TAG, "face record of role " + roleID + " with face points or head angles that are not finite: the avatar keeps its last placement"
                + " (warned once per role)");
        }
        ((ReadOnlySpan<float>)faceExpression.expressions).CopyTo(_recordExpressions);
        SetExpressions(_recordExpressions, faceExpression.angleX * ANGLE_FACTOR, faceExpression.angleY * ANGLE_FACTOR, faceExpression.angleZ * ANGLE_FACTOR);
        if (!finite || mReziViridiComputer is not { } computer) return;
        computer.UpdateFacePosition(faceExpression);
        if (_placedOnce || computer.rootBone is not { } root) return;
        _placedOnce = true;
        KLog.d(TAG, "first face record of role " + roleID + ", the avatar's root bone at " + root.Position.ToString("F3", CultureInfo.InvariantCulture));
    }

    private static bool hasFinitePoints(in KavoFaceExpression expression)
    {
        foreach (int point in ReziViridiComputer.FacePointIndices)
            if (!float.IsFinite(expression.landmarks[2 * point]) || !float.IsFinite(expression.landmarks[2 * point + 1])) return false;
        return true;
    }
}
