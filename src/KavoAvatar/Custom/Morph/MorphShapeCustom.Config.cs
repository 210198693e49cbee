namespace KavoAvatar;

public partial class MorphShapeCustom
{
    /// <summary>A morph configuration: the node template whose meshes carry the morph's blend shapes, the bone table it
    /// merges, and the correction rules; both paths name assets next to the configuration.</summary>
    public sealed class MorphShapeConfig
    {
        public List<OneBlendShapeConfig> blendshape_configs = new();

        /// <summary>The bone table next to the configuration; empty for none.</summary>
        public string bone_table_path = "";

        /// <summary>The node template next to the configuration; empty for none.</summary>
        public string blendshape_prefab_path = "";

        /// <summary>The blend shapes to correct when <paramref name="blendShapeName"/> is applied: the restore lists of every
        /// rule of that name, in rule order.</summary>
        public List<string> findEffectWho(string blendShapeName)
        {
            var names = new List<string>();
            foreach (var rule in blendshape_configs)
            {
                if (rule is null || rule.name != blendShapeName) continue;
                // A null in a list read from JSON names nothing.
                foreach (var name in rule.restore_blendshapes)
                    if (name is not null) names.Add(name);
            }
            return names;
        }
    }

    /// <summary>A correction rule: when the template's blend shape <see cref="name"/> is applied, its vertex offsets are
    /// subtracted from those of the role's blend shapes in <see cref="restore_blendshapes"/>.</summary>
    public sealed class OneBlendShapeConfig
    {
        public string name = "";

        public List<string> restore_blendshapes = new();
    }
}
