using System.Text.Json.Nodes;
using SharpGLTF.Schema2;
using GltfMaterial = SharpGLTF.Schema2.Material;
using GltfTexture = SharpGLTF.Schema2.Texture;
using GltfWrap = SharpGLTF.Schema2.TextureWrapMode;

namespace Kavo.Engine.Assets;

/// <summary>Makes the engine materials and textures of one model, each glTF material and texture once.</summary>
/// <remarks>
/// A glTF material becomes a "Kavo/Lit" material: base colour → <c>_Color</c>, base colour texture →
/// <c>_MainTex</c>, BLEND → queue 3000 and <c>_ALPHABLEND_ON</c>, MASK → <c>_ALPHATEST_ON</c> and <c>_Cutoff</c>;
/// its extras apply the <c>.mat</c> members on top. An image that does not decode is reported and left out.
/// </remarks>
internal sealed class GltfMaterialConverter(ImportContext context)
{
    public const string AlphaBlendKeyword = "_ALPHABLEND_ON";
    public const string AlphaTestKeyword = "_ALPHATEST_ON";
    private const int TransparentQueue = 3000;

    private readonly Dictionary<int, Material?> _materials = new();
    private readonly Dictionary<int, Texture2D?> _textures = new();
    private Material? _default;
    private Shader? _lit;
    private bool _litLooked;

    public List<Material> Materials { get; } = new();

    public List<Texture2D> Textures { get; } = new();

    /// <summary>The engine material of a primitive's glTF material (the glTF default material for none).</summary>
    public Material? For(GltfMaterial? source)
    {
        if (source is null) return _default ??= Create("Default", null);
        if (!_materials.TryGetValue(source.LogicalIndex, out var material))
            _materials[source.LogicalIndex] = material = Create(string.IsNullOrEmpty(source.Name) ? $"material{source.LogicalIndex}" : source.Name, source);
        return material;
    }

    private Material? Create(string name, GltfMaterial? source)
    {
        if (Lit() is not { } shader) return null;
        var material = new Material(shader, name) { Color = Color.White };
        if (source is not null)
        {
            var channel = source.FindChannel("BaseColor") ?? source.FindChannel("Diffuse");
            if (channel is { } baseColor)
            {
                material.Color = Color.FromVector4(baseColor.Color);
                if (baseColor.Texture is { } texture && TextureFor(texture) is { } engineTexture) material.MainTexture = engineTexture;
            }
            switch (source.Alpha)
            {
                case AlphaMode.BLEND:
                    material.RenderQueue = TransparentQueue;
                    material.EnableKeyword(AlphaBlendKeyword);
                    break;
                case AlphaMode.MASK:
                    material.EnableKeyword(AlphaTestKeyword);
                    material.SetFloat("_Cutoff", source.AlphaCutoff);
                    break;
            }
            if (source.Extras is JsonObject extras) MaterialReader.Apply(material, extras, context.References, context.Warn);
        }
        Materials.Add(material);
        return material;
    }

    private Shader? Lit()
    {
        if (_litLooked) return _lit;
        _litLooked = true;
        _lit = context.References.FindShader(MaterialReader.DefaultShader);
        if (_lit is null) context.Warn($"there is no shader '{MaterialReader.DefaultShader}'; the model's renderers get no materials");
        return _lit;
    }

    private Texture2D? TextureFor(GltfTexture source)
    {
        if (_textures.TryGetValue(source.LogicalIndex, out var known)) return known;
        var texture = Decode(source);
        _textures[source.LogicalIndex] = texture;
        if (texture is not null) Textures.Add(texture);
        return texture;
    }

    private Texture2D? Decode(GltfTexture source)
    {
        var image = source.PrimaryImage ?? source.FallbackImage;
        var name = !string.IsNullOrEmpty(image?.Name) ? image.Name : !string.IsNullOrEmpty(source.Name) ? source.Name : $"texture{source.LogicalIndex}";
        if (image is null || image.Content.IsEmpty)
        {
            context.Warn($"texture '{name}' has no image; left out");
            return null;
        }
        if (!image.Content.IsPng && !image.Content.IsJpg)
        {
            context.Warn($"texture '{name}' is not a PNG or JPEG image; left out");
            return null;
        }
        Texture2D texture;
        try
        {
            texture = Texture2D.Decode(image.Content.Content.Span, name);
        }
        catch (InvalidDataException e)
        {
            context.Warn($"texture {e.Message}; left out");
            return null;
        }
        if (source.Sampler is { } sampler)
        {
            texture.WrapMode = sampler.WrapS switch
            {
                GltfWrap.CLAMP_TO_EDGE => Kavo.Engine.TextureWrapMode.Clamp,
                GltfWrap.MIRRORED_REPEAT => Kavo.Engine.TextureWrapMode.Mirror,
                _ => Kavo.Engine.TextureWrapMode.Repeat,
            };
            if (sampler.MagFilter == TextureInterpolationFilter.NEAREST) texture.FilterMode = FilterMode.Point;
        }
        return texture;
    }
}
