namespace Kavo.Engine;

public sealed partial class AnimationClip
{
    /// <summary>Poses the tree under <paramref name="root"/> as the clip stands at <paramref name="time"/> seconds.</summary>
    /// <remarks>
    /// The time is wrapped by <see cref="WrapMode"/>. Curve paths are resolved on every call; components that
    /// play clips every frame keep their bindings instead. A curve whose node is missing is skipped with a warning.
    /// </remarks>
    public void SampleAnimation(Node root, float time)
    {
        ArgumentNullException.ThrowIfNull(root);
        var pose = new PoseAccumulator();
        ClipBinding.Bind(this, root, pose, $"sampling on '{root.Name}'").Sample(LocalTime(time, WrapMode == WrapMode.Loop), 1f);
        pose.Apply();
    }

    /// <summary>A play time mapped onto the clip: repeated when looping, else clamped to [0, length].</summary>
    internal float LocalTime(float time, bool loop)
    {
        if (Length <= 0f || float.IsNaN(time)) return 0f;
        if (!loop) return Mathf.Clamp(time, 0f, Length);
        return float.IsFinite(time) ? Mathf.Repeat(time, Length) : 0f;
    }
}
