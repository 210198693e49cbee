using System.Numerics;
using System.Text.Json.Nodes;
using KavoAvatar.Tests.Support;
using SharpGLTF.Memory;
using SharpGLTF.Schema2;

namespace KavoAvatar.Tests.Role.Imported;

/// <summary>Small model files as other tools write them (no components of ours), and changes to a GLB's JSON that the
/// glTF library would refuse to write.</summary>
internal static class ModelFileFactory
{
    /// <summary>A static, textured triangle: no skin, no bones, one morph target "smile" on a second mesh.</summary>
    /// <param name="image">The texture's bytes as stored, which need not be an image that decodes.</param>
    public static byte[] Static(byte[] image)
    {
        var model = ModelRoot.CreateModel();
        var root = model.UseScene("scene").CreateNode("Statue");
        var material = model.CreateMaterial("Stone");
        material.InitializePBRMetallicRoughness();
        material.FindChannel("BaseColor")!.Value.SetTexture(0, model.UseImage(new MemoryImage(image)));
        var mesh = model.CreateMesh("Stone");
        var primitive = mesh.CreatePrimitive();
        primitive.SetVertexAccessor("POSITION", GltfAccessors.Vec3(model, [new(0, 1, 0), new(0.2f, 1, 0), new(0, 1.2f, 0)]));
        primitive.SetVertexAccessor("TEXCOORD_0", GltfAccessors.Vec2(model, [new(0, 0), new(1, 0), new(0, 1)]));
        primitive.Material = material;
        root.Mesh = mesh;
        return model.WriteGLB().ToArray();
    }

    /// <summary>A mesh of two primitives with two morph targets each, "a" and "b".</summary>
    public static byte[] Morphs()
    {
        var model = ModelRoot.CreateModel();
        var root = model.UseScene("scene").CreateNode("Face");
        var mesh = model.CreateMesh("Face");
        for (int p = 0; p < 2; p++)
        {
            var primitive = mesh.CreatePrimitive();
            primitive.SetVertexAccessor("POSITION", GltfAccessors.Vec3(model, [new(0, 1, 0), new(0.2f, 1, 0), new(0, 1.2f, 0)]));
            for (int t = 0; t < 2; t++)
                primitive.SetMorphTargetAccessors(t, new Dictionary<string, Accessor> { ["POSITION"] = GltfAccessors.Vec3(model, [new(0, 0, 0.01f), Vector3.Zero, Vector3.Zero]) });
        }
        mesh.SetMorphWeights([0f, 0f]);
        mesh.Extras = new JsonObject { ["targetNames"] = new JsonArray("a", "b") };
        root.Mesh = mesh;
        return model.WriteGLB().ToArray();
    }

    /// <summary>A mesh "Face" with one morph target of each of <paramref name="names"/>.</summary>
    public static byte[] Face(params string[] names)
    {
        var model = ModelRoot.CreateModel();
        var root = model.UseScene("scene").CreateNode("Face");
        var mesh = model.CreateMesh("Face");
        var primitive = mesh.CreatePrimitive();
        primitive.SetVertexAccessor("POSITION", GltfAccessors.Vec3(model, [new(0, 1, 0), new(0.2f, 1, 0), new(0, 1.2f, 0)]));
        for (int t = 0; t < names.Length; t++)
            primitive.SetMorphTargetAccessors(t, new Dictionary<string, Accessor> { ["POSITION"] = GltfAccessors.Vec3(model, [new(0, 0, 0.01f * (t + 1)), Vector3.Zero, Vector3.Zero]) });
        mesh.SetMorphWeights(new float[names.Length]);
        mesh.Extras = new JsonObject { ["targetNames"] = new JsonArray([.. names.Select(n => (JsonNode?)n)]) };
        root.Mesh = mesh;
        return model.WriteGLB().ToArray();
    }

    /// <summary>The GLB with its JSON changed by <paramref name="edit"/>.</summary>
    public static byte[] Patched(byte[] glb, Action<JsonObject> edit)
    {
        int length = BitConverter.ToInt32(glb, 12);
        var json = JsonNode.Parse(glb.AsSpan(20, length))!.AsObject();
        edit(json);
        int binAt = 20 + length;
        var bin = glb.Length > binAt + 8 ? glb.AsSpan(binAt + 8, BitConverter.ToInt32(glb, binAt)).ToArray() : null;
        var text = System.Text.Encoding.UTF8.GetBytes(json.ToJsonString());
        text = [.. text, .. Enumerable.Repeat((byte)' ', (4 - text.Length % 4) % 4)];
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        writer.Write(0x46546C67u);
        writer.Write(2u);
        writer.Write((uint)(12 + 8 + text.Length + (bin is null ? 0 : 8 + bin.Length)));
        writer.Write((uint)text.Length);
        writer.Write(0x4E4F534Au);
        writer.Write(text);
        if (bin is not null)
        {
            writer.Write((uint)bin.Length);
            writer.Write(0x004E4942u);
            writer.Write(bin);
        }
        writer.Flush();
        return stream.ToArray();
    }
}
