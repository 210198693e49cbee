/*
 * Loads generated GLB models from bundles and compares what arrives with what was put in: nodes,
 * components, meshes, skins, blend shapes and clips. Most tests start from OpenAvatarBundle, which
 * packs a skinned avatar, its component JSON and a texture into a new bundle. The expected
 * geometry is the glTF data mirrored in X, which flips positions, rotations and triangle winding
 * together. LoadAsset answers a shared template, and Instantiate makes the live copy whose
 * references must point into the copy itself.
 */
using System.Numerics;
using Kavo.Engine.Tests.Assets.Support;

namespace Kavo.Engine.Tests.Assets;

public sealed class GltfRoundTripTests : AssetFixture
{
    /// <summary>
    /// Component data for the model's root. A "node" value is a path below the root, and where the
    /// field holds a component, as "face" and "marker" do, the component on that node is assigned.
    /// An "asset" value names a bundle entry, with a clip behind a slash. The clip is written once
    /// with ".glb" and once without, so both spellings are covered, as are references nested in
    /// objects and lists.
    /// </summary>
    private const string RootComponents = """
        {"components": [{"type": "TestRig", "useIK": true, "target": {"node": "IKTargets"}, "face": {"node": "Body"},
          "marker": {"node": "Hips/Head"}, "chain": [{"node": "Hips"}, {"node": "Hips/Head"}],
          "clip": {"asset": "Avatar.glb/wave"}, "texture": {"asset": "skin.png"},
          "settings": {"weight": 0.5, "tip": {"node": "Hips/Head"}, "states": [{"name": "idle", "clip": {"asset": "Avatar/wave"}, "loop": true}]}}]}
        """;

    /// <summary>
    /// The type is given by its full name here, while the root uses the short "TestRig", so both
    /// ways of naming a component type are exercised.
    /// </summary>
    private const string HeadComponents = """{"components": [{"type": "Kavo.Engine.Tests.Assets.Support.TestMarker", "label": "head"}]}""";

    /// <summary>
    /// The texture must be packed along with the model because RootComponents refers to "skin.png".
    /// A test that needs object identity has to keep the bundle it gets, since another call opens a
    /// separate one.
    /// </summary>
    private AssetBundle OpenAvatarBundle() =>
        AssetBundle.LoadFromFile(WriteBundle("avatar.bundle", ("Avatar.glb", GlbFactory.Avatar(RootComponents, HeadComponents)), ("skin.png", Png(4, 4))))!;

    [Fact]
    public void A_generated_skinned_model_with_blend_shapes_clip_and_components_instantiates_with_references_remapped()
    {
        var bundle = OpenAvatarBundle();
        var template = bundle.LoadAsset<Node>("Avatar")!;
        Assert.True(template.IsTemplate);
        // Loading must not run the component's Awake. That happens on the instantiated copy,
        // checked below.
        Assert.False(template.GetComponent<TestRig>()!.Awakened);

        var copy = EngineObject.Instantiate(template);
        var rig = copy.GetComponent<TestRig>()!;
        var body = copy.Find("Body")!;
        var head = copy.Find("Hips/Head")!;
        Assert.True(rig.Awakened);
        Assert.True(rig.useIK);
        // The expected objects are looked up in the copy, so a reference left pointing into the
        // template fails these checks.
        Assert.Same(copy.Find("IKTargets"), rig.target);
        Assert.Same(body.GetComponent<SkinnedMeshRenderer>(), rig.face);
        Assert.Same(head.GetComponent<TestMarker>(), rig.marker);
        Assert.Equal("head", rig.marker!.label);
        Assert.Equal([copy.Find("Hips")!, head], rig.chain);
        Assert.Equal(0.5f, rig.settings.weight);
        Assert.Same(head, rig.settings.tip);
        Assert.Equal("idle", rig.settings.states.Single().name);
        Assert.True(rig.settings.states[0].loop);

        var clip = bundle.LoadAsset<AnimationClip>("Avatar/wave")!;
        // Assets, unlike nodes, are not cloned with the copy: the rig, the nested state and both
        // spellings of the name must all give one clip object.
        Assert.Same(clip, rig.clip);
        Assert.Same(clip, rig.settings.states[0].clip);
        Assert.Same(clip, bundle.LoadAsset("Avatar.glb/wave"));
        Assert.Same(bundle.LoadAsset("skin.png"), rig.texture);

        var renderer = body.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Equal([copy.Find("Hips"), head], renderer.Bones);
        Assert.Same(copy.Find("Hips"), renderer.RootBone);
        // The mesh stays shared between template and copy, while blend shape weights are read per
        // renderer.
        Assert.Same(template.Find("Body")!.GetComponent<SkinnedMeshRenderer>()!.SharedMesh, renderer.SharedMesh);
        Assert.Equal(50f, renderer.GetBlendShapeWeight(0));
        Assert.Equal(0f, renderer.GetBlendShapeWeight(1));
        Assert.Equal("Skin", renderer.SharedMaterial!.Name);
        Assert.Equal(new Color(1, 0.5f, 0.25f, 1), renderer.SharedMaterial.Color);
        Assert.Same(Lit, renderer.SharedMaterial.Shader);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void Mesh_skin_and_blend_shapes_are_converted_to_the_left_handed_frame()
    {
        var template = OpenAvatarBundle().LoadAsset<Node>("Avatar")!;
        var mesh = template.Find("Body")!.GetComponent<SkinnedMeshRenderer>()!.SharedMesh!;

        // Comparing whole sequences also pins the vertex order, which the triangle and weight
        // checks below rely on.
        Assert.Equal(GlbFactory.BodyPositions.Select(p => new Vector3(-p.X, p.Y, p.Z)), mesh.Vertices);
        // Winding flips with the mirror: glTF (0, 1, 2) becomes (0, 2, 1).
        Assert.Equal([0, 2, 1, 1, 2, 3], mesh.GetTriangles(0));
        Assert.Equal(["smile", "blink"], Enumerable.Range(0, mesh.BlendShapeCount).Select(mesh.GetBlendShapeName));
        Assert.Equal(100f, mesh.GetBlendShapeFrameWeight(0, 0));
        var smile = mesh.GetBlendShapeFrame(0, 0);
        // Deltas are directions, and they take the same change of sign in X as positions do.
        Assert.Equal(new Vector3(-0.1f, 0, 0), smile.Vertices[3]);
        Assert.Equal(new Vector3(-0.5f, 0, 0), smile.Normals[3]);
        Assert.Equal(new Vector3(-0.2f, 0.2f, 0), mesh.GetBlendShapeFrame(1, 0).Vertices[2]);

        // AllBoneWeights is one flat list in vertex order. Vertices 0 and 1 have one weight each,
        // so vertex 2 starts at index 1 + 1 = 2 and owns entries 2 and 3, the heavier bone first.
        Assert.Equal([1, 1, 2, 1], mesh.BonesPerVertex.ToArray());
        Assert.Equal(new BoneWeight1(1, 0.75f), mesh.AllBoneWeights[2]);
        Assert.Equal(new BoneWeight1(0, 0.25f), mesh.AllBoneWeights[3]);

        // A bind pose maps its bone's world placement back to the origin, in engine space as well.
        var hips = template.Find("Hips")!;
        var head = template.Find("Hips/Head")!;
        // If nodes and bind poses were mirrored differently, this product would no longer be the
        // identity and the mesh would be deformed even at rest.
        AssertNear(Matrix4x4.Identity, hips.LocalToWorldMatrix * mesh.BindPoses[0]);
        AssertNear(Matrix4x4.Identity, head.LocalToWorldMatrix * mesh.BindPoses[1]);
        Assert.Equal(new Vector3(-0.25f, 1, 0), hips.LocalPosition);
    }

    [Fact]
    public void Primitives_that_read_the_same_accessors_index_one_copy_of_their_vertices_in_accessor_order()
    {
        var bundle = AssetBundle.LoadFromFile(WriteBundle("sheet.bundle", ("Sheet.glb", GlbFactory.SharedVertices())))!;
        var mesh = bundle.LoadAsset<Node>("Sheet")!.Find("SheetMesh")!.GetComponent<SkinnedMeshRenderer>()!.SharedMesh!;

        // "Front" and "Back" share vertices 0 to 3; "Edge" reads accessors of its own, so it brings its own copy.
        Assert.Equal(8, mesh.VertexCount);
        Assert.Equal(3, mesh.SubMeshCount);
        // Indices of the shared copy are used as they are. "Edge" has its vertices behind those
        // four, so 4 is added to its indices: [6, 4, 7] is its local triangle (2, 0, 3).
        Assert.Equal([0, 2, 1], mesh.GetTriangles(0));
        Assert.Equal([1, 2, 3], mesh.GetTriangles(1));
        Assert.Equal([6, 4, 7], mesh.GetTriangles(2));
        Assert.Equal(new Vector3(-1, 1, 0), mesh.Vertices[3]);
        // The second copy repeats the first value by value, because the separate accessors hold
        // equal data. Sharing therefore depends on which accessors are read, not on their
        // contents.
        Assert.Equal(mesh.Vertices[..4], mesh.Vertices[4..]);
        var lift = mesh.GetBlendShapeFrame(mesh.GetBlendShapeIndex("lift"), 0).Vertices;
        // The blend shape has to be copied along with the vertices, or the second half would stay
        // still when "lift" is applied.
        Assert.Equal([Vector3.Zero, Vector3.Zero, Vector3.Zero, new(0, 0, 0.5f)], lift[..4]);
        Assert.Equal(lift[..4], lift[4..]);
        Assert.Equal(Enumerable.Repeat((byte)1, 8), mesh.BonesPerVertex.ToArray());
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// The columns are the extras of the "Body" node, whether it casts shadows and whether a
    /// warning is expected. Casting is the default, so absent extras stay silent, while the string
    /// "no" is reported and ignored.
    /// </summary>
    [Theory]
    [InlineData("""{"castShadows": false}""", false, false)]
    [InlineData("""{"castShadows": true}""", true, false)]
    [InlineData("""{"castShadows": "no"}""", true, true)]
    [InlineData(null, true, false)]
    public void Node_extras_keep_a_renderer_out_of_the_shadow_map(string? bodyExtras, bool casts, bool warned)
    {
        var bundle = AssetBundle.LoadFromFile(WriteBundle("shadows.bundle", ("Avatar.glb", GlbFactory.Avatar(bodyExtras: bodyExtras))))!;
        var renderer = bundle.LoadAsset<Node>("Avatar")!.Find("Body")!.GetComponent<SkinnedMeshRenderer>()!;

        Assert.Equal(casts, renderer.castShadows);
        Assert.True(renderer.receiveShadows);
        // Comparing with the flag checks both directions: the warning must appear for the wrong
        // type and be missing in the other rows.
        Assert.Equal(warned, Warnings.Any(w => w.Contains("node 'Body': extras 'castShadows' is not a boolean")));
    }

    [Fact]
    public void The_clip_drives_nodes_by_path_with_mirrored_rotations_and_blend_shape_weights_in_percent()
    {
        var clip = OpenAvatarBundle().LoadAsset<AnimationClip>("Avatar/wave")!;
        Assert.Equal("wave", clip.Name);
        Assert.Equal(1f, clip.Length);

        var rotation = clip.Curves.Single(c => c.Property == CurveProperty.LocalRotation);
        Assert.Equal("Hips/Head", rotation.Path);
        Assert.Equal(CurveInterpolation.Spherical, rotation.Interpolation);
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        // Mirroring X keeps x and w of a quaternion and negates y and z. A key takes four floats,
        // so Values[4..] is the second key: a quarter turn about Y, (0, 0.707, 0, 0.707), arrives
        // as (0, -0.707, 0, 0.707).
        Assert.Equal(new[] { turned.X, -turned.Y, -turned.Z, turned.W }, rotation.Values[4..], new FloatComparer(1e-6f));

        var smile = clip.Curves.Single(c => c.BlendShapeName == "smile");
        var blink = clip.Curves.Single(c => c.BlendShapeName == "blink");
        Assert.Equal("Body", smile.Path);
        // The weights of both shapes are split into one curve per shape, found by name and scaled
        // so that 100 is fully applied.
        Assert.Equal([0f, 100f], smile.Values);
        Assert.Equal([0f, 50f], blink.Values);
    }

    [Fact]
    public void A_clip_the_model_refers_to_is_the_same_object_the_bundle_answers_and_destroying_it_makes_a_new_one()
    {
        var bundle = OpenAvatarBundle();
        var template = bundle.LoadAsset<Node>("Avatar")!;
        var clip = template.GetComponent<TestRig>()!.clip!;

        // The bundle must notice that its remembered clip is dead and build another. The template
        // is still alive, so it has to stay the same object.
        EngineObject.DestroyImmediate(clip);
        var again = bundle.LoadAsset<AnimationClip>("Avatar/wave")!;

        Assert.True(again.IsAlive);
        Assert.NotSame(clip, again);
        Assert.Same(template, bundle.LoadAsset("Avatar"));
        // An unknown name behind a known model gives null, not the model itself.
        Assert.Null(bundle.LoadAsset("Avatar/missing"));
    }

    /// <summary>
    /// Compares element by element with a tolerance of 1e-5, since products of float matrices
    /// rarely hit the identity exactly. The message names the failing cell.
    /// </summary>
    private static void AssertNear(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.True(MathF.Abs(expected[r, c] - actual[r, c]) < 1e-5f, $"[{r},{c}] expected {expected[r, c]}, got {actual[r, c]}");
    }

    /// <summary>
    /// Lets sequences of floats be compared within a tolerance. Values that count as equal must
    /// share a hash code, and with a tolerance a constant is the simple way to keep that rule.
    /// </summary>
    private sealed class FloatComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        public int GetHashCode(float obj) => 0;
    }
}
