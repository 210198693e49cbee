/*
 * Sends strings of 1 MiB through the host calls and checks how long the resulting log lines
 * become. Each test enters a role, clears the log, makes its calls, then has AssertLinesShort
 * measure the longest line left. The first test uses a recording behaviour, so it can also compare
 * what the role received; the second repeats the calls on a role built from the sample content.
 */
using System.Text;
using KavoAvatar.Tests.Resources;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Room;

/// <summary>Strings of any length from the host: each log line holds at most 1 KiB of each, with the full length noted.</summary>
public sealed class LongHostStringTests(SampleContentTests.Sample content) : RoomTest, IClassFixture<SampleContentTests.Sample>
{
    private static readonly string Megabyte = new('p', 1 << 20);

    private static string MakeUp(string classify, string id) =>
        $$"""{"type":"mat_property","id":"{{id}}","matName":"Skin","matNodeName":"","classify":"{{classify}}"}""";

    private void AssertLinesShort()
    {
        // With no log lines at all this fails, so a test cannot pass merely because nothing was
        // logged.
        var longest = Host.Logs.MaxBy(l => l.Text.Length);
        // The failure text is built even when the check passes, so the longest line must have at
        // least 300 characters.
        Assert.True(Encoding.UTF8.GetByteCount(longest.Text) < 4096, $"a line of {longest.Text.Length} characters: {longest.Text[..300]}");
    }

    [Fact]
    public void Megabyte_strings_in_every_call_that_carries_one_give_lines_of_at_most_a_few_KiB()
    {
        Enter(1, Model(Red, typeof(RecordingPropertyBehaviour)));
        // Drops the lines written while the role entered, so that only the calls below are
        // measured.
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

        AssertLinesShort();
        // Each 'p' is one byte in UTF-8, so the cut falls after exactly 1024 characters and the
        // noted total is 1 << 20 = 1048576.
        Assert.Contains(Host.Logs, l => l.Text.EndsWith(" value:" + new string('p', 1024) + "... [cut: 1048576 bytes in all]", StringComparison.Ordinal));
        // Cut in the log only: the role got the whole value.
        Assert.Contains("faceshape_eye_size=" + Megabyte, ((RecordingPropertyBehaviour)Role(1).PropertyBehaviours[0]).Received);
    }

    [Fact]
    public void The_head_roles_behaviours_log_megabyte_values_cut_too()
    {
        Enter(1, TestRoleHead.ModelIn(content.Root));
        Host.ClearLogs();

        HostCalls(t =>
        {
            t.PropertyChange(1, "faceshape_eye_size", Megabyte);
            t.PropertyChange(1, "shapeplugin_nose", Megabyte);
            t.PropertyChange(1, MakeUp("combiner", "combinermakeup_lip"), Megabyte);
            t.PropertyChange(1, MakeUp("color", "_Color"), Megabyte);
            t.PropertyChange(1, MakeUp("texture", "_MainTex"), Megabyte);
            t.PropertyChange(1, "cmd_updateCameraPosition", Megabyte);
            t.InvokeCommand(1, "enableDefaultExpression", Megabyte);
        });

        AssertLinesShort();
    }
}
