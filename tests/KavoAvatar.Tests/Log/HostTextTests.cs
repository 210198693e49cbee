/*
 * Checks how long host strings are shortened for log lines and how interpolated log lines are
 * formatted. The first test calls HostText.Cut directly, while the others go through KLog and look
 * at the host, at a sink put in its place, or at a value that counts its own formatting.
 * KLog.sKLogImp decides where a line goes, so the order of installing the host, logging and
 * replacing the sink matters.
 */
using System.Text;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Log;

/// <summary>Host strings in log lines, and lines written as interpolated strings.</summary>
public sealed class HostTextTests : AvatarTest
{
    [Theory]
    [InlineData(1024, "a", 1024)]
    [InlineData(1025, "a", 1024)]
    // Three bytes each: 341 fit in 1,024 bytes, the 342nd is cut whole.
    [InlineData(342, "房", 341)]
    // A pair of surrogates (four bytes) is never split: 256 fit exactly.
    [InlineData(257, "😀", 256)]
    public void A_host_string_is_kept_whole_up_to_1_KiB_of_UTF8_and_cut_at_a_character_beyond_with_its_length(int repeats, string unit, int kept)
    {
        var text = string.Concat(Enumerable.Repeat(unit, repeats));

        var cut = HostText.Cut(text)!;

        var keptText = string.Concat(Enumerable.Repeat(unit, kept));
        // A text that fits comes back as the same object. A cut one states its full size: 342
        // characters of three bytes keep 1,023 bytes and report 1026.
        if (kept == repeats) Assert.Same(text, cut);
        else Assert.Equal(keptText + $"... [cut: {Encoding.UTF8.GetByteCount(text)} bytes in all]", cut);
        // The limit holds for the kept text alone; the marker comes on top of it.
        Assert.True(Encoding.UTF8.GetByteCount(keptText) <= HostText.MaxBytes);
        Assert.Null(HostText.Cut(null));
    }

    [Fact]
    public void An_interpolated_line_reads_as_the_concatenation_would_for_the_host_and_for_another_sink()
    {
        var host = InProcessHost.Install();
        RoleID role = -21;
        string? none = null;

        // The null leaves nothing between "c " and "d".
        KLog.d("Tag", $"a {role} b {true} c {none}d {1.5f} {new string('x', 600)}");
        var sink = new RecordingSink();
        // From here on lines go to the sink only, so the host must still hold just the first one.
        KLog.sKLogImp = sink;
        KLog.w("Tag", $"a {role} b {false}");

        string expected = "a " + role + " b " + true + " c " + none + "d " + 1.5f + " " + new string('x', 600);
        Assert.Equal([new HostLogLine(HostLevel.Debug, HostLog.Prefix("Tag") + expected)], host.Logs);
        Assert.Equal([("w", "Lumo:" + VersionName.LumoCodeVersion + " [Tag]", "a -21 b False")], sink.Lines);
    }

    [Fact]
    public void A_silenced_log_formats_nothing_of_an_interpolated_line()
    {
        KLog.sKLogImp = null;
        var value = new CountingValue();

        KLog.d("Tag", $"value {value}");

        // The value was passed to the call, yet its ToString never ran, so a silenced line costs
        // no formatting.
        Assert.Equal(0, value.Formatted);
    }

    private sealed class CountingValue
    {
        public int Formatted { get; private set; }

        public override string ToString()
        {
            Formatted++;
            return "counted";
        }
    }

    private sealed class RecordingSink : KLogListener
    {
        public List<(string Level, string Tag, string Message)> Lines { get; } = new();

        public void d(string TAG, string msg) => Lines.Add(("d", TAG, msg));
        public void i(string TAG, string msg) => Lines.Add(("i", TAG, msg));
        public void w(string TAG, string msg) => Lines.Add(("w", TAG, msg));
        public void e(string TAG, string msg) => Lines.Add(("e", TAG, msg));
    }
}
