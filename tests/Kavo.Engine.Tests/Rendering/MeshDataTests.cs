/*
 * Checks the data side of rendering without drawing anything: mesh geometry, blend shapes and bone
 * weights, the parsing of shader and compute sources, and the material instances of a renderer.
 * The mesh tests share a unit quad of four vertices, so their wrong-sized inputs are wrong
 * relative to four. Valid input is read back, and invalid input has to throw on the call that
 * supplies it.
 */
using System.Numerics;

namespace Kavo.Engine.Tests.Rendering;

public sealed class MeshDataTests
{
    private static Mesh Quad()
    {
        var mesh = new Mesh("quad") { Vertices = [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0)] };
        // The winding decides the normal: for 0, 2, 1 the cross product of (1, 1, 0) and (1, 0, 0)
        // is (0, 0, -1), the direction that the recalculated normals must have.
        mesh.SetTriangles([0, 2, 1, 0, 3, 2], 0);
        return mesh;
    }

    [Fact]
    public void Blend_shapes_are_added_read_back_and_copies_are_independent()
    {
        var mesh = Quad();
        var delta = new Vector3[] { Vector3.Zero, Vector3.UnitZ, Vector3.Zero, Vector3.Zero };
        mesh.AddBlendShapeFrame("jawOpen", 100f, delta, null, null);
        mesh.AddBlendShapeFrame("smile", 50f, delta, delta, null);
        // The repeated name adds a second frame to "smile" and not a third shape, hence two
        // shapes, with "smile" at index 1 holding two frames.
        mesh.AddBlendShapeFrame("smile", 100f, delta, delta, delta);

        // Copied before the clear, so shared storage would leave the copy without shapes.
        var copy = mesh.Copy();
        mesh.ClearBlendShapes();

        Assert.Equal(0, mesh.BlendShapeCount);
        Assert.Equal(2, copy.BlendShapeCount);
        Assert.Equal(1, copy.GetBlendShapeIndex("smile"));
        Assert.Equal(-1, copy.GetBlendShapeIndex("nothing"));
        Assert.Equal(2, copy.GetBlendShapeFrameCount(1));
        Assert.Equal(50f, copy.GetBlendShapeFrameWeight(1, 0));
        var read = new Vector3[4];
        var normals = new Vector3[4];
        copy.GetBlendShapeFrameVertices(0, 0, read, normals, null);
        Assert.Equal(delta, read);
        // Frame data given as null reads back as zeros, and a null buffer skips that part of the
        // read.
        Assert.Equal(new Vector3[4], normals);
        // Frame weights must rise within a shape, and 80 comes after 100.
        Assert.Throws<ArgumentException>(() => copy.AddBlendShapeFrame("smile", 80f, delta, null, null));
        // Three deltas cannot cover four vertices.
        Assert.Throws<ArgumentException>(() => copy.AddBlendShapeFrame("short", 100f, new Vector3[3], null, null));
    }

    [Fact]
    public void Geometry_is_validated_and_normals_and_tangents_are_recalculated()
    {
        var mesh = Quad();
        // Valid indices run from 0 to 3, and the next call fails because two indices make no whole
        // triangle.
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetTriangles([0, 1, 4], 0));
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles([0, 1], 0));
        Assert.Throws<ArgumentException>(() => mesh.Normals = new Vector3[3]);

        // Tangents follow the direction in which the texture coordinates grow, so these must be
        // set first.
        mesh.UV = [new(0, 1), new(1, 1), new(1, 0), new(0, 0)];
        mesh.RecalculateNormals();
        foreach (var n in mesh.Normals) Assert.True(Vector3.Distance(-Vector3.UnitZ, n) < 1e-5f, $"normal {n}");
        mesh.RecalculateTangents();
        foreach (var t in mesh.Tangents) Assert.Equal(1f, new Vector3(t.X, t.Y, t.Z).Length(), 4);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), mesh.Bounds.Center);
    }

    [Fact]
    public void Bone_weights_keep_every_influence_sorted_by_weight()
    {
        var mesh = Quad();
        // The first array holds the number of influences per vertex, the second all influences in
        // a row. Vertex 1 owns entries 1 and 2, which swap so that bone 2 with 0.75 leads. Vertex
        // 2 has none, so vertex 3 starts at entry 3 with its largest, 0.3.
        mesh.SetBoneWeights([1, 2, 0, 5],
            [new(0, 1f), new(1, 0.25f), new(2, 0.75f), new(0, 0.1f), new(1, 0.3f), new(2, 0.2f), new(3, 0.15f), new(4, 0.25f)]);
        Assert.Equal(8, mesh.AllBoneWeights.Length);
        Assert.Equal(2, mesh.AllBoneWeights[1].BoneIndex);
        Assert.Equal(0.3f, mesh.AllBoneWeights[3].Weight);
        // Three counts for four vertices, and they add up to 3 where one weight is given.
        Assert.Throws<ArgumentException>(() => mesh.SetBoneWeights([1, 1, 1], [new(0, 1f)]));
    }

    [Fact]
    public void Shader_and_compute_sources_parse_directives_stages_kernels_and_uniforms()
    {
        var shader = Shader.FromText("""
            #name Kavo/Test
            #queue 3000
            #blend alpha
            #cull off
            #keywords _A _B
            uniform vec4 _Color;
            uniform sampler2D _MainTex, _MaskTex;
            #vertex
            void main() { gl_Position = vec4(0); }
            #fragment
            uniform float _BlendScale;
            out vec4 c;
            void main() { c = _Color; }
            """, "fallback");
        Assert.Equal("Kavo/Test", shader.Name);
        Assert.Equal(3000, shader.RenderQueue);
        Assert.Equal(BlendMode.Alpha, shader.Source.Blend);
        Assert.Equal(CullMode.Off, shader.Source.Cull);
        Assert.Equal(["_A", "_B"], shader.Source.Keywords);
        Assert.True(shader.HasProperty("_MaskTex"));
        // Declared only in the fragment stage, yet still a property of the shader.
        Assert.True(shader.HasProperty("_BlendScale"));
        Assert.False(shader.HasProperty("_Nothing"));
        Assert.Equal(9, shader.Source.Vertex.FirstLine);
        // Both stages are present, so the unknown blend name is the only reason to fail.
        Assert.Throws<FormatException>(() => Shader.FromText("#blend sideways\n#vertex\n#fragment\n", "bad"));
        Assert.Throws<FormatException>(() => Shader.FromText("void main() {}", "no stages"));

        var compute = ComputeShader.FromText("#name BS\n#kernel Add 64 1 1\n#kernel Reset 64 1 1\nvoid Add() {}\nvoid Reset() {}\n", "x");
        Assert.Equal("BS", compute.Name);
        // Kernels are numbered in the order of their directives: Add is 0, Reset is 1.
        Assert.Equal(1, compute.FindKernel("Reset"));
        Assert.Equal(-1, compute.FindKernel("Missing"));
        Assert.Equal(64, compute.Kernels[0].SizeX);
        // The kernel directive lacks its three group sizes.
        Assert.Throws<FormatException>(() => ComputeShader.FromText("#kernel Broken\n", "x"));
    }

    [Fact]
    public void Renderer_material_instances_are_named_copies_and_textures_must_decode()
    {
        using var engine = Engine.Create(new EngineOptions(new ManualClock(), ConsoleLogMinimum: null));
        var shader = Shader.FromText("#vertex\nvoid main(){}\n#fragment\nvoid main(){}\n", "s");
        var shared = new Material(shader, "Skin") { Color = Color.Red };
        shared.EnableKeyword("_USE_FRAG_COMBINE");
        var renderer = new Node("face").AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMaterials = [shared];
        // Reading Materials makes the renderer's own copy, and later reads return that same
        // object, so the blue set here stays off the shared material.
        var instance = renderer.Materials[0]!;
        instance.Color = Color.Blue;

        Assert.Equal("Skin (Instance)", instance.Name);
        Assert.Same(instance, renderer.Materials[0]);
        Assert.Equal(Color.Red, shared.Color);
        Assert.True(instance.IsKeywordEnabled("_USE_FRAG_COMBINE"));
        Assert.Throws<InvalidDataException>(() => Texture2D.Decode("not an image"u8, "bad.png"));
    }
}
