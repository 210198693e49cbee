/*
 * Builds small glTF models in memory and returns them as GLB bytes for import tests. A model
 * method creates nodes, meshes and materials, turns plain arrays into accessors through Vec2,
 * Vec3, Vec4, Joints and Indices, and serialises the result. Patched and RawGlb work one level
 * lower, on the JSON and binary chunks, for content that the library does not write itself;
 * WithExternalImage combines both ways. WorldMatrix and Node look things up in a model, such as
 * the one Facing returns beside its bytes, so that expected values can be taken from the glTF
 * side.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using SharpGLTF.Schema2;
using SharpGLTF.Transforms;
using GltfNode = SharpGLTF.Schema2.Node;

namespace Kavo.Engine.Tests.Assets.Support;

/// <summary>Writes test models with the glTF Schema2 API.</summary>
public static class GlbFactory
{
    /// <summary>Body mesh vertices in glTF space (right-handed).</summary>
    public static readonly Vector3[] BodyPositions = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(1, 1, 0.5f)];

    /// <summary>
    /// "Avatar" root with Hips/Head joints, a skinned "Body" with blend shapes "smile" and "blink" (smile at 0.5
    /// by default), an "IKTargets" node, material "Skin", clip "wave" (Head rotation and Body weights) and
    /// components in the extras of the root and of Head, and the given extras of Body.
    /// </summary>
    public static byte[] Avatar(string? rootExtras = null, string? headExtras = null, string? bodyExtras = null)
    {
        var model = ModelRoot.CreateModel();
        var root = model.UseScene("scene").CreateNode("Avatar");
        var hips = root.CreateNode("Hips");
        // The arguments are scale, rotation and translation, and a null part stays at identity.
        // Hips sits at (0.25, 1, 0) and Head 0.5 above it, so the world position of Head is (0.25,
        // 1.5, 0).
        hips.LocalTransform = new AffineTransform(null, null, new Vector3(0.25f, 1, 0));
        var head = hips.CreateNode("Head");
        head.LocalTransform = new AffineTransform(null, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f), new Vector3(0, 0.5f, 0));
        var body = root.CreateNode("Body");
        root.CreateNode("IKTargets");

        var mesh = model.CreateMesh("BodyMesh");
        var primitive = mesh.CreatePrimitive();
        primitive.SetVertexAccessor("POSITION", Vec3(model, BodyPositions));
        primitive.SetVertexAccessor("NORMAL", Vec3(model, [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ]));
        // In glTF, v grows downwards in the image, so the vertices at y = 0 have v = 1 and those
        // at y = 1 have v = 0.
        primitive.SetVertexAccessor("TEXCOORD_0", Vec2(model, [new(0, 1), new(1, 1), new(0, 0), new(1, 0)]));
        // These numbers index the joint list passed to BindJoints: 0 is Hips, 1 is Head. With the
        // weights below, vertex 2 follows Hips by 0.25 and Head by 0.75, and vertex 3 follows Head
        // alone.
        primitive.SetVertexAccessor("JOINTS_0", Joints(model, [new(0, 0, 0, 0), new(0, 0, 0, 0), new(0, 1, 0, 0), new(1, 0, 0, 0)]));
        primitive.SetVertexAccessor("WEIGHTS_0", Vec4(model, [new(1, 0, 0, 0), new(1, 0, 0, 0), new(0.25f, 0.75f, 0, 0), new(1, 0, 0, 0)]));
        // Two triangles share the edge from 1 to 2, and both run counter-clockwise seen from +Z,
        // in line with the normals.
        primitive.SetIndexAccessor(Indices(model, [0, 1, 2, 1, 3, 2]));
        // Morph data are offsets added to the base vertex, one per vertex, so unaffected vertices
        // need explicit zeros. Target 0 moves vertex 3 by 0.1 along X at full weight, or 0.05 at
        // the default weight of 0.5.
        primitive.SetMorphTargetAccessors(0, new Dictionary<string, Accessor>
        {
            ["POSITION"] = Vec3(model, [Vector3.Zero, Vector3.Zero, Vector3.Zero, new(0.1f, 0, 0)]),
            ["NORMAL"] = Vec3(model, [Vector3.Zero, Vector3.Zero, Vector3.Zero, new(0.5f, 0, 0)]),
        });
        // This target has positions but no normals, so an importer has to cope with targets that
        // carry different attributes.
        primitive.SetMorphTargetAccessors(1, new Dictionary<string, Accessor>
        {
            ["POSITION"] = Vec3(model, [Vector3.Zero, Vector3.Zero, new(0.2f, 0.2f, 0), Vector3.Zero]),
        });
        mesh.SetMorphWeights([0.5f, 0f]);
        // glTF has no morph target name of its own; the list in the mesh extras is the common
        // convention. Its order must match the target indices 0 and 1 and the default weights
        // above.
        mesh.Extras = new JsonObject { ["targetNames"] = new JsonArray("smile", "blink") };
        var material = model.CreateMaterial("Skin");
        material.InitializePBRMetallicRoughness();
        // The initialisation above creates this channel. It is a value type, so it has to be held
        // in a local before its colour can be assigned.
        var baseColor = material.FindChannel("BaseColor")!.Value;
        baseColor.Color = new Vector4(1, 0.5f, 0.25f, 1);
        primitive.Material = material;

        var skin = model.CreateSkin("skin");
        // The inverse bind matrices are computed from the joints' present world transforms, so
        // Hips and Head must be in place before this call.
        skin.BindJoints(Matrix4x4.Identity, [hips, head]);
        skin.Skeleton = hips;
        body.Mesh = mesh;
        body.Skin = skin;

        var wave = model.CreateAnimation("wave");
        // Head turns from no rotation to 90 degrees about Y within one second. The first key
        // differs from the node's rest rotation of 0.3 radians, so a sampled pose can be told from
        // the rest pose.
        wave.CreateRotationChannel(head, new Dictionary<float, Quaternion>
        {
            [0f] = Quaternion.Identity,
            [1f] = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2),
        });
        // Weights are listed in target order, so at one second smile is 1 and blink is 0.5. The
        // final 2 is the number of morph targets and must match the mesh.
        wave.CreateMorphChannel(body, new Dictionary<float, SparseWeight8>
        {
            [0f] = SparseWeight8.Create(0f, 0f),
            [1f] = SparseWeight8.Create(1f, 0.5f),
        }, 2);

        // Null leaves the node without extras; other text must be valid JSON, or Parse throws.
        if (rootExtras is not null) root.Extras = JsonNode.Parse(rootExtras);
        if (headExtras is not null) head.Extras = JsonNode.Parse(headExtras);
        if (bodyExtras is not null) body.Extras = JsonNode.Parse(bodyExtras);
        return model.WriteGLB().ToArray();
    }

    /// <summary>One triangle at z = 1 facing +Z (counter-clockwise seen from +Z) under a root with the given rotation and translation.</summary>
    public static (byte[] Glb, ModelRoot Model) Facing(Quaternion rootRotation, Vector3 rootTranslation)
    {
        var model = ModelRoot.CreateModel();
        var root = model.UseScene("scene").CreateNode("Model");
        root.LocalTransform = new AffineTransform(null, rootRotation, rootTranslation);
        var nose = root.CreateNode("Nose");
        // This offset adds to the vertex positions: with an identity root, the triangle's z = 1
        // ends up at 1.2 in world space and its lower edge at y = 0.1.
        nose.LocalTransform = new AffineTransform(null, null, new Vector3(0, 0.1f, 0.2f));
        var mesh = model.CreateMesh("NoseMesh");
        var primitive = mesh.CreatePrimitive();
        primitive.SetVertexAccessor("POSITION", Vec3(model, [new(-0.5f, 0, 1), new(0.5f, 0, 1), new(0, 1, 1)]));
        primitive.SetVertexAccessor("NORMAL", Vec3(model, [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ]));
        // The fourth component is the handedness of the bitangent: normal +Z crossed with tangent
        // +X, times 1, gives +Y.
        primitive.SetVertexAccessor("TANGENT", Vec4(model, [new(1, 0, 0, 1), new(1, 0, 0, 1), new(1, 0, 0, 1)]));
        primitive.SetIndexAccessor(Indices(model, [0, 1, 2]));
        nose.Mesh = mesh;
        return (model.WriteGLB().ToArray(), model);
    }

    /// <summary>A model with one node that carries the given extras (and nothing else).</summary>
    public static byte[] WithExtras(string extras, string nodeName = "Thing")
    {
        var model = ModelRoot.CreateModel();
        var node = model.UseScene("scene").CreateNode(nodeName);
        // The named node gets an empty child, so the result is a hierarchy of two nodes, with the
        // extras on the upper one.
        node.CreateNode("Child");
        node.Extras = JsonNode.Parse(extras);
        return model.WriteGLB().ToArray();
    }

    /// <summary>Three quads with materials "Opaque" (textured with <paramref name="png"/>), "Glass" (BLEND) and "Leaf" (MASK, cutoff 0.3, extras).</summary>
    public static byte[] Materials(byte[] png, string leafExtras)
    {
        var model = ModelRoot.CreateModel();
        var node = model.UseScene("scene").CreateNode("Panels");
        var mesh = model.CreateMesh("Panels");
        var opaque = model.CreateMaterial("Opaque");
        opaque.InitializePBRMetallicRoughness();
        var image = model.UseImage(new SharpGLTF.Memory.MemoryImage(png));
        image.Name = "checker";
        var channel = opaque.FindChannel("BaseColor")!.Value;
        // Texture coordinate set 0 is used. Clamping differs from the glTF default of repeating,
        // so an importer that ignores the sampler can be noticed.
        channel.SetTexture(0, image, null, SharpGLTF.Schema2.TextureWrapMode.CLAMP_TO_EDGE, SharpGLTF.Schema2.TextureWrapMode.CLAMP_TO_EDGE,
            TextureMipMapFilter.DEFAULT, TextureInterpolationFilter.NEAREST);
        var glass = model.CreateMaterial("Glass");
        glass.InitializePBRMetallicRoughness();
        glass.Alpha = AlphaMode.BLEND;
        var leaf = model.CreateMaterial("Leaf");
        leaf.InitializePBRMetallicRoughness();
        leaf.Alpha = AlphaMode.MASK;
        // The cutoff has a meaning only in MASK mode, and 0.3 differs from the glTF default of
        // 0.5.
        leaf.AlphaCutoff = 0.3f;
        leaf.Extras = JsonNode.Parse(leafExtras);
        foreach (var material in new[] { opaque, glass, leaf })
        {
            // One primitive per material in the order opaque, glass, leaf. Each is a single
            // triangle at the same place, so the material is what sets them apart.
            var primitive = mesh.CreatePrimitive();
            primitive.SetVertexAccessor("POSITION", Vec3(model, [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)]));
            primitive.SetVertexAccessor("TEXCOORD_0", Vec2(model, [new(0, 0), new(1, 0), new(0, 1)]));
            primitive.SetIndexAccessor(Indices(model, [0, 1, 2]));
            primitive.Material = material;
        }
        node.Mesh = mesh;
        return model.WriteGLB().ToArray();
    }

    /// <summary>One quad per material, each material made by one of <paramref name="materials"/> (name and set-up), the
    /// quads with UVs and normals but no tangents.</summary>
    public static byte[] Quads(byte[] png, params (string Name, Action<SharpGLTF.Schema2.Material, Image> Setup)[] materials)
    {
        var model = ModelRoot.CreateModel();
        var node = model.UseScene("scene").CreateNode("Quads");
        var mesh = model.CreateMesh("Quads");
        // The image is created once and handed to every set-up, so materials that use it refer to
        // the same glTF image.
        var image = model.UseImage(new SharpGLTF.Memory.MemoryImage(png));
        foreach (var (name, setup) in materials)
        {
            var material = model.CreateMaterial(name);
            // The set-up receives a bare material: unlike in Materials, no channels have been
            // initialised, so the callback has to do that before it looks one up.
            setup(material, image);
            var primitive = mesh.CreatePrimitive();
            primitive.SetVertexAccessor("POSITION", Vec3(model, [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)]));
            primitive.SetVertexAccessor("NORMAL", Vec3(model, [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ]));
            primitive.SetVertexAccessor("TEXCOORD_0", Vec2(model, [new(0, 1), new(1, 1), new(0, 0)]));
            primitive.SetIndexAccessor(Indices(model, [0, 1, 2]));
            primitive.Material = material;
        }
        node.Mesh = mesh;
        return model.WriteGLB().ToArray();
    }

    /// <summary>A skinned "Sheet" of four vertices with blend shape "lift" whose primitives "Front" and "Back" read the same
    /// vertex and morph accessors, and a third primitive "Edge" with accessors of its own (copies of the same data).</summary>
    public static byte[] SharedVertices()
    {
        var model = ModelRoot.CreateModel();
        var root = model.UseScene("scene").CreateNode("Sheet");
        var bone = root.CreateNode("Bone");
        var sheet = root.CreateNode("SheetMesh");
        var mesh = model.CreateMesh("SheetMesh");
        Vector3[] positions = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(1, 1, 0)];
        Vector3[] lift = [Vector3.Zero, Vector3.Zero, Vector3.Zero, new(0, 0, 0.5f)];
        // Builds new accessors at each call. Whether primitives share vertices therefore depends
        // on reusing the returned dictionary, not on the data being equal.
        Dictionary<string, Accessor> Attributes() => new()
        {
            ["POSITION"] = Vec3(model, positions),
            ["JOINTS_0"] = Joints(model, [Vector4.Zero, Vector4.Zero, Vector4.Zero, Vector4.Zero]),
            ["WEIGHTS_0"] = Vec4(model, [Vector4.UnitX, Vector4.UnitX, Vector4.UnitX, Vector4.UnitX]),
        };
        // Called once for the first two primitives, so both point at the very same accessors, the
        // morph accessor below included.
        var shared = Attributes();
        var sharedLift = Vec3(model, lift);
        var material = model.CreateMaterial("Paper");
        material.InitializePBRMetallicRoughness();
        // The first two rows reuse the shared accessors with different triangles; the third calls
        // Attributes and Vec3 again and so gets equal data in separate accessors. An importer that
        // merges by accessor should join the first two and keep the third apart.
        foreach (var (attributes, morph, indices) in new[]
        {
            (shared, sharedLift, new[] { 0, 1, 2 }),
            (shared, sharedLift, new[] { 1, 3, 2 }),
            (Attributes(), Vec3(model, lift), new[] { 2, 3, 0 }),
        })
        {
            var primitive = mesh.CreatePrimitive();
            foreach (var (name, accessor) in attributes) primitive.SetVertexAccessor(name, accessor);
            primitive.SetIndexAccessor(Indices(model, indices));
            primitive.SetMorphTargetAccessors(0, new Dictionary<string, Accessor> { ["POSITION"] = morph });
            primitive.Material = material;
        }
        mesh.SetMorphWeights([0f]);
        mesh.Extras = new JsonObject { ["targetNames"] = new JsonArray("lift") };
        var skin = model.CreateSkin("skin");
        // The bone has no transform of its own and the vertices hang fully on joint 0, so skinning
        // leaves the sheet where it is in the rest pose.
        skin.BindJoints(Matrix4x4.Identity, [bone]);
        sheet.Mesh = mesh;
        sheet.Skin = skin;
        return model.WriteGLB().ToArray();
    }

    /// <summary>One triangle with a blend shape stored in sparse accessors (vertex 2 moves, its normal and tangent turn).</summary>
    public static byte[] SparseMorph()
    {
        var model = ModelRoot.CreateModel();
        var node = model.UseScene("scene").CreateNode("Leaf");
        var mesh = model.CreateMesh("LeafMesh");
        var primitive = mesh.CreatePrimitive();
        primitive.SetVertexAccessor("POSITION", Vec3(model, [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)]));
        primitive.SetVertexAccessor("NORMAL", Vec3(model, [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ]));
        // The sum of the two unit vectors is (1, 0, 0, 1): tangent along +X with positive
        // handedness.
        primitive.SetVertexAccessor("TANGENT", Vec4(model, [Vector4.UnitX + Vector4.UnitW, Vector4.UnitX + Vector4.UnitW, Vector4.UnitX + Vector4.UnitW]));
        primitive.SetIndexAccessor(Indices(model, [0, 1, 2]));
        // Morph tangents have three components in glTF, since the handedness is not morphed; hence
        // Vector3 here against Vector4 in the base attribute.
        primitive.SetMorphTargetAccessors(0, new Dictionary<string, Accessor>
        {
            ["POSITION"] = Sparse(model, 3, 2, new Vector3(0.5f, 1, 0)),
            ["NORMAL"] = Sparse(model, 3, 2, new Vector3(0.25f, 0, 0)),
            ["TANGENT"] = Sparse(model, 3, 2, new Vector3(0, 0.5f, 0)),
        });
        node.Mesh = mesh;
        return model.WriteGLB().ToArray();
    }

    /// <summary>
    /// Describes an accessor that is zero everywhere except at one index. With count 3, index 2 and
    /// value (0.5, 1, 0) it reads (0, 0, 0), (0, 0, 0), (0.5, 1, 0). SetZeros comes first because
    /// it fixes the length and format that the sparse entry refers to.
    /// </summary>
    private static Accessor Sparse(ModelRoot model, int count, int index, Vector3 value)
    {
        var accessor = model.CreateAccessor();
        accessor.SetZeros(count, new SharpGLTF.Memory.AttributeFormat(DimensionType.VEC3, EncodingType.FLOAT, false));
        accessor.CreateSparseData(new Dictionary<int, Vector3> { [index] = value });
        return accessor;
    }

    /// <summary>The GLB with its JSON changed by <paramref name="edit"/> (extensions the library does not write, say).</summary>
    public static byte[] Patched(byte[] glb, Action<JsonObject> edit)
    {
        // A GLB starts with a 12-byte header, followed by the JSON chunk: its length at 12, its
        // type at 16 and its text from 20 on.
        int length = BitConverter.ToInt32(glb, 12);
        var json = JsonNode.Parse(glb.AsSpan(20, length))!.AsObject();
        edit(json);
        byte[]? bin = null;
        // The next chunk, if there is one, begins right after the JSON: length at binAt, type 4
        // bytes later, data 8 bytes later. This must use the old JSON length, since the edit may
        // change the size of the text.
        int binAt = 20 + length;
        if (glb.Length > binAt + 8) bin = glb.AsSpan(binAt + 8, BitConverter.ToInt32(glb, binAt)).ToArray();
        // RawGlb recomputes the lengths and padding, so the edit may grow or shrink the JSON
        // freely.
        return RawGlb(json.ToJsonString(), bin);
    }

    /// <summary>A GLB of a JSON chunk and an optional binary chunk.</summary>
    public static byte[] RawGlb(string json, byte[]? bin = null)
    {
        var chunk = System.Text.Encoding.UTF8.GetBytes(json);
        // Chunks must end on a multiple of four bytes. A length of 5 gets 3 more bytes and a
        // length of 8 gets none, thanks to the outer remainder. JSON is filled with spaces so that
        // it still parses, binary data with zeros.
        chunk = [.. chunk, .. Enumerable.Repeat((byte)' ', (4 - chunk.Length % 4) % 4)];
        var binary = bin is null ? null : (byte[])[.. bin, .. new byte[(4 - bin.Length % 4) % 4]];
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        writer.Write(0x46546C67u);
        writer.Write(2u);
        // The total covers the 12-byte header, 8 bytes for each chunk header and the padded data.
        // JSON of 5 bytes and binary data of 3 give 12 + 8 + 8 + 8 + 4 = 40.
        writer.Write((uint)(12 + 8 + chunk.Length + (binary is null ? 0 : 8 + binary.Length)));
        writer.Write((uint)chunk.Length);
        writer.Write(0x4E4F534Au);
        writer.Write(chunk);
        if (binary is not null)
        {
            writer.Write((uint)binary.Length);
            writer.Write(0x004E4942u);
            writer.Write(binary);
        }
        // The writer is disposed only after the return value has been computed, so its output is
        // flushed before the stream is copied.
        writer.Flush();
        return stream.ToArray();
    }

    /// <summary>The textured panels as a GLB whose image is the separate file "textures/Panels.png" beside it.</summary>
    public static byte[] WithExternalImage(byte[] png)
    {
        // The panels go from GLB to separate text and binary files in a dictionary, then back into
        // a GLB. No file on disk is touched.
        var model = ModelRoot.ParseGLB(Materials(png, "{}"), new ReadSettings());
        var files = new Dictionary<string, ArraySegment<byte>>();
        WriteContext.CreateFromDictionary(files).WriteTextSchema2("Panels", model);
        var json = JsonNode.Parse(files["Panels.gltf"].AsSpan())!;
        var buffer = json["buffers"]![0]!.AsObject();
        // The address has to be read before it is removed. In a GLB, the first buffer must have no
        // uri to be taken from the binary chunk.
        var bin = files[(string)buffer["uri"]!].ToArray();
        buffer.Remove("uri");
        // Replacing the whole object also drops the former source of the image. The caller has to
        // provide textures/Panels.png beside the GLB.
        json["images"]![0] = new JsonObject { ["name"] = "checker", ["uri"] = "textures/Panels.png" };
        return RawGlb(json.ToJsonString(), bin);
    }

    /// <summary>
    /// Reinterprets the vectors as tightly packed floats, 12 bytes per element here, and copies
    /// them, so later changes to the array do not reach the model.
    /// </summary>
    public static Accessor Vec3(ModelRoot model, Vector3[] data) => Vertex(model, MemoryMarshal.AsBytes(data.AsSpan()).ToArray(), data.Length, DimensionType.VEC3, EncodingType.FLOAT);

    public static Accessor Vec2(ModelRoot model, Vector2[] data) => Vertex(model, MemoryMarshal.AsBytes(data.AsSpan()).ToArray(), data.Length, DimensionType.VEC2, EncodingType.FLOAT);

    public static Accessor Vec4(ModelRoot model, Vector4[] data) => Vertex(model, MemoryMarshal.AsBytes(data.AsSpan()).ToArray(), data.Length, DimensionType.VEC4, EncodingType.FLOAT);

    public static Accessor Joints(ModelRoot model, Vector4[] data)
    {
        // The components are cast to 16-bit integers because glTF joint indices must be unsigned
        // integers; pass whole numbers from 0 to 65535.
        var shorts = data.SelectMany(v => new[] { (ushort)v.X, (ushort)v.Y, (ushort)v.Z, (ushort)v.W }).ToArray();
        return Vertex(model, MemoryMarshal.AsBytes(shorts.AsSpan()).ToArray(), data.Length, DimensionType.VEC4, EncodingType.UNSIGNED_SHORT);
    }

    public static Accessor Indices(ModelRoot model, int[] indices)
    {
        // The ints are stored bit for bit and declared as unsigned, which is the same number as
        // long as no index is negative. The null length takes the whole array and the zero stride
        // means tight packing.
        var view = model.UseBufferView(MemoryMarshal.AsBytes(indices.AsSpan()).ToArray(), 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
        var accessor = model.CreateAccessor();
        accessor.SetIndexData(view, 0, indices.Length, IndexEncodingType.UNSIGNED_INT);
        return accessor;
    }

    /// <summary>
    /// Each call adds a view and an accessor of its own, so two calls with equal data do not share
    /// anything. The byte count must equal count times the element size given by dimensions and
    /// encoding.
    /// </summary>
    private static Accessor Vertex(ModelRoot model, byte[] bytes, int count, DimensionType dimensions, EncodingType encoding)
    {
        var view = model.UseBufferView(bytes, 0, null, 0, BufferMode.ARRAY_BUFFER);
        var accessor = model.CreateAccessor();
        accessor.SetVertexData(view, 0, count, new SharpGLTF.Memory.AttributeFormat(dimensions, encoding, false));
        return accessor;
    }

    /// <summary>The world matrix of a glTF node (right-handed).</summary>
    public static Matrix4x4 WorldMatrix(ModelRoot model, string nodeName) =>
        model.LogicalNodes.First(n => n.Name == nodeName).WorldMatrix;

    /// <summary>
    /// Throws if no node has the name and takes the first if several do, so names should be unique
    /// within a test model.
    /// </summary>
    public static GltfNode Node(ModelRoot model, string name) => model.LogicalNodes.First(n => n.Name == name);
}
