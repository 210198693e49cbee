using Kavo.Engine;

namespace KavoAvatar;

/// <summary>A behaviour of an avatar failed while a value was dispatched to it; the dispatch ended there.</summary>
/// <remarks>The message names the behaviour's type and node, so the log says which behaviour broke.</remarks>
public sealed class AvatarBehaviourException : Exception
{
    public AvatarBehaviourException(Behaviour behaviour, string what, Exception inner)
        : base(behaviour.GetType().Name + " on '" + behaviour.Name + "' failed on " + what + ": " + inner.Message, inner)
    {
        BehaviourType = behaviour.GetType();
    }

    /// <summary>The type of the behaviour that failed.</summary>
    public Type BehaviourType { get; }
}
