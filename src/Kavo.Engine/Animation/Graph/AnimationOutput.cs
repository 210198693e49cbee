namespace Kavo.Engine;

/// <summary>Where an <see cref="AnimationGraph"/> delivers a pose: a named output bound to one animator.</summary>
public sealed class AnimationOutput
{
    private AnimationNode? _source;
    private bool _driving;

    internal AnimationOutput(AnimationGraph graph, string name, Animator target)
    {
        Graph = graph;
        Name = name;
        Target = target;
    }

    public AnimationGraph Graph { get; }

    public string Name { get; }

    /// <summary>The animator the output poses.</summary>
    public Animator Target { get; }

    /// <summary>The node whose pose the output delivers, or none.</summary>
    public AnimationNode? Source
    {
        get => _source;
        set
        {
            Graph.CheckValid();
            if (value is not null) Graph.CheckOwned(value, nameof(value));
            _source = value;
        }
    }

    /// <summary>Counts the output as driving its animator while its graph plays.</summary>
    internal void SetDriving(bool driving)
    {
        if (_driving == driving) return;
        _driving = driving;
        if (driving) Target.AddGraphDriver();
        else Target.RemoveGraphDriver();
    }

    /// <summary>Writes the source's pose onto the animator's tree; a disabled or destroyed animator is left alone.</summary>
    internal void Apply()
    {
        if (_source is null || !Target.IsAlive || !Target.IsActiveAndEnabled) return;
        _source.Contribute(this, 1f);
        Target.Pose.Apply();
    }

    internal void ForgetSource(AnimationNode node)
    {
        if (_source == node) _source = null;
    }
}
