using System.Numerics;

namespace Kavo.Content.Gltf;

/// <summary>Vertex streams, sub-meshes, skin weights and morph targets of one mesh, in glTF's frame.</summary>
/// <remarks>Front faces wind counter-clockwise seen from outside (glTF); the importer flips them.</remarks>
internal sealed class MeshData
{
    public List<Vector3> Positions { get; } = new();
    public List<Vector3> Normals { get; } = new();
    public List<Vector2> UVs { get; } = new();

    /// <summary>Optional tangents (unit direction, handedness in w); written only when every vertex has one.</summary>
    public List<Vector4> Tangents { get; } = new();

    /// <summary>Optional vertex colours (RGBA); written only when every vertex has one.</summary>
    public List<Vector4> Colors { get; } = new();

    /// <summary>Up to four joint indices per vertex (into the skin's joint list) and their weights.</summary>
    public List<(int A, int B, int C, int D)> Joints { get; } = new();
    public List<Vector4> Weights { get; } = new();

    public List<SubMesh> SubMeshes { get; } = new();
    public List<MorphTarget> Morphs { get; } = new();

    public int VertexCount => Positions.Count;

    public bool IsSkinned => Joints.Count > 0;

    public int AddVertex(Vector3 position, Vector2 uv, Vector3 normal = default)
    {
        Positions.Add(position);
        UVs.Add(uv);
        Normals.Add(normal);
        return Positions.Count - 1;
    }

    public SubMesh SubMesh(string material)
    {
        foreach (var sub in SubMeshes)
            if (sub.Material == material) return sub;
        var created = new SubMesh(material);
        SubMeshes.Add(created);
        return created;
    }

    /// <summary>The index of the sub-mesh of <paramref name="material"/> in the written mesh, where empty sub-meshes are left out.</summary>
    /// <exception cref="InvalidOperationException">No triangles use the material.</exception>
    public int WrittenSubMeshIndex(string material)
    {
        int index = 0;
        foreach (var sub in SubMeshes)
        {
            if (sub.Indices.Count == 0) continue;
            if (sub.Material == material) return index;
            index++;
        }
        throw new InvalidOperationException($"no triangles use material '{material}'");
    }

    /// <summary>Area-weighted vertex normals from the triangles of every sub-mesh that shapes them.</summary>
    public void ComputeNormals() => ComputeNormals(Positions, Normals);

    public void ComputeNormals(IReadOnlyList<Vector3> positions, List<Vector3> normals)
    {
        var sum = new Vector3[positions.Count];
        foreach (var sub in SubMeshes)
        {
            if (!sub.ShapesNormals) continue;
            var idx = sub.Indices;
            for (int i = 0; i + 2 < idx.Count; i += 3)
            {
                var a = positions[idx[i]];
                var n = Vector3.Cross(positions[idx[i + 1]] - a, positions[idx[i + 2]] - a);
                sum[idx[i]] += n;
                sum[idx[i + 1]] += n;
                sum[idx[i + 2]] += n;
            }
        }
        normals.Clear();
        foreach (var n in sum) normals.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY);
    }

    /// <summary>Binds every vertex fully to one joint.</summary>
    public void BindAllTo(int joint)
    {
        Joints.Clear();
        Weights.Clear();
        for (int i = 0; i < VertexCount; i++)
        {
            Joints.Add((joint, 0, 0, 0));
            Weights.Add(new Vector4(1, 0, 0, 0));
        }
    }

    /// <summary>Appends another mesh's vertices and triangles (and skin), offsetting its indices.</summary>
    public void Append(MeshData other)
    {
        int offset = VertexCount;
        Positions.AddRange(other.Positions);
        Normals.AddRange(other.Normals);
        UVs.AddRange(other.UVs);
        Joints.AddRange(other.Joints);
        Weights.AddRange(other.Weights);
        foreach (var sub in other.SubMeshes)
        {
            var target = SubMesh(sub.Material);
            foreach (var i in sub.Indices) target.Indices.Add(i + offset);
        }
    }
}

/// <summary>The triangles of one material.</summary>
internal sealed class SubMesh(string material)
{
    public string Material { get; } = material;
    public List<int> Indices { get; } = new();

    /// <summary>False for triangles laid over others facing the other way (a lining), which would cancel their normals.</summary>
    public bool ShapesNormals { get; set; } = true;

    public void Triangle(int a, int b, int c)
    {
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    /// <summary>Two triangles of the quad a-b-c-d, counter-clockwise.</summary>
    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }
}

/// <summary>A named blend shape: position and normal offsets per vertex.</summary>
internal sealed class MorphTarget(string name, Vector3[] positions, Vector3[] normals)
{
    public string Name { get; } = name;
    public Vector3[] Positions { get; } = positions;
    public Vector3[] Normals { get; } = normals;
}
