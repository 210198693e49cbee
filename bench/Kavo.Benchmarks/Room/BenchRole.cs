using Kavo.Engine;
using KavoAvatar;

namespace Kavo.Benchmarks.Room;

/// <summary>A role whose camera looks back at the benchmark face from 1.5 in front of it, placed as every role camera is.</summary>
public sealed class BenchRole : BaseRoleComponent
{
    private RoleCreateSettings? _record;

    public override void init(RoleCreateSettings roleCreateInfo)
    {
        _record = roleCreateInfo;
        base.init(roleCreateInfo);
    }

    public override void createDefaultCamera()
    {
        // The face grid spans x from -0.78 to 0 and y from 0 to 0.78 (glTF x is mirrored on import).
        var node = new Node("RoleCamera", Node) { LocalPosition = new(-0.39f, 0.39f, 1.5f), LocalRotation = Quat.Euler(0f, 180f, 0f) };
        var camera = node.AddComponent<Camera>();
        camera.fieldOfView = 35f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.cullingMask = (1 << Node.Layer) | (1 << 5);
        captureCamera = camera;
        var settings = _record!.cameraSettings;
        CameraAdjustUtils.initPersonCenterCamera(node, camera, Node, settings.renderWidth, settings.renderHeight, _exportTexture);
    }
}
