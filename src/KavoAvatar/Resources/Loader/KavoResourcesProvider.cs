using Kavo.Engine;

namespace KavoAvatar;

/// <summary>The one way to the resource loader, so that its implementation could be replaced.</summary>
/// <remarks>Main thread only.</remarks>
public static class KavoResourcesProvider
{
    private static IKavoResources _defaultInstance = new KavoResources();

    /// <summary>The process-wide loader.</summary>
    public static IKavoResources getResources() => _defaultInstance;

    internal static void ResetForTests() => _defaultInstance = new KavoResources();

    /// <summary>Loads engine objects by asset path and resolves sibling paths.</summary>
    public interface IKavoResources
    {
        /// <summary>The object at the asset path <paramref name="filePath"/> if it is a <typeparamref name="T"/>, else none.</summary>
        T? LoadFromFile<T>(string filePath) where T : EngineObject;

        /// <summary>The path of the file <paramref name="combinePath"/> in the directory of <paramref name="configPath"/>; none unless implemented.</summary>
        string? GetFilePath(string configPath, string combinePath) => null;

        /// <summary>Why the last load of <paramref name="filePath"/> failed, or none (also when it did not fail).</summary>
        string? GetLoadFailure(string filePath) => null;
    }
}
