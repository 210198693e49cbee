using Kavo.Engine.Frame;

namespace Kavo.Engine;

/// <summary>Poses a model from the state machine of its <see cref="controller"/> and maps its humanoid bones.</summary>
/// <remarks>
/// While enabled, the animation step of the frame advances the current state with game time times
/// <see cref="speed"/> and applies it to the tree below this node, unless a playing animation graph drives
/// this animator; the graph then takes precedence. Being enabled again counts as a transition: the state
/// blends in from the pose the model has. Main thread only.
/// </remarks>
public sealed partial class Animator : Behaviour, ISystemMember
{
    /// <summary>Humanoid bone name (<see cref="HumanBone"/>) to node path from this node.</summary>
    public Dictionary<string, string> humanBones = new();

    /// <summary>The state machine; none leaves the pose alone.</summary>
    public AnimatorController? controller;

    /// <summary>Rate of the state machine; 1 is the clips' own rate.</summary>
    public float speed = 1f;

    private readonly PoseAccumulator _pose = new();
    private AnimatorStateMachine? _stateMachine;
    private int _graphDrivers;

    int ISystemMember.SystemSlot { get; set; } = -1;

    /// <summary>True while a playing animation graph has an output bound to this animator.</summary>
    public bool IsDrivenByGraph => _graphDrivers > 0;

    /// <summary>Name of the current state of the controller, or none.</summary>
    public string? CurrentStateName => StateMachine.Current?.name;

    /// <summary>Seconds the current state has played, on its clip's time line.</summary>
    public float CurrentStateTime => StateMachine.Time;

    /// <summary>True while the state machine blends from an earlier pose into its current state.</summary>
    public bool IsInTransition => StateMachine.IsFading;

    /// <summary>Switches the state machine to the state <paramref name="stateName"/>.</summary>
    /// <remarks>
    /// A different state starts from its beginning, blending in over the controller's transition duration; the
    /// current state keeps playing; an unknown name is ignored with a warning.
    /// </remarks>
    public void Play(string stateName)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        StateMachine.Play(stateName);
    }

    /// <summary>Ends a cross-fade at once: from the next evaluation the current state shows fully.</summary>
    public void EndTransition() => StateMachine.EndFade();

    /// <summary>Resolves the humanoid map and the clips' node paths again on the current tree.</summary>
    /// <remarks>The values properties have now become the new rest values of partial blends.</remarks>
    public void Rebind()
    {
        _pose.Reset();
        _bones = ResolveBones();
    }

    internal PoseAccumulator Pose => _pose;

    internal AnimatorStateMachine StateMachine => _stateMachine ??= new AnimatorStateMachine(this);

    internal string Owner => $"Animator on '{Name}'";

    internal void Warn(string message) => (OwnerEngine?.Log ?? Engine.Current?.Log)?.LogWarning($"{Owner}: {message}");

    /// <summary>The animator's own evaluation in the animation step.</summary>
    internal void Evaluate(float deltaTime)
    {
        var machine = StateMachine;
        machine.Advance(deltaTime);
        machine.Contribute(_pose, Node, 1f);
        _pose.Apply();
    }

    internal void AddGraphDriver() => _graphDrivers++;

    internal void RemoveGraphDriver() => _graphDrivers = Math.Max(0, _graphDrivers - 1);

    protected override void OnEnable()
    {
        // Whatever posed the model while the animator was off, its states take over gradually.
        StateMachine.BeginFade();
        OwnerEngine?.GetSystem<AnimationSystem>()?.Animators.Add(this);
    }

    protected override void OnDisable() => OwnerEngine?.GetSystem<AnimationSystem>()?.Animators.Remove(this);
}
