namespace Kavo.Host.Scenarios;

/// <summary>A scenario file that cannot be played; the message names the step and the problem.</summary>
internal sealed class ScenarioException(string message) : Exception(message);
