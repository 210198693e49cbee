using System.Numerics;
using Kavo.Engine;

namespace KavoAvatar.Tests.Face;

/// <summary>Small meshes with named blend shapes and binders on them, built in code.</summary>
internal static class TestFaces
{
    /// <summary>A mesh with one vertex per blend shape and one more; shape s moves vertex s up by 0.01 × (s + 1).</summary>
    public static Mesh Mesh(params string[] shapeNames)
    {
        int count = shapeNames.Length + 1;
        var mesh = new Mesh("face")
        {
            Vertices = Enumerable.Range(0, count).Select(i => new Vector3(i, 0, 0)).ToArray(),
        };
        mesh.Normals = Enumerable.Repeat(Vector3.UnitZ, count).ToArray();
        for (int s = 0; s < shapeNames.Length; s++) AddShape(mesh, shapeNames[s], s, new Vector3(0, 0.01f * (s + 1), 0));
        return mesh;
    }

    /// <summary>Adds a blend shape that moves one vertex by <paramref name="delta"/>.</summary>
    public static void AddShape(Mesh mesh, string name, int vertex, Vector3 delta)
    {
        var deltas = new Vector3[mesh.VertexCount];
        deltas[vertex] = delta;
        mesh.AddBlendShapeFrame(name, 100f, deltas, null, null);
    }

    /// <summary>A node with a skinned mesh renderer on <paramref name="mesh"/> (none: no renderer) and a component of type <typeparamref name="T"/>.</summary>
    public static T On<T>(Mesh? mesh, string nodeName = "face") where T : Component, new()
    {
        var node = new Node(nodeName);
        if (mesh is not null) node.AddComponent<SkinnedMeshRenderer>().SharedMesh = mesh;
        return node.AddComponent<T>();
    }

    /// <summary>A frame of 52 zeros with the named coefficients set.</summary>
    public static float[] Frame(params (string Name, float Value)[] values)
    {
        var frame = new float[BlendShapeDefine.EXPRESSION_NUM];
        foreach (var (name, value) in values) frame[Index(name)] = value;
        return frame;
    }

    public static int Index(string coefficient)
    {
        int k = BlendShapeDefine.IndexOf(coefficient);
        return k >= 0 ? k : throw new ArgumentException("no coefficient " + coefficient, nameof(coefficient));
    }

    /// <summary>The renderer's weights (0..100) of the node's mesh.</summary>
    public static float[] RendererWeights(Component binder) => binder.GetComponent<SkinnedMeshRenderer>()!.BlendShapeWeights.ToArray();

    /// <summary>A compute shader with the four kernels the GPU path dispatches; on the null device it computes nothing.</summary>
    public static ComputeShader FourKernelShader() => ComputeShader.FromText(
        "#kernel Add 64 1 1\n#kernel AddFast 64 1 1\n#kernel Reset 64 1 1\n#kernel WriteBack 64 1 1\n" +
        "void Add() {}\nvoid AddFast() {}\nvoid Reset() {}\nvoid WriteBack() {}\n", "BlendShape");

    /// <summary>Weights equal within 1e-4 (0..100 weights are stored 0..1).</summary>
    public static IEqualityComparer<float> Near { get; } = new Tolerance(1e-4f);

    private sealed class Tolerance(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        public int GetHashCode(float value) => 0;
    }
}
