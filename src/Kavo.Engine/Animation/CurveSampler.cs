using System.Numerics;

namespace Kavo.Engine;

/// <summary>Evaluates one <see cref="ClipCurve"/> at a time on its key line.</summary>
internal static class CurveSampler
{
    /// <summary>The curve's value at <paramref name="time"/>: xyz for positions and scales, xyzw for rotations, x for weights.</summary>
    /// <remarks>Before the first key the first value holds, after the last key the last value.</remarks>
    public static Vector4 Evaluate(ClipCurve curve, float time)
    {
        var times = curve.Times;
        int last = times.Length - 1;
        if (time <= times[0] || last == 0) return Key(curve, 0);
        if (time >= times[last]) return Key(curve, last);

        int next = UpperBound(times, time);
        int previous = next - 1;
        if (curve.Interpolation == CurveInterpolation.Step) return Key(curve, previous);

        float span = times[next] - times[previous];
        float t = span > 0f ? (time - times[previous]) / span : 1f;
        var a = Key(curve, previous);
        var b = Key(curve, next);
        if (curve.Property != CurveProperty.LocalRotation) return Vector4.Lerp(a, b, t);

        var qa = new Quaternion(a.X, a.Y, a.Z, a.W);
        var qb = new Quaternion(b.X, b.Y, b.Z, b.W);
        // Both interpolations take the shorter arc; the linear one is normalised afterwards.
        var q = curve.Interpolation == CurveInterpolation.Spherical
            ? Quaternion.Normalize(Quaternion.Slerp(qa, qb, t))
            : Quaternion.Lerp(qa, qb, t);
        return new Vector4(q.X, q.Y, q.Z, q.W);
    }

    // The first key strictly after time; the caller guarantees times[0] < time < times[^1].
    private static int UpperBound(float[] times, float time)
    {
        int low = 1, high = times.Length - 1;
        while (low < high)
        {
            int mid = (low + high) >>> 1;
            if (times[mid] > time) high = mid;
            else low = mid + 1;
        }
        return low;
    }

    private static Vector4 Key(ClipCurve curve, int index)
    {
        var v = curve.Values;
        switch (curve.Property)
        {
            case CurveProperty.LocalRotation:
                int r = index * 4;
                var key = new Vector4(v[r], v[r + 1], v[r + 2], v[r + 3]);
                float lengthSquared = key.LengthSquared();
                // A zero key cannot be normalised; it stands for no rotation rather than poisoning the pose with NaN.
                return lengthSquared > 1e-12f ? key / MathF.Sqrt(lengthSquared) : Vector4.UnitW;
            case CurveProperty.BlendShape:
                return new Vector4(v[index], 0f, 0f, 0f);
            default:
                int p = index * 3;
                return new Vector4(v[p], v[p + 1], v[p + 2], 0f);
        }
    }
}
