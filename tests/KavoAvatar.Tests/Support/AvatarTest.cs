using Kavo.Engine;

namespace KavoAvatar.Tests.Support;

/// <summary>A fresh engine on a manual clock and the avatar system's statics as on first use.</summary>
/// <remarks>The engine draws nothing unless a test asks for another device; a device that cannot be had fails the test.</remarks>
[Collection(AvatarCollection.Name)]
public abstract class AvatarTest : IDisposable
{
    protected AvatarTest(int displayCount = 1, Func<IGraphicsDevice>? device = null)
    {
        HostStub.ActiveAsKavoAvatar = false;
        InternalTestHook.ResetStatics();
        Clock = new ManualClock();
        Engine = Engine.Create(new EngineOptions(Clock, ConsoleLogMinimum: null, DisplayCount: displayCount, GraphicsDevice: device));
    }

    protected ManualClock Clock { get; }

    protected Engine Engine { get; }

    /// <summary>Advances the clock and runs one frame.</summary>
    protected void Step(double seconds = 0.04)
    {
        Clock.Advance(seconds);
        Engine.Step();
    }

    /// <summary>A dispatcher on a node of its own, as the room manager creates it.</summary>
    protected MainThreadDispatcher CreateDispatcher() =>
        MainThreadDispatcher.initIfNeed(new Node("Dispatcher")) ?? throw new InvalidOperationException("no dispatcher");

    public virtual void Dispose()
    {
        Engine.Dispose();
        InternalTestHook.ResetStatics();
        HostStub.ActiveAsKavoAvatar = false;
        GC.SuppressFinalize(this);
    }
}
