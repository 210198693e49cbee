namespace Kavo.Host.Tests;

/// <summary>The checkout the tests were built from.</summary>
internal static class RepositoryFolder
{
    /// <summary>The folder that holds Kavo.slnx, above the test's build output.</summary>
    public static string Root
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Kavo.slnx"))) return dir.FullName;
            throw new FileNotFoundException("no repository above " + AppContext.BaseDirectory);
        }
    }
}
