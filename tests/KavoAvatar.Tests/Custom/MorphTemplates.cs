/*
 * Builds GLB files in memory for the morph tests to pack into bundles. Glb makes one child node
 * and one mesh per MeshNode, under a common Template node, and writes each shape as a morph target
 * that moves all vertices by the same offset. Vertices turns positions and offsets alike into
 * accessors.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using SharpGLTF.Memory;
using SharpGLTF.Schema2;

namespace KavoAvatar.Tests.Custom;

/// <summary>Node templates whose meshes carry named blend shapes, as GLB bytes: one quad of four vertices per mesh node.</summary>
/// <remarks>Offsets are engine offsets; glTF's x is the engine's −x.</remarks>
public static class MorphTemplates
{
    /// <summary>
    /// VertexCount has to be at least 3 to give a triangle; below 2 the index range in Glb gets a
    /// negative count and throws.
    /// </summary>
    public sealed record MeshNode(string Name, int VertexCount, params (string Shape, Vector3 Delta)[] Shapes);

    public static byte[] Glb(params MeshNode[] nodes)
    {
        var model = ModelRoot.CreateModel();
        var root = model.UseScene("scene").CreateNode("Template");
        foreach (var node in nodes)
        {
            var mesh = model.CreateMesh(node.Name);
            var primitive = mesh.CreatePrimitive();
            // Four vertices give (0,0), (1,0), (0,1) and (1,1).
            var positions = Enumerable.Range(0, node.VertexCount).Select(i => new Vector3(i % 2, i / 2, 0)).ToArray();
            primitive.SetVertexAccessor("POSITION", Vertices(model, positions));
            // A fan of triangles over the vertices.
            var indices = Enumerable.Range(1, node.VertexCount - 2).SelectMany(i => new[] { 0, i, i + 1 }).ToArray();
            var indexAccessor = model.CreateAccessor();
            // Four vertices give the indices 0, 1, 2, 0, 2, 3. They are 32-bit and never negative,
            // so their raw bytes can be declared as UNSIGNED_INT.
            indexAccessor.SetIndexData(model.UseBufferView(MemoryMarshal.AsBytes(indices.AsSpan()).ToArray(), 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER),
                0, indices.Length, IndexEncodingType.UNSIGNED_INT);
            primitive.SetIndexAccessor(indexAccessor);
            for (int s = 0; s < node.Shapes.Length; s++)
            {
                var d = node.Shapes[s].Delta;
                var deltas = Enumerable.Repeat(new Vector3(-d.X, d.Y, d.Z), node.VertexCount).ToArray();
                primitive.SetMorphTargetAccessors(s, new Dictionary<string, Accessor> { ["POSITION"] = Vertices(model, deltas) });
            }
            if (node.Shapes.Length > 0)
            {
                mesh.SetMorphWeights(new float[node.Shapes.Length]);
                // glTF has no name field for morph targets; by convention importers read names
                // from targetNames in the mesh's extras, in target order.
                mesh.Extras = new System.Text.Json.Nodes.JsonObject
                {
                    ["targetNames"] = new System.Text.Json.Nodes.JsonArray(node.Shapes.Select(s => (System.Text.Json.Nodes.JsonNode?)s.Shape).ToArray()),
                };
            }
            root.CreateNode(node.Name).Mesh = mesh;
        }
        return model.WriteGLB().ToArray();
    }

    /// <summary>A template with one plain node and no mesh at all.</summary>
    public static byte[] Empty()
    {
        var model = ModelRoot.CreateModel();
        model.UseScene("scene").CreateNode("Template").CreateNode("Nothing");
        return model.WriteGLB().ToArray();
    }

    private static Accessor Vertices(ModelRoot model, Vector3[] values)
    {
        // A Vector3 is three packed floats, so its bytes match the VEC3 float format declared
        // below.
        var view = model.UseBufferView(MemoryMarshal.AsBytes(values.AsSpan()).ToArray(), 0, null, 0, BufferMode.ARRAY_BUFFER);
        var accessor = model.CreateAccessor();
        accessor.SetVertexData(view, 0, values.Length, new AttributeFormat(DimensionType.VEC3, EncodingType.FLOAT, false));
        return accessor;
    }
}
