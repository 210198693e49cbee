namespace Kavo.Engine;

/// <summary>Per-vertex attributes of a mesh's GPU streams.</summary>
public enum VertexAttribute
{
    Position,
    Normal,
    Tangent,
    TexCoord0,
    Color,
    BlendIndices,
    BlendWeight,
}
