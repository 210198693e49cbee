namespace Kavo.Engine;

/// <summary>A renderer's own stream 0 (position, normal, tangent interleaved, 10 floats per vertex) after blend shapes.</summary>
/// <remarks>The device uploads <see cref="Stream0"/> when <see cref="Version"/> changed since its last upload.</remarks>
public sealed class DeformedVertices(int vertexCount)
{
    public float[] Stream0 { get; } = new float[vertexCount * MeshLayout.Stream0Floats];

    public int VertexCount { get; } = vertexCount;

    public int Version { get; internal set; }
}
