using Kavo.Engine.OpenGL.Tests.Support;

namespace Kavo.Engine.OpenGL.Tests.Rendering;

/// <summary>Renders the test scene into display 0 and writes it to TestResults/graphics-scene.png at the repository root.</summary>
/// <remarks>Run alone: <c>xvfb-run -a dotnet test tests/Kavo.Engine.OpenGL.Tests --filter SceneScreenshot</c>.</remarks>
public sealed class SceneScreenshotTests : GLTest
{
    [SkippableFact]
    public void The_test_scene_renders_to_a_png_of_display_0()
    {
        _ = Engine;
        Displays.SetRenderingResolution(0, 640, 480);
        var (tube, _) = TestScene.Build();
        var path = Path.Combine(RepositoryRoot(), "TestResults", "graphics-scene.png");
        if (File.Exists(path)) File.Delete(path);

        Step();
        ScreenCapture.CaptureScreenshot(path);
        Step();

        Assert.True(File.Exists(path));
        var image = Texture2D.Decode(File.ReadAllBytes(path), "graphics-scene.png");
        Assert.Equal((640, 480), (image.Width, image.Height));
        // The sky fills the top corners; the lit tube and the floor fill the middle and the bottom.
        var sky = image.GetPixel(5, 5);
        Assert.True(sky.B > sky.R && sky.B > 0.7f, $"sky {sky}");
        var middle = image.GetPixel(320, 240);
        Assert.NotEqual(sky, middle);
        Assert.True(tube.DeformedVertices is not null);
        Assert.Empty(Errors);
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kavo.slnx"))) return dir.FullName;
        return Directory.GetCurrentDirectory();
    }
}
