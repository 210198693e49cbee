using Kavo.Host.Cli;

namespace Kavo.Host.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void Verbs_and_options_are_read()
    {
        var options = CommandLine.Parse(["run", "s.json", "--headless", "--frames", "30", "--fps", "25", "--screenshot", "a.png",
            "--capture-dir", "cap", "--host-log", "h.log", "--stats", "st.csv", "--content", "c", "--android"]);
        Assert.Equal(HostVerb.Run, options.Verb);
        Assert.Equal("s.json", options.ScenarioPath);
        Assert.True(options.Headless);
        Assert.Equal(30, options.Frames);
        Assert.Equal(25, options.Fps);
        Assert.Equal("a.png", options.ScreenshotPath);
        Assert.Equal("cap", options.CaptureDirectory);
        Assert.Equal("h.log", options.HostLogPath);
        Assert.Equal("st.csv", options.StatsPath);
        Assert.Equal("c", options.ContentDirectory);
        Assert.True(options.Android);
        Assert.Equal(HostVerb.Demo, CommandLine.Parse([]).Verb);
        Assert.Equal("out", CommandLine.Parse(["content", "--out", "out"]).OutputDirectory);
        Assert.Equal(HostVerb.Help, CommandLine.Parse(["--help"]).Verb);
        var bundle = CommandLine.Parse(["bundle", "dir", "--out", "x.bundle"]);
        Assert.Equal((HostVerb.Bundle, "dir", "x.bundle"), (bundle.Verb, bundle.BundleSource, bundle.OutputDirectory));
    }

    [Theory]
    [InlineData("unknown verb 'dance'", "dance")]
    [InlineData("run needs a scenario file", "run")]
    [InlineData("--frames needs a positive whole number, got '0'", "demo", "--frames", "0")]
    [InlineData("--frames needs a value", "demo", "--frames")]
    [InlineData("unknown option '--fast'", "--fast")]
    [InlineData("content needs an output directory", "content")]
    [InlineData("bundle needs an output file", "bundle", "dir")]
    [InlineData("--out belongs to the content and bundle verbs", "demo", "--out", "x")]
    public void Mistakes_are_refused_with_a_message(string expected, params string[] args)
    {
        var error = Assert.Throws<ArgumentException>(() => CommandLine.Parse(args));
        Assert.Contains(expected, error.Message);
    }
}
