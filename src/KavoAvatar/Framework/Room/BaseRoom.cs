namespace KavoAvatar;

/// <summary>The component of a room template that owns the roles of one room type and routes host messages to them.</summary>
/// <remarks>
/// The room manager finds the first one in a loaded room template, keeps exactly one room active and forwards
/// every host message except the room switch to it. The routing to roles is supplied by the room kinds.
/// Main thread only.
/// </remarks>
public abstract class BaseRoom : ATRoomBehaviour, INativeMsgListener
{
    public abstract void onRoleEnter(RoleID roleID, int displayID, string? modelPath, int width, int height, bool exportTexture, string?[]? keys, string?[]? values);

    public abstract void onRoleCameraSizeChanged(RoleID roleID, int displayID, int width, int height);

    public abstract void onLandmarkInfo(RoleID roleID, int type, nint landmarkInfo);

    public abstract void onExpression(RoleID roleID, float[]? values, float angleX, float angleY, float angleZ);

    public abstract void setPackage(RoleID roleID, string? path);

    public abstract void onRoleExit(RoleID roleID, int displayID);

    public abstract void onPropertyChange(RoleID roleID, string? key, string? value);

    public abstract void onPause(RoleID roleID);

    public abstract void onResume(RoleID roleID);

    public abstract void onInvokeCommand(RoleID roleId, string? cmd, string? param);

    /// <summary>Rooms are switched by the room manager, never by a room.</summary>
    public void onSwitchRoom(int eRoomType)
    {
    }

    public abstract void onFaceExpression(RoleID roleID, KavoFaceExpression expression);
}
