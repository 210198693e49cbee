/*
 * Checks how the avatar component passes properties and expression frames on to the behaviours of
 * its node tree. Model builds a tree with recording behaviours, which keep what they receive; a
 * test then sends something through the avatar and compares the records. The avatar component
 * gathers its behaviours when it is added, so the order in which nodes and components are created
 * is part of each test.
 */
using Kavo.Engine;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Role;

public sealed class AvatarComponentTests : AvatarTest
{
    /// <summary>A model built in code: behaviours on the root, on an active child and on an inactive child, then the avatar component.</summary>
    private (KavoAvatarComponent Avatar, RecordingExpressionBehaviour Expressions, RecordingPropertyBehaviour[] Properties, RecordingPropertyBehaviour Hidden) Model()
    {
        var root = new Node("Avatar");
        var expressions = root.AddComponent<RecordingExpressionBehaviour>();
        var first = root.AddComponent<RecordingPropertyBehaviour>();
        var second = new Node("Child", root).AddComponent<RecordingPropertyBehaviour>();
        var hiddenNode = new Node("Hidden", root);
        // Switched off before the avatar is added, which keeps this node's behaviour out of the
        // gathered list.
        hiddenNode.SetActive(false);
        var hidden = hiddenNode.AddComponent<RecordingPropertyBehaviour>();
        // Added last, because behaviours that come later are not gathered.
        var avatar = root.AddComponent<KavoAvatarComponent>();
        return (avatar, expressions, [first, second], hidden);
    }

    [Fact]
    public void Behaviours_are_gathered_once_from_active_nodes_in_depth_first_order()
    {
        var (avatar, expressions, properties, hidden) = Model();
        // This node and the activation below come after the gathering but before the first
        // dispatch, so a list built only on the first SetProperty would contain both and fail the
        // test.
        var late = new Node("Late", avatar.Node).AddComponent<RecordingPropertyBehaviour>();
        hidden.Node.SetActive(true);

        avatar.SetProperty("faceshape_eye_size", "0.5");

        Assert.Equal([expressions], avatar.ExpressionBehaviours);
        Assert.Equal(properties, avatar.PropertyBehaviours);
        Assert.All(properties, p => Assert.Equal(["faceshape_eye_size=0.5"], p.Received));
        Assert.All(properties, p => Assert.Equal([null], p.Packages));
        Assert.Empty(late.Received);
        Assert.Empty(hidden.Received);
    }

    [Fact]
    public void A_frame_with_angles_reaches_the_behaviours_exactly_like_one_without()
    {
        var (avatar, expressions, _, _) = Model();
        var values = new float[52];
        values[3] = 0.7f;

        avatar.SetExpressions(values, 30f, -20f, 10f);
        avatar.SetExpressions(values);

        Assert.Equal(2, expressions.Frames.Count);
        // Same compares references: both overloads hand over the caller's own array, with the
        // angles left out.
        Assert.All(expressions.Frames, frame => Assert.Same(values, frame));
    }

    [Fact]
    public void A_throwing_behaviour_ends_the_dispatch_and_the_error_names_its_type()
    {
        var root = new Node("Avatar");
        var before = root.AddComponent<RecordingPropertyBehaviour>();
        root.AddComponent<ThrowingPropertyBehaviour>();
        var after = root.AddComponent<RecordingPropertyBehaviour>();
        var avatar = root.AddComponent<KavoAvatarComponent>();

        var error = Assert.Throws<AvatarBehaviourException>(() => avatar.SetProperty(ThrowingPropertyBehaviour.FailingKey, "1"));

        Assert.Equal(typeof(ThrowingPropertyBehaviour), error.BehaviourType);
        Assert.Contains(nameof(ThrowingPropertyBehaviour), error.Message);
        // The behaviour's own exception is kept as the inner one, so its type and stack are not
        // lost.
        Assert.IsType<InvalidOperationException>(error.InnerException);
        Assert.Equal(["boom=1"], before.Received);
        Assert.Empty(after.Received);
    }

    [Fact]
    public void A_behaviour_destroyed_after_creation_is_skipped()
    {
        var (avatar, _, properties, _) = Model();
        // The behaviour was gathered before it is destroyed, so the dispatch has to pass over it
        // and still reach the second one.
        EngineObject.DestroyImmediate(properties[0]);

        avatar.SetProperty("k", "v");

        Assert.Empty(properties[0].Received);
        Assert.Equal(["k=v"], properties[1].Received);
    }
}
