using Kavo.Engine;

namespace KavoAvatar;

/// <summary>Puts an expression binder on every mesh of a model from another tool that has blend shapes named after the 52
/// coefficients, in either spelling and any letter case: the system's own ("eyeBlink_L") or the avatar's own sides
/// ("eyeBlinkLeft"), which the mirror convention binds crosswise.</summary>
/// <remarks>
/// A mesh that spells its sides "Left" and "Right" names them by its own side: its blend shapes are renamed to the
/// coefficients that drive them (<see cref="OwnSideBlendShapeNames.CoefficientNameOf"/>: "eyeBlinkLeft" to "eyeBlink_R",
/// "jawLeft" to "jawRight"), and the binder binds those names as it binds every mesh's. The names the model came with stay
/// beside the mesh (<see cref="ImportedBlendShapeNames"/>) for the avatar report. Runs on the template, once per load.
/// </remarks>
internal static class ImportedFaceBinding
{
    public const string TAG = "ImportedFaceBinding";

    /// <summary>Adds the binders; answers how many meshes got one.</summary>
    public static int Bind(Node root, string modelName)
    {
        int bound = 0;
        foreach (var renderer in root.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true))
        {
            if (renderer.SharedMesh is not { BlendShapeCount: > 0 } mesh) continue;
            if (SpeaksOwnSide(mesh)) RenameToCoefficients(renderer.Node, mesh, modelName);
            if (!HasCoefficientNames(mesh)) continue;
            renderer.Node.AddComponent<BlendShapeBinder>();
            bound++;
        }
        return bound;
    }

    // A "Left" or "Right" name that stands for an "_L" or "_R" coefficient: the system's own spelling never has one.
    private static bool SpeaksOwnSide(Mesh mesh)
    {
        for (int s = 0; s < mesh.BlendShapeCount; s++)
        {
            int k = OwnSideBlendShapeNames.CoefficientOf(mesh.GetBlendShapeName(s));
            if (k < 0) continue;
            var ownSide = BlendShapeDefine.EXPRESSION_NAMES[OwnSideBlendShapeNames.Mirrored(k)];
            if (ownSide.EndsWith("_L", StringComparison.Ordinal) || ownSide.EndsWith("_R", StringComparison.Ordinal)) return true;
        }
        return false;
    }

    private static void RenameToCoefficients(Node node, Mesh mesh, string modelName)
    {
        var original = new string[mesh.BlendShapeCount];
        for (int s = 0; s < original.Length; s++) original[s] = mesh.GetBlendShapeName(s);
        // The new names, decided before any is given ("jawLeft" and "jawRight" swap); a shape whose new name another
        // shape has or gets keeps its own, and goes unbound.
        var names = new string[original.Length];
        for (int s = 0; s < original.Length; s++) names[s] = OwnSideBlendShapeNames.CoefficientNameOf(original[s]) ?? original[s];
        for (bool clash = true; clash;)
        {
            clash = false;
            var owner = new Dictionary<string, int>(StringComparer.Ordinal);
            for (int s = 0; s < names.Length; s++)
            {
                if (owner.TryAdd(names[s], s)) continue;
                int other = owner[names[s]];
                int keep = names[s] != original[s] ? s : other;
                if (names[keep] == original[keep]) continue;
                KLog.w(TAG, "'" + modelName + "' mesh '" + mesh.Name + "': blend shape '" + original[keep] + "' would be driven by " + names[keep]
                    + ", which drives another of its blend shapes; it is left unbound");
                names[keep] = original[keep];
                clash = true;
                break;
            }
        }
        for (int s = 0; s < names.Length; s++)
            if (names[s] != original[s]) mesh.RenameBlendShape(s, "\u0001" + s);
        for (int s = 0; s < names.Length; s++)
            if (names[s] != original[s]) mesh.RenameBlendShape(s, names[s]);
        node.AddComponent<ImportedBlendShapeNames>().names = original;
    }

    private static bool HasCoefficientNames(Mesh mesh)
    {
        for (int s = 0; s < mesh.BlendShapeCount; s++)
        {
            var name = mesh.GetBlendShapeName(s).ToLowerInvariant();
            foreach (var coefficient in BlendShapeDefine.LowerCaseNames)
                if (name.Contains(coefficient, StringComparison.Ordinal)) return true;
        }
        return false;
    }
}
