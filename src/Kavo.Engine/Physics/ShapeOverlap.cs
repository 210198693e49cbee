/*
 * Decides whether two world-space shapes intersect, without computing a contact point or depth.
 * Overlaps rejects distant pairs by their bounding spheres, then picks an exact test by kind: box
 * against box uses separating axes, segment against box searches along the segment, and two
 * segments compare their closest distance with the summed radii. It keeps no state, and distances
 * stay squared so that most comparisons need no square root.
 */
using System.Numerics;

namespace Kavo.Engine;

/// <summary>Overlap tests between world shapes; touching counts as overlapping.</summary>
/// <remarks>Spheres are capsules of zero length, so four tests cover every pair.</remarks>
internal static class ShapeOverlap
{
    private const int SegmentSearchSteps = 48;
    /// <summary>
    /// Compared with squared quantities: for a segment's squared length it means about 0.001 units,
    /// and for the cross product of two unit axes an angle of about 0.001 radians.
    /// </summary>
    private const float ParallelEpsilon = 1e-6f;

    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        // Bounding spheres first: most pairs are far apart and the exact tests cost far more.
        var (centreA, reachA) = Bounds(a);
        var (centreB, reachB) = Bounds(b);
        float bound = reachA + reachB;
        if (Vector3.DistanceSquared(centreA, centreB) > bound * bound) return false;

        bool aBox = a.Kind == ShapeKind.Box, bBox = b.Kind == ShapeKind.Box;
        if (aBox && bBox) return BoxBox(a, b);
        // The segment always goes first and the box last, so a mixed pair gives the same answer in
        // either order.
        if (aBox) return SegmentBox(b.A, b.B, b.Radius, a);
        if (bBox) return SegmentBox(a.A, a.B, a.Radius, b);
        float reach = a.Radius + b.Radius;
        return SegmentSegmentDistanceSquared(a.A, a.B, b.A, b.B) <= reach * reach;
    }

    /// <summary>
    /// A box reaches as far as its half diagonal, so half extents (1, 2, 2) give 3; a capsule
    /// reaches half its segment length plus its radius.
    /// </summary>
    private static (Vector3 Centre, float Radius) Bounds(in WorldShape shape) => shape.Kind == ShapeKind.Box
        ? (shape.A, shape.HalfExtents.Length())
        : ((shape.A + shape.B) * 0.5f, Vector3.Distance(shape.A, shape.B) * 0.5f + shape.Radius);

    /// <summary>Squared distance between segments p1-q1 and p2-q2 (closest points by clamped parameters).</summary>
    public static float SegmentSegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        // Zero-length segments, which spheres produce, are handled first because the divisions by
        // a and e below need non-zero lengths.
        if (a <= ParallelEpsilon && e <= ParallelEpsilon) return r.LengthSquared();
        if (a <= ParallelEpsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= ParallelEpsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denominator = a * e - b * b;
                // Parallel segments have no unique closest pair, so s starts at 0 and t follows
                // from it. For (0,0,0)-(2,0,0) and (1,1,0)-(1,3,0), s is 8 / 16 = 0.5 and t is
                // -0.5; t is then clamped to 0, s stays 0.5 and the squared distance is 1.
                s = denominator > ParallelEpsilon ? Math.Clamp((b * f - c * e) / denominator, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Clamping t moves the point on the second segment, so s must be solved again for
                // that end point.
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        return (p1 + d1 * s - (p2 + d2 * t)).LengthSquared();
    }

    // The distance from a point moving along the segment to a convex box is convex in the segment parameter,
    // so a golden-section search finds its minimum.
    private static bool SegmentBox(Vector3 p, Vector3 q, float radius, in WorldShape box)
    {
        // The conjugate undoes the rotation only for a unit quaternion. In the box's own frame the
        // box is centred on the origin and aligned with the axes.
        var inverse = Quaternion.Conjugate(box.Rotation);
        var lp = Vector3.Transform(p - box.A, inverse);
        var lq = Vector3.Transform(q - box.A, inverse);
        float limit = radius * radius;
        var h = box.HalfExtents;
        // The search samples only interior points, so the ends are tested separately.
        if (PointBoxDistanceSquared(lp, h) <= limit || PointBoxDistanceSquared(lq, h) <= limit) return true;

        const float golden = 0.618034f;
        float lo = 0f, hi = 1f;
        float m1 = hi - golden * (hi - lo), m2 = lo + golden * (hi - lo);
        float f1 = PointBoxDistanceSquared(Vector3.Lerp(lp, lq, m1), h), f2 = PointBoxDistanceSquared(Vector3.Lerp(lp, lq, m2), h);
        for (int i = 0; i < SegmentSearchSteps; i++)
        {
            if (MathF.Min(f1, f2) <= limit) return true;
            // The minimum lies in the part that holds the smaller sample. Because 0.618 squared is
            // about 1 - 0.618, the surviving sample falls on the other probe position, and each
            // step evaluates just one new point.
            if (f1 <= f2)
            {
                hi = m2;
                m2 = m1;
                f2 = f1;
                m1 = hi - golden * (hi - lo);
                f1 = PointBoxDistanceSquared(Vector3.Lerp(lp, lq, m1), h);
            }
            else
            {
                lo = m1;
                m1 = m2;
                f1 = f2;
                m2 = lo + golden * (hi - lo);
                f2 = PointBoxDistanceSquared(Vector3.Lerp(lp, lq, m2), h);
            }
        }
        return MathF.Min(f1, f2) <= limit;
    }

    private static float PointBoxDistanceSquared(Vector3 local, Vector3 halfExtents)
    {
        // Axes on which the point lies within the box contribute 0, so an inside point has
        // distance 0; (3, 0, 0) against half extents of 1 gives 4.
        var outside = Vector3.Max(Vector3.Abs(local) - halfExtents, Vector3.Zero);
        return outside.LengthSquared();
    }

    // Separating-axis test: the three face axes of each box and the nine edge cross products.
    private static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        Span<Vector3> axesA = [Vector3.Transform(Vector3.UnitX, a.Rotation), Vector3.Transform(Vector3.UnitY, a.Rotation), Vector3.Transform(Vector3.UnitZ, a.Rotation)];
        Span<Vector3> axesB = [Vector3.Transform(Vector3.UnitX, b.Rotation), Vector3.Transform(Vector3.UnitY, b.Rotation), Vector3.Transform(Vector3.UnitZ, b.Rotation)];
        var offset = b.A - a.A;
        for (int i = 0; i < 3; i++)
        {
            if (Separates(axesA[i], offset, a, axesA, b, axesB)) return false;
            if (Separates(axesB[i], offset, a, axesA, b, axesB)) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(axesA[i], axesB[j]);
                // Parallel edges give no new axis; the face axes already cover that case.
                if (axis.LengthSquared() < ParallelEpsilon) continue;
                if (Separates(axis, offset, a, axesA, b, axesB)) return false;
            }
        }
        return true;
    }

    private static bool Separates(Vector3 axis, Vector3 offset, in WorldShape a, ReadOnlySpan<Vector3> axesA, in WorldShape b, ReadOnlySpan<Vector3> axesB)
    {
        // The axis need not be unit length, since distance and reach both scale with it. The
        // strict comparison makes touching boxes overlap.
        float distance = MathF.Abs(Vector3.Dot(offset, axis));
        float reach = Projection(axis, a.HalfExtents, axesA) + Projection(axis, b.HalfExtents, axesB);
        return distance > reach;
    }

    /// <summary>
    /// Half the length of the box's shadow on the axis, times the axis length.
    /// </summary>
    private static float Projection(Vector3 axis, Vector3 half, ReadOnlySpan<Vector3> axes) =>
        half.X * MathF.Abs(Vector3.Dot(axis, axes[0]))
        + half.Y * MathF.Abs(Vector3.Dot(axis, axes[1]))
        + half.Z * MathF.Abs(Vector3.Dot(axis, axes[2]));
}
