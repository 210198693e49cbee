using Kavo.Engine;

namespace KavoAvatar;

/// <summary>The component of a room template that owns the roles of one room type: it creates them at role enter,
/// routes every host message to the role it names, exports their frames and destroys them at role exit.</summary>
/// <remarks>
/// The room manager keeps exactly one room active; role enters go to it, every other message to a role goes to the
/// room that holds the role, active or not. Roles live in the table from the end of their creation until their role
/// exit; messages for other role IDs are ignored or logged. Main thread only (the dispatcher's drain, the pipeline's camera events, the life cycle).
/// </remarks>
public partial class BaseRoom : ATRoomBehaviour, INativeMsgListener
{
    public const string TAG = "BaseRoom";

    /// <summary>Guards role registration, removal, expression delivery and frame export; shared by all rooms.</summary>
    protected static readonly Lock s_roleCompsLock = new();

    /// <summary>Guards landmark delivery; shared by all rooms, never held together with <see cref="s_roleCompsLock"/>.</summary>
    protected static readonly Lock s_rolePoseLock = new();

    protected readonly Dictionary<RoleID, BaseRoleComponent> _currentRoleComps = new();

    /// <summary>The registered roles of this room: the role table itself.</summary>
    public IReadOnlyDictionary<RoleID, BaseRoleComponent> getCurrentRoles() => _currentRoleComps;

    protected override void Awake() => KLog.d(TAG, "Base room awake");

    /// <summary>The start-up step, when the room first becomes active: the device profile on Android.</summary>
    protected override void Start()
    {
        KLog.d(TAG, "Base room start");
        KLog.d(TAG, "Kavo lumo code version:" + VersionName.LumoCodeVersion);
        if (Application.Platform == RuntimePlatform.Android) NativeBridge.getInstance().UpdateConfigEnvironment();
    }

    /// <summary>The room becomes active: its frames are exported from now on, and it follows the mirror setting.</summary>
    protected override void OnEnable()
    {
        subscribeFrameExport();
        startFollowingMirrorSetting();
    }

    protected override void OnDisable() => stopFollowingMirrorSetting();

    protected override void OnDestroy()
    {
        KLog.d(TAG, "Base room OnDestroy");
        stopUdpClient();
        unsubscribeFrameExport();
    }

    /// <summary>Restarts every role's idle timer, so that all roles render again around a change of the set of roles.</summary>
    public void notifyAllRoleChanged()
    {
        foreach (var comp in _currentRoleComps.Values)
            if (comp.IsAlive) comp.roleChanged();
    }

    /// <summary>The first role component in <paramref name="roleObject"/> or below it, or none.</summary>
    public virtual BaseRoleComponent? getRoleComponent(Node roleObject, RoleCreateSettings record) =>
        roleObject.GetComponentInChildren<BaseRoleComponent>();

    /// <summary>The role's camera, built by the role's <see cref="BaseRoleComponent.createDefaultCamera"/> when it has none yet.</summary>
    public virtual Camera? getAndInitCameraStage(BaseRoleComponent comp, RoleCreateSettings record)
    {
        if (comp.captureCamera is null) comp.createDefaultCamera();
        return comp.captureCamera;
    }

    /// <summary>The live role registered under <paramref name="roleID"/>, or none.</summary>
    protected BaseRoleComponent? findRole(RoleID roleID) =>
        _currentRoleComps.TryGetValue(roleID, out var comp) && comp.IsAlive ? comp : null;
}
