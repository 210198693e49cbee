using Kavo.Engine;

namespace KavoAvatar;

/// <summary>The rules for model files on disk that a role's model path may name (<c>.glb</c>, <c>.gltf</c>, <c>.vrm</c>):
/// how a path names one and a role kind, where such files may lie, and how large they may be.</summary>
/// <remarks>
/// "dir/avatar.vrm" enters the file as a head role, "dir/avatar.vrm/head" too, and "dir/avatar.vrm/body" as a full-body
/// role. The file must lie, after ".." and symbolic links are resolved, inside the streaming-assets folder or a folder the
/// application allowed (<see cref="allowFolder"/>): the path comes from the host, and a path that leads elsewhere is
/// refused, not read. A file and the buffers and images it names may hold <see cref="MAX_BYTES"/> together. Main thread only.
/// </remarks>
public static class ModelFiles
{
    public const string TAG = "ModelFiles";

    /// <summary>The most a model file and its buffers and images may hold together: 128 MiB.</summary>
    public const long MAX_BYTES = 128L * 1024 * 1024;

    /// <summary>The file name endings of model files.</summary>
    public static readonly IReadOnlyList<string> EXTENSIONS = [".glb", ".gltf", ".vrm"];

    /// <summary>The last path segment that enters a model file as a head role.</summary>
    public const string HEAD_KIND = "head";

    /// <summary>The last path segment that enters a model file as a full-body role.</summary>
    public const string BODY_KIND = "body";

    private static readonly List<string> s_folders = new();

    /// <summary>The folders given to <see cref="allowFolder"/>, resolved, in the order given.</summary>
    public static IReadOnlyList<string> allowedFolders => s_folders;

    /// <summary>Lets role model paths name model files inside <paramref name="folder"/> and its subfolders.</summary>
    public static void allowFolder(string folder)
    {
        var real = RealPath(folder);
        if (!s_folders.Contains(real, StringComparer.Ordinal)) s_folders.Add(real);
        KLog.i(TAG, "model files may be loaded from " + real);
    }

    /// <summary>True when <paramref name="path"/> ends with a model file extension.</summary>
    public static bool isModelFile(string? path) =>
        path is not null && EXTENSIONS.Any(e => path.EndsWith(e, StringComparison.OrdinalIgnoreCase));

    /// <summary>The model a path names, for people: the file's name, with the role kind a model file is entered as
    /// ("avatar.vrm (body)").</summary>
    public static string describe(string? modelPath)
    {
        if (string.IsNullOrEmpty(modelPath)) return "?";
        var folder = Path.GetDirectoryName(modelPath);
        return isModelFile(folder) ? Path.GetFileName(folder) + " (" + Path.GetFileName(modelPath) + ")" : Path.GetFileName(modelPath);
    }

    /// <summary>The model file and role kind an asset path names, or none when it names an object in an asset bundle.</summary>
    /// <remarks>A path ending in a model extension names a model file when that file exists or its folder part is a folder,
    /// and otherwise a bundle entry (its folder part is the bundle); a path whose folder part ends in a model extension names
    /// that file and, by its last segment, the role kind.</remarks>
    /// <exception cref="ArgumentException">The path names a model file with a kind other than "head" or "body".</exception>
    public static (string File, ImportedRoleKind Kind)? parse(string filePath)
    {
        if (filePath.StartsWith("jar:", StringComparison.Ordinal)) return null;
        var folder = Path.GetDirectoryName(filePath);
        if (isModelFile(folder))
        {
            var kind = Path.GetFileName(filePath);
            return (folder!, kind switch
            {
                HEAD_KIND => ImportedRoleKind.Head,
                BODY_KIND => ImportedRoleKind.Body,
                _ => throw new ArgumentException("model file path '" + HostText.Cut(filePath) + "' ends in '" + HostText.Cut(kind) + "'; a model file's role is '" + HEAD_KIND + "' or '" + BODY_KIND + "'"),
            });
        }
        if (!isModelFile(filePath) || (!File.Exists(filePath) && !Directory.Exists(folder))) return null;
        return (filePath, ImportedRoleKind.Head);
    }

    /// <summary>The full path of the model file <paramref name="path"/>, checked against the allowed folders.</summary>
    /// <exception cref="UnauthorizedAccessException">The file lies outside every allowed folder.</exception>
    public static string check(string path)
    {
        var real = RealPath(path);
        var folders = new List<string>(s_folders);
        if (Engine.Current is not null && !Application.streamingAssetsPath.StartsWith("jar:", StringComparison.Ordinal))
            folders.Insert(0, RealPath(Application.streamingAssetsPath));
        foreach (var folder in folders)
            if (IsInside(real, folder)) return real;
        throw new UnauthorizedAccessException("model file '" + HostText.Cut(path) + "' lies outside the folders model files may be loaded from ("
            + string.Join(", ", folders) + ")");
    }

    private static bool IsInside(string path, string folder)
    {
        var prefix = Path.EndsInDirectorySeparator(folder) ? folder : folder + Path.DirectorySeparatorChar;
        return path.StartsWith(prefix, StringComparison.Ordinal);
    }

    /// <summary>The absolute path with "..", "." and every symbolic link on the way resolved.</summary>
    /// <exception cref="IOException">The links form a loop.</exception>
    internal static string RealPath(string path)
    {
        var full = Path.GetFullPath(path);
        for (int hops = 0; hops < 40; hops++)
        {
            var root = Path.GetPathRoot(full) ?? "";
            var parts = full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
            var current = root;
            bool resolved = false;
            for (int i = 0; i < parts.Length && !resolved; i++)
            {
                current = Path.Combine(current, parts[i]);
                FileSystemInfo info = Directory.Exists(current) ? new DirectoryInfo(current) : new FileInfo(current);
                if (info.LinkTarget is not { } target) continue;
                full = Path.GetFullPath(Path.Combine([Path.GetFullPath(target, Path.GetDirectoryName(current)!), .. parts[(i + 1)..]]));
                resolved = true;
            }
            if (!resolved) return full;
        }
        throw new IOException("'" + path + "' leads through too many symbolic links");
    }

    internal static void ResetForTests() => s_folders.Clear();
}
