/*
 * Links SkinAttachTarget objects to a small skinned mesh built by AttachmentScene and compares
 * where their nodes end up with positions worked out from the bones, or with the scene's own
 * Drawn. The constructor installs the host first, because many checks read the log lines it
 * collects. Linked does the usual opening: create the target, Init it with a NodeFinder, then Step
 * once so that it starts. A test then changes weights or bones and steps again, since a target
 * follows only during a step.
 */
using System.Numerics;
using Kavo.Engine;
using KavoAvatar.Tests.Face;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Role;

/// <summary>Targets linked to a small skinned mesh on the null device: linking, measuring, following, unlinking.</summary>
public sealed class SkinAttachTargetTests : AvatarTest
{
    /// <summary>
    /// Largest distance in world units at which two positions count as equal; it absorbs the
    /// rounding of single-precision skinning.
    /// </summary>
    private const float Tolerance = 1e-5f;

    private readonly InProcessHost _host;

    public SkinAttachTargetTests() => _host = InProcessHost.Install();

    private string[] Lines(HostLevel level) => _host.Messages(SkinAttachTarget.TAG, level);

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = Tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>A scene with a target linked to vertex <paramref name="vertex"/> plus <paramref name="offset"/>, started.</summary>
    private (AttachmentScene Scene, SkinAttachTarget Target) Linked(int vertex, Vector3 offset, AttachmentScene? scene = null)
    {
        scene ??= new AttachmentScene();
        // The target is put at the vertex's rest position plus the offset, so the offset has to
        // stay small enough for that vertex to remain the nearest one.
        var target = scene.Target(AttachmentScene.Rest[vertex] + offset);
        target.Init(new NodeFinder(scene.Model));
        // The nearest vertex is searched for when the target starts, so without this step the
        // target would not yet be ready to follow.
        Step();
        return (scene, target);
    }

    [Fact]
    public void A_linked_target_takes_its_nearest_vertex_when_it_starts_and_then_sits_where_the_renderer_draws_it()
    {
        var (scene, target) = Linked(2, Vector3.Zero);

        Assert.Same(scene.Attachment, target.targetAttachment);
        Assert.Equal([target], scene.Attachment.GetSkinAttachTargets());
        // The target was created without an index, so the search begins from 0 and ends at 2, the
        // vertex it was placed on.
        Assert.Equal(["find near from: 0, to: 2"], Lines(HostLevel.Debug));
        Assert.Equal("Face", target.attachmentNode);
        Assert.Equal([1, 0], target.mIsolatedBones!);

        // Blend shapes, a moved and turned bone and a shifted model act together here, so an error
        // in any one of them, or in their order, shows in the final position.
        scene.Binder!.onAIExpression(TestFaces.Frame(("jawOpen", 0.5f), ("mouthSmile_L", 1f)));
        scene.BoneB.LocalPosition = new Vector3(1.2f, 0.1f, -0.3f);
        scene.BoneB.LocalRotation = Quat.Euler(10, 40, -20);
        scene.Model.Position = new Vector3(20, 0, 0);
        Step();

        // The CPU path's renderer weights are the binder's times 100, which the engine's own bake draws with.
        AssertNear(scene.Drawn(2), target.Node.Position);
        // (21, 1, 0) is (1, 1, 0) carried along by the model's shift of 20. Being more than 0.1
        // away from it proves that weights and bone had an effect, so the match above is not one
        // of two unmoved points.
        Assert.True(Vector3.Distance(target.Node.Position, new Vector3(21, 1, 0)) > 0.1f, "the vertex moved");
    }

    [Fact]
    public void With_every_weight_at_0_a_target_follows_the_skinned_rest_position_of_its_vertex_plus_its_offset()
    {
        var offset = new Vector3(0.01f, 0.02f, -0.03f);
        var (scene, target) = Linked(0, offset);

        // A frame without named shapes sets every weight to 0, which leaves only skinning and the
        // offset to decide the position.
        scene.Binder!.onAIExpression(TestFaces.Frame());
        scene.BoneA.LocalPosition = new Vector3(0.5f, 0, 0);
        scene.BoneA.LocalRotation = Quat.Euler(0, 0, 90);
        Step();

        // The offset goes through the bone together with the vertex: the 90 degree turn about z
        // makes (0.01, 0.02, -0.03) into (-0.02, 0.01, -0.03). An offset added in world space
        // would miss this point.
        AssertNear(scene.BoneA.TransformPoint(AttachmentScene.Rest[0] + offset), target.Node.Position);
    }

    [Fact]
    public void An_offset_measured_while_the_bones_are_turned_keeps_the_target_where_it_was_put()
    {
        // The bone is turned and scaled before linking, so the offset has to be measured against
        // the posed mesh. Relative to the bone's origin, (0, 0.95, 0.05) becomes (-1.9, 0, 0.1)
        // after the scale of 2 and the quarter turn.
        var scene = new AttachmentScene();
        scene.BoneA.LocalRotation = Quat.Euler(0, 0, 90);
        scene.BoneA.LocalScale = new Vector3(2);
        var placed = scene.BoneA.TransformPoint(new Vector3(0, 0.95f, 0.05f));
        var target = scene.Target(placed, closestIndex: 1);
        target.Init(new NodeFinder(scene.Model));

        Step();
        // The first step picks vertex 3 and measures the offset; the second shows that following
        // from then on adds no drift.
        Step();

        Assert.Equal(["find near from: 1, to: 3"], Lines(HostLevel.Debug));
        AssertNear(placed, target.Node.Position);
    }

    /// <summary>
    /// On the CPU path the factor is weight * 100 / frame weight, so 0.5 at a frame weight of 50
    /// gives 1, the full delta.
    /// </summary>
    public static TheoryData<string, float, float, float> WeightScales => new()
    {
        // path, binder weight, frame weight of the blend shape, factor of the delta the mesh is drawn with
        { "cpu", 0.5f, 100f, 0.5f },
        { "cpu", 0.004f, 100f, 0.004f },
        { "cpu", 0.5f, 50f, 1f },
        { "gpu", 0.5f, 100f, 0.5f },
        // The compute path skips weights below 0.005 and ignores the frame weight.
        { "gpu", 0.004f, 100f, 0f },
        { "gpu", 0.5f, 50f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(WeightScales))]
    public void A_target_takes_each_blend_shape_at_the_scale_the_binder_s_path_draws_it(string path, float weight, float frameWeight, float factor)
    {
        var scene = new AttachmentScene(blendShapeShader: path == "gpu" ? TestFaces.FourKernelShader() : null, frameWeight: frameWeight);
        var (_, target) = Linked(2, Vector3.Zero, scene);
        // Makes sure the wanted path is really in use; at weight 0.5 and frame weight 100 both
        // paths give the same factor, and a wrong choice would pass unseen.
        Assert.Equal(path == "gpu", scene.Binder!.customBlendShape!.useGpu);

        scene.Binder.onAIExpression(TestFaces.Frame(("jawOpen", weight)));
        Step();

        AssertNear(AttachmentScene.Rest[2] + AttachmentScene.JawDelta * factor, target.Node.Position);
        if (path == "cpu") AssertNear(scene.Drawn(2), target.Node.Position);
    }

    [Fact]
    public void Without_blend_shapes_or_a_binder_a_target_follows_the_skinned_rest_position()
    {
        // Vertex 1 sits at the origin of BoneB, so moving the bone to (1, 2, 3) must bring the
        // target to exactly that point.
        var (scene, target) = Linked(1, Vector3.Zero, new AttachmentScene(blendShapes: false, binder: false));

        scene.BoneB.LocalPosition = new Vector3(1, 2, 3);
        Step();

        AssertNear(new Vector3(1, 2, 3), target.Node.Position);
        AssertNear(scene.Drawn(1), target.Node.Position);
    }

    [Fact]
    public void A_bone_index_beyond_the_bones_is_skipped_and_the_others_take_its_share()
    {
        // Bone 7 does not exist, so its half has to go to bone 1. Without that rescaling the
        // target would end at half the expected position, (0.5, 0.5, 0.5).
        var scene = new AttachmentScene(vertex2Weights: [new(7, 0.5f), new(1, 0.5f)]);
        var (_, target) = Linked(2, Vector3.Zero, scene);

        scene.BoneB.LocalPosition = new Vector3(1, 0, 1);
        Step();

        AssertNear(new Vector3(1, 1, 1), target.Node.Position);
    }

    [Fact]
    public void An_index_beyond_the_mesh_is_refused_with_a_warning_naming_the_target_and_the_index_and_the_target_stays()
    {
        var (scene, target) = Linked(2, Vector3.Zero);
        var before = target.Node.Position;

        target.closestIndex = 9;
        target.recountIsolatedBones();
        scene.BoneB.LocalPosition = new Vector3(3, 0, 0);
        Step();

        // There is exactly one warning after both the recount and the step, so the refused target
        // does not warn again on each frame.
        Assert.Equal(["recount bones error, index beyond the mesh, target: Sticker, index: 9, vertices: 4"], Lines(HostLevel.Warn));
        Assert.Equal(before, target.Node.Position);
    }

    /// <summary>
    /// The first three rows fail on missing data before any lookup, and null logs the same text as
    /// an empty name. "Nose" is no node at all, while BoneA is a node that carries no attachment.
    /// </summary>
    public static TheoryData<int, string?, string> BadLinks => new()
    {
        { -1, "Face", "init warn, data not prepared, index: -1, node: Face" },
        { 2, "", "init warn, data not prepared, index: 2, node: " },
        { 2, null, "init warn, data not prepared, index: 2, node: " },
        { 2, "Nose", "init warn, node cannot find: Nose" },
        { 2, "BoneA", "init warn, attachment cannot find: BoneA" },
    };

    [Theory]
    [MemberData(nameof(BadLinks))]
    public void A_target_that_cannot_link_says_why_and_stays_where_it_is(int closestIndex, string? attachmentNode, string line)
    {
        var scene = new AttachmentScene();
        var target = scene.Target(new Vector3(1, 1, 0.1f), closestIndex, attachmentNode);

        target.Init(new NodeFinder(scene.Model));
        scene.BoneB.LocalPosition = new Vector3(3, 0, 0);
        Step();
        Step();

        // One line after two steps shows that a failed link is neither retried nor logged again.
        Assert.Equal([line], Lines(HostLevel.Debug));
        Assert.Null(target.targetAttachment);
        Assert.Empty(scene.Attachment.GetSkinAttachTargets());
        Assert.Equal(new Vector3(1, 1, 0.1f), target.Node.Position);
    }

    [Fact]
    public void Destroy_and_the_end_of_the_target_s_node_unregister_it_and_detach_forgets_the_prepared_vertex()
    {
        var scene = new AttachmentScene();
        var first = scene.Target(Vector3.Zero, closestIndex: 3);
        var second = scene.Target(Vector3.UnitX, closestIndex: 1);
        var finder = new NodeFinder(scene.Model);
        first.Init(finder);
        second.Init(finder);
        // Init runs a second time on the same target, yet the list below still holds it only once.
        first.Init(finder);
        Assert.Equal([first, second], scene.Attachment.GetSkinAttachTargets());
        // The comparison is the difference of the vertex indices, 3 - 1 = 2. No step has run, so
        // no nearest-vertex search has changed them.
        Assert.Equal(2, first.CompareTo(second));

        // Two ways of leaving the list are checked: an explicit Destroy for the first target, and
        // the destruction of its node for the second.
        first.Destroy(finder);
        EngineObject.DestroyImmediate(second.Node);
        Assert.Empty(scene.Attachment.GetSkinAttachTargets());

        first.detach();
        // Index -1 and an empty node name are values that Init refuses as not prepared, so a
        // detached target cannot link again until it is given new ones.
        Assert.Equal((-1, "", Vector3.Zero), (first.closestIndex, first.attachmentNode, first.closestIndexDirection));
    }

    [Fact]
    public void The_bone_path_leaves_out_the_top_node()
    {
        var top = new Node("Top");
        var child = new Node("Face", top);
        var grandChild = new Node("Cheek", child);

        Assert.Equal("", SkinAttachTarget.GetBonePath(top));
        Assert.Equal("Face", SkinAttachTarget.GetBonePath(child));
        Assert.Equal("Face/Cheek", SkinAttachTarget.GetBonePath(grandChild));
    }
}
