/*
 * Generates the sample content in a temporary directory when a path is first asked for, and
 * derives from it a second head bundle whose role component is TestRole. The derived bundle is
 * built from HeadModel, so asking for it also triggers the generation. It is written below Root,
 * so deleting that directory in Dispose removes both.
 */
using System.IO.Compression;
using System.Text.Json.Nodes;
using Kavo.Content;
using Kavo.Engine;
using SharpGLTF.Schema2;

namespace KavoAvatar.Tests.Support;

/// <summary>The generated sample content, made once for the whole test run on first use and deleted after it.</summary>
public sealed class SampleContent : IDisposable
{
    /// <summary>
    /// Must equal the component type string stored in the generated head model; without a match the
    /// loop in WithTestRole replaces nothing and reports nothing.
    /// </summary>
    private const string HeadRoleType = "DavEdovavedu";

    /// <summary>
    /// Lazy runs the factory once even with concurrent readers, and rethrows the same exception on
    /// later reads if it failed.
    /// </summary>
    private readonly Lazy<string> _root = new(() => ContentGenerator.Generate(Directory.CreateTempSubdirectory("kavo-sample-").FullName).OutputDirectory);
    private readonly Lazy<string> _headWithTestRole;

    /// <summary>
    /// Set in the constructor because a field initializer cannot refer to an instance method.
    /// </summary>
    public SampleContent() => _headWithTestRole = new(WriteHeadWithTestRole);

    /// <summary>The content directory.</summary>
    public string Root => _root.Value;

    /// <summary>The built-in resource folder of the content.</summary>
    public string ResourcesFolder => Path.Combine(Root, ContentGenerator.ResourceFolder);

    /// <summary>The head avatar's model asset path.</summary>
    public string HeadModel => Path.Combine(Root, "avatars", "head", "kavo_head.bundle", "Head.glb");

    /// <summary>The head avatar, geometry, rig and assets as they are, with <see cref="TestRole"/> as its role.</summary>
    public string HeadWithTestRole => _headWithTestRole.Value;

    public void Dispose()
    {
        // Reading Value unconditionally would generate the content just to delete it.
        if (_root.IsValueCreated) Directory.Delete(_root.Value, recursive: true);
    }

    private string WriteHeadWithTestRole()
    {
        // An asset path is the bundle file plus the entry name, so the "directory" of
        // ".../kavo_head.bundle/Head.glb" is the zip file itself.
        var source = Path.GetDirectoryName(HeadModel)!;
        var bundle = new AssetBundleBuilder();
        using (var zip = ZipFile.OpenRead(source))
        {
            foreach (var entry in zip.Entries)
            {
                using var stream = entry.Open();
                using var memory = new MemoryStream();
                stream.CopyTo(memory);
                var bytes = memory.ToArray();
                bundle.Add(entry.FullName, entry.FullName == Path.GetFileName(HeadModel) ? WithTestRole(bytes) : bytes);
            }
        }
        var path = Path.Combine(Root, "test-avatars", "head_test_role.bundle");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        bundle.Write(path);
        return Path.Combine(path, Path.GetFileName(HeadModel));
    }

    private static byte[] WithTestRole(byte[] glb)
    {
        var model = ModelRoot.ParseGLB(glb);
        // Single throws unless the scene has exactly one root node, the one carrying the component
        // list.
        var root = model.DefaultScene.VisualChildren.Single();
        // Parses a separate copy to edit; the change reaches the model only when it is assigned
        // back to Extras.
        var extras = JsonNode.Parse(root.Extras!.ToJsonString())!;
        var components = (JsonArray)extras["components"]!;
        // Replaces by index, which keeps the component order. The whole entry is swapped, so other
        // fields it had are dropped.
        for (int i = 0; i < components.Count; i++)
            if (components[i]?["type"]?.GetValue<string>() == HeadRoleType) components[i] = new JsonObject { ["type"] = typeof(TestRole).FullName };
        root.Extras = extras;
        return model.WriteGLB().ToArray();
    }
}
