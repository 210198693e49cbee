using System.Numerics;

namespace Kavo.Host.Poses;

/// <summary>Both arms rise through the sides until they are above the head, and sink again, every three seconds.</summary>
internal sealed class ArmsUpGenerator : PoseGenerator
{
    public override FigurePose Pose(double t)
    {
        float raise = Cycle(t, 3.0);
        ArmPose Arm(float side)
        {
            float upper = Radians(8f + 152f * raise), fore = Radians(8f + 140f * raise);
            var palm = Vector3.Normalize(new Vector3(-side * (1.05f - raise), 0f, raise));
            return new ArmPose(Vector3.Normalize(new Vector3(side * MathF.Sin(upper), -MathF.Cos(upper), 0.05f)),
                Vector3.Normalize(new Vector3(side * MathF.Sin(fore), -MathF.Cos(fore), 0.08f)), palm, 0.15f);
        }
        return new FigurePose(Arm(-1f), Arm(1f), 0f);
    }
}
