namespace Kavo.Engine;

/// <summary>The state machine an <see cref="Animator"/> runs: named states and the one it starts in.</summary>
/// <remarks>A plain record: model files set its fields by name and copies of a model get their own copy.</remarks>
public sealed record AnimatorController
{
    /// <summary>The states; names are unique, the first of a repeated name wins.</summary>
    public List<AnimatorControllerState> states = new();

    /// <summary>The state entered first; empty means the first state.</summary>
    public string defaultState = "";

    /// <summary>Seconds over which a change of state blends from the pose the model shows into the new state; 0 switches at once.</summary>
    public float transitionDuration;

    /// <summary>The transition duration as the state machine uses it: 0 for a negative or non-finite value.</summary>
    internal float TransitionSeconds => float.IsFinite(transitionDuration) && transitionDuration > 0f ? transitionDuration : 0f;

    /// <summary>Index of the state named <paramref name="name"/>, or -1.</summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < states.Count; i++)
            if (states[i]?.name == name) return i;
        return -1;
    }

    public override string ToString() =>
        $"AnimatorController (states {string.Join(", ", states.Select(s => s?.name ?? "null"))}; default '{defaultState}')";
}
