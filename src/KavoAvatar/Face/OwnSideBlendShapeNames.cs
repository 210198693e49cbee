namespace KavoAvatar;

/// <summary>Binds the blend shapes of avatars from other tools, named by the avatar's own side ("eyeBlinkLeft" closes
/// the avatar's own left eye), to the coefficients that drive them: crosswise.</summary>
/// <remarks>
/// A sided coefficient name is the tracked person's side and the avatar is their mirror image, so the person's left eye
/// ("eyeBlink_L") closes the avatar's right eye: a blend shape named "eyeBlinkRight" by its tool. Directions cross the
/// same way: "jawLeft" of such an avatar, its jaw moving to its own left, is driven by the person's "jawRight". Names are
/// the 52-name convention's, with "Left" and "Right" where the coefficients have "_L" and "_R"; they match without
/// regard to case, alone or after a prefix ending in a character that is no letter or digit ("Face.eyeBlinkLeft").
/// An importer renames such blend shapes to <see cref="CoefficientNameOf"/>, which the binders then bind by name.
/// </remarks>
public static class OwnSideBlendShapeNames
{
    private static readonly (string Name, int Coefficient)[] s_names = Build();

    /// <summary>The coefficient that drives the blend shape named <paramref name="blendShapeName"/>, or -1 when the name
    /// is none of the convention's.</summary>
    public static int CoefficientOf(string blendShapeName)
    {
        foreach (var (name, coefficient) in s_names)
        {
            if (!blendShapeName.EndsWith(name, StringComparison.OrdinalIgnoreCase)) continue;
            int before = blendShapeName.Length - name.Length - 1;
            if (before < 0 || !char.IsLetterOrDigit(blendShapeName[before])) return coefficient;
        }
        return -1;
    }

    /// <summary>The name of the coefficient that drives the blend shape, or null (see <see cref="CoefficientOf"/>).</summary>
    public static string? CoefficientNameOf(string blendShapeName)
    {
        int k = CoefficientOf(blendShapeName);
        return k < 0 ? null : BlendShapeDefine.EXPRESSION_NAMES[k];
    }

    /// <summary>The coefficient of the other side ("eyeBlink_L" and "eyeBlink_R", "jawLeft" and "jawRight"); an unsided
    /// one answers itself.</summary>
    public static int Mirrored(int coefficient)
    {
        string name = BlendShapeDefine.EXPRESSION_NAMES[coefficient];
        string? other = name.EndsWith("_L", StringComparison.Ordinal) ? name[..^2] + "_R"
            : name.EndsWith("_R", StringComparison.Ordinal) ? name[..^2] + "_L"
            : name.EndsWith("Left", StringComparison.Ordinal) ? name[..^4] + "Right"
            : name.EndsWith("Right", StringComparison.Ordinal) ? name[..^5] + "Left"
            : null;
        return other is null ? coefficient : BlendShapeDefine.IndexOf(other);
    }

    /// <summary>Each coefficient's own-side name with the coefficient of the other side, longest names first, so that a
    /// name never stops at a shorter one it ends with.</summary>
    private static (string, int)[] Build()
    {
        var names = new List<(string, int)>();
        for (int k = 0; k < BlendShapeDefine.EXPRESSION_NUM; k++)
        {
            string name = BlendShapeDefine.EXPRESSION_NAMES[k];
            string own = name.EndsWith("_L", StringComparison.Ordinal) ? name[..^2] + "Left"
                : name.EndsWith("_R", StringComparison.Ordinal) ? name[..^2] + "Right"
                : name;
            names.Add((own, Mirrored(k)));
        }
        return names.OrderByDescending(n => n.Item1.Length).ToArray();
    }
}
