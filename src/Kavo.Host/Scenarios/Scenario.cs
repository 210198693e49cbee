namespace Kavo.Host.Scenarios;

/// <summary>A parsed scenario: its steps in file order.</summary>
internal sealed record Scenario(IReadOnlyList<ScenarioStep> Steps)
{
    /// <summary>The last frame at which a step is issued.</summary>
    public int LastFrame => Steps.Count == 0 ? 0 : Steps.Max(s => s.Frame);

    /// <summary>The host threads the steps use, ascending.</summary>
    public IReadOnlyList<int> Threads => Steps.Select(s => s.Thread).Distinct().Order().ToArray();
}
