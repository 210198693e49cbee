using System.Numerics;

namespace Kavo.Host.Poses;

/// <summary>The user claps: both hands meet in front of the chest and part again, palms towards each other.</summary>
internal sealed class ClapGenerator : PoseGenerator
{
    private static readonly Vector3 Chest = new(0f, 0.3f, 0.3f);

    public override FigurePose Pose(double t)
    {
        float apart = 0.075f + 0.15f * (1f - Cycle(t, 0.65));
        ArmPose Arm(float side) => ArmPose.Reaching(Chest + new Vector3(side * apart, 0, 0) - new Vector3(side * 0.19f, 0.5f, 0f),
            new Vector3(side, -0.8f, -0.2f), new Vector3(-side, 0f, 0f), 0.05f);
        return new FigurePose(Arm(-1f), Arm(1f), 0f);
    }
}
