/*
 * Checks that the shader variant used for drawing follows state that changes between frames: a
 * global keyword in one test, an optional texture in the other. Each test compiles a small shader
 * whose two #ifdef branches output different flat colours, so the pixel at the cube's middle tells
 * which variant ran. Both go off, on and off again with a Step after each change, which also
 * catches a variant that sticks.
 */
using System.Numerics;
using Kavo.Engine.OpenGL.Tests.Support;

namespace Kavo.Engine.OpenGL.Tests.Rendering;

public sealed class GlobalKeywordTests : GLTest
{
    [SkippableFact]
    public void A_global_keyword_selects_the_variant_of_every_material_that_does_not_enable_it_itself()
    {
        _ = Engine;
        // Red comes only from the keyword branch and blue only from the other, and no light or
        // texture can alter either.
        var shader = Shader.FromText("""
            #name Test/GlobalKeyword
            #keywords _TEST_GLOBAL_ON
            #vertex
            void main() { gl_Position = kavo_MatrixVP * vec4(kavo_vertex().position, 1.0); }
            #fragment
            out vec4 fragColor;
            void main() {
            #ifdef _TEST_GLOBAL_ON
                fragColor = vec4(1.0, 0.0, 0.0, 1.0);
            #else
                fragColor = vec4(0.0, 0.0, 1.0, 1.0);
            #endif
            }
            """, "global keyword");
        SceneBuilder.MeshObject("cube", Shapes.Cube(), new Material(shader), Vector3.Zero);
        var camera = SceneBuilder.Camera("camera", new Vector3(0, 0, -5));

        Step();
        Pixels.AssertColor(Pixels.Read(camera.targetTexture!)[32, 32], 0, 0, 255);
        // The call is static and names no material: the cube's material never enables the keyword,
        // yet its next frame must turn red.
        Shader.EnableKeyword("_TEST_GLOBAL_ON");
        Step();
        Pixels.AssertColor(Pixels.Read(camera.targetTexture!)[32, 32], 255, 0, 0);
        Shader.DisableKeyword("_TEST_GLOBAL_ON");
        Step();
        Pixels.AssertColor(Pixels.Read(camera.targetTexture!)[32, 32], 0, 0, 255);
        Assert.Empty(Errors);
    }

    [Fact]
    public void An_optional_texture_selects_the_variant_that_reads_it_only_when_the_material_sets_it()
    {
        _ = Engine;
        // The #optional line ties the _Overlay texture to the define KAVO_HAS_Overlay, which no
        // code here enables by hand.
        var shader = Shader.FromText("""
            #name Test/OptionalTexture
            #optional _Overlay
            uniform sampler2D _Overlay;
            #vertex
            void main() { gl_Position = kavo_MatrixVP * vec4(kavo_vertex().position, 1.0); }
            #fragment
            out vec4 fragColor;
            void main() {
            #ifdef KAVO_HAS_Overlay
                fragColor = texture(_Overlay, vec2(0.5));
            #else
                fragColor = vec4(0.0, 0.0, 1.0, 1.0);
            #endif
            }
            """, "optional texture");
        var material = new Material(shader);
        SceneBuilder.MeshObject("cube", Shapes.Cube(), material, Vector3.Zero);
        var camera = SceneBuilder.Camera("camera", new Vector3(0, 0, -5));
        // With a single texel, sampling at 0.5 gives red without depending on the cube's texture
        // coordinates.
        var red = new Texture2D(1, 1, name: "red");
        red.SetPixel(0, 0, Color.Red);
        red.Apply();

        Step();
        Pixels.AssertColor(Pixels.Read(camera.targetTexture!)[32, 32], 0, 0, 255);
        material.SetTexture("_Overlay", red);
        Step();
        Pixels.AssertColor(Pixels.Read(camera.targetTexture!)[32, 32], 255, 0, 0);
        // Blue exists only in the branch without the sampler, so its return shows that null
        // deselects the reading variant.
        material.SetTexture("_Overlay", null);
        Step();
        Pixels.AssertColor(Pixels.Read(camera.targetTexture!)[32, 32], 0, 0, 255);
        Assert.Empty(Errors);
    }
}
