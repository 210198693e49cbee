/*
 * Holds each host call of a scenario as an immutable record, so that it can be parsed first and
 * made later. ScenarioParser fills in the arguments, and Invoke hands them to the matching
 * IHostCallbacks method on whichever thread calls it. No record keeps the host, so the same call
 * can be made on any implementation. A new kind of call needs a record here as well as an entry in
 * the parser's member table and an arm in its ReadCall.
 */
namespace Kavo.Host.Scenarios;

/// <summary>One host call of a scenario, with its arguments in managed form.</summary>
internal abstract record ScenarioCall
{
    /// <summary>Makes the call; answers the text to log for calls that return one (the property query).</summary>
    public abstract string? Invoke(IHostCallbacks host);
}

internal sealed record SwitchRoomCall(int RoomType) : ScenarioCall
{
    public override string? Invoke(IHostCallbacks host) { host.SwitchRoom(RoomType); return null; }
}

/// <summary>
/// Keys and Values may be null as a whole or hold null entries. The parser gives both the same
/// length, filled up with nulls, but does not pair them up.
/// </summary>
internal sealed record RoleEnterCall(long RoleId, int DisplayId, string? ModelPath, int Width, int Height, bool ExportTexture, string?[]? Keys, string?[]? Values) : ScenarioCall
{
    public override string? Invoke(IHostCallbacks host) { host.RoleEnter(RoleId, DisplayId, ModelPath, Width, Height, ExportTexture, Keys, Values); return null; }
}

/// <summary>
/// Values stays null when the scenario omits it or says null, whereas the parser turns missing
/// landmark and face arrays into zeros.
/// </summary>
internal sealed record ExpressionCall(long RoleId, float[]? Values, float AngleX, float AngleY, float AngleZ) : ScenarioCall
{
    public override string? Invoke(IHostCallbacks host) { host.Expression(RoleId, Values, AngleX, AngleY, AngleZ); return null; }
}

internal sealed record PropertyCall(long RoleId, string? Key, string? Value) : ScenarioCall
{
    public override string? Invoke(IHostCallbacks host) { host.PropertyChange(RoleId, Key, Value); return null; }
}

internal sealed record RoleExitCall(long RoleId, int DisplayId) : ScenarioCall
{
    public override string? Invoke(IHostCallbacks host) { host.RoleExit(RoleId, DisplayId); return null; }
}

internal sealed record PauseCall(long RoleId) : ScenarioCall
{
    public override string? Invoke(IHostCallbacks host) { host.Pause(RoleId); return null; }
}

internal sealed record ResumeCall(long RoleId) : ScenarioCall
{
    public override string? Invoke(IHostCallbacks host) { host.Resume(RoleId); return null; }
}

internal sealed record CameraSizeCall(long RoleId, int DisplayId, int Width, int Height) : ScenarioCall
{
    public override string? Invoke(IHostCallbacks host) { host.CameraSizeChanged(RoleId, DisplayId, Width, Height); return null; }
}

internal sealed record ConfigCall(string? Key, string? Value) : ScenarioCall
{
    public override string? Invoke(IHostCallbacks host) { host.ConfigChange(Key, Value); return null; }
}

internal sealed record GetPropertyCall(long RoleId, string? Key) : ScenarioCall
{
    /// <summary>
    /// The one call with an answer. The host may itself answer null, which then looks the same as a
    /// call that returns nothing.
    /// </summary>
    public override string? Invoke(IHostCallbacks host) => host.GetProperty(RoleId, Key);
}

internal sealed record ActivateDisplayCall(int DisplayId, int Width, int Height) : ScenarioCall
{
    public override string? Invoke(IHostCallbacks host) { host.ActivateDisplay(DisplayId, Width, Height); return null; }
}

internal sealed record PackageCall(long RoleId, string? Path) : ScenarioCall
{
    public override string? Invoke(IHostCallbacks host) { host.ApplyPackage(RoleId, Path); return null; }
}

internal sealed record CommandCall(long RoleId, string? Cmd, string? Param) : ScenarioCall
{
    public override string? Invoke(IHostCallbacks host) { host.InvokeCommand(RoleId, Cmd, Param); return null; }
}

/// <summary>
/// Invoke passes the Frame instance itself, so repeated calls share its arrays.
/// </summary>
internal sealed record LandmarkCall(long RoleId, int Type, LandmarkFrame Frame) : ScenarioCall
{
    public override string? Invoke(IHostCallbacks host) { host.Landmark(RoleId, Type, Frame); return null; }
}

internal sealed record FaceExpressionCall(long RoleId, FaceRecord Record) : ScenarioCall
{
    public override string? Invoke(IHostCallbacks host) { host.FaceExpression(RoleId, Record); return null; }
}
