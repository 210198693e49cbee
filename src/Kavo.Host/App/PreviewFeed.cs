using System.Numerics;

namespace Kavo.Host.App;

/// <summary>The latest expression frame the host sent per preview avatar kind; host threads write, the main thread reads.</summary>
/// <remarks>A role drives the preview avatar whose kind its model path names ("head", "body_male", "body_female", "face").</remarks>
internal sealed class PreviewFeed
{
    private readonly Lock _lock = new();
    private readonly Dictionary<long, string> _kindOfRole = new();
    private readonly Dictionary<string, Frame> _latest = new();

    public void Enter(long roleId, string? modelPath)
    {
        if (KindOf(modelPath) is not { } kind) return;
        lock (_lock) _kindOfRole[roleId] = kind;
    }

    public void Exit(long roleId)
    {
        lock (_lock) _kindOfRole.Remove(roleId);
    }

    public void Expression(long roleId, float[] values, float angleX, float angleY, float angleZ)
    {
        lock (_lock)
        {
            if (!_kindOfRole.TryGetValue(roleId, out var kind)) return;
            var frame = _latest.TryGetValue(kind, out var existing) ? existing : _latest[kind] = new Frame();
            values.AsSpan(0, Math.Min(values.Length, frame.Values.Length)).CopyTo(frame.Values);
            frame.Angles = new Vector3(angleX, angleY, angleZ);
            frame.Version++;
        }
    }

    /// <summary>Copies the latest frame of <paramref name="kind"/> when it is newer than <paramref name="version"/>.</summary>
    public bool TryTake(string kind, ref int version, float[] values, out Vector3 angles)
    {
        lock (_lock)
        {
            angles = default;
            if (!_latest.TryGetValue(kind, out var frame) || frame.Version == version) return false;
            version = frame.Version;
            frame.Values.CopyTo(values, 0);
            angles = frame.Angles;
            return true;
        }
    }

    /// <summary>The preview kind a model path stands for, or none.</summary>
    public static string? KindOf(string? modelPath)
    {
        if (modelPath is null) return null;
        var path = modelPath.Replace('\\', '/').ToLowerInvariant();
        if (path.Contains("female")) return "body_female";
        if (path.Contains("male") || path.Contains("/body")) return "body_male";
        if (path.Contains("/face")) return "face";
        if (path.Contains("head")) return "head";
        return null;
    }

    private sealed class Frame
    {
        public readonly float[] Values = new float[52];
        public Vector3 Angles;
        public int Version;
    }
}
