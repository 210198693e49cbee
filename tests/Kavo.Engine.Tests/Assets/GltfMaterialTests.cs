using Kavo.Engine.Tests.Assets.Support;

namespace Kavo.Engine.Tests.Assets;

public sealed class GltfMaterialTests : AssetFixture
{
    [Fact]
    public void Primitives_become_sub_meshes_with_materials_for_base_colour_texture_and_alpha_modes()
    {
        var unlit = Engine.Shaders.Find("Kavo/Unlit")!;
        var bundle = AssetBundle.LoadFromFile(WriteBundle("p.bundle",
            ("Panels.glb", GlbFactory.Materials(Png(2, 2, 0, 255, 0), """{"shader": "Kavo/Unlit", "floats": {"_Glow": 2}, "keywords": ["_EXTRA"], "blender_prop": 1}"""))))!;

        var renderer = bundle.LoadAsset<Node>("Panels")!.GetComponent<MeshRenderer>()!;
        var (opaque, glass, leaf) = (renderer.SharedMaterials[0]!, renderer.SharedMaterials[1]!, renderer.SharedMaterials[2]!);

        Assert.Equal(3, renderer.SharedMesh!.SubMeshCount);
        Assert.Equal(["Opaque", "Glass", "Leaf"], renderer.SharedMaterials.Select(m => m!.Name));
        var texture = Assert.IsType<Texture2D>(opaque.MainTexture);
        Assert.Equal(("checker", Color.Green, TextureWrapMode.Clamp, FilterMode.Point), (texture.Name, texture.GetPixel(0, 0), texture.WrapMode, texture.FilterMode));
        Assert.Equal(Color.White, opaque.Color);
        Assert.Equal(2000, opaque.RenderQueue);
        Assert.Equal(3000, glass.RenderQueue);
        Assert.True(glass.IsKeywordEnabled("_ALPHABLEND_ON"));
        Assert.True(leaf.IsKeywordEnabled("_ALPHATEST_ON"));
        Assert.Equal(0.3f, leaf.GetFloat("_Cutoff"));
        Assert.Same(unlit, leaf.Shader);
        Assert.Equal(2f, leaf.GetFloat("_Glow"));
        Assert.True(leaf.IsKeywordEnabled("_EXTRA"));
        Assert.Same(Lit, opaque.Shader);
        Assert.Empty(Warnings);
    }
}
