using Kavo.Content;
using Kavo.Engine;
using KavoAvatar.Tests.Resources;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Custom.Clothes;

/// <summary>Bodies that wear garments: the sample bodies and small ones built in code, with the sample's built-in
/// resources (the white texture that stands for "nothing hidden").</summary>
public abstract class ClothesTest : SampleAvatarTest
{
    public const string Top = "cloth_top";

    protected ClothesTest(SampleContentTests.Sample sample, Func<IGraphicsDevice>? graphicsDevice = null) : base(sample, graphicsDevice)
    {
        Engine.Assets.ResourcesFolder = Path.Combine(Root, ContentGenerator.ResourceFolder);
        Models = new ClothModels(Root);
    }

    protected ClothModels Models { get; }

    /// <summary>The code-built body placed into the scene.</summary>
    protected Node PlaceBody(params string[] materialsPerRenderer) => Instantiate(Models.Body("body.bundle", materialsPerRenderer));

    protected static Node Instantiate(string modelPath) =>
        EngineObject.Instantiate(KavoResourcesProvider.getResources().LoadFromFile<Node>(modelPath) ?? throw new Xunit.Sdk.XunitException(modelPath + " does not load"));

    protected static BodyClothCustom Clothes(Node model) => model.GetComponent<BodyClothCustom>() ?? throw new Xunit.Sdk.XunitException("no clothes behaviour");

    /// <summary>The package in <paramref name="directory"/> applied as a role's package walk applies it.</summary>
    protected static void ApplyFrom(Node model, string directory) =>
        Apply(model, ATPackageProvider.GetPackage<KavoAvatarPackage>(directory + ATPackage.SEPERATOR + ATPackage.PACKAGE_CONFIG)
            ?? throw new Xunit.Sdk.XunitException("no package in " + directory), directory);

    /// <summary>The slot nodes under "RigCloth", in order, with whether each is active and the garment it holds.</summary>
    protected static (string Slot, bool Active, string Garment)[] Slots(Node model) =>
        model.Find(KavoClothManager.CLOTH_ROOT_RIG) is { } rig
            ? rig.Children.Select(s => (s.Name, s.ActiveSelf, string.Join("+", s.Children.Select(g => g.ActiveSelf ? g.Name : "(" + g.Name + ")")))).ToArray()
            : [];

    protected static int CountNodes(Node node) => 1 + node.Children.Sum(CountNodes);

    protected string[] Lines(HostLevel level) => Lines(BodyClothCustom.TAG, level);

    public override void Dispose()
    {
        base.Dispose();
        Models.Dispose();
    }
}
