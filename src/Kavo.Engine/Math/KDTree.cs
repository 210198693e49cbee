using System.Numerics;

namespace Kavo.Engine;

/// <summary>A static 3D k-d tree over a point set that answers which point lies nearest to a query point.</summary>
/// <remarks>
/// Built once from the points (copied, so the caller's array may change afterwards); distances are squared Euclidean.
/// Of several points equally near the query, the one with the lowest index wins, so the answer is the one a linear
/// search would give. Queries allocate nothing and may run on any thread once the tree is built.
/// </remarks>
public sealed class KDTree
{
    // The points in tree order: every range [lo, hi) has its splitting point at its middle, points before it not
    // greater and points after it not smaller along the range's axis; the two halves are the subtrees.
    private readonly Vector3[] _points;
    private readonly int[] _indices;
    private readonly byte[] _axes;

    private KDTree(Vector3[] points, int[] indices, byte[] axes)
    {
        _points = points;
        _indices = indices;
        _axes = axes;
    }

    /// <summary>Number of points in the tree (the finite ones it was built from).</summary>
    public int Count => _points.Length;

    /// <summary>Builds the tree over <paramref name="points"/>; each subtree splits along the axis of its widest extent.</summary>
    /// <remarks>A point with a coordinate that is not finite is left out: it is never the nearest.</remarks>
    public static KDTree MakeFromPoints(ReadOnlySpan<Vector3> points)
    {
        var kept = new List<int>(points.Length);
        for (int i = 0; i < points.Length; i++)
            if (IsFinite(points[i])) kept.Add(i);
        var indices = kept.ToArray();
        var source = points.ToArray();
        var axes = new byte[indices.Length];
        var keys = new float[indices.Length];
        Build(source, indices, axes, keys, 0, indices.Length);
        var ordered = new Vector3[indices.Length];
        for (int i = 0; i < ordered.Length; i++) ordered[i] = source[indices[i]];
        return new KDTree(ordered, indices, axes);
    }

    /// <summary>The index (in the array the tree was built from) of the point nearest to <paramref name="query"/>, or -1
    /// when the tree is empty or the query is not finite.</summary>
    public int FindNearest(Vector3 query)
    {
        if (_points.Length == 0 || !IsFinite(query)) return -1;
        int best = -1;
        float bestDistance = float.PositiveInfinity;
        Search(query, 0, _points.Length, ref best, ref bestDistance);
        return best < 0 ? -1 : _indices[best];
    }

    private void Search(Vector3 query, int lo, int hi, ref int best, ref float bestDistance)
    {
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            Consider(query, mid, ref best, ref bestDistance);
            int axis = _axes[mid];
            float difference = Component(query, axis) - Component(_points[mid], axis);
            // The near side first; the far side only when a point there could be as near as the best so far.
            bool lower = difference <= 0f;
            int nearLo = lower ? lo : mid + 1, nearHi = lower ? mid : hi;
            int farLo = lower ? mid + 1 : lo, farHi = lower ? hi : mid;
            Search(query, nearLo, nearHi, ref best, ref bestDistance);
            if (difference * difference > bestDistance) return;
            (lo, hi) = (farLo, farHi);
        }
    }

    private void Consider(Vector3 query, int slot, ref int best, ref float bestDistance)
    {
        float distance = Vector3.DistanceSquared(query, _points[slot]);
        if (distance < bestDistance || distance == bestDistance && _indices[slot] < _indices[best])
        {
            best = slot;
            bestDistance = distance;
        }
    }

    private static void Build(Vector3[] points, int[] indices, byte[] axes, float[] keys, int lo, int hi)
    {
        if (hi - lo <= 0) return;
        int axis = WidestAxis(points, indices, lo, hi);
        for (int i = lo; i < hi; i++) keys[i] = Component(points[indices[i]], axis);
        Array.Sort(keys, indices, lo, hi - lo);
        int mid = (lo + hi) >>> 1;
        axes[mid] = (byte)axis;
        Build(points, indices, axes, keys, lo, mid);
        Build(points, indices, axes, keys, mid + 1, hi);
    }

    private static int WidestAxis(Vector3[] points, int[] indices, int lo, int hi)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (int i = lo; i < hi; i++)
        {
            min = Vector3.Min(min, points[indices[i]]);
            max = Vector3.Max(max, points[indices[i]]);
        }
        var extent = max - min;
        return extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
}
