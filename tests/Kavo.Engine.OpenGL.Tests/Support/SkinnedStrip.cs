using System.Numerics;

namespace Kavo.Engine.OpenGL.Tests.Support;

/// <summary>A vertical strip 0.5 wide and 2 high on two bones (the upper half follows the bone at y = 1) with a blend shape.</summary>
public sealed class SkinnedStrip
{
    public SkinnedStrip(string name, Vector3 position, Material material, int layer = 0)
    {
        Root = new Node(name) { LocalPosition = position, Layer = layer };
        Lower = new Node("lower", Root);
        Upper = new Node("upper", Lower) { LocalPosition = new Vector3(0, 1, 0) };
        var mesh = Shapes.Grid(-0.25f, 0f, 0.25f, 2f, 2, 8);
        var vertices = mesh.Vertices;
        var counts = new byte[vertices.Length];
        var weights = new List<BoneWeight1>();
        var deltas = new Vector3[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            counts[i] = 1;
            weights.Add(new BoneWeight1(vertices[i].Y > 1.01f ? 1 : 0, 1f));
            // "wide" pushes the top quarter half a unit to +X.
            if (vertices[i].Y > 1.49f) deltas[i] = new Vector3(0.5f, 0, 0);
        }
        mesh.SetBoneWeights(counts, weights.ToArray());
        mesh.BindPoses = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0)];
        mesh.AddBlendShapeFrame("wide", 100f, deltas, null, null);
        Renderer = Root.AddComponent<SkinnedMeshRenderer>();
        Renderer.SharedMesh = mesh;
        Renderer.Bones = [Lower, Upper];
        Renderer.RootBone = Lower;
        Renderer.SharedMaterial = material;
    }

    public Node Root { get; }
    public Node Lower { get; }
    public Node Upper { get; }
    public SkinnedMeshRenderer Renderer { get; }
}
