using System.Numerics;

namespace Kavo.Content.Avatars;

/// <summary>The body's animation states: a breathing idle, a wave of the raised right hand and both arms raised.</summary>
/// <remarks>A raised arm turns partly at the shoulder (the collarbone lifts) and the rest at the arm's root, as a body does;
/// the shoulder's skin follows both without folding. Every state keys the same bones (those it does not move are held in
/// the idle's rest pose), so that whichever state the body was in, returning to "Idle" leaves nothing of it behind.</remarks>
internal static class BodyClips
{
    public static string Clip(string state, Skeleton skeleton)
    {
        string P(string bone) => skeleton.PathOf(bone, "KAVO1");
        Quaternion Z(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        Quaternion X(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);
        Quaternion Y(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
        switch (state)
        {
            case "Idle":
            {
                float[] t = [0, 1, 2, 3, 4];
                return Rest(new ClipBuilder("Idle", 4, "Loop"), 4, P, "LeftShoulder", "RightShoulder", "LeftHand", "RightHand")
                    .Rotation(P("Spine"), t, [X(0), X(1.5f), X(0), X(-1), X(0)])
                    .Rotation(P("UpperChest"), t, [X(0), X(1.2f), X(0), X(0.8f), X(0)])
                    .Rotation(P("neckUpper"), t, [Y(0), Y(4), Y(0), Y(-4), Y(0)])
                    .Rotation(P("LeftUpperArm"), t, [Z(0), Z(2), Z(0), Z(2), Z(0)])
                    .Rotation(P("RightUpperArm"), t, [Z(0), Z(-2), Z(0), Z(-2), Z(0)])
                    .Rotation(P("LeftLowerArm"), t, [X(-6), X(-9), X(-6), X(-9), X(-6)])
                    .Rotation(P("RightLowerArm"), t, [X(-6), X(-9), X(-6), X(-9), X(-6)])
                    .ToText();
            }
            case "Wave":
            {
                float[] t = [0, 0.4f, 0.8f, 1.2f, 1.6f, 2.0f];
                return Rest(new ClipBuilder("Wave", 2, "Loop"), 2, P, "Spine", "UpperChest", "LeftShoulder", "LeftUpperArm", "LeftLowerArm", "LeftHand")
                    .Rotation(P("RightShoulder"), t, [Z(-14), Z(-14), Z(-14), Z(-14), Z(-14), Z(-14)])
                    .Rotation(P("RightUpperArm"), t, [Z(-106), Z(-106), Z(-106), Z(-106), Z(-106), Z(-106)])
                    .Rotation(P("RightLowerArm"), t, [Z(-25), Z(-60), Z(-25), Z(-60), Z(-25), Z(-25)])
                    .Rotation(P("RightHand"), t, [Z(0), Z(-10), Z(0), Z(-10), Z(0), Z(0)])
                    .Rotation(P("neckUpper"), t, [Z(0), Z(-4), Z(-4), Z(-4), Z(-4), Z(0)])
                    .ToText();
            }
            default:
            {
                float[] t = [0, 0.5f, 1.0f, 1.5f, 2.0f];
                return Rest(new ClipBuilder("ArmsUp", 2, "Loop"), 2, P, "UpperChest", "neckUpper", "LeftHand", "RightHand")
                    .Rotation(P("LeftShoulder"), t, [Z(24), Z(26), Z(24), Z(26), Z(24)])
                    .Rotation(P("RightShoulder"), t, [Z(-24), Z(-26), Z(-24), Z(-26), Z(-24)])
                    .Rotation(P("LeftUpperArm"), t, [Z(131), Z(139), Z(131), Z(139), Z(131)])
                    .Rotation(P("RightUpperArm"), t, [Z(-131), Z(-139), Z(-131), Z(-139), Z(-131)])
                    .Rotation(P("LeftLowerArm"), t, [Z(10), Z(0), Z(10), Z(0), Z(10)])
                    .Rotation(P("RightLowerArm"), t, [Z(-10), Z(0), Z(-10), Z(0), Z(-10)])
                    .Rotation(P("Spine"), t, [X(0), X(-3), X(0), X(-3), X(0)])
                    .ToText();
            }
        }
    }

    /// <summary>The idle's rest pose of each bone, held for the whole clip.</summary>
    private static ClipBuilder Rest(ClipBuilder clip, float length, Func<string, string> path, params string[] bones)
    {
        foreach (var bone in bones)
        {
            // The forearms rest slightly bent; every other bone straight.
            var rest = bone.EndsWith("LowerArm", StringComparison.Ordinal)
                ? Quaternion.CreateFromAxisAngle(Vector3.UnitX, -6f * MathF.PI / 180f)
                : Quaternion.Identity;
            clip.Rotation(path(bone), [0, length], [rest, rest]);
        }
        return clip;
    }
}
