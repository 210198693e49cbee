using Kavo.Engine;
using KavoAvatar.Tests.Resources;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Custom;

/// <summary>The generated sample avatars placed into the scene, and their packages applied the way a role's package walk applies them.</summary>
public abstract class SampleAvatarTest : AvatarTest, IClassFixture<SampleContentTests.Sample>
{
    // The base resets the host's export table, so the host is installed after it.
    protected SampleAvatarTest(SampleContentTests.Sample sample, Func<IGraphicsDevice>? graphicsDevice = null) : base(graphicsDevice: graphicsDevice)
    {
        Root = sample.Root;
        Host = InProcessHost.Install();
    }

    public static TheoryData<string> Avatars => new() { "head", "male", "female", "face" };

    protected InProcessHost Host { get; }

    protected string Root { get; }

    /// <summary>The model asset path of a sample avatar.</summary>
    protected string ModelPath(string avatar) => Path.Combine(Root, avatar switch
    {
        "head" => "avatars/head/kavo_head.bundle/Head.glb",
        "male" => "avatars/body/kavo_body_male.bundle/Body.glb",
        "female" => "avatars/body/kavo_body_female.bundle/Body.glb",
        "face" => "avatars/face/kavo_face.bundle/Face.glb",
        _ => throw new ArgumentException(avatar),
    });

    /// <summary>An instance of a sample avatar in the scene; its components are awake.</summary>
    protected Node Place(string avatar) =>
        EngineObject.Instantiate(KavoResourcesProvider.getResources().LoadFromFile<Node>(ModelPath(avatar)) ?? throw new Xunit.Sdk.XunitException(avatar + " does not load"));

    protected string PackageDirectory(string id) => Path.Combine(Root, "packages", id);

    /// <summary>The role's copy of a package's description.</summary>
    protected KavoAvatarPackage Package(string id) =>
        ATPackageProvider.GetPackage<KavoAvatarPackage>(PackageDirectory(id) + ATPackage.SEPERATOR + ATPackage.PACKAGE_CONFIG)
        ?? throw new Xunit.Sdk.XunitException("no package " + id);

    /// <summary>Hands every entry of the package to every property behaviour of the model, in file order.</summary>
    protected void Apply(Node model, string id) => Apply(model, Package(id), PackageDirectory(id));

    protected static void Apply(Node model, KavoAvatarPackage package, string directory)
    {
        var behaviours = model.GetComponentsInChildren<PropertyAvatarBehaviour>();
        foreach (var entry in package.properties)
        {
            entry.value = entry.value.Replace(ATPackage.BUILT_IN_VALUE_PATH, directory);
            foreach (var behaviour in behaviours) behaviour.OnPropertyChanged(entry.property, entry, package);
        }
    }

    /// <summary>Sets one property on its own.</summary>
    protected static void Set(Node model, string key, string value)
    {
        foreach (var behaviour in model.GetComponentsInChildren<PropertyAvatarBehaviour>())
            behaviour.OnPropertyChanged(key, new OnePackageProperty { property = key, value = value }, null);
    }

    protected static Node Named(Node model, string name) => new NodeFinder(model).findNode(name) ?? throw new Xunit.Sdk.XunitException("no node " + name);

    protected string[] Lines(string tag, HostLevel level) => Host.Messages(tag, level);
}
