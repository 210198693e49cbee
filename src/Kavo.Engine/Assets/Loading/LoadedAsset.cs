namespace Kavo.Engine.Assets;

/// <summary>What loading one entry made: the entry's object, the objects it owns, and further addressable objects.</summary>
/// <param name="Main">The object the entry name answers.</param>
/// <param name="Owned">Objects made along with it (a model's meshes, materials, textures).</param>
/// <param name="Addressable">Objects with names of their own below the entry ("clip" of "Head.glb/clip").</param>
internal sealed record LoadedAsset(EngineObject Main, IReadOnlyList<EngineObject> Owned, IReadOnlyList<(string Name, EngineObject Object)> Addressable)
{
    public LoadedAsset(EngineObject main) : this(main, [], [])
    {
    }
}
