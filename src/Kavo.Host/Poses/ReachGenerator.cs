using System.Numerics;

namespace Kavo.Host.Poses;

/// <summary>The user reaches towards the camera with one arm and then the other, the shoulders turning with each reach.</summary>
/// <remarks>The elbows bend downwards, not outwards: the body role keeps only part of the depth, so a sideways bend of an
/// arm pointing at the camera would read as an arm pointing sideways.</remarks>
internal sealed class ReachGenerator : PoseGenerator
{
    private static readonly Vector3 Down = new(0f, -0.545f, 0.05f);
    private static readonly Vector3 Forward = new(0f, -0.02f, 0.6f);

    public override FigurePose Pose(double t)
    {
        float phase = (float)Math.Sin(2 * Math.PI * t / 3.0);
        float right = MathF.Max(0f, phase), left = MathF.Max(0f, -phase);
        ArmPose Arm(float side, float reach) => ArmPose.Reaching(Vector3.Lerp(Down with { X = side * 0.03f }, Forward, reach),
            new Vector3(0f, -1f, -0.1f), Vector3.Normalize(new Vector3(-side * (1f - reach), -reach, 0f)), 0.2f * (1f - reach));
        // Reaching with the right arm brings the right shoulder forward.
        return new FigurePose(Arm(-1f, right), Arm(1f, left), 20f * (left - right));
    }
}
