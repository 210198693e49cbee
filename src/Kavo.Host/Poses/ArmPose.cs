using System.Numerics;

namespace Kavo.Host.Poses;

/// <summary>One arm of the stick figure, in the user's frame (x to the user's left, y up, z towards the camera): the
/// directions of the upper arm and the forearm, the way the palm faces, and how far the fingers are closed (0 open, 1 a fist).</summary>
/// <remarks>The hand continues the forearm.</remarks>
internal readonly record struct ArmPose(Vector3 Upper, Vector3 Fore, Vector3 Palm, float Curl)
{
    public const float UpperLength = 0.29f;
    public const float ForeLength = 0.26f;

    /// <summary>The arm whose wrist lies at <paramref name="wrist"/> from the shoulder, its elbow bent towards
    /// <paramref name="bend"/>; a wrist beyond reach is pointed at with the arm straight.</summary>
    public static ArmPose Reaching(Vector3 wrist, Vector3 bend, Vector3 palm, float curl)
    {
        float distance = Math.Clamp(wrist.Length(), 0.05f, (UpperLength + ForeLength) * 0.999f);
        var along = Vector3.Normalize(wrist);
        var across = bend - Vector3.Dot(bend, along) * along;
        across = across.LengthSquared() < 1e-8f ? Vector3.UnitY : Vector3.Normalize(across);
        float cos = (UpperLength * UpperLength + distance * distance - ForeLength * ForeLength) / (2 * UpperLength * distance);
        float sin = MathF.Sqrt(MathF.Max(0, 1 - cos * cos));
        var elbow = UpperLength * (cos * along + sin * across);
        return new ArmPose(Vector3.Normalize(elbow), Vector3.Normalize(along * distance - elbow), palm, curl);
    }

    /// <summary>An arm hanging a little away from the body, palm towards it, fingers relaxed; <paramref name="side"/> is
    /// +1 for the user's left arm, −1 for the right.</summary>
    public static ArmPose Hanging(float side) =>
        new(Vector3.Normalize(new Vector3(side * 0.12f, -1f, 0.02f)), Vector3.Normalize(new Vector3(side * 0.04f, -1f, 0.1f)), new Vector3(-side, 0, 0), 0.25f);
}
