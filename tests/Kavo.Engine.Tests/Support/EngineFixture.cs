using Kavo.Engine;

namespace Kavo.Engine.Tests.Support;

/// <summary>A fresh engine on a manual clock per test; frames are stepped by hand.</summary>
public abstract class EngineFixture : IDisposable
{
    protected EngineFixture()
    {
        Clock = new ManualClock();
        Engine = Engine.Create(new EngineOptions(Clock, ConsoleLogMinimum: null));
    }

    protected ManualClock Clock { get; }

    protected Engine Engine { get; }

    /// <summary>Advances the clock and runs one frame.</summary>
    protected void Step(double seconds = 0.04)
    {
        Clock.Advance(seconds);
        Engine.Step();
    }

    public virtual void Dispose() => Engine.Dispose();
}
