using System.Collections.Concurrent;

namespace Kavo.Host.App;

/// <summary>The roles the host has entered and not yet exited; written by host threads, read by the overlay.</summary>
internal sealed class RoleRegistry
{
    private readonly ConcurrentDictionary<long, RoleEntry> _roles = new();

    public void Enter(RoleEntry role) => _roles[role.RoleId] = role;

    public void Exit(long roleId) => _roles.TryRemove(roleId, out _);

    /// <summary>The entered roles, by role ID.</summary>
    public RoleEntry[] Snapshot() => _roles.Values.OrderBy(r => r.RoleId).ToArray();
}

/// <summary>What the host asked for when it entered a role.</summary>
internal sealed record RoleEntry(long RoleId, int DisplayId, string? ModelPath, int Width, int Height, bool ExportTexture);
