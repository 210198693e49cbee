using System.Numerics;
using Kavo.Engine;

namespace KavoAvatar;

/// <summary>One frame of a blend shape, copied out of a mesh: its name, its weight position and its per-vertex offsets.</summary>
public sealed class BlendShapeFrameInfo
{
    public string blendShapeName = "";

    /// <summary>The frame's weight position, as the mesh stores it.</summary>
    public float blendShapeWeight;

    public int vertexCount;

    public Vector3[] deltaVertices = [];
    public Vector3[] deltaNormals = [];
    public Vector3[] deltaTangents = [];

    /// <summary>Frame <paramref name="frameIndex"/> of blend shape <paramref name="blendShapeIndex"/> of <paramref name="mesh"/>,
    /// or none when either index is out of range.</summary>
    public static BlendShapeFrameInfo? Construct(Mesh mesh, int blendShapeIndex, int frameIndex)
    {
        if ((uint)blendShapeIndex >= (uint)mesh.BlendShapeCount || (uint)frameIndex >= (uint)mesh.GetBlendShapeFrameCount(blendShapeIndex)) return null;
        int count = mesh.VertexCount;
        var info = new BlendShapeFrameInfo
        {
            blendShapeName = mesh.GetBlendShapeName(blendShapeIndex),
            blendShapeWeight = mesh.GetBlendShapeFrameWeight(blendShapeIndex, frameIndex),
            vertexCount = count,
            deltaVertices = new Vector3[count],
            deltaNormals = new Vector3[count],
            deltaTangents = new Vector3[count],
        };
        mesh.GetBlendShapeFrameVertices(blendShapeIndex, frameIndex, info.deltaVertices, info.deltaNormals, info.deltaTangents);
        return info;
    }

    /// <summary>Appends this frame to <paramref name="mesh"/> under its name and weight.</summary>
    public void AddToMesh(Mesh mesh) => mesh.AddBlendShapeFrame(blendShapeName, blendShapeWeight, deltaVertices, deltaNormals, deltaTangents);

    public BlendShapeFrameInfo Clone() => new()
    {
        blendShapeName = blendShapeName,
        blendShapeWeight = blendShapeWeight,
        vertexCount = vertexCount,
        deltaVertices = (Vector3[])deltaVertices.Clone(),
        deltaNormals = (Vector3[])deltaNormals.Clone(),
        deltaTangents = (Vector3[])deltaTangents.Clone(),
    };
}
