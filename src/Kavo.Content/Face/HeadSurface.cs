using System.Numerics;
using static Kavo.Content.Face.HeadLayout;

namespace Kavo.Content.Face;

/// <summary>The head as a stack of horizontal rings: ring heights, column angles and the sculpted surface.</summary>
/// <remarks>
/// Columns run by angle θ about the vertical axis (0 faces +Z, positive towards +X); rows run from the crown down
/// to the neck. UV u follows the column, v the row (top-left origin), so textures are painted by
/// <see cref="AngleAt"/> and <see cref="HeightAt"/>.
/// </remarks>
internal sealed class HeadSurface
{
    public const int Columns = 96;

    private static readonly float[] KeyY = [1.648f, 1.625f, 1.600f, 1.578f, 1.555f, 1.535f, 1.518f, 1.500f, 1.470f, 1.430f];
    // The jaw narrows to a soft point at the chin, which keeps the face light rather than square.
    private static readonly float[] KeyRx = [0.079f, 0.077f, 0.0735f, 0.0665f, 0.0585f, 0.049f, 0.0405f, 0.0375f, 0.039f, 0.044f];
    private static readonly float[] KeyFront = [0.092f, 0.090f, 0.087f, 0.083f, 0.078f, 0.068f, 0.048f, 0.042f, 0.043f, 0.046f];
    private static readonly float[] KeyBack = [0.098f, 0.092f, 0.082f, 0.070f, 0.062f, 0.056f, 0.052f, 0.050f, 0.050f, 0.052f];
    private static readonly float[] KeyCenterZ = [0f, 0f, 0f, 0f, 0f, 0f, -0.004f, -0.010f, -0.012f, -0.014f];

    public HeadSurface()
    {
        var rows = new List<float> { Crown };
        for (int deg = 84; deg >= 36; deg -= 6) rows.Add(EyeLine + (Crown - EyeLine) * MathF.Sin(deg * MathF.PI / 180f));
        const float step = 0.0032f;
        for (float y = 1.708f; y > 1.5235f; y -= step) rows.Add(y);
        for (float y = 1.518f; y > NeckBottom - 0.001f; y -= 0.008f) rows.Add(y);
        Snap(rows, EyeLine);
        Snap(rows, Mouth);
        RowHeights = rows.ToArray();
        EyeRow = Array.IndexOf(RowHeights, EyeLine);
        MouthRow = Array.IndexOf(RowHeights, Mouth);
        ColumnAngles = new float[Columns + 1];
        for (int c = 0; c <= Columns; c++) ColumnAngles[c] = AngleAt((float)c / Columns);
    }

    public float[] RowHeights { get; }
    public float[] ColumnAngles { get; }
    public int EyeRow { get; }
    public int MouthRow { get; }
    public int Rows => RowHeights.Length;

    /// <summary>Column angle for texture coordinate u; dense at the face, sparse at the back.</summary>
    public static float AngleAt(float u)
    {
        float t = 2 * u - 1;
        return MathF.PI * (0.55f * t + 0.45f * t * t * t);
    }

    /// <summary>Ring height for texture coordinate v.</summary>
    public float HeightAt(float v)
    {
        float r = Math.Clamp(v, 0, 1) * (Rows - 1);
        int i = Math.Min((int)r, Rows - 2);
        return RowHeights[i] + (RowHeights[i + 1] - RowHeights[i]) * (r - i);
    }

    public float RowV(int row) => (float)row / (Rows - 1);

    /// <summary>The column nearest to an angle.</summary>
    public int ColumnNear(float angle)
    {
        int best = 0;
        for (int c = 1; c <= Columns; c++)
            if (MathF.Abs(ColumnAngles[c] - angle) < MathF.Abs(ColumnAngles[best] - angle)) best = c;
        return best;
    }

    /// <summary>The unsculpted ring point at height y and angle θ.</summary>
    public static Vector3 RingPoint(float y, float angle)
    {
        float rx, front, back, cz;
        if (y >= EyeLine)
        {
            float s = MathF.Sqrt(MathF.Max(0, 1 - MathF.Pow((y - EyeLine) / (Crown - EyeLine), 2)));
            rx = SkullHalfWidth * s;
            front = SkullFront * s;
            back = SkullBack * s;
            cz = 0;
        }
        else
        {
            rx = Spline(KeyRx, y);
            front = Spline(KeyFront, y);
            back = Spline(KeyBack, y);
            cz = Spline(KeyCenterZ, y);
        }
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        return new Vector3(rx * sin, y, cz + (cos >= 0 ? front : back) * cos);
    }

    /// <summary>The sculpted surface: the ring point pushed out along the horizontal normal by the features.</summary>
    public static Vector3 Point(float y, float angle)
    {
        var p = RingPoint(y, angle);
        float front = Smooth(0.15f, 0.55f, MathF.Cos(angle));
        if (front <= 0) return p;
        var radial = new Vector3(p.X, 0, p.Z - (y < EyeLine ? Spline(KeyCenterZ, y) : 0));
        radial = radial.LengthSquared() > 1e-12f ? Vector3.Normalize(radial) : Vector3.UnitZ;
        return p + radial * (Relief(p.X, y) * front);
    }

    /// <summary>Outward relief of the face at (x, y): nose, brows, cheeks, lips, chin.</summary>
    public static float Relief(float x, float y)
    {
        float ax = MathF.Abs(x);
        float r = 0;
        // Nose: a ridge from the bridge growing to the tip, falling away under it to the upper lip.
        float bridgeTop = 1.664f;
        if (y <= bridgeTop + 0.01f)
        {
            float t = Math.Clamp((bridgeTop - y) / (bridgeTop - NoseTip), 0, 1);
            float height = y >= NoseTip
                ? 0.002f + 0.015f * MathF.Pow(t, 1.8f)
                : 0.017f * Gauss(NoseTip - y, 0.0075f) + 0.002f * Smooth(NoseBase - 0.012f, NoseBase, y);
            float width = 0.0095f + 0.0050f * t;
            r += height * Gauss(x, width) * Smooth(bridgeTop + 0.01f, bridgeTop - 0.004f, y);
        }
        r += 0.0045f * Gauss2(ax - 0.0115f, 0.0055f, y - 1.6035f, 0.0055f);
        // Brow ridge and forehead.
        r += 0.0035f * Gauss(y - 1.676f, 0.009f) * Smooth(0.06f, 0.035f, ax);
        // Cheekbones and cheeks.
        r += 0.0055f * Gauss2(ax - 0.040f, 0.017f, y - 1.620f, 0.014f);
        r += 0.0030f * Gauss2(ax - 0.036f, 0.018f, y - 1.590f, 0.016f);
        // Muzzle, lips, philtrum, mouth corners.
        r += 0.0050f * Gauss2(x, 0.030f, y - 1.586f, 0.022f);
        float lipSpan = MathF.Pow(MathF.Max(0, 1 - MathF.Pow(ax / (MouthHalfWidth + 0.003f), 2)), 0.8f);
        r += 0.0055f * lipSpan * Gauss(y - (Mouth + 0.0045f), 0.0040f);
        r += 0.0065f * lipSpan * Gauss(y - (Mouth - 0.0055f), 0.0050f);
        r -= 0.0014f * Gauss(x, 0.004f) * Gauss(y - (Mouth + 0.013f), 0.006f);
        r -= 0.0025f * Gauss2(ax - MouthHalfWidth - 0.001f, 0.004f, y - Mouth, 0.004f);
        // Chin.
        r += 0.0055f * Gauss2(x, 0.017f, y - 1.541f, 0.010f);
        return r;
    }

    private static float Spline(float[] values, float y)
    {
        // Catmull-Rom through the keys (KeyY descends).
        int n = KeyY.Length;
        if (y >= KeyY[0]) return values[0];
        if (y <= KeyY[n - 1]) return values[n - 1];
        int i = 0;
        while (i < n - 2 && y < KeyY[i + 1]) i++;
        float t = (KeyY[i] - y) / (KeyY[i] - KeyY[i + 1]);
        float p0 = values[Math.Max(i - 1, 0)], p1 = values[i], p2 = values[i + 1], p3 = values[Math.Min(i + 2, n - 1)];
        return 0.5f * (2 * p1 + (-p0 + p2) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t * t + (-p0 + 3 * p1 - 3 * p2 + p3) * t * t * t);
    }

    private static void Snap(List<float> rows, float y)
    {
        int best = 0;
        for (int i = 1; i < rows.Count; i++)
            if (MathF.Abs(rows[i] - y) < MathF.Abs(rows[best] - y)) best = i;
        rows[best] = y;
    }
}
