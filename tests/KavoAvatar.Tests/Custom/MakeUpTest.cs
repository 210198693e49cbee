using System.Text.Json.Nodes;
using Kavo.Engine;
using KavoAvatar.Tests.Resources;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Custom;

/// <summary>A model built in code with a make-up behaviour, skinned renderers of named materials, and bundles of test assets.</summary>
public abstract class MakeUpTest : ResourceTest
{
    /// <summary>A shader that has "_BaseColor" but no "_Color", like the hair shader.</summary>
    protected const string BaseColorShaderText = """
        #name Test/BaseColor
        #keywords _SHINE_ON
        uniform vec4 _BaseColor;
        uniform float _Gloss;
        uniform sampler2D _MainTex;
        #vertex
        void main() { }
        #fragment
        void main() { }
        """;

    protected MakeUpTest()
    {
        Model = new Node("Model");
        MakeUp = Model.AddComponent<MakeUpCustom>();
        Lit = Shader.Find(BuiltinShaders.LitName)!;
        BaseColorShader = Shader.FromText(BaseColorShaderText, "base colour");
    }

    protected Node Model { get; }

    protected MakeUpCustom MakeUp { get; }

    protected Shader Lit { get; }

    protected Shader BaseColorShader { get; }

    /// <summary>A skinned renderer under <paramref name="parent"/> with one material per name, all on <paramref name="shader"/>.</summary>
    protected SkinnedMeshRenderer Renderer(Node parent, string name, Shader shader, params string[] materials)
    {
        var renderer = new Node(name, parent).AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMaterials = materials.Select(m => new Material(shader, m)).ToArray();
        return renderer;
    }

    /// <summary>A make-up description as a property key.</summary>
    protected static string Key(string type, string id, string matName = "", string classify = "", string matNodeName = "") =>
        new JsonObject { ["type"] = type, ["id"] = id, ["matName"] = matName, ["matNodeName"] = matNodeName, ["classify"] = classify }.ToJsonString();

    /// <summary>Sets a property on its own, as the role's property dispatch does.</summary>
    protected bool Set(string key, string value, KavoAvatarPackage? package = null) =>
        MakeUp.OnPropertyChanged(key, new OnePackageProperty { property = key, value = value }, package);

    protected string[] Lines(HostLevel level) => Host.Messages(MakeUpCustom.TAG, level);

    /// <summary>A PNG of one colour.</summary>
    protected byte[] Png(int size, byte r, byte g, byte b, byte a = 255)
    {
        var rgba = new byte[size * size * 4];
        for (int i = 0; i < rgba.Length; i += 4) (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (r, g, b, a);
        var file = PathOf(Guid.NewGuid().ToString("N") + ".png");
        ScreenCapture.WritePng(file, size, size, rgba);
        return File.ReadAllBytes(file);
    }

    /// <summary>Writes a bundle of binary entries; answers its path.</summary>
    protected string WriteBinaryBundle(string relativePath, params (string Entry, byte[] Content)[] entries)
    {
        var builder = new AssetBundleBuilder();
        foreach (var (entry, content) in entries) builder.Add(entry, content);
        var path = PathOf(relativePath);
        builder.Write(path);
        return path;
    }
}
