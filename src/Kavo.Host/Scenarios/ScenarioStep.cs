namespace Kavo.Host.Scenarios;

/// <summary>One step: issued by host thread <see cref="Thread"/> before the engine starts frame <see cref="Frame"/>.</summary>
/// <param name="Index">The step's place in the file, from 0.</param>
internal abstract record ScenarioStep(int Index, int Thread, int Frame)
{
    /// <summary>The step as messages name it: "step 3 (frame 5, roleEnter)".</summary>
    public abstract string Label { get; }

    /// <summary>"step N (frame F, what)", the step counted from 1 as a person counts them in the file; parts not known are left out.</summary>
    public static string Describe(int index, int? frame, string? what)
    {
        string[] parts = [.. new[] { frame is { } f ? $"frame {f}" : null, what }.OfType<string>()];
        return parts.Length == 0 ? $"step {index + 1}" : $"step {index + 1} ({string.Join(", ", parts)})";
    }
}

/// <summary>A single callback, by its name in the scenario file.</summary>
internal sealed record CallStep(int Index, int Thread, int Frame, string Name, ScenarioCall Call) : ScenarioStep(Index, Thread, Frame)
{
    public override string Label => Describe(Index, Frame, Name);
}

/// <summary>A generator that sends expression frames, face records or (a pose generator) landmark records for a while at a
/// rate, on its thread.</summary>
internal sealed record StreamStep(int Index, int Thread, int Frame, string Generator, long RoleId, double Seconds, double Hz) : ScenarioStep(Index, Thread, Frame)
{
    public override string Label => Describe(Index, Frame, "stream");
}
