namespace Kavo.Engine;

/// <summary>A graph node that plays one clip on its own time line.</summary>
/// <remarks>A looping clip repeats; any other holds its last frame. A node without a clip gives no pose.</remarks>
public sealed class AnimationClipNode : AnimationNode
{
    private ClipBinding? _binding;

    internal AnimationClipNode(AnimationGraph graph, AnimationClip? clip) : base(graph) => Clip = clip;

    /// <summary>The clip, or none for an empty node.</summary>
    public AnimationClip? Clip { get; }

    /// <summary>Play time in seconds.</summary>
    public double Time { get; set; }

    private protected override void Advance(float deltaTime) => Time += deltaTime;

    internal override void Contribute(AnimationOutput output, float weight)
    {
        if (Clip is not { IsAlive: true } clip) return;
        var animator = output.Target;
        if (_binding is null || !_binding.IsCurrent(clip, animator.Pose))
            _binding = ClipBinding.Bind(clip, animator.Node, animator.Pose, $"{animator.Owner}, graph '{Graph.Name}'");
        _binding.Sample(clip.LocalTime((float)Time, clip.WrapMode == WrapMode.Loop), weight);
    }

    public override string ToString() => $"{base.ToString()} playing {(Clip is null ? "no clip" : $"clip '{Clip.Name}'")}";
}
