/*
 * Checks that CommandLine.Parse turns an argument array into a HostOptions, and that contradictory
 * or malformed arguments end in an ArgumentException whose message names the mistake. The reading
 * tests parse short command lines and compare the resulting properties, including the defaults
 * that apply when an option or its value is left out. The theory at the end holds the refusals,
 * one row for a mistake. File names here are only strings; the tests create none of the files, and
 * they share no state, so they can run in any order.
 */
using Kavo.Host.Tracking.Pose;
using Kavo.Host.Cli;

namespace Kavo.Host.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void Verbs_and_options_are_read()
    {
        // The verb comes first and its operand second; after that the options come in free order.
        // Flags such as --headless and --android take no value, so the argument after --headless
        // is read as the next option and not swallowed.
        var options = CommandLine.Parse(["run", "s.json", "--headless", "--frames", "30", "--fps", "25", "--screenshot", "a.png",
            "--capture-dir", "cap", "--capture-every", "25", "--host-log", "h.log", "--stats", "st.csv", "--content", "c", "--android"]);
        Assert.Equal(HostVerb.Run, options.Verb);
        Assert.Equal("s.json", options.ScenarioPath);
        Assert.True(options.Headless);
        Assert.Equal(30, options.Frames);
        Assert.Equal(25, options.Fps);
        Assert.Equal("a.png", options.ScreenshotPath);
        Assert.Equal("cap", options.CaptureDirectory);
        Assert.Equal(25, options.CaptureEvery);
        Assert.Equal("h.log", options.HostLogPath);
        Assert.Equal("st.csv", options.StatsPath);
        Assert.Equal("c", options.ContentDirectory);
        Assert.True(options.Android);
        // No arguments at all select the demo verb, which is also why later cases may begin
        // directly with an option such as --profile or --background.
        Assert.Equal(HostVerb.Demo, CommandLine.Parse([]).Verb);
        Assert.Equal("out", CommandLine.Parse(["content", "--out", "out"]).OutputDirectory);
        Assert.Equal(HostVerb.Help, CommandLine.Parse(["--help"]).Verb);
        // The blank before 24 is deliberate: the five numbers are split at commas and a space
        // around one is tolerated. The order is level, fps, shadow, skybox, showAvatar, so this
        // reads as level 20 at 24 fps with shadow and skybox 0 and the avatar shown.
        var profile = CommandLine.Parse(["--profile", "20, 24,0,0,1"]).Profile!.Value;
        // Skybox and showAvatar are bytes, hence the casts in the expected tuple; the theory below
        // refuses 256 for skybox for the same reason.
        Assert.Equal((20, 24, 0, (byte)0, (byte)1), (profile.level, profile.fps, profile.shadow, profile.skybox, profile.showAvatar));
        Assert.Null(CommandLine.Parse([]).Profile);
        var bundle = CommandLine.Parse(["bundle", "dir", "--out", "x.bundle"]);
        // The --out value lands in OutputDirectory for both verbs, although for bundle it names a
        // file and for content a directory.
        Assert.Equal((HostVerb.Bundle, "dir", "x.bundle"), (bundle.Verb, bundle.BundleSource, bundle.OutputDirectory));
    }

    [Fact]
    public void The_tracker_options_take_an_optional_port_and_a_role()
    {
        // A bare --vmc-in means port 39539, while a role left out stays null and is not replaced
        // by a default.
        Assert.Equal((39539, (long?)null), Tracker(CommandLine.Parse(["demo", "--vmc-in"])));
        // The argument after --vmc-in is another option, so it is not taken for the port: the port
        // falls back to 39539 and 7 goes to the role.
        Assert.Equal((39539, (long?)7), Tracker(CommandLine.Parse(["run", "s.json", "--vmc-in", "--vmc-role", "7"])));
        // A role ID may be negative: -3 is read as the value of --vmc-role even though it starts
        // with a dash like an option.
        Assert.Equal((40000, (long?)-3), Tracker(CommandLine.Parse(["run", "s.json", "--vmc-in", "40000", "--vmc-role", "-3", "--headless"])));
        Assert.Null(CommandLine.Parse(["demo"]).VmcInPort);
        // The mirror follows the same optional-port rule with its own default, 3333; null, as
        // checked below, means the option was not given.
        Assert.Equal(3333, CommandLine.Parse(["demo", "--osc-mirror"]).OscMirrorPort);
        Assert.Equal(9000, CommandLine.Parse(["run", "s.json", "--osc-mirror", "9000", "--headless"]).OscMirrorPort);
        Assert.Null(CommandLine.Parse(["demo"]).OscMirrorPort);
    }

    [Fact]
    public void The_landmark_source_is_a_recording_or_a_loopback_port()
    {
        var replay = CommandLine.Parse(["demo", "--pose-in", "tests/walk.jsonl", "--pose-role", "2", "--loop"]);
        // A value without a udp: or ws: prefix is a recording's path and carries port 0. With a
        // prefix it is the other way round: the path is null and the number after the colon is the
        // port, so udp:4000 gives (Udp, null, 4000).
        Assert.Equal((new PoseInput(PoseInputKind.File, "tests/walk.jsonl", 0), (long?)2, true), (replay.PoseInput, replay.PoseRoleId, replay.Loop));
        Assert.Equal(new PoseInput(PoseInputKind.Udp, null, 4000), CommandLine.Parse(["run", "s.json", "--pose-in", "udp:4000"]).PoseInput);
        Assert.Equal(new PoseInput(PoseInputKind.WebSocket, null, 39540), CommandLine.Parse(["demo", "--pose-in", "ws:39540"]).PoseInput);
        Assert.Null(CommandLine.Parse(["demo"]).PoseInput);
    }

    [Fact]
    public void The_streaming_options_are_read()
    {
        var options = CommandLine.Parse(["demo", "--clean", "--background", "#00b140", "--solo", "2", "--quiet", "--settings", "s.json",
            "--vmc-in", "--vmc-listen", "0.0.0.0", "--vmc-allow", "192.168.1.20,192.168.1.21"]);
        Assert.True(options.Clean && options.Quiet);
        // Hex digits are accepted in lower case: #00b140 splits into the bytes 00, B1 and 40.
        Assert.Equal(Kavo.Engine.Color.FromBytes(0x00, 0xB1, 0x40), options.Background);
        Assert.Equal(2, options.SoloRoleId);
        Assert.Equal("s.json", options.SettingsPath);
        Assert.Equal(System.Net.IPAddress.Any, options.VmcListenAddress);
        Assert.Equal("192.168.1.20,192.168.1.21", options.VmcAllow!.ToString());
        Assert.Equal(Kavo.Engine.Color.FromBytes(0, 255, 0), CommandLine.Parse(["--background", "green"]).Background);
        // A loopback address needs no --vmc-allow, as other machines cannot reach it.
        Assert.Equal(System.Net.IPAddress.Loopback, CommandLine.Parse(["demo", "--vmc-in", "--vmc-listen", "127.0.0.1"]).VmcListenAddress);
        Assert.Null(CommandLine.Parse(["demo"]).Background);
    }

    [Fact]
    public void The_editor_takes_a_model_and_a_description()
    {
        // What --avatar accepts depends on the verb: edit takes a .json description, whereas demo
        // refuses a.json and asks for a .glb, .gltf or .vrm file.
        var options = CommandLine.Parse(["edit", "--model", "female", "--avatar", "a.json", "--headless", "--frames", "5", "--capture-dir", "d"]);

        Assert.Equal((HostVerb.Edit, "female", "a.json", 5), (options.Verb, options.Model!.Name, options.AvatarPath, options.Frames));
        Assert.Equal(("frontend/avatar_config.json", "female"), (options.Model.ConfigFile, options.Model.ModelID));
        // The head model has a configuration of its own but shares the model ID "male", so the ID
        // alone does not tell the head from the male body.
        Assert.Equal(("frontend/head_config.json", "male"), (CommandLine.Parse(["edit", "--model", "head"]).Model!.ConfigFile, Kavo.Host.Editor.EditorModel.Head.ModelID));
        Assert.Null(CommandLine.Parse(["edit"]).Model);
    }

    /// <summary>
    /// Pairs port and role so that one assertion covers both; a null port means that --vmc-in was
    /// not given.
    /// </summary>
    private static (int?, long?) Tracker(HostOptions options) => (options.VmcInPort, options.VmcRoleId);

    /// <summary>
    /// Each row holds the expected message first and then the arguments, which xUnit gathers into
    /// the params array. A row should contain a single mistake, or another check may answer first:
    /// --capture-every 0 therefore comes with --capture-dir. An optional port is still checked once
    /// something other than an option follows, so both 'x' and 70000 are refused instead of falling
    /// back to the default.
    /// </summary>
    [Theory]
    [InlineData("unknown verb 'dance'", "dance")]
    [InlineData("--vmc-in needs a port from 1 to 65535, got '70000'", "demo", "--vmc-in", "70000")]
    [InlineData("--vmc-in needs a port from 1 to 65535, got 'x'", "demo", "--vmc-in", "x")]
    [InlineData("--vmc-role needs a role ID (a whole number), got 'head'", "demo", "--vmc-in", "--vmc-role", "head")]
    [InlineData("--vmc-role needs --vmc-in", "demo", "--vmc-role", "1")]
    [InlineData("--vmc-in and --vmc-role belong to the run and demo verbs", "content", "--out", "x", "--vmc-in")]
    [InlineData("--osc-mirror needs a port from 1 to 65535, got '0'", "demo", "--osc-mirror", "0")]
    [InlineData("--osc-mirror belongs to the run and demo verbs", "content", "--out", "x", "--osc-mirror")]
    [InlineData("--pose-in needs a port from 1 to 65535 in 'udp:0'", "demo", "--pose-in", "udp:0")]
    [InlineData("--pose-in needs a port from 1 to 65535 in 'ws:x'", "demo", "--pose-in", "ws:x")]
    [InlineData("--pose-role needs --pose-in", "demo", "--pose-role", "2")]
    [InlineData("--loop needs --pose-in with a recording file", "demo", "--pose-in", "udp:4000", "--loop")]
    [InlineData("--pose-in, --pose-role and --loop belong to the run and demo verbs", "content", "--out", "x", "--pose-in", "a.jsonl")]
    [InlineData("--vmc-listen 0.0.0.0 can be reached from other machines: name the senders to accept with --vmc-allow", "demo", "--vmc-in", "--vmc-listen", "0.0.0.0")]
    [InlineData("--vmc-listen 192.168.1.5 can be reached from other machines", "demo", "--vmc-in", "--vmc-listen", "192.168.1.5")]
    [InlineData("--vmc-listen needs an IP address", "demo", "--vmc-in", "--vmc-listen", "my-pc")]
    [InlineData("--vmc-listen and --vmc-allow need --vmc-in", "demo", "--vmc-allow", "10.0.0.2")]
    [InlineData("--vmc-allow needs IP addresses separated by commas, got 'phone'", "demo", "--vmc-in", "--vmc-allow", "10.0.0.2,phone")]
    [InlineData("--background needs a colour #RRGGBB or 'green'", "--background", "#0f0")]
    [InlineData("--background needs a colour #RRGGBB or 'green'", "--background", "#GG0000")]
    [InlineData("--solo needs a role ID", "--solo", "first")]
    [InlineData("run needs a scenario file", "run")]
    [InlineData("--frames needs a positive whole number, got '0'", "demo", "--frames", "0")]
    [InlineData("--frames needs a value", "demo", "--frames")]
    [InlineData("--capture-every needs --capture-dir", "demo", "--capture-every", "10")]
    [InlineData("--capture-every needs a positive whole number, got '0'", "demo", "--capture-every", "0", "--capture-dir", "d")]
    [InlineData("unknown option '--fast'", "--fast")]
    [InlineData("--model needs head, male or female, got 'child'", "edit", "--model", "child")]
    [InlineData("--model needs a value", "edit", "--model")]
    [InlineData("--model belongs to the edit verb", "demo", "--model", "male")]
    [InlineData("--avatar needs a .glb, .gltf or .vrm file, got 'a.json'", "demo", "--avatar", "a.json")]
    [InlineData("--android, --profile, --capture-every and --solo belong to the run and demo verbs", "edit", "--android")]
    [InlineData("content needs an output directory", "content")]
    [InlineData("bundle needs an output file", "bundle", "dir")]
    [InlineData("--out belongs to the content and bundle verbs", "demo", "--out", "x")]
    [InlineData("--profile needs five comma-separated numbers level,fps,shadow,skybox,showAvatar, got '0,30,1'", "--profile", "0,30,1")]
    [InlineData("--profile: fps needs a whole number from 1", "--profile", "0,0,1,1,1")]
    [InlineData("--profile: skybox needs a whole number from 0 to 255, got '256'", "--profile", "0,30,1,256,1")]
    [InlineData("--profile: level needs a whole number", "--profile", "high,30,1,1,1")]
    public void Mistakes_are_refused_with_a_message(string expected, params string[] args)
    {
        // Assert.Throws wants exactly ArgumentException; a derived type such as
        // ArgumentOutOfRangeException would fail the test.
        var error = Assert.Throws<ArgumentException>(() => CommandLine.Parse(args));
        Assert.Contains(expected, error.Message);
    }
}
