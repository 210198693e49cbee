using Kavo.Engine;
using Kavo.Engine.OpenGL;
using Kavo.TestSupport;

namespace Kavo.Content.Tests.Support;

using Engine = Kavo.Engine.Engine;

/// <summary>An engine whose resource folder is the generated one, with the warnings and errors it logs.</summary>
public sealed class ContentEngine : IDisposable
{
    public ContentEngine(GeneratedContent content, Engine engine)
    {
        Content = content;
        Engine = engine;
        engine.Assets.ResourcesFolder = content.PathOf(ContentGenerator.ResourceFolder);
        engine.Log.MessageReceived += (message, _, type) =>
        {
            if (type != LogType.Log) Problems.Add((message, type));
        };
    }

    /// <summary>An engine on the null device.</summary>
    public ContentEngine(GeneratedContent content) : this(content, Engine.Create(new EngineOptions(new ManualClock(), ConsoleLogMinimum: null)))
    {
    }

    /// <summary>An engine on the OpenGL device with a hidden window; fails the test when no GL 4.3 core context can be had.</summary>
    public static ContentEngine OnOpenGL(GeneratedContent content)
    {
        GLRequirement.SkipWhenUnwanted();
        try
        {
            return new ContentEngine(content, OpenGLGraphics.CreateEngine(new EngineOptions(new ManualClock(), ConsoleLogMinimum: null),
                new GLDeviceOptions(Hidden: true, Width: 320, Height: 240)));
        }
        catch (GLUnavailableException e)
        {
            throw GLRequirement.Unavailable("no OpenGL 4.3 core context: " + e.Message);
        }
    }

    public GeneratedContent Content { get; }
    public Engine Engine { get; }

    /// <summary>Warnings, errors and exceptions logged so far.</summary>
    public List<(string Message, LogType Type)> Problems { get; } = new();

    public IEnumerable<string> Errors => Problems.Where(p => p.Type is LogType.Error or LogType.Exception).Select(p => p.Message);

    public AssetBundle Bundle(string relativePath) =>
        AssetBundle.LoadFromFile(Content.PathOf(relativePath)) ?? throw new Xunit.Sdk.XunitException($"bundle {relativePath} does not open");

    public T Load<T>(string bundle, string entry) where T : EngineObject =>
        Bundle(bundle).LoadAsset<T>(entry) ?? throw new Xunit.Sdk.XunitException($"{bundle}/{entry} does not load as {typeof(T).Name}");

    /// <summary>The model template placed into the scene.</summary>
    public Node Instantiate(string bundle, string entry) => EngineObject.Instantiate(Load<Node>(bundle, entry));

    /// <summary>Advances the manual clock and runs one frame.</summary>
    public void Step(double seconds = 0.04)
    {
        ((ManualClock)Engine.Clock).Advance(seconds);
        Engine.Step();
    }

    public void Dispose() => Engine.Dispose();
}
