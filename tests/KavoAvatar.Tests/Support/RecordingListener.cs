/*
 * Turns each listener callback into one text entry through the private Add, so Messages holds the
 * order of arrival across the different operations. Handlers whose arguments tests inspect store
 * the typed payload first and call Add second, so both records exist by the time After runs. The
 * lists are plain and take no lock, and deliveries on a thread other than the constructing one are
 * counted, not rejected.
 */
using Kavo.Engine;

namespace KavoAvatar.Tests.Support;

/// <summary>An <see cref="INativeMsgListener"/> that records every message as text, with the typed payloads tests inspect.</summary>
public sealed class RecordingListener(string name = "L") : INativeMsgListener
{
    /// <summary>
    /// The thread that constructs the listener counts as the main one, so create it on the thread
    /// that is expected to deliver messages.
    /// </summary>
    private readonly int _mainThread = Environment.CurrentManagedThreadId;

    /// <summary>Every message in arrival order, as "name.operation(arguments)".</summary>
    public List<string> Messages { get; } = new();

    public List<(RoleID RoleId, float[]? Values, float X, float Y, float Z)> Expressions { get; } = new();

    public List<(RoleID RoleId, KavoFaceExpression Record)> Faces { get; } = new();

    public List<(RoleID RoleId, int Type, LandmarkInfo Record)> Landmarks { get; } = new();

    public List<(RoleID RoleId, string? Cmd, string? Param)> Commands { get; } = new();

    public List<(RoleID RoleId, string? Key, string? Value)> Properties { get; } = new();

    public List<(RoleID RoleId, string?[]? Keys, string?[]? Values)> RoleEnters { get; } = new();

    /// <summary>Messages that arrived off the main thread.</summary>
    public int OffMainThread { get; private set; }

    /// <summary>Called after a message was recorded; may throw to fail the delivery.</summary>
    public Action<string>? After { get; set; }

    public void onRoleEnter(RoleID roleID, int displayID, string? modelPath, int width, int height, bool exportTexture, string?[]? keys, string?[]? values)
    {
        // The text entry leaves out keys and values; only this list shows them, including whether
        // an array was null.
        RoleEnters.Add((roleID, keys, values));
        Add($"onRoleEnter({roleID}, {displayID}, {modelPath ?? "null"}, {width}, {height}, {exportTexture})");
    }

    public void onRoleCameraSizeChanged(RoleID roleID, int displayID, int width, int height) =>
        Add($"onRoleCameraSizeChanged({roleID}, {displayID}, {width}, {height})");

    public unsafe void onLandmarkInfo(RoleID roleID, int type, nint landmarkInfo)
    {
        // Copies the struct out during the call, so the record does not depend on the pointer's
        // memory afterwards. The pointer must address a readable LandmarkInfo, as it is
        // dereferenced without a check.
        Landmarks.Add((roleID, type, *(LandmarkInfo*)landmarkInfo));
        Add($"onLandmarkInfo({roleID}, {type})");
    }

    public void onExpression(RoleID roleID, float[]? values, float angleX, float angleY, float angleZ)
    {
        // Keeps the array reference itself, so a later write to that array would show in the
        // record.
        Expressions.Add((roleID, values, angleX, angleY, angleZ));
        Add($"onExpression({roleID})");
    }

    public void setPackage(RoleID roleID, string? path) => Add($"setPackage({roleID}, {path ?? "null"})");

    public void onRoleExit(RoleID roleID, int displayID) => Add($"onRoleExit({roleID}, {displayID})");

    public void onPropertyChange(RoleID roleID, string? key, string? value)
    {
        Properties.Add((roleID, key, value));
        // A null and the string "null" read the same in the text; Properties tells them apart.
        Add($"onPropertyChange({roleID}, {key ?? "null"}, {value ?? "null"})");
    }

    public void onPause(RoleID roleID) => Add($"onPause({roleID})");

    public void onResume(RoleID roleID) => Add($"onResume({roleID})");

    public void onInvokeCommand(RoleID roleId, string? cmd, string? param)
    {
        Commands.Add((roleId, cmd, param));
        Add($"onInvokeCommand({roleId}, {cmd ?? "null"}, {param ?? "null"})");
    }

    public void onSwitchRoom(int eRoomType) => Add($"onSwitchRoom({eRoomType})");

    public void onFaceExpression(RoleID roleID, KavoFaceExpression expression)
    {
        Faces.Add((roleID, expression));
        Add($"onFaceExpression({roleID})");
    }

    private void Add(string message)
    {
        if (Environment.CurrentManagedThreadId != _mainThread) OffMainThread++;
        var entry = name + "." + message;
        Messages.Add(entry);
        // Runs last, so an exception from it leaves the entry recorded and passes through the
        // handler to whoever delivered the message. With the default name, onSwitchRoom(2) hands
        // it "L.onSwitchRoom(2)".
        After?.Invoke(entry);
    }
}
