using System.Numerics;
using Kavo.Engine;
using KavoAvatar.Tests.Support;
using KavoAvatar.Tests.Resources;

namespace KavoAvatar.Tests.Custom;

/// <summary>The head avatar's face rendered on the OpenGL device with the fragment combination and with the compute
/// combination: the same make-up gives the same picture. The pictures go to TestResults/makeup/ for people to look at.</summary>
/// <remarks>Fails when no OpenGL 4.3 core context can be had.</remarks>
public sealed class CombinePathPictureTests(SampleContentTests.Sample sample)
    : SampleAvatarTest(sample, GLTextures.Device(320, 240))
{
    private const int Size = 256;

    private Camera FaceCamera()
    {
        RenderSettings.ambientMode = AmbientMode.Flat;
        RenderSettings.ambientLight = new Color(0.4f, 0.4f, 0.44f);
        var light = new Node("light") { Rotation = Quat.LookRotation(Vector3.Normalize(new Vector3(0.35f, -0.55f, -0.75f)), Vector3.UnitY) };
        light.AddComponent<Light>().intensity = 0.8f;
        var node = new Node("camera") { Position = new Vector3(0, 1.63f, 0.62f) };
        node.LookAt(new Vector3(0, 1.62f, 0));
        var camera = node.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.6f, 0.66f, 0.74f);
        camera.fieldOfView = 22f;
        camera.nearClipPlane = 0.05f;
        camera.targetTexture = new RenderTexture(Size, Size, 24, name: "face");
        return camera;
    }

    private byte[] Shoot(Camera camera, string name)
    {
        Clock.Advance(0.04);
        Engine.Step();
        var rgba = new byte[Size * Size * 4];
        Engine.Graphics.Device.ReadPixels(camera.targetTexture, 0, 0, 0, Size, Size, rgba);
        ScreenCapture.WritePng(Path.Combine(PictureFolder(), name + ".png"), Size, Size, rgba);
        return rgba;
    }

    /// <summary>Mean difference of the colour channels, in 0..255.</summary>
    private static double MeanDifference(byte[] a, byte[] b)
    {
        long sum = 0;
        for (int i = 0; i < a.Length; i++)
            if (i % 4 != 3) sum += Math.Abs(a[i] - b[i]);
        return sum / (a.Length * 0.75);
    }

    /// <summary>The share of pixels whose largest channel difference exceeds <paramref name="threshold"/>.</summary>
    private static double ShareAbove(byte[] a, byte[] b, int threshold)
    {
        int count = 0;
        for (int i = 0; i < a.Length; i += 4)
            if (Math.Max(Math.Abs(a[i] - b[i]), Math.Max(Math.Abs(a[i + 1] - b[i + 1]), Math.Abs(a[i + 2] - b[i + 2]))) > threshold) count++;
        return count / (a.Length / 4.0);
    }

    [SkippableFact]
    public void The_fragment_and_the_compute_combination_give_the_same_face()
    {
        var camera = FaceCamera();
        var model = Place("head");
        var bare = Shoot(camera, "head_default");

        Apply(model, "skin_tan");
        Apply(model, "makeup_party");
        Apply(model, "beard_full");
        var fragment = Shoot(camera, "head_fragment");
        CombinerConfig.setUseComputeShader("true");
        var compute = Shoot(camera, "head_compute");

        double changed = MeanDifference(bare, fragment);
        double mean = MeanDifference(fragment, compute);
        double outliers = ShareAbove(fragment, compute, 24);
        Assert.True(changed > 4, $"the make-up changes the face (mean difference {changed:F2})");
        // The composed texture is sampled without mip maps and read back compressed: a little noise over the whole face
        // (mean about 1), while a layer drawn wrongly or not at all shows as a patch of large differences.
        Assert.True(mean < 2.5, $"mean difference {mean:F2} between the fragment and the compute picture");
        Assert.True(outliers < 0.005, $"{outliers:P2} of the pixels differ by more than 24");
    }

    [SkippableTheory]
    [MemberData(nameof(Avatars))]
    public void Make_up_packages_change_the_look_of_every_avatar(string avatar)
    {
        var camera = FaceCamera();
        var model = Place(avatar);
        var bare = Shoot(camera, avatar + "_default");

        foreach (var id in new[] { "hair_short", "makeup_party", "skin_deep", "eyes_glow" }) Apply(model, id);
        var madeUp = Shoot(camera, avatar + "_made_up");

        double changed = MeanDifference(bare, madeUp);
        Assert.True(changed > 6, $"mean difference {changed:F2} after the make-up");
    }

    private static string PictureFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kavo.slnx"))) return Path.Combine(dir.FullName, "TestResults", "makeup");
        return Path.Combine(Directory.GetCurrentDirectory(), "TestResults", "makeup");
    }
}
