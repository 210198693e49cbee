using Kavo.Engine;
using KavoAvatar.Tests.Face;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Role.Imported;

/// <summary>Models from other tools as roles on the OpenGL device: their exported frames, read through the texture names
/// the host received, follow the host's head angles and expression frames.</summary>
/// <remarks>The pictures are written to TestResults/imported (upright) for a look.</remarks>
public sealed class ImportedRolePictureTests() : ImportedRoleTest(GLTextures.Device())
{
    private const RoleID Id = 4;
    private const int Width = 90, Height = 160;

    // A head turning or a mouth opening changes far more pixels; two renders of one state differ in none.
    private const int ChangedPixels = 40;

    private void EnterLit(string file)
    {
        PictureLight.Add();
        Assert.NotNull(EnterFile(Id, file, Width, Height));
    }

    private ExportedPicture Show(string name, float[] frame, float angleY = 0, int frames = 20)
    {
        for (int i = 0; i < frames; i++) Expression(Id, frame, 0, angleY, 0);
        var picture = ExportedPicture.Last(Engine, Host, Id, Width, Height);
        picture.Save("imported", name);
        return picture;
    }

    [Fact]
    public void The_vrm_avatars_head_turns_with_the_host_angles_and_back()
    {
        EnterLit(CopyVrm());
        var ahead = Show("vrm-ahead", new float[52]);
        var turned = Show("vrm-turned", new float[52], angleY: 40, frames: 30);
        var back = Show("vrm-back", new float[52], frames: 30);

        Assert.True(ahead.Changed(turned) > 10 * ChangedPixels, $"{ahead.Changed(turned)} pixels changed");
        Assert.True(ahead.Changed(back) < ChangedPixels, "the head turns back");
    }

    [Fact]
    public void An_avatar_with_vrm_expressions_opens_its_mouth_on_jawOpen()
    {
        var file = Path.Combine(Avatars, "vrm-face.vrm");
        File.WriteAllBytes(file, HeadExport.VrmExpressions());
        EnterLit(file);

        var closed = Show("aa-0", new float[52]);
        var closedAgain = Show("aa-0-again", new float[52], frames: 2);
        var open = Show("aa-1", TestFaces.Frame(("jawOpen", 1f)));

        Assert.Equal(0, closed.Changed(closedAgain));
        Assert.True(closed.Changed(open) > ChangedPixels, $"{closed.Changed(open)} pixels changed");
    }

    [Fact]
    public void The_perfect_sync_avatar_closes_the_eye_on_the_users_side_of_the_picture()
    {
        var file = Path.Combine(Avatars, "perfect-sync.glb");
        File.WriteAllBytes(file, HeadExport.PerfectSync());
        EnterLit(file);

        var open = Show("blink-0", new float[52]);
        var blink = Show("blink-left", TestFaces.Frame(("eyeBlink_L", 1f)));

        // The user's left eye is the avatar's right: on the left of the picture, as the user's own in a mirror.
        int left = 0, right = 0;
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
            if (open.Differs(blink, x, y, threshold: 12)) _ = x < Width / 2 ? left++ : right++;
        Assert.True(left > 10 && left > 4 * right, $"{left} pixels changed on the left, {right} on the right");
    }
}
