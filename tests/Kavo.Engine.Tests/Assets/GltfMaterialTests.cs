/*
 * Checks how glTF materials turn into engine materials: shader choice, textures, colours, keywords
 * and render queues. One test loads a ready model with three materials, and the other builds one
 * quad per material through SharpGLTF and then patches in the VRM toon data as raw JSON. Both read
 * the result from the MeshRenderer's SharedMaterials by position, so the order in which materials
 * are declared is part of what the assertions depend on. The warning list must be empty at the end
 * of both.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using GltfMaterial = SharpGLTF.Schema2.Material;
using Kavo.Engine.Tests.Assets.Support;

namespace Kavo.Engine.Tests.Assets;

public sealed class GltfMaterialTests : AssetFixture
{
    [Fact]
    public void Primitives_become_sub_meshes_with_materials_for_base_colour_texture_and_alpha_modes()
    {
        var unlit = Engine.Shaders.Find("Kavo/Unlit")!;
        // The JSON passed here ends up on the "Leaf" material: it picks the shader, sets a float
        // and enables a keyword. The key "blender_prop" means nothing to the importer and must be
        // passed over without a warning.
        var bundle = AssetBundle.LoadFromFile(WriteBundle("p.bundle",
            ("Panels.glb", GlbFactory.Materials(Png(2, 2, 0, 255, 0), """{"shader": "Kavo/Unlit", "floats": {"_Glow": 2}, "keywords": ["_EXTRA"], "blender_prop": 1}"""))))!;

        var renderer = bundle.LoadAsset<Node>("Panels")!.GetComponent<MeshRenderer>()!;
        var (opaque, glass, leaf) = (renderer.SharedMaterials[0]!, renderer.SharedMaterials[1]!, renderer.SharedMaterials[2]!);

        Assert.Equal(3, renderer.SharedMesh!.SubMeshCount);
        Assert.Equal(["Opaque", "Glass", "Leaf"], renderer.SharedMaterials.Select(m => m!.Name));
        var texture = Assert.IsType<Texture2D>(opaque.MainTexture);
        // The wrap and filter modes belong to the texture, so they are compared together with its
        // name and a green pixel of the PNG.
        Assert.Equal(("checker", Color.Green, TextureWrapMode.Clamp, FilterMode.Point), (texture.Name, texture.GetPixel(0, 0), texture.WrapMode, texture.FilterMode));
        Assert.Equal(Color.White, opaque.Color);
        Assert.Equal(2000, opaque.RenderQueue);
        // The blended material must be drawn after the opaque one, hence queue 3000 against 2000.
        // The cut-out "Leaf" is checked by keyword and threshold instead.
        Assert.Equal(3000, glass.RenderQueue);
        Assert.True(glass.IsKeywordEnabled("_ALPHABLEND_ON"));
        Assert.True(leaf.IsKeywordEnabled("_ALPHATEST_ON"));
        Assert.Equal(0.3f, leaf.GetFloat("_Cutoff"));
        Assert.Same(unlit, leaf.Shader);
        Assert.Equal(2f, leaf.GetFloat("_Glow"));
        Assert.True(leaf.IsKeywordEnabled("_EXTRA"));
        // A shader named for one material must not spread to its neighbours in the same model.
        Assert.Same(Lit, opaque.Shader);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void Normal_emission_texture_transforms_sides_unlit_and_vrm_toon_materials_map_onto_the_engine_shaders()
    {
        static void Pbr(GltfMaterial m) => m.InitializePBRMetallicRoughness();
        // The position of each entry is the material's index later on: "Toon" is fourth, so the
        // JSON patch reaches it as materials[3] and the assertions as materials[3] too. Insert new
        // entries at the end or adjust both.
        var glb = GlbFactory.Quads(Png(2, 2),
            ("Textured", (m, image) =>
            {
                Pbr(m);
                var baseColor = m.FindChannel("BaseColor")!.Value;
                baseColor.SetTexture(0, image);
                // The arguments are offset, scale and rotation in radians. The engine packs them
                // as (scale.x, scale.y, offset.x, offset.y), so (0.5, 0.25) and (2, 3) become (2,
                // 3, 0.5, 0.25), with the rotation in a float of its own.
                baseColor.SetTransform(new Vector2(0.5f, 0.25f), new Vector2(2f, 3f), 0.3f);
                var normal = m.FindChannel("Normal")!.Value;
                normal.SetTexture(0, image);
                normal.SetFactor("NormalScale", 0.5f);
                var emissive = m.FindChannel("Emissive")!.Value;
                emissive.SetTexture(0, image);
                emissive.Color = new Vector4(1f, 0.5f, 0f, 1f);
                m.DoubleSided = true;
            }),
            ("Dark", (m, image) =>
            {
                Pbr(m);
                // No emissive colour is set, so glTF's default factor of black applies and cancels
                // the texture.
                m.FindChannel("Emissive")!.Value.SetTexture(0, image);
            }),
            ("Flat", (m, _) => m.InitializeUnlit()),
            ("Toon", (m, _) => Pbr(m)),
            ("Toon0", (m, _) => Pbr(m)),
            ("Unlit0", (m, _) => Pbr(m)));
        // The VRM toon materials: 1.0 on the glTF material, 0.x in the VRM extension by material name.
        glb = GlbFactory.Patched(glb, json =>
        {
            // The list has to exist before the patch runs. It does because the unlit material and
            // the texture transform above already made the writer declare extensions.
            json["extensionsUsed"]!.AsArray().Add("VRMC_materials_mtoon");
            json["extensionsUsed"]!.AsArray().Add("VRM");
            // This replaces the whole extensions object of "Toon", which is harmless as that
            // material has none of its own.
            json["materials"]![3]!["extensions"] = JsonNode.Parse("""
                {"VRMC_materials_mtoon": {"specVersion": "1.0", "shadeColorFactor": [0.5, 0.25, 0.75], "shadeMultiplyTexture": {"index": 0},
                 "shadingShiftFactor": -0.2, "shadingToonyFactor": 0.95}}
                """);
            // These entries are matched by material name: "Unlit0" stands first here but is the
            // last material of the model.
            json["extensions"] = JsonNode.Parse("""
                {"VRM": {"materialProperties": [
                  {"name": "Unlit0", "shader": "VRM/UnlitTexture"},
                  {"name": "Toon0", "shader": "VRM/MToon", "floatProperties": {"_ShadeShift": 0.1, "_ShadeToony": 0.8},
                   "vectorProperties": {"_ShadeColor": [0.2, 0.3, 0.4, 1]}}]}}
                """);
        });
        var renderer = AssetBundle.LoadFromFile(WriteBundle("m.bundle", ("Quads.glb", glb)))!.LoadAsset<Node>("Quads")!.GetComponent<MeshRenderer>()!;
        var materials = renderer.SharedMaterials.Select(m => m!).ToArray();
        var (textured, dark, flat, toon, toon0, unlit0) = (materials[0], materials[1], materials[2], materials[3], materials[4], materials[5]);

        Assert.Same(Lit, textured.Shader);
        Assert.Equal(new Vector4(2f, 3f, 0.5f, 0.25f), textured.GetVector("_MainTex_ST"));
        Assert.Equal(0.3f, textured.GetFloat("_MainTex_Rotation"));
        Assert.True(textured.IsKeywordEnabled("_NORMALMAP") && textured.GetTexture("_BumpMap") is not null);
        Assert.Equal(0.5f, textured.GetFloat("_BumpScale"));
        Assert.True(textured.IsKeywordEnabled("_EMISSION") && textured.GetTexture("_EmissionMap") is not null);
        Assert.Equal(new Color(1f, 0.5f, 0f, 1f), textured.GetColor("_EmissionColor"));
        Assert.True(textured.IsKeywordEnabled("_DOUBLESIDED_ON"));
        // A normal map needs tangents, made from the UVs when the file has none.
        Assert.Equal(renderer.SharedMesh!.VertexCount, renderer.SharedMesh.Tangents.Length);
        // An emissive texture without an emissive factor glows with nothing.
        Assert.False(dark.IsKeywordEnabled("_EMISSION") || dark.IsKeywordEnabled("_DOUBLESIDED_ON"));
        Assert.Equal(["Kavo/Unlit", "Kavo/Toon", "Kavo/Toon", "Kavo/Unlit"], new[] { flat, toon, toon0, unlit0 }.Select(m => m.Shader.Name));
        // The file gives three components, and the missing alpha becomes 1.
        Assert.Equal(new Color(0.5f, 0.25f, 0.75f, 1f), toon.GetColor("_ShadeColor"));
        Assert.Equal((-0.2f, 0.95f), (toon.GetFloat("_ShadeShift"), toon.GetFloat("_ShadeToony")));
        Assert.NotNull(toon.GetTexture("_ShadeTex"));
        // 0.x's edge, smoothstep(shift, shift + 1 - toony, N·L), in 1.0's terms: linearstep(-1 + toony', 1 - toony', N·L + shift').
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f, 1f), toon0.GetColor("_ShadeColor"));
        // With shift 0.1 and toony 0.8 the old edge runs from 0.1 to 0.1 + 1 - 0.8 = 0.3. The new
        // edge starts at -1 + toony' - shift' and ends at 1 - toony' - shift'. Setting these to
        // 0.1 and 0.3 gives toony' = 0.9 and shift' = -0.2. Five decimals are compared because the
        // conversion rounds.
        Assert.Equal(0.9f, toon0.GetFloat("_ShadeToony"), 5);
        Assert.Equal(-0.2f, toon0.GetFloat("_ShadeShift"), 5);
        Assert.Empty(Warnings);
    }
}
