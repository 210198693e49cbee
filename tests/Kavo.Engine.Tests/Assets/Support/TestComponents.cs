using System.Numerics;

namespace Kavo.Engine.Tests.Assets.Support;

public enum RigMode
{
    Slow,
    Fast,
}

[Flags]
public enum RigFlags
{
    None = 0,
    A = 1,
    B = 2,
}

/// <summary>A nested record set from extras.</summary>
public sealed class RigSettings
{
    public float weight = 1f;
    public Node? tip;
    public List<RigState> states = new();
}

public struct RigState
{
    public string name;
    public AnimationClip? clip;
    public bool loop;
}

/// <summary>A component with one field of every kind extras can set.</summary>
public sealed class TestRig : Behaviour
{
    public bool useIK;
    public int count;
    public byte small;
    public long big;
    public float weight;
    public double precise;
    public string label = "";
    public RigMode mode;
    public RigFlags flags;
    public Vector2 uv;
    public Vector3 offset;
    public Vector4 plane;
    public Quaternion turn = Quaternion.Identity;
    public Color tint;
    public List<int> numbers = new();
    public string[] tags = [];
    public RigSettings settings = new();
    public Dictionary<string, string> bones = new();
    public Dictionary<RigMode, float> speeds = new();
    public Node? target;
    public SkinnedMeshRenderer? face;
    public TestMarker? marker;
    public List<Node> chain = new();
    public AnimationClip? clip;
    public Texture2D? texture;
    public TextAsset? table;
    public Node? prefab;
    [SerializeField] private int _secret;
    private int _notSerialised = 7;

    public int Secret => _secret;

    public int NotSerialised => _notSerialised;

    public bool Awakened { get; private set; }

    protected override void Awake() => Awakened = true;
}

/// <summary>A second component type for references to components.</summary>
public sealed class TestMarker : Component
{
    public string label = "";
}

/// <summary>Same simple name as another type in another namespace, to make a short name ambiguous.</summary>
public sealed class Duplicate : Component;
