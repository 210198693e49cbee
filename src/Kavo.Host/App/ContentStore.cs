using Kavo.Content;
using Kavo.Engine;

namespace Kavo.Host.App;

/// <summary>The sample content the application shows: generated on first use and again whenever the generator changed.</summary>
internal sealed class ContentStore
{
    private const string StampFile = ".generator";
    private const string PackageFile = "content.apk";

    private ContentStore(string directory) => Directory = directory;

    /// <summary>The content directory.</summary>
    public string Directory { get; }

    /// <summary>The built-in resource folder inside it.</summary>
    public string ResourcesFolder => Path.Combine(Directory, ContentGenerator.ResourceFolder);

    /// <summary>The application package of Android mode: the content under "assets/" in a zip.</summary>
    public string PackagePath => Path.Combine(Directory, PackageFile);

    /// <summary>The default content directory, next to the application.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Opens <paramref name="directory"/>, generating the content first when it is missing or stale.</summary>
    public static ContentStore Ensure(string directory, TextWriter progress)
    {
        var store = new ContentStore(Path.GetFullPath(directory));
        string stamp = GeneratorStamp();
        string stampPath = Path.Combine(store.Directory, StampFile);
        if (File.Exists(stampPath) && File.ReadAllText(stampPath) == stamp) return store;

        progress.WriteLine($"kavo: building the sample content in {store.Directory} (first run) ...");
        var summary = Generate(store.Directory, progress);
        progress.WriteLine(summary.ToString());
        File.WriteAllText(stampPath, stamp);
        return store;
    }

    /// <summary>Generates the content into <paramref name="directory"/>, reporting each step.</summary>
    public static ContentSummary Generate(string directory, TextWriter progress)
    {
        return ContentGenerator.Generate(directory, new SynchronousProgress(progress));
    }

    /// <summary>Packs the content into the application package zip for Android mode (once per content build).</summary>
    public string EnsurePackage()
    {
        string stampPath = Path.Combine(Directory, StampFile);
        if (File.Exists(PackagePath) && File.GetLastWriteTimeUtc(PackagePath) >= File.GetLastWriteTimeUtc(stampPath)) return PackagePath;
        var builder = new AssetBundleBuilder();
        foreach (var file in System.IO.Directory.EnumerateFiles(Directory, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(Directory, file).Replace('\\', '/');
            if (relative == PackageFile || relative == StampFile || relative.StartsWith(ContentGenerator.ResourceFolder + "/", StringComparison.Ordinal)) continue;
            builder.Add("assets/" + relative, File.ReadAllBytes(file));
        }
        string temporary = PackagePath + ".tmp";
        builder.Write(temporary);
        File.Move(temporary, PackagePath, overwrite: true);
        return PackagePath;
    }

    // The generator's build identity: content is rebuilt whenever the generator itself changed.
    private static string GeneratorStamp() => typeof(ContentGenerator).Assembly.ManifestModule.ModuleVersionId.ToString();

    /// <summary>Reports on the generating thread, so progress lines come in order before the summary.</summary>
    private sealed class SynchronousProgress(TextWriter output) : IProgress<string>
    {
        public void Report(string value) => output.WriteLine("  " + value);
    }
}
