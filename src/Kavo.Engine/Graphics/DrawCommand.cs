using System.Numerics;

namespace Kavo.Engine;

/// <summary>One sub-mesh of one renderer with one material, in world space.</summary>
/// <param name="Renderer">The renderer that draws; names the draw in logs and owns per-renderer GPU data.</param>
/// <param name="Bones">World-space skinning matrices (bind pose × bone), one per bind pose; none for a static draw.</param>
/// <param name="Deformed">Blend-shaped stream 0 of this renderer; none draws the mesh's own stream 0.</param>
public readonly record struct DrawCommand(
    Renderer Renderer,
    Mesh Mesh,
    int SubMesh,
    Material Material,
    Matrix4x4 ObjectToWorld,
    Matrix4x4[]? Bones,
    DeformedVertices? Deformed,
    bool CastsShadows)
{
    private readonly Renderer? _vertexRenderer;
    private readonly Mesh? _vertexMesh;

    /// <summary>The camera's additional lights that light this draw (<see cref="CameraFrame.AdditionalLights"/>).</summary>
    public AdditionalLightSet AdditionalLights { get; init; }

    /// <summary>The renderer whose deformed vertices the draw reads: <see cref="Renderer"/> itself unless it shares another's
    /// (<see cref="SkinnedMeshRenderer.VertexSource"/>).</summary>
    public Renderer VertexRenderer
    {
        get => _vertexRenderer ?? Renderer;
        init => _vertexRenderer = value;
    }

    /// <summary>The mesh whose stream 0 the draw reads while nothing deforms it: the vertex renderer's; triangles, UVs and
    /// bone data always come from <see cref="Mesh"/>.</summary>
    public Mesh VertexMesh
    {
        get => _vertexMesh ?? Mesh;
        init => _vertexMesh = value;
    }
}
