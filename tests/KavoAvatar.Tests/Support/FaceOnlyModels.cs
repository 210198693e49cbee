using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using Kavo.Engine;
using SharpGLTF.Schema2;
using SharpGLTF.Transforms;

namespace KavoAvatar.Tests.Support;

/// <summary>Face-only role models of a chosen vertex count: a face-only role on the root, a skinned face mesh with the
/// placement component two levels below it, every vertex on the root bone "KAVO1".</summary>
public static class FaceOnlyModels
{
    public const string MeshName = "SmallFace";

    /// <summary>Writes the model into bundle <paramref name="bundle"/> of <paramref name="folder"/> and answers its asset path.</summary>
    public static string Write(string folder, string bundle, int vertexCount)
    {
        var model = ModelRoot.CreateModel();
        var root = model.UseScene("scene").CreateNode("Face");
        root.Extras = Components(nameof(ReziViridiComponent));
        var bone = root.CreateNode("KAVO1");
        bone.LocalTransform = new AffineTransform(null, null, new Vector3(0, 1.6f, 0));
        var face = root.CreateNode("Model").CreateNode("KAVO_Shape");
        face.Extras = Components(nameof(ReziViridiComputer));

        // A strip of points in front of the bone; only the count matters.
        var positions = Enumerable.Range(0, vertexCount).Select(i => new Vector3(i % 100 * 0.001f, i / 100 * 0.001f, 0.1f)).ToArray();
        var mesh = model.CreateMesh(MeshName);
        var primitive = mesh.CreatePrimitive();
        primitive.SetVertexAccessor("POSITION", GltfAccessors.Vec3(model, positions));
        primitive.SetVertexAccessor("JOINTS_0", GltfAccessors.Joints(model, new ushort[vertexCount * 4]));
        var weights = Enumerable.Repeat(new Vector4(1, 0, 0, 0), vertexCount).ToArray();
        primitive.SetVertexAccessor("WEIGHTS_0", GltfAccessors.Vec4(model, weights));
        int[] indices = [.. Enumerable.Range(0, vertexCount / 3 * 3)];
        var indexView = model.UseBufferView(MemoryMarshal.AsBytes(indices.AsSpan()).ToArray(), 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
        var indexAccessor = model.CreateAccessor();
        indexAccessor.SetIndexData(indexView, 0, indices.Length, IndexEncodingType.UNSIGNED_INT);
        primitive.SetIndexAccessor(indexAccessor);
        face.Mesh = mesh;
        var skin = model.CreateSkin("FaceSkin");
        skin.BindJoints([bone]);
        skin.Skeleton = bone;
        face.Skin = skin;

        var path = Path.Combine(folder, bundle);
        new AssetBundleBuilder().Add("Face.glb", model.WriteGLB().ToArray()).Write(path);
        return Path.Combine(path, "Face.glb");
    }

    private static JsonObject Components(string type) => new() { ["components"] = new JsonArray(new JsonObject { ["type"] = type }) };
}
