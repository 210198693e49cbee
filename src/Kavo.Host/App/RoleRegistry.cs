using System.Collections.Concurrent;

namespace Kavo.Host.App;

/// <summary>The roles the host has entered and not yet exited; written by host threads, read by the overlay.</summary>
internal sealed class RoleRegistry
{
    private readonly ConcurrentDictionary<long, RoleEntry> _roles = new();
    private readonly Lock _orderLock = new();
    private readonly List<long> _entryOrder = new();

    public void Enter(RoleEntry role)
    {
        _roles[role.RoleId] = role;
        lock (_orderLock)
            if (!_entryOrder.Contains(role.RoleId)) _entryOrder.Add(role.RoleId);
    }

    /// <summary>Records the new size the host gave an entered role's frames.</summary>
    public void Resize(long roleId, int width, int height)
    {
        if (_roles.TryGetValue(roleId, out var role)) _roles.TryUpdate(roleId, role with { Width = width, Height = height }, role);
    }

    public void Exit(long roleId)
    {
        _roles.TryRemove(roleId, out _);
        lock (_orderLock) _entryOrder.Remove(roleId);
    }

    /// <summary>The role entered earliest of those still entered; none when there is none.</summary>
    public long? FirstEntered()
    {
        lock (_orderLock) return _entryOrder.Count > 0 ? _entryOrder[0] : null;
    }

    /// <summary>What the host asked for when it entered a role; false for a role not entered.</summary>
    public bool TryGet(long roleId, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out RoleEntry? role) => _roles.TryGetValue(roleId, out role);

    /// <summary>The model path an entered role was entered with; none for a role not entered.</summary>
    public string? ModelPath(long roleId) => _roles.TryGetValue(roleId, out var role) ? role.ModelPath : null;

    /// <summary>Width over height of an entered role's frames; none for a role not entered or of no size.</summary>
    public float? Aspect(long roleId) => _roles.TryGetValue(roleId, out var role) && role.Width > 0 && role.Height > 0 ? (float)role.Width / role.Height : null;

    /// <summary>The entered roles, by role ID.</summary>
    public RoleEntry[] Snapshot() => _roles.Values.OrderBy(r => r.RoleId).ToArray();
}

/// <summary>What the host asked for when it entered a role.</summary>
internal sealed record RoleEntry(long RoleId, int DisplayId, string? ModelPath, int Width, int Height, bool ExportTexture);
