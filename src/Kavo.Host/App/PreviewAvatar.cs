using System.Numerics;
using Kavo.Engine;
using Kavo.Host.Generators;
using KavoAvatar;

namespace Kavo.Host.App;

/// <summary>Shows one sample avatar in the preview: the host's latest expression frame for its kind, an idle face otherwise.</summary>
/// <remarks>
/// Blend shapes follow the coefficient whose name they contain (case-insensitive), the neck and head bones share
/// the head angles, and body avatars cycle through their animator states so the arms move.
/// </remarks>
internal sealed class PreviewAvatar : Behaviour
{
    private const double HostSilence = 2.0;
    private const float StateSeconds = 5f;
    private static readonly string[] BodyStates = ["Idle", "Wave", "ArmsUp"];
    private static readonly string[] HeadBones = ["neckUpper", "neckLower", "head"];

    private readonly List<(SkinnedMeshRenderer Renderer, int Shape, int Coefficient)> _bindings = new();
    private readonly List<(Node Bone, Quaternion RestPose)> _headBones = new();
    private readonly float[] _values = new float[BlendShapeDefine.EXPRESSION_NUM];
    private readonly IdleGenerator _idle = new();
    private Animator? _animator;
    private int _version;
    private double _lastHostFrame = double.NegativeInfinity;
    private int _state;
    private float _stateTime;

    public string Kind = "";
    public PreviewFeed? Feed;
    public float IdleOffset;

    protected override void Start()
    {
        foreach (var renderer in Node.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true))
        {
            if (renderer.SharedMesh is not { } mesh) continue;
            for (int shape = 0; shape < mesh.BlendShapeCount; shape++)
                if (CoefficientOf(mesh.GetBlendShapeName(shape)) is var k and >= 0) _bindings.Add((renderer, shape, k));
        }
        foreach (var name in HeadBones)
            if (FindDeep(Node, name) is { } bone) _headBones.Add((bone, bone.LocalRotation));
        _animator = Node.GetComponentInChildren<Animator>(includeInactive: true);
        // Avatars change state at different moments, so they do not move in step.
        _stateTime = IdleOffset % StateSeconds;
    }

    protected override void Update()
    {
        double now = Time.realtimeSinceStartup;
        Vector3 angles;
        if (Feed is not null && Feed.TryTake(Kind, ref _version, _values, out angles)) _lastHostFrame = now;
        else if (now - _lastHostFrame > HostSilence) angles = _idle.Sample(now + IdleOffset, _values);
        else return;

        foreach (var (renderer, shape, k) in _bindings)
            if (renderer.IsAlive) renderer.SetBlendShapeWeight(shape, _values[k] * 100f);
        var turn = Quat.Euler(angles.X / 3f, angles.Y / -3f, angles.Z / -3f);
        foreach (var (bone, restPose) in _headBones) bone.LocalRotation = restPose * turn;
        CycleBodyStates();
    }

    private void CycleBodyStates()
    {
        if (_animator is null || !_animator.IsAlive) return;
        _stateTime += Time.deltaTime;
        if (_stateTime < StateSeconds) return;
        _stateTime = 0;
        _state = (_state + 1) % BodyStates.Length;
        _animator.Play(BodyStates[_state]);
    }

    // The longest coefficient name contained in the blend shape's name wins ("mouthSmile_L" over "mouthS...").
    private static int CoefficientOf(string shapeName)
    {
        var lower = shapeName.ToLowerInvariant();
        int best = -1;
        for (int k = 0; k < BlendShapeDefine.EXPRESSION_NUM; k++)
        {
            var name = BlendShapeDefine.EXPRESSION_NAMES[k].ToLowerInvariant();
            if (lower.Contains(name) && (best < 0 || name.Length > BlendShapeDefine.EXPRESSION_NAMES[best].Length)) best = k;
        }
        return best;
    }

    private static Node? FindDeep(Node root, string name)
    {
        var queue = new Queue<Node>();
        queue.Enqueue(root);
        while (queue.Count > 0)
        {
            var node = queue.Dequeue();
            if (node.Name == name) return node;
            foreach (var child in node.Children) queue.Enqueue(child);
        }
        return null;
    }
}
