namespace KavoAvatar;

/// <summary>Receives the host's messages on the main thread, in the order the host's calls were queued.</summary>
/// <remarks>
/// Register with <see cref="NativeBridge.addListener"/>. Every operation runs on the engine's main thread while
/// the bridge holds its listener-set lock; an exception ends the delivery of that one message.
/// </remarks>
public interface INativeMsgListener
{
    /// <summary>A role enters; <paramref name="keys"/> and <paramref name="values"/> are the host's 52-entry arrays or none.</summary>
    void onRoleEnter(RoleID roleID, int displayID, string? modelPath, int width, int height, bool exportTexture, string?[]? keys, string?[]? values);

    /// <summary>A role's camera output changes size.</summary>
    void onRoleCameraSizeChanged(RoleID roleID, int displayID, int width, int height);

    /// <summary>A landmark frame: <paramref name="landmarkInfo"/> points to a <see cref="LandmarkInfo"/> valid only during this call.</summary>
    void onLandmarkInfo(RoleID roleID, int type, nint landmarkInfo);

    /// <summary>An expression frame: 52 coefficients (or none) and three head angles in degrees.</summary>
    void onExpression(RoleID roleID, float[]? values, float angleX, float angleY, float angleZ);

    /// <summary>A package directory to apply.</summary>
    void setPackage(RoleID roleID, string? path);

    /// <summary>A role leaves.</summary>
    void onRoleExit(RoleID roleID, int displayID);

    /// <summary>A property changes; pending changes of one key and role arrive once, with the last value.</summary>
    void onPropertyChange(RoleID roleID, string? key, string? value);

    /// <summary>A role pauses.</summary>
    void onPause(RoleID roleID);

    /// <summary>A role resumes.</summary>
    void onResume(RoleID roleID);

    /// <summary>A command for a role.</summary>
    void onInvokeCommand(RoleID roleId, string? cmd, string? param);

    /// <summary>The host switches the room type (0 "Room", 1 "FBRoom").</summary>
    void onSwitchRoom(int eRoomType);

    /// <summary>A face-expression record; each listener receives its own copy.</summary>
    void onFaceExpression(RoleID roleID, KavoFaceExpression expression);
}
