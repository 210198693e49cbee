/*
 * Checks blend shape deformation at two levels. BlendShapeApplier is compared with a plain dense
 * sum over random meshes, and with hand-worked values for weights that are not finite and for
 * shapes of several frames. SkinnedMeshRenderer is then checked for baking shapes together with
 * bones, and for reapplying shapes only after a weight changes. Output.Version is the counter that
 * shows whether the applier did any work.
 */
using System.Numerics;

namespace Kavo.Engine.Tests.Rendering;

public sealed class BlendShapeTests
{
    /// <summary>
    /// Builds the same mesh for the same seed. The moved argument is the chance that a shape moves
    /// a given vertex: at 0.15 about 75 of 500 vertices carry deltas in each shape, and the rest
    /// stay zero for the sparse path to skip.
    /// </summary>
    private static Mesh RandomMesh(int vertices, int shapes, double moved, int seed)
    {
        var random = new Random(seed);
        Vector3 Next() => new((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f);
        var positions = new Vector3[vertices];
        var normals = new Vector3[vertices];
        for (int i = 0; i < vertices; i++)
        {
            positions[i] = Next();
            // Adding the up vector biases the sum upwards before it is normalised.
            normals[i] = Vector3.Normalize(Next() + Vector3.UnitY);
        }
        var mesh = new Mesh("random") { Vertices = positions };
        mesh.Normals = normals;
        for (int s = 0; s < shapes; s++)
        {
            var deltas = new Vector3[vertices];
            var normalDeltas = new Vector3[vertices];
            // Every third shape moves tangents too.
            var tangentDeltas = new Vector3[vertices];
            for (int i = 0; i < vertices; i++)
            {
                if (random.NextDouble() >= moved) continue;
                deltas[i] = Next();
                normalDeltas[i] = Next() * 0.1f;
                if (s % 3 == 2) tangentDeltas[i] = Next() * 0.1f;
            }
            mesh.AddBlendShapeFrame("shape" + s, 100f, deltas, normalDeltas, tangentDeltas);
        }
        return mesh;
    }

    /// <summary>Every vertex, every shape: the plain definition the sparse applier must match.</summary>
    private static float[] Dense(Mesh mesh, float[] weights)
    {
        // Starts from the rest stream and adds each shape on top. A vertex takes ten floats, of
        // which position, normal and tangent direction fill the first nine; the tenth keeps its
        // rest value.
        var result = new float[mesh.VertexCount * MeshLayout.Stream0Floats];
        MeshLayout.WriteStream0(mesh, result);
        for (int s = 0; s < mesh.BlendShapeCount; s++)
        {
            // Reads frame 0 only, so this reference holds just for shapes with a single frame, as
            // RandomMesh makes them. A weight of 50 on a frame at 100 gives a factor of 0.5.
            var frame = mesh.GetBlendShapeFrame(s, 0);
            float factor = weights[s] / frame.Weight;
            for (int i = 0; i < mesh.VertexCount; i++)
            {
                int o = i * MeshLayout.Stream0Floats;
                result[o] += frame.Vertices[i].X * factor;
                result[o + 1] += frame.Vertices[i].Y * factor;
                result[o + 2] += frame.Vertices[i].Z * factor;
                result[o + 3] += frame.Normals[i].X * factor;
                result[o + 4] += frame.Normals[i].Y * factor;
                result[o + 5] += frame.Normals[i].Z * factor;
                result[o + 6] += frame.Tangents[i].X * factor;
                result[o + 7] += frame.Tangents[i].Y * factor;
                result[o + 8] += frame.Tangents[i].Z * factor;
            }
        }
        return result;
    }

    [Fact]
    public void Sparse_application_matches_the_dense_sum_frame_after_frame_and_all_zero_restores_the_mesh()
    {
        var mesh = RandomMesh(500, 12, 0.15, 7);
        // One applier lives through the whole loop, so anything left over from an earlier frame
        // would show up in a later comparison.
        var applier = new BlendShapeApplier(mesh);
        var random = new Random(3);
        var weights = new float[12];
        // Past several rebuilds from the rest pose, with shapes switching on and off and changing between frames.
        for (int frame = 0; frame < 3 * BlendShapeApplier.RebuildInterval + 5; frame++)
        {
            for (int s = 0; s < weights.Length; s++) weights[s] = random.NextDouble() < 0.4 ? 0f : (float)random.NextDouble() * 100f;
            // True means that some shape is active. All twelve weights being 0 at once has a
            // chance of 0.4^12, about 0.00002 a frame, and the fixed seed makes the outcome
            // repeatable.
            Assert.True(applier.Apply(weights));
            var expected = Dense(mesh, weights);
            for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], applier.Output.Stream0[i], 1e-4f);
        }

        Array.Clear(weights);
        Assert.False(applier.Apply(weights));
        var rest = new float[mesh.VertexCount * MeshLayout.Stream0Floats];
        MeshLayout.WriteStream0(mesh, rest);
        // Compared exactly, unlike the frames above: the rest pose must come back without leftover
        // rounding error.
        Assert.Equal(rest, applier.Output.Stream0);
        // Nothing was touched since: the next all-zero frame does no work at all.
        int version = applier.Output.Version;
        Assert.False(applier.Apply(weights));
        Assert.Equal(version, applier.Output.Version);
    }

    [Fact]
    public void A_weight_that_is_not_finite_counts_as_0()
    {
        var mesh = new Mesh("one") { Vertices = [Vector3.Zero, Vector3.One] };
        mesh.AddBlendShapeFrame("a", 100f, [Vector3.UnitX, Vector3.Zero], null, null);
        mesh.AddBlendShapeFrame("b", 100f, [Vector3.Zero, Vector3.UnitY], null, null);
        var applier = new BlendShapeApplier(mesh);

        Assert.False(applier.Apply([float.NaN, float.PositiveInfinity]));
        // Only the second shape counts, at half strength: vertex 1 goes from (1, 1, 1) to (1, 1.5,
        // 1). Vertex 0 must stay at zero, which it would not if NaN entered the sum.
        Assert.True(applier.Apply([float.NaN, 50f]));

        Assert.Equal([0f, 0f, 0f], applier.Output.Stream0[..3]);
        Assert.Equal([1f, 1.5f, 1f], applier.Output.Stream0[10..13]);
    }

    [Theory]
    [InlineData(25f, 0.5f)]
    [InlineData(50f, 1f)]
    [InlineData(75f, 1.5f)]
    [InlineData(100f, 2f)]
    [InlineData(150f, 3f)]
    public void Frames_in_between_interpolate_and_weights_beyond_the_last_frame_extrapolate(float weight, float expectedX)
    {
        // Below the first frame the delta scales up from rest, so 25 gives 25/50 × 1 = 0.5. At 75
        // the result is midway between 1 and 2. Past the end the last slope goes on: 150 gives 2 +
        // 50 × (1/50) = 3.
        var mesh = new Mesh("one") { Vertices = [Vector3.Zero] };
        mesh.AddBlendShapeFrame("grow", 50f, [new Vector3(1, 0, 0)], null, null);
        mesh.AddBlendShapeFrame("grow", 100f, [new Vector3(2, 0, 0)], null, null);
        var applier = new BlendShapeApplier(mesh);
        applier.Apply([weight]);
        Assert.Equal(expectedX, applier.Output.Stream0[0], 5);
    }

    [Fact]
    public void Renderer_weights_reapply_only_when_they_change_and_BakeMesh_uses_every_influence()
    {
        using var engine = Engine.Create(new EngineOptions(new ManualClock(), ConsoleLogMinimum: null));
        var root = new Node("root");
        var bones = Enumerable.Range(0, 5).Select(i => new Node("b" + i, root) { LocalPosition = new Vector3(i, 0, 0) }).ToArray();
        var mesh = new Mesh("skin") { Vertices = [Vector3.Zero, Vector3.UnitY] };
        // Vertex 0 has five equal influences: the shader takes four of them, the bake all five.
        mesh.SetBoneWeights([5, 1], [new(0, 0.2f), new(1, 0.2f), new(2, 0.2f), new(3, 0.2f), new(4, 0.2f), new(0, 1f)]);
        // Each bind pose undoes its bone's rest position, so an unmoved bone leaves its vertices
        // where they are.
        mesh.BindPoses = bones.Select(b => Matrix4x4.CreateTranslation(-b.LocalPosition)).ToArray();
        mesh.AddBlendShapeFrame("up", 100f, [Vector3.Zero, new Vector3(0, 1, 0)], null, null);
        var renderer = root.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = mesh;
        renderer.Bones = bones;
        foreach (var bone in bones) bone.LocalPosition += new Vector3(0, 0, bone.LocalPosition.X);
        renderer.SetBlendShapeWeight(0, 50f);
        // The bones are children of the root and move with it. The baked vertices expected below
        // carry no offset of 10, so the bake is relative to the renderer's node.
        root.LocalPosition = new Vector3(10, 0, 0);

        var baked = new Mesh("baked");
        renderer.BakeMesh(baked);

        // Bone i moved by (0, 0, i): five equal weights move vertex 0 by the mean, (0, 0, 2).
        Assert.True(Vector3.Distance(new Vector3(0, 0, 2), baked.Vertices[0]) < 1e-4f, $"{baked.Vertices[0]}");
        // Bone 0 did not move, so vertex 1 shows the blend shape alone: 1 + 0.5 × 1 = 1.5.
        Assert.True(Vector3.Distance(new Vector3(0, 1.5f, 0), baked.Vertices[1]) < 1e-4f, $"{baked.Vertices[1]}");
        // The shape is already in the baked vertices; keeping it as well would allow it to be
        // applied twice.
        Assert.Equal(0, baked.BlendShapeCount);

        Assert.True(renderer.TryPrepare(1, out var first) && first.Deformed is not null);
        int version = first.Deformed!.Version;
        // Called with a new first argument but unchanged weights, so the version must stand still.
        renderer.TryPrepare(2, out _);
        Assert.Equal(version, first.Deformed.Version);
        renderer.SetBlendShapeWeight(0, 80f);
        renderer.TryPrepare(3, out _);
        // Exactly one more, read through the object from the first call: the output is updated in
        // place and not replaced.
        Assert.Equal(version + 1, first.Deformed.Version);
        renderer.SetBlendShapeWeight(0, 0f);
        Assert.True(renderer.TryPrepare(4, out var rest));
        // With every weight at 0 there is no deformed output.
        Assert.Null(rest.Deformed);
    }
}
