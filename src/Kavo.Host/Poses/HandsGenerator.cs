using System.Numerics;

namespace Kavo.Host.Poses;

/// <summary>The user holds both hands up before the shoulders, palms to the camera, and opens and closes them.</summary>
internal sealed class HandsGenerator : PoseGenerator
{
    public override FigurePose Pose(double t)
    {
        float curl = Cycle(t, 2.4);
        ArmPose Arm(float side) => ArmPose.Reaching(new Vector3(side * 0.02f, 0.02f, 0.3f), new Vector3(side * 0.4f, -1f, 0f), Vector3.UnitZ, curl);
        return new FigurePose(Arm(-1f), Arm(1f), 0f);
    }
}
