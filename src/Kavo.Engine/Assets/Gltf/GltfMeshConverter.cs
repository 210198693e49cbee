/*
 * Merges the triangle primitives of a glTF mesh into one engine mesh, with one vertex buffer and a
 * sub-mesh per primitive. Build first groups primitives by the accessors they read; each group is
 * a PrimitiveData, called a part, that owns one contiguous range of vertices. Vertices, bone
 * weights and blend shape deltas are all laid out by walking the parts in the same order, so that
 * order must not differ between the steps. Format errors and the library's decoding errors leave
 * Convert as an AssetFormatException that names the mesh.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.Json.Nodes;
using SharpGLTF.Schema2;
using GltfMesh = SharpGLTF.Schema2.Mesh;

namespace Kavo.Engine.Assets;

/// <summary>Converts one glTF mesh (with the skin of the node that uses it) into an engine <see cref="Mesh"/>.</summary>
/// <remarks>
/// Each triangle primitive becomes a sub-mesh; points and lines are skipped with a warning. Primitives that read the
/// same vertex and morph-target accessors index one shared copy of those vertices.
/// </remarks>
internal static class GltfMeshConverter
{
    /// <summary>
    /// The frame weight at which a blend shape applies in full; GltfClipConverter scales glTF
    /// weights by the same 100.
    /// </summary>
    private const float FullWeight = 100f;

    /// <summary>The mesh and the primitives its sub-meshes came from, or none when no primitive draws triangles.</summary>
    public static (Mesh Mesh, List<MeshPrimitive> Primitives)? Convert(GltfMesh source, Skin? skin, ImportContext context)
    {
        var name = string.IsNullOrEmpty(source.Name) ? $"mesh{source.LogicalIndex}" : source.Name;
        var primitives = new List<MeshPrimitive>();
        foreach (var primitive in source.Primitives)
        {
            if (primitive.DrawPrimitiveType is PrimitiveType.TRIANGLES or PrimitiveType.TRIANGLE_STRIP or PrimitiveType.TRIANGLE_FAN)
                primitives.Add(primitive);
            else
                context.Warn($"mesh '{name}' primitive {primitive.LogicalIndex} draws {primitive.DrawPrimitiveType}; only triangles are imported");
        }
        if (primitives.Count == 0) return null;
        try
        {
            return (Build(name, source, primitives, skin, context), primitives);
        }
        catch (AssetFormatException e)
        {
            throw new AssetFormatException($"mesh '{name}': {e.Message}", e);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException or NotSupportedException or NotImplementedException)
        {
            // The library decodes accessors lazily, so bad buffer data surfaces here.
            throw new AssetFormatException($"mesh '{name}': {e.Message}", e);
        }
    }

    private static Mesh Build(string name, GltfMesh source, List<MeshPrimitive> primitives, Skin? skin, ImportContext context)
    {
        // Primitives that read the same accessors share one copy of the vertices, in the accessors' order, so vertex
        // indices that content authors against an accessor stay valid in the mesh.
        var parts = new List<PrimitiveData>();
        // partOf maps a primitive to its part, and offsets maps a part to its first vertex. With
        // primitives A (4 vertices), B (same accessors as A) and C (3 vertices), the parts are A
        // and C, partOf is 0, 0, 1, offsets are 0, 4, and total is 7.
        var partOf = new int[primitives.Count];
        var offsets = new List<int>();
        int total = 0;
        for (int p = 0; p < primitives.Count; p++)
        {
            var key = VertexSourceKey(primitives[p]);
            int shared = parts.FindIndex(part => part.SourceKey == key);
            if (shared < 0)
            {
                // The count before the insertion is the index of the new part. offsets grows in
                // the same step, so the two lists stay parallel.
                shared = parts.Count;
                parts.Add(new PrimitiveData(primitives[p], key));
                offsets.Add(total);
                total += parts[shared].Count;
            }
            partOf[p] = shared;
        }
        var positions = new Vector3[total];
        var normals = new Vector3[total];
        var tangents = new Vector4[total];
        var uvs = new Vector2[total];
        var colors = new Color[total];
        bool hasNormals = false, hasTangents = false, hasUVs = false, hasColors = false;

        int offset = 0;
        foreach (var part in parts)
        {
            // Positions, normals and tangents pass through Handedness to reach the engine's frame,
            // while texture coordinates and colours are copied as they are.
            for (int i = 0; i < part.Count; i++) positions[offset + i] = Handedness.Point(part.Positions[i]);
            if (part.Normals is { } n) { hasNormals = true; for (int i = 0; i < part.Count; i++) normals[offset + i] = Handedness.Point(n[i]); }
            if (part.Tangents is { } t) { hasTangents = true; for (int i = 0; i < part.Count; i++) tangents[offset + i] = Handedness.Tangent(t[i]); }
            if (part.UVs is { } uv) { hasUVs = true; for (int i = 0; i < part.Count; i++) uvs[offset + i] = uv[i]; }
            if (part.Colors is { } c) { hasColors = true; for (int i = 0; i < part.Count; i++) colors[offset + i] = Color.FromVector4(c[i]); }
            else colors.AsSpan(offset, part.Count).Fill(Color.White);
            offset += part.Count;
        }
        // The casts view the vectors as plain floats without copying, so one check serves every
        // vector size.
        RequireFinite(MemoryMarshal.Cast<Vector3, float>(positions), "vertex positions");
        if (hasNormals) RequireFinite(MemoryMarshal.Cast<Vector3, float>(normals), "normals");
        if (hasTangents) RequireFinite(MemoryMarshal.Cast<Vector4, float>(tangents), "tangents");
        if (hasUVs) RequireFinite(MemoryMarshal.Cast<Vector2, float>(uvs), "texture coordinates");

        var mesh = new Mesh(name) { Vertices = positions };
        if (hasNormals) mesh.Normals = normals;
        if (hasTangents) mesh.Tangents = tangents;
        if (hasUVs) mesh.UV = uvs;
        if (hasColors) mesh.Colors = colors;

        mesh.SetSubMeshCount(primitives.Count);
        for (int s = 0; s < primitives.Count; s++)
        {
            var part = parts[partOf[s]];
            // Primitives that share a part share its offset too, and differ only in the indices
            // they contribute.
            mesh.SetTriangles(Triangles(primitives[s], part.Count, offsets[partOf[s]]), s);
        }
        // Normals are computed from the faces, so this has to come after the triangles are set.
        if (!hasNormals) mesh.RecalculateNormals();
        if (skin is not null) SetSkin(mesh, parts, skin);
        AddBlendShapes(mesh, source, parts, context);
        return mesh;
    }

    /// <summary>
    /// Fills the bind poses and the bone weights. The weights form one flat list in vertex order,
    /// and counts tells how many entries belong to each vertex: counts 2, 1 mean entries 0 and 1
    /// for the first vertex and entry 2 for the second.
    /// </summary>
    private static void SetSkin(Mesh mesh, List<PrimitiveData> parts, Skin skin)
    {
        int jointCount = skin.JointsCount;
        var bindPoses = new Matrix4x4[jointCount];
        for (int j = 0; j < jointCount; j++)
        {
            var inverseBind = skin.GetJoint(j).InverseBindMatrix;
            // The span covers the local matrix as 16 floats, which is why the value is first
            // copied into a variable.
            RequireFinite(MemoryMarshal.Cast<Matrix4x4, float>(new Span<Matrix4x4>(ref inverseBind)), "inverse bind matrices");
            // The bind pose index equals the joint index, which is also what Influence stores as
            // the bone index.
            bindPoses[j] = Handedness.Matrix(inverseBind);
        }

        var counts = new byte[mesh.VertexCount];
        var weights = new List<BoneWeight1>(mesh.VertexCount * 4);
        int vertex = 0;
        foreach (var part in parts)
        {
            // vertex runs on across parts while i restarts, which keeps the weights aligned with
            // the merged positions.
            for (int i = 0; i < part.Count; i++, vertex++)
            {
                byte count = 0;
                for (int set = 0; set < part.Joints.Length; set++)
                {
                    var joints = part.Joints[set][i];
                    var w = part.Weights[set][i];
                    // Each set holds up to four influences. A vertex can therefore have more than
                    // four when the primitive has several sets, or none when its weights are zero.
                    count += Influence(joints.X, w.X, jointCount, weights);
                    count += Influence(joints.Y, w.Y, jointCount, weights);
                    count += Influence(joints.Z, w.Z, jointCount, weights);
                    count += Influence(joints.W, w.W, jointCount, weights);
                }
                counts[vertex] = count;
            }
        }
        mesh.BindPoses = bindPoses;
        mesh.SetBoneWeights(counts, CollectionsMarshal.AsSpan(weights));
    }

    /// <summary>
    /// Adds one influence and returns how many were added, 0 or 1, for the caller's count.
    /// </summary>
    private static byte Influence(float joint, float weight, int jointCount, List<BoneWeight1> weights)
    {
        if (!float.IsFinite(weight) || weight < 0f) throw new AssetFormatException($"bone weight {weight} is not a finite, non-negative number");
        // A zero weight returns before the joint is checked, so an unused slot may hold any joint
        // index.
        if (weight == 0f) return 0;
        // Joint indices arrive as floats because they are read as Vector4, so a fraction is ruled
        // out before the cast.
        if (joint < 0 || joint >= jointCount || joint != MathF.Floor(joint))
            throw new AssetFormatException($"joint index {joint} is outside the skin's {jointCount} joints");
        weights.Add(new BoneWeight1((int)joint, weight));
        return 1;
    }

    private static void AddBlendShapes(Mesh mesh, GltfMesh source, List<PrimitiveData> parts, ImportContext context)
    {
        // Parts may have different numbers of targets. The mesh gets the largest number, and a
        // part without a given target keeps zero deltas there, so its vertices do not move.
        int targetCount = parts.Max(p => p.Primitive.MorphTargetsCount);
        if (targetCount == 0) return;
        var names = TargetNames(source, targetCount, mesh.Name, context);
        int total = mesh.VertexCount;
        for (int t = 0; t < targetCount; t++)
        {
            var positions = new Vector3[total];
            // These stay null until some part supplies the attribute, so a shape without normal or
            // tangent deltas passes null and not an array of zeros.
            Vector3[]? normals = null, tangents = null;
            int offset = 0;
            foreach (var part in parts)
            {
                if (t < part.Primitive.MorphTargetsCount)
                {
                    var accessors = part.Primitive.GetMorphTargetAccessors(t);
                    ReadDeltas(accessors, "POSITION", part.Count, offset, ref positions!, total);
                    ReadDeltas(accessors, "NORMAL", part.Count, offset, ref normals, total);
                    ReadDeltas(accessors, "TANGENT", part.Count, offset, ref tangents, total);
                }
                // Advances even when the part lacks this target; otherwise the deltas of later
                // parts would land on the wrong vertices.
                offset += part.Count;
            }
            RequireFinite(MemoryMarshal.Cast<Vector3, float>(positions), $"blend shape '{names[t]}' deltas");
            mesh.AddBlendShapeFrame(names[t], FullWeight, positions, normals, tangents);
        }
    }

    private static void ReadDeltas(IReadOnlyDictionary<string, Accessor> accessors, string attribute, int count, int offset, ref Vector3[]? deltas, int total)
    {
        if (!accessors.TryGetValue(attribute, out var accessor)) return;
        if (accessor.Count != count) throw new AssetFormatException($"morph target {attribute} has {accessor.Count} values for {count} vertices");
        // The first part that has the attribute allocates the array for the whole mesh. Later
        // parts fill their own range of it, and untouched ranges stay zero.
        deltas ??= new Vector3[total];
        var values = accessor.AsVector3Array();
        for (int i = 0; i < count; i++) deltas[offset + i] = Handedness.Point(values[i]);
    }

    /// <summary>Names from <c>mesh.extras.targetNames</c>, else "shape&lt;i&gt;"; a repeated name falls back to "shape&lt;i&gt;".</summary>
    private static string[] TargetNames(GltfMesh source, int count, string meshName, ImportContext context)
    {
        // Extras that are not an object, or a targetNames that is not an array, count as no names
        // given.
        var given = (source.Extras as JsonObject)?["targetNames"] as JsonArray;
        if (given is not null && given.Count != count)
            context.Warn($"mesh '{meshName}' names {given.Count} morph targets in extras 'targetNames' but has {count}; names are taken by position, the rest are 'shape<i>'");
        var names = new string[count];
        var used = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            var node = given is not null && i < given.Count ? given[i] : null;
            var name = node is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : $"shape{i}";
            // Names must end up unique because animation curves address blend shapes by name.
            // Given ["smile", "smile"], the second becomes "shape1". Given ["shape1", "shape1"],
            // that fallback is taken as well, so underscores are appended until the name is free:
            // "shape1_".
            if (!used.Add(name))
            {
                context.Warn($"mesh '{meshName}' has blend shape name '{name}' twice; target {i} is named 'shape{i}'");
                name = $"shape{i}";
                while (!used.Add(name)) name += "_";
            }
            names[i] = name;
        }
        return names;
    }

    /// <summary>The triangles of a primitive with winding flipped for the left-handed frame, offset into the whole mesh.</summary>
    private static int[] Triangles(MeshPrimitive primitive, int count, int offset)
    {
        var triangles = new List<int>();
        foreach (var (a, b, c) in primitive.GetTriangleIndices())
        {
            // The cast turns a negative index into a very large number, so one comparison covers
            // both ends. The limit is the part's own count, not the mesh total, so a triangle
            // cannot reach into another part's vertices.
            if ((uint)a >= (uint)count || (uint)b >= (uint)count || (uint)c >= (uint)count)
                throw new AssetFormatException($"primitive {primitive.LogicalIndex} has a triangle index outside its {count} vertices");
            triangles.Add(offset + a);
            // Swapping the last two corners flips the winding: triangle (0, 1, 2) at offset 4
            // becomes 4, 6, 5.
            triangles.Add(offset + c);
            triangles.Add(offset + b);
        }
        return triangles.ToArray();
    }

    /// <summary>Names the accessors a primitive's imported vertices come from: its attributes and its morph targets' deltas.</summary>
    private static string VertexSourceKey(MeshPrimitive primitive)
    {
        var key = new System.Text.StringBuilder();
        // Sorting makes the key independent of the order in which attributes are listed. A key
        // looks like "NORMAL=1;POSITION=0;#0POSITION=5;".
        foreach (var (attribute, accessor) in primitive.VertexAccessors.OrderBy(a => a.Key, StringComparer.Ordinal))
            key.Append(attribute).Append('=').Append(accessor.LogicalIndex).Append(';');
        // Deltas are stored per vertex, so primitives with the same attributes but different morph
        // targets need separate copies.
        for (int t = 0; t < primitive.MorphTargetsCount; t++)
        {
            key.Append('#').Append(t);
            foreach (var (attribute, accessor) in primitive.GetMorphTargetAccessors(t).OrderBy(a => a.Key, StringComparer.Ordinal))
                key.Append(attribute).Append('=').Append(accessor.LogicalIndex).Append(';');
        }
        return key.ToString();
    }

    private static void RequireFinite(ReadOnlySpan<float> values, string what)
    {
        foreach (var value in values)
            if (!float.IsFinite(value)) throw new AssetFormatException($"{what} hold a value that is not finite ({value})");
    }

    /// <summary>The attribute arrays of one primitive, checked against its vertex count.</summary>
    private sealed class PrimitiveData
    {
        public PrimitiveData(MeshPrimitive primitive, string sourceKey)
        {
            Primitive = primitive;
            SourceKey = sourceKey;
            var position = primitive.GetVertexAccessor("POSITION") ?? throw new AssetFormatException($"primitive {primitive.LogicalIndex} has no POSITION");
            Positions = position.AsVector3Array();
            // Has to be set before the Attribute calls below, which compare each accessor's length
            // with it.
            Count = Positions.Count;
            Normals = Attribute(primitive, "NORMAL", a => a.AsVector3Array());
            Tangents = Attribute(primitive, "TANGENT", a => a.AsVector4Array());
            UVs = Attribute(primitive, "TEXCOORD_0", a => a.AsVector2Array());
            // The argument supplies an alpha of 1 for colours stored as RGB only.
            Colors = Attribute(primitive, "COLOR_0", a => a.AsColorArray(1f));
            var joints = new List<IList<Vector4>>();
            var weights = new List<IList<Vector4>>();
            // Sets are read from 0 upward until either half of a pair is missing, so Joints and
            // Weights have equal length, and both are empty for a primitive without skinning data.
            for (int set = 0; ; set++)
            {
                var j = Attribute(primitive, $"JOINTS_{set}", a => a.AsVector4Array());
                var w = Attribute(primitive, $"WEIGHTS_{set}", a => a.AsVector4Array());
                if (j is null || w is null) break;
                joints.Add(j);
                weights.Add(w);
            }
            Joints = joints.ToArray();
            Weights = weights.ToArray();
        }

        public MeshPrimitive Primitive { get; }
        public string SourceKey { get; }
        public int Count { get; }
        public IList<Vector3> Positions { get; }
        public IList<Vector3>? Normals { get; }
        public IList<Vector4>? Tangents { get; }
        public IList<Vector2>? UVs { get; }
        public IList<Vector4>? Colors { get; }
        public IList<Vector4>[] Joints { get; }
        public IList<Vector4>[] Weights { get; }

        /// <summary>
        /// Returns null for an absent attribute. A length that differs from the positions throws
        /// here, so loops up to Count can index the returned list.
        /// </summary>
        private IList<T>? Attribute<T>(MeshPrimitive primitive, string key, Func<Accessor, IList<T>> read)
        {
            var accessor = primitive.GetVertexAccessor(key);
            if (accessor is null) return null;
            if (accessor.Count != Count) throw new AssetFormatException($"primitive {primitive.LogicalIndex} {key} has {accessor.Count} values for {Count} vertices");
            return read(accessor);
        }
    }
}
