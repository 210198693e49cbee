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
    IReadOnlyList<Texture2D> Textures);
