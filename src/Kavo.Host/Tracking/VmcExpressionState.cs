namespace Kavo.Host.Tracking;

/// <summary>Collects a tracker's blend-shape values between two applies and turns them into the 52 coefficients.</summary>
/// <remarks>
/// At an apply, a coefficient named itself since the last apply takes that value; one that a preset named since
/// then moves takes the sum of every preset's latest value times its weight, at most 1; every other coefficient
/// keeps its last value. Values are clamped to 0 to 1. One thread only.
/// </remarks>
internal sealed class VmcExpressionState
{
    private static readonly int s_count = VmcBlendShapeNames.Coefficients.Count;
    private static readonly (int Coefficient, float Weight)[][] s_presetMixes = VmcPresets.All
        .Select(p => p.Mix.Select(m => (VmcBlendShapeNames.IndexOf(m.Coefficient), m.Weight)).ToArray())
        .ToArray();

    private readonly float[] _coefficients = new float[s_count];
    private readonly float[] _named = new float[s_count];
    private readonly bool[] _isNamed = new bool[s_count];
    private readonly float[] _presetValues = new float[s_presetMixes.Length];
    private readonly bool[] _presetNamed = new bool[s_presetMixes.Length];
    private readonly bool[] _byPreset = new bool[s_count];

    /// <summary>The coefficients of the last apply.</summary>
    public ReadOnlySpan<float> Coefficients => _coefficients;

    public void Set(BlendTarget target, float value)
    {
        value = Math.Clamp(value, 0f, 1f);
        if (target.IsPreset)
        {
            _presetValues[target.Index] = value;
            _presetNamed[target.Index] = true;
            return;
        }
        _named[target.Index] = value;
        _isNamed[target.Index] = true;
    }

    /// <summary>Computes the coefficients from what was named since the last apply and starts a new collection.</summary>
    public void Apply()
    {
        for (int p = 0; p < s_presetMixes.Length; p++)
        {
            if (!_presetNamed[p]) continue;
            _presetNamed[p] = false;
            foreach (var (coefficient, _) in s_presetMixes[p]) _byPreset[coefficient] = true;
        }
        for (int k = 0; k < s_count; k++)
            if (_byPreset[k]) _coefficients[k] = 0f;
        for (int p = 0; p < s_presetMixes.Length; p++)
        {
            foreach (var (coefficient, weight) in s_presetMixes[p])
                if (_byPreset[coefficient]) _coefficients[coefficient] = Math.Min(1f, _coefficients[coefficient] + _presetValues[p] * weight);
        }
        for (int k = 0; k < s_count; k++)
        {
            _byPreset[k] = false;
            if (!_isNamed[k]) continue;
            _isNamed[k] = false;
            _coefficients[k] = _named[k];
        }
    }
}
