/*
 * Checks how Debug messages reach the LogMessageReceived event: their type, text and trace, and
 * what happens when handlers log, throw or outlive their engine. The tests subscribe a handler,
 * log through the static Debug class and look at what arrived.
 */
using Kavo.Engine.Tests.Support;

namespace Kavo.Engine.Tests.Logging;

public sealed class EngineLogTests : EngineFixture
{
    [Fact]
    public void Messages_reach_the_event_with_type_and_errors_carry_a_stack_trace()
    {
        var received = new List<(string Condition, string Trace, LogType Type)>();
        Debug.LogMessageReceived += (c, t, type) => received.Add((c, t, type));
        Debug.Log("plain");
        Debug.LogWarning("warn");
        Debug.LogError("bad");
        Debug.LogException(new InvalidOperationException("oops"));

        Assert.Equal([LogType.Log, LogType.Warning, LogType.Error, LogType.Exception], received.Select(r => r.Type));
        Assert.Equal("plain", received[0].Condition);
        Assert.Equal("", received[0].Trace);
        Assert.NotEmpty(received[2].Trace);
        Assert.Equal("InvalidOperationException: oops", received[3].Condition);
    }

    [Fact]
    public void A_handler_that_logs_again_does_not_recurse()
    {
        int calls = 0;
        Debug.LogMessageReceived += (condition, _, _) =>
        {
            calls++;
            Debug.LogError("echo of " + condition);
        };
        Debug.LogError("first");
        // The echo logged inside the handler is not handed back to it; otherwise each echo would
        // cause another.
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_failing_handler_does_not_fail_the_caller_and_other_threads_may_log()
    {
        int count = 0;
        // Handlers run on the logging threads, so a plain increment could lose counts.
        Debug.LogMessageReceived += (_, _, _) => Interlocked.Increment(ref count);
        Debug.LogMessageReceived += (_, _, _) => throw new InvalidOperationException("handler");
        Parallel.For(0, 200, i => Debug.Log("line " + i));
        // The second handler throws for each message, yet Parallel.For finishes without an
        // exception and all 200 are counted.
        Assert.Equal(200, count);
    }

    [Fact]
    public void A_new_engine_starts_with_a_fresh_log()
    {
        int count = 0;
        Debug.LogMessageReceived += (_, _, _) => count++;
        Engine.Dispose();
        using var next = Engine.Create(new EngineOptions(new ManualClock(), ConsoleLogMinimum: null));
        Debug.Log("after");
        // The handler belonged to the disposed engine's log, so the message to the new one passes
        // it by.
        Assert.Equal(0, count);
    }
}
