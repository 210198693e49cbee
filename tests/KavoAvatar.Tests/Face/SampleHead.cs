using Kavo.Content;
using Kavo.Engine;

namespace KavoAvatar.Tests.Face;

/// <summary>The head avatar of the sample content, generated once per test run and removed when the run ends.</summary>
internal static class SampleHead
{
    public const string FaceNode = "KAVO_Shape";
    public const string EyesNode = "KAVO_Eyes";
    public const string TeethNode = "KAVO_Teeth";
    public const string TongueNode = "KAVO_Tongue";

    private static readonly Lazy<string> s_root = new(() =>
    {
        var root = ContentGenerator.Generate(Directory.CreateTempSubdirectory("kavo-face-").FullName).OutputDirectory;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(root, recursive: true);
        return root;
    });

    /// <summary>The sample content's folder.</summary>
    public static string Root => s_root.Value;

    /// <summary>The sample content's built-in resource folder: rooms, camera templates, presets, the idle recording.</summary>
    public static string ResourcesFolder => Path.Combine(s_root.Value, ContentGenerator.ResourceFolder);

    /// <summary>The head avatar's model asset path.</summary>
    public static string ModelPath => Path.Combine(s_root.Value, "avatars/head/kavo_head.bundle/Head.glb");

    /// <summary>The head model placed into the current engine's scene.</summary>
    public static Node Instantiate()
    {
        var template = Bundle().LoadAsset<Node>("Head.glb") ?? throw new InvalidOperationException("Head.glb does not load");
        return EngineObject.Instantiate(template);
    }

    /// <summary>The blend-shape compute shader the head bundle ships: given to a binder, it takes the GPU path (the sample
    /// binders come without it, on the CPU path).</summary>
    public static ComputeShader BlendShapeShader() =>
        Bundle().LoadAsset<ComputeShader>("BlendShape.comp") ?? throw new InvalidOperationException("BlendShape.comp does not load");

    private static AssetBundle Bundle() =>
        AssetBundle.LoadFromFile(Path.Combine(s_root.Value, "avatars/head/kavo_head.bundle"))
            ?? throw new InvalidOperationException("the sample head bundle does not open");

    /// <summary>The node of that name in <paramref name="model"/>.</summary>
    public static Node Part(Node model, string name) =>
        new NodeFinder(model).findNode(name) ?? throw new InvalidOperationException("the head has no node " + name);
}
