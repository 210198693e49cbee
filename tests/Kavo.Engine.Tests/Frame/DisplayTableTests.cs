/*
 * Checks that display requests made on another thread wait for the next Step, which applies them
 * and raises Changed.
 */
using Kavo.Engine.Tests.Support;

namespace Kavo.Engine.Tests.Frame;

public sealed class DisplayTableTests : EngineFixture
{
    [Fact]
    public void Requests_from_other_threads_apply_at_the_start_of_the_next_frame()
    {
        using var engine = Engine.Create(new EngineOptions(new ManualClock(), ConsoleLogMinimum: null, DisplayCount: 3));
        var changes = new List<DisplayState>();
        engine.Displays.Changed += changes.Add;
        var host = new Thread(() =>
        {
            Displays.SetRenderingResolution(1, 720, 1280);
            Displays.Activate(1);
            Displays.Activate(0);
        });
        host.Start();
        host.Join();
        // Join has returned, so the requests were made, yet nothing has changed before Step.
        Assert.Empty(changes);
        Assert.False(engine.Displays[1].Active);

        engine.Step();
        // Three requests give two events, since Activate(0) raises none.
        Assert.Equal([new DisplayState(1, false, 720, 1280), new DisplayState(1, true, 720, 1280)], changes);
        // With three displays the valid indices are 0 to 2.
        Assert.Throws<ArgumentOutOfRangeException>(() => Displays.Activate(3));
        Assert.Equal(3, Displays.Count);
    }
}
