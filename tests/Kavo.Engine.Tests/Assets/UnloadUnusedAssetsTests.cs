/*
 * Checks which bundle objects survive Resources.UnloadUnusedAssets. The tests load through helpers
 * that return just an id or a copy, release, then load the same name again: a changed InstanceId
 * means the old object was let go.
 */
using System.Runtime.CompilerServices;
using Kavo.Engine.Tests.Assets.Support;

namespace Kavo.Engine.Tests.Assets;

public sealed class UnloadUnusedAssetsTests : AssetFixture
{
    private AssetBundle OpenBundle() => AssetBundle.LoadFromFile(WriteBundle("u.bundle",
        ("notes.txt", Utf8("n")), ("kept.txt", Utf8("k")), ("Avatar.glb", GlbFactory.Avatar())))!;

    // Out of line, so that no local of the test keeps the object alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int LoadAndForget(AssetBundle bundle, string name) => bundle.LoadAsset(name)!.InstanceId;

    /// <summary>
    /// Returns the copy alone, so no local of the test refers to the template.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Node InstantiateAndForget(AssetBundle bundle, string name) => EngineObject.Instantiate(bundle.LoadAsset<Node>(name)!);

    [Fact]
    public void Objects_nothing_references_are_released_and_load_anew_while_referenced_ones_stay()
    {
        var bundle = OpenBundle();
        int forgotten = LoadAndForget(bundle, "notes");
        var kept = bundle.LoadAsset("kept")!;
        // Equal ids before the release prove that the bundle reuses a loaded object, so the new id
        // below comes from the release.
        Assert.Equal(forgotten, LoadAndForget(bundle, "notes"));

        Resources.UnloadUnusedAssets();

        Assert.NotEqual(forgotten, LoadAndForget(bundle, "notes"));
        // This use after the release also keeps the local reachable during it.
        Assert.Same(kept, bundle.LoadAsset("kept"));
    }

    [Fact]
    public void What_an_instantiated_model_uses_stays_while_the_unused_template_is_released()
    {
        var bundle = OpenBundle();
        var copy = InstantiateAndForget(bundle, "Avatar");
        int template = LoadAndForget(bundle, "Avatar");
        var mesh = copy.Find("Body")!.GetComponent<SkinnedMeshRenderer>()!.SharedMesh!;

        Resources.UnloadUnusedAssets();

        Assert.True(mesh.IsAlive);
        Assert.Same(mesh, copy.Find("Body")!.GetComponent<SkinnedMeshRenderer>()!.SharedMesh);
        Assert.NotEqual(template, LoadAndForget(bundle, "Avatar"));
    }
}
