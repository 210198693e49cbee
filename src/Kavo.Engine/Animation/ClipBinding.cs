namespace Kavo.Engine;

/// <summary>A clip's curves resolved onto one node tree: the pose channel of each curve, or none.</summary>
/// <remarks>
/// Paths are resolved once, when the binding is made; a curve whose node, renderer or blend shape is
/// missing is skipped with a warning and the other curves play. A binding belongs to one
/// <see cref="PoseAccumulator"/> and turns stale when that accumulator is reset or the clip gains curves.
/// </remarks>
internal sealed class ClipBinding
{
    private readonly PoseAccumulator _pose;
    private readonly int _generation;
    private readonly int[] _channels;

    private ClipBinding(AnimationClip clip, PoseAccumulator pose, int[] channels)
    {
        Clip = clip;
        _pose = pose;
        _generation = pose.Generation;
        _channels = channels;
    }

    public AnimationClip Clip { get; }

    /// <summary>True while the binding still fits <paramref name="clip"/> and <paramref name="pose"/>.</summary>
    public bool IsCurrent(AnimationClip clip, PoseAccumulator pose) =>
        clip == Clip && pose == _pose && pose.Generation == _generation && clip.Curves.Count == _channels.Length;

    /// <summary>Resolves every curve of <paramref name="clip"/> below <paramref name="root"/>.</summary>
    /// <param name="owner">Who plays the clip, for warnings ("Animator on 'Body'").</param>
    public static ClipBinding Bind(AnimationClip clip, Node root, PoseAccumulator pose, string owner)
    {
        var log = root.Scene?.Engine.Log ?? Engine.Current?.Log;
        var curves = clip.Curves;
        var channels = new int[curves.Count];
        HashSet<string>? reported = null;
        for (int i = 0; i < curves.Count; i++)
        {
            var curve = curves[i];
            channels[i] = -1;
            var node = curve.Path.Length == 0 ? root : root.Find(curve.Path);
            if (node is null)
            {
                if ((reported ??= new HashSet<string>()).Add(curve.Path))
                    log?.LogWarning($"{owner}: clip '{clip.Name}' animates '{curve.Path}', which is not below '{root.Name}'; its curves are skipped");
                continue;
            }
            if (curve.Property != CurveProperty.BlendShape)
            {
                channels[i] = pose.TransformChannel(node, curve.Property);
                continue;
            }
            var renderer = node.GetComponent<SkinnedMeshRenderer>();
            if (renderer is null)
            {
                log?.LogWarning($"{owner}: clip '{clip.Name}' animates blend shape '{curve.BlendShapeName}' of '{curve.Path}', which has no skinned mesh renderer; the curve is skipped");
                continue;
            }
            if (renderer.SharedMesh is { } mesh && mesh.GetBlendShapeIndex(curve.BlendShapeName!) < 0)
                log?.LogWarning($"{owner}: clip '{clip.Name}' animates blend shape '{curve.BlendShapeName}', which the mesh '{mesh.Name}' of '{curve.Path}' lacks; the curve waits for it");
            channels[i] = pose.BlendShapeChannel(renderer, curve.BlendShapeName!);
        }
        return new ClipBinding(clip, pose, channels);
    }

    /// <summary>Adds every bound curve's value at <paramref name="clipTime"/> (already wrapped) with <paramref name="weight"/>.</summary>
    public void Sample(float clipTime, float weight)
    {
        if (!(weight > 0f)) return;
        var curves = Clip.Curves;
        for (int i = 0; i < _channels.Length; i++)
        {
            int channel = _channels[i];
            if (channel >= 0) _pose.Add(channel, CurveSampler.Evaluate(curves[i], clipTime), weight);
        }
    }
}
