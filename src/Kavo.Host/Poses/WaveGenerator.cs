using System.Numerics;

namespace Kavo.Host.Poses;

/// <summary>The user waves with the right hand: the upper arm raised to the side, the forearm swinging, the open palm to
/// the camera; the left arm hangs.</summary>
internal sealed class WaveGenerator : PoseGenerator
{
    public override FigurePose Pose(double t)
    {
        float swing = Radians(18f + 28f * (float)Math.Sin(2 * Math.PI * 1.25 * t));
        var right = new ArmPose(Vector3.Normalize(new Vector3(-0.92f, 0.3f, 0.15f)), Vector3.Normalize(new Vector3(-MathF.Sin(swing), MathF.Cos(swing), 0.1f)),
            Vector3.UnitZ, 0.05f);
        return new FigurePose(right, ArmPose.Hanging(1f), 0f);
    }
}
