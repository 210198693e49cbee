namespace Kavo.Engine;

/// <summary>Keyframed curves on node paths: local position, rotation, scale and blend-shape weights.</summary>
public sealed partial class AnimationClip : EngineObject
{
    private readonly List<ClipCurve> _curves = new();

    public AnimationClip(string name = "Clip") : base(name)
    {
    }

    /// <summary>Length in seconds; at least the last key time of every curve.</summary>
    public float Length { get; set; }

    public WrapMode WrapMode { get; set; } = WrapMode.Once;

    public IReadOnlyList<ClipCurve> Curves => _curves;

    /// <summary>Adds a curve and extends <see cref="Length"/> to its last key.</summary>
    public void AddCurve(ClipCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        _curves.Add(curve);
        if (curve.Times.Length > 0) Length = MathF.Max(Length, curve.Times[^1]);
    }
}

/// <summary>How a clip behaves past its end.</summary>
public enum WrapMode
{
    Once,
    Loop,
    ClampForever,
}

/// <summary>What a curve drives on its node.</summary>
public enum CurveProperty
{
    LocalPosition,
    LocalRotation,
    LocalScale,
    BlendShape,
}

public enum CurveInterpolation
{
    /// <summary>Linear; normalised linear for rotations.</summary>
    Linear,

    /// <summary>Spherical for rotations, linear otherwise.</summary>
    Spherical,

    /// <summary>Holds each key until the next.</summary>
    Step,
}

/// <summary>One animated property of one node: key times and values (3, 4 or 1 floats per key).</summary>
public sealed class ClipCurve
{
    public ClipCurve(string path, CurveProperty property, float[] times, float[] values,
        CurveInterpolation interpolation = CurveInterpolation.Linear, string? blendShapeName = null)
    {
        Path = path ?? "";
        Property = property;
        Interpolation = interpolation;
        BlendShapeName = blendShapeName;
        if (property == CurveProperty.BlendShape && string.IsNullOrEmpty(blendShapeName))
            throw new ArgumentException("a blend-shape curve needs the blend shape's name", nameof(blendShapeName));
        if (times.Length == 0) throw new ArgumentException($"curve '{path}' has no keys", nameof(times));
        for (int i = 1; i < times.Length; i++)
            if (!(times[i] >= times[i - 1])) throw new ArgumentException($"curve '{path}' key times must ascend", nameof(times));
        if (values.Length != times.Length * Stride)
            throw new ArgumentException($"curve '{path}' needs {times.Length * Stride} values for {times.Length} keys, got {values.Length}", nameof(values));
        Times = times;
        Values = values;
    }

    /// <summary>Node path relative to the node the clip plays on ("" for that node).</summary>
    public string Path { get; }

    public CurveProperty Property { get; }

    public string? BlendShapeName { get; }

    public CurveInterpolation Interpolation { get; }

    public float[] Times { get; }

    public float[] Values { get; }

    /// <summary>Floats per key.</summary>
    public int Stride => Property switch
    {
        CurveProperty.LocalRotation => 4,
        CurveProperty.BlendShape => 1,
        _ => 3,
    };
}
