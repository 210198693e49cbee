/*
 * Loads shaders, textures and meshes from the head bundle and compares what the GPU makes of them
 * with the clear colour or with values worked out on the CPU. The draw test renders a quad through
 * a camera into a small texture and reads its centre. The compute tests bind buffers or textures
 * to kernels, set the numbers, dispatch and read back, in that order, since a dispatch uses what
 * is set at that moment. Each test opens its own engine and disposes of it at the end.
 */
using System.Numerics;
using Kavo.Content.Tests.Support;
using Kavo.Engine;

namespace Kavo.Content.Tests.Gpu;

/// <summary>The content's shaders and compute shaders on the OpenGL device: they compile, draw and compute what they say.</summary>
[Collection(ContentCollection.Name)]
public sealed class ContentShaderTests(GeneratedContent content)
{
    /// <summary>
    /// In bytes this is about 25.5 red and 76.5 blue, the values a drawn pixel has to differ from.
    /// </summary>
    private static readonly Color Background = new(0.1f, 0.2f, 0.3f);

    [SkippableFact]
    public void Every_shader_variant_compiles_and_draws()
    {
        using var engine = ContentEngine.OnOpenGL(content);
        // The quad lies at Z -1, so this camera stands 2 in front of it.
        var camera = new Node("camera") { Position = new Vector3(0, 0, -3) }.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Background;
        camera.targetTexture = new RenderTexture(32, 32, 24);
        var quad = new Node("quad").AddComponent<MeshRenderer>();
        quad.SharedMesh = Quad();
        var noise = engine.Load<Texture2D>(ContentTests.Head, "fur_noise.png");
        foreach (var entry in new[] { "Skin.shader", "FurShell.shader", "CombineMask.shader", "Hair.shader", "Eye.shader", "Cloth.shader" })
        {
            var shader = engine.Load<Shader>(ContentTests.Head, entry);
            // Each shader is tried with no keyword and with all of its keywords together. One
            // without keywords gives the same set twice, which DistinctBy reduces to one.
            var keywordSets = new[] { Array.Empty<string>(), shader.Source.Keywords.ToArray() }.DistinctBy(k => string.Join(' ', k));
            foreach (var keywords in keywordSets)
            {
                // A new material for each set keeps keywords of the previous one from carrying
                // over.
                var material = new Material(shader, entry);
                foreach (var keyword in keywords) material.EnableKeyword(keyword);
                material.SetTexture("_FurNoise", noise);
                material.SetFloat("_LayerOffset", 0.2f);
                quad.SharedMaterial = material;
                // The target has to be rendered anew before it is read, or the pixel would belong
                // to the previous material.
                engine.Step();
                var centre = Pixel(engine, camera.targetTexture, 16, 16);
                // Red outside about 17.5 to 33.5, or blue outside about 68.5 to 84.5, counts as
                // drawn. Green is not looked at.
                Assert.True(Math.Abs(centre.R - Background.R * 255) > 8 || Math.Abs(centre.B - Background.B * 255) > 8,
                    $"{entry} [{string.Join(' ', keywords)}] drew nothing: {centre}");
            }
        }
        // Errors collect over the whole loop, so one check at the end covers all variants.
        Assert.Empty(engine.Errors);
    }

    [SkippableFact]
    public void The_blend_shape_kernels_deform_the_head_mesh_in_its_vertex_buffer()
    {
        using var engine = ContentEngine.OnOpenGL(content);
        var shader = engine.Load<ComputeShader>(ContentTests.Head, "BlendShape.comp");
        var mesh = NodeSearch.Named(engine.Load<Node>(ContentTests.Head, "Head.glb"), "KAVO_Shape").GetComponent<SkinnedMeshRenderer>()!.SharedMesh!;
        int n = mesh.VertexCount;
        // The stride comes in bytes; divided by 4 it counts floats, the unit of the arrays and the
        // shader value below.
        int stride = mesh.GetVertexBufferStride(0) / 4;
        var jaw = Shape(mesh, "jawOpen");
        var blink = Shape(mesh, "eyeBlink_L");
        const float jawWeight = 0.8f, blinkWeight = 1f;

        using var vertices = Buffer(mesh.Vertices);
        using var normals = Buffer(mesh.Normals);
        using var tempVertices = new GraphicsBuffer(GraphicsBufferTarget.Structured, 3 * n, 4);
        using var tempNormals = new GraphicsBuffer(GraphicsBufferTarget.Structured, 3 * n, 4);
        // Both shapes share one buffer, jaw first and blink after it. Normals and indices follow
        // the same layout, so one offset fits all three.
        using var shapeVertices = Buffer([.. jaw.Deltas, .. blink.Deltas]);
        using var shapeNormals = Buffer([.. jaw.NormalDeltas, .. blink.NormalDeltas]);
        using var indices = new GraphicsBuffer(GraphicsBufferTarget.Structured, jaw.Indices.Length + blink.Indices.Length, 4);
        indices.SetData([.. jaw.Indices, .. blink.Indices]);
        // The mesh's own vertex buffer, which the kernels write to directly. Position and normal
        // are interleaved in it, so it is bound below under both result names.
        using var result = mesh.GetVertexBuffer(0);
        // Buffers are bound per kernel, so each one needs the full set.
        foreach (var kernel in new[] { "CSBlendShapeAdd", "CSBlendShapeAddFast", "CSReset", "CSWriteBack" })
        {
            int k = shader.FindKernel(kernel);
            shader.SetBuffer(k, "vertices", vertices);
            shader.SetBuffer(k, "normals", normals);
            shader.SetBuffer(k, "tempResultVertices", tempVertices);
            shader.SetBuffer(k, "tempResultNormals", tempNormals);
            shader.SetBuffer(k, "blendShapeVertices", shapeVertices);
            shader.SetBuffer(k, "blendShapeNormals", shapeNormals);
            shader.SetBuffer(k, "vertexIndexs", indices);
            shader.SetBuffer(k, "resultVertices", result);
            shader.SetBuffer(k, "resultNormals", result);
        }
        shader.SetInt("vertexCount", n);
        shader.SetInt("vertexStride", stride);
        // Rounds up to whole groups of 64: 64 items need 1 group, 65 need 2, none need 0.
        int Groups(int count) => (count + 63) / 64;

        // The order matters: reset, one pass per shape, write back. The check below expects the
        // sum of both shapes, so the second pass must build on the first.
        shader.Dispatch(shader.FindKernel("CSReset"), Groups(n), 1, 1);
        shader.SetInt("offset", 0);
        shader.SetInt("vertexIndexLength", jaw.Indices.Length);
        shader.SetFloat("weight", jawWeight);
        shader.Dispatch(shader.FindKernel("CSBlendShapeAdd"), Groups(jaw.Indices.Length), 1, 1);
        // Blink's data starts where jaw's ends. The offset counts vertices, not floats: if jaw
        // moves 900 vertices, it is 900.
        shader.SetInt("offset", jaw.Indices.Length);
        shader.SetInt("vertexIndexLength", blink.Indices.Length);
        shader.SetFloat("weight", blinkWeight);
        shader.Dispatch(shader.FindKernel("CSBlendShapeAddFast"), Groups(blink.Indices.Length), 1, 1);
        shader.Dispatch(shader.FindKernel("CSWriteBack"), Groups(n), 1, 1);

        var written = new float[n * stride];
        result.GetData(written);
        // ToArray makes a copy, so adding the offsets below leaves the mesh's own positions alone.
        var expected = mesh.Vertices.ToArray();
        // Adding rather than assigning lets a vertex moved by both shapes receive both offsets.
        for (int i = 0; i < jaw.Indices.Length; i++) expected[jaw.Indices[i]] += jaw.Deltas[i] * jawWeight;
        for (int i = 0; i < blink.Indices.Length; i++) expected[blink.Indices[i]] += blink.Deltas[i] * blinkWeight;
        float worst = 0;
        int worstAt = -1;
        for (int v = 0; v < n; v++)
        {
            // Each vertex begins at v times the stride: floats 0 to 2 are the position, 3 to 5 the
            // normal.
            var position = new Vector3(written[v * stride], written[v * stride + 1], written[v * stride + 2]);
            var normal = new Vector3(written[v * stride + 3], written[v * stride + 4], written[v * stride + 5]);
            if (Vector3.Distance(position, expected[v]) > worst) { worst = Vector3.Distance(position, expected[v]); worstAt = v; }
            // Normals must come out with unit length again after the offsets are added.
            Assert.InRange(normal.Length(), 0.999f, 1.001f);
        }
        Assert.True(worst < 1e-5f, $"vertex {worstAt} is {worst} away from the CPU result ({string.Join(" | ", engine.Errors)})");
        // Keeps the comparison meaningful: with a shape that hardly moves anything, an idle kernel
        // would pass it too.
        Assert.True(jaw.Deltas.Max(d => d.Length()) > 0.01f, "jawOpen moves the chin");
    }

    [SkippableFact]
    public void The_texture_combine_kernels_blend_and_mix_the_skin_textures()
    {
        using var engine = ContentEngine.OnOpenGL(content);
        var shader = engine.Load<ComputeShader>(ContentTests.Head, "TextureCombine.comp");
        var skin = engine.Load<Texture2D>(ContentTests.Head, "face_skin_0.png");
        var darker = engine.Load<Texture2D>(ContentTests.Head, "face_skin_3.png");
        var lip = engine.Load<Texture2D>(ContentTests.Head, "lip.png");
        // The three textures are read at the same coordinates, so this one width stands for both
        // sides of all of them.
        int size = skin.Width;
        // Kernels may write to the texture only with random write enabled.
        var combined = new RenderTexture(size, size, 0, TextureFormat.RGBAFloat) { EnableRandomWrite = true };
        shader.SetFloat("imgSize", size);

        int blendScale = shader.FindKernel("BlendScale");
        shader.SetTexture(blendScale, "firstTexture", skin);
        shader.SetTexture(blendScale, "secondTexture", darker);
        shader.SetTexture(blendScale, "combinedTexture", combined);
        shader.SetFloat("scale", 0.25f);
        // Groups of 8 by 8 texels cover the whole image only if its size is a multiple of 8: 512
        // gives 64 groups per axis.
        shader.Dispatch(blendScale, size / 8, size / 8, 1);
        var mixed = Pixels(engine, combined);
        // At scale 0.25 the result is three quarters of the first texture and one quarter of the
        // second.
        foreach (var (x, y) in Samples(size))
            AssertNear(Color.Lerp(skin.GetPixel(x, y), darker.GetPixel(x, y), 0.25f), mixed, x, y, size);

        int blend = shader.FindKernel("Blend");
        shader.SetTexture(blend, "firstTexture", skin);
        shader.SetTexture(blend, "secondTexture", lip);
        shader.SetTexture(blend, "combinedTexture", combined);
        // Overwrites the texture of the first half, whose pixels have already been read into their
        // own array.
        shader.Dispatch(blend, size / 8, size / 8, 1);
        var layered = Pixels(engine, combined);
        int lipTexels = 0;
        // A step of 3 on both axes checks about one texel in nine.
        for (int y = 0; y < size; y += 3)
            for (int x = 0; x < size; x += 3)
            {
                var top = lip.GetPixel(x, y);
                // Counts mostly opaque lip texels, so that a fully transparent layer cannot pass
                // unnoticed.
                if (top.A > 0.5f) lipTexels++;
                var under = skin.GetPixel(x, y);
                // The top layer is weighted by its alpha: 0 leaves the skin, 1 gives the lip
                // colour, and 0.8 under 0.4 at alpha 0.5 gives 0.6.
                AssertNear(new Color(under.R + (top.R - under.R) * top.A, under.G + (top.G - under.G) * top.A, under.B + (top.B - under.B) * top.A), layered, x, y, size);
            }
        Assert.True(lipTexels > 50, "the lip layer covers the lips");
        Assert.Empty(engine.Errors);
    }

    private static IEnumerable<(int X, int Y)> Samples(int size)
    {
        // Seven points with X rising as Y falls; for size 72 they run from (9, 56) to (63, 8), all
        // inside the image.
        for (int k = 1; k < 8; k++) yield return (size * k / 8, size * (8 - k) / 9);
    }

    private static void AssertNear(Color expected, byte[] rgba, int x, int y, int size)
    {
        // Rows follow one another with 4 bytes per texel. A difference of up to 2 in 255 is
        // allowed for rounding, and alpha is not compared.
        int i = (y * size + x) * 4;
        var actual = (rgba[i], rgba[i + 1], rgba[i + 2]);
        Assert.True(Math.Abs(actual.Item1 - expected.R * 255) <= 2 && Math.Abs(actual.Item2 - expected.G * 255) <= 2 && Math.Abs(actual.Item3 - expected.B * 255) <= 2,
            $"texel ({x}, {y}): expected {expected}, got {actual}");
    }

    /// <summary>
    /// Reads the whole texture back as RGBA bytes, also when it stores floats.
    /// </summary>
    private static byte[] Pixels(ContentEngine engine, RenderTexture texture)
    {
        var rgba = new byte[texture.Width * texture.Height * 4];
        engine.Engine.Graphics.Device.ReadPixels(texture, 0, 0, 0, texture.Width, texture.Height, rgba);
        return rgba;
    }

    private static (byte R, byte G, byte B) Pixel(ContentEngine engine, RenderTexture texture, int x, int y)
    {
        var rgba = Pixels(engine, texture);
        int i = (y * texture.Width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    /// <summary>One blend shape packed as the kernels read it: the vertices it moves, and their deltas.</summary>
    private static (int[] Indices, Vector3[] Deltas, Vector3[] NormalDeltas) Shape(Mesh mesh, string name)
    {
        int shape = mesh.GetBlendShapeIndex(name);
        // The last frame is used, the shape at its full extent.
        var frame = mesh.GetBlendShapeFrame(shape, mesh.GetBlendShapeFrameCount(shape) - 1);
        var indices = new List<int>();
        // Only vertices whose position changes are kept; the three result arrays run in parallel.
        // If vertices 4 and 9 move, the indices are [4, 9] and the offsets have two entries.
        for (int v = 0; v < mesh.VertexCount; v++)
            if (frame.Vertices[v] != Vector3.Zero) indices.Add(v);
        return (indices.ToArray(), indices.Select(v => frame.Vertices[v]).ToArray(), indices.Select(v => frame.Normals[v]).ToArray());
    }

    private static GraphicsBuffer Buffer(Vector3[] data)
    {
        // Elements are single floats, so a vector takes three of them. The caller owns the buffer
        // and must dispose of it.
        var buffer = new GraphicsBuffer(GraphicsBufferTarget.Structured, 3 * data.Length, 4);
        buffer.SetData<Vector3>(data);
        return buffer;
    }

    /// <summary>A quad facing the camera (-Z), wound clockwise as seen from it.</summary>
    private static Mesh Quad()
    {
        var mesh = new Mesh("quad")
        {
            Vertices = [new(-1, -1, -1), new(-1, 1, -1), new(1, 1, -1), new(1, -1, -1)],
        };
        mesh.Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ];
        // V runs downwards: the upper left corner has (0, 0) and the lower left (0, 1).
        mesh.UV = [new(0, 1), new(0, 0), new(1, 0), new(1, 1)];
        // Two triangles that share the diagonal from corner 0 to corner 2.
        mesh.SetTriangles([0, 1, 2, 0, 2, 3], 0);
        return mesh;
    }
}
