namespace Kavo.Host.Tracking;

/// <summary>What a tracker's blend-shape name drives: one expression coefficient, or a preset that mixes several.</summary>
internal readonly record struct BlendTarget(bool IsPreset, int Index)
{
    public static BlendTarget Coefficient(int index) => new(false, index);

    public static BlendTarget Preset(int index) => new(true, index);
}
