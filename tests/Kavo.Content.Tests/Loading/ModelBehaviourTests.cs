/*
 * Checks placed model templates at run time: node names, blend shapes, bone mapping, clip
 * playback, stance and camera framing. The theories share one pattern: a data table names the
 * bundle and entry, a fresh ContentEngine on the null device places the model, and nodes are then
 * looked up by name and measured. Time moves only through engine.Step, which advances a manual
 * clock by 0.04 seconds before running a frame, so a frame count stands for a fixed stretch of
 * animation. No pixels are compared; poses are judged by node positions.
 */
using System.Numerics;
using Kavo.Content.Face;
using Kavo.Content.Tests.Support;
using Kavo.Engine;

namespace Kavo.Content.Tests.Loading;

/// <summary>Placed models as the engine runs them: named nodes, blend shapes, the tongue clip and the body's animator.</summary>
[Collection(ContentCollection.Name)]
public sealed class ModelBehaviourTests(GeneratedContent content)
{
    /// <summary>
    /// Pairs of bundle and the GLB entry inside it; both bodies use the entry name Body.glb, so the
    /// bundle is what tells them apart.
    /// </summary>
    public static TheoryData<string, string> Models => new()
    {
        { ContentTests.Head, "Head.glb" },
        { ContentTests.Male, "Body.glb" },
        { ContentTests.Female, "Body.glb" },
        { ContentTests.FaceOnly, "Face.glb" },
    };

    public static TheoryData<string> Bodies => new() { ContentTests.Male, ContentTests.Female };

    [Theory]
    [MemberData(nameof(Models))]
    public void A_placed_model_has_the_named_nodes_and_a_face_with_every_expression(string bundle, string entry)
    {
        using var engine = new ContentEngine(content);
        var model = engine.Instantiate(bundle, entry);
        // The lookups are made for their failure alone, so their results are dropped.
        foreach (var name in new[] { "KAVO1", "head", "neckUpper", "neckLower", "CenterBrow", "rEar", "jaw", "tongue01", "Hair", "Glasses",
            "KAVO_Shape", "KAVO_Eyes", "KAVO_Teeth", "KAVO_Tongue" })
            NodeSearch.Named(model, name);
        var face = NodeSearch.Named(model, "KAVO_Shape").GetComponent<SkinnedMeshRenderer>()!;
        // The comparison is ordered: a blend shape's index must match its place in
        // ExpressionNames.All, with the round nose shape last. A missing, extra or swapped shape
        // fails.
        Assert.Equal([.. ExpressionNames.All, Kavo.Content.Avatars.HeadModel.RoundNoseShape],
            Enumerable.Range(0, face.SharedMesh!.BlendShapeCount).Select(face.SharedMesh.GetBlendShapeName));
        Assert.True(face.SharedMesh.VertexCount >= 5444, $"{face.SharedMesh.VertexCount} vertices");
        // Bones must lie under this placed copy. A bone still pointing into the template would
        // leave the skin behind when the copy moves or is posed.
        Assert.DoesNotContain(face.Bones, bone => bone is null || !bone.IsChildOf(model));
        // Passing true takes in renderers on inactive nodes, so a hidden part with an empty
        // material slot fails too.
        Assert.All(model.GetComponentsInChildren<Renderer>(true), r => Assert.All(r.SharedMaterials, Assert.NotNull));
        Assert.Empty(engine.Errors);
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void The_tongue_clip_plays_through_the_animation_component(string bundle, string entry)
    {
        using var engine = new ContentEngine(content);
        var model = engine.Instantiate(bundle, entry);
        var animation = model.GetComponent<Animation>()!;
        var tongue = NodeSearch.Named(model, "tongue01");
        // Taken before any frame runs, as the base from which the tongue's travel is measured.
        var rest = tongue.LocalPosition;
        // One frame without a Play call shows that the clip does not start by itself.
        engine.Step();
        Assert.False(animation.isPlaying);

        Assert.True(animation.Play("tongue"));
        // Ten frames are 0.4 seconds, which should catch the tongue between its two ends.
        for (int frame = 0; frame < 10; frame++) engine.Step();
        var halfway = tongue.LocalPosition;
        // Brings the total to 40 frames, or 1.6 seconds, by which time the clip must have ended.
        for (int frame = 0; frame < 30; frame++) engine.Step();

        // The tongue slides out of the mouth (+Z) and stays out once the clip has ended.
        Assert.InRange(halfway.Z - rest.Z, 0.003f, 0.013f);
        // Compared after rounding to three decimals, so the full travel of 0.016 is held to about
        // a thousandth of a unit.
        Assert.Equal(rest.Z + 0.016f, tongue.LocalPosition.Z, 3);
        Assert.False(animation.isPlaying);
    }

    [Theory]
    [MemberData(nameof(Bodies))]
    public void The_body_animator_maps_every_humanoid_bone_and_plays_its_states(string bundle)
    {
        using var engine = new ContentEngine(content);
        var model = engine.Instantiate(bundle, "Body.glb");
        var animator = model.GetComponent<Animator>()!;
        // Authored off: body animation switches it on.
        Assert.False(animator.Enabled);
        animator.Enabled = true;
        // Walks the enum itself, so a bone added to HumanBone is checked without touching this
        // test.
        foreach (var bone in Enum.GetValues<HumanBone>())
        {
            var node = animator.GetBoneTransform(bone);
            Assert.True(node is not null, $"{bone} is not mapped");
            // Neck and Head are the two bones whose node names differ from the enum; for the rest,
            // the node must be named exactly like the member.
            var expected = bone switch { HumanBone.Neck => "neckLower", HumanBone.Head => "head", _ => bone.ToString() };
            Assert.Equal(expected, node!.Name);
        }

        // The first frame with the animator enabled, after which it must be in its default state.
        engine.Step();
        Assert.Equal("Idle", animator.CurrentStateName);
        var head = animator.GetBoneTransform(HumanBone.Head)!;
        var leftHand = animator.GetBoneTransform(HumanBone.LeftHand)!;
        var rightHand = animator.GetBoneTransform(HumanBone.RightHand)!;
        Assert.True(leftHand.Position.Y < 1.0f && rightHand.Position.Y < 1.0f, "the arms hang at rest");

        animator.Play("Wave");
        // The state machine blends into the new state: one frame in, the hand is on its way up.
        engine.Step();
        Assert.True(animator.IsInTransition);
        Assert.InRange(rightHand.Position.Y, 0.85f, head.Position.Y - 0.3f);
        // Twelve frames in all since Play, or 0.48 seconds, by which time the blend must be over.
        for (int frame = 0; frame < 11; frame++) engine.Step();
        Assert.False(animator.IsInTransition);
        Assert.True(rightHand.Position.Y > head.Position.Y - 0.1f, $"the waving hand is at {rightHand.Position.Y}, the head at {head.Position.Y}");
        Assert.True(leftHand.Position.Y < 1.0f);

        animator.Play("ArmsUp");
        for (int frame = 0; frame < 12; frame++) engine.Step();
        // Started from the wave, so the left hand has to leave its hanging pose while the right
        // one stays up.
        Assert.True(leftHand.Position.Y > head.Position.Y && rightHand.Position.Y > head.Position.Y, "both hands are above the head");
        Assert.Empty(engine.Errors);
    }

    [Theory]
    [MemberData(nameof(Bodies))]
    public void The_body_stands_at_the_origin_facing_forward(string bundle)
    {
        using var engine = new ContentEngine(content);
        var model = engine.Instantiate(bundle, "Body.glb");
        // The animator is left off here, so the positions below are those of the model as
        // authored, not of an animation state.
        engine.Step();
        var animator = model.GetComponent<Animator>()!;
        var nose = NodeSearch.Named(model, "nose").Position;
        var head = animator.GetBoneTransform(HumanBone.Head)!.Position;
        Assert.True(nose.Z > head.Z + 0.05f, "the face looks along +Z");
        // The avatar's left is the viewer's right when it faces the camera: +X in this left-handed frame is its right.
        Assert.True(animator.GetBoneTransform(HumanBone.LeftHand)!.Position.X < 0 && animator.GetBoneTransform(HumanBone.RightHand)!.Position.X > 0);
        // Height is dropped before measuring, so only the head's horizontal offset from the origin
        // counts.
        Assert.InRange(Vector3.Distance(new Vector3(head.X, 0, head.Z), Vector3.Zero), 0, 0.05f);
        Assert.InRange(NodeSearch.Named(model, "CenterBrow").Position.Y, 1.6f, 1.75f);
    }

    /// <summary>
    /// Template, bundle, entry, then the highest and lowest node the camera must show. A view
    /// volume is convex, so when both are inside, the straight line between them is too.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Framings => new()
    {
        { "HumanCamera", ContentTests.Male, "Body.glb", "head", "LeftToes" },
        { "HumanHalfCamera", ContentTests.Female, "Body.glb", "head", "Spine" },
        { "HumanHeadCamera", ContentTests.Head, "Head.glb", "CenterBrow", "tongue01" },
        { "EmojiHeadCamera", ContentTests.FaceOnly, "Face.glb", "CenterBrow", "tongue01" },
    };

    [Theory]
    [MemberData(nameof(Framings))]
    public void A_camera_template_sees_the_part_of_the_avatar_it_frames(string template, string bundle, string entry, string top, string bottom)
    {
        using var engine = new ContentEngine(content);
        var model = engine.Instantiate(bundle, entry);
        var camera = EngineObject.Instantiate(Kavo.Engine.Resources.Load<Node>("framework/basic/prefabs/" + template)!).GetComponent<Camera>()!;
        engine.Step();
        // The aspect goes straight into the projection, so one camera is checked for a portrait
        // and a square picture without a render target.
        foreach (var aspect in new[] { 9f / 16f, 1f })
            foreach (var name in new[] { top, bottom })
            {
                // Vectors are rows here, so the view matrix stands to the left of the projection.
                var clip = Vector4.Transform(new Vector4(NodeSearch.Named(model, name).Position, 1), camera.WorldToCameraMatrix * camera.GetProjectionMatrix(aspect));
                var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
                // W must be positive because dividing by a negative one could bring a point behind
                // the camera into range. The limits also leave a margin: 0.9 keeps a node 5% of
                // the picture's width from the side edges, 0.95 keeps it 2.5% of the height from
                // top and bottom.
                Assert.True(clip.W > 0 && MathF.Abs(ndc.X) < 0.9f && MathF.Abs(ndc.Y) < 0.95f && MathF.Abs(ndc.Z) < 1, $"{template} (aspect {aspect}) puts {name} at {ndc}");
            }
    }
}
