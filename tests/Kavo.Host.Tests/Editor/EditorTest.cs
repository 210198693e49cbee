using Kavo.Engine;
using Kavo.Engine.OpenGL;
using Kavo.Host.Editor;
using Kavo.Host.HostSide;
using Kavo.TestSupport;
using KavoAvatar;

namespace Kavo.Host.Tests.Editor;

/// <summary>The editor's scene and session over the sample content in an engine of the test's own, on a manual clock:
/// what the panels do, without the window and its panels.</summary>
public abstract class EditorTest : IDisposable
{
    protected const int ViewWidth = 180, ViewHeight = 240;

    private readonly ManualClock _clock = new();

    protected EditorTest(SampleContentFixture content, bool gl = false)
    {
        Content = content;
        InternalTestHook.ResetStatics();
        Log = new HostLog(null);
        Host = InProcessHost.Install(Log, profile: null);
        Engine = Kavo.Engine.Engine.Create(new EngineOptions(_clock, ConsoleLogMinimum: null, GraphicsDevice: gl ? GLDevice() : null));
        Engine.Assets.ResourcesFolder = Path.Combine(content.Directory, Kavo.Content.ContentGenerator.ResourceFolder);
        Engine.Assets.StreamingAssetsFolder = content.Directory;
        GraphicLevelManager.getInstance().setLevel(GraphicLevel.HIGH);
        Work = Directory.CreateTempSubdirectory("kavo-editor-").FullName;
    }

    protected SampleContentFixture Content { get; }

    internal HostLog Log { get; }

    /// <summary>The in-process host: the system's log lines, and the callback table once the bridge has started.</summary>
    internal InProcessHost Host { get; }

    protected Kavo.Engine.Engine Engine { get; }

    /// <summary>A folder of the test's own for the files it writes.</summary>
    protected string Work { get; }

    internal EditorScene Scene { get; private set; } = null!;

    internal EditorSession? Session { get; private set; }

    /// <summary>The editor's scene and session for <paramref name="model"/>, its description not yet applied.</summary>
    internal EditorSession Open(EditorModel model)
    {
        var config = FrontendConfiguration.Load(Content.Directory, model);
        Scene = EditorScene.Build(config, model);
        Scene.SetViewSize(ViewWidth, ViewHeight);
        var packages = PackageCatalog.Scan(Path.Combine(Content.Directory, "packages"), model.WearsGarments);
        Session = new EditorSession(Scene, model, config, packages, Log, Path.Combine(Work, "avatar.json"));
        return Session;
    }

    /// <summary>Runs frames the way the editor does: the queued changes and the expression frame first.</summary>
    protected void Frames(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            Session?.RunChanges();
            _clock.Advance(0.04);
            Engine.Step();
        }
    }

    /// <summary>The editor's lines in the log ("I editor: ...").</summary>
    protected string[] EditorLines() => Log.Tail().Where(l => l.Length > 2 && l[2..].StartsWith("editor: ", StringComparison.Ordinal)).ToArray();

    /// <summary>The view's pixels, rows top first.</summary>
    protected byte[] Picture() => Pixels(Scene.ViewTexture!);

    /// <summary>A render texture's pixels, rows top first.</summary>
    protected byte[] Pixels(RenderTexture texture)
    {
        var rgba = new byte[texture.Width * texture.Height * 4];
        Engine.Graphics.Device.ReadPixels(texture, 0, 0, 0, texture.Width, texture.Height, rgba);
        return rgba;
    }

    /// <summary>How many pixels differ by more than a little in red, green and blue together.</summary>
    protected static int Changed(byte[] a, byte[] b, int tolerance = 24)
    {
        int changed = 0;
        for (int i = 0; i < a.Length; i += 4)
            if (Math.Abs(a[i] - b[i]) + Math.Abs(a[i + 1] - b[i + 1]) + Math.Abs(a[i + 2] - b[i + 2]) > tolerance) changed++;
        return changed;
    }

    /// <summary>Writes the pixels (a camera frame, turned by half a turn) upright to TestResults/editor/NAME.png for a look.</summary>
    protected static void Save(string name, byte[] rgba, int width, int height)
    {
        var upright = (byte[])rgba.Clone();
        System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(upright.AsSpan()).Reverse();
        var folder = Path.Combine(TestResults(), "editor");
        Directory.CreateDirectory(folder);
        ScreenCapture.WritePng(Path.Combine(folder, name + ".png"), width, height, upright);
    }

    /// <summary>A file of the repository.</summary>
    protected static string Repository(string relativePath) => Path.Combine(RepositoryFolder.Root, relativePath);

    private static string TestResults() => Repository("TestResults");

    private static Func<IGraphicsDevice> GLDevice() => () =>
    {
        GLRequirement.SkipWhenUnwanted();
        try
        {
            return OpenGLGraphics.Device(new GLDeviceOptions(Hidden: true, Width: 64, Height: 64))();
        }
        catch (GLUnavailableException e)
        {
            throw GLRequirement.Unavailable("no OpenGL 4.3 core context: " + e.Message);
        }
    };

    public virtual void Dispose()
    {
        Engine.Dispose();
        InternalTestHook.ResetStatics();
        Log.Dispose();
        try
        {
            Directory.Delete(Work, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
        GC.SuppressFinalize(this);
    }
}
