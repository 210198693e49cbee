/*
 * Gives several samplers textures of different colours and checks that the shader's combined
 * output holds the contribution of each one. The material test takes one channel from each of
 * three textures and draws a cube with the result, while the compute test adds two textures into a
 * single pixel. Solid makes the inputs, and a sampler that read its neighbour's texture would
 * leave a wrong channel in the pixel read back.
 */
using System.Numerics;
using Kavo.Engine.OpenGL.Tests.Support;

namespace Kavo.Engine.OpenGL.Tests.Rendering;

/// <summary>Every sampler of a material or a compute kernel reads its own texture, also on the frame that uploads them.</summary>
public sealed class TextureUnitTests : GLTest
{
    private static Texture2D Solid(Color color, string name)
    {
        var texture = new Texture2D(4, 4, name: name);
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
                texture.SetPixel(x, y, color);
        // Applied here, before the texture is bound to a material or kernel.
        texture.Apply();
        return texture;
    }

    [SkippableFact]
    public void Each_sampler_of_a_material_reads_its_own_texture()
    {
        _ = Engine;
        var shader = Shader.FromText("""
            #name Test/ThreeSamplers
            uniform sampler2D _A;
            uniform sampler2D _B;
            uniform sampler2D _C;
            #vertex
            void main() { gl_Position = kavo_MatrixVP * vec4(kavo_vertex().position, 1.0); }
            #fragment
            out vec4 fragColor;
            void main() { fragColor = vec4(texture(_A, vec2(0.5)).r, texture(_B, vec2(0.5)).g, texture(_C, vec2(0.5)).b, 1.0); }
            """, "three samplers");
        var material = new Material(shader, "three samplers");
        material.SetTexture("_A", Solid(new Color(1, 0, 0), "red"));
        material.SetTexture("_B", Solid(new Color(0, 1, 0), "green"));
        material.SetTexture("_C", Solid(new Color(0, 0, 1), "blue"));
        // From 5 units away the unit cube covers roughly the middle 20 pixels of the 64-pixel
        // target, so pixel (32, 32) lies well inside it.
        SceneBuilder.MeshObject("quad", Shapes.Cube(), material, Vector3.Zero);
        var camera = SceneBuilder.Camera("camera", new Vector3(0, 0, -5));
        // The second pass repeats the check once the textures have already been used for drawing,
        // when binding may take another path than on the first frame.
        for (int frame = 0; frame < 2; frame++)
        {
            Step();
            // Red, green and blue each reach 255 only if their own sampler read its own texture; a
            // mix-up turns a channel to 0.
            Pixels.AssertColor(Pixels.Read(camera.targetTexture!)[32, 32], 255, 255, 255);
        }
        Assert.Empty(Errors);
    }

    [SkippableFact]
    public void Each_sampler_of_a_compute_kernel_reads_its_own_texture()
    {
        _ = Engine;
        var shader = ComputeShader.FromText("""
            #name TwoSamplers
            #kernel Sum 1 1 1
            uniform sampler2D first;
            uniform sampler2D second;
            layout(rgba8) uniform image2D result;
            void Sum() { imageStore(result, ivec2(0, 0), texture(first, vec2(0.5)) + texture(second, vec2(0.5))); }
            """, "two samplers");
        var result = new RenderTexture(1, 1, 0) { EnableRandomWrite = true };
        shader.SetTexture(0, "first", Solid(new Color(1, 0, 0), "red"));
        shader.SetTexture(0, "second", Solid(new Color(0, 0, 1), "blue"));
        shader.SetTexture(0, "result", result);
        shader.Dispatch(0, 1, 1, 1);
        // (1, 0, 0) + (0, 0, 1) gives magenta. Had both samplers read the red texture, the sum
        // would clamp to (255, 0, 0). AssertColor does not compare alpha.
        Pixels.AssertColor(Pixels.Read(result)[0, 0], 255, 0, 255);
        Assert.Empty(Errors);
    }
}
