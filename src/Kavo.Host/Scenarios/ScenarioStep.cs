namespace Kavo.Host.Scenarios;

/// <summary>One step: issued by host thread <see cref="Thread"/> before the engine starts frame <see cref="Frame"/>.</summary>
internal abstract record ScenarioStep(int Index, int Thread, int Frame);

/// <summary>A single callback.</summary>
internal sealed record CallStep(int Index, int Thread, int Frame, ScenarioCall Call) : ScenarioStep(Index, Thread, Frame);

/// <summary>A generator that sends expression frames (or, for a pose generator, landmark records) for a while at a rate, on its thread.</summary>
internal sealed record StreamStep(int Index, int Thread, int Frame, string Generator, long RoleId, double Seconds, double Hz) : ScenarioStep(Index, Thread, Frame);
