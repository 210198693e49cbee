using System.Diagnostics;
using System.Net.Sockets;
using Kavo.Engine;
using Kavo.Engine.OpenGL;
using Kavo.Host.Cli;
using Kavo.Host.Faces;
using Kavo.Host.HostSide;
using Kavo.Host.Overlay;
using Kavo.Host.Scenarios;
using Kavo.Host.Tracking;
using Kavo.Host.Tracking.Pose;
using KavoAvatar;

namespace Kavo.Host.App;

/// <summary>One run of the desktop application: the engine with its start-up scene, the in-process host that drives
/// it over the C ABI from its own threads, and the viewer overlay that shows what the roles the host entered export.</summary>
internal sealed class HostApplication
{
    private const int WindowWidth = 1280;
    private const int WindowHeight = 720;
    private const int DisplayCount = 4;

    /// <summary>How long a scenario run goes on after its last step and stream, so their effect is rendered and exported.</summary>
    private static readonly TimeSpan ScenarioGrace = TimeSpan.FromSeconds(1);

    /// <summary>The device profile the host answers in Android mode.</summary>
    private static readonly PhoneConfig AndroidProfile = new() { skybox = 1, showAvatar = 1, level = 10, fps = 25, shadow = 1 };

    private readonly HostOptions _options;
    private readonly ContentStore _content;
    private readonly Scenario _scenario;
    private readonly bool _loop;

    public HostApplication(HostOptions options, ContentStore content, Scenario scenario, bool loop)
    {
        _options = options;
        _content = content;
        _scenario = scenario;
        _loop = loop;
    }

    /// <summary>The content directory as scenarios address it: the folder, or the package's assets in Android mode.</summary>
    public static string ContentRoot(HostOptions options, ContentStore content) =>
        options.Android ? $"jar:file://{content.EnsurePackage()}!/assets" : content.Directory;

    /// <summary>The longest a line of the host log or of the frame times waits in a buffer.</summary>
    private static readonly TimeSpan FlushInterval = TimeSpan.FromSeconds(1);

    public int Run()
    {
        using var stop = new StopSignals();
        var roleProblems = new RoleProblems(Environment.CurrentManagedThreadId);
        IHostLogObserver[] observers = _options.Quiet ? [roleProblems] : [roleProblems, new ConsoleEcho(Console.Error)];
        using var hostLog = new HostLog(_options.HostLogPath, observers);
        var host = InProcessHost.Install(hostLog, _options.Profile ?? (_options.Android ? AndroidProfile : null));
        var roles = new RoleRegistry();
        var faces = new FacePointRegistry();
        IHostCallbacks? callbacks = null;
        var settings = new SettingsFile(_options.SettingsPath ?? SettingsFile.DefaultPath);
        if (settings.Problem is { } problem)
            hostLog.Write($"W settings: {settings.Path} cannot be read ({problem}); it is kept as {Path.GetFileName(settings.Path)}.bad when a setting is saved");
        var trackers = new TrackingSources(settings, hostLog);
        VmcReceiver? vmc = null;
        if (_options.VmcInPort is { } port)
        {
            var address = _options.VmcListenAddress ?? System.Net.IPAddress.Loopback;
            try
            {
                vmc = new VmcReceiver(port, () => Volatile.Read(ref callbacks), () => _options.VmcRoleId ?? roles.FirstEntered(), hostLog, address, _options.VmcAllow, roles.ModelPath);
            }
            catch (SocketException e)
            {
                Console.Error.WriteLine($"kavo: --vmc-in cannot listen on {new System.Net.IPEndPoint(address, port)}: {e.Message}");
                return 2;
            }
            trackers.Add(vmc);
        }
        PoseTracker? poses = null;
        if (_options.PoseInput is { } input)
        {
            try
            {
                // An exporting role shows what it is sent once it has reported its first frame.
                poses = new PoseTracker(input, _options.Loop, () => Volatile.Read(ref callbacks), () => _options.PoseRoleId ?? roles.FirstEntered(), roles.Aspect,
                    id => roles.TryGet(id, out var role) && (!role.ExportTexture || host.FrameCounts.ContainsKey(id)), hostLog);
            }
            catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException)
            {
                trackers.Dispose();
                Console.Error.WriteLine($"kavo: --pose-in {input}: {e.Message}");
                return 2;
            }
            trackers.Add(poses);
        }
        using var stats = new FrameStats(_options.StatsPath, trackerColumn: trackers.All.Count > 0);
        Kavo.Engine.Engine engine;
        try
        {
            engine = OpenGLGraphics.CreateEngine(
                new EngineOptions(Platform: _options.Android ? RuntimePlatform.Android : null, ConsoleLogMinimum: _options.Quiet ? null : LogType.Warning, DisplayCount: DisplayCount),
                new GLDeviceOptions(Hidden: _options.Headless, Width: WindowWidth, Height: WindowHeight, Title: "Kavo avatar renderer"));
        }
        catch (GLUnavailableException e)
        {
            trackers.Dispose();
            Console.Error.WriteLine("kavo: no OpenGL 4.3 window: " + e.Message);
            return 1;
        }

        using (engine)
        {
            // The receivers stop before the engine goes: they call into the engine from their own threads.
            using var trackerLifetime = trackers;
            engine.Assets.ResourcesFolder = _content.ResourcesFolder;
            engine.Assets.StreamingAssetsFolder = _content.Directory;
            if (_options.Android) engine.Assets.PackagePath = _content.EnsurePackage();
            if (_options.AvatarPath is { } avatar) ModelFiles.allowFolder(Path.GetDirectoryName(Path.GetFullPath(avatar))!);

            var manager = StartupScene.Load();
            if (_options.Fps is { } fps) Application.targetFrameRate = fps;

            var observed = new ObservedHostCallbacks(() => host.Callbacks, roles, faces, host.ForgetRole);
            using var uiThread = new HostThread(-1, e => hostLog.Write($"E ui host thread: {e.Message}"));
            if (trackers.All.Count > 0) engine.AddSystem(new TrackingLatencySystem(trackers, stats));
            engine.AddSystem(new ViewerOverlay(new ViewerState(host, roles, roleProblems, faces, hostLog, stats, uiThread,
                () => host.Started ? observed : null, Path.Combine(_content.Directory, "packages"),
                () => manager.IsAlive ? manager.getCurRoomNativeMsgListener() as BaseRoom : null, trackers,
                new WindowOutput(_options.Background, _options.SoloRoleId, _options.Clean))));
            trackers.StartAll();
            if (vmc is not null)
                Console.WriteLine($"kavo: receiving a VMC tracker on {vmc.Endpoint}{(_options.VmcAllow is { } allowed ? $" from {allowed}" : "")}, " +
                    $"driving {(_options.VmcRoleId is { } id ? $"role {id}" : "the first role entered")}");
            if (poses is not null)
                Console.WriteLine($"kavo: landmark frames from {poses.Description}, driving {(_options.PoseRoleId is { } poseRole ? $"role {poseRole}" : "the first role entered")}");

            using var player = new ScenarioPlayer(_scenario, observed, hostLog, _loop, trackers.Drives);
            // A scenario run ends by itself a second after its last step and streams; a loop, a frame count or a live
            // tracker (which has no last step) keep it going.
            bool endsWithScenario = !_loop && _options.Frames is null && trackers.All.Count == 0;
            long? scenarioDoneAt = null;
            int frame = 0;
            bool screenshotTaken = false;
            long lastFlush = System.Diagnostics.Stopwatch.GetTimestamp();
            // Rooms ask for the device profile on Android only; elsewhere the application asks for a given one itself, once
            // the first room is there, as a room would: the profile switches off the shadows of the room's light.
            bool profilePending = _options.Profile is not null && !_options.Android;
            engine.Run(() =>
            {
                stats.FrameStarted();
                if (System.Diagnostics.Stopwatch.GetElapsedTime(lastFlush) >= FlushInterval)
                {
                    hostLog.Flush();
                    stats.Flush();
                    lastFlush = System.Diagnostics.Stopwatch.GetTimestamp();
                }
                if (stop.Requested) return false;
                // Before the next frame starts, the role textures hold what frame `frame` rendered.
                if (_options.CaptureEvery is { } every && frame > 0 && frame % every == 0) RoleFrameCapture.Write(engine, host, _options.CaptureDirectory!, frame);
                if (_options.Frames is { } last && frame >= last) return false;
                if (scenarioDoneAt is { } done && Stopwatch.GetElapsedTime(done) >= ScenarioGrace) return false;
                frame++;
                if (_options.Frames == frame && _options.ScreenshotPath is { } shot)
                {
                    ScreenCapture.CaptureScreenshot(shot, 0);
                    screenshotTaken = true;
                }
                hostLog.Write($"frame {frame}", inTail: false);
                // The callback table exists once the first frame has started the bridge.
                if (!host.Started) return true;
                if (callbacks is null)
                {
                    Volatile.Write(ref callbacks, observed);
                    if (_options.OscMirrorPort is { } mirrorPort)
                        uiThread.Post(() => observed.ConfigChange(OscMirrorSetting.KEY, mirrorPort.ToString(System.Globalization.CultureInfo.InvariantCulture)));
                }
                if (profilePending && manager.IsAlive && manager.getCurRoomNativeMsgListener() is BaseRoom)
                {
                    NativeBridge.getInstance().UpdateConfigEnvironment();
                    profilePending = false;
                }
                player.BeforeFrame(frame);
                if (endsWithScenario && scenarioDoneAt is null && player.Finished)
                {
                    scenarioDoneAt = Stopwatch.GetTimestamp();
                    Console.WriteLine($"kavo: the scenario's steps and streams are done at frame {frame}; the run ends a second later");
                }
                return true;
            });
            if (_options.ScreenshotPath is { } path && !screenshotTaken)
            {
                ScreenCapture.CaptureScreenshot(path, 0);
                engine.Step();
            }
            if (_options.CaptureDirectory is { } directory) RoleFrameCapture.Write(engine, host, directory);
        }
        Console.WriteLine(stats.SummaryLine);
        return 0;
    }
}
