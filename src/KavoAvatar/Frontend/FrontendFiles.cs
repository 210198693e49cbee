using Kavo.Engine;

namespace KavoAvatar;

/// <summary>Reads the front end's data files: default descriptions and feature maps.</summary>
internal static class FrontendFiles
{
    private const string JarPrefix = "jar:file://";

    /// <summary>The whole file as text: inside the application package on Android, else from the file system as UTF-8.</summary>
    /// <exception cref="IOException">The file cannot be read (a missing file included).</exception>
    public static string ReadText(string path)
    {
        if (path.StartsWith(JarPrefix, StringComparison.Ordinal) && Application.Platform == RuntimePlatform.Android)
        {
            var handler = KavoWWWResource.GetHandlerForStreamingAssets(path)
                ?? throw new IOException($"'{path}' cannot be read from the application package");
            return handler.Text ?? "";
        }
        return File.ReadAllText(path);
    }
}
