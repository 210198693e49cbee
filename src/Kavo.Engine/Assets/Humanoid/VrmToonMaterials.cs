using System.Numerics;
using System.Text.Json;

namespace Kavo.Engine.Assets;

/// <summary>The toon materials of a VRM model: <c>VRMC_materials_mtoon</c> on a glTF material (1.0), or an entry of
/// <c>VRM.materialProperties</c> with the shader "VRM/MToon" or one of the "VRM/Unlit..." shaders (0.x).</summary>
/// <remarks>
/// What is read is what the engine's "Kavo/Toon" approximates: the shade colour and texture and where the shade
/// begins. Lit colour, textures, emission, alpha and sidedness come from the glTF material, which VRM keeps in step.
/// Shading follows the 1.0 parameters (the lit share is linearstep(-1 + toony, 1 - toony, N·L + shift)); 0.x values
/// (smoothstep(shift, shift + 1 - toony, N·L)) are converted to give the same edges. Outlines, rim light and matcaps are
/// not drawn.
/// </remarks>
internal sealed class VrmToonMaterials(JsonElement root)
{
    /// <summary>A toon material's values; <see cref="Unlit"/> for the 0.x unlit shaders.</summary>
    public sealed record Toon(bool Unlit, Vector3 ShadeColor, int? ShadeTexture, (Vector2 Scale, Vector2 Offset, float Rotation)? ShadeTransform,
        float ShadeShift, float ShadeToony);

    private const float DefaultToony = 0.9f;

    private readonly JsonElement? _materials = VrmJson.Member(root, "materials", JsonValueKind.Array);
    private readonly JsonElement? _properties = VrmJson.Extension(root, VrmJson.Vrm0) is { } vrm0
        ? VrmJson.Member(vrm0, "materialProperties", JsonValueKind.Array)
        : null;

    /// <summary>The toon values of material <paramref name="index"/> named <paramref name="name"/>, or none for a plain material.</summary>
    public Toon? Of(int index, string name)
    {
        if (_materials is { } materials && index < materials.GetArrayLength()
            && VrmJson.Member(materials[index], "extensions", JsonValueKind.Object) is { } extensions
            && VrmJson.Member(extensions, "VRMC_materials_mtoon", JsonValueKind.Object) is { } mtoon)
            return Version1(mtoon);
        return Properties0(index, name) is { } properties ? Version0(properties) : null;
    }

    private static Toon Version1(JsonElement mtoon)
    {
        var shade = VrmJson.Numbers(mtoon, "shadeColorFactor", 3) is { } c ? new Vector3(c[0], c[1], c[2]) : Vector3.Zero;
        int? texture = null;
        (Vector2, Vector2, float)? transform = null;
        if (VrmJson.Member(mtoon, "shadeMultiplyTexture", JsonValueKind.Object) is { } info)
        {
            texture = VrmJson.Index(info, "index", int.MaxValue);
            if (VrmJson.Member(info, "extensions", JsonValueKind.Object) is { } extensions
                && VrmJson.Member(extensions, "KHR_texture_transform", JsonValueKind.Object) is { } t)
            {
                var scale = VrmJson.Numbers(t, "scale", 2) is { } s ? new Vector2(s[0], s[1]) : Vector2.One;
                var offset = VrmJson.Numbers(t, "offset", 2) is { } o ? new Vector2(o[0], o[1]) : Vector2.Zero;
                transform = (scale, offset, VrmJson.Number(t, "rotation", 0f));
            }
        }
        return new Toon(false, shade, texture, transform, VrmJson.Number(mtoon, "shadingShiftFactor", 0f), VrmJson.Number(mtoon, "shadingToonyFactor", DefaultToony));
    }

    private static Toon? Version0(JsonElement properties)
    {
        var shader = VrmJson.String(properties, "shader") ?? "";
        if (shader.StartsWith("VRM/Unlit", StringComparison.Ordinal)) return new Toon(true, Vector3.Zero, null, null, 0f, DefaultToony);
        if (shader != "VRM/MToon") return null;
        var vectors = VrmJson.Member(properties, "vectorProperties", JsonValueKind.Object);
        var floats = VrmJson.Member(properties, "floatProperties", JsonValueKind.Object);
        var textures = VrmJson.Member(properties, "textureProperties", JsonValueKind.Object);
        var shade = vectors is { } v && VrmJson.Numbers(v, "_ShadeColor", 3) is { } c ? new Vector3(c[0], c[1], c[2]) : Vector3.Zero;
        float shift0 = floats is { } f ? VrmJson.Number(f, "_ShadeShift", 0f) : 0f;
        float toony0 = floats is { } g ? Math.Clamp(VrmJson.Number(g, "_ShadeToony", DefaultToony), 0f, 1f) : DefaultToony;
        float toony = (1f + toony0) / 2f;
        float shift = (toony0 - 1f) / 2f - shift0;
        return new Toon(false, shade, textures is { } t ? VrmJson.Index(t, "_ShadeTexture", int.MaxValue) : null, null, shift, toony);
    }

    // A 0.x entry belongs to the glTF material of its name; an entry without a name, to the material at its place.
    private JsonElement? Properties0(int index, string name)
    {
        if (_properties is not { } list) return null;
        foreach (var entry in list.EnumerateArray())
            if (VrmJson.String(entry, "name") == name) return entry;
        return index < list.GetArrayLength() && list[index].ValueKind == JsonValueKind.Object && string.IsNullOrEmpty(VrmJson.String(list[index], "name"))
            ? list[index]
            : null;
    }
}
