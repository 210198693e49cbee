using System.Text.Json;
using Kavo.Engine;

namespace KavoAvatar;

/// <summary>The property behaviour of morph shapes: a "shapeplugin" key switches a morph of the whole head on (blend shapes
/// copied from a node template, a bone table merged into the face shape) or, with "null", off.</summary>
/// <remarks>
/// The value is the asset path of a morph configuration, or for a package entry of a "…shape" kind the node template
/// itself. Setting a key again replaces its previous morph; setting it again to the configuration it has, while its
/// meshes and bones are as that configuration left them, changes nothing and is skipped. Main thread only.
/// </remarks>
public partial class MorphShapeCustom : PropertyAvatarBehaviour
{
    public const string TAG = "MorphShapeCustom";

    public const string PROPERTY_MORPH_FLAG = "shapeplugin";

    private const string ShapeKindSuffix = "shape";

    /// <summary>A blend shape of the model that a "…shape" package entry flagged for it switches off while its morph is on,
    /// and back on when an empty entry of that kind takes the morph off.</summary>
    public string needResetBlendShape = "";

    protected MorphBlendShapeHandler? _blendShapeHandler;

    protected MorphBonesChangeHandler? _bonesChangeHandler;

    // The configuration each key last applied. Setting a key again to it, with nothing changed since, would rebuild the
    // same face: the head role sets its gender morph twice while it is created, and each rebuild copies every blend shape.
    private readonly Dictionary<string, string> _appliedConfigs = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        _blendShapeHandler = new MorphBlendShapeHandler(Node);
        _bonesChangeHandler = new MorphBonesChangeHandler(Node);
    }

    /// <summary>Applies or removes the morph of a "shapeplugin" key; true for every such key, whatever happened.</summary>
    /// <exception cref="FileNotFoundException">The node template the value leads to does not load.</exception>
    public override bool OnPropertyChanged(string id, OnePackageProperty value, KavoAvatarPackage? package)
    {
        if (string.IsNullOrEmpty(id) || !id.StartsWith(PROPERTY_MORPH_FLAG, StringComparison.Ordinal)) return false;
        var blendShapes = _blendShapeHandler ?? throw new InvalidOperationException(TAG + " on " + Node.Name + " is not created yet");
        var bones = _bonesChangeHandler!;
        string? path = value?.value;
        KLog.d(TAG, "HandleProperty, id: " + HostText.Cut(id) + ", path: " + HostText.Cut(path));
        bool isShapeKind = value?.type?.EndsWith(ShapeKindSuffix, StringComparison.Ordinal) == true;
        if (!isShapeKind && path is not null && _appliedConfigs.GetValueOrDefault(id) == path && blendShapes.isUnchanged(id) && bones.isUnchanged(id))
        {
            KLog.d(TAG, "HandleProperty unchanged, id: " + id);
            return true;
        }
        _appliedConfigs.Remove(id);
        if (path is null || path.Equals("null", StringComparison.OrdinalIgnoreCase))
        {
            blendShapes.Remove(id);
            bones.Remove(id);
            KLog.d(TAG, "HandleProperty finish and remove shape");
        }
        else if (isShapeKind)
        {
            KLog.d(TAG, "HandleProperty shape : " + id);
            var reset = value!.extInfo is { needResetBlendShape: true } ? needResetBlendShape : null;
            blendShapes.Handle(new MorphShapeConfig { blendshape_prefab_path = path }, id, path, reset);
        }
        else
        {
            var config = loadMorphShapeConfig(path, id);
            if (!string.IsNullOrWhiteSpace(config.blendshape_prefab_path))
                blendShapes.Handle(config, id, SiblingPath(path, config.blendshape_prefab_path));
            if (!string.IsNullOrWhiteSpace(config.bone_table_path)) bones.Handle(id, SiblingPath(path, config.bone_table_path));
            _appliedConfigs[id] = path;
            KLog.d(TAG, "HandleProperty finish");
        }
        return true;
    }

    /// <summary>Reads the morph configuration at the asset path <paramref name="path"/>; an empty one, which applies nothing,
    /// when it does not load or read.</summary>
    /// <param name="shapeChangeName">Not used.</param>
    public MorphShapeConfig loadMorphShapeConfig(string path, string shapeChangeName)
    {
        try
        {
            var asset = KavoResourcesProvider.getResources().LoadFromFile<TextAsset>(path)
                ?? throw new FileNotFoundException("no text asset at " + HostText.Cut(path));
            return KavoJsonUtil.FromJson<MorphShapeConfig>(asset.Text) ?? new MorphShapeConfig();
        }
        catch (Exception failure) when (failure is FileNotFoundException or JsonException or NotSupportedException)
        {
            KLog.d(TAG, "Cannot load morphShapeConfig, path: " + HostText.Cut(path) + ", exp: " + failure.Message);
            return new MorphShapeConfig();
        }
    }

    private static string SiblingPath(string configPath, string name) =>
        KavoResourcesProvider.getResources().GetFilePath(configPath, name)
        ?? throw new InvalidOperationException("the resource loader cannot resolve " + name + " next to " + HostText.Cut(configPath));
}
