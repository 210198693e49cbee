/*
 * Copies a mesh's vertices, normals and blend-shape frames so that a test can compare the mesh
 * before and after it is changed. Of runs the private constructor, which walks shapes and their
 * frames in index order into one flat list. AssertEqual compares two such lists by position, so
 * the order of the blend shapes counts as well as their content. Triangles and renderer weights
 * are not part of the comparison.
 */
using System.Numerics;
using Kavo.Engine;

namespace KavoAvatar.Tests.Custom;

/// <summary>What a mesh holds, copied out for comparison: vertices, normals and every frame of every blend shape.</summary>
public sealed class MeshContent
{
    private readonly Vector3[] _vertices;
    private readonly Vector3[] _normals;
    private readonly List<(string Name, float Weight, Vector3[] Vertices, Vector3[] Normals, Vector3[] Tangents)> _frames = new();

    private MeshContent(Mesh mesh)
    {
        _vertices = mesh.Vertices;
        _normals = mesh.Normals;
        for (int s = 0; s < mesh.BlendShapeCount; s++)
        {
            for (int f = 0; f < mesh.GetBlendShapeFrameCount(s); f++)
            {
                var frame = mesh.GetBlendShapeFrame(s, f);
                _frames.Add((mesh.GetBlendShapeName(s), frame.Weight, frame.Vertices.ToArray(), frame.Normals.ToArray(), frame.Tangents.ToArray()));
            }
        }
    }

    public static MeshContent Of(Mesh mesh) => new(mesh);

    /// <summary>Fails unless both hold exactly the same data.</summary>
    public void AssertEqual(MeshContent expected)
    {
        Assert.Equal(expected._vertices, _vertices);
        Assert.Equal(expected._normals, _normals);
        // Comparing these sequences first also proves that both lists are equally long, so the
        // loop below can index expected._frames with i.
        Assert.Equal(expected._frames.Select(f => (f.Name, f.Weight)), _frames.Select(f => (f.Name, f.Weight)));
        for (int i = 0; i < _frames.Count; i++)
        {
            Assert.True(expected._frames[i].Vertices.AsSpan().SequenceEqual(_frames[i].Vertices), _frames[i].Name + " vertex offsets");
            Assert.True(expected._frames[i].Normals.AsSpan().SequenceEqual(_frames[i].Normals), _frames[i].Name + " normal offsets");
            Assert.True(expected._frames[i].Tangents.AsSpan().SequenceEqual(_frames[i].Tangents), _frames[i].Name + " tangent offsets");
        }
    }
}
