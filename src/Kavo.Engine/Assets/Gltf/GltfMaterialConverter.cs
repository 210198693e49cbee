/*
 * Converts the materials of one glTF model on demand and keeps what it made, so primitives that
 * use the same material or texture get the same engine object. For is the entry point; Create
 * picks a shader, copies the glTF channels, then applies toon values and finally extras. Textures
 * are decoded when a channel first needs them. The caches are keyed by the model's logical
 * indices, so an instance must serve a single document. Failed lookups are cached as null too,
 * which keeps a warning from repeating for every user.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using SharpGLTF.Schema2;
using GltfMaterial = SharpGLTF.Schema2.Material;
using GltfTexture = SharpGLTF.Schema2.Texture;
using GltfWrap = SharpGLTF.Schema2.TextureWrapMode;

namespace Kavo.Engine.Assets;

/// <summary>Makes the engine materials and textures of one model, each glTF material and texture once.</summary>
/// <remarks>
/// A glTF material becomes a "Kavo/Lit" material ("Kavo/Unlit" with <c>KHR_materials_unlit</c>, "Kavo/Toon" for a
/// VRM toon material): base colour → <c>_Color</c> and <c>_MainTex</c>, normal texture → <c>_BumpMap</c> with
/// <c>_NORMALMAP</c>, emission → <c>_EmissionColor</c> and <c>_EmissionMap</c> with <c>_EMISSION</c>, each texture's
/// <c>KHR_texture_transform</c> → <c>&lt;texture&gt;_ST</c> (scale, offset) and <c>&lt;texture&gt;_Rotation</c>, BLEND →
/// queue 3000 and <c>_ALPHABLEND_ON</c>, MASK → <c>_ALPHATEST_ON</c> and <c>_Cutoff</c>, double sided →
/// <c>_DOUBLESIDED_ON</c>; its extras apply the <c>.mat</c> members on top. An image that does not decode is reported
/// and left out.
/// </remarks>
internal sealed class GltfMaterialConverter(GltfDocument document, ImportContext context)
{
    public const string AlphaBlendKeyword = "_ALPHABLEND_ON";
    public const string AlphaTestKeyword = "_ALPHATEST_ON";
    public const string NormalMapKeyword = "_NORMALMAP";
    public const string EmissionKeyword = "_EMISSION";
    public const string DoubleSidedKeyword = "_DOUBLESIDED_ON";
    /// <summary>
    /// Written for BLEND materials only; a renderQueue member in the extras can still replace it.
    /// </summary>
    private const int TransparentQueue = 3000;

    /// <summary>
    /// A null value records that no material could be made, which differs from a key that is absent
    /// because nobody has asked yet.
    /// </summary>
    private readonly Dictionary<int, Material?> _materials = new();
    private readonly Dictionary<int, Texture2D?> _textures = new();
    private readonly Dictionary<string, Shader?> _shaders = new(StringComparer.Ordinal);
    private readonly VrmToonMaterials _toon = new(document.Json);
    private Material? _default;

    /// <summary>
    /// Holds the materials made so far, in order of creation, including the default one if some
    /// primitive needed it.
    /// </summary>
    public List<Material> Materials { get; } = new();

    /// <summary>
    /// Holds only textures that decoded; the failures remain in the cache as null.
    /// </summary>
    public List<Texture2D> Textures { get; } = new();

    /// <summary>The engine material of a primitive's glTF material (the glTF default material for none).</summary>
    public Material? For(GltfMaterial? source)
    {
        // If no shader was found, _default stays null and Create runs again on the next call. The
        // cached shader lookup keeps that from repeating the warning.
        if (source is null) return _default ??= Create("Default", null);
        if (!_materials.TryGetValue(source.LogicalIndex, out var material))
            _materials[source.LogicalIndex] = material = Create(string.IsNullOrEmpty(source.Name) ? $"material{source.LogicalIndex}" : source.Name, source);
        return material;
    }

    /// <summary>Whether the material samples a normal map, so its meshes need tangents.</summary>
    public static bool NeedsTangents(Material? material) => material?.IsKeywordEnabled(NormalMapKeyword) == true;

    private Material? Create(string name, GltfMaterial? source)
    {
        var toon = source is null ? null : _toon.Of(source.LogicalIndex, name);
        // Unlit is tested first, so a toon material marked unlit gets the unlit shader and
        // ApplyToon leaves it alone.
        var shaderName = toon is { Unlit: true } || source?.Unlit == true ? BuiltinShaders.UnlitName
            : toon is not null ? BuiltinShaders.ToonName
            : MaterialReader.DefaultShader;
        if (ShaderNamed(shaderName) is not { } shader) return null;
        var material = new Material(shader, name) { Color = Color.White };
        if (source is not null)
        {
            // Diffuse is the base channel of specular-glossiness materials, tried when there is no
            // BaseColor.
            var channel = source.FindChannel("BaseColor") ?? source.FindChannel("Diffuse");
            if (channel is { } baseColor)
            {
                material.Color = Color.FromVector4(baseColor.Color);
                SetTexture(material, "_MainTex", baseColor);
            }
            // The keyword depends on SetTexture having succeeded. With an undecodable image the
            // material would otherwise claim a normal map it lacks, and NeedsTangents would ask
            // for tangents in vain.
            if (source.FindChannel("Normal") is { Texture: not null } normal && SetTexture(material, "_BumpMap", normal))
            {
                material.EnableKeyword(NormalMapKeyword);
                material.SetFloat("_BumpScale", normal.GetFactor("NormalScale"));
            }
            // The emissive texture is scaled by the factor (glTF's default 0): without a factor nothing glows.
            if (source.FindChannel("Emissive") is { } emissive && emissive.Color is var factor && factor.X + factor.Y + factor.Z > 0f)
            {
                // Strength multiplies the colour and may push it above 1: factor (1, 0.5, 0) with
                // strength 2 gives (2, 1, 0). The keyword is enabled even when there is no
                // emissive texture, since the colour can glow by itself.
                float strength = emissive.GetFactor("EmissiveStrength");
                material.EnableKeyword(EmissionKeyword);
                material.SetColor("_EmissionColor", new Color(factor.X * strength, factor.Y * strength, factor.Z * strength, 1f));
                SetTexture(material, "_EmissionMap", emissive);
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
            if (source.DoubleSided) material.EnableKeyword(DoubleSidedKeyword);
            if (toon is not null) ApplyToon(material, toon);
            // Extras come last so that they override what was derived from glTF above. shaderDone
            // is left false here, so they can replace the shader as well.
            if (source.Extras is JsonObject extras) MaterialReader.Apply(material, extras, context.References, context.Warn);
        }
        Materials.Add(material);
        return material;
    }

    private void ApplyToon(Material material, VrmToonMaterials.Toon toon)
    {
        if (toon.Unlit) return;
        material.SetColor("_ShadeColor", new Color(toon.ShadeColor.X, toon.ShadeColor.Y, toon.ShadeColor.Z, 1f));
        material.SetFloat("_ShadeShift", toon.ShadeShift);
        material.SetFloat("_ShadeToony", toon.ShadeToony);
        // The texture index comes from the extension's JSON rather than from the library's object
        // model, so its upper bound is checked before use.
        if (toon.ShadeTexture is { } index && index < document.Model.LogicalTextures.Count && TextureFor(document.Model.LogicalTextures[index]) is { } shade)
        {
            material.SetTexture("_ShadeTex", shade);
            if (toon.ShadeTransform is { } transform) SetTransform(material, "_ShadeTex", transform.Scale, transform.Offset, transform.Rotation);
        }
    }

    // Answers whether a texture was set.
    private bool SetTexture(Material material, string property, MaterialChannel channel)
    {
        // Returning before the transform is written means a texture that failed leaves neither a
        // map nor its _ST and _Rotation values on the material.
        if (channel.Texture is not { } texture || TextureFor(texture) is not { } engineTexture) return false;
        material.SetTexture(property, engineTexture);
        if (channel.TextureTransform is { } transform) SetTransform(material, property, transform.Scale, transform.Offset, transform.Rotation);
        return true;
    }

    private static void SetTransform(Material material, string property, Vector2 scale, Vector2 offset, float rotation)
    {
        // Scale goes in x and y, offset in z and w: scale (2, 2) with offset (0.5, 0) is stored as
        // (2, 2, 0.5, 0).
        material.SetVector(property + "_ST", new Vector4(scale.X, scale.Y, offset.X, offset.Y));
        material.SetFloat(property + "_Rotation", rotation);
    }

    /// <summary>
    /// Finds a shader and remembers the answer under the name asked for, so a missing shader is
    /// looked up and reported once per name.
    /// </summary>
    private Shader? ShaderNamed(string name)
    {
        if (_shaders.TryGetValue(name, out var known)) return known;
        var shader = context.References.FindShader(name);
        if (shader is null && name != MaterialReader.DefaultShader)
        {
            context.Warn($"there is no shader '{name}'; its materials use '{MaterialReader.DefaultShader}'");
            // The recursion is one level deep at most, because the default name cannot enter this
            // branch. The fallback is then stored under the missing name too.
            shader = ShaderNamed(MaterialReader.DefaultShader);
        }
        else if (shader is null)
        {
            context.Warn($"there is no shader '{name}'; the model's renderers get no materials");
        }
        _shaders[name] = shader;
        return shader;
    }

    private Texture2D? TextureFor(GltfTexture source)
    {
        if (_textures.TryGetValue(source.LogicalIndex, out var known)) return known;
        var texture = Decode(source);
        // Stored before the null test, so a broken image is not decoded and reported again for the
        // next material that uses it.
        _textures[source.LogicalIndex] = texture;
        if (texture is not null) Textures.Add(texture);
        return texture;
    }

    private Texture2D? Decode(GltfTexture source)
    {
        // The fallback image is used only when there is no primary one, not when the primary one
        // fails to decode.
        var image = source.PrimaryImage ?? source.FallbackImage;
        // The name prefers the image's own, then the texture's, then "texture" and the index, such
        // as "texture3".
        var name = !string.IsNullOrEmpty(image?.Name) ? image.Name : !string.IsNullOrEmpty(source.Name) ? source.Name : $"texture{source.LogicalIndex}";
        if (image is null || image.Content.IsEmpty)
        {
            context.Warn($"texture '{name}' has no image; left out");
            return null;
        }
        // Other formats are turned away here, before the decoder sees them.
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
            // One wrap mode is set for the whole texture, taken from the horizontal setting.
            // Without a sampler the texture keeps the modes it had after decoding.
            texture.WrapMode = sampler.WrapS switch
            {
                GltfWrap.CLAMP_TO_EDGE => Kavo.Engine.TextureWrapMode.Clamp,
                GltfWrap.MIRRORED_REPEAT => Kavo.Engine.TextureWrapMode.Mirror,
                _ => Kavo.Engine.TextureWrapMode.Repeat,
            };
            // Only the magnification filter is consulted; with any value but NEAREST the filter
            // mode is left as it was.
            if (sampler.MagFilter == TextureInterpolationFilter.NEAREST) texture.FilterMode = FilterMode.Point;
        }
        return texture;
    }
}
