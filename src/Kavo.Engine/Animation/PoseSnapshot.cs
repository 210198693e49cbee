using System.Numerics;

namespace Kavo.Engine;

/// <summary>The values every channel of one <see cref="PoseAccumulator"/> had at one moment, to blend away from.</summary>
/// <remarks>
/// A cross-fade starts from whatever the model shows (a state half faded in, a clip, a pose another component
/// left), so it holds the pose itself rather than the state it came from. Its arrays grow with the channels and
/// are reused, so taking a snapshot allocates only when the model gained channels. A reset of the accumulator
/// (a rebind) makes the snapshot stale; it then adds nothing.
/// </remarks>
internal sealed class PoseSnapshot
{
    private Vector4[] _values = new Vector4[16];
    private bool[] _held = new bool[16];
    private int _count;
    private PoseAccumulator? _pose;
    private int _generation;

    /// <summary>True from <see cref="Capture"/> to <see cref="Clear"/>.</summary>
    public bool IsHeld => _pose is not null;

    /// <summary>Takes the current value of every channel of <paramref name="pose"/>.</summary>
    public void Capture(PoseAccumulator pose)
    {
        _count = pose.ChannelCount;
        if (_values.Length < _count)
        {
            int size = Math.Max(_count, _values.Length * 2);
            _values = new Vector4[size];
            _held = new bool[size];
        }
        for (int i = 0; i < _count; i++) _held[i] = pose.TryReadCurrent(i, out _values[i]);
        _pose = pose;
        _generation = pose.Generation;
    }

    /// <summary>Adds every held value to <paramref name="pose"/> with <paramref name="weight"/>.</summary>
    public void AddTo(PoseAccumulator pose, float weight)
    {
        if (pose != _pose) return;
        if (pose.Generation != _generation)
        {
            Clear();
            return;
        }
        for (int i = 0; i < _count; i++)
            if (_held[i]) pose.Add(i, _values[i], weight);
    }

    public void Clear() => _pose = null;
}
