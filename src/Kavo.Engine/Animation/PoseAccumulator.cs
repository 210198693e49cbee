using System.Numerics;

namespace Kavo.Engine;

/// <summary>Collects weighted samples per animated property during one evaluation, then writes the blend.</summary>
/// <remarks>
/// Every animation consumer (a legacy animation, an animator) owns one. Channels are created when clips are
/// bound and live until <see cref="Reset"/>; bindings remember channel indices together with
/// <see cref="Generation"/>, so a reset invalidates them. Weights add up: a total of one or more is
/// normalised; a smaller total is filled up with the property's rest value, the value it had when its
/// channel was made, so that a partial weight gives the same pose on every frame. A property that nothing
/// sampled keeps its current value.
/// </remarks>
internal sealed class PoseAccumulator
{
    private readonly Dictionary<(EngineObject Target, CurveProperty Property, string? Shape), int> _lookup = new();
    private Channel[] _channels = new Channel[16];
    private int _count;
    private int[] _touched = new int[16];
    private int _touchedCount;

    /// <summary>Changes with every <see cref="Reset"/>; bindings made before are stale.</summary>
    public int Generation { get; private set; }

    /// <summary>Number of channels made since the last <see cref="Reset"/>; they are numbered from 0.</summary>
    public int ChannelCount => _count;

    /// <summary>Drops every channel, for a rebind onto the current node tree.</summary>
    public void Reset()
    {
        _lookup.Clear();
        Array.Clear(_channels, 0, _count);
        _count = 0;
        _touchedCount = 0;
        Generation++;
    }

    /// <summary>The channel of one transform property of <paramref name="node"/>.</summary>
    public int TransformChannel(Node node, CurveProperty property) =>
        ChannelFor(node, property, null, new Channel { Node = node, Property = property, Rest = CurrentValue(node, property), HasRest = true });

    /// <summary>The channel of one blend-shape weight of <paramref name="renderer"/>.</summary>
    public int BlendShapeChannel(SkinnedMeshRenderer renderer, string shapeName) =>
        ChannelFor(renderer, CurveProperty.BlendShape, shapeName,
            new Channel { Renderer = renderer, Property = CurveProperty.BlendShape, ShapeName = shapeName, ShapeIndex = -1 });

    /// <summary>Adds one sample; rotations are xyzw, the others use as many components as they have.</summary>
    public void Add(int channel, Vector4 value, float weight)
    {
        if (!(weight > 0f)) return;
        ref var c = ref _channels[channel];
        if (!c.Touched)
        {
            c.Touched = true;
            c.Sum = Vector4.Zero;
            c.Weight = 0f;
            if (_touchedCount == _touched.Length) Array.Resize(ref _touched, _touched.Length * 2);
            _touched[_touchedCount++] = channel;
        }
        // q and -q are the same rotation; summing them as they come would cancel out.
        if (c.Property == CurveProperty.LocalRotation && Vector4.Dot(c.Sum, value) < 0f) value = -value;
        c.Sum += value * weight;
        c.Weight += weight;
    }

    /// <summary>Writes every property sampled since the last apply and forgets the samples.</summary>
    public void Apply()
    {
        for (int i = 0; i < _touchedCount; i++)
        {
            ref var c = ref _channels[_touched[i]];
            c.Touched = false;
            Write(ref c);
        }
        _touchedCount = 0;
    }

    /// <summary>The value the property of <paramref name="channel"/> has now; false when its node, renderer or blend shape is gone.</summary>
    public bool TryReadCurrent(int channel, out Vector4 value)
    {
        ref var c = ref _channels[channel];
        value = default;
        switch (c.Property)
        {
            case CurveProperty.BlendShape when c.Renderer is { IsAlive: true } renderer:
                int index = ShapeIndex(ref c, renderer);
                if (index < 0) return false;
                value = new Vector4(renderer.GetBlendShapeWeight(index), 0f, 0f, 0f);
                return true;
            case CurveProperty.BlendShape:
                return false;
            default:
                if (c.Node is not { IsAlive: true } node) return false;
                value = CurrentValue(node, c.Property);
                return true;
        }
    }

    private int ChannelFor(EngineObject target, CurveProperty property, string? shape, Channel channel)
    {
        if (_lookup.TryGetValue((target, property, shape), out int index)) return index;
        if (_count == _channels.Length) Array.Resize(ref _channels, _channels.Length * 2);
        _channels[_count] = channel;
        _lookup.Add((target, property, shape), _count);
        return _count++;
    }

    private static void Write(ref Channel c)
    {
        float w = c.Weight;
        switch (c.Property)
        {
            case CurveProperty.LocalPosition when c.Node is { IsAlive: true } node:
                node.LocalPosition = Xyz(Blend(c.Sum, w, c.Rest));
                break;
            case CurveProperty.LocalScale when c.Node is { IsAlive: true } node:
                node.LocalScale = Xyz(Blend(c.Sum, w, c.Rest));
                break;
            case CurveProperty.LocalRotation when c.Node is { IsAlive: true } node:
                node.LocalRotation = BlendRotation(c.Sum, w, c.Rest, node.LocalRotation);
                break;
            case CurveProperty.BlendShape when c.Renderer is { IsAlive: true } renderer:
                int index = ShapeIndex(ref c, renderer);
                if (index < 0) break;
                if (!c.HasRest)
                {
                    c.Rest = new Vector4(renderer.GetBlendShapeWeight(index), 0f, 0f, 0f);
                    c.HasRest = true;
                }
                renderer.SetBlendShapeWeight(index, Blend(c.Sum, w, c.Rest).X);
                break;
        }
    }

    private static Vector4 CurrentValue(Node node, CurveProperty property)
    {
        switch (property)
        {
            case CurveProperty.LocalPosition:
                return new Vector4(node.LocalPosition, 0f);
            case CurveProperty.LocalScale:
                return new Vector4(node.LocalScale, 0f);
            default:
                var q = node.LocalRotation;
                return new Vector4(q.X, q.Y, q.Z, q.W);
        }
    }

    private static Vector4 Blend(Vector4 sum, float weight, Vector4 rest) =>
        weight >= 1f ? sum / weight : sum + rest * (1f - weight);

    private static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);

    private static Quaternion BlendRotation(Vector4 sum, float weight, Vector4 rest, Quaternion fallback)
    {
        if (weight < 1f)
        {
            if (Vector4.Dot(sum, rest) < 0f) rest = -rest;
            sum += rest * (1f - weight);
        }
        float length = sum.Length();
        // Samples that cancel out name no rotation; the node keeps the one it has.
        if (length < 1e-6f) return fallback;
        sum /= length;
        return new Quaternion(sum.X, sum.Y, sum.Z, sum.W);
    }

    // Blend-shape indices follow the renderer's current mesh, which morph shapes may grow or replace.
    private static int ShapeIndex(ref Channel c, SkinnedMeshRenderer renderer)
    {
        var mesh = renderer.SharedMesh;
        if (mesh is null) return -1;
        if (mesh != c.ShapeMesh || mesh.BlendShapeVersion != c.ShapeVersion)
        {
            c.ShapeMesh = mesh;
            c.ShapeVersion = mesh.BlendShapeVersion;
            c.ShapeIndex = mesh.GetBlendShapeIndex(c.ShapeName!);
        }
        return c.ShapeIndex;
    }

    private struct Channel
    {
        public Node? Node;
        public SkinnedMeshRenderer? Renderer;
        public CurveProperty Property;
        public string? ShapeName;
        public Mesh? ShapeMesh;
        public int ShapeVersion;
        public int ShapeIndex;
        public Vector4 Rest;
        public bool HasRest;
        public Vector4 Sum;
        public float Weight;
        public bool Touched;
    }
}
