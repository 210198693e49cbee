/*
 * Stands between the host threads and the engine's callback table, taking the same calls the table
 * takes. Role entry, exit, size changes and face records are first noted in the shared registries,
 * which other parts of the application read; the remaining calls are only forwarded. Arguments and
 * return values pass through unchanged.
 */
using Kavo.Host.Faces;
using Kavo.Host.Scenarios;

namespace Kavo.Host.App;

/// <summary>Passes every host call on to the engine and lets the application see what the host sent.</summary>
/// <remarks>Called on host threads; the observers must be thread-safe.</remarks>
internal sealed class ObservedHostCallbacks(Func<IHostCallbacks> engine, RoleRegistry roles, FacePointRegistry faces, Action<long> forgetFrames) : IHostCallbacks
{
    /// <summary>
    /// Looked up anew on each call, because HostApplication builds this object before the first
    /// frame has started the bridge and the callback table exists.
    /// </summary>
    private IHostCallbacks Engine => engine();

    public void RoleEnter(long roleId, int displayId, string? modelPath, int width, int height, bool exportTexture, string?[]? keys, string?[]? values)
    {
        // The entry is registered before the engine hears of the role; keys and values go to the
        // engine only.
        roles.Enter(new RoleEntry(roleId, displayId, modelPath, width, height, exportTexture));
        Engine.RoleEnter(roleId, displayId, modelPath, width, height, exportTexture, keys, values);
    }

    public void Expression(long roleId, float[]? values, float angleX, float angleY, float angleZ) => Engine.Expression(roleId, values, angleX, angleY, angleZ);

    public void RoleExit(long roleId, int displayId)
    {
        roles.Exit(roleId);
        Engine.RoleExit(roleId, displayId);
        // Frames and face records are dropped after the engine call returns, so what was noted for
        // the role during that call goes too, and a later entry under the same id does not inherit
        // it.
        forgetFrames(roleId);
        faces.Forget(roleId);
    }

    public void PropertyChange(long roleId, string? key, string? value) => Engine.PropertyChange(roleId, key, value);
    public void Pause(long roleId) => Engine.Pause(roleId);
    public void Resume(long roleId) => Engine.Resume(roleId);
    public void CameraSizeChanged(long roleId, int displayId, int width, int height)
    {
        roles.Resize(roleId, width, height);
        Engine.CameraSizeChanged(roleId, displayId, width, height);
    }

    public void ConfigChange(string? key, string? value) => Engine.ConfigChange(key, value);
    public string? GetProperty(long roleId, string? key) => Engine.GetProperty(roleId, key);
    public void ActivateDisplay(int displayId, int width, int height) => Engine.ActivateDisplay(displayId, width, height);
    public void ApplyPackage(long roleId, string? path) => Engine.ApplyPackage(roleId, path);
    public void InvokeCommand(long roleId, string? cmd, string? param) => Engine.InvokeCommand(roleId, cmd, param);
    public void Landmark(long roleId, int type, LandmarkFrame frame) => Engine.Landmark(roleId, type, frame);
    public void SwitchRoom(int roomType) => Engine.SwitchRoom(roomType);
    public void FaceExpression(long roleId, FaceRecord record)
    {
        faces.Record(roleId, record);
        Engine.FaceExpression(roleId, record);
    }
}
