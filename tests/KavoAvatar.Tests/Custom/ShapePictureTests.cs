using Kavo.Content;
using Kavo.Engine;
using KavoAvatar.Tests.Resources;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Custom;

/// <summary>A head role in the sample content's room, rendered on the OpenGL device: face-shape properties, the gender
/// morph and a face-shape package from the host reshape the face in the frames the host receives. The frames go to
/// TestResults/shape/ for people to look at.</summary>
/// <remarks>Fails when no OpenGL 4.3 core context can be had.</remarks>
public sealed class ShapePictureTests : AvatarTest, IClassFixture<SampleContentTests.Sample>
{
    private const RoleID Id = 1;
    private const int Width = 360, Height = 640;

    private readonly SampleContentTests.Sample _content;
    private readonly InProcessHost _host;

    public ShapePictureTests(SampleContentTests.Sample content) : base(graphicsDevice: GLTextures.Device())
    {
        _content = content;
        _host = InProcessHost.Install();
        Engine.Assets.ResourcesFolder = Path.Combine(content.Root, ContentGenerator.ResourceFolder);
        StartupScene.Load();
        Step();
        HostCalls(t => t.SwitchRoom(0));
        HostCalls(t => t.RoleEnter(Id, 0, TestRoleHead.ModelIn(content.Root), Width, Height, true, null, null));
    }

    private void HostCalls(Action<HostTable> calls)
    {
        _host.OnHostThread(calls);
        Step();
    }

    /// <summary>The role's frame after two more frames, upright, written as a PNG.</summary>
    private byte[] Frame(string name)
    {
        Step();
        Step();
        var image = GLTextures.Read(Engine, _host.Textures.Last(t => t.RoleId == Id).TextureId);
        Assert.Equal((Width, Height), (image.Width, image.Height));
        // Frames reach the host turned by half a turn.
        var upright = new byte[image.Rgba.Length];
        for (int p = 0; p < Width * Height; p++) Array.Copy(image.Rgba, p * 4, upright, (Width * Height - 1 - p) * 4, 4);
        ScreenCapture.WritePng(Path.Combine(PictureFolder(), name + ".png"), Width, Height, upright);
        WriteFace(name + "_face", upright);
        return upright;
    }

    /// <summary>The face, brows to chin, at three times the size, so that people see the small changes.</summary>
    private static void WriteFace(string name, byte[] frame)
    {
        const int scale = 3;
        int left = Width * 30 / 100, top = Height * 30 / 100, width = Width * 40 / 100, height = Height * 40 / 100;
        var face = new byte[width * scale * height * scale * 4];
        for (int y = 0; y < height * scale; y++)
            for (int x = 0; x < width * scale; x++)
                Array.Copy(frame, ((top + y / scale) * Width + left + x / scale) * 4, face, (y * width * scale + x) * 4, 4);
        ScreenCapture.WritePng(Path.Combine(PictureFolder(), name + ".png"), width * scale, height * scale, face);
    }

    /// <summary>The share of the face's pixels (the middle of the frame, brows to chin) whose largest channel difference exceeds 16.</summary>
    private static double Changed(byte[] a, byte[] b)
    {
        int count = 0, total = 0;
        for (int y = Height * 30 / 100; y < Height * 70 / 100; y++)
        {
            for (int x = Width * 30 / 100; x < Width * 70 / 100; x++, total++)
            {
                int i = (y * Width + x) * 4;
                if (Math.Max(Math.Abs(a[i] - b[i]), Math.Max(Math.Abs(a[i + 1] - b[i + 1]), Math.Abs(a[i + 2] - b[i + 2]))) > 16) count++;
            }
        }
        return count / (double)total;
    }

    [SkippableFact]
    public void Face_shape_keys_the_gender_morph_and_a_face_shape_package_reshape_the_exported_face()
    {
        var plain = Frame("head_plain");
        // Without input the frames stay the same.
        Assert.True(Changed(plain, Frame("head_plain")) < 0.001);

        HostCalls(t =>
        {
            t.PropertyChange(Id, "faceshape_jaw_all_size_x", "1");
            t.PropertyChange(Id, "faceshape_nose_all_y", "1");
            t.PropertyChange(Id, "faceshape_eye_size", "1");
        });
        var shaped = Frame("head_faceshape");
        var config = KavoResourcesProvider.getResources().GetFilePath(TestRoleHead.ModelIn(_content.Root), "HeadGirlShape.txt");
        HostCalls(t => t.PropertyChange(Id, "shapeplugin_sex", config));
        var girl = Frame("head_girl");
        HostCalls(t => t.ApplyPackage(Id, Path.Combine(_content.Root, "packages", "faceshape_strong")));
        var strong = Frame("head_girl_strong");

        Assert.True(Changed(plain, shaped) > 0.01, $"the face-shape keys changed {Changed(plain, shaped):P2} of the face");
        Assert.True(Changed(shaped, girl) > 0.01, $"the girl morph changed {Changed(shaped, girl):P2} of the face");
        Assert.True(Changed(girl, strong) > 0.01, $"the package changed {Changed(girl, strong):P2} of the face");
        Assert.Empty(_host.Messages(MorphShapeCustom.TAG, HostLevel.Warn));
        Assert.Empty(_host.Messages(FaceCustom.TAG, HostLevel.Warn));
    }

    private static string PictureFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kavo.slnx"))) return Path.Combine(dir.FullName, "TestResults", "shape");
        return Path.Combine(Directory.GetCurrentDirectory(), "TestResults", "shape");
    }
}
