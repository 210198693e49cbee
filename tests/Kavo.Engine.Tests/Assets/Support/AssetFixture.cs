/*
 * Gives asset tests an engine that reads from a folder of their own, plus helpers that fill this
 * folder with bundles, resources and images. The constructor creates the folder, points the engine
 * at a resource folder below it and starts collecting warnings, so a test can write files at once
 * and later check what was logged. Dispose shuts down the base fixture and then deletes the
 * folder.
 */
using System.Text;
using Kavo.Engine.Tests.Support;
using StbImageWriteSharp;

namespace Kavo.Engine.Tests.Assets.Support;

/// <summary>An engine with a temporary folder, a resource folder inside it and the warnings it logs.</summary>
public abstract class AssetFixture : EngineFixture
{
    protected AssetFixture()
    {
        // The random part keeps tests that run at the same time out of each other's files.
        Folder = Path.Combine(Path.GetTempPath(), "kavo-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        // Only the path is set; the folder itself appears with the first WriteResource call.
        Engine.Assets.ResourcesFolder = Path.Combine(Folder, "Resources");
        // Everything above plain log level is collected, errors included. Messages logged before
        // this line are not in the list.
        Engine.Log.MessageReceived += (message, _, type) =>
        {
            if (type != LogType.Log) Warnings.Add(message);
        };
        // Looked up once at the start, so tests can still compare against it after the shader has
        // been destroyed or replaced.
        Lit = Engine.Shaders.Find("Kavo/Lit")!;
    }

    protected string Folder { get; }

    protected List<string> Warnings { get; } = new();

    protected Shader Lit { get; }

    protected static Shader StandInShader(string name) => Shader.FromText(ShaderText(name), name);

    /// <summary>
    /// The extra text lands between the #name line and the uniform, where directives such as
    /// "#queue 2450" go. The doubled braces produce single ones in the interpolated string.
    /// </summary>
    protected static string ShaderText(string name, string extra = "") =>
        $"#name {name}\n{extra}\nuniform vec4 _Color;\n#vertex\nvoid main() {{ }}\n#fragment\nvoid main() {{ }}\n";

    protected static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>A PNG of one colour.</summary>
    protected static byte[] Png(int width, int height, byte r = 255, byte g = 0, byte b = 0, byte a = 255)
    {
        // Four bytes per pixel in RGBA order, so a 2 by 2 image takes 16 bytes.
        var pixels = new byte[width * height * 4];
        for (int i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = r;
            pixels[i + 1] = g;
            pixels[i + 2] = b;
            pixels[i + 3] = a;
        }
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(pixels, width, height, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>Writes a bundle with the builder and answers its path.</summary>
    protected string WriteBundle(string fileName, params (string Entry, byte[] Content)[] entries)
    {
        var builder = new AssetBundleBuilder();
        foreach (var (entry, content) in entries) builder.Add(entry, content);
        var path = Path.Combine(Folder, fileName);
        builder.Write(path);
        return path;
    }

    /// <summary>Writes a file below the resource folder.</summary>
    protected void WriteResource(string relativePath, byte[] content)
    {
        var path = Path.Combine(Engine.Assets.ResourcesFolder, relativePath);
        // Resource paths may be nested, as in "framework/basic/white.png", and writing a file does
        // not create its parent folders.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, content);
    }

    public override void Dispose()
    {
        // The base goes first, so that whatever it releases no longer stands in the way of
        // deleting the folder.
        base.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }
}
