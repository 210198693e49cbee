/*
 * Exercises the listener handling of the level manager: who is told of a change, in what order,
 * and what happens when the list is changed twice or in the middle of a notification. Each test
 * registers Listener objects that append "name:level" to one shared list, then compares that list,
 * the current level or the debug log kept by the in-process host. The manager is fetched again on
 * each use rather than held in a field.
 */
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Profile;

public sealed class GraphicLevelManagerTests : AvatarTest
{
    // Installed after the base class has reset the statics.
    private readonly InProcessHost _host;

    public GraphicLevelManagerTests() => _host = InProcessHost.Install();

    private GraphicLevelManager Manager => GraphicLevelManager.getInstance();

    [Fact]
    public void The_level_starts_high_and_setLevel_tells_every_listener_in_registration_order()
    {
        var heard = new List<string>();
        Manager.registerLevelChangeListener(new Listener("a", heard));
        Manager.registerLevelChangeListener(new Listener("b", heard));
        var initial = Manager.getLevel();

        Manager.setLevel(GraphicLevel.LOW);
        // Unlike setLevel, updateLevel changes the level silently: the level ends at MEDIEM, yet
        // the listeners have heard only LOW.
        Manager.updateLevel(GraphicLevel.MEDIEM);

        Assert.Equal(GraphicLevel.HIGH, initial);
        Assert.Equal(["a:LOW", "b:LOW"], heard);
        Assert.Equal(GraphicLevel.MEDIEM, Manager.getLevel());
    }

    [Fact]
    public void Registering_twice_keeps_one_entry_and_unregistering_reports_what_happened()
    {
        var heard = new List<string>();
        var listener = new Listener("a", heard);

        Manager.registerLevelChangeListener(listener);
        Manager.registerLevelChangeListener(listener);
        Manager.registerLevelChangeListener(new Listener("b", heard));
        Manager.unregisterLevelChangeListener(listener);
        Manager.unregisterLevelChangeListener(listener);
        // The level starts at HIGH, so this also shows that setting the level it already has still
        // notifies.
        Manager.setLevel(GraphicLevel.HIGH);

        Assert.Equal(["b:HIGH"], heard);
        Assert.Equal(
        [
            "registerLevelChangeListener success, mGraphicLevelListeners size:1",
            "registerLevelChangeListener failed, listener already in registered",
            "registerLevelChangeListener success, mGraphicLevelListeners size:2",
            "unregisterLevelChangeListener success,  mGraphicLevelListeners size:1",
            "unregisterLevelChangeListener failed, listener not registered",
        ], _host.Messages(GraphicLevelManager.TAG, HostLevel.Debug));
    }

    [Fact]
    public void A_listener_that_unregisters_while_it_is_told_does_not_disturb_the_others()
    {
        var heard = new List<string>();
        Listener? leaving = null;
        // The lambda captures the variable, not its value, so it may name the listener under
        // construction; it runs only once the assignment is done.
        leaving = new Listener("leaving", heard, () => Manager.unregisterLevelChangeListener(leaving!));
        Manager.registerLevelChangeListener(leaving);
        Manager.registerLevelChangeListener(new Listener("staying", heard));

        // The first listener leaves the list while this call is walking it; "staying" must still
        // get LOW, which a walk by index over the shrinking list would skip.
        Manager.setLevel(GraphicLevel.LOW);
        Manager.setLevel(GraphicLevel.HIGH);

        Assert.Equal(["leaving:LOW", "staying:LOW", "staying:HIGH"], heard);
    }

    private sealed class Listener(string name, List<string> heard, Action? onHeard = null) : IGraphicLevelChangeListener
    {
        public void onChange(GraphicLevel level)
        {
            heard.Add(name + ":" + level);
            onHeard?.Invoke();
        }
    }
}
