using System.Numerics;
using Kavo.Engine;

namespace Kavo.Host.Tracking;

/// <summary>The latest local pose of each humanoid bone a tracker sent, by bone.</summary>
/// <remarks>Bones are the humanoid bones by their engine names (as trackers spell them), with the eyes and the jaw
/// that trackers also send. Kept for body posing; the head drives the head angles. One thread writes.</remarks>
internal sealed class VmcBones
{
    /// <summary>Every bone name trackers send, in table order.</summary>
    public static IReadOnlyList<string> Names { get; } = [.. Enum.GetNames<HumanBone>(), "LeftEye", "RightEye", "Jaw"];

    /// <summary>Index of the head in <see cref="Names"/>.</summary>
    public static readonly int Head = (int)HumanBone.Head;

    private static readonly AsciiNameTable<int> s_lookup = new(Names.Select((name, index) => KeyValuePair.Create(name, index)));

    private readonly Vector3[] _positions = new Vector3[Names.Count];
    private readonly Quaternion[] _rotations = new Quaternion[Names.Count];
    private readonly bool[] _received = new bool[Names.Count];
    private int _receivedCount;

    /// <summary>Bones received at least once.</summary>
    public int ReceivedCount => Volatile.Read(ref _receivedCount);

    public static bool TryFind(ReadOnlySpan<byte> utf8Name, out int bone) => s_lookup.TryGetValue(utf8Name, out bone);

    public void Set(int bone, Vector3 position, Quaternion rotation)
    {
        _positions[bone] = position;
        _rotations[bone] = rotation;
        if (_received[bone]) return;
        _received[bone] = true;
        Interlocked.Increment(ref _receivedCount);
    }

    /// <summary>The latest pose of a bone; false when it was never sent.</summary>
    public bool TryGet(int bone, out Vector3 position, out Quaternion rotation)
    {
        position = _positions[bone];
        rotation = _rotations[bone];
        return _received[bone];
    }
}
