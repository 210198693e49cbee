/*
 * Writes all sample content under one root in a fixed sequence: resource folder, avatar bundles,
 * packages, front-end configuration, readme. A single HeadModel is built before the avatars and
 * passed to each avatar build and to the package set. Each step appends its paths to one shared
 * list, which the returned summary carries in the order written, along with the avatars and the
 * elapsed time.
 */
using System.Diagnostics;
using System.Text;
using Kavo.Content.Avatars;
using Kavo.Content.Frontend;
using Kavo.Content.Packages;
using Kavo.Content.Resources;
using Kavo.Engine;

namespace Kavo.Content;

/// <summary>Generates the sample content: avatars, packages, the built-in resource folder and the front end's configuration.</summary>
/// <remarks>Deterministic: the same output directory layout and the same bytes on every run.</remarks>
public static class ContentGenerator
{
    public const string ResourceFolder = "Resources";

    /// <summary>Writes everything under <paramref name="outDir"/> (created when missing) and reports each step.</summary>
    public static ContentSummary Generate(string outDir, IProgress<string>? progress = null)
    {
        var clock = Stopwatch.StartNew();
        var root = Path.GetFullPath(outDir);
        Directory.CreateDirectory(root);
        var files = new List<string>();

        progress?.Report("resource folder");
        // The qualified name reaches the class in the Resources namespace; the bare one is this
        // class's constant, put before each returned path.
        files.AddRange(Resources.ResourceFolder.Write(Path.Combine(root, ResourceFolder)).Select(f => ResourceFolder + "/" + f));

        progress?.Report("head geometry");
        var head = new HeadModel();
        var avatars = new List<AvatarOutput>();
        // Taking a delegate delays the build until its progress line is out. For the head, the
        // path becomes "avatars/head/kavo_head.bundle", joined with forward slashes for the file
        // list.
        void Avatar(string name, string folder, string bundleFile, Func<AssetBundleBuilder> build, string entry)
        {
            progress?.Report("avatar " + name);
            var path = $"avatars/{folder}/{bundleFile}";
            build().Write(Path.Combine(root, path));
            files.Add(path);
            avatars.Add(new AvatarOutput(name, path, entry));
        }
        Avatar("head", "head", HeadAvatar.BundleFile, () => HeadAvatar.Build(head), HeadAvatar.ModelEntry);
        Avatar("male", "body", BodyAvatar.BundleFile(true), () => BodyAvatar.Build(head, male: true), BodyAvatar.ModelEntry);
        Avatar("female", "body", BodyAvatar.BundleFile(false), () => BodyAvatar.Build(head, male: false), BodyAvatar.ModelEntry);
        Avatar("face", "face", FaceAvatar.BundleFile, () => FaceAvatar.Build(head), FaceAvatar.ModelEntry);

        progress?.Report("packages");
        // Returned paths enter the list without a prefix, unlike the resource files, so WriteTo
        // has to give them relative to the root.
        foreach (var package in PackageSet.Build(head)) files.AddRange(package.WriteTo(Path.Combine(root, "packages")));

        progress?.Report("front-end configuration");
        foreach (var (path, text) in FrontendConfig.Files())
        {
            var full = Path.Combine(root, path);
            // Configuration paths may contain folders, and WriteAllText does not create them.
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text, new UTF8Encoding(false));
            files.Add(path);
        }

        files.Add("README.md");
        File.WriteAllText(Path.Combine(root, "README.md"), ContentReadme.Text(), new UTF8Encoding(false));
        progress?.Report("done");
        return new ContentSummary(root, files, avatars, clock.Elapsed);
    }
}
