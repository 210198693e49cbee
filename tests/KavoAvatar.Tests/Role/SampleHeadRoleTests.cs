using Kavo.Engine;
using KavoAvatar.Tests.Face;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Role;

/// <summary>The sample head avatar entered as a head role, its components as the model brings them.</summary>
public sealed class SampleHeadRoleTests : HeadRoleTest
{
    private const RoleID Id = 6;

    private readonly List<string> _engineProblems = new();

    public SampleHeadRoleTests()
    {
        Debug.LogMessageReceived += (condition, _, type) =>
        {
            if (type != LogType.Log) _engineProblems.Add(condition);
        };
    }

    private DavEdovavedu EnterSampleHead()
    {
        Enter(Id, SampleHead.ModelPath);
        return Head(Id);
    }

    [Fact]
    public void The_model_sets_up_the_role_its_tongue_and_idle_expression_without_a_warning()
    {
        var role = EnterSampleHead();

        Assert.True(role.isMale);
        Assert.Equal(ViewState.Head, role.curViewState);
        Assert.Equal(["KAVO_Shape", "KAVO_Eyes", "KAVO_Teeth", "KAVO_Tongue"], role.blendShapeBinders.Select(b => b.Name));
        Assert.Equal("tongue", role.tongueAnimation!.tongueAniName);
        Assert.Single(role.Node.GetComponents<TongueAnimation>());
        Assert.True(role.isDefaultExpressionActive);
        // At least 20 s of idle: every second frame is shown, 25 a second.
        Assert.True(role.defaultExpression!.frameCount >= 20 * 25 * RoleDefaultExpression.PLAYBACK_STEP, $"{role.defaultExpression.frameCount} frames");
        string[] ours = [nameof(DavEdovavedu), nameof(TongueAnimation), nameof(RoleDefaultExpression), nameof(CameraHandler)];
        Assert.DoesNotContain(_engineProblems, p => ours.Any(p.Contains));
        foreach (var tag in new[] { BaseRoleComponent.TAG, TongueAnimation.TAG, RoleDefaultExpression.TAG, CameraAdjustUtils.TAG })
        {
            Assert.Empty(Lines(tag, HostLevel.Warn));
            Assert.Empty(Lines(tag, HostLevel.Error));
        }
    }

    [Fact]
    public void Live_frames_reach_every_binder_and_the_tongue_clip_plays_above_the_threshold()
    {
        var role = EnterSampleHead();
        var frame = TestFaces.Frame(("jawOpen", 1f), ("tongueOut", 0.9f));

        // The first ten live frames blend from the idle recording; the eleventh is the host's own.
        for (int i = 0; i < 11; i++) Expression(Id, frame);

        var face = role.blendShapeBinders[0];
        Assert.Equal(100f, face.getBlendShapeWeight("jawOpen"), 3);
        Assert.True(role.tongueAnimation!.isEnd());
        Assert.True(role.Node.GetComponent<Animation>()!.isPlaying);
    }

    [Fact]
    public void When_tracking_stops_the_face_keeps_moving_with_the_recorded_blinks()
    {
        var role = EnterSampleHead();
        var face = role.blendShapeBinders[0];
        for (int i = 0; i < 11; i++) Expression(Id, new float[52]);

        var blinks = new List<float>();
        for (int i = 0; i < 70; i++)
        {
            Step();
            blinks.Add(face.getBlendShapeWeight("eyeBlink_L"));
        }

        // The recording closes the eyes three times; played at two recorded frames per frame, each blink shows.
        Assert.True(blinks.Max() > 50f, $"the eyes never closed: {string.Join(", ", blinks)}");
        Assert.True(role.defaultExpression!.GetDefaultExpressionStatus());
    }
}
