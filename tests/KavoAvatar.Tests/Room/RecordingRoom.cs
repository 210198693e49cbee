/*
 * Stands in for a real room by overriding the room callbacks so that each appends one line of text
 * to a shared list. No override calls its base method, so no role is built and tests can compare
 * the list with the exact sequence of calls.
 */
namespace KavoAvatar.Tests.Room;

/// <summary>A room that records the messages it receives, for room-manager tests.</summary>
public sealed class RecordingRoom : BaseRoom
{
    public List<string> Messages { get; } = new();

    public override void onRoleEnter(RoleID roleID, int displayID, string? modelPath, int width, int height, bool exportTexture, string?[]? keys, string?[]? values) =>
        Messages.Add($"enter {roleID} {modelPath}");

    /// <summary>
    /// The new width and height are left out of the text, so a comparison proves that the call
    /// arrived, not which size it carried.
    /// </summary>
    public override void onRoleCameraSizeChanged(RoleID roleID, int displayID, int width, int height) => Messages.Add($"size {roleID}");

    public override void onLandmarkInfo(RoleID roleID, int type, nint landmarkInfo) => Messages.Add($"landmark {roleID}");

    public override void onExpression(RoleID roleID, float[]? values, float angleX, float angleY, float angleZ) => Messages.Add($"expression {roleID}");

    public override void setPackage(RoleID roleID, string? path) => Messages.Add($"package {roleID} {path}");

    public override void onRoleExit(RoleID roleID, int displayID) => Messages.Add($"exit {roleID}");

    public override void onPropertyChange(RoleID roleID, string? key, string? value) => Messages.Add($"property {roleID} {key}={value}");

    public override void onPause(RoleID roleID) => Messages.Add($"pause {roleID}");

    public override void onResume(RoleID roleID) => Messages.Add($"resume {roleID}");

    /// <summary>
    /// The command's parameter is not recorded; a test that cares about it needs another witness.
    /// </summary>
    public override void onInvokeCommand(RoleID roleId, string? cmd, string? param) => Messages.Add($"command {roleId} {cmd}");

    public override void onFaceExpression(RoleID roleID, KavoFaceExpression expression) => Messages.Add($"face {roleID}");
}
