namespace Kavo.Engine;

/// <summary>A graph node that runs an animator's state machine: the state <see cref="Animator.Play"/> selects.</summary>
/// <remarks>While the graph plays, the state's time advances here, times the animator's speed, instead of in the animator.</remarks>
public sealed class AnimatorControllerNode : AnimationNode
{
    internal AnimatorControllerNode(AnimationGraph graph, Animator animator) : base(graph) => Animator = animator;

    /// <summary>The animator whose state machine the node runs.</summary>
    public Animator Animator { get; }

    private protected override void Advance(float deltaTime)
    {
        if (Animator.IsAlive) Animator.StateMachine.Advance(deltaTime);
    }

    internal override void Contribute(AnimationOutput output, float weight)
    {
        if (!Animator.IsAlive) return;
        var target = output.Target;
        Animator.StateMachine.Contribute(target.Pose, target.Node, weight);
    }

    public override string ToString() => $"{base.ToString()} running the {Animator.Owner}";
}
