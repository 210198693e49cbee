/*
 * Checks that gender morphs, face-shape packages and nose packages change the face mesh and the
 * bones as expected, and that removing a morph restores both. The tests drive either a placed
 * avatar through Set or a head role through SetProperty and SetPackage. They then compare blend
 * shape names, vertex offsets, binder weights and bone transforms with values taken beforehand.
 * Because morphs rewrite the mesh in place, a model that is only placed must be given its own
 * meshes first, and every "before" value must be read before the first morph.
 */
using System.Numerics;
using Kavo.Engine;
using KavoAvatar.Tests.Resources;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Custom;

/// <summary>Face shape and morph shapes on the sample avatars: the behaviours their templates carry, the gender morphs
/// with their corrections and bone tables, and the face-shape and nose packages through a role's package walk.</summary>
public sealed class SampleShapeTests(SampleContentTests.Sample sample) : SampleAvatarTest(sample)
{
    private const string Face = "KAVO_Shape";
    private const string Sex = "shapeplugin_sex";

    /// <summary>
    /// This is the order of the shapes in the head mesh before any morph. Morph shapes are expected
    /// after these, so the tests append their names to this list.
    /// </summary>
    private static readonly string[] HeadShapes = [.. BlendShapeDefine.EXPRESSION_NAMES, "nose_round"];

    /// <summary>The head with the test role as its role, initialised from its model path: the role has its own meshes.</summary>
    private TestRole HeadRole()
    {
        var path = TestRoleHead.ModelIn(Root);
        var model = EngineObject.Instantiate(KavoResourcesProvider.getResources().LoadFromFile<Node>(path)!);
        var role = model.GetComponent<TestRole>()!;
        role.init(path);
        return role;
    }

    /// <summary>Gives every skinned mesh of the model its own copy, as a role does.</summary>
    private static void OwnMeshes(Node model)
    {
        // Morphs add and alter blend shapes in the mesh itself, so without a copy the changes
        // would reach whatever else shares it.
        foreach (var renderer in model.GetComponentsInChildren<SkinnedMeshRenderer>()) renderer.SharedMesh = renderer.SharedMesh!.Copy();
    }

    private static Mesh FaceMesh(Node model) => Named(model, Face).GetComponent<SkinnedMeshRenderer>()!.SharedMesh!;

    private static BlendShapeBinder FaceBinder(Node model) => Named(model, Face).GetComponent<BlendShapeBinder>()!;

    private static string[] Names(Mesh mesh) => Enumerable.Range(0, mesh.BlendShapeCount).Select(mesh.GetBlendShapeName).ToArray();

    private static Vector3[] Offsets(Mesh mesh, string name)
    {
        // The buffer needs one entry per vertex. Only the position offsets of frame 0 are read;
        // normals and tangents are passed as null because no test compares them.
        var deltas = new Vector3[mesh.VertexCount];
        mesh.GetBlendShapeFrameVertices(mesh.GetBlendShapeIndex(name), 0, deltas, null, null);
        return deltas;
    }

    /// <summary>
    /// Walks depth first, each node ahead of its own children. The starting node is left out, so
    /// its own transform is not part of a later comparison.
    /// </summary>
    private static IEnumerable<Node> Descendants(Node node) => node.Children.SelectMany(c => Descendants(c).Prepend(c));

    private string Sibling(string avatar, string name) => KavoResourcesProvider.getResources().GetFilePath(ModelPath(avatar), name)!;

    [Theory]
    [MemberData(nameof(Avatars))]
    public void The_girl_morph_after_the_boy_one_leaves_only_its_blend_shapes_corrects_jawOpen_and_holds_the_girl_bones(string avatar)
    {
        var model = Place(avatar);
        OwnMeshes(model);
        // Read before the morphs, which rewrite jawOpen; Offsets fills a fresh array, so these
        // values stay as they are.
        var jawOpen = Offsets(FaceMesh(model), "jawOpen");
        var morph = model.GetComponent<MorphShapeCustom>()!;
        var faceShape = model.GetComponent<FaceCustom>()!;
        Assert.Equal(avatar == "face" ? typeof(ReziViridiFaceCustom) : typeof(ZorOvurAvador), faceShape.GetType());
        Assert.Equal("nose_round", morph.needResetBlendShape);
        Assert.True(faceShape.hasInit);

        // The boy morph goes on first so that the girl morph has something to replace: the name
        // list below has no morph_boy entries, which proves the first morph was taken out.
        Set(model, Sex, Sibling(avatar, "HeadBoyShape.txt"));
        Set(model, Sex, Sibling(avatar, "HeadGirlShape.txt"));

        var mesh = FaceMesh(model);
        Assert.Equal([.. HeadShapes, "morph_girl", "morph_girl_chin"], Names(mesh));
        var chin = Offsets(mesh, "morph_girl_chin");
        var corrected = Offsets(mesh, "jawOpen");
        // At least one vertex must really move, or the loop below would pass with no correction
        // made at all.
        Assert.Contains(chin, d => d.Length() > 1e-4f);
        // The correction subtracts the chin offset from the original jawOpen. With a jawOpen
        // offset of -0.010 and a chin offset of 0.002, the corrected value is -0.012; with both
        // shapes at full weight they add up to -0.010 again, so the open jaw ends where it did
        // without the morph.
        for (int v = 0; v < mesh.VertexCount; v++) Assert.True(Vector3.Distance(jawOpen[v] - chin[v], corrected[v]) < 1e-6f, $"jawOpen at vertex {v}");
        Assert.Equal((100f, 100f), (FaceBinder(model).getBlendShapeWeight("morph_girl"), FaceBinder(model).getBlendShapeWeight("morph_girl_chin")));
        var shapes = faceShape.getCurrentShapes();
        Assert.Equal((0.5f, 1f), (shapes["faceshape_morph_boy"], shapes["faceshape_morph_girl"]));
        Assert.Empty(Lines(MorphShapeCustom.TAG, HostLevel.Warn));
        Assert.Empty(Lines(FaceCustom.TAG, HostLevel.Warn));
    }

    [Fact]
    public void A_face_shape_package_moves_several_bones_through_the_role_package_walk()
    {
        var role = HeadRole();
        var jaw = Named(role.Node, "jaw");
        var nose = Named(role.Node, "nose");
        var eye = Named(role.Node, "eye_L");
        // These are value types, so the tuple keeps the state from before the package.
        var (jawScale, nosePosition, eyeScale) = (jaw.LocalScale, nose.LocalPosition, eye.LocalScale);

        role.SetPackage(PackageDirectory("faceshape_strong"));

        // The margins ask for a visible change in a given direction, not mere rounding: a wider
        // jaw, a higher nose and a smaller eye.
        Assert.True(jaw.LocalScale.X > jawScale.X + 0.01f, $"jaw scale {jaw.LocalScale}");
        Assert.True(nose.LocalPosition.Y > nosePosition.Y + 0.0005f, $"nose at {nose.LocalPosition}");
        Assert.True(eye.LocalScale.X < eyeScale.X - 0.01f, $"eye scale {eye.LocalScale}");
        var shapes = role.Node.GetComponent<FaceCustom>()!.getCurrentShapes();
        // The package stores its values as text with a decimal point, so they are parsed with the
        // invariant culture; otherwise the test would depend on the machine's locale. The
        // comparison is exact.
        foreach (var entry in Package("faceshape_strong").properties) Assert.Equal(float.Parse(entry.value, System.Globalization.CultureInfo.InvariantCulture), shapes[entry.property]);
        Assert.Empty(Lines(FaceCustom.TAG, HostLevel.Warn));
    }

    [Fact]
    public void The_nose_packages_switch_between_the_small_nose_morph_and_the_face_own_round_nose()
    {
        var role = HeadRole();
        var binder = FaceBinder(role.Node);
        // As the head role does when it is created; before any morph the face has no morph state to switch.
        role.SetProperty(Sex, Sibling("head", "HeadBoyShape.txt"));
        // The boy morph adds two shapes behind the head's own. The small nose must then come and
        // go at the end of this list without disturbing them.
        string[] boy = [.. HeadShapes, "morph_boy", "morph_boy_chin"];

        role.SetPackage(PackageDirectory("shape_nose_round"));
        Assert.Equal(100f, binder.getBlendShapeWeight("nose_round"));
        role.SetPackage(PackageDirectory("shape_nose_small"));
        Assert.Equal([.. boy, "morph_nose_small"], Names(FaceMesh(role.Node)));
        // The two noses exclude each other: switching the morph on must also bring the face's own
        // round nose back to 0.
        Assert.Equal((100f, 0f), (binder.getBlendShapeWeight("morph_nose_small"), binder.getBlendShapeWeight("nose_round")));
        role.SetPackage(PackageDirectory("shape_nose_round"));

        Assert.Equal(boy, Names(FaceMesh(role.Node)));
        Assert.Equal(100f, binder.getBlendShapeWeight("nose_round"));
    }

    [Fact]
    public void Applying_and_removing_the_gender_morph_again_and_again_leaves_the_mesh_and_the_bones_as_they_were()
    {
        var role = HeadRole();
        // Both the reference and the content are kept: the first shows at the end that the same
        // mesh object is still in use, the second that its data came back.
        var mesh = FaceMesh(role.Node);
        var start = MeshContent.Of(mesh);
        // Keyed by node and not by name, so bones that share a name can't collide.
        var bones = Descendants(role.Node).ToDictionary(n => n, n => (n.LocalPosition, n.LocalScale, n.LocalRotation));
        var boy = Sibling("head", "HeadBoyShape.txt");

        // Each cycle rebuilds the whole face twice; the hundred cycles run on the small model of MorphShapeTests.
        for (int i = 0; i < 5; i++)
        {
            role.SetProperty(Sex, boy);
            // The text "null" takes the morph off. Each cycle ends with it, so the starting state
            // is what must remain, and errors that build up would show after five rounds.
            role.SetProperty(Sex, "null");
        }

        Assert.Same(mesh, FaceMesh(role.Node));
        MeshContent.Of(mesh).AssertEqual(start);
        foreach (var (node, (position, scale, rotation)) in bones)
        {
            Assert.True(Vector3.Distance(position, node.LocalPosition) < 1e-5f, node.Name + " moved");
            Assert.True(Vector3.Distance(scale, node.LocalScale) < 1e-5f, node.Name + " scaled");
            // A quaternion and its negative describe the same turn, so the absolute value of the
            // dot product is compared with 1.
            Assert.True(MathF.Abs(Quaternion.Dot(rotation, node.LocalRotation)) > 1 - 1e-5f, node.Name + " turned");
        }
    }
}
