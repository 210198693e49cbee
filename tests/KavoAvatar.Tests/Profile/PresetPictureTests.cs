using System.Numerics;
using Kavo.Engine;
using KavoAvatar.Tests.Resources;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Profile;

/// <summary>What a graphics level does to the rendered picture of the head avatar, on the OpenGL device.</summary>
/// <remarks>Fails without an OpenGL 4.3 context (skipped in a run without GL): the engine cannot be made.</remarks>
public sealed class PresetPictureTests : AvatarTest, IClassFixture<SampleContentTests.Sample>
{
    private const int Size = 160;
    private readonly Camera _camera;

    public PresetPictureTests(SampleContentTests.Sample sample)
        : base(graphicsDevice: GLTextures.Device(320, 240))
    {
        InProcessHost.Install();
        Engine.Assets.ResourcesFolder = Path.Combine(sample.Root, Kavo.Content.ContentGenerator.ResourceFolder);
        var bundle = AssetBundle.LoadFromFile(Path.Combine(sample.Root, "avatars/head/kavo_head.bundle"))
            ?? throw new InvalidOperationException("the head bundle does not open");
        EngineObject.Instantiate(bundle.LoadAsset<Node>("Head.glb") ?? throw new InvalidOperationException("no head model"));

        RenderSettings.ambientMode = AmbientMode.Flat;
        RenderSettings.ambientLight = new Color(0.25f, 0.25f, 0.28f);
        // From above, the avatar's right and the front: the nose, brows and hair cast shadows on the face.
        var light = new Node("key light") { Rotation = Quat.LookRotation(Vector3.Normalize(new Vector3(0.25f, -0.85f, -0.45f)), Vector3.UnitY) }
            .AddComponent<Light>();
        light.intensity = 0.9f;
        light.shadows = LightShadows.Soft;
        var eye = new Node("eye") { Position = new Vector3(0, 1.65f, 0.82f) };
        eye.LookAt(new Vector3(0, 1.64f, 0));
        _camera = eye.AddComponent<Camera>();
        _camera.fieldOfView = 24f;
        _camera.nearClipPlane = 0.05f;
        _camera.farClipPlane = 20f;
        _camera.clearFlags = CameraClearFlags.SolidColor;
        _camera.backgroundColor = new Color(0.62f, 0.68f, 0.76f);
        _camera.targetTexture = new RenderTexture(Size, Size, 24, name: "portrait");
    }

    private static GraphicLevelManager Manager => GraphicLevelManager.getInstance();

    private byte[] Render()
    {
        Step();
        var rgba = new byte[Size * Size * 4];
        Engine.Graphics.Device.ReadPixels(_camera.targetTexture, 0, 0, 0, Size, Size, rgba);
        return rgba;
    }

    private static int Luma(byte[] rgba, int pixel) => (rgba[pixel * 4] * 2126 + rgba[pixel * 4 + 1] * 7152 + rgba[pixel * 4 + 2] * 722) / 10000;

    /// <summary>Pixels brighter in <paramref name="after"/> by more than <paramref name="step"/> levels, and pixels darker by as much.</summary>
    private static (int Brighter, int Darker) Changes(byte[] before, byte[] after, int step)
    {
        int brighter = 0, darker = 0;
        for (int p = 0; p < Size * Size; p++)
        {
            int d = Luma(after, p) - Luma(before, p);
            if (d > step) brighter++;
            if (d < -step) darker++;
        }
        return (brighter, darker);
    }

    [SkippableFact]
    public void The_LOW_preset_draws_the_avatar_without_shadows_and_without_multisampling()
    {
        Manager.setLevel(GraphicLevel.HIGH);
        var high = Render();
        Manager.setLevel(GraphicLevel.LOW);
        var low = Render();

        var settings = RenderPipeline.settings;
        Assert.False(settings.supportsMainLightShadows);
        Assert.Equal(1, settings.msaaQuality);
        // Resampled edges change either way; only the shadows going away turns pixels one way, brighter: the
        // neck under the chin, the ears below the hair.
        var (brighter, darker) = Changes(high, low, 30);
        Assert.True(brighter - darker > 100, $"{brighter} pixels brighter, {darker} darker without shadows");

        // The preset's single sample is what draws: multisampling again smooths the edges of the same picture.
        settings.msaaQuality = 4;
        var smoothed = Render();
        var (smoother, rougher) = Changes(low, smoothed, 8);
        Assert.True(smoother + rougher > 200, $"{smoother + rougher} pixels changed by multisampling");
    }

    [SkippableFact]
    public void A_missing_preset_leaves_the_picture_as_it_was()
    {
        Manager.setLevel(GraphicLevel.HIGH);
        var before = Render();
        using var folder = new PresetFolder();
        Engine.Assets.ResourcesFolder = folder.Root;

        Assert.Throws<InvalidDataException>(() => Manager.setLevel(GraphicLevel.LOW));
        var after = Render();

        Assert.Equal((0, 0), Changes(before, after, 2));
        Assert.Equal(UrpLevel.HighConfig, Manager.getUniversalRenderPipelineConfig().AppliedLevel);
    }
}
