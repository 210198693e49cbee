using Kavo.Engine;
using Kavo.Engine.OpenGL;
using Kavo.Host.App;
using Kavo.Host.Faces;
using Kavo.Host.HostSide;
using Kavo.Host.Scenarios;
using KavoAvatar;

namespace Kavo.Floor;

/// <summary>Plays a scenario as the desktop application does (the in-process host over the C ABI, the sample content, a
/// hidden 1,280 × 720 window) and records what the engine draws in one frame.</summary>
internal static class SceneCapture
{
    public const int WindowWidth = 1280;
    public const int WindowHeight = 720;

    public static FloorScene Run(string scenarioPath, string contentDirectory, int captureFrame)
    {
        var content = ContentStore.Ensure(contentDirectory, Console.Error);
        var scenario = ScenarioParser.ParseFile(scenarioPath, content.Directory);
        var logPath = Path.Combine(Path.GetTempPath(), $"kavo-floor-{Environment.ProcessId}.log");
        using var log = new HostLog(logPath);
        var host = InProcessHost.Install(log, null);
        RecordingDevice? recorder = null;
        var engine = Engine.Engine.Create(new EngineOptions(ConsoleLogMinimum: LogType.Error, DisplayCount: 1)
        {
            GraphicsDevice = () => recorder = new RecordingDevice(OpenGLGraphics.Device(new GLDeviceOptions(Hidden: true, Width: WindowWidth, Height: WindowHeight, DebugOutput: false))()),
        });
        var frameRecorder = new FrameRecorder();
        using (engine)
        {
            engine.Assets.ResourcesFolder = content.ResourcesFolder;
            engine.Assets.StreamingAssetsFolder = content.Directory;
            StartupScene.Load();
            Application.targetFrameRate = 1000;
            var observed = new ObservedHostCallbacks(() => host.Callbacks, new RoleRegistry(), new FacePointRegistry(), host.ForgetRole);
            using var player = new ScenarioPlayer(scenario, observed, log, loop: false);
            int frame = 0;
            engine.Run(() =>
            {
                if (frame == captureFrame) recorder!.RecordNextFrame(frameRecorder);
                if (frame == captureFrame + 1) recorder!.StopRecording();
                if (frame > captureFrame) return false;
                frame++;
                if (host.Started) player.BeforeFrame(frame);
                return true;
            });
            // The recorder's meshes were baked from the live scene; nothing of the engine is needed from here on.
        }
        File.Delete(logPath);
        return frameRecorder.Scene(WindowWidth, WindowHeight);
    }
}
