using System.Numerics;
using System.Text;
using Kavo.Engine;
using KavoAvatar.Tests.Resources;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Custom;

/// <summary>A model built in code with a morph behaviour: a face mesh "KAVO_Shape" with three blend shapes of its own and a
/// blend-shape binder, a mesh "Plain" without blend shapes, a "jaw" bone, and bundles of templates, configurations and
/// bone tables in the temporary folder.</summary>
public abstract class MorphTest : ResourceTest
{
    protected const int VertexCount = 4;
    protected const string Key = "shapeplugin_sex";

    protected static readonly Vector3 Smile = new(0, 0.01f, 0);
    protected static readonly Vector3 JawOpen = new(0, -0.02f, 0.004f);
    protected static readonly Vector3 RoundNose = new(0, 0, 0.005f);
    protected static readonly Vector3 JawRest = new(0, -0.05f, 0.02f);

    protected static readonly string[] OwnShapes = ["smile", "jawOpen", "nose_round"];

    protected Node Root { get; private set; } = null!;
    protected SkinnedMeshRenderer FaceRenderer { get; private set; } = null!;
    protected Mesh FaceMesh => FaceRenderer.SharedMesh!;
    protected BlendShapeBinder? Binder { get; private set; }
    protected SkinnedMeshRenderer PlainRenderer { get; private set; } = null!;
    protected Node Jaw { get; private set; } = null!;
    protected ZorOvurAvador? FaceShape { get; private set; }
    protected MorphShapeCustom Morph { get; private set; } = null!;

    /// <param name="faceShapeTable">The face-shape behaviour's own table; none for a model without one.</param>
    /// <param name="binder">Whether the face mesh has a blend-shape binder.</param>
    protected void Build(string? faceShapeTable = null, bool binder = true)
    {
        Root = new Node("Model");
        Root.SetActive(false);
        var face = new Node("KAVO_Shape", Root);
        FaceRenderer = face.AddComponent<SkinnedMeshRenderer>();
        FaceRenderer.SharedMesh = Quad("face", ("smile", Smile), ("jawOpen", JawOpen), ("nose_round", RoundNose));
        if (binder) Binder = face.AddComponent<BlendShapeBinder>();
        var plain = new Node("Plain", Root);
        PlainRenderer = plain.AddComponent<SkinnedMeshRenderer>();
        PlainRenderer.SharedMesh = Quad("plain");
        plain.AddComponent<BlendShapeBinder>();
        Jaw = new Node("jaw", Root) { LocalPosition = JawRest };
        if (faceShapeTable is not null)
        {
            FaceShape = Root.AddComponent<ZorOvurAvador>();
            FaceShape.faceCustomConfig = faceShapeTable;
        }
        Morph = Root.AddComponent<MorphShapeCustom>();
        Morph.needResetBlendShape = "nose_round";
        Root.SetActive(true);
    }

    /// <summary>A quad of four vertices with uniform blend-shape offsets.</summary>
    protected static Mesh Quad(string name, params (string Shape, Vector3 Delta)[] shapes)
    {
        var mesh = new Mesh(name) { Vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(1, 1, 0)] };
        mesh.SetTriangles([0, 1, 2, 1, 3, 2], 0);
        foreach (var (shape, delta) in shapes) mesh.AddBlendShapeFrame(shape, 100f, Enumerable.Repeat(delta, VertexCount).ToArray(), null, null);
        return mesh;
    }

    /// <summary>Writes a bundle; answers its path.</summary>
    protected string WriteAssets(string bundle, params (string Entry, byte[] Content)[] entries)
    {
        var builder = new AssetBundleBuilder();
        foreach (var (entry, content) in entries) builder.Add(entry, content);
        var path = PathOf(bundle);
        builder.Write(path);
        return path;
    }

    protected static byte[] Text(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>A template with one head mesh ("KAVO_Head_Mesh") carrying the given blend shapes.</summary>
    protected static byte[] HeadTemplate(params (string Shape, Vector3 Delta)[] shapes) =>
        MorphTemplates.Glb(new MorphTemplates.MeshNode(MorphBlendShapeHandler.TEMPLATE_HEAD_NODE, VertexCount, shapes));

    /// <summary>A morph configuration text.</summary>
    protected static byte[] Config(string template = "", string boneTable = "", string rules = "[]") =>
        Text($$"""{"blendshape_configs": {{rules}}, "bone_table_path": "{{boneTable}}", "blendshape_prefab_path": "{{template}}"}""");

    /// <summary>Sets a morph property on its own (<paramref name="type"/> empty) or as a package entry of that kind.</summary>
    protected bool Set(string key, string? value, string type = "", bool needResetBlendShape = false) =>
        Morph.OnPropertyChanged(key, new OnePackageProperty
        {
            property = key, value = value!, type = type, extInfo = new PackagePropertyExtInfo { needResetBlendShape = needResetBlendShape },
        }, null);

    protected static string[] Names(Mesh mesh) => Enumerable.Range(0, mesh.BlendShapeCount).Select(mesh.GetBlendShapeName).ToArray();

    /// <summary>The vertex offsets of the first frame of blend shape <paramref name="name"/>.</summary>
    protected static Vector3[] Offsets(Mesh mesh, string name)
    {
        var deltas = new Vector3[mesh.VertexCount];
        mesh.GetBlendShapeFrameVertices(mesh.GetBlendShapeIndex(name), 0, deltas, null, null);
        return deltas;
    }

    protected static void AssertOffsets(Vector3 expected, Mesh mesh, string name) =>
        Assert.All(Offsets(mesh, name), d => Assert.True(Vector3.Distance(expected, d) < 1e-6f, $"{name}: {d}, expected {expected}"));

    protected float Weight(string name) => Binder!.getBlendShapeWeight(name);

    /// <summary>The binder's weights, up to the rounding of its 0..1 scale.</summary>
    protected void AssertWeights(params (string Name, float Weight)[] expected)
    {
        foreach (var (name, weight) in expected) Assert.True(MathF.Abs(Weight(name) - weight) < 1e-3f, $"{name} at {Weight(name)}, expected {weight}");
    }

    protected string[] Lines(string tag, HostLevel level) => Host.Messages(tag, level);
}
