using System.Numerics;

namespace Kavo.Engine;

public sealed partial class Mesh
{
    private readonly List<BlendShape> _blendShapes = new();

    public int BlendShapeCount => _blendShapes.Count;

    public string GetBlendShapeName(int shapeIndex) => _blendShapes[shapeIndex].Name;

    /// <summary>Index of the first blend shape with exactly this name, or -1.</summary>
    public int GetBlendShapeIndex(string name)
    {
        for (int i = 0; i < _blendShapes.Count; i++)
            if (_blendShapes[i].Name == name) return i;
        return -1;
    }

    public int GetBlendShapeFrameCount(int shapeIndex) => _blendShapes[shapeIndex].Frames.Count;

    public float GetBlendShapeFrameWeight(int shapeIndex, int frameIndex) => _blendShapes[shapeIndex].Frames[frameIndex].Weight;

    /// <summary>Copies one frame's deltas into arrays sized by the vertex count (any may be none).</summary>
    public void GetBlendShapeFrameVertices(int shapeIndex, int frameIndex, Vector3[]? deltaVertices, Vector3[]? deltaNormals, Vector3[]? deltaTangents)
    {
        var frame = _blendShapes[shapeIndex].Frames[frameIndex];
        CopyDeltas(frame.DeltaVertices, deltaVertices, nameof(deltaVertices));
        CopyDeltas(frame.DeltaNormals, deltaNormals, nameof(deltaNormals));
        CopyDeltas(frame.DeltaTangents, deltaTangents, nameof(deltaTangents));
    }

    /// <summary>Read-only view of one frame, for engine code that applies blend shapes.</summary>
    public BlendShapeFrame GetBlendShapeFrame(int shapeIndex, int frameIndex) => _blendShapes[shapeIndex].Frames[frameIndex];

    /// <summary>Adds a frame to the blend shape of that name, creating the shape when it is new.</summary>
    /// <remarks>Frames of one shape must come in ascending weight; deltas are sized by the vertex count (normals and tangents may be none).</remarks>
    public void AddBlendShapeFrame(string shapeName, float frameWeight, Vector3[] deltaVertices, Vector3[]? deltaNormals, Vector3[]? deltaTangents)
    {
        ArgumentNullException.ThrowIfNull(shapeName);
        ArgumentNullException.ThrowIfNull(deltaVertices);
        if (deltaVertices.Length != _vertices.Length)
            throw new ArgumentException($"mesh '{Name}' has {_vertices.Length} vertices, blend shape '{shapeName}' has {deltaVertices.Length} deltas");
        if (deltaNormals is not null && deltaNormals.Length != _vertices.Length)
            throw new ArgumentException($"blend shape '{shapeName}' normal deltas do not match {_vertices.Length} vertices");
        if (deltaTangents is not null && deltaTangents.Length != _vertices.Length)
            throw new ArgumentException($"blend shape '{shapeName}' tangent deltas do not match {_vertices.Length} vertices");

        int index = GetBlendShapeIndex(shapeName);
        BlendShape shape;
        if (index < 0)
        {
            shape = new BlendShape(shapeName);
            _blendShapes.Add(shape);
        }
        else
        {
            shape = _blendShapes[index];
            if (shape.Frames.Count > 0 && frameWeight <= shape.Frames[^1].Weight)
                throw new ArgumentException($"blend shape '{shapeName}' frame weight {frameWeight} must exceed {shape.Frames[^1].Weight}");
        }
        shape.Frames.Add(new BlendShapeFrame(frameWeight, (Vector3[])deltaVertices.Clone(),
            (Vector3[]?)deltaNormals?.Clone() ?? new Vector3[deltaVertices.Length],
            (Vector3[]?)deltaTangents?.Clone() ?? new Vector3[deltaVertices.Length]));
        BlendShapeVersion++;
        Touch();
    }

    /// <summary>Gives the blend shape at <paramref name="shapeIndex"/> another name; its frames stay as they are.</summary>
    /// <exception cref="ArgumentException">Another blend shape of the mesh has that name.</exception>
    public void RenameBlendShape(int shapeIndex, string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        int existing = GetBlendShapeIndex(name);
        if (existing == shapeIndex) return;
        if (existing >= 0) throw new ArgumentException($"mesh '{Name}' has a blend shape '{name}' already", nameof(name));
        _blendShapes[shapeIndex].Name = name;
        BlendShapeVersion++;
        Touch();
    }

    public void ClearBlendShapes()
    {
        if (_blendShapes.Count == 0) return;
        _blendShapes.Clear();
        BlendShapeVersion++;
        Touch();
    }

    private static void CopyDeltas(Vector3[] source, Vector3[]? target, string what)
    {
        if (target is null) return;
        if (target.Length != source.Length) throw new ArgumentException($"{what} must hold {source.Length} entries", what);
        source.CopyTo(target, 0);
    }

    private sealed class BlendShape(string name)
    {
        public string Name { get; set; } = name;

        public List<BlendShapeFrame> Frames { get; } = new();

        public BlendShape Copy()
        {
            var copy = new BlendShape(Name);
            copy.Frames.AddRange(Frames);
            return copy;
        }
    }
}

/// <summary>One frame of a blend shape: its full weight and per-vertex deltas.</summary>
/// <remarks>Frames are immutable once added, so copies of a mesh share them.</remarks>
public sealed class BlendShapeFrame(float weight, Vector3[] deltaVertices, Vector3[] deltaNormals, Vector3[] deltaTangents)
{
    public float Weight { get; } = weight;

    internal Vector3[] DeltaVertices { get; } = deltaVertices;
    internal Vector3[] DeltaNormals { get; } = deltaNormals;
    internal Vector3[] DeltaTangents { get; } = deltaTangents;

    public ReadOnlySpan<Vector3> Vertices => DeltaVertices;
    public ReadOnlySpan<Vector3> Normals => DeltaNormals;
    public ReadOnlySpan<Vector3> Tangents => DeltaTangents;
}
