using System.Numerics;

namespace Kavo.Engine;

public abstract partial class Renderer
{
    private int _preparedFrame = -1;
    private RendererDrawData _prepared;
    private int _boundsFrame = -1;
    private Bounds _frameBounds;

    /// <summary>Whether the renderer draws into the main light's shadow map.</summary>
    public bool castShadows = true;

    /// <summary>Whether the main light's shadows darken the renderer.</summary>
    public bool receiveShadows = true;

    /// <summary>The frame whose deformation the device holds for this renderer; -1 before the first.</summary>
    internal int SkinnedFrame { get; set; } = -1;

    /// <summary>The mesh this renderer draws, or none.</summary>
    internal abstract Mesh? DrawnMesh { get; }

    /// <summary>World-space centre of the drawn mesh's bounds, for draw ordering.</summary>
    internal Vector3 WorldCenter(in RendererDrawData data) =>
        Vector3.Transform(data.Mesh.Bounds.Center, data.ObjectToWorld);

    /// <summary>World-space box around what the renderer draws this frame.</summary>
    internal virtual Bounds WorldBounds(in RendererDrawData data) => data.Mesh.Bounds.Transformed(data.ObjectToWorld);

    /// <summary>The world box of <paramref name="data"/>, the draw data of <paramref name="frame"/>: computed once per frame
    /// however many cameras and shadow tiles ask.</summary>
    internal Bounds FrameBounds(int frame, in RendererDrawData data)
    {
        if (_boundsFrame != frame)
        {
            _boundsFrame = frame;
            _frameBounds = WorldBounds(data);
        }
        return _frameBounds;
    }

    /// <summary>The world box of one sub-mesh in <paramref name="frame"/>; the whole renderer's unless a renderer knows better.</summary>
    internal virtual Bounds SubMeshFrameBounds(int frame, in RendererDrawData data, int subMesh) => FrameBounds(frame, data);

    /// <summary>This frame's draw data, computed once per frame however many cameras draw the renderer.</summary>
    internal bool TryPrepare(int frame, out RendererDrawData data)
    {
        if (_preparedFrame != frame)
        {
            _preparedFrame = frame;
            _prepared = DrawnMesh is { IsAlive: true, VertexCount: > 0 } mesh ? PrepareShared(frame, mesh) ?? Prepare(mesh) : default;
        }
        data = _prepared;
        return data.Mesh is not null;
    }

    /// <summary>The renderer whose vertices the draws of the last prepared frame read: this one, or the one it shares them with.</summary>
    internal Renderer PreparedVertexRenderer => _prepared.VertexRenderer ?? this;

    /// <summary>Matrices, bones and deformed vertices of this frame.</summary>
    internal virtual RendererDrawData Prepare(Mesh mesh) => new(mesh, Node.LocalToWorldMatrix, null, null);

    /// <summary>The renderer whose deformed vertices this one draws instead of its own, or none.</summary>
    internal virtual Renderer? SharedVertexSource(Mesh mesh) => null;

    // The source's placement, bones and deformation of this frame, drawn with this renderer's own triangles and materials.
    private RendererDrawData? PrepareShared(int frame, Mesh mesh)
    {
        if (SharedVertexSource(mesh) is not { } source || !source.TryPrepare(frame, out var shared)) return null;
        return shared with { Mesh = mesh, VertexRenderer = source, VertexMesh = shared.Mesh };
    }

    protected override void OnEnable() => OwnerEngine?.Graphics.AddRenderer(this);

    protected override void OnDisable() => OwnerEngine?.Graphics.RemoveRenderer(this);
}

/// <summary>What a renderer draws in one frame.</summary>
/// <param name="VertexRenderer">The renderer whose deformed vertices the draws read when it is not the drawing one.</param>
/// <param name="VertexMesh">That renderer's mesh, whose stream 0 is read while nothing deforms it.</param>
internal readonly record struct RendererDrawData(
    Mesh Mesh, Matrix4x4 ObjectToWorld, Matrix4x4[]? Bones, DeformedVertices? Deformed, Renderer? VertexRenderer = null, Mesh? VertexMesh = null);
