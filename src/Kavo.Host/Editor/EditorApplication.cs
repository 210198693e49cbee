/*
 * Runs the avatar editor from start to exit code. It sets up logging, loads the configuration,
 * creates the engine with its window, builds the scene and session, and then hands control to the
 * engine's loop, whose callback counts frames and decides when to stop. Pictures are written after
 * the loop while the engine is still alive. The log and the frame statistics outlive the engine,
 * so they can still be used once it is disposed.
 */
using Kavo.Engine;
using Kavo.Engine.OpenGL;
using Kavo.Host.App;
using Kavo.Host.Cli;
using Kavo.Host.HostSide;
using KavoAvatar;

namespace Kavo.Host.Editor;

/// <summary>One run of the avatar editor: one avatar in the window, edited through its front end, without the host.</summary>
/// <remarks>The system's log lines reach the editor's log through the host library's log entry points, which the
/// in-process host provides; nothing else of the host takes part.</remarks>
internal sealed class EditorApplication(HostOptions options, ContentStore content)
{
    private const int WindowWidth = 1280;
    private const int WindowHeight = 720;

    /// <summary>The description file Save and Load use when none is given.</summary>
    public const string DefaultDescriptionFile = "avatar.json";

    /// <summary>The view's picture in the capture directory.</summary>
    public const string CaptureFile = "editor.png";

    /// <summary>
    /// Returns 0 after a finished run, 1 when no OpenGL window can be had, and 2 when the
    /// configuration or the scene cannot be built from its files.
    /// </summary>
    public int Run()
    {
        var model = options.Model ?? EditorModel.Head;
        IHostLogObserver[] observers = options.Quiet ? [] : [new ConsoleEcho(Console.Error)];
        using var log = new HostLog(options.HostLogPath, observers);
        // Installed before the configuration and the engine are loaded, so the log entry points
        // are in place for the steps that follow.
        InProcessHost.Install(log, profile: null);
        using var stats = new FrameStats(options.StatsPath);
        KavoAvatarConfigMgr config;
        try
        {
            config = FrontendConfiguration.Load(content.Directory, model);
        }
        catch (EditorFileException e)
        {
            Console.Error.WriteLine("kavo: " + e.Message);
            return 2;
        }
        Kavo.Engine.Engine engine;
        try
        {
            engine = OpenGLGraphics.CreateEngine(
                new EngineOptions(ConsoleLogMinimum: options.Quiet ? null : LogType.Warning),
                new GLDeviceOptions(Hidden: options.Headless, Width: WindowWidth, Height: WindowHeight, Title: "Kavo avatar editor"));
        }
        catch (GLUnavailableException e)
        {
            Console.Error.WriteLine("kavo: no OpenGL 4.3 window: " + e.Message);
            return 1;
        }
        using (engine)
        {
            // Both content folders are set before the scene is built, since building it may load
            // assets through them.
            engine.Assets.ResourcesFolder = content.ResourcesFolder;
            engine.Assets.StreamingAssetsFolder = content.Directory;
            GraphicLevelManager.getInstance().setLevel(GraphicLevel.HIGH);
            if (options.Fps is { } fps) Application.targetFrameRate = fps;
            EditorScene scene;
            try
            {
                scene = EditorScene.Build(config, model);
            }
            catch (EditorFileException e)
            {
                Console.Error.WriteLine("kavo: " + e.Message);
                return 2;
            }
            // The view gets what the panels leave of the window: the width less the panels and 30
            // pixels, and a height of 720 - 20 = 700.
            scene.SetViewSize(WindowWidth - (int)EditorPanels.Width(WindowWidth) - 30, WindowHeight - 20);
            var packages = PackageCatalog.Scan(Path.Combine(content.Directory, "packages"), model.WearsGarments);
            // The default file name serves only as the session's path; Start below gets the option
            // itself, so null still says that no description was given.
            var session = new EditorSession(scene, model, config, packages, log, options.AvatarPath ?? DefaultDescriptionFile);
            engine.AddSystem(new EditorOverlay(session, scene, new EditorPanels(session, SkinTonePad.Of(config.GetAvatarPrefabPath(model.ModelID)), log),
                notice => log.Write("W overlay: " + notice)));
            session.Start(options.AvatarPath);
            Console.WriteLine($"kavo: editing the {model.Name} avatar; Save and Load use {Path.GetFullPath(session.DescriptionPath)}");

            int frame = 0;
            bool screenshotTaken = false;
            engine.Run(() =>
            {
                stats.FrameStarted();
                // With --frames 3 the callback lets frames 1, 2 and 3 run, and its fourth call
                // finds 3 >= 3 and ends the loop.
                if (options.Frames is { } last && frame >= last) return false;
                frame++;
                // The shot is requested during the last frame; without a frame limit the
                // comparison with null is false and the request waits until after the loop.
                if (options.Frames == frame && options.ScreenshotPath is { } shot)
                {
                    ScreenCapture.CaptureScreenshot(shot, 0);
                    screenshotTaken = true;
                }
                log.Write($"frame {frame}", inTail: false);
                return true;
            });
            // Covers runs without a limit and runs that ended before reaching it. The extra step
            // gives the engine one more frame in which to take the picture.
            if (options.ScreenshotPath is { } path && !screenshotTaken)
            {
                ScreenCapture.CaptureScreenshot(path, 0);
                engine.Step();
            }
            // This stays inside the engine's using block because reading the texture back needs
            // its live graphics device.
            if (options.CaptureDirectory is { } directory && scene.ViewTexture is { IsAlive: true } view)
            {
                Directory.CreateDirectory(directory);
                RoleFrameCapture.WriteTexture(((GLGraphicsDevice)engine.Graphics.Device).Gl, (uint)view.GetNativeTexturePtr(), Path.Combine(directory, CaptureFile));
            }
        }
        Console.WriteLine(stats.SummaryLine);
        return 0;
    }
}
