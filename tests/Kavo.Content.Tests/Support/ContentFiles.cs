using System.IO.Compression;
using System.Text.Json.Nodes;

namespace Kavo.Content.Tests.Support;

/// <summary>What the generated content holds: bundles with their entries, the resource folder's files, and the components written into models.</summary>
public static class ContentFiles
{
    /// <summary>Every bundle (relative path) and its entry names.</summary>
    public static IEnumerable<(string Bundle, string[] Entries)> Bundles(GeneratedContent content)
    {
        foreach (var bundle in content.Summary.Files.Where(f => f.EndsWith(".bundle", StringComparison.Ordinal)))
        {
            using var zip = ZipFile.OpenRead(content.PathOf(bundle));
            yield return (bundle, zip.Entries.Select(e => e.FullName).ToArray());
        }
    }

    /// <summary>Paths of the resource folder's files as they are loaded: relative to the folder, without extension.</summary>
    public static IEnumerable<(string LoadPath, string File)> Resources(GeneratedContent content)
    {
        const string prefix = ContentGenerator.ResourceFolder + "/";
        foreach (var file in content.Summary.Files.Where(f => f.StartsWith(prefix, StringComparison.Ordinal)))
        {
            var relative = file[prefix.Length..];
            yield return (relative[..^Path.GetExtension(relative).Length], file);
        }
    }

    /// <summary>Every model of the content as bytes: bundle entries and resource files, named for messages.</summary>
    public static IEnumerable<(string Where, byte[] Glb)> Models(GeneratedContent content)
    {
        foreach (var (bundle, entries) in Bundles(content))
            foreach (var entry in entries.Where(e => e.EndsWith(".glb", StringComparison.Ordinal)))
                yield return ($"{bundle}/{entry}", content.Entry(bundle, entry));
        foreach (var (_, file) in Resources(content).Where(r => r.File.EndsWith(".glb", StringComparison.Ordinal)))
            yield return (file, File.ReadAllBytes(content.PathOf(file)));
    }

    /// <summary>The component entries written into a model's node extras, with the node's path from the template root.</summary>
    public static IEnumerable<(string NodePath, JsonObject Component)> Components(byte[] glb)
    {
        var model = SharpGLTF.Schema2.ModelRoot.ParseGLB(glb);
        var root = model.DefaultScene.VisualChildren.Single();
        var stack = new Stack<(SharpGLTF.Schema2.Node Node, string Path)>();
        stack.Push((root, ""));
        while (stack.Count > 0)
        {
            var (node, path) = stack.Pop();
            if (node.Extras is JsonObject extras && extras["components"] is JsonArray list)
                foreach (var component in list) yield return (path, component!.AsObject());
            foreach (var child in node.VisualChildren) stack.Push((child, path.Length == 0 ? child.Name : path + "/" + child.Name));
        }
    }
}
