/*
 * Builds a test model in memory: a flat grid bound to two joints, with morph targets that push
 * vertices along z, returned as the bytes of a GLB. Write fills plain arrays first, then hands
 * their bytes to Vertex, which wraps each in a buffer view and accessor for the mesh primitive.
 * The geometry follows from the two counts by arithmetic alone, so equal arguments give equal
 * geometry.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using SharpGLTF.Memory;
using SharpGLTF.Schema2;
using SharpGLTF.Transforms;

namespace Kavo.Benchmarks.Assets;

/// <summary>Writes a GLB with a skinned grid mesh of a given vertex count and named blend shapes.</summary>
internal static class SkinnedFaceModel
{
    public static byte[] Write(int vertices, int shapes)
    {
        var model = ModelRoot.CreateModel();
        var root = model.UseScene("scene").CreateNode("Face");
        var jointA = root.CreateNode("JointA");
        var jointB = jointA.CreateNode("JointB");
        jointB.LocalTransform = new AffineTransform(null, null, Vector3.UnitY);
        // Smallest square that holds all vertices: for 6,000 the side is 78, and the last vertex
        // lands in row 76, column 71, leaving that row partly filled.
        int side = (int)MathF.Ceiling(MathF.Sqrt(vertices));
        var positions = new Vector3[vertices];
        var normals = new Vector3[vertices];
        var joints = new ushort[vertices * 4];
        var weights = new Vector4[vertices];
        for (int i = 0; i < vertices; i++)
        {
            positions[i] = new Vector3(i % side, i / side, 0) * 0.01f;
            normals[i] = Vector3.UnitZ;
            // Slot 0 keeps the array's zero and so means JointA; slot 1 names JointB. The weights
            // below shift from the first to the second with the row and sum to 1.
            joints[i * 4 + 1] = 1;
            float w = (float)(i / side) / side;
            weights[i] = new Vector4(1 - w, w, 0, 0);
        }
        var indices = new List<int>();
        for (int y = 0; y + 1 < side; y++)
            for (int x = 0; x + 1 < side; x++)
            {
                int a = y * side + x, b = a + 1, c = a + side, d = c + 1;
                // d is the highest of the four corner indices, so this one test drops cells that
                // reach past the last vertex in a partial or missing row.
                if (d < vertices) indices.AddRange([a, b, c, b, d, c]);
            }

        var mesh = model.CreateMesh("FaceMesh");
        var primitive = mesh.CreatePrimitive();
        primitive.SetVertexAccessor("POSITION", Vertex(model, MemoryMarshal.AsBytes(positions.AsSpan()).ToArray(), vertices, DimensionType.VEC3, EncodingType.FLOAT));
        primitive.SetVertexAccessor("NORMAL", Vertex(model, MemoryMarshal.AsBytes(normals.AsSpan()).ToArray(), vertices, DimensionType.VEC3, EncodingType.FLOAT));
        primitive.SetVertexAccessor("JOINTS_0", Vertex(model, MemoryMarshal.AsBytes(joints.AsSpan()).ToArray(), vertices, DimensionType.VEC4, EncodingType.UNSIGNED_SHORT));
        primitive.SetVertexAccessor("WEIGHTS_0", Vertex(model, MemoryMarshal.AsBytes(weights.AsSpan()).ToArray(), vertices, DimensionType.VEC4, EncodingType.FLOAT));
        var indexView = model.UseBufferView(MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(indices)).ToArray(), 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
        var indexAccessor = model.CreateAccessor();
        indexAccessor.SetIndexData(indexView, 0, indices.Count, IndexEncodingType.UNSIGNED_INT);
        primitive.SetIndexAccessor(indexAccessor);

        var names = new JsonArray();
        for (int s = 0; s < shapes; s++)
        {
            var deltas = new Vector3[vertices];
            // Shape s moves every third vertex from index s on, by 0.001 * (s + 1): shape 2 moves
            // vertices 2, 5, 8 and so on by 0.003. The rest stay zero.
            for (int i = s; i < vertices; i += 3) deltas[i] = new Vector3(0, 0, 0.001f * (s + 1));
            primitive.SetMorphTargetAccessors(s, new Dictionary<string, Accessor>
            {
                ["POSITION"] = Vertex(model, MemoryMarshal.AsBytes(deltas.AsSpan()).ToArray(), vertices, DimensionType.VEC3, EncodingType.FLOAT),
            });
            // Names must be added in target order, since targetNames is matched to morph targets
            // by position.
            names.Add($"shape_{s}");
        }
        mesh.Extras = new JsonObject { ["targetNames"] = names };

        var skin = model.CreateSkin("skin");
        skin.BindJoints(Matrix4x4.Identity, [jointA, jointB]);
        var body = root.CreateNode("Skin");
        body.Mesh = mesh;
        body.Skin = skin;
        return model.WriteGLB().ToArray();
    }

    private static Accessor Vertex(ModelRoot model, byte[] bytes, int count, DimensionType dimensions, EncodingType encoding)
    {
        var view = model.UseBufferView(bytes, 0, null, 0, BufferMode.ARRAY_BUFFER);
        var accessor = model.CreateAccessor();
        accessor.SetVertexData(view, 0, count, new AttributeFormat(dimensions, encoding, false));
        return accessor;
    }
}
