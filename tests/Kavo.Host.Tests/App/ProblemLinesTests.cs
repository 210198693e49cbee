/*
 * Checks how log lines become a role's last problem and a short console echo. Both listeners are
 * handed to a HostLog and fed by plain Write calls, so the tests depend on the line format: a
 * level letter, a bracketed prefix, a tag and the message. Lines between "do role enter" and "do
 * role enter end" are what tie a problem to a role.
 */
using Kavo.Host.App;
using Kavo.Host.HostSide;

namespace Kavo.Host.Tests.App;

/// <summary>The host log's warning and error lines, on the console and by role.</summary>
public sealed class ProblemLinesTests
{
    private const string Prefix = "[Lumo:1.3.1.617-release-221201-202303-c4f5561577 ";

    [Fact]
    public void A_warning_or_error_while_the_main_thread_enters_a_role_is_that_role_s_last_problem()
    {
        // The test's own thread plays the main thread, so lines written directly below count
        // towards the role being entered.
        var problems = new RoleProblems(Environment.CurrentManagedThreadId);
        using var log = new HostLog(null, problems);
        log.Write($"D {Prefix}[NativeBridge]] do role enter: 7");
        log.Write($"W {Prefix}[KavoResources]] LoadFromFile error: no bundle");
        log.Write($"E {Prefix}[BaseRoom]] init role obj error: no model at \"x.glb\", trace:    at KavoAvatar.BaseRoom.createRoleFromRecord()\n   at next");
        log.Write($"D {Prefix}[NativeBridge]] do role enter end: 7");
        log.Write($"E {Prefix}[BaseRoom]] something after the role entered");
        log.Write($"D {Prefix}[NativeBridge]] do role enter: 8");
        log.Write("frame 12");
        log.Write($"W {Prefix}[MainThreadDispatcher]] drain stopped");

        // The later error replaces the warning before it, and the prefix and the trace are cut
        // off. The error written after the end line is not counted.
        Assert.Equal("E [BaseRoom] init role obj error: no model at \"x.glb\"", problems.Of(7));
        Assert.Null(problems.Of(8));

        log.Write($"D {Prefix}[NativeBridge]] do role enter: 7");
        // Entering the role again clears the problem left from its previous entry.
        Assert.Null(problems.Of(7));
    }

    [Fact]
    public void Lines_host_threads_log_meanwhile_are_not_taken_for_the_role()
    {
        var problems = new RoleProblems(Environment.CurrentManagedThreadId);
        using var log = new HostLog(null, problems);
        log.Write($"D {Prefix}[NativeBridge]] do role enter: 3");
        var other = new Thread(() => log.Write($"W {Prefix}[NativeBridge]] on expression error, role id not exit: 9"));
        other.Start();
        // Joining here puts the other thread's warning between the enter and end lines, so only
        // its thread sets it apart.
        other.Join();
        log.Write($"D {Prefix}[NativeBridge]] do role enter end: 3");
        Assert.Null(problems.Of(3));
    }

    [Fact]
    public void The_console_gets_warnings_and_errors_without_their_traces_at_most_20_a_second()
    {
        var console = new StringWriter();
        // The block closes the log before the console is read, so the final count of withheld
        // lines is already in the text.
        using (var log = new HostLog(null, new ConsoleEcho(console)))
        {
            log.Write($"D {Prefix}[RoomManager]] OnDestroy");
            log.Write($"E {Prefix}[BaseRoom]] init role obj error: no model, trace:    at A.B()");
            for (int i = 0; i < 25; i++) log.Write($"W vmc-in: warning {i}");
        }
        var lines = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("kavo: E [BaseRoom] init role obj error: no model", lines[0]);
        Assert.Equal(ConsoleEcho.LinesPerSecond + 1, lines.Length);
        // One error and 25 warnings make 26 lines; with 20 let through, the last line reports 6
        // more, giving 21 in all. The D line is not counted.
        Assert.Equal($"kavo: {25 + 1 - ConsoleEcho.LinesPerSecond} more warnings and errors in the host log", lines[^1]);
    }
}
