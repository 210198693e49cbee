using System.Numerics;
using static Kavo.Content.Face.HeadLayout;

namespace Kavo.Content.Face;

/// <summary>The lids of one eye: skin laid over the eyeball and turned about the eye's horizontal axis.</summary>
internal sealed class EyeLids(bool left, float innerX, float outerX)
{
    /// <summary>Opening of the upper and lower lid at the middle of the eye, in radians.</summary>
    public const float UpperOpen = 50f * MathF.PI / 180f, LowerOpen = 24f * MathF.PI / 180f;

    private const float UpperReach = 75f * MathF.PI / 180f, LowerReach = 50f * MathF.PI / 180f;

    /// <summary>Radius of the shell just outside the eyeball that the lids lie on.</summary>
    public const float Shell = EyeRadius + 0.0011f;

    /// <summary>A point that a shape moves from <paramref name="rest"/> to <paramref name="moved"/>, kept from going deeper
    /// into an eye than the shell the lids lie on, or than it lies at rest where that is deeper (the corners).</summary>
    public static Vector3 KeepOutside(Vector3 moved, Vector3 rest)
    {
        foreach (var left in new[] { true, false })
        {
            var center = EyeCenter(left);
            var v = moved - center;
            float floor = MathF.Min(Shell, (rest - center).Length());
            if (v.Z > 0 && v.LengthSquared() < floor * floor) return center + Vector3.Normalize(v) * floor;
        }
        return moved;
    }

    public bool Left { get; } = left;
    public Vector3 Center { get; } = EyeCenter(left);

    /// <summary>Position along the eye from the inner corner (-1) to the outer corner (1).</summary>
    public float Along(Vector3 p)
    {
        float x = Left ? p.X : -p.X;
        return 2 * (x - innerX) / (outerX - innerX) - 1;
    }

    /// <summary>How much of a lid turn reaches a vertex (0 outside the eye), given its side.</summary>
    public float Reach(Vector3 closed, bool upper)
    {
        if (closed.Z < Center.Z - 0.004f) return 0;
        float s = Along(closed);
        if (MathF.Abs(s) >= 1) return 0;
        float along = MathF.Pow(1 - s * s, 0.6f);
        float phi = Elevation(closed);
        float vertical = upper ? MathF.Max(0, 1 - MathF.Max(phi, 0) / UpperReach) : MathF.Max(0, 1 - MathF.Max(-phi, 0) / LowerReach);
        return along * vertical;
    }

    /// <summary>Lays skin in front of the eye onto a shell just outside the eyeball, moving it only in depth.</summary>
    /// <remarks>
    /// The pull fades out towards the eyeball's outline, so the socket stays shallow and the skin between the eyes
    /// keeps its place. Skin is never inside the eyeball, and lids turn about the eye's centre, so they never cut it.
    /// </remarks>
    public Vector3 Conform(Vector3 p)
    {
        const float shell = Shell;
        float dx = p.X - Center.X, dy = p.Y - Center.Y;
        float ex = dx / (1.34f * EyeRadius), ey = dy / (1.12f * EyeRadius);
        float rho = MathF.Sqrt(dx * dx + dy * dy);
        float m = (1 - Smooth(0.85f, 1.12f, MathF.Sqrt(ex * ex + ey * ey))) * Smooth(shell, 0.5f * shell, rho);
        if (m <= 0 || p.Z < Center.Z) return p;
        float depth = MathF.Sqrt(shell * shell - rho * rho);
        return p with { Z = p.Z + (Center.Z + depth - p.Z) * m };
    }

    /// <summary>Turns a point about the eye's horizontal axis by <paramref name="angle"/> (positive lifts it).</summary>
    public Vector3 Turn(Vector3 p, float angle)
    {
        var v = p - Center;
        float r = MathF.Sqrt(v.Y * v.Y + v.Z * v.Z);
        float phi = MathF.Atan2(v.Y, v.Z) + angle;
        return Center + new Vector3(v.X, r * MathF.Sin(phi), r * MathF.Cos(phi));
    }

    public float Elevation(Vector3 p) => MathF.Atan2(p.Y - Center.Y, p.Z - Center.Z);

    /// <summary>The open (rest) position of a vertex whose closed position is given.</summary>
    public Vector3 Open(Vector3 closed, bool upper) => LidTurn(closed, upper, upper ? UpperOpen : -LowerOpen);

    /// <summary>Turns a lid vertex by a lid angle scaled by its reach.</summary>
    public Vector3 LidTurn(Vector3 closed, bool upper, float angle)
    {
        float reach = Reach(closed, upper);
        return reach <= 0 ? closed : Turn(closed, angle * reach);
    }
}
