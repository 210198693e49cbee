using Kavo.Content;
using Kavo.Engine;

namespace Kavo.Benchmarks.Face;

/// <summary>The sample head's face mesh and blend-shape compute shader, from content generated once per build of the content code.</summary>
/// <remarks>Every benchmark case runs in a process of its own; they share one generated copy in the temporary folder.</remarks>
internal static class SampleHeadAssets
{
    /// <summary>The generated content's folder.</summary>
    public static string ContentRoot()
    {
        var build = typeof(ContentGenerator).Assembly.ManifestModule.ModuleVersionId.ToString("N");
        var root = Path.Combine(Path.GetTempPath(), "kavo-bench-content-" + build);
        // The summary file is written last, so its presence means a complete generation.
        if (!File.Exists(Path.Combine(root, "README.md"))) ContentGenerator.Generate(root);
        return root;
    }

    public static (Mesh Face, ComputeShader BlendShape) Load()
    {
        var (head, bundle) = Head();
        var face = head.Find("KAVO_Shape")?.GetComponent<SkinnedMeshRenderer>()?.SharedMesh ?? throw new InvalidOperationException("the head has no face mesh");
        var shader = bundle.LoadAsset<ComputeShader>("BlendShape.comp") ?? throw new InvalidOperationException("BlendShape.comp does not load");
        return (face, shader);
    }

    /// <summary>The sample head's template (Head.glb) and the bundle it comes from.</summary>
    public static (Node Template, AssetBundle Bundle) Head()
    {
        var bundlePath = Path.Combine(ContentRoot(), "avatars/head/kavo_head.bundle");
        var bundle = AssetBundle.LoadFromFile(bundlePath) ?? throw new InvalidOperationException(bundlePath + " does not open");
        var head = bundle.LoadAsset<Node>("Head.glb") ?? throw new InvalidOperationException("Head.glb does not load");
        return (head, bundle);
    }
}
