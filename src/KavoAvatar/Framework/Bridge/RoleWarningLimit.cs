namespace KavoAvatar;

/// <summary>Lets one warning through per role and interval and counts the calls it held back, so that a host that goes
/// on streaming to a role that is gone cannot flood the log.</summary>
/// <remarks>Any thread. At most <see cref="MaxRoles"/> roles are remembered; beyond that the table starts afresh, which
/// at worst lets a few more lines through.</remarks>
internal sealed class RoleWarningLimit(TimeSpan interval)
{
    public const int MaxRoles = 1024;

    private readonly Lock _lock = new();
    private readonly Dictionary<RoleID, Entry> _roles = new();

    /// <summary>True when a line for <paramref name="role"/> may be written now.</summary>
    /// <param name="held">The calls held back since the role's last line.</param>
    public bool TryPass(RoleID role, TimeProvider clock, out long held)
    {
        long now = clock.GetTimestamp();
        lock (_lock)
        {
            if (_roles.TryGetValue(role, out var entry) && clock.GetElapsedTime(entry.LastLine, now) < interval)
            {
                _roles[role] = entry with { Held = entry.Held + 1 };
                held = 0;
                return false;
            }
            if (_roles.Count >= MaxRoles && !_roles.ContainsKey(role)) _roles.Clear();
            held = entry.Held;
            _roles[role] = new Entry(now, 0);
            return true;
        }
    }

    private readonly record struct Entry(long LastLine, long Held);
}
