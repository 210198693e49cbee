/*
 * Checks that a binder component on a node runs its custom updaters on each engine step, using
 * recorders that append their names to a shared list.
 */
using Kavo.Engine;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Resources;

public sealed class ATRoleBinderTests : AvatarTest
{
    [Fact]
    public void Each_frame_runs_the_custom_updaters_in_list_order_and_a_new_list_replaces_the_old()
    {
        var binder = new Node("Model").AddComponent<ATRoleBinder>();
        var calls = new List<string>();
        var first = new Recorder("first", calls);
        var second = new Recorder("second", calls);
        binder.setCustomList([first, second]);

        Step();
        Step();
        binder.setCustomList([second]);
        Step();

        Assert.Equal(["first", "second", "first", "second", "second"], calls);
        // Being put in a list gives an updater its binder; "first" still holds it after the list
        // that contained it was replaced.
        Assert.Same(binder, first._binder);
        Assert.Same(binder, second._binder);
    }

    private sealed class Recorder(string name, List<string> calls) : IATCustom
    {
        public override void update() => calls.Add(name);
    }
}
