using System.Numerics;
using Kavo.Engine;

namespace Kavo.Host.Tracking;

/// <summary>The latest local pose of each humanoid bone a tracker sent, by bone, and the root's pose.</summary>
/// <remarks>Bones are the humanoid bones by their engine names (as trackers spell them), with the eyes and the jaw
/// that trackers also send. The head drives the head angles; the body bones pose a body role. One thread writes,
/// any thread reads a consistent copy.</remarks>
internal sealed class VmcBones
{
    /// <summary>Every bone name trackers send, in table order.</summary>
    public static IReadOnlyList<string> Names { get; } = [.. Enum.GetNames<HumanBone>(), "LeftEye", "RightEye", "Jaw"];

    /// <summary>Index of the head in <see cref="Names"/>.</summary>
    public static readonly int Head = (int)HumanBone.Head;

    private static readonly AsciiNameTable<int> s_lookup = new(Names.Select((name, index) => KeyValuePair.Create(name, index)));

    private readonly Lock _lock = new();
    private readonly Vector3[] _positions = new Vector3[Names.Count];
    private readonly Quaternion[] _rotations = new Quaternion[Names.Count];
    private readonly bool[] _received = new bool[Names.Count];
    private int _receivedCount;
    private Vector3 _rootPosition;
    private Quaternion _rootRotation = Quaternion.Identity;
    private long _bodyVersion;

    /// <summary>Bones received at least once.</summary>
    public int ReceivedCount => Volatile.Read(ref _receivedCount);

    /// <summary>Counts the poses of body bones (all but the head, neck, eyes and jaw) and of the root: it changes when
    /// a body has something new to show.</summary>
    public long BodyVersion => Interlocked.Read(ref _bodyVersion);

    /// <summary>Humanoid bones in <see cref="Names"/> come first, in the engine's order.</summary>
    public static readonly int HumanBoneCount = Enum.GetValues<HumanBone>().Length;

    private static bool IsBody(int bone) => bone < HumanBoneCount && bone != Head && bone != (int)HumanBone.Neck;

    public static bool TryFind(ReadOnlySpan<byte> utf8Name, out int bone) => s_lookup.TryGetValue(utf8Name, out bone);

    public void Set(int bone, Vector3 position, Quaternion rotation)
    {
        lock (_lock)
        {
            _positions[bone] = position;
            _rotations[bone] = rotation;
            if (!_received[bone])
            {
                _received[bone] = true;
                Interlocked.Increment(ref _receivedCount);
            }
        }
        if (IsBody(bone)) Interlocked.Increment(ref _bodyVersion);
    }

    /// <summary>The pose of the tracker avatar's root in the tracker's world.</summary>
    public void SetRoot(Vector3 position, Quaternion rotation)
    {
        lock (_lock)
        {
            _rootPosition = position;
            _rootRotation = rotation;
        }
        Interlocked.Increment(ref _bodyVersion);
    }

    /// <summary>The latest pose of a bone; false when it was never sent.</summary>
    public bool TryGet(int bone, out Vector3 position, out Quaternion rotation)
    {
        lock (_lock)
        {
            position = _positions[bone];
            rotation = _rotations[bone];
            return _received[bone];
        }
    }

    /// <summary>Copies the rotations (normalised; identity for bones never sent), which bones were sent and the root's pose.</summary>
    public void CopyTo(Span<Quaternion> rotations, Span<bool> received, out Vector3 rootPosition, out Quaternion rootRotation)
    {
        lock (_lock)
        {
            for (int i = 0; i < _rotations.Length; i++)
            {
                received[i] = _received[i];
                rotations[i] = _received[i] ? Quaternion.Normalize(_rotations[i]) : Quaternion.Identity;
            }
            rootPosition = _rootPosition;
            rootRotation = Quaternion.Normalize(_rootRotation);
        }
    }
}
