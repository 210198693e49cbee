using Kavo.Engine.OpenGL;
using Kavo.TestSupport;

namespace Kavo.Engine.OpenGL.Tests.Support;

/// <summary>A fresh engine on a hidden-window OpenGL device and a manual clock; fails when no GL 4.3 context can be had.</summary>
public abstract class GLTest : IDisposable
{
    private Engine? _engine;

    protected ManualClock Clock { get; } = new();

    protected List<(string Message, LogType Type)> Log { get; } = new();

    /// <summary>Options of the engine the test gets.</summary>
    protected virtual EngineOptions Options => new(Clock, ConsoleLogMinimum: null);

    /// <summary>The engine; the test fails when no OpenGL 4.3 core context is available (see <see cref="GLRequirement"/>).</summary>
    protected Engine Engine
    {
        get
        {
            if (_engine is not null) return _engine;
            GLRequirement.SkipWhenUnwanted();
            try
            {
                _engine = OpenGLGraphics.CreateEngine(Options, new GLDeviceOptions(Hidden: true, Width: 320, Height: 240));
            }
            catch (GLUnavailableException e)
            {
                throw GLRequirement.Unavailable("no OpenGL 4.3 core context: " + e.Message);
            }
            _engine.Log.MessageReceived += (message, _, type) => Log.Add((message, type));
            return _engine;
        }
    }

    protected GLGraphicsDevice Device => (GLGraphicsDevice)Engine.Graphics.Device;

    /// <summary>Advances the clock and runs one frame.</summary>
    protected void Step(double seconds = 0.04)
    {
        _ = Engine;
        Clock.Advance(seconds);
        Engine.Step();
    }

    protected IEnumerable<string> Errors => Log.Where(l => l.Type is LogType.Error or LogType.Exception).Select(l => l.Message);

    public virtual void Dispose() => _engine?.Dispose();
}
