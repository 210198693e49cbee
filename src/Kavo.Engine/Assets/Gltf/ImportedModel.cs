namespace Kavo.Engine;

/// <summary>What a glTF import made: the node template and the objects it uses.</summary>
/// <param name="Template">The template root (never awakened); copy it into the scene with <see cref="EngineObject.Instantiate{T}(T)"/>.</param>
/// <param name="Clips">The model's animations as clips, in glTF order.</param>
/// <param name="Meshes">One mesh per glTF mesh (and skin).</param>
/// <param name="Materials">The materials the renderers use.</param>
/// <param name="Textures">The textures the materials use.</param>
public sealed record ImportedModel(
    Node Template,
    IReadOnlyList<AnimationClip> Clips,
    IReadOnlyList<Mesh> Meshes,
    IReadOnlyList<Material> Materials,
    IReadOnlyList<Texture2D> Textures)
{
    /// <summary>The template's node of each glTF node, by node index; none for a node outside the scene.</summary>
    public IReadOnlyList<Node?> Nodes { get; init; } = [];

    /// <summary>The humanoid bones the model names (VRM humanoid, else bone names), or none.</summary>
    public ImportedHumanoid? Humanoid { get; init; }

    /// <summary>The expressions the model defines (VRM), in file order.</summary>
    public IReadOnlyList<ImportedExpression> Expressions { get; init; } = [];
}

/// <summary>The humanoid bones of an imported model.</summary>
/// <param name="Source">Where the map comes from: "VRM 1.0 humanoid", "VRM 0.x humanoid" or a naming convention.</param>
/// <param name="Bones">The template node of each mapped bone.</param>
public sealed record ImportedHumanoid(string Source, IReadOnlyDictionary<HumanBone, Node> Bones);
