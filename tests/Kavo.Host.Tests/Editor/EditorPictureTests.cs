/*
 * Compares four rendered pictures of the head: default, edited, reset to default, and loaded from
 * the saved file. The edits are posted to the session and take effect when Shot runs frames, so
 * the picture must be taken before Save for the file to contain them.
 */
using Kavo.Host.Editor;
using KavoAvatar;

namespace Kavo.Host.Tests.Editor;

/// <summary>The editor on the OpenGL device: what it saves, loaded again, shows the same picture.</summary>
/// <remarks>The pictures are written to TestResults/editor for a look.</remarks>
public sealed class EditorPictureTests(SampleContentFixture content) : EditorTest(content, gl: true), IClassFixture<SampleContentFixture>
{
    private byte[] Shot(string name)
    {
        // Frames come before the read-back: they carry out the posted edits and draw their result.
        Frames(6);
        var rgba = Picture();
        Save(name, rgba, ViewWidth, ViewHeight);
        return rgba;
    }

    [SkippableFact]
    public void Saving_then_loading_the_description_reproduces_the_exported_picture()
    {
        var session = Open(EditorModel.Head);
        session.Start(null);
        var plain = Shot("default");
        session.Post("package", () => session.SetPackage("glasses_round"));
        session.Post("package", () => session.SetPackage("hair_long"));
        session.Post("hair", () => session.FrontEnd.SetHairColor(new KavoColor(255, 20, 10, 60), new KavoColor(255, 180, 60, 150)));
        session.Post("skin", () => session.FrontEnd.SetSkinColorCoordinates(new KavoPoint(0.95f, 0.9f)));
        session.Post("face", () => session.FrontEnd.SetFaceShape("faceshape_jaw_all_size_x", 0.95f));
        session.Post("face", () => session.FrontEnd.SetFaceShape("faceshape_eye_size", 0.9f));
        var edited = Shot("edited");
        var path = Path.Combine(Work, "edited.json");
        session.Save(path);

        // Going back to the default look first means that the file alone can bring the edits back.
        session.LoadDefault();
        var reset = Shot("reset");
        session.Load(path);
        var loaded = Shot("loaded");

        // The large lower bound proves that the edits are visible; without it, the two comparisons
        // below could pass on pictures that never changed. Those allow fewer than 20 differing
        // pixels.
        Assert.True(Changed(plain, edited) > 2000, $"the edits changed {Changed(plain, edited)} pixels");
        Assert.True(Changed(plain, reset) < 20, $"the default look came back but for {Changed(plain, reset)} pixels");
        Assert.True(Changed(edited, loaded) < 20, $"the loaded avatar differs from the saved one in {Changed(edited, loaded)} pixels");
        Assert.DoesNotContain(Log.Tail(), l => l.StartsWith("E "));
    }
}
