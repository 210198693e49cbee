using System.Collections.Concurrent;
using System.Text.RegularExpressions;
using Kavo.Host.HostSide;

namespace Kavo.Host.App;

/// <summary>The last warning or error the system logged while it entered each role: why a role is not in the room.</summary>
/// <remarks>
/// The main thread enters a role between the bridge's lines "do role enter: ID" and "do role enter end: ID"; a warning or
/// error the main thread logs in between belongs to that role. Lines of other threads (host threads log at the same
/// time) are not taken. A role entering again starts clean.
/// </remarks>
internal sealed partial class RoleProblems(int mainThreadId) : IHostLogObserver
{
    private readonly ConcurrentDictionary<long, string> _problems = new();
    private long? _entering;

    /// <summary>The role's last problem line, compact; none when it entered without one.</summary>
    public string? Of(long roleId) => _problems.TryGetValue(roleId, out var line) ? line : null;

    public void Observe(string line)
    {
        if (Environment.CurrentManagedThreadId != mainThreadId) return;
        if (line.StartsWith("frame ", StringComparison.Ordinal))
        {
            _entering = null;
            return;
        }
        if (LogLines.IsProblem(line))
        {
            if (_entering is { } role) _problems[role] = LogLines.Headline(LogLines.Compact(line));
            return;
        }
        var match = EnterTrace().Match(line);
        if (!match.Success) return;
        long id = long.Parse(match.Groups[2].ValueSpan, System.Globalization.CultureInfo.InvariantCulture);
        if (match.Groups[1].Success)
        {
            _entering = null;
            return;
        }
        _entering = id;
        _problems.TryRemove(id, out _);
    }

    [GeneratedRegex(@"\[NativeBridge\]\] do role enter( end)?: (-?\d+)$")]
    private static partial Regex EnterTrace();
}
