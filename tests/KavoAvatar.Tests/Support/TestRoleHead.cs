using System.Collections.Concurrent;
using System.IO.Compression;
using System.Text.Json.Nodes;
using Kavo.Engine;
using SharpGLTF.Schema2;

namespace KavoAvatar.Tests.Support;

/// <summary>The sample head avatar, geometry, rig and assets as they are, with <see cref="TestRole"/> as its role.</summary>
public static class TestRoleHead
{
    private const string HeadRoleType = "DavEdovavedu";
    private const string ModelEntry = "Head.glb";

    private static readonly ConcurrentDictionary<string, string> s_written = new(StringComparer.Ordinal);

    /// <summary>The head avatar's model asset path in the sample content at <paramref name="contentRoot"/>.</summary>
    private static string SampleHead(string contentRoot) => Path.Combine(contentRoot, "avatars", "head", "kavo_head.bundle", ModelEntry);

    /// <summary>The asset path of the head with the test role, written next to the content once per content directory.</summary>
    public static string ModelIn(string contentRoot) => s_written.GetOrAdd(contentRoot, Write);

    private static string Write(string contentRoot)
    {
        var bundle = new AssetBundleBuilder();
        using (var zip = ZipFile.OpenRead(Path.GetDirectoryName(SampleHead(contentRoot))!))
        {
            foreach (var entry in zip.Entries)
            {
                using var stream = entry.Open();
                using var memory = new MemoryStream();
                stream.CopyTo(memory);
                bundle.Add(entry.FullName, entry.FullName == ModelEntry ? WithTestRole(memory.ToArray()) : memory.ToArray());
            }
        }
        var path = Path.Combine(contentRoot, "test-avatars", "head_test_role.bundle");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        bundle.Write(path);
        return Path.Combine(path, ModelEntry);
    }

    private static byte[] WithTestRole(byte[] glb)
    {
        var model = ModelRoot.ParseGLB(glb);
        var root = model.DefaultScene.VisualChildren.Single();
        var extras = JsonNode.Parse(root.Extras!.ToJsonString())!;
        var components = (JsonArray)extras["components"]!;
        for (int i = 0; i < components.Count; i++)
            if (components[i]?["type"]?.GetValue<string>() == HeadRoleType) components[i] = new JsonObject { ["type"] = typeof(TestRole).FullName };
        root.Extras = extras;
        return model.WriteGLB().ToArray();
    }
}
