using Kavo.Engine;

namespace KavoAvatar.Tests.Support;

/// <summary>A role for tests: records what reaches it and builds its camera the way a head role does, looking back
/// at the face from 1.4 in front of it and placed with <see cref="CameraAdjustUtils.initPersonCenterCamera"/>.</summary>
public sealed class TestRole : BaseRoleComponent
{
    public const string CameraNodeName = "RoleCamera";

    /// <summary>Background of the role's camera.</summary>
    public static readonly Color Background = new(0f, 0f, 1f, 1f);

    public RoleCreateSettings? Record { get; private set; }

    public List<string> Calls { get; } = new();

    public override void init(RoleCreateSettings roleCreateInfo)
    {
        Record = roleCreateInfo;
        base.init(roleCreateInfo);
    }

    public override void createDefaultCamera()
    {
        var settings = Record!.cameraSettings;
        var node = new Node(CameraNodeName, Node) { LocalPosition = new(0f, 1.64f, 1.4f), LocalRotation = Quat.Euler(0f, 180f, 0f) };
        var camera = node.AddComponent<Camera>();
        camera.fieldOfView = 30f;
        camera.nearClipPlane = 0.3f;
        camera.farClipPlane = 5f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Background;
        camera.cullingMask = (1 << Node.Layer) | (1 << 5);
        captureCamera = camera;
        CameraAdjustUtils.initPersonCenterCamera(node, camera, Node, settings.renderWidth, settings.renderHeight, _exportTexture);
    }

    public override void SetPoseInfo(RoleID roleId, int type, nint landmarkInfo) => Calls.Add($"pose {roleId} {type}");

    public override void onPause() => Calls.Add("pause");

    public override void onResume() => Calls.Add("resume");

    public override void SetFaceExpressions(KavoFaceExpression faceExpression) => Calls.Add($"face {faceExpression.seq}");
}
