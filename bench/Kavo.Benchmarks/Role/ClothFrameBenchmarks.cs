using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kavo.Benchmarks.Face;
using Kavo.Content;
using Kavo.Engine;
using Kavo.Engine.OpenGL;
using KavoAvatar;

namespace Kavo.Benchmarks.Role;

/// <summary>One frame of the sample male body, bare or wearing the sample top, bottom and shoes, seen by a camera of
/// its own rendering into a 480 × 640 render texture: what worn garments cost per frame (their skinned draws; the
/// clothes behaviour does nothing per frame).</summary>
/// <remarks>Needs a display (run under <c>xvfb-run -a</c>); the frame waits for the GPU. Each frame turns the left upper
/// arm, so every skinned mesh is deformed again; the animator is off.</remarks>
[MemoryDiagnoser]
public class ClothFrameBenchmarks
{
    private Kavo.Engine.Engine _engine = null!;
    private GLGraphicsDevice _device = null!;
    private ManualClock _clock = null!;
    private Node _arm = null!;
    private int _frame;

    [Params(false, true)]
    public bool Dressed;

    [GlobalSetup]
    public void Setup()
    {
        _clock = new ManualClock();
        _engine = OpenGLGraphics.CreateEngine(new EngineOptions(_clock, ConsoleLogMinimum: LogType.Error), new GLDeviceOptions(Hidden: true, Width: 64, Height: 64, DebugOutput: false));
        _device = (GLGraphicsDevice)_engine.Graphics.Device;
        var root = SampleHeadAssets.ContentRoot();
        _engine.Assets.ResourcesFolder = Path.Combine(root, ContentGenerator.ResourceFolder);
        var body = EngineObject.Instantiate(KavoResourcesProvider.getResources().LoadFromFile<Node>(Path.Combine(root, "avatars/body/kavo_body_male.bundle/Body.glb"))
            ?? throw new InvalidOperationException("the sample body does not load"));
        body.GetComponent<Animator>()!.Enabled = false;
        _arm = new NodeFinder(body).findNode("LeftUpperArm") ?? throw new InvalidOperationException("no left upper arm");
        new Node("light") { Rotation = Quat.LookRotation(Vector3.Normalize(new(0.35f, -0.6f, -0.72f))) }.AddComponent<Light>();
        var camera = new Node("camera") { LocalPosition = new Vector3(0, 1.1f, 3.2f), LocalRotation = Quat.Euler(0, 180, 0) }.AddComponent<Camera>();
        camera.fieldOfView = 40;
        camera.targetTexture = new RenderTexture(480, 640, 16, name: "role");
        if (Dressed) Dress(body, root);
        for (int i = 0; i < 4; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void Frame()
    {
        _arm.LocalRotation = Quat.Euler(0, 0, (_frame++ & 1) == 0 ? 10f : -10f);
        _clock.Advance(0.04);
        _engine.Step();
        _device.Gl.Finish();
    }

    // As a role's package walk hands the garment packages to the behaviour.
    private static void Dress(Node body, string root)
    {
        var clothes = body.GetComponent<BodyClothCustom>()!;
        foreach (var id in new[] { "cloth_top", "cloth_bottom", "cloth_shoes" })
        {
            var dir = Path.Combine(root, "packages", id);
            var package = ATPackageProvider.GetPackage<KavoAvatarPackage>(dir + ATPackage.SEPERATOR + ATPackage.PACKAGE_CONFIG)!;
            foreach (var entry in package.properties)
            {
                entry.value = entry.value.Replace(ATPackage.BUILT_IN_VALUE_PATH, dir, StringComparison.Ordinal);
                clothes.OnPropertyChanged(entry.property, entry, package);
            }
        }
    }
}
