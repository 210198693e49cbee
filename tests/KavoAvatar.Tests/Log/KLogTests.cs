/*
 * Checks the path of a log line from KLog to its sink: the in-process host, the C host stub, the
 * engine log when there is no native log, or a custom sink. It also covers the crash report, which
 * listens to the engine log and sends errors back through KLog, so the two can feed each other
 * when the engine log is itself the sink. A test chooses its sink first, then logs, then reads
 * what was recorded. Recorders of the engine log and console see only lines written after they are
 * set up.
 */
using Kavo.Engine;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Log;

public sealed class KLogTests : AvatarTest
{
    public static TheoryData<string, HostLevel> Levels => new()
    {
        { "d", HostLevel.Debug }, { "i", HostLevel.Info }, { "w", HostLevel.Warn }, { "e", HostLevel.Error },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_line_reaches_the_host_entry_point_of_its_level_with_version_and_tag(string call, HostLevel level)
    {
        var host = InProcessHost.Install();

        Log(call, "RoomManager", "OnDestroy");

        // Spelled out instead of built with HostLog.Prefix, so a change of version or layout shows
        // here even if the helper changes along with it.
        var expected = "[" + "Lumo:" + "1.3.1.617-release-221201-202303-c4f5561577" + " [" + "RoomManager" + "]" + "] " + "OnDestroy";
        Assert.Equal([new HostLogLine(level, expected)], host.Logs);
    }

    [Fact]
    public void Lines_reach_the_C_host_in_UTF8_with_any_length()
    {
        HostStub.Activate();
        // Far longer than the 1 KiB kept of a host string, yet the message must arrive whole.
        var longMessage = new string('x', 5000);

        KLog.i("NativeBridge", "start!");
        KLog.w("Tag", "日本語 ✓");
        KLog.d("Tag", longMessage);

        Assert.Equal(
        [
            new HostLogLine(HostLevel.Info, HostLog.Prefix("NativeBridge") + "start!"),
            new HostLogLine(HostLevel.Warn, HostLog.Prefix("Tag") + "日本語 ✓"),
            new HostLogLine(HostLevel.Debug, HostLog.Prefix("Tag") + longMessage),
        ], HostStub.Logs);
    }

    /// <summary>
    /// The engine log has no separate debug and info types here, so both calls arrive as
    /// LogType.Log.
    /// </summary>
    [Theory]
    [InlineData("d", LogType.Log)]
    [InlineData("i", LogType.Log)]
    [InlineData("w", LogType.Warning)]
    [InlineData("e", LogType.Error)]
    public void Without_a_native_log_every_line_shows_in_the_engine_log(string call, LogType type)
    {
        var engineLines = RecordEngineLog();

        Log(call, "Tag", "no host");

        Assert.Equal([(HostLog.Prefix("Tag") + "no host", type)], engineLines);
    }

    [Fact]
    public void An_empty_sink_silences_every_line()
    {
        var host = InProcessHost.Install();
        var engineLines = RecordEngineLog();
        // A null sink means silence and does not fall back to the engine log, unlike a run in
        // which no host is installed.
        KLog.sKLogImp = null;

        KLog.e("Tag", "silenced");

        Assert.Empty(host.Logs);
        Assert.Empty(engineLines);
    }

    [Fact]
    public void A_failing_sink_does_not_fail_the_caller_and_its_line_goes_to_the_engine_log()
    {
        var engineLines = RecordEngineLog();
        KLog.sKLogImp = new ThrowingSink();

        KLog.w("Tag", "kept");

        // The line itself comes first, at its own level, followed by a second entry that names the
        // sink type that failed.
        Assert.Equal((HostLog.Prefix("Tag") + "kept", LogType.Warning), engineLines[0]);
        Assert.Contains("ThrowingSink failed", engineLines[1].Item1);
    }

    [Fact]
    public void The_crash_report_turns_engine_errors_and_exceptions_into_error_lines_with_an_empty_tag()
    {
        var host = InProcessHost.Install();
        KLog.InitCrashReport();
        // Repeated on purpose: a second subscription would report each of the two errors twice,
        // giving four lines instead of two.
        KLog.InitCrashReport();

        Debug.LogWarning("just a warning");
        Debug.Log("just a message");
        // Written directly to the engine log so that the stack trace is a known text.
        Engine.Log.Write(LogType.Error, "x", "at Somewhere()");
        Engine.Log.Write(LogType.Exception, "InvalidOperationException: y", "at Elsewhere()");
        KLog.UnInitCrashReport();
        // Logged after the report has been switched off, so it must not appear among the host
        // lines.
        Debug.LogError("after the report is off");

        Assert.Equal(
        [
            new HostLogLine(HostLevel.Error, HostLog.Prefix("") + "receive an " + "Error" + " log, condition=" + "x" + ", stackTrace=" + "at Somewhere()"),
            new HostLogLine(HostLevel.Error, HostLog.Prefix("") + "receive an Exception log, condition=InvalidOperationException: y, stackTrace=at Elsewhere()"),
        ], host.Logs);
    }

    [Fact]
    public void With_the_engine_log_as_sink_an_engine_error_gives_exactly_one_report_line()
    {
        var console = CaptureEngineConsole();
        // Without a host the report line is written to the engine log as an error as well, and the
        // report listens there. It must not answer its own line, or one error would go on
        // producing reports.
        KLog.InitCrashReport();

        Debug.LogError("x");

        var reports = console.Lines().Where(l => l.Contains("receive an Error log")).ToArray();
        Assert.Single(reports);
        Assert.StartsWith("[E] " + HostLog.Prefix("") + "receive an Error log, condition=x, stackTrace=", reports[0]);
        // The original error and its one report.
        Assert.Equal(2, console.Lines().Length);
    }

    [Fact]
    public void With_the_engine_log_as_sink_the_systems_own_error_lines_are_not_reported_again()
    {
        var console = CaptureEngineConsole();
        var engineLines = RecordEngineLog();
        KLog.InitCrashReport();

        // The report is on, but a line that came from KLog.e is already in the log, so it must
        // appear once and without a report.
        KLog.e("Tag", "own error");

        Assert.Equal(["[E] " + HostLog.Prefix("Tag") + "own error"], console.Lines());
        Assert.Equal([(HostLog.Prefix("Tag") + "own error", LogType.Error)], engineLines);
    }

    [Fact]
    public void Logging_from_many_threads_at_once_loses_no_line()
    {
        HostStub.Activate();

        // Eight tags with 2,000 lines each make 16,000. The option sets an upper bound on
        // concurrency and does not promise eight threads at once.
        Parallel.For(0, 8, new ParallelOptions { MaxDegreeOfParallelism = 8 }, thread =>
        {
            for (int i = 0; i < 2000; i++) KLog.d("T" + thread, i.ToString());
        });

        Assert.Equal(16000, HostStub.Total(HostStub.EventLog, HostLevel.Debug));
        var lines = HostStub.Logs;
        // Each tag is written by one loop in sequence, so its numbers must come back in order;
        // nothing is expected about the order between tags.
        for (int thread = 0; thread < 8; thread++)
            Assert.Equal(Enumerable.Range(0, 2000).Select(i => i.ToString()), HostLog.Messages(lines, "T" + thread));
    }

    /// <summary>
    /// Maps the level letter of the test data to the call; anything other than d, i or w logs an
    /// error.
    /// </summary>
    private static void Log(string call, string tag, string message)
    {
        switch (call)
        {
            case "d": KLog.d(tag, message); break;
            case "i": KLog.i(tag, message); break;
            case "w": KLog.w(tag, message); break;
            default: KLog.e(tag, message); break;
        }
    }

    /// <summary>
    /// The returned list goes on filling as messages arrive, so it has to be requested before the
    /// code under test logs.
    /// </summary>
    private List<(string, LogType)> RecordEngineLog()
    {
        var lines = new List<(string, LogType)>();
        Engine.Log.MessageReceived += (condition, _, type) => lines.Add((condition, type));
        return lines;
    }

    /// <summary>
    /// Lowers the console threshold first so that plain messages are written too, then redirects
    /// the error stream.
    /// </summary>
    private ConsoleCapture CaptureEngineConsole()
    {
        Engine.Log.ConsoleMinimum = LogType.Log;
        return new ConsoleCapture();
    }

    public override void Dispose()
    {
        // Console.Error belongs to the whole process, so it is put back after each test; without a
        // capture this does nothing.
        ConsoleCapture.Restore();
        base.Dispose();
    }

    /// <summary>
    /// The type's name is part of the message the failing-sink test expects, so renaming it breaks
    /// that test.
    /// </summary>
    private sealed class ThrowingSink : KLogListener
    {
        public void d(string TAG, string msg) => throw new InvalidOperationException("sink down");
        public void i(string TAG, string msg) => throw new InvalidOperationException("sink down");
        public void w(string TAG, string msg) => throw new InvalidOperationException("sink down");
        public void e(string TAG, string msg) => throw new InvalidOperationException("sink down");
    }

    /// <summary>What the engine's console sink writes, line by line.</summary>
    private sealed class ConsoleCapture
    {
        private static TextWriter? s_original;
        private readonly StringWriter _writer = new();

        public ConsoleCapture()
        {
            // Keeps only the first writer seen. A second capture before a restore would otherwise
            // remember the first capture's buffer as the real stream.
            s_original ??= Console.Error;
            Console.SetError(_writer);
        }

        // Only lines that start a message: "[E] ...", "[W] ..." and so on; stack traces of errors are not written.
        public string[] Lines() => _writer.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Where(l => l.Length > 3 && l[0] == '[' && l[2] == ']').ToArray();

        public static void Restore()
        {
            if (s_original is null) return;
            Console.SetError(s_original);
            // Cleared so that the next capture records the current stream afresh.
            s_original = null;
        }
    }
}
