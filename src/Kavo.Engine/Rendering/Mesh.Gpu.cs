namespace Kavo.Engine;

public sealed partial class Mesh
{
    /// <summary>A view of the mesh's GPU vertex buffer of <paramref name="stream"/> (0: position, normal, tangent).</summary>
    /// <remarks>
    /// A compute shader may bind it as a raw buffer and write positions and normals; renderers whose blend-shape
    /// weights are all 0 draw from it, so the next render shows what was written. Changing the mesh on the CPU
    /// uploads it again. Dispose the view when done; the mesh keeps its buffer until it is destroyed.
    /// </remarks>
    public GraphicsBuffer GetVertexBuffer(int stream)
    {
        if ((uint)stream > 2) throw new ArgumentOutOfRangeException(nameof(stream), stream, "a mesh has vertex streams 0, 1 and 2");
        var engine = Engine.Current ?? throw new InvalidOperationException("no engine has been created");
        if (stream == 0) VerticesWrittenOnGpu = true;
        return new GraphicsBuffer(this, stream, engine.Graphics.Device);
    }

    /// <summary>True once stream 0's GPU buffer was handed out: from then on it, not the CPU copy, holds the vertices to deform.</summary>
    internal bool VerticesWrittenOnGpu { get; private set; }

    /// <summary>Bytes per vertex of a stream.</summary>
    public int GetVertexBufferStride(int stream) => stream switch
    {
        0 => MeshLayout.Stream0Stride,
        1 => MeshLayout.Stream1Stride,
        2 => MeshLayout.Stream2Stride,
        _ => throw new ArgumentOutOfRangeException(nameof(stream), stream, "a mesh has vertex streams 0, 1 and 2"),
    };

    /// <summary>Byte offset of an attribute inside its stream's vertex.</summary>
    public int GetVertexAttributeOffset(VertexAttribute attribute) => attribute switch
    {
        VertexAttribute.Position => MeshLayout.PositionOffset,
        VertexAttribute.Normal => MeshLayout.NormalOffset,
        VertexAttribute.Tangent => MeshLayout.TangentOffset,
        VertexAttribute.TexCoord0 => 0,
        VertexAttribute.Color => 8,
        VertexAttribute.BlendIndices => 0,
        VertexAttribute.BlendWeight => 16,
        _ => throw new ArgumentOutOfRangeException(nameof(attribute)),
    };

    /// <summary>Stream of an attribute.</summary>
    public int GetVertexAttributeStream(VertexAttribute attribute) => attribute switch
    {
        VertexAttribute.Position or VertexAttribute.Normal or VertexAttribute.Tangent => 0,
        VertexAttribute.TexCoord0 or VertexAttribute.Color => 1,
        _ => 2,
    };

    protected override void OnDestroyed()
    {
        Interlocked.Decrement(ref s_liveCount);
        Engine.Current?.Graphics.Device.Release(this);
        base.OnDestroyed();
    }
}
