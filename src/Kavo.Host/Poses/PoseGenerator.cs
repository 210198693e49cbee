using Kavo.Host.Scenarios;

namespace Kavo.Host.Poses;

/// <summary>A moving stick figure over time, sampled into landmark records as a camera-based tracker reports them.</summary>
/// <remarks>Deterministic for a given time; any thread may sample its own instance.</remarks>
internal abstract class PoseGenerator
{
    /// <summary>The pose streams scenario files name.</summary>
    public static readonly string[] Names = ["wave", "armsUp", "reach", "clap", "hands"];

    /// <summary>The generator named in a scenario file.</summary>
    public static PoseGenerator Create(string name) => name switch
    {
        "wave" => new WaveGenerator(),
        "armsUp" => new ArmsUpGenerator(),
        "reach" => new ReachGenerator(),
        "clap" => new ClapGenerator(),
        "hands" => new HandsGenerator(),
        _ => throw new ArgumentException($"unknown pose generator '{name}'", nameof(name)),
    };

    /// <summary>A record's buffers: 39 body points, both hands.</summary>
    public static LandmarkFrame NewFrame() => new(0, 39, 4, new float[156], new int[2], new float[63], new float[63]);

    /// <summary>Writes the figure at <paramref name="seconds"/> into <paramref name="frame"/>.</summary>
    public void Sample(double seconds, LandmarkFrame frame) => StickFigure.Write(Pose(seconds), frame);

    /// <summary>The figure's pose at <paramref name="t"/> seconds.</summary>
    public abstract FigurePose Pose(double t);

    /// <summary>0 to 1 and back with the given period, starting at 0.</summary>
    protected static float Cycle(double t, double period) => (float)(0.5 - 0.5 * Math.Cos(2 * Math.PI * t / period));

    protected static float Radians(float degrees) => degrees * MathF.PI / 180f;
}
