using Kavo.Engine;

namespace KavoAvatar;

/// <summary>Loads a model file from disk (<c>.glb</c>, <c>.gltf</c>, <c>.vrm</c>) as a role template: a model that carries
/// our components as it is, a model from another tool adapted in memory (<see cref="ImportedRoleTemplate"/>).</summary>
/// <remarks>Nothing is kept when a step fails: the loader caches only what this answers. Main thread only.</remarks>
public static class ImportedAvatar
{
    public const string TAG = "ImportedAvatar";

    /// <summary>The role template of the model file <paramref name="path"/> for a role of kind <paramref name="kind"/>.</summary>
    /// <exception cref="UnauthorizedAccessException">The file lies outside the folders model files may come from.</exception>
    /// <exception cref="FileNotFoundException">There is no such file.</exception>
    /// <exception cref="InvalidDataException">The file is too large, is not a glTF model, requires an extension that is not
    /// read, or is not fit for the role (a body without the bones posing needs); the message names the file and why.</exception>
    public static Node Load(string path, ImportedRoleKind kind)
    {
        var file = ModelFiles.check(path);
        if (!File.Exists(file)) throw new FileNotFoundException("no model file '" + HostText.Cut(path) + "'", path);
        ImportedModel model;
        try
        {
            model = GltfImporter.ImportFile(file, ModelFiles.MAX_BYTES);
        }
        catch (AssetFormatException e)
        {
            throw new InvalidDataException("model file '" + HostText.Cut(path) + "': " + e.Message, e);
        }
        if (model.Template.GetComponentInChildren<BaseRoleComponent>(includeInactive: true) is not null) return model.Template;
        try
        {
            return ImportedRoleTemplate.Build(model, kind, Path.GetFileNameWithoutExtension(file));
        }
        catch (InvalidOperationException e)
        {
            throw new InvalidDataException("model file '" + HostText.Cut(path) + "': " + e.Message, e);
        }
    }
}
