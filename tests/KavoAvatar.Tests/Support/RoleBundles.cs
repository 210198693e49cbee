using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using Kavo.Engine;
using SharpGLTF.Schema2;
using SharpGLTF.Transforms;
using GltfNode = SharpGLTF.Schema2.Node;

namespace KavoAvatar.Tests.Support;

/// <summary>Small role models in bundles of a temporary folder: the face nodes a camera centres on, a coloured face
/// quad with one blend shape and a white hat above it that shows which way up a picture is.</summary>
/// <remarks>Engine coordinates: the face looks along +Z at height 1.64, its quad spans x and y ±0.2 around it.</remarks>
public sealed class RoleBundles : IDisposable
{
    public const string ModelEntry = "Role.glb";

    /// <summary>Height of the face's centre.</summary>
    public const float FaceHeight = 1.64f;

    public RoleBundles()
    {
        Folder = Path.Combine(Path.GetTempPath(), "kavo-roles-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
    }

    public string Folder { get; }

    /// <summary>Writes "<paramref name="bundle"/>" with one model and answers its asset path.</summary>
    /// <param name="components">Component types of the model's root node, in order (a role type first, as a rule).</param>
    /// <param name="faceNodes">Whether the model has the nodes its camera centres on.</param>
    public string Write(string bundle, Vector4 faceColor, IEnumerable<Type> components, bool faceNodes = true)
    {
        var model = ModelRoot.CreateModel();
        var root = model.UseScene("scene").CreateNode("Role");
        root.Extras = new JsonObject
        {
            ["components"] = new JsonArray(components.Select(t => (JsonNode?)new JsonObject { ["type"] = t.FullName }).ToArray()),
        };
        if (faceNodes) AddFaceNodes(root);
        AddQuad(model, root.CreateNode("Face"), "face", new Vector3(0, FaceHeight, 0.1f), 0.2f, 0.2f, faceColor, withShape: true);
        AddQuad(model, root.CreateNode("Hat"), "hat", new Vector3(0, FaceHeight + 0.27f, 0.12f), 0.1f, 0.05f, Vector4.One, withShape: false);
        var path = Path.Combine(Folder, bundle);
        new AssetBundleBuilder().Add(ModelEntry, model.WriteGLB().ToArray()).Write(path);
        return Path.Combine(path, ModelEntry);
    }

    /// <summary>A role model with <see cref="TestRole"/> and the given behaviours on its root.</summary>
    public string WriteRole(string bundle, Vector4 faceColor, params Type[] behaviours) =>
        Write(bundle, faceColor, [typeof(TestRole), .. behaviours]);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }

    private static void AddFaceNodes(GltfNode root)
    {
        var kavo = root.CreateNode("KAVO1");
        var neckLower = At(kavo.CreateNode("neckLower"), new Vector3(0, 1.45f, 0));
        var neckUpper = At(neckLower.CreateNode("neckUpper"), new Vector3(0, 0.05f, 0));
        var head = At(neckUpper.CreateNode("head"), new Vector3(0, 0.06f, 0));
        At(head.CreateNode("CenterBrow"), new Vector3(0, 0.108f, 0.092f));
        At(head.CreateNode("rEar"), new Vector3(-0.08f, 0.076f, -0.008f));
    }

    // Engine positions; glTF is right-handed, so x changes sign.
    private static GltfNode At(GltfNode node, Vector3 enginePosition)
    {
        node.LocalTransform = new AffineTransform(null, null, new Vector3(-enginePosition.X, enginePosition.Y, enginePosition.Z));
        return node;
    }

    // A quad facing the camera; both windings, so it shows from either side.
    private static void AddQuad(ModelRoot model, GltfNode node, string name, Vector3 center, float halfWidth, float halfHeight, Vector4 color, bool withShape)
    {
        var positions = new[]
        {
            center + new Vector3(-halfWidth, -halfHeight, 0), center + new Vector3(halfWidth, -halfHeight, 0),
            center + new Vector3(halfWidth, halfHeight, 0), center + new Vector3(-halfWidth, halfHeight, 0),
        };
        var normals = Enumerable.Repeat(Vector3.UnitZ, 4).ToArray();
        int[] indices = [0, 1, 2, 0, 2, 3, 0, 2, 1, 0, 3, 2];

        var material = model.CreateMaterial(name);
        material.InitializePBRMetallicRoughness();
        var baseColor = material.FindChannel("BaseColor")!.Value;
        baseColor.Color = color;
        material.Extras = new JsonObject { ["shader"] = "Kavo/Unlit" };

        var mesh = model.CreateMesh(name);
        var primitive = mesh.CreatePrimitive();
        primitive.Material = material;
        primitive.SetVertexAccessor("POSITION", GltfAccessors.Vec3(model, positions));
        primitive.SetVertexAccessor("NORMAL", GltfAccessors.Vec3(model, normals));
        var indexAccessor = model.CreateAccessor();
        indexAccessor.SetIndexData(model.UseBufferView(MemoryMarshal.AsBytes(indices.AsSpan()).ToArray(), 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER),
            0, indices.Length, IndexEncodingType.UNSIGNED_INT);
        primitive.SetIndexAccessor(indexAccessor);
        if (withShape)
        {
            var deltas = Enumerable.Repeat(new Vector3(0, 0, 0.01f), 4).ToArray();
            primitive.SetMorphTargetAccessors(0, new Dictionary<string, Accessor> { ["POSITION"] = GltfAccessors.Vec3(model, deltas) });
            mesh.SetMorphWeights([0f]);
            mesh.Extras = new JsonObject { ["targetNames"] = new JsonArray("smile") };
        }
        node.Mesh = mesh;
    }
}
