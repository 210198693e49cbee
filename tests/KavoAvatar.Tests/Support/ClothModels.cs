using System.IO.Compression;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using Kavo.Engine;
using SharpGLTF.Schema2;
using SharpGLTF.Transforms;
using GltfNode = SharpGLTF.Schema2.Node;

namespace KavoAvatar.Tests.Support;

/// <summary>Small bodies and garments built in code, in bundles and packages of a temporary folder: a body with the
/// clothes behaviour, the skeleton "KAVO1" / "Hips" / "Spine" and the three skin materials below "KAVO_Body_Mesh", and
/// garments with skeletons and bones of their choosing.</summary>
/// <remarks>Bones stand on the body's middle line (x = 0), so engine and glTF coordinates agree. The combining material and
/// its shader are the sample body's own.</remarks>
public sealed class ClothModels : IDisposable
{
    public const string BodyEntry = "Body.glb";
    public const string SkinMaterials = "Torso,KAVO_Arm_Shader_01,KAVO_Legs_Shader_01";

    /// <summary>The body's bones: name, parent, position relative to the parent.</summary>
    public static readonly (string Name, string? Parent, Vector3 Local)[] BodyBones =
    [
        ("KAVO1", null, Vector3.Zero), ("Hips", "KAVO1", new(0, 1, 0)), ("Spine", "Hips", new(0, 0.2f, 0)),
    ];

    private readonly string _sampleBody;

    /// <param name="sampleRoot">The generated sample content, whose male body bundle lends its combining material.</param>
    public ClothModels(string sampleRoot)
    {
        _sampleBody = Path.Combine(sampleRoot, "avatars/body/kavo_body_male.bundle");
        Folder = Directory.CreateTempSubdirectory("kavo-clothes-").FullName;
    }

    public string Folder { get; }

    /// <summary>Writes a body whose skin materials below "KAVO_Body_Mesh" are named <paramref name="materialsPerRenderer"/>
    /// (one renderer per comma-separated list) and answers its asset path.</summary>
    public string Body(string bundle = "body.bundle", params string[] materialsPerRenderer)
    {
        if (materialsPerRenderer.Length == 0) materialsPerRenderer = [SkinMaterials];
        var model = ModelRoot.CreateModel();
        var root = model.UseScene("scene").CreateNode("Body");
        root.Extras = new JsonObject
        {
            ["components"] = new JsonArray(new JsonObject { ["type"] = nameof(BodyClothCustom), ["combineMaterial"] = new JsonObject { ["asset"] = "CombineMask.mat" } }),
        };
        var bones = Skeleton(root, BodyBones);
        var meshNode = root.CreateNode(BodyClothCustom.BODY_MESH_NODE);
        for (int i = 0; i < materialsPerRenderer.Length; i++)
        {
            var node = i == 0 ? meshNode : meshNode.CreateNode("Part" + i);
            Skinned(model, node, "BodyMesh" + i, materialsPerRenderer[i].Split(','), [bones["Hips"], bones["Spine"]], bones["KAVO1"]);
        }
        var builder = new AssetBundleBuilder().Add(BodyEntry, model.WriteGLB().ToArray());
        using (var sample = ZipFile.OpenRead(_sampleBody))
            foreach (var entry in new[] { "CombineMask.mat", "CombineMask.shader" }) builder.Add(entry, Read(sample, entry));
        var path = Path.Combine(Folder, bundle);
        builder.Write(path);
        return Path.Combine(path, BodyEntry);
    }

    /// <summary>Writes package <paramref name="id"/>: a garment "<paramref name="id"/>.glb" with the bones
    /// <paramref name="bones"/> and one mesh "<paramref name="id"/>_Mesh" bound to <paramref name="meshBones"/> under the
    /// root bone <paramref name="rootBone"/>, and one property <paramref name="slot"/> that wears it.</summary>
    /// <param name="binding">The package's mesh bindings (mesh name, root bone path, bone paths); none: no "pendantExt".</param>
    /// <param name="mask">The mask image the property names, written into the bundle unless <paramref name="maskMissing"/>.</param>
    /// <returns>The package directory.</returns>
    public string Garment(string id, string slot, (string Name, string? Parent, Vector3 Local)[] bones, string[] meshBones, string rootBone = "KAVO1",
        (string Mesh, string Root, string[] Bones)[]? binding = null, string? mask = null, bool maskMissing = false)
    {
        var model = ModelRoot.CreateModel();
        var root = model.UseScene("scene").CreateNode(id);
        var nodes = Skeleton(root, bones);
        Skinned(model, root.CreateNode(id + "_Mesh"), id + "_Mesh", [id + "_Cloth"], meshBones.Select(b => nodes[b]).ToArray(), nodes[rootBone]);
        var builder = new AssetBundleBuilder().Add(id + ".glb", model.WriteGLB().ToArray());
        if (mask is not null && !maskMissing) builder.Add(mask, MaskPng());
        var dir = Path.Combine(Folder, id);
        Directory.CreateDirectory(dir);
        builder.Write(Path.Combine(dir, id + ".bundle"));

        var property = new JsonObject { ["property"] = slot, ["value"] = ATPackage.BUILT_IN_VALUE_PATH + "/" + id + ".bundle/" + id + ".glb", ["type"] = slot };
        if (mask is not null) property["extInfo"] = new JsonObject { ["images"] = new JsonArray(mask) };
        var package = new JsonObject { ["properties"] = new JsonArray(property) };
        if (binding is not null)
        {
            package["pendantExt"] = new JsonObject
            {
                ["meshes"] = new JsonObject
                {
                    ["keys"] = new JsonArray(binding.Select(b => (JsonNode?)b.Mesh).ToArray()),
                    ["values"] = new JsonArray(binding.Select(b => (JsonNode?)new JsonObject
                    {
                        ["rootBonePath"] = b.Root,
                        ["bonesPaths"] = new JsonArray(b.Bones.Select(p => (JsonNode?)p).ToArray()),
                    }).ToArray()),
                },
            };
        }
        File.WriteAllText(Path.Combine(dir, ATPackage.PACKAGE_CONFIG), package.ToJsonString());
        return dir;
    }

    /// <summary>The garment's asset path as its package's property names it, the package directory put in.</summary>
    public static string GarmentPath(string packageDir) =>
        Path.Combine(packageDir, Path.GetFileName(packageDir) + ".bundle", Path.GetFileName(packageDir) + ".glb");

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

    private static Dictionary<string, GltfNode> Skeleton(GltfNode root, (string Name, string? Parent, Vector3 Local)[] bones)
    {
        var nodes = new Dictionary<string, GltfNode>(StringComparer.Ordinal);
        foreach (var (name, parent, local) in bones)
        {
            var node = (parent is null ? root : nodes[parent]).CreateNode(name);
            node.LocalTransform = new AffineTransform(null, null, local);
            nodes[name] = node;
        }
        return nodes;
    }

    // One triangle per material, each vertex on one of the joints in turn.
    private static void Skinned(ModelRoot model, GltfNode node, string meshName, string[] materials, GltfNode[] joints, GltfNode skeleton)
    {
        var mesh = model.CreateMesh(meshName);
        for (int m = 0; m < materials.Length; m++)
        {
            var positions = new[] { new Vector3(-0.1f, 1 + 0.1f * m, 0.1f), new Vector3(0.1f, 1 + 0.1f * m, 0.1f), new Vector3(0, 1.1f + 0.1f * m, 0.1f) };
            var material = model.CreateMaterial(materials[m]);
            material.InitializePBRMetallicRoughness();
            var primitive = mesh.CreatePrimitive();
            primitive.Material = material;
            primitive.SetVertexAccessor("POSITION", GltfAccessors.Vec3(model, positions));
            primitive.SetVertexAccessor("NORMAL", GltfAccessors.Vec3(model, Enumerable.Repeat(Vector3.UnitZ, 3).ToArray()));
            primitive.SetVertexAccessor("TEXCOORD_0", GltfAccessors.Vec2(model, new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 1) }));
            var jointIndices = Enumerable.Range(0, 3).Select(i => new ushort[] { (ushort)(i % joints.Length), 0, 0, 0 }).SelectMany(j => j).ToArray();
            primitive.SetVertexAccessor("JOINTS_0", GltfAccessors.Joints(model, jointIndices));
            primitive.SetVertexAccessor("WEIGHTS_0", GltfAccessors.Vec4(model, Enumerable.Repeat(new Vector4(1, 0, 0, 0), 3).ToArray()));
            int[] indices = [0, 1, 2];
            var indexAccessor = model.CreateAccessor();
            indexAccessor.SetIndexData(model.UseBufferView(MemoryMarshal.AsBytes(indices.AsSpan()).ToArray(), 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER), 0, 3, IndexEncodingType.UNSIGNED_INT);
            primitive.SetIndexAccessor(indexAccessor);
        }
        node.Mesh = mesh;
        var skin = model.CreateSkin(meshName + "_Skin");
        skin.BindJoints(joints);
        skin.Skeleton = skeleton;
        node.Skin = skin;
    }

    // A 4 × 4 mask, black in its left half.
    private byte[] MaskPng()
    {
        var rgba = new byte[4 * 4 * 4];
        for (int i = 0; i < 16; i++)
        {
            byte v = i % 4 < 2 ? (byte)0 : (byte)255;
            (rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], rgba[i * 4 + 3]) = (v, v, v, 255);
        }
        var file = Path.Combine(Folder, "mask-" + Guid.NewGuid().ToString("N") + ".png");
        ScreenCapture.WritePng(file, 4, 4, rgba);
        var png = File.ReadAllBytes(file);
        File.Delete(file);
        return png;
    }

    private static byte[] Read(ZipArchive zip, string entry)
    {
        using var stream = zip.GetEntry(entry)!.Open();
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
