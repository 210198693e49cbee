using System.Numerics;
using Kavo.Engine;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Role.Body;

/// <summary>The sample body rendered on the OpenGL device: its exported frames, read through the texture names the host
/// received, follow the landmark records as a mirror image, show the body animation states the host plays, and the IK
/// solver holds a hand on its target.</summary>
/// <remarks>The pictures are written to TestResults/body (turned upright) for a look.</remarks>
public sealed class BodyRolePictureTests() : BodyRoleTest(GLTextures.Device())
{
    private const RoleID Id = 9;
    private const int Width = 120, Height = 160;

    private BodyComponent EnterLitBody()
    {
        PictureLight.Add();
        return EnterBody(Id, Male, Width, Height);
    }

    /// <summary>The frame the host received last, upright, saved under <paramref name="name"/>.</summary>
    private byte[] Picture(string name)
    {
        Step();
        var picture = ExportedPicture.Last(Engine, Host, Id, Width, Height);
        picture.Save("body", name);
        return picture.Rgba;
    }

    /// <summary>Pixels that differ clearly between two upright pictures, in the left and the right half and above the shoulders.</summary>
    private static (int Left, int Right, int High) Changed(byte[] a, byte[] b)
    {
        int left = 0, right = 0, high = 0;
        for (int i = 0; i < a.Length; i += 4)
        {
            if (Math.Abs(a[i] - b[i]) + Math.Abs(a[i + 1] - b[i + 1]) + Math.Abs(a[i + 2] - b[i + 2]) <= 40) continue;
            int pixel = i / 4, x = pixel % Width, y = pixel / Width;
            if (x < Width / 2) left++;
            else right++;
            if (y < Height / 3) high++;
        }
        return (left, right, high);
    }

    /// <summary>Pixels that differ clearly in the left and the right third, where the arms are and the head is not.</summary>
    private static (int Left, int Right) ChangedBesideTheHead(byte[] a, byte[] b)
    {
        int left = 0, right = 0;
        for (int i = 0; i < a.Length; i += 4)
        {
            if (Math.Abs(a[i] - b[i]) + Math.Abs(a[i + 1] - b[i + 1]) + Math.Abs(a[i + 2] - b[i + 2]) <= 40) continue;
            int x = i / 4 % Width;
            if (x < Width / 3) left++;
            else if (x >= Width - Width / 3) right++;
        }
        return (left, right);
    }

    [SkippableFact]
    public void The_users_raised_right_arm_shows_as_the_avatars_left_arm_on_the_right_of_the_exported_frame()
    {
        EnterLitBody();
        Pose(Id, new BodyPose(), frames: 5);
        var rest = Picture("arms-down");
        Pose(Id, new BodyPose(), frames: 2);
        var restAgain = Picture("arms-down-again");
        Pose(Id, new BodyPose().RightArmUp(), frames: 8);
        var raised = Picture("right-arm-up");

        // The same record again only settles the last small residue of the smoothing (and of the shadows, which follow
        // their casters one frame late).
        var settle = Changed(rest, restAgain);
        Assert.True(settle.Left + settle.Right < 120, $"{settle} pixels changed for the same record");
        var (left, right, high) = Changed(rest, raised);
        Assert.True(right > 150 && right > 5 * left, $"changed pixels: {left} on the left, {right} on the right");
        Assert.True(high > 50, $"only {high} changed pixels above the shoulders");
    }

    [SkippableFact]
    public void Wave_raises_the_avatars_right_arm_on_the_left_of_the_exported_frame_and_a_landmark_record_takes_the_body_back()
    {
        EnterLitBody();
        Pose(Id, new BodyPose(), frames: 5);
        var tracked = Picture("tracked");

        HostCalls(t =>
        {
            t.InvokeCommand(Id, BodyComponent.CMD_ENABLE_ANIMATOR, "true");
            t.InvokeCommand(Id, BodyComponent.CMD_PLAY_ANIMATOR, "Idle");
        });
        for (int i = 0; i < 15; i++) Step();
        var idle = Picture("idle");
        HostCalls(t => t.InvokeCommand(Id, BodyComponent.CMD_PLAY_ANIMATOR, "Wave"));
        for (int i = 0; i < 15; i++) Step();
        var wave = Picture("wave");
        var (left, right) = ChangedBesideTheHead(idle, wave);
        // The other arm holds its rest pose in "Wave" where "Idle" swings it a little.
        Assert.True(left > 600 && left > 3 * right, $"changed pixels: {left} in the left third, {right} in the right third");
        Assert.True(Changed(idle, wave).High > 50, "the raised arm does not show above the shoulders");

        Pose(Id, new BodyPose(), frames: 8);
        var back = Picture("wave-then-tracked");
        var after = Changed(tracked, back);
        Assert.True(after.Left + after.Right < left / 5, $"{after} pixels still differ from the tracked picture");
        Assert.False(Body(Id).Node.GetComponent<Animator>()!.Enabled);
    }

    [SkippableFact]
    public void The_IK_solver_holds_a_hand_on_a_target_moved_within_reach_and_stops_at_full_extension_beyond_it()
    {
        var role = EnterLitBody();
        var before = Picture("ik-rest");
        var solver = role.ikSolver!;
        solver.Enabled = true;
        var hand = Bone(role, HumanBone.LeftHand);
        var shoulder = Bone(role, HumanBone.LeftUpperArm).Position;
        var target = role.ikTargets!.leftHand!;

        // In front of the shoulder, the elbow bent.
        target.Position = shoulder + new Vector3(-0.05f, 0.05f, 0.4f);
        var within = Picture("ik-within-reach");
        Assert.True(Vector3.Distance(target.Position, hand.Position) < 1e-3f, $"the hand is {Vector3.Distance(target.Position, hand.Position)} from its target");
        var (left, right, _) = Changed(before, within);
        Assert.True(right > 100 && right > 3 * left, $"changed pixels: {left} on the left, {right} on the right");

        // High up and out: the arm stretches towards it and stops.
        var far = shoulder + new Vector3(-1.2f, 1.2f, 0.3f);
        target.Position = far;
        var beyond = Picture("ik-beyond-reach");
        float reach = role.limbLengths.LeftUpperArm + role.limbLengths.LeftLowerArm;
        Assert.InRange(Vector3.Distance(shoulder, hand.Position), reach * 0.995f, reach * 1.001f);
        Assert.True(Vector3.Dot(Vector3.Normalize(hand.Position - shoulder), Vector3.Normalize(far - shoulder)) > 0.999f);
        Assert.True(Changed(within, beyond).High > 30, "the stretched arm does not show above the shoulders");
    }
}
