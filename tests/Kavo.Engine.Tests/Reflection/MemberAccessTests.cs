/*
 * Checks that members can be set by name on a private nested type, whatever their visibility, with
 * values converted to the member's type. The public getters then show what was really stored.
 */
namespace Kavo.Engine.Tests.Reflection;

public sealed class MemberAccessTests
{
    private class Base
    {
        private int _baseSecret;
        public int BaseSecret => _baseSecret;
    }

    private sealed class Settings : Base
    {
        private float _scale = 1f;
        public int count;
        private bool Hidden { get; set; }
        public float Scale => _scale;
        public bool IsHidden => Hidden;
        public DayOfWeek day;
    }

    [Fact]
    public void Fields_and_properties_are_set_by_name_public_or_not_and_unknown_names_are_ignored()
    {
        var settings = new Settings();
        Assert.True(MemberAccess.TrySetField(settings, "_scale", 2.5f));
        // A long must be converted to fit the int field.
        Assert.True(MemberAccess.TrySetField(settings, "count", 3L));
        // Reflection on a derived type does not list private fields of its base, so the lookup has
        // to climb the hierarchy.
        Assert.True(MemberAccess.TrySetField(settings, "_baseSecret", 4));
        // The number 2 becomes DayOfWeek.Tuesday, as Sunday is 0.
        Assert.True(MemberAccess.TrySetField(settings, "day", 2));
        Assert.True(MemberAccess.TrySetProperty(settings, "Hidden", true));
        Assert.False(MemberAccess.TrySetField(settings, "nothing", 1));
        Assert.False(MemberAccess.TrySetProperty(settings, "nothing", 1));

        Assert.Equal(2.5f, settings.Scale);
        Assert.Equal(3, settings.count);
        Assert.Equal(4, settings.BaseSecret);
        Assert.Equal(DayOfWeek.Tuesday, settings.day);
        Assert.True(settings.IsHidden);
    }
}
