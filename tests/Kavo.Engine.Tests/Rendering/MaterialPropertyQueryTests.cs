/*
 * Checks that a material's typed queries answer from the uniform types its shader declares, and
 * not from values set on the material. Both tests parse the same small source, which has one
 * uniform of each type.
 */
using Kavo.Engine.Tests.Support;

namespace Kavo.Engine.Tests.Rendering;

public sealed class MaterialPropertyQueryTests : EngineFixture
{
    private const string Source = """
        #name Test/Typed
        uniform vec4 _BaseColor;
        uniform vec3 _Tint;
        uniform float _Gloss;
        uniform int _Layers;
        uniform sampler2D _MainTex;
        #vertex
        void main() { }
        #fragment
        void main() { }
        """;

    /// <summary>
    /// A vec4 answers as both colour and vector, a vec3 only as colour; an undeclared name answers
    /// false throughout.
    /// </summary>
    [Theory]
    [InlineData("_BaseColor", true, true, false, false, false)]
    [InlineData("_Tint", true, false, false, false, false)]
    [InlineData("_Gloss", false, false, true, false, false)]
    [InlineData("_Layers", false, false, false, true, false)]
    [InlineData("_MainTex", false, false, false, false, true)]
    [InlineData("_Missing", false, false, false, false, false)]
    public void Each_query_answers_for_the_uniforms_of_its_type(string name, bool color, bool vector, bool number, bool integer, bool texture)
    {
        var material = new Material(Shader.FromText(Source, "typed"));

        // Comparing tuples checks all five answers at once, so a failure shows the whole row.
        Assert.Equal((color, vector, number, integer, texture),
            (material.HasColor(name), material.HasVector(name), material.HasFloat(name), material.HasInt(name), material.HasTexture(name)));
    }

    [Fact]
    public void A_value_set_on_the_material_is_no_property_of_its_shader()
    {
        // A glTF import sets "_Color" on every material, whatever its shader reads.
        var material = new Material(Shader.FromText(Source, "typed"));
        material.SetColor("_Color", Color.Red);

        // HasProperty also sees values stored on the material, so it cannot tell whether the
        // shader reads the name.
        Assert.True(material.HasProperty("_Color"));
        Assert.False(material.HasColor("_Color"));
    }
}
