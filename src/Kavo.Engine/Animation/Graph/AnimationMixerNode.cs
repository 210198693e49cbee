namespace Kavo.Engine;

/// <summary>A graph node that blends the poses of its inputs by their weights.</summary>
/// <remarks>
/// Weights of one or more in total are normalised; a smaller total leaves the rest to each property's rest
/// value; a property no weighted input animates keeps its pose.
/// </remarks>
public sealed class AnimationMixerNode : AnimationNode
{
    private readonly AnimationNode?[] _inputs;
    private readonly float[] _weights;

    internal AnimationMixerNode(AnimationGraph graph, int inputCount) : base(graph)
    {
        _inputs = new AnimationNode?[inputCount];
        _weights = new float[inputCount];
    }

    /// <summary>Number of inputs, fixed when the mixer is made.</summary>
    public int InputCount => _inputs.Length;

    /// <summary>The node connected to input <paramref name="index"/>, or none.</summary>
    public AnimationNode? GetInput(int index) => _inputs[CheckIndex(index)];

    public float GetInputWeight(int index) => _weights[CheckIndex(index)];

    /// <summary>Sets the weight of input <paramref name="index"/>; 0 mutes it.</summary>
    public void SetInputWeight(int index, float weight)
    {
        Graph.CheckValid();
        if (!float.IsFinite(weight) || weight < 0f)
            throw new ArgumentOutOfRangeException(nameof(weight), weight, "an input weight is a finite number of 0 or more");
        _weights[CheckIndex(index)] = weight;
    }

    internal void SetInput(int index, AnimationNode? node) => _inputs[CheckIndex(index)] = node;

    internal void ForgetInput(AnimationNode node)
    {
        for (int i = 0; i < _inputs.Length; i++)
            if (_inputs[i] == node) _inputs[i] = null;
    }

    private protected override void Advance(float deltaTime)
    {
    }

    private protected override void PrepareInputs(float deltaTime, int stamp)
    {
        foreach (var input in _inputs) input?.Prepare(deltaTime, stamp);
    }

    internal override void Contribute(AnimationOutput output, float weight)
    {
        for (int i = 0; i < _inputs.Length; i++)
        {
            float w = _weights[i] * weight;
            if (w > 0f) _inputs[i]?.Contribute(output, w);
        }
    }

    internal override bool Reaches(AnimationNode node)
    {
        if (node == this) return true;
        foreach (var input in _inputs)
            if (input is not null && input.Reaches(node)) return true;
        return false;
    }

    private int CheckIndex(int index)
    {
        if ((uint)index >= (uint)_inputs.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"mixer has {_inputs.Length} inputs");
        return index;
    }
}
