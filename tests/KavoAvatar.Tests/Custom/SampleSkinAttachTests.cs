/*
 * Checks how attach targets join the face's SkinAttachment, keep their prepared vertex through a
 * frame and leave the list when their prefab is removed. Packages or a property attach and detach
 * the targets, and Step runs the frame in which they search for their nearest vertex. The
 * remaining tests set a face-shape key and look at the face's log lines or at the place of the
 * glasses.
 */
using Kavo.Engine;
using KavoAvatar.Tests.Resources;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Custom;

/// <summary>The sample glasses and cheek sticker linked to every sample avatar's face by the make-up behaviour.</summary>
public sealed class SampleSkinAttachTests(SampleContentTests.Sample sample) : SampleAvatarTest(sample)
{
    [Theory]
    [MemberData(nameof(Avatars))]
    public void Prepared_targets_link_to_the_face_when_attached_keep_their_vertex_and_unlink_when_removed(string avatar)
    {
        var model = Place(avatar);
        var face = Named(model, "KAVO_Shape").GetComponent<SkinAttachment>()!;

        Apply(model, "glasses_round");
        Apply(model, "sticker_star");
        var glasses = Named(model, "GlassesTarget").GetComponent<SkinAttachTarget>()!;
        var sticker = Named(model, "StickerTarget").GetComponent<SkinAttachTarget>()!;
        // Copied before Step, since the search in that frame may write a new closestIndex.
        var prepared = (glasses.closestIndex, sticker.closestIndex);
        Assert.Equal([glasses, sticker], face.GetSkinAttachTargets());
        Step();

        // At rest each target is nearest to the vertex it was prepared for.
        Assert.Equal([$"find near from: {prepared.Item1}, to: {prepared.Item1}", $"find near from: {prepared.Item2}, to: {prepared.Item2}"],
            Lines(SkinAttachTarget.TAG, HostLevel.Debug));
        Assert.Equal(prepared, (glasses.closestIndex, sticker.closestIndex));
        Assert.NotEmpty(glasses.mIsolatedBones!);

        Apply(model, "glasses_none");
        Assert.Equal([sticker], face.GetSkinAttachTargets());
        // Here the property name is itself a JSON text naming the sticker prefab, and the value
        // "null" removes it.
        Set(model, "{\"type\":\"prefab\",\"id\":\"Sticker\",\"matName\":\"\",\"matNodeName\":\"\",\"classify\":\"\"}", "null");
        Assert.Empty(face.GetSkinAttachTargets());
    }

    [Fact]
    public void A_face_shape_change_lets_the_face_take_its_bones_again()
    {
        var model = Place("head");
        Step();

        Set(model, "faceshape_nose_all_y", "0.9");

        // Comparing the whole list fixes the count too: one refresh or three would fail.
        Assert.Equal(["SkinAttachment refreshBonesStatus", "SkinAttachment refreshBonesStatus"], Lines(SkinAttachment.TAG, HostLevel.Debug));
    }

    [Fact]
    public void The_glasses_follow_the_nose_when_a_face_shape_key_moves_it()
    {
        var model = Place("head");
        Apply(model, "glasses_round");
        Step();
        var glasses = Named(model, "GlassesTarget");
        // A copy of the position from before the key is set. The target gets a further frame to
        // move before it is read again.
        var before = glasses.Position;

        Set(model, "faceshape_nose_all_y", "1");
        Step();

        Assert.True(glasses.Position.Y - before.Y > 0.0005f, $"the glasses moved by {glasses.Position - before}");
    }
}
