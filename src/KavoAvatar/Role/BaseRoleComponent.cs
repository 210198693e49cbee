using Kavo.Engine;

namespace KavoAvatar;

/// <summary>The base of every role: an avatar component that knows its role ID, owns private mesh copies and a node
/// finder over its model, counts the frames its camera renders and applies packages.</summary>
/// <remarks>
/// The room sets <see cref="roleID"/>, calls <see cref="init(RoleCreateSettings)"/> once after the model is placed,
/// then <see cref="createDefaultCamera"/> when the role has no camera, and destroys the role's node at role exit
/// (the camera first). Every input restarts the idle timer (<see cref="roleChanged"/>). Main thread only.
/// </remarks>
public partial class BaseRoleComponent : KavoAvatarComponent, IGraphicLevelChangeListener
{
    public const string TAG = "BaseRoleComponent";

    /// <summary>The command that switches the idle camera switch-off on ("true") or off (anything else).</summary>
    public const string CMD_ENABLE_CAMERA_OPTIMIZE = "enableCameraOptimize";

    /// <summary>The role's camera; made by the role's camera hooks, destroyed by the room at role exit.</summary>
    public Camera? captureCamera;

    /// <summary>The host's role ID, set by the room before initialisation.</summary>
    public RoleID roleID;

    /// <summary>Asset path of the model.</summary>
    public string? modelPath;

    /// <summary>Whether the idle camera switch-off is active.</summary>
    public bool enableCameraOptimize;

    /// <summary>While set, the idle camera switch-off is suspended.</summary>
    public bool refreshCamera;

    /// <summary>The model's beard, switched on and off with the camera; looked up when first needed.</summary>
    public BeardController? beardController;

    protected NodeFinder? _nodeFinder;
    protected bool _exportTexture;

    private readonly List<Mesh> _initSharedMeshList = new();
    private Action? _onDestroyCallback;

    /// <summary>Whether rendered frames are exported to the host.</summary>
    public bool isExportTexture => _exportTexture;

    /// <summary>The host's role ID.</summary>
    public RoleID roleId => roleID;

    /// <summary>The node finder over the model; none before initialisation.</summary>
    public NodeFinder? NodeFinder => _nodeFinder;

    /// <summary>The private mesh copies made at initialisation.</summary>
    public IReadOnlyList<Mesh> SharedMeshCopies => _initSharedMeshList;

    /// <summary>Initialises the role from its creation record (once, after the model is placed and <see cref="roleID"/> is set).</summary>
    public virtual void init(RoleCreateSettings roleCreateInfo)
    {
        init(roleCreateInfo.modelPath);
        _exportTexture = roleCreateInfo.cameraSettings.exportTexture;
        KLog.d(TAG, "init success, exportTexture: " + (_exportTexture ? "True" : "False"));
        GraphicLevelManager.getInstance().registerLevelChangeListener(this);
    }

    /// <summary>Initialises the role over its model: frame counting, idle timer, mesh copies, node finder, graphics level.</summary>
    public virtual void init(string? modelPath)
    {
        AttachFrameCounting();
        _lastExpressionTime = Now;
        copySharedMesh();
        this.modelPath = modelPath;
        _nodeFinder = new NodeFinder(Node);
        GraphicLevelManager.getInstance().registerLevelChangeListener(this);
        KLog.d(TAG, "init success");
    }

    /// <summary>Gives every skinned mesh of the model a private copy, so this role's edits stay in its own meshes.</summary>
    public void copySharedMesh()
    {
        foreach (var renderer in Node.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: false))
        {
            if (renderer.SharedMesh is not { IsAlive: true } shared) continue;
            var copy = shared.Copy();
            renderer.SharedMesh = copy;
            _initSharedMeshList.Add(copy);
        }
    }

    /// <summary>Stores an action run first when the role is destroyed.</summary>
    public void SetOnDestroy(Action callback) => _onDestroyCallback = callback;

    public override void SetExpressions(float[] values)
    {
        base.SetExpressions(values);
        roleChanged();
    }

    public override void SetExpressions(float[] values, float angleX, float angleY, float angleZ)
    {
        base.SetExpressions(values, angleX, angleY, angleZ);
        roleChanged();
    }

    public override void SetProperty(string key, string value)
    {
        base.SetProperty(key, value);
        roleChanged();
    }

    /// <summary>The graphics level changed: the role renders again.</summary>
    public virtual void onChange(GraphicLevel level) => roleChanged();

    /// <summary>A landmark frame of type 100; the block is valid only during the call. The base ignores it.</summary>
    public virtual void SetPoseInfo(RoleID roleId, int type, nint landmarkInfo)
    {
    }

    /// <summary>The host paused the role; the room deactivates its camera and model around this call.</summary>
    public virtual void onPause()
    {
    }

    /// <summary>The host resumed the role.</summary>
    public virtual void onResume()
    {
    }

    /// <summary>A face-expression record. The base ignores it.</summary>
    public virtual void SetFaceExpressions(KavoFaceExpression faceExpression)
    {
    }

    /// <summary>Builds the role's camera when it has none; the base builds none.</summary>
    public virtual void createDefaultCamera()
    {
    }

    /// <summary>A host command for the role: logs it and handles "enableCameraOptimize"; subclasses add theirs.</summary>
    public virtual void onCustomCommand(string? cmd, string? param)
    {
        KLog.d(TAG, "onCustomCommand cmd: " + HostText.Cut(cmd) + ", param: " + HostText.Cut(param));
        if (cmd != CMD_ENABLE_CAMERA_OPTIMIZE) return;
        if (param == "true")
        {
            enableCameraOptimize = true;
            return;
        }
        enableCameraOptimize = false;
        resetCamera();
    }

    /// <summary>Tears the role's hooks down: the destroy callback, the mesh copies, frame counting, the graphics level.</summary>
    protected override void OnDestroy()
    {
        _onDestroyCallback?.Invoke();
        foreach (var mesh in _initSharedMeshList)
        {
            mesh.ClearBlendShapes();
            mesh.Clear();
            // The copies belong to nobody else; left alive they would hold their GPU buffers for good.
            DestroyImmediate(mesh);
        }
        _initSharedMeshList.Clear();
        DetachFrameCounting();
        GraphicLevelManager.getInstance().unregisterLevelChangeListener(this);
    }
}
