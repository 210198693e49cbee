using System.Numerics;
using Kavo.Host.Scenarios;

namespace Kavo.Host.Faces;

/// <summary>The placed face points of the last face record the host sent each role; written by host threads, read by the
/// overlay.</summary>
internal sealed class FacePointRegistry
{
    private readonly Lock _lock = new();
    private readonly Dictionary<long, Vector2[]> _points = new();

    /// <summary>Keeps the placed face points of <paramref name="record"/> as the role's last.</summary>
    public void Record(long roleId, FaceRecord record)
    {
        lock (_lock)
        {
            if (!_points.TryGetValue(roleId, out var points)) _points[roleId] = points = new Vector2[FaceRecordBuilder.PlacedPointCount];
            FaceRecordBuilder.PlacedPoints(record, points);
        }
    }

    /// <summary>Copies the role's last placed face points into <paramref name="into"/>; false when it has had no face record.</summary>
    public bool TryCopy(long roleId, Span<Vector2> into)
    {
        lock (_lock)
        {
            if (!_points.TryGetValue(roleId, out var points)) return false;
            points.AsSpan(0, Math.Min(points.Length, into.Length)).CopyTo(into);
            return true;
        }
    }

    public void Forget(long roleId)
    {
        lock (_lock) _points.Remove(roleId);
    }
}
