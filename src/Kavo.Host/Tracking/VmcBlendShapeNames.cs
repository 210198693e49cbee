using KavoAvatar;

namespace Kavo.Host.Tracking;

/// <summary>Finds what a tracker's blend-shape name drives, in the three spellings trackers use, without regard to case.</summary>
/// <remarks>
/// Spellings: the system's own coefficient names ("eyeBlink_L"); the face-tracking framework's property form, where
/// "_L" and "_R" become "Left" and "Right" ("eyeBlinkLeft", or "EyeBlinkLeft" as perfect-sync senders write it);
/// and the presets of <see cref="VmcPresets"/> by the names of both versions of the avatar standard. Lookups take the UTF-8 bytes of a datagram and allocate nothing.
/// </remarks>
internal static class VmcBlendShapeNames
{
    /// <summary>The expression coefficients in frame order: the one list this mapping follows.</summary>
    public static IReadOnlyList<string> Coefficients { get; } = BlendShapeDefine.EXPRESSION_NAMES;

    private static readonly AsciiNameTable<BlendTarget> s_targets = new(Build());

    public static bool TryFind(ReadOnlySpan<byte> utf8Name, out BlendTarget target) => s_targets.TryGetValue(utf8Name, out target);

    /// <summary>The index of a coefficient by its own name, exactly.</summary>
    public static int IndexOf(string coefficient)
    {
        int index = BlendShapeDefine.IndexOf(coefficient);
        return index >= 0 ? index : throw new ArgumentException($"'{coefficient}' is not an expression coefficient", nameof(coefficient));
    }

    private static Dictionary<string, BlendTarget> Build()
    {
        var targets = new Dictionary<string, BlendTarget>();
        for (int i = 0; i < Coefficients.Count; i++)
        {
            string name = Coefficients[i];
            targets.Add(name, BlendTarget.Coefficient(i));
            if (name.EndsWith("_L", StringComparison.Ordinal)) targets.Add(name[..^2] + "Left", BlendTarget.Coefficient(i));
            else if (name.EndsWith("_R", StringComparison.Ordinal)) targets.Add(name[..^2] + "Right", BlendTarget.Coefficient(i));
        }
        for (int p = 0; p < VmcPresets.All.Count; p++)
            foreach (var name in VmcPresets.All[p].Names) targets.Add(name, BlendTarget.Preset(p));
        return targets;
    }
}
