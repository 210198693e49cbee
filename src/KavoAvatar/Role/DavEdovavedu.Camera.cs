using Kavo.Engine;

namespace KavoAvatar;

// The role's camera: built from the camera template of the view state, placed on the face, re-placed by size code.
public partial class DavEdovavedu
{
    public const string HUMAN_WHOLF_CAMERA_PATH = "framework/basic/prefabs/HumanCamera";
    public const string HUMAN_HALF_CAMERA_PATH = "framework/basic/prefabs/HumanHalfCamera";
    public const string HUMAN_HEAD_CAMERA_PATH = "framework/basic/prefabs/HumanHeadCamera";

    /// <summary>The layer every role camera sees besides its role's own.</summary>
    public const int SHARED_LAYER = 5;

    /// <summary>The current framing; stored with the model asset.</summary>
    public ViewState curViewState = ViewState.Head;

    /// <summary>The camera template of each view state.</summary>
    protected readonly Dictionary<ViewState, string> cameraMap = new()
    {
        [ViewState.Whole] = HUMAN_WHOLF_CAMERA_PATH,
        [ViewState.Half] = HUMAN_HALF_CAMERA_PATH,
        [ViewState.Head] = HUMAN_HEAD_CAMERA_PATH,
        [ViewState.None] = HUMAN_HALF_CAMERA_PATH,
    };

    /// <summary>Builds the camera of the current view state when the role has none.</summary>
    public override void createDefaultCamera()
    {
        base.createDefaultCamera();
        if (captureCamera is null) createCamera(cameraMap[curViewState]);
    }

    /// <summary>Builds the role's camera from the template at <paramref name="cameraPath"/> in the built-in resource folder,
    /// replacing the camera the role had (its render texture passes to the new one).</summary>
    /// <exception cref="InvalidOperationException">There is no such template, or it has no camera.</exception>
    public virtual void createCamera(string cameraPath)
    {
        var template = Resources.Load<Node>(cameraPath) ?? throw new InvalidOperationException("no camera template at \"" + cameraPath + "\"");
        var cameraNode = EngineObject.Instantiate(template);
        var camera = cameraNode.GetComponent<Camera>();
        if (camera is null)
        {
            EngineObject.DestroyImmediate(cameraNode);
            throw new InvalidOperationException("the camera template \"" + cameraPath + "\" has no camera");
        }
        RenderTexture? texture = null;
        if (captureCamera is { IsAlive: true } old)
        {
            texture = old.targetTexture;
            EngineObject.DestroyImmediate(old.Node);
        }
        captureCamera = camera;
        camera.targetTexture = texture;
        camera.cullingMask = (1 << Node.Layer) | (1 << SHARED_LAYER);
        var settings = record?.cameraSettings;
        if (settings is { displayID: >= 0 } && settings.displayID < Displays.Count)
        {
            camera.targetDisplay = settings.displayID;
            KLog.d(TAG, "set display:" + settings.displayID);
        }
        // The template places the camera relative to an avatar standing at the origin.
        cameraNode.SetParent(Node, keepWorld: false);
        cameraNode.GetComponent<CameraHandler>()?.Init(Node);
        CameraAdjustUtils.initPersonCenterCamera(cameraNode, camera, Node, settings?.renderWidth ?? 0, settings?.renderHeight ?? 0, _exportTexture);
        // A model from another tool has its face where it has it: the template's framing is moved onto it.
        GetComponent<HeadBoneFraming>()?.frame(cameraNode, camera, curViewState);
    }

    /// <summary>Places the camera for a size code (60 the head framing, 20 closer and lower).</summary>
    public virtual void setAvatarSize(int avatarSize)
    {
        if (captureCamera is not { IsAlive: true } camera) return;
        var framing = GetComponent<HeadBoneFraming>();
        framing?.unframe(camera.Node, camera, curViewState);
        CameraAdjustUtils.updateCameraPosition(camera.Node, camera, avatarSize);
        framing?.frame(camera.Node, camera, curViewState);
    }
}
