/*
 * Assembles a node tree with its meshes, materials, skins and animations in one SharpGLTF model
 * and serialises it to GLB bytes. Callers hang nodes under Root, register materials, then add
 * meshes, whose sub-meshes look their material up by name, and finish with ToGlb. Components and
 * the shadow flag travel as JSON in node extras, through static helpers that touch only the node
 * they are given. Positions and rotations are stored unconverted, so callers supply them in glTF's
 * frame.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using SharpGLTF.Schema2;
using SharpGLTF.Transforms;

namespace Kavo.Content.Gltf;

/// <summary>Builds one node template as a GLB: nodes with component extras, meshes, materials, skins.</summary>
internal sealed class GltfBuilder
{
    private readonly ModelRoot _model = ModelRoot.CreateModel();
    private readonly Scene _scene;
    /// <summary>
    /// Filled by AddMaterial and read by AddMesh; names match by exact case.
    /// </summary>
    private readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);

    public GltfBuilder(string rootName)
    {
        _scene = _model.UseScene("Scene");
        Root = _scene.CreateNode(rootName);
    }

    /// <summary>The template root (the scene's single root node).</summary>
    public Node Root { get; }

    /// <summary>
    /// Rotation and scale are nullable because their struct defaults are all zeros, which would
    /// collapse the node; null becomes identity and one. The transform is relative to the parent.
    /// </summary>
    public Node CreateNode(string name, Node parent, Vector3 translation = default, Quaternion? rotation = null, Vector3? scale = null)
    {
        var node = parent.CreateNode(name);
        node.LocalTransform = new AffineTransform(scale ?? Vector3.One, rotation ?? Quaternion.Identity, translation);
        return node;
    }

    /// <summary>Sets the components of a node (replacing earlier ones).</summary>
    public static void SetComponents(Node node, params JsonObject[] components) =>
        SetExtra(node, "components", new JsonArray(components.Select(c => (JsonNode?)c).ToArray()));

    /// <summary>Keeps the node's renderer out of the shadow map.</summary>
    public static void CastNoShadows(Node node) => SetExtra(node, "castShadows", false);

    // Extras are replaced as a whole: the node's other members are carried over into the new object.
    private static void SetExtra(Node node, string name, JsonNode value)
    {
        // Reparsing the text gives a detached copy, so the object the node already holds is not
        // edited in place.
        var extras = node.Extras is JsonObject old ? JsonNode.Parse(old.ToJsonString())!.AsObject() : new JsonObject();
        extras[name] = value;
        node.Extras = extras;
    }

    /// <summary>Adds one more component to a node.</summary>
    public static void AddComponent(Node node, JsonObject component)
    {
        // A JsonNode can have only one parent, so the existing array is copied before it goes into
        // new extras. For the same reason the component passed in must not already sit in another
        // document.
        var list = node.Extras is JsonObject { } extras && extras["components"] is JsonArray old
            ? JsonNode.Parse(old.ToJsonString())!.AsArray()
            : new JsonArray();
        list.Add(component);
        SetExtra(node, "components", list);
    }

    /// <summary>Registers a material; meshes refer to materials by name.</summary>
    public void AddMaterial(MaterialSpec definition)
    {
        // The first registration of a name wins; a later one is ignored even if its fields differ.
        if (_materials.ContainsKey(definition.Name)) return;
        var material = _model.CreateMaterial(definition.Name).WithPbr();
        // The channel lookups rely on WithPbr having set up the metallic-roughness channels first.
        var baseColor = material.FindChannel("BaseColor")!.Value;
        baseColor.Color = definition.BaseColor;
        var metallic = material.FindChannel("MetallicRoughness")!.Value;
        // These two factors are the same for every material; floats from the definition reach only
        // the extras.
        metallic.SetFactor("MetallicFactor", 0f);
        metallic.SetFactor("RoughnessFactor", 0.8f);
        material.Alpha = definition.Blend ? AlphaMode.BLEND : AlphaMode.OPAQUE;
        material.DoubleSided = definition.DoubleSided;
        material.Extras = definition.ToMatJson(includeName: false);
        _materials[definition.Name] = material;
    }

    /// <summary>Puts a mesh on a node; every sub-mesh becomes one primitive with the material of its name.</summary>
    public Mesh AddMesh(Node node, string meshName, MeshData data, Skin? skin = null, float[]? defaultWeights = null)
    {
        var mesh = _model.CreateMesh(meshName);
        int count = data.VertexCount;
        var position = VertexAccessor(data.Positions.ToArray(), DimensionType.VEC3);
        var normal = VertexAccessor(data.Normals.ToArray(), DimensionType.VEC3);
        var uv = VertexAccessor(data.UVs.ToArray(), DimensionType.VEC2);
        // Tangents and colours are dropped unless their count equals the vertex count, since a
        // primitive's attributes must all be equally long.
        var tangent = count > 0 && data.Tangents.Count == count ? VertexAccessor(data.Tangents.ToArray(), DimensionType.VEC4) : null;
        var color = count > 0 && data.Colors.Count == count ? VertexAccessor(data.Colors.ToArray(), DimensionType.VEC4) : null;
        Accessor? joints = null, weights = null;
        if (data.IsSkinned)
        {
            // Four slots per vertex, so vertex 2 fills slots 8 to 11. Joints needs an entry for
            // each vertex, and each index must fit 0 to 65535 to survive the cast.
            var jointData = new ushort[count * 4];
            for (int i = 0; i < count; i++)
            {
                var (a, b, c, d) = data.Joints[i];
                jointData[i * 4] = (ushort)a;
                jointData[i * 4 + 1] = (ushort)b;
                jointData[i * 4 + 2] = (ushort)c;
                jointData[i * 4 + 3] = (ushort)d;
            }
            joints = _model.CreateAccessor();
            joints.SetVertexData(_model.UseBufferView(MemoryMarshal.AsBytes(jointData.AsSpan()).ToArray(), 0, null, 0, BufferMode.ARRAY_BUFFER),
                0, count, new SharpGLTF.Memory.AttributeFormat(DimensionType.VEC4, EncodingType.UNSIGNED_SHORT, false));
            weights = VertexAccessor(data.Weights.ToArray(), DimensionType.VEC4);
        }
        // The list is built once, so all primitives share the same morph accessors.
        var morphs = data.Morphs.Select(m => new Dictionary<string, Accessor>
        {
            ["POSITION"] = VertexAccessor(m.Positions, DimensionType.VEC3),
            ["NORMAL"] = VertexAccessor(m.Normals, DimensionType.VEC3),
        }).ToList();

        foreach (var sub in data.SubMeshes)
        {
            // Skipped sub-meshes take no primitive number, which MeshData.WrittenSubMeshIndex
            // counts on: with an empty first sub-mesh, the second becomes primitive 0. The skip
            // also comes before the material lookup, so an empty sub-mesh may name an unregistered
            // material.
            if (sub.Indices.Count == 0) continue;
            var primitive = mesh.CreatePrimitive();
            // Every primitive refers to the same full vertex streams; only indices and material
            // differ.
            primitive.SetVertexAccessor("POSITION", position);
            primitive.SetVertexAccessor("NORMAL", normal);
            primitive.SetVertexAccessor("TEXCOORD_0", uv);
            if (tangent is not null) primitive.SetVertexAccessor("TANGENT", tangent);
            if (color is not null) primitive.SetVertexAccessor("COLOR_0", color);
            if (joints is not null)
            {
                primitive.SetVertexAccessor("JOINTS_0", joints);
                primitive.SetVertexAccessor("WEIGHTS_0", weights!);
            }
            var index = _model.CreateAccessor();
            // Widened to match the UNSIGNED_INT encoding declared below.
            var indexData = sub.Indices.Select(i => (uint)i).ToArray();
            index.SetIndexData(_model.UseBufferView(MemoryMarshal.AsBytes(indexData.AsSpan()).ToArray(), 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER),
                0, indexData.Length, IndexEncodingType.UNSIGNED_INT);
            primitive.SetIndexAccessor(index);
            primitive.Material = _materials.TryGetValue(sub.Material, out var material)
                ? material
                : throw new InvalidOperationException($"mesh '{meshName}' uses unknown material '{sub.Material}'");
            for (int m = 0; m < morphs.Count; m++) primitive.SetMorphTargetAccessors(m, morphs[m]);
        }
        if (data.Morphs.Count > 0)
        {
            // One weight per morph, in the order of data.Morphs; zeros leave the base shape
            // unchanged.
            mesh.SetMorphWeights(defaultWeights ?? new float[data.Morphs.Count]);
            // glTF morph targets have no name of their own, so the names go into the mesh extras
            // in target order.
            mesh.Extras = new JsonObject { ["targetNames"] = Json.Strings(data.Morphs.Select(m => m.Name)) };
        }
        node.Mesh = mesh;
        if (skin is not null) node.Skin = skin;
        return mesh;
    }

    /// <summary>A skin over <paramref name="joints"/> in their current (rest) placement.</summary>
    public Skin CreateSkin(string name, IReadOnlyList<Node> joints, Node? skeleton = null)
    {
        var skin = _model.CreateSkin(name);
        var bound = joints.Select(j =>
        {
            // The inverse bind matrix is taken from the joint's world placement at this moment, so
            // joints must be placed before the call. A joint at (0, 1.5, 0) without rotation or
            // scale gets a translation of (0, -1.5, 0). The order of joints is what the vertex
            // joint indices refer to.
            Matrix4x4.Invert(j.WorldMatrix, out var inverse);
            return (j, inverse);
        }).ToArray();
        skin.BindJoints(bound);
        // Without a skeleton node the first joint serves, so the list must not be empty.
        skin.Skeleton = skeleton ?? joints[0];
        return skin;
    }

    public Animation CreateAnimation(string name) => _model.CreateAnimation(name);

    /// <summary>
    /// Captures the model as it stands, so call it after all nodes, meshes and clips are complete.
    /// </summary>
    public byte[] ToGlb() => _model.WriteGLB().ToArray();

    /// <summary>
    /// The element type must be exactly the floats of the dimension: ten Vector3 values with VEC3
    /// give 120 tightly packed bytes.
    /// </summary>
    private Accessor VertexAccessor<T>(T[] data, DimensionType dimension) where T : unmanaged
    {
        var accessor = _model.CreateAccessor();
        var bytes = MemoryMarshal.AsBytes(data.AsSpan()).ToArray();
        accessor.SetVertexData(_model.UseBufferView(bytes, 0, null, 0, BufferMode.ARRAY_BUFFER), 0, data.Length, new SharpGLTF.Memory.AttributeFormat(dimension, EncodingType.FLOAT, false));
        return accessor;
    }
}

/// <summary>
/// Initialises the metallic-roughness channels and returns the same material, so that creation and
/// setup chain in one expression.
/// </summary>
internal static class MaterialExtensions
{
    public static Material WithPbr(this Material material)
    {
        material.InitializePBRMetallicRoughness();
        return material;
    }
}
