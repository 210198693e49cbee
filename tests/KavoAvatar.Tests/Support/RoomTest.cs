using System.Numerics;
using Kavo.Engine;

namespace KavoAvatar.Tests.Support;

/// <summary>A plain room that hears the host directly (as the current room of the room manager does), a started
/// bridge, the in-process host with the crash report on, and role models in a temporary folder.</summary>
public abstract class RoomTest : AvatarTest
{
    protected static readonly Vector4 Red = new(1, 0, 0, 1);
    protected static readonly Vector4 Green = new(0, 1, 0, 1);

    protected RoomTest(Func<IGraphicsDevice>? graphicsDevice = null) : base(graphicsDevice: graphicsDevice)
    {
        Host = InProcessHost.Install();
        CreateDispatcher();
        KLog.InitCrashReport();
        NativeBridge.getInstance().start();
        Room = new Node("RoomRoot").AddComponent<BaseRoom>();
        NativeBridge.getInstance().addListener(Room);
        // The room's start-up step runs in its first frame.
        Step();
        Host.ClearLogs();
    }

    protected InProcessHost Host { get; }

    protected BaseRoom Room { get; }

    protected RoleBundles Bundles { get; } = new();

    /// <summary>A role model with <see cref="TestRole"/> and the given behaviours.</summary>
    protected string Model(Vector4 faceColor, params Type[] behaviours) =>
        Bundles.WriteRole("role" + Guid.NewGuid().ToString("N")[..8] + ".bundle", faceColor, behaviours);

    /// <summary>A role enter from a host thread, created in the next frame.</summary>
    protected void Enter(RoleID id, string modelPath, bool export = true, int width = 36, int height = 64, string?[]? keys = null, string?[]? values = null)
    {
        Host.OnHostThread(table => table.RoleEnter(id, 0, modelPath, width, height, export, keys, values));
        Step();
    }

    /// <summary>Host calls on a host thread, then one frame.</summary>
    protected void HostCalls(Action<HostTable> calls)
    {
        Host.OnHostThread(calls);
        Step();
    }

    protected TestRole Role(RoleID id) => (TestRole)Room.getCurrentRoles()[id];

    /// <summary>The lines of <paramref name="tag"/> in the host's log, prefix removed.</summary>
    protected string[] Lines(string tag, HostLevel? level = null) => Host.Messages(tag, level);

    /// <summary>The lines of the room, its roles, their records and the layer table, in order, prefixes removed.</summary>
    protected string[] RoomLines()
    {
        string[] prefixes = [.. new[] { BaseRoom.TAG, BaseRoleComponent.TAG, RoleCreateSettings.TAG, LayerUtils.TAG, CameraAdjustUtils.TAG }.Select(HostLog.Prefix)];
        return Host.Logs.Select(l => l.Text).Select(text => prefixes.FirstOrDefault(p => text.StartsWith(p, StringComparison.Ordinal)) is { } prefix
            ? text[prefix.Length..] : null).OfType<string>().ToArray();
    }

    public override void Dispose()
    {
        base.Dispose();
        Bundles.Dispose();
    }
}
