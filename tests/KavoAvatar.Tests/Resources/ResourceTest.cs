using System.IO.Compression;
using System.Text;
using Kavo.Engine;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Resources;

/// <summary>A fresh engine and loader tables, the in-process host for log lines, and a temporary folder for bundles and packages.</summary>
public abstract class ResourceTest : AvatarTest
{
    protected ResourceTest()
    {
        Host = InProcessHost.Install();
        Folder = Directory.CreateTempSubdirectory("kavo-resources-").FullName;
        Engine.Log.MessageReceived += (condition, _, type) =>
        {
            if (type == LogType.Warning) EngineWarnings.Add(condition);
        };
    }

    protected InProcessHost Host { get; }

    /// <summary>The temporary folder, removed after the test.</summary>
    protected string Folder { get; }

    protected List<string> EngineWarnings { get; } = new();

    protected static KavoResources Loader => (KavoResources)KavoResourcesProvider.getResources();

    /// <summary>The loader's warnings in the host's log, prefix removed.</summary>
    protected string[] LoaderWarnings => Host.Messages(KavoResources.TAG, HostLevel.Warn);

    /// <summary>A path below the temporary folder.</summary>
    protected string PathOf(string relative) => Path.Combine(Folder, relative);

    /// <summary>Writes a bundle of text entries (entry name, text) at <paramref name="relativePath"/>; answers its full path.</summary>
    protected string WriteBundle(string relativePath, params (string Entry, string Text)[] entries)
    {
        var path = PathOf(relativePath);
        Bundle(entries).Write(path);
        return path;
    }

    protected static AssetBundleBuilder Bundle(params (string Entry, string Text)[] entries)
    {
        var builder = new AssetBundleBuilder();
        foreach (var (entry, text) in entries) builder.Add(entry, Encoding.UTF8.GetBytes(text));
        return builder;
    }

    /// <summary>Writes an application package zip with the given entries, makes it the engine's package and switches to Android mode.</summary>
    protected string UseAndroidPackage(params (string Entry, byte[] Content)[] entries)
    {
        var zip = PathOf("base.apk");
        using (var archive = ZipFile.Open(zip, ZipArchiveMode.Create))
        {
            foreach (var (entry, content) in entries)
            {
                using var stream = archive.CreateEntry(entry).Open();
                stream.Write(content);
            }
        }
        Engine.Assets.PackagePath = zip;
        Engine.Platform = RuntimePlatform.Android;
        return zip;
    }

    protected static byte[] BundleBytes(params (string Entry, string Text)[] entries)
    {
        using var memory = new MemoryStream();
        Bundle(entries).Write(memory);
        return memory.ToArray();
    }

    public override void Dispose()
    {
        base.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A file still open on a worker thread; the folder is temporary.
        }
        GC.SuppressFinalize(this);
    }
}
