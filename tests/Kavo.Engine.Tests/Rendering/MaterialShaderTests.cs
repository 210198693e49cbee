/*
 * Checks what creating an engine sets up for shaders: the built-in ones can be found by name with
 * their properties, and global keywords start afresh. The uniform parser is tested on its own with
 * single declarations and needs no engine.
 */
namespace Kavo.Engine.Tests.Rendering;

public sealed class MaterialShaderTests
{
    [Fact]
    public void Every_engine_registers_the_built_in_shaders_with_their_properties()
    {
        using var engine = Engine.Create(new EngineOptions(new ManualClock(), ConsoleLogMinimum: null));
        foreach (var name in new[] { BuiltinShaders.LitName, BuiltinShaders.UnlitName, BuiltinShaders.ToonName, BuiltinShaders.BlitName })
            Assert.NotNull(Shader.Find(name));
        var material = new Material(Shader.Find(BuiltinShaders.LitName)!);
        Assert.True(material.HasProperty("_Color"));
        Assert.True(material.HasProperty("_MainTex"));
        Assert.True(material.HasProperty("_Cutoff"));
        Assert.False(material.HasProperty("_Nothing"));
        Assert.Equal(2000, material.RenderQueue);
        Assert.Equal(["_ALPHATEST_ON", "_ALPHABLEND_ON", "_NORMALMAP", "_EMISSION", "_DOUBLESIDED_ON"], Shader.Find(BuiltinShaders.LitName)!.Source.Keywords);
        Assert.True(new Material(Shader.Find(BuiltinShaders.ToonName)!).HasProperty("_ShadeColor"));
    }

    /// <summary>
    /// The commas and nested brackets inside vec4(vec3(0.5), 1.0) must not split the declaration,
    /// while the comma after it starts a second name. An array is listed by its bare name, without
    /// the size.
    /// </summary>
    [Theory]
    [InlineData("uniform vec4 _Color = vec4(1.0, 0.5, 0.0, 1.0);", new[] { "_Color" })]
    [InlineData("uniform float _A = 1.0, _B;", new[] { "_A", "_B" })]
    [InlineData("uniform vec4 _Tint = vec4(vec3(0.5), 1.0), _Other;", new[] { "_Tint", "_Other" })]
    [InlineData("uniform sampler2D _MainTex, _MaskTex;", new[] { "_MainTex", "_MaskTex" })]
    [InlineData("uniform float _Weights[4];", new[] { "_Weights" })]
    public void Uniform_declarations_are_found_with_initialisers_and_arrays(string declaration, string[] names)
    {
        var uniforms = ShaderSource.FindUniforms(declaration);
        // Both sides are sorted, so the order of the keys does not matter.
        Assert.Equal(names.OrderBy(n => n), uniforms.Keys.OrderBy(n => n));
    }

    [Fact]
    public void Global_keywords_belong_to_the_engine()
    {
        // The first engine must be disposed before the second is created, or the last assertion
        // would not show that the keyword went away with its engine.
        using (Engine.Create(new EngineOptions(new ManualClock(), ConsoleLogMinimum: null)))
        {
            Shader.EnableKeyword("_USE_FRAG_COMBINE");
            Assert.True(Shader.IsKeywordEnabled("_USE_FRAG_COMBINE"));
        }
        using (Engine.Create(new EngineOptions(new ManualClock(), ConsoleLogMinimum: null)))
            Assert.False(Shader.IsKeywordEnabled("_USE_FRAG_COMBINE"));
    }
}
