using Kavo.Engine.Frame;

namespace Kavo.Engine;

/// <summary>A graph of animation nodes (clips, animator state machines, mixers) feeding outputs bound to animators.</summary>
/// <remarks>
/// While playing, the engine updates the graph with game time in the animation step of the frame: every node
/// reachable from an output advances, then each output poses its animator. An animator bound to an output of
/// a playing graph is posed by the graph instead of by its own state machine. A graph belongs to the engine
/// that was current when it was made. Main thread only.
/// </remarks>
public sealed class AnimationGraph : ISystemMember
{
    private readonly List<AnimationNode> _nodes = new();
    private readonly List<AnimationOutput> _outputs = new();
    private readonly Engine? _engine;
    private int _stamp;

    /// <summary>Makes an empty, stopped graph in the current engine.</summary>
    public AnimationGraph(string name = "AnimationGraph")
    {
        Name = name ?? "";
        _engine = Engine.Current;
    }

    public string Name { get; }

    /// <summary>False once <see cref="Destroy"/> has run.</summary>
    public bool IsValid { get; private set; } = true;

    /// <summary>True between <see cref="Play"/> and <see cref="Stop"/>.</summary>
    public bool IsPlaying { get; private set; }

    public IReadOnlyList<AnimationOutput> Outputs => _outputs;

    /// <summary>The nodes made and not yet destroyed, in the order they were made.</summary>
    public IReadOnlyList<AnimationNode> Nodes => _nodes;

    int ISystemMember.SystemSlot { get; set; } = -1;

    /// <summary>Makes a mixer with <paramref name="inputCount"/> unconnected inputs of weight 0.</summary>
    public AnimationMixerNode CreateMixer(int inputCount)
    {
        CheckValid();
        ArgumentOutOfRangeException.ThrowIfNegative(inputCount);
        return Own(new AnimationMixerNode(this, inputCount));
    }

    /// <summary>Makes a node that plays <paramref name="clip"/> from time 0; none gives an empty node.</summary>
    public AnimationClipNode CreateClip(AnimationClip? clip)
    {
        CheckValid();
        return Own(new AnimationClipNode(this, clip));
    }

    /// <summary>Makes a node that runs the state machine of <paramref name="animator"/>.</summary>
    public AnimatorControllerNode CreateController(Animator animator)
    {
        CheckValid();
        ArgumentNullException.ThrowIfNull(animator);
        return Own(new AnimatorControllerNode(this, animator));
    }

    /// <summary>Makes an output named <paramref name="name"/> that poses <paramref name="target"/> from <paramref name="source"/>.</summary>
    public AnimationOutput CreateOutput(string name, Animator target, AnimationNode? source = null)
    {
        CheckValid();
        ArgumentNullException.ThrowIfNull(target);
        var output = new AnimationOutput(this, name ?? "", target);
        output.Source = source;
        _outputs.Add(output);
        if (IsPlaying) output.SetDriving(true);
        return output;
    }

    /// <summary>Connects <paramref name="source"/> to input <paramref name="inputIndex"/> of <paramref name="mixer"/>.</summary>
    /// <remarks>A node already connected to that input is disconnected first; it stays in the graph.</remarks>
    /// <exception cref="ArgumentException">A node of another graph, a destroyed node, or a connection that would make a cycle.</exception>
    public void Connect(AnimationNode source, AnimationMixerNode mixer, int inputIndex)
    {
        CheckValid();
        CheckOwned(source, nameof(source));
        CheckOwned(mixer, nameof(mixer));
        if (source.Reaches(mixer))
            throw new ArgumentException($"graph '{Name}': connecting would make the mixer feed itself", nameof(source));
        mixer.SetInput(inputIndex, source);
    }

    /// <summary>Leaves input <paramref name="inputIndex"/> of <paramref name="mixer"/> unconnected; its weight stays.</summary>
    public void Disconnect(AnimationMixerNode mixer, int inputIndex)
    {
        CheckValid();
        CheckOwned(mixer, nameof(mixer));
        mixer.SetInput(inputIndex, null);
    }

    /// <summary>Removes <paramref name="node"/> from the graph and from every input and output it was connected to.</summary>
    public void DestroyNode(AnimationNode node)
    {
        CheckValid();
        CheckOwned(node, nameof(node));
        _nodes.Remove(node);
        foreach (var other in _nodes)
            if (other is AnimationMixerNode mixer) mixer.ForgetInput(node);
        foreach (var output in _outputs) output.ForgetSource(node);
        node.Invalidate();
    }

    /// <summary>Starts updating the graph every frame; its outputs take over their animators.</summary>
    /// <exception cref="InvalidOperationException">The graph was made without an engine that animates.</exception>
    public void Play()
    {
        CheckValid();
        if (IsPlaying) return;
        var system = _engine?.GetSystem<AnimationSystem>()
            ?? throw new InvalidOperationException($"animation graph '{Name}' cannot play: it was made without an engine that has an animation system");
        IsPlaying = true;
        system.Graphs.Add(this);
        foreach (var output in _outputs) output.SetDriving(true);
    }

    /// <summary>Stops updating the graph; its animators run their own state machines again.</summary>
    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        _engine?.GetSystem<AnimationSystem>()?.Graphs.Remove(this);
        foreach (var output in _outputs) output.SetDriving(false);
    }

    /// <summary>Stops the graph and invalidates it with all its nodes; a second call does nothing.</summary>
    public void Destroy()
    {
        if (!IsValid) return;
        Stop();
        IsValid = false;
        foreach (var node in _nodes) node.Invalidate();
        _nodes.Clear();
        _outputs.Clear();
    }

    /// <summary>Advances the graph by <paramref name="deltaTime"/> seconds and poses its animators now, playing or not.</summary>
    public void Evaluate(float deltaTime)
    {
        CheckValid();
        _stamp++;
        // Index loops: a log handler run by a warning may change the graph while it evaluates.
        for (int i = 0; i < _outputs.Count; i++) _outputs[i].Source?.Prepare(deltaTime, _stamp);
        for (int i = 0; i < _outputs.Count; i++) _outputs[i].Apply();
    }

    internal void CheckValid()
    {
        if (!IsValid) throw new InvalidOperationException($"animation graph '{Name}' has been destroyed");
    }

    internal void CheckOwned(AnimationNode node, string parameter)
    {
        ArgumentNullException.ThrowIfNull(node, parameter);
        if (node.Graph != this) throw new ArgumentException($"the node belongs to graph '{node.Graph.Name}', not to '{Name}'", parameter);
        if (!node.IsValid) throw new ArgumentException($"graph '{Name}': the node has been destroyed", parameter);
    }

    private T Own<T>(T node) where T : AnimationNode
    {
        _nodes.Add(node);
        return node;
    }
}
