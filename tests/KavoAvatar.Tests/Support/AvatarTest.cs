using Kavo.Engine;

namespace KavoAvatar.Tests.Support;

/// <summary>A fresh engine on a manual clock and the avatar system's statics as on first use.</summary>
[Collection(AvatarCollection.Name)]
public abstract class AvatarTest : IDisposable
{
    /// <param name="graphicsDevice">The device to render with; none is the null device.</param>
    protected AvatarTest(int displayCount = 1, Func<IGraphicsDevice>? graphicsDevice = null)
    {
        HostStub.ActiveAsKavoAvatar = false;
        InternalTestHook.ResetStatics();
        // Real time stands still too, so that no drain is ever cut short by a slow machine; a test moves it to overrun the budget.
        MainThreadDispatcher.DrainClock = DrainClock;
        Clock = new ManualClock();
        Engine = Engine.Create(new EngineOptions(Clock, ConsoleLogMinimum: null, DisplayCount: displayCount, GraphicsDevice: graphicsDevice));
        // Graphics-level changes read their presets from here unless a test brings a folder of its own.
        Engine.Assets.ResourcesFolder = PresetResources.Folder;
    }

    protected ManualClock Clock { get; }

    /// <summary>The real-time clock of the dispatcher's drain budget; it moves only when the test advances it.</summary>
    protected ManualTimeProvider DrainClock { get; } = new();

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
