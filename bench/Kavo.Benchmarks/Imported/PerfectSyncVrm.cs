using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using SharpGLTF.Memory;
using SharpGLTF.Schema2;

namespace Kavo.Benchmarks.Imported;

/// <summary>The third-party VRM 0.x humanoid of the tests (tests/KavoAvatar.Tests/Role/Body/Data/README.md), given the 52
/// face blend shapes of "perfect sync" avatars in their own-side spelling ("eyeBlinkLeft"), each moving every vertex:
/// about 3 MB, the size of a small avatar from another tool.</summary>
internal static class PerfectSyncVrm
{
    public static readonly string Source = Path.Combine(AppContext.BaseDirectory, "Imported", "cryptovoxels_vrm0.vrm");

    /// <summary>The 52 names in the spelling of those avatars' tools.</summary>
    public static readonly string[] Names = KavoAvatar.BlendShapeDefine.EXPRESSION_NAMES
        .Select(n => n.EndsWith("_L", StringComparison.Ordinal) ? n[..^2] + "Left" : n.EndsWith("_R", StringComparison.Ordinal) ? n[..^2] + "Right" : n)
        .ToArray();

    public static byte[] Write()
    {
        var model = ModelRoot.Load(Source);
        var mesh = model.LogicalMeshes[0];
        var random = new Random(37);
        foreach (var primitive in mesh.Primitives)
        {
            int count = primitive.GetVertexAccessor("POSITION").Count;
            for (int t = 0; t < Names.Length; t++)
            {
                var targets = new Dictionary<string, Accessor> { ["POSITION"] = Deltas(model, count, random, 0.01f) };
                // Half the shapes bend normals too, as sculpted ones do.
                if (t % 2 == 0) targets["NORMAL"] = Deltas(model, count, random, 0.1f);
                primitive.SetMorphTargetAccessors(t, targets);
            }
        }
        mesh.SetMorphWeights(new float[Names.Length]);
        mesh.Extras = new JsonObject { ["targetNames"] = new JsonArray([.. Names.Select(n => (JsonNode?)n)]) };
        return model.WriteGLB().ToArray();
    }

    private static Accessor Deltas(ModelRoot model, int count, Random random, float size)
    {
        var deltas = new Vector3[count];
        for (int i = 0; i < count; i++) deltas[i] = new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()) * size;
        var accessor = model.CreateAccessor();
        accessor.SetVertexData(model.UseBufferView(MemoryMarshal.AsBytes(deltas.AsSpan()).ToArray(), 0, null, 0, BufferMode.ARRAY_BUFFER), 0, count,
            new AttributeFormat(DimensionType.VEC3, EncodingType.FLOAT, false));
        return accessor;
    }
}
