/*
 * Runs the whole application on small scenario files and checks what a person streaming would get:
 * window and role images, console text and the end of the run. Each test builds its JSON from
 * EnterHead and WriteScenario, starts the application through Run, and then reads the returned
 * output or the files left in the temporary folder. Run already insists on exit code 0, so the
 * tests look only at what was produced. Images are decoded by Png and sampled by Pixel.
 */
using StbImageSharp;

namespace Kavo.Host.Tests;

/// <summary>The application as people stream with it: a capture-ready window, transparent role frames, failures on the
/// console, scenario runs that end by themselves.</summary>
public sealed class StreamingRunTests(SampleContentFixture content) : IClassFixture<SampleContentFixture>, IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);
    private readonly string _work = Directory.CreateTempSubdirectory("kavo-streaming-").FullName;

    /// <summary>
    /// Steps only, without the enclosing array, so that a test can add more after a comma. Role 1
    /// enters at frame 2.
    /// </summary>
    private const string EnterHead = """
        {"frame": 1, "call": "switchRoom", "roomType": 0},
        {"frame": 2, "call": "roleEnter", "roleId": 1, "modelPath": "$content/avatars/head/kavo_head.bundle/Head.glb", "width": 180, "height": 320, "exportTexture": true}
        """;

    /// <summary>
    /// Takes the comma-separated steps without brackets. The file name is fixed, so a second call
    /// in one test would overwrite the first scenario.
    /// </summary>
    private string WriteScenario(string steps)
    {
        var path = Path.Combine(_work, "scenario.json");
        File.WriteAllText(path, "{\"steps\": [" + steps + "]}");
        return path;
    }

    /// <summary>
    /// Adds the common options after the test's own and keeps the settings file in the temporary
    /// folder. The window check comes before the exit code check, so a machine without a window is
    /// not reported as a failure of kavo.
    /// </summary>
    private (int ExitCode, string Output, string Error) Run(params string[] args)
    {
        KavoProcess.RequireWindow();
        var run = KavoProcess.Run(Timeout, [.. args, "--headless", "--content", content.Directory, "--settings", Path.Combine(_work, "settings.json")]);
        KavoProcess.ThrowIfNoWindow(run.ExitCode, run.Error);
        Assert.True(run.ExitCode == 0, $"kavo failed ({run.ExitCode}): {run.Error}");
        return run;
    }

    private static ImageResult Png(string path) => ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);

    private static (byte R, byte G, byte B, byte A) Pixel(ImageResult image, int x, int y)
    {
        // Png asks for four bytes per pixel whatever the file holds, and the rows follow each
        // other without gaps. In an image 180 wide, pixel (2, 2) starts at (2 * 180 + 2) * 4 =
        // 1448.
        int i = (y * image.Width + x) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2], image.Data[i + 3]);
    }

    [SkippableFact]
    public void Clean_output_shows_only_the_avatar_on_the_chroma_key_colour_and_the_role_frame_is_transparent_around_it()
    {
        string shot = Path.Combine(_work, "window.png"), captures = Path.Combine(_work, "captures");
        Run("run", WriteScenario(EnterHead), "--frames", "20", "--clean", "--background", "#00FF00", "--screenshot", shot, "--capture-dir", captures);

        var window = Png(shot);
        // No panel on the left, no label, no viewer colour: every pixel away from the avatar is the key colour.
        foreach (var (x, y) in new[] { (5, 5), (100, 300), (300, 60), (window.Width - 5, window.Height - 5) })
            Assert.Equal((0, 255, 0, 255), Pixel(window, x, y));
        var middle = Pixel(window, window.Width / 2, window.Height / 2);
        // Alpha is ignored: the middle counts as uncovered whenever its colour is the key colour.
        Assert.False(middle is (0, 255, 0, _), "the avatar covers the middle of the window");

        // The capture is named after the role id, here 1, and is separate from the window, so the
        // background option must not show up in it as opaque green.
        var frame = Png(Path.Combine(captures, "role-1.png"));
        Assert.Equal(0, Pixel(frame, 2, 2).A);
        Assert.Equal(0, Pixel(frame, frame.Width - 3, 40).A);
        // The face in the middle of the frame is opaque.
        Assert.Equal(255, Pixel(frame, frame.Width / 2, frame.Height / 2).A);
    }

    [SkippableFact]
    public void A_model_that_fails_to_enter_is_named_on_the_console_and_the_run_ends_a_second_after_its_last_step()
    {
        string log = Path.Combine(_work, "host.log");
        // The added text starts with the comma that joins it to EnterHead. Role 2 asks for a model
        // that is not there, and role 1 then gets a stream from frame 4, so the run has to go on
        // after the failure.
        var scenario = WriteScenario(EnterHead + """
            ,
            {"frame": 3, "call": "roleEnter", "roleId": 2, "modelPath": "$content/avatars/head/kavo_head.bundle/Nope.glb", "width": 180, "height": 320, "exportTexture": true},
            {"frame": 4, "thread": 1, "stream": "talk", "roleId": 1, "seconds": 0.5, "hz": 30}
            """);

        var (_, output, error) = Run("run", scenario, "--host-log", log);

        Assert.Contains("kavo: E [BaseRoom] init role obj error: no model at ", error);
        Assert.Contains("Nope.glb\"\n", error.ReplaceLineEndings("\n"));
        Assert.Matches(@"kavo: the scenario's steps and streams are done at frame \d+; the run ends a second later", output);
        int done = int.Parse(System.Text.RegularExpressions.Regex.Match(output, @"done at frame (\d+)").Groups[1].Value);
        // "frame " is six characters long, so "frame 57" gives 57; the highest such number is the
        // last frame the host log saw.
        int last = File.ReadAllLines(log).Where(l => l.StartsWith("frame ")).Select(l => int.Parse(l[6..])).Max();
        // The stream alone runs half a second; the run then goes on for a second, at any frame rate more than one frame.
        Assert.True(done > 4 && last > done, $"done at frame {done}, last frame {last}");

        // The same failing scenario, now capped at 12 frames: quiet keeps the errors and warnings
        // off the console, and Run still requires exit code 0.
        var quiet = Run("run", scenario, "--frames", "12", "--quiet");
        Assert.DoesNotContain("kavo: E ", quiet.Error);
        Assert.DoesNotContain("[W] ", quiet.Error);
    }

    public void Dispose() => Directory.Delete(_work, recursive: true);
}
