using System.Numerics;
using Kavo.Content.Face;
using static Kavo.Content.Face.HeadLayout;

namespace Kavo.Content.Textures;

/// <summary>Face textures painted in the face mesh's UV space: skin levels, eyebrows, lips, beard shading, face paint, irises.</summary>
internal sealed class FaceTextures
{
    public const int Size = 512;

    /// <summary>The four skin levels, light to dark.</summary>
    public static readonly Vector3[] SkinTones =
    [
        new(0.98f, 0.85f, 0.76f), new(0.93f, 0.75f, 0.63f), new(0.78f, 0.57f, 0.43f), new(0.50f, 0.33f, 0.23f),
    ];

    private readonly HeadSurface _surface = new();

    /// <summary>Face-space (x, y) of a texel; x from the unsculpted ring, so features paint where the mesh has them.</summary>
    private (float X, float Y, float Front) At(float u, float v)
    {
        float angle = HeadSurface.AngleAt(u), y = _surface.HeightAt(v);
        var p = HeadSurface.RingPoint(y, angle);
        return (p.X, y, MathF.Cos(angle));
    }

    public Image Skin(int level, Vector3? tint = null)
    {
        var tone = SkinTones[level] * (tint ?? Vector3.One);
        return new Image(Size, Size).Fill((u, v) =>
        {
            var (x, y, front) = At(u, v);
            float ax = MathF.Abs(x);
            var c = tone;
            float blush = Gauss2(ax - 0.040f, 0.014f, y - 1.606f, 0.012f) * MathF.Max(front, 0);
            c = Vector3.Lerp(c, c * new Vector3(1.02f, 0.80f, 0.78f), 0.45f * blush);
            float lips = Gauss2(x, 0.022f, y - Mouth, 0.007f) * MathF.Max(front, 0);
            c = Vector3.Lerp(c, c * new Vector3(0.95f, 0.72f, 0.72f), 0.5f * lips);
            float lid = (Gauss2(ax - EyeX, 0.012f, y - (EyeLine + 0.011f), 0.005f)) * MathF.Max(front, 0);
            c = Vector3.Lerp(c, c * new Vector3(0.88f, 0.78f, 0.80f), 0.35f * lid);
            c *= Cavities(x, y, front);
            float nose = Gauss2(x, 0.010f, y - NoseTip, 0.008f) * MathF.Max(front, 0);
            c = Vector3.Lerp(c, c * new Vector3(1.02f, 0.86f, 0.84f), 0.35f * nose);
            var (upperLash, lowerLash) = Lashes(ax, y, front);
            c = Vector3.Lerp(c, new Vector3(0.10f, 0.07f, 0.06f), upperLash);
            c = Vector3.Lerp(c, c * new Vector3(0.55f, 0.45f, 0.45f), lowerLash);
            float grain = Noise.Fractal(u, v, 32, 3, 11 + level) - 0.5f;
            c *= 1 + 0.05f * grain;
            return new Vector4(c, 1);
        });
    }

    /// <summary>Light lost in the face's hollows, baked into the skin so the forms read under flat light: nostrils, the
    /// groove round the nose wings, the folds to the mouth corners, the corners themselves, under the lower lip, the inner
    /// eye corners.</summary>
    private static float Cavities(float x, float y, float front)
    {
        if (front < 0.2f) return 1;
        float ax = MathF.Abs(x);
        float dark = 0.45f * Gauss2(ax - 0.0085f, 0.0030f, y - (NoseBase + 0.0015f), 0.0022f)
            + 0.12f * Gauss2(x, 0.011f, y - (NoseBase - 0.0015f), 0.0028f)
            + 0.12f * Gauss(MathF.Sqrt((ax - 0.0125f) * (ax - 0.0125f) + (y - 1.6065f) * (y - 1.6065f)) - 0.0065f, 0.0016f) * Smooth(1.615f, 1.608f, y)
            + 0.10f * Gauss(DistanceToSegment(ax, y, 0.0175f, 1.6000f, 0.0305f, 1.5705f), 0.0026f)
            + 0.22f * Gauss2(ax - (MouthHalfWidth + 0.0008f), 0.0026f, y - Mouth, 0.0024f)
            + 0.10f * Gauss2(x, 0.015f, y - (Mouth - 0.0150f), 0.0036f)
            + 0.16f * Gauss2(ax - (EyeInnerX - 0.0015f), 0.0035f, y - (EyeLine + 0.0005f), 0.0035f);
        return 1 - MathF.Min(dark, 0.6f) * Math.Clamp(front * 1.5f, 0, 1);
    }

    private static float DistanceToSegment(float x, float y, float ax, float ay, float bx, float by)
    {
        float dx = bx - ax, dy = by - ay;
        float t = Math.Clamp(((x - ax) * dx + (y - ay) * dy) / (dx * dx + dy * dy), 0, 1);
        float px = ax + dx * t - x, py = ay + dy * t - y;
        return MathF.Sqrt(px * px + py * py);
    }

    /// <summary>The lash lines: a dark band on the margin of the upper lid, heavier towards the outer corner, and a faint one
    /// under the lower lid. Both lids meet at the eye line, the upper one's skin lies just above it in the texture.</summary>
    private static (float Upper, float Lower) Lashes(float ax, float y, float front)
    {
        if (front < 0.3f) return (0, 0);
        float s = (ax - EyeInnerX) / (EyeOuterX - EyeInnerX);
        if (s <= -0.05f || s >= 1.08f) return (0, 0);
        float along = Smooth(-0.05f, 0.25f, s) * (1 - Smooth(1.0f, 1.08f, s));
        float width = 0.0010f + 0.0014f * Smooth(0.2f, 1.0f, s);
        float upper = Smooth(EyeLine + 0.0001f, EyeLine + 0.0004f, y) * (1 - Smooth(EyeLine + width, EyeLine + width + 0.0006f, y)) * along;
        float lower = Smooth(EyeLine - 0.0016f, EyeLine - 0.0008f, y) * (1 - Smooth(EyeLine - 0.0004f, EyeLine - 0.0001f, y)) * along * 0.6f;
        return (0.92f * upper, lower);
    }

    public Image Eyebrows(Vector3 color) => new Image(Size, Size).Fill((u, v) =>
    {
        var (x, y, front) = At(u, v);
        if (front < 0.2f) return Vector4.Zero;
        float ax = MathF.Abs(x);
        float t = Math.Clamp((ax - 0.012f) / 0.042f, 0, 1);
        float centre = BrowLine + 0.003f + 0.006f * MathF.Sin(MathF.PI * MathF.Pow(t, 0.8f)) - 0.002f * t;
        float thickness = 0.0052f * (1 - 0.6f * t);
        float along = Smooth(0.010f, 0.014f, ax) * (1 - Smooth(0.050f, 0.056f, ax));
        float a = (1 - Smooth(thickness * 0.6f, thickness, MathF.Abs(y - centre))) * along;
        a *= 0.85f + 0.15f * Noise.Value(u, v, 128, 5);
        return new Vector4(color, a);
    });

    public Image Lips(Vector3 color, float opacity) => new Image(Size, Size).Fill((u, v) =>
    {
        var (x, y, front) = At(u, v);
        if (front < 0.3f) return Vector4.Zero;
        float ax = MathF.Abs(x);
        float profile = MathF.Pow(MathF.Max(0, 1 - MathF.Pow(ax / (MouthHalfWidth + 0.001f), 2)), 0.6f);
        // Beyond the corners there are no lips, not even on the mouth line itself.
        if (profile < 0.02f) return Vector4.Zero;
        float up = 0.0085f * profile * (1 - 0.25f * Gauss(x, 0.004f)), down = 0.0105f * profile;
        float d = y >= Mouth ? (y - Mouth) / MathF.Max(up, 1e-4f) : (Mouth - y) / MathF.Max(down, 1e-4f);
        float a = (1 - Smooth(0.75f, 1.0f, d)) * opacity;
        return new Vector4(color * (y >= Mouth ? 0.92f : 1f), a);
    });

    /// <summary>Stubble shading on the chin, jaw and upper lip.</summary>
    /// <remarks>Its upper edge is a cheek line, low beside the mouth and rising to the sideburns, and thins out over a
    /// centimetre with a ragged edge, as stubble does; so do its edges at the neck and under the nose.</remarks>
    public Image BeardShade(Vector3 color) => new Image(Size, Size).Fill((u, v) =>
    {
        var (x, y, _) = At(u, v);
        float ax = MathF.Abs(x), side = MathF.Abs(HeadSurface.AngleAt(u));
        float ragged = 0.004f * (Noise.Fractal(u, v, 48, 2, 17) - 0.5f);
        float cheekLine = 1.577f + 0.058f * Smooth(0.30f, 1.30f, side);
        float below = 1 - Smooth(cheekLine - 0.014f, cheekLine + 0.003f, y + ragged);
        float jaw = Smooth(1.498f, 1.522f, y + ragged) * below * Smooth(1.45f, 1.2f, side);
        float moustache = Smooth(Mouth + 0.003f, Mouth + 0.006f, y) * (1 - Smooth(NoseBase - 0.009f, NoseBase - 0.002f, y + ragged))
            * (1 - Smooth(0.018f, 0.030f, ax));
        float lipGap = Gauss2(x, MouthHalfWidth * 1.1f, y - Mouth, 0.009f);
        float a = MathF.Max(jaw * (1 - lipGap), moustache) * (0.45f + 0.25f * Noise.Value(u, v, 256, 9));
        return new Vector4(color, a * 0.8f);
    });

    /// <summary>Where fur grows and how long, in red: chin, jaw, upper lip and sideburns, fading into the cheeks, the neck and
    /// towards the ears; nothing on the lips.</summary>
    public Image FurMask() => new Image(Size, Size).Fill((u, v) =>
    {
        var (x, y, front) = At(u, v);
        float ax = MathF.Abs(x), side = MathF.Acos(Math.Clamp(front, -1, 1));
        // The cheek line rises from just under the nose towards the sideburns, which run up in front of the ears.
        float top = 1.588f + 0.008f * Smooth(0.35f, 0.9f, side);
        float jaw = Smooth(1.506f, 1.526f, y) * (1 - Smooth(top - 0.022f, top, y));
        float sideburn = Smooth(0.96f, 1.06f, side) * Smooth(1.580f, 1.6f, y) * (1 - Smooth(1.608f, 1.637f, y));
        // Both stop short of the skin the beard leaves out (round the mouth, the upper lip's ends), so they thin out there.
        float moustache = Smooth(Mouth + 0.0045f, Mouth + 0.009f, y) * (1 - Smooth(NoseBase - 0.009f, NoseBase - 0.003f, y))
            * (1 - Smooth(0.012f, 0.023f, ax));
        float mouth = (1 - Smooth(0.020f, 0.034f, ax)) * Smooth(Mouth - 0.024f, Mouth - 0.012f, y) * (1 - Smooth(Mouth + 0.002f, Mouth + 0.008f, y));
        float amount = MathF.Max(MathF.Max(jaw, sideburn) * (1 - mouth), moustache) * (1 - Smooth(1.12f, 1.24f, side));
        return new Vector4(amount, amount, amount, 1);
    });

    /// <summary>Two painted stripes under each eye.</summary>
    public Image FacePaint(Vector3 color) => new Image(Size, Size).Fill((u, v) =>
    {
        var (x, y, front) = At(u, v);
        if (front < 0.2f) return Vector4.Zero;
        float ax = MathF.Abs(x);
        float a = 0;
        for (int k = 0; k < 2; k++)
        {
            float cy = 1.622f - 0.008f * k - 0.12f * (ax - 0.040f);
            a = MathF.Max(a, (1 - Smooth(0.0016f, 0.0024f, MathF.Abs(y - cy))) * Smooth(0.028f, 0.031f, ax) * (1 - Smooth(0.052f, 0.055f, ax)));
        }
        return new Vector4(color, a * 0.9f);
    });

    /// <summary>Radius of the iris and of the pupil in the eye texture (the front of the eyeball spans radius 0.5).</summary>
    public const float IrisRadius = 0.235f, PupilRadius = 0.10f;

    /// <summary>An eyeball: white with a coloured, fibred iris and a pupil at the front; the white darkens under the upper lid.</summary>
    public static Image Eye(Vector3 iris) => new Image(256, 256).Fill((u, v) =>
    {
        float dx = u - 0.5f, dy = v - 0.5f, r = MathF.Sqrt(dx * dx + dy * dy);
        float around = MathF.Atan2(dy, dx) / (2 * MathF.PI) + 0.5f;
        var white = new Vector3(0.95f, 0.94f, 0.92f) * (1 - 0.30f * Smooth(-0.10f, -0.34f, dy) - 0.12f * Smooth(0.30f, 0.48f, r));
        // Fibres run outwards from the pupil: noise around the iris, stretched along its radius.
        float fibres = Noise.Fractal(around, r * 0.15f, 48, 2, 3);
        float depth = 0.55f + 0.35f * Smooth(IrisRadius, PupilRadius, r) + 0.5f * (fibres - 0.5f);
        var c = Vector3.Lerp(iris * depth, white, Smooth(IrisRadius - 0.012f, IrisRadius + 0.006f, r));
        c = Vector3.Lerp(new Vector3(0.02f, 0.02f, 0.03f), c, Smooth(PupilRadius, PupilRadius + 0.012f, r));
        c *= 1 - 0.6f * Gauss(r - IrisRadius, 0.016f);
        float glint = Gauss2(dx + 0.05f, 0.018f, dy + 0.06f, 0.018f);
        c = Vector3.Lerp(c, Vector3.One, 0.8f * glint);
        return new Vector4(c, 1);
    });
}
