namespace KavoAvatar;

/// <summary>The process-wide shared cache: parsed package descriptions under "ATPackage_" + file path.</summary>
/// <remarks>Main thread only.</remarks>
public static class KavoCache
{
    /// <summary>The shared least-recently-used cache of 50 entries.</summary>
    public static ICache<string, object> Instance { get; private set; } = Create();

    private static ICache<string, object> Create() => new LRUCache<string, object>(50);

    internal static void ResetForTests() => Instance = Create();
}
