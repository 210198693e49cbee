/*
 * Runs the application as a separate process through KavoProcess and judges it from outside: exit
 * code, console text, host log and the pictures it writes. Edit supplies the common arguments and
 * raises GLRequirement.Unavailable when the machine cannot open the window, so that a missing
 * display is not reported as a broken editor. Inputs and results live in a temporary folder
 * belonging to the test instance.
 */
using Kavo.TestSupport;

namespace Kavo.Host.Tests.Editor;

/// <summary>The editor as a person starts it: <c>kavo edit</c> in its window, headless here.</summary>
public sealed class EditorRunTests(SampleContentFixture content) : IClassFixture<SampleContentFixture>, IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);
    /// <summary>
    /// xUnit builds a new instance for each test, so tests do not see each other's log or pictures.
    /// </summary>
    private readonly string _work = Directory.CreateTempSubdirectory("kavo-edit-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_work, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }

    /// <summary>
    /// Adds the caller's arguments after the fixed ones and returns the log as lines, or an empty
    /// array when the process wrote no log.
    /// </summary>
    private (int Exit, string Output, string Error, string[] Log) Edit(params string[] args)
    {
        GLRequirement.SkipWhenUnwanted();
        if (!KavoProcess.HasDisplay) throw GLRequirement.Unavailable("no display for the application's window");
        var log = Path.Combine(_work, "editor.log");
        var (exit, output, error) = KavoProcess.Run(Timeout, ["edit", "--headless", "--content", content.Directory, "--host-log", log, .. args]);
        // Exit code 1 counts as a missing requirement only together with this message; any other
        // failure is returned for the test to assert on.
        if (exit == 1 && error.Contains("no OpenGL 4.3 window")) throw GLRequirement.Unavailable(error);
        return (exit, output, error, File.Exists(log) ? File.ReadAllLines(log) : []);
    }

    [SkippableFact]
    public void The_editor_loads_a_description_renders_its_view_and_writes_the_screenshot()
    {
        var avatar = Path.Combine(_work, "avatar.json");
        File.WriteAllText(avatar, """{"modelID":"male","property":{"keys":["hair_main_color"],"values":["255,200,30,30"]},"package":{"keys":["hair","glasses"],"values":["hair_long","glasses_round"]}}""");
        string shot = Path.Combine(_work, "shot.png"), capture = Path.Combine(_work, "capture");

        var (exit, output, error, log) = Edit("--model", "head", "--avatar", avatar, "--frames", "12", "--screenshot", shot, "--capture-dir", capture);

        Assert.True(exit == 0, $"kavo edit failed ({exit}): {error}");
        Assert.Contains($"I editor: loaded the avatar description {avatar}", log);
        Assert.Contains(log, l => l.StartsWith("D ") && l.EndsWith("SetPackage.Value:glasses_round,packagePath:" + content.Directory + "/packages/glasses_round"));
        // The log has one "frame " line per frame, so the count must equal the 12 given to
        // --frames.
        Assert.Equal(12, log.Count(l => l.StartsWith("frame ")));
        Assert.DoesNotContain(log, l => l.StartsWith("E "));
        Assert.Contains($"kavo: editing the head avatar; Save and Load use {avatar}", output);
        Assert.Matches(@"frames 12  p50 \d+\.\d ms", output);
        Assert.True(new FileInfo(shot).Length > 10_000, "the screenshot has content");
        Assert.True(new FileInfo(Path.Combine(capture, "editor.png")).Length > 10_000, "the view has content");
    }

    [SkippableFact]
    public void A_description_that_is_no_JSON_is_refused_on_the_console_and_the_editor_still_opens()
    {
        var avatar = Path.Combine(_work, "broken.json");
        // The object is cut off after the comma, which makes the text invalid JSON and not merely
        // an odd description.
        File.WriteAllText(avatar, "{\"modelID\": \"male\", ");

        var (exit, _, error, log) = Edit("--avatar", avatar, "--frames", "3");

        Assert.True(exit == 0, $"kavo edit failed ({exit}): {error}");
        // The console shows the log line with "kavo: " in front; the log itself, checked next, has
        // it without.
        Assert.Contains($"kavo: E editor: refused {avatar} is not JSON", error);
        Assert.Contains(log, l => l.StartsWith($"E editor: refused {avatar} is not JSON"));
        // Exit code 0 and all three frames show that the refusal did not stop the editor.
        Assert.Equal(3, log.Count(l => l.StartsWith("frame ")));
    }
}
