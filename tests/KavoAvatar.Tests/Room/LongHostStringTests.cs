using System.Text;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Room;

/// <summary>Strings of any length from the host: each log line holds at most 1 KiB of each, with the full length noted.</summary>
public sealed class LongHostStringTests : RoomTest
{
    private static readonly string Megabyte = new('p', 1 << 20);

    [Fact]
    public void Megabyte_strings_in_every_call_that_carries_one_give_lines_of_at_most_a_few_KiB()
    {
        Enter(1, Model(Red, typeof(RecordingPropertyBehaviour)));
        Host.ClearLogs();

        HostCalls(t =>
        {
            t.PropertyChange(1, "faceshape_eye_size", Megabyte);
            t.PropertyChange(1, Megabyte, "1");
            t.InvokeCommand(1, "cmd_x", Megabyte);
            t.InvokeCommand(1, Megabyte, "p");
            t.ApplyPackage(1, Megabyte);
            t.ConfigChange("qualityLevel", Megabyte);
            t.GetProperty(1, Megabyte);
            t.RoleEnter(2, 0, Megabyte, 36, 64, true);
        });

        var longest = Host.Logs.MaxBy(l => l.Text.Length);
        Assert.True(Encoding.UTF8.GetByteCount(longest.Text) < 4096, $"a line of {longest.Text.Length} characters: {longest.Text[..200]}");
        Assert.Contains(Host.Logs, l => l.Text.EndsWith(" value:" + new string('p', 1024) + "... [cut: 1048576 bytes in all]", StringComparison.Ordinal));
        // Cut in the log only: the role got the whole value.
        Assert.Contains("faceshape_eye_size=" + Megabyte, ((RecordingPropertyBehaviour)Role(1).PropertyBehaviours[0]).Received);
    }
}
