namespace Kavo.Engine;

/// <summary>A node of an <see cref="AnimationGraph"/>: a source of poses with its own rate of time.</summary>
/// <remarks>Nodes are made by their graph and die with it or with <see cref="AnimationGraph.DestroyNode"/>. Main thread only.</remarks>
public abstract class AnimationNode
{
    private int _preparedStamp;

    private protected AnimationNode(AnimationGraph graph) => Graph = graph;

    /// <summary>The graph that made the node.</summary>
    public AnimationGraph Graph { get; }

    /// <summary>False once the node or its graph has been destroyed.</summary>
    public bool IsValid { get; private set; } = true;

    /// <summary>Rate of time for this node and everything feeding it; 1 is the graph's rate.</summary>
    public float Speed { get; set; } = 1f;

    internal void Invalidate() => IsValid = false;

    /// <summary>Advances the node and its inputs once per graph update, however many paths reach it.</summary>
    internal void Prepare(float deltaTime, int stamp)
    {
        if (_preparedStamp == stamp) return;
        _preparedStamp = stamp;
        float local = deltaTime * Speed;
        Advance(local);
        PrepareInputs(local, stamp);
    }

    /// <summary>Moves the node's own time on.</summary>
    private protected abstract void Advance(float deltaTime);

    private protected virtual void PrepareInputs(float deltaTime, int stamp)
    {
    }

    /// <summary>Adds the node's pose with <paramref name="weight"/> to the output's animator.</summary>
    internal abstract void Contribute(AnimationOutput output, float weight);

    /// <summary>True when <paramref name="node"/> is this node or feeds it.</summary>
    internal virtual bool Reaches(AnimationNode node) => node == this;

    public override string ToString() => $"{GetType().Name} of graph '{Graph.Name}'";
}
