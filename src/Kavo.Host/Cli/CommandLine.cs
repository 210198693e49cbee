/*
 * Turns the argument words into one immutable options record. An optional verb comes first, then a
 * single left-to-right pass handles the options, each replacing the record with a changed copy,
 * and the rules that tie options and verb together are checked last. The helpers that read an
 * option's value share the loop's index by reference and move it onto the word they consume, so
 * the loop steps past it. A mistake found here leaves by exception, so the caller gets a complete
 * record or none. No state is kept between calls.
 */
using Kavo.Host.Tracking;

namespace Kavo.Host.Cli;

/// <summary>Parses <c>kavo [verb] [options]</c>.</summary>
internal static class CommandLine
{
    public const string Usage = """
        usage: kavo [demo | run SCENARIO.json | edit | content --out DIR | bundle DIR --out FILE | help] [options]

        verbs:
          demo                 build the sample content on first run, open the window, play the demo scenario in a loop (default)
          run SCENARIO.json    play a scenario file; the run ends a second after its last step and stream (unless
                               --frames or --vmc-in)
          edit                 the avatar editor: one avatar edited through the in-engine front end, without the host;
                               panels for packages, colours, skin, face shape, animations, expressions, analysed
                               features, and Save / Load of the avatar description
            --model MODEL      (edit) head (default), male or female
            --avatar FILE      (edit) load this avatar description (JSON) at start instead of the model's default
          content --out DIR    generate the sample content into DIR
          bundle DIR --out FILE  pack the files below DIR into the asset bundle FILE
          help                 show this text

        options:
          --headless           hidden window, same rendering
          --frames N           stop after N frames
          --fps N              target frame rate (default: the engine's)
          --screenshot FILE    write the main display to FILE (PNG) at the end
          --capture-dir DIR    write each role's last exported texture as DIR/role-<id>.png at the end (edit: the
                               avatar's view as DIR/editor.png)
          --capture-every N    also write each role's exported texture every N frames as DIR/role-<id>-<frame>.png
                               (needs --capture-dir)
          --host-log FILE      write every event the host side sees to FILE
          --stats FILE         write each frame's time to FILE ("frame,ms", then one "frame,milliseconds" line per
                               frame); the exit line and the overlay sum up the frames after the first 30; Ctrl-C or
                               SIGTERM ends any run in order (files written out, exit line printed)
          --content DIR        use (and build when missing) the sample content in DIR
          --android            Android mode: content inside an application package zip, jar:file:// paths,
                               device profile answered by the host
          --profile L,F,S,K,A  the device profile the host answers (level 0/10/20, fps, shadow 0/1, skybox 0/1,
                               showAvatar 0/1); outside Android mode the application asks for it once at start
          --quiet              keep the system's warnings and errors off the console (the host log keeps them)
          --clean              start with the overlay and the tile labels hidden (F1 shows them again)
          --background COLOR   window background #RRGGBB, or green (chroma-key green #00FF00); role frames are
                               composited over it by their alpha
          --solo ROLE          show only this role's frames, full-window
          --settings FILE      the settings file, where tracker calibration is kept (default: kavo-settings.json
                               beside the application)
          --vmc-in [PORT]      (run, demo) receive a face tracker over the VMC protocol on 127.0.0.1:PORT
                               (default 39539) and send its frames as expression calls; the scenario's own
                               expression streams for the role it drives stay silent
          --vmc-role ID        (run, demo) the role the tracker drives (default: the first role entered)
          --pose-in SOURCE     (run, demo) landmark frames of a camera tracker (docs/pose-frames.md) into a role: a
                               recording FILE.jsonl replayed at its own timestamps, udp:PORT (one frame per datagram)
                               or ws:PORT (one frame per WebSocket message), both on 127.0.0.1 only
          --pose-role ID       (run, demo) the role the frames drive (default: the first role entered)
          --loop               (with --pose-in FILE) replay the recording again and again
          --vmc-listen ADDR    (with --vmc-in) listen on ADDR instead of 127.0.0.1, e.g. 0.0.0.0 for a tracker on
                               another device; any address but the loopback needs --vmc-allow
          --vmc-allow ADDR[,ADDR]  (with --vmc-in) accept datagrams only from these senders' IP addresses
          --avatar FILE        (run, demo) a .glb, .gltf or .vrm model file: role model paths may name model files in
                               its folder ("FILE" a head role, "FILE/body" a full-body role); the demo enters it as
                               head role 10 and, when its skeleton has arms, as body role 11
          --osc-mirror [PORT]  (run, demo) the room mirrors what its roles receive as OSC datagrams to 127.0.0.1:PORT
                               (default 3333): the host sends the configuration "oscMirror" PORT at start

        keys in the window:
          F1                   hide or show the overlay and the tile labels (a clean picture for capture)
          F2, F3               calibrate every tracker (its last frame becomes the neutral face), reset the calibration
        """;

    /// <summary>Parses the arguments; a mistake is an <see cref="ArgumentException"/> whose message says what is wrong.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        // The record starts with the demo verb, so an empty command line or one with options only,
        // such as "kavo --headless", plays the demo.
        var options = new HostOptions();
        int i = 0;
        // Only the first word can be a verb, and only when it does not start with two dashes. "-h"
        // has a single dash, so as a first word it comes through here and needs its own case
        // below; later words reach the "-h" case of the option switch.
        if (args.Count > 0 && !args[0].StartsWith("--", StringComparison.Ordinal))
        {
            // run and bundle take the next word as their operand. The count is tested before
            // args[1] is read, and a word starting with "--" does not qualify, so "kavo run
            // --loop" reports the missing scenario instead of taking "--loop" as a file name.
            options = args[0] switch
            {
                "demo" => options with { Verb = HostVerb.Demo },
                "edit" => options with { Verb = HostVerb.Edit },
                "run" => options with { Verb = HostVerb.Run, ScenarioPath = args.Count > 1 && !args[1].StartsWith("--", StringComparison.Ordinal) ? args[1] : throw new ArgumentException("run needs a scenario file: kavo run SCENARIO.json") },
                "content" => options with { Verb = HostVerb.Content },
                "bundle" => options with { Verb = HostVerb.Bundle, BundleSource = args.Count > 1 && !args[1].StartsWith("--", StringComparison.Ordinal) ? args[1] : throw new ArgumentException("bundle needs a directory: kavo bundle DIR --out FILE") },
                "help" or "-h" => options with { Verb = HostVerb.Help },
                _ => throw new ArgumentException($"unknown verb '{args[0]}'; see kavo --help"),
            };
            // Start behind the words already used: "run a.json --quiet" goes on at index 2,
            // "content --out d" at index 1.
            i = options.Verb is HostVerb.Run or HostVerb.Bundle ? 2 : 1;
        }
        // The index also moves inside the loop body. For "--frames 100 --quiet", reading the value
        // moves i from 0 to 1, and the loop's own step then lands on "--quiet" at 2.
        for (; i < args.Count; i++)
        {
            // Kept in a local because the value helpers move i; error messages built from it still
            // name the option and not its value.
            string arg = args[i];
            // Each arm copies the record with one property replaced, so a repeated option keeps
            // its last value. The arm for --avatar looks at the verb, which a leading verb has set
            // before this loop: edit takes any path as it stands, while the others must name an
            // existing model file. A stray word without dashes ends in the last arm as an unknown
            // option.
            options = arg switch
            {
                "--help" or "-h" => options with { Verb = HostVerb.Help },
                "--headless" => options with { Headless = true },
                "--android" => options with { Android = true },
                "--frames" => options with { Frames = PositiveInt(arg, Value(args, ref i)) },
                "--fps" => options with { Fps = PositiveInt(arg, Value(args, ref i)) },
                "--screenshot" => options with { ScreenshotPath = Value(args, ref i) },
                "--capture-dir" => options with { CaptureDirectory = Value(args, ref i) },
                "--capture-every" => options with { CaptureEvery = PositiveInt(arg, Value(args, ref i)) },
                "--host-log" => options with { HostLogPath = Value(args, ref i) },
                "--stats" => options with { StatsPath = Value(args, ref i) },
                "--content" => options with { ContentDirectory = Value(args, ref i) },
                "--profile" => options with { Profile = ProfileOption.Parse(Value(args, ref i)) },
                "--out" => options with { OutputDirectory = Value(args, ref i) },
                "--vmc-in" => options with { VmcInPort = OptionalPort(args, ref i, VmcReceiver.DefaultPort) },
                "--vmc-role" => options with { VmcRoleId = RoleId(arg, Value(args, ref i)) },
                "--pose-in" => options with { PoseInput = Tracking.Pose.PoseInput.Parse(Value(args, ref i)) },
                "--pose-role" => options with { PoseRoleId = RoleId(arg, Value(args, ref i)) },
                "--loop" => options with { Loop = true },
                "--vmc-listen" => options with { VmcListenAddress = Address(arg, Value(args, ref i)) },
                "--vmc-allow" => options with { VmcAllow = Tracking.SenderAllowList.Parse(Value(args, ref i)) },
                "--settings" => options with { SettingsPath = Value(args, ref i) },
                "--quiet" => options with { Quiet = true },
                "--clean" => options with { Clean = true },
                "--background" => options with { Background = BackgroundOption.Parse(Value(args, ref i)) },
                "--solo" => options with { SoloRoleId = RoleId(arg, Value(args, ref i)) },
                "--model" => options with { Model = Editor.EditorModel.Parse(Value(args, ref i)) },
                "--avatar" => options with { AvatarPath = options.Verb == HostVerb.Edit ? Value(args, ref i) : ModelFile(arg, Value(args, ref i)) },
                "--osc-mirror" => options with { OscMirrorPort = OptionalPort(args, ref i, KavoAvatar.OscMirrorClient.DefaultPort) },
                _ => throw new ArgumentException($"unknown option '{arg}'; see kavo --help"),
            };
        }
        // The combination rules wait until every word is read, so the order of the options does
        // not matter to them. The first rule that fails supplies the message.
        if (options.Verb == HostVerb.Content && options.OutputDirectory is null)
            throw new ArgumentException("content needs an output directory: kavo content --out DIR");
        // The same property that holds the directory for content holds the file to write for
        // bundle.
        if (options.Verb == HostVerb.Bundle && options.OutputDirectory is null)
            throw new ArgumentException("bundle needs an output file: kavo bundle DIR --out FILE");
        // Together with the two checks above, this makes the output path non-null exactly when the
        // verb is content or bundle.
        if (options.Verb is not (HostVerb.Content or HostVerb.Bundle) && options.OutputDirectory is not null)
            throw new ArgumentException("--out belongs to the content and bundle verbs");
        if (options.Verb is not (HostVerb.Run or HostVerb.Demo) && (options.VmcInPort is not null || options.VmcRoleId is not null))
            throw new ArgumentException("--vmc-in and --vmc-role belong to the run and demo verbs");
        if (options.Verb is not (HostVerb.Run or HostVerb.Demo) && options.OscMirrorPort is not null)
            throw new ArgumentException("--osc-mirror belongs to the run and demo verbs");
        // A null model passes for every verb; the editor then picks its own default.
        if (options.Verb != HostVerb.Edit && options.Model is not null)
            throw new ArgumentException("--model belongs to the edit verb");
        // The path means a description file to edit and a model file to run and demo, so the
        // remaining verbs have no reading for it.
        if (options.Verb is not (HostVerb.Edit or HostVerb.Run or HostVerb.Demo) && options.AvatarPath is not null)
            throw new ArgumentException("--avatar belongs to the edit, run and demo verbs");
        // Flags can only be tested for being set, while the nullable options are tested for being
        // given, so a value such as role 0 still counts as given.
        if (options.Verb == HostVerb.Edit && (options.Android || options.Profile is not null || options.CaptureEvery is not null || options.SoloRoleId is not null))
            throw new ArgumentException("--android, --profile, --capture-every and --solo belong to the run and demo verbs");
        if (options.Verb is not (HostVerb.Run or HostVerb.Demo) && (options.PoseInput is not null || options.PoseRoleId is not null || options.Loop))
            throw new ArgumentException("--pose-in, --pose-role and --loop belong to the run and demo verbs");
        // A role alone has no frames to send to it, so it needs a source. The reverse is allowed:
        // a source without a role leaves the choice to the default.
        if (options.PoseRoleId is not null && options.PoseInput is null)
            throw new ArgumentException("--pose-role needs --pose-in");
        // The null-conditional access covers two mistakes at once: without --pose-in the kind is
        // null, with a port it is another kind, and neither equals File.
        if (options.Loop && options.PoseInput?.Kind != Tracking.Pose.PoseInputKind.File)
            throw new ArgumentException("--loop needs --pose-in with a recording file");
        // The periodic pictures go into the same directory as the final ones, so an interval
        // without a directory has nowhere to write.
        if (options.CaptureEvery is not null && options.CaptureDirectory is null)
            throw new ArgumentException("--capture-every needs --capture-dir");
        if (options.VmcRoleId is not null && options.VmcInPort is null)
            throw new ArgumentException("--vmc-role needs --vmc-in");
        // Both options only shape the receiver, which exists only when a port was given. A bare
        // --vmc-in satisfies this too, because it stores the default port and not null.
        if ((options.VmcListenAddress is not null || options.VmcAllow is not null) && options.VmcInPort is null)
            throw new ArgumentException("--vmc-listen and --vmc-allow need --vmc-in");
        if (options.VmcListenAddress is { } listen && !System.Net.IPAddress.IsLoopback(listen) && options.VmcAllow is null)
            throw new ArgumentException($"--vmc-listen {listen} can be reached from other machines: name the senders to accept with --vmc-allow ADDR[,ADDR]");
        return options;
    }

    /// <summary>The port after an option whose value may be left out (then the next word starts with "--" or there is none).</summary>
    private static int OptionalPort(IReadOnlyList<string> args, ref int i, int defaultPort)
    {
        // The index stays where it is when the default is used, so in "--vmc-in --quiet" the loop
        // reads "--quiet" next as an option. A following word without two dashes is taken as the
        // port, and "--vmc-in abc" therefore fails instead of falling back to the default.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return defaultPort;
        // The declarators run from left to right, so the option's name is read before the index
        // moves on to the value.
        string option = args[i], value = args[++i];
        // NumberStyles.None admits digits only, which refuses signs, blanks and separators. 0 and
        // 65536 parse as integers but fail the range test.
        return int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var port) && port is > 0 and <= 65535
            ? port
            : throw new ArgumentException($"{option} needs a port from 1 to 65535, got '{value}'");
    }

    /// <summary>
    /// A leading sign is allowed, so "-5" is a valid ID: it has one dash only and therefore also
    /// passes the check for a missing value. Whether such a role exists is not checked here.
    /// </summary>
    private static long RoleId(string option, string value) =>
        long.TryParse(value, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var id)
            ? id
            : throw new ArgumentException($"{option} needs a role ID (a whole number), got '{value}'");

    /// <summary>
    /// Parses a literal IPv4 or IPv6 address and looks up no names, so "localhost" is refused.
    /// </summary>
    private static System.Net.IPAddress Address(string option, string value) =>
        System.Net.IPAddress.TryParse(value, out var address)
            ? address
            : throw new ArgumentException($"{option} needs an IP address (127.0.0.1, 0.0.0.0, a network address of this machine), got '{value}'");

    /// <summary>
    /// Checks the path given to --avatar outside the editor and returns it unchanged, so a relative
    /// path stays relative.
    /// </summary>
    private static string ModelFile(string option, string value)
    {
        // The kind of file is tested before its existence, so a path that fails both tests is
        // reported as the wrong kind.
        if (!KavoAvatar.ModelFiles.isModelFile(value)) throw new ArgumentException($"{option} needs a .glb, .gltf or .vrm file, got '{value}'");
        if (!File.Exists(value)) throw new ArgumentException($"{option}: no file '{value}'");
        return value;
    }

    /// <summary>
    /// Returns the word after the option and leaves the index on it. The caller must still be at
    /// the option when calling, because the error message reads the option's name from the index.
    /// </summary>
    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        // A word starting with two dashes counts as the next option, so "--frames --quiet" reports
        // a missing value for --frames instead of consuming "--quiet".
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new ArgumentException($"{args[i]} needs a value");
        return args[++i];
    }

    /// <summary>
    /// Accepts digits only, read without regard to the machine's culture. "0" parses but fails the
    /// test for being positive, and 2147483648 is refused because it does not fit an int.
    /// </summary>
    private static int PositiveInt(string option, string value) =>
        int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new ArgumentException($"{option} needs a positive whole number, got '{value}'");
}
