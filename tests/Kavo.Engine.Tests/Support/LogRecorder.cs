/*
 * Subscribes on construction, so warnings logged earlier are missed, and drops messages of any
 * other type.
 */
namespace Kavo.Engine.Tests.Support;

/// <summary>Collects the warnings an engine logs.</summary>
public sealed class LogRecorder
{
    public LogRecorder(Engine engine) =>
        engine.Log.MessageReceived += (condition, _, type) =>
        {
            if (type == LogType.Warning) Warnings.Add(condition);
        };

    public List<string> Warnings { get; } = new();
}
