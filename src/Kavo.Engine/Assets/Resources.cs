namespace Kavo.Engine;

/// <summary>The current engine's built-in resource folder.</summary>
/// <remarks>Main thread only.</remarks>
public static class Resources
{
    private static AssetTable Table => (Engine.Current ?? throw new InvalidOperationException("no engine has been created")).Assets;

    /// <summary>The object at <paramref name="path"/> ("framework/room/Room"): the one file with that path and any extension.</summary>
    /// <returns>None when there is no such file; none after a warning when several match or the file does not load.</returns>
    public static EngineObject? Load(string path) => Table.LoadResource(path);

    /// <summary>The object at <paramref name="path"/> if it is a <typeparamref name="T"/>, else none.</summary>
    public static T? Load<T>(string path) where T : EngineObject => Load(path) as T;

    /// <summary>Releases loaded objects that nothing references; see <see cref="AssetTable.UnloadUnusedAssets"/>.</summary>
    public static void UnloadUnusedAssets() => Table.UnloadUnusedAssets();

    /// <summary>Unloads one asset from memory now; see <see cref="AssetTable.UnloadAsset"/>.</summary>
    public static void UnloadAsset(EngineObject asset) => Table.UnloadAsset(asset);
}
