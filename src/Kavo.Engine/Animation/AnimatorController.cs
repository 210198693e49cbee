namespace Kavo.Engine;

/// <summary>The state machine an <see cref="Animator"/> runs: named states and the one it starts in.</summary>
/// <remarks>A plain record: model files set its fields by name and copies of a model get their own copy.</remarks>
public sealed record AnimatorController
{
    /// <summary>The states; names are unique, the first of a repeated name wins.</summary>
    public List<AnimatorControllerState> states = new();

    /// <summary>The state entered first; empty means the first state.</summary>
    public string defaultState = "";

    /// <summary>Index of the state named <paramref name="name"/>, or -1.</summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < states.Count; i++)
            if (states[i]?.name == name) return i;
        return -1;
    }
}
