using Kavo.Engine;

namespace KavoAvatar;

/// <summary>The component the system starts with: prepares the main thread, starts the host bridge and keeps one room active.</summary>
/// <remarks>
/// Created on a node of the start-up scene it sets the frame rate, creates the main-thread dispatcher on its
/// node and switches the crash report on; when it first becomes active it registers as the bridge's listener and
/// starts the bridge. Rooms are loaded from "framework/room/" + room name in the built-in resource folder on
/// first use and never unloaded. Role enters go to the current room, every other message to a role to the room that
/// holds the role (the current room when none does). Main thread only.
/// </remarks>
public class RoomManager : Behaviour, INativeMsgListener
{
    public const string TAG = "RoomManager";

    /// <summary>Frame rate until the host's device profile sets its own.</summary>
    public const int StartupFrameRate = 25;

    private const string RoomTemplateFolder = "framework/room/";

    private readonly Dictionary<string, BaseRoom> mCurRoomRecord = new();
    private string? mCurRoomName;

    public RoomManager()
    {
        KLog.d(TAG, "RoomManager construct");
    }

    /// <summary>Name of the current room, or none before the first switch.</summary>
    public string? CurrentRoomName => mCurRoomName;

    /// <summary>Every room loaded so far, by room name, in loading order.</summary>
    public IReadOnlyDictionary<string, BaseRoom> LoadedRooms => mCurRoomRecord;

    protected override void Awake()
    {
        Application.targetFrameRate = StartupFrameRate;
        MainThreadDispatcher.initIfNeed(Node);
        KLog.InitCrashReport();
    }

    protected override void Start()
    {
        var bridge = NativeBridge.getInstance();
        bridge.addListener(this);
        bridge.start();
        openMockInEditor();
    }

    /// <summary>A hook at the end of start-up for applications that play the host themselves; does nothing here.</summary>
    protected virtual void openMockInEditor()
    {
    }

    protected override void OnDestroy()
    {
        KLog.d(TAG, "OnDestroy");
        NativeBridge.getInstance().removeListener(this);
        KLog.UnInitCrashReport();
    }

    /// <summary>The current room, or none when no room has been switched to (or it was destroyed).</summary>
    public INativeMsgListener? getCurRoomNativeMsgListener()
    {
        if (string.IsNullOrEmpty(mCurRoomName) || mCurRoomRecord.Count == 0) return null;
        // A room destroyed behind the manager's back must not receive messages any more.
        return mCurRoomRecord.TryGetValue(mCurRoomName, out var room) && room.IsAlive ? room : null;
    }

    public void onSwitchRoom(int eRoomType)
    {
        KLog.i(TAG, "onSwitchRoom enter:" + eRoomType);
        string roomName;
        switch (eRoomType)
        {
            case 0:
                roomName = "Room";
                break;
            case 1:
                roomName = "FBRoom";
                break;
            default:
                KLog.i(TAG, "不支持房间类型");
                roomName = "";
                break;
        }
        if (!mCurRoomRecord.ContainsKey(roomName)) loadRoomGameObject(roomName);
        foreach (var (name, room) in mCurRoomRecord)
        {
            if (!room.IsAlive) continue;
            if (name != roomName)
            {
                room.Node.SetActive(false);
                room.Enabled = false;
                KLog.i(TAG, "房间已禁用:" + name);
            }
            else
            {
                KLog.i(TAG, "当前房间已激活:" + name);
                room.Enabled = true;
                room.Node.SetActive(true);
                mCurRoomName = name;
            }
        }
        KLog.d(TAG, "当前已经处于房间:" + roomName);
    }

    private void loadRoomGameObject(string roomName)
    {
        KLog.i(TAG, "loadRoomGameObject roomName:" + roomName);
        BaseRoom? room = null;
        Node? instance = null;
        try
        {
            string path = RoomTemplateFolder + roomName;
            var template = Resources.Load<Node>(path)
                ?? throw new FileNotFoundException($"no room template \"{path}\" in the built-in resource folder");
            instance = EngineObject.Instantiate(template);
            room = instance.GetComponentInChildren<BaseRoom>(includeInactive: true);
            KLog.i(TAG, "loadRoomGameObject roomNode" + instance.Name);
        }
        catch (Exception e)
        {
            KLog.e(TAG, "loadRoomGameObject fail please check resource path: " + e.Message + ", trace: " + e.StackTrace);
        }
        if (room is null)
        {
            // An instance without a room would stay in the scene for nothing (and light it).
            if (instance is { IsAlive: true }) EngineObject.DestroyImmediate(instance);
            KLog.i(TAG, "loadRoomGameObject doesn't find the room:" + roomName);
            return;
        }
        mCurRoomRecord[roomName] = room;
        mCurRoomName = roomName;
        KLog.i(TAG, "loadRoomGameObject success");
    }

    public void onRoleEnter(RoleID roleID, int displayID, string? modelPath, int width, int height, bool exportTexture, string?[]? keys, string?[]? values) =>
        getCurRoomNativeMsgListener()?.onRoleEnter(roleID, displayID, modelPath, width, height, exportTexture, keys, values);

    public void onRoleCameraSizeChanged(RoleID roleID, int displayID, int width, int height) =>
        roomOf(roleID)?.onRoleCameraSizeChanged(roleID, displayID, width, height);

    public void onLandmarkInfo(RoleID roleID, int type, nint landmarkInfo) => roomOf(roleID)?.onLandmarkInfo(roleID, type, landmarkInfo);

    public void onExpression(RoleID roleID, float[]? values, float angleX, float angleY, float angleZ) =>
        roomOf(roleID)?.onExpression(roleID, values, angleX, angleY, angleZ);

    public void setPackage(RoleID roleID, string? path) => roomOf(roleID)?.setPackage(roleID, path);

    public void onRoleExit(RoleID roleID, int displayID) => roomOf(roleID)?.onRoleExit(roleID, displayID);

    public void onPropertyChange(RoleID roleID, string? key, string? value) => roomOf(roleID)?.onPropertyChange(roleID, key, value);

    public void onPause(RoleID roleID) => roomOf(roleID)?.onPause(roleID);

    public void onResume(RoleID roleID) => roomOf(roleID)?.onResume(roleID);

    public void onInvokeCommand(RoleID roleId, string? cmd, string? param) => roomOf(roleId)?.onInvokeCommand(roleId, cmd, param);

    public void onFaceExpression(RoleID roleID, KavoFaceExpression expression) => roomOf(roleID)?.onFaceExpression(roleID, expression);

    /// <summary>Where a message to a role goes: the room that holds the role (the current one first), else the current room.</summary>
    /// <remarks>A role stays in its room when another room becomes current; its exit and everything else sent to it
    /// must still reach it there. Role enters always go to the current room.</remarks>
    private INativeMsgListener? roomOf(RoleID roleID)
    {
        var current = getCurRoomNativeMsgListener();
        if (current is BaseRoom currentRoom && currentRoom.getCurrentRoles().ContainsKey(roleID)) return current;
        foreach (var room in mCurRoomRecord.Values)
            if (room != current && room.IsAlive && room.getCurrentRoles().ContainsKey(roleID)) return room;
        return current;
    }
}
