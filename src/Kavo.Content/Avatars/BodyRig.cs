/*
 * Lays out the body's bones at fixed model-space positions and names them for a humanoid avatar.
 * Build chains the torso, hangs the head rig on UpperChest, then runs one pass per side for arm,
 * fingers and leg, mirroring x by a sign. HumanBones and IkTargets refer to the bones by plain
 * strings, so a rename in Build has to be repeated there and in the clips that look bones up by
 * name.
 */
using System.Numerics;
using Kavo.Content.Face;

namespace Kavo.Content.Avatars;

/// <summary>The humanoid skeleton of the full-body avatar (about 1.75 tall, facing +Z, arms hanging) and its bone map.</summary>
internal static class BodyRig
{
    /// <summary>
    /// The order is an index: Build reads its spread and lengths rows by position in this array and
    /// treats entry 0 as the thumb.
    /// </summary>
    public static readonly string[] Fingers = ["Thumb", "Index", "Middle", "Ring", "Little"];
    public static readonly string[] Segments = ["Proximal", "Intermediate", "Distal"];

    /// <summary>The skeleton; <paramref name="male"/> gives broader shoulders.</summary>
    public static Skeleton Build(bool male)
    {
        // Only the arm's root takes this width directly; elbow, wrist and fingers are derived from
        // it, so the whole arm shifts while the collarbone stays put.
        float shoulder = male ? 0.175f : 0.160f;
        var s = new Skeleton()
            .Add("KAVO1", null, Vector3.Zero)
            .Add("Hips", "KAVO1", new(0, 0.95f, 0))
            .Add("Spine", "Hips", new(0, 1.04f, -0.005f))
            .Add("Chest", "Spine", new(0, 1.17f, -0.01f))
            .Add("UpperChest", "Chest", new(0, 1.30f, -0.015f));
        HeadRig.AddTo(s, "UpperChest");
        foreach (var (side, sign) in new[] { ("Left", 1f), ("Right", -1f) })
        {
            var upper = new Vector3(sign * shoulder, 1.405f, -0.015f);
            // Unit directions times bone lengths, the forearm leaning slightly forward. With
            // shoulder 0.160 the left elbow lands near (0.207, 1.129, -0.015) and the wrist near
            // (0.232, 0.881, 0).
            var elbow = upper + 0.28f * Vector3.Normalize(new Vector3(sign * MathF.Sin(0.17f), -MathF.Cos(0.17f), 0));
            var wrist = elbow + 0.25f * Vector3.Normalize(new Vector3(sign * MathF.Sin(0.10f), -1, 0.06f));
            s.Add(side + "Shoulder", "UpperChest", new(sign * 0.035f, 1.40f, -0.012f))
                .Add(side + "UpperArm", side + "Shoulder", upper)
                .Add(side + "LowerArm", side + "UpperArm", elbow)
                .Add(side + "Hand", side + "LowerArm", wrist);
            // Palms face the body; fingers spread front to back and hang down.
            float[] spread = [0.030f, 0.022f, 0.007f, -0.008f, -0.022f];
            float[][] lengths = [[0.032f, 0.028f, 0.024f], [0.040f, 0.025f, 0.020f], [0.044f, 0.028f, 0.021f], [0.041f, 0.026f, 0.020f], [0.033f, 0.020f, 0.017f]];
            for (int f = 0; f < 5; f++)
            {
                bool thumb = f == 0;
                var start = wrist + (thumb ? new Vector3(-sign * 0.012f, -0.025f, spread[f]) : new Vector3(sign * 0.002f, -0.085f, spread[f]));
                // Fingers fan out because the z part of each direction follows that finger's own
                // spread: +0.033 for the index, -0.033 for the little finger. The thumb points
                // inwards and forwards instead.
                var dir = thumb ? Vector3.Normalize(new Vector3(-sign * 0.3f, -0.8f, 0.5f)) : Vector3.Normalize(new Vector3(sign * 0.05f, -1, spread[f] * 1.5f));
                string parent = side + "Hand";
                var p = start;
                for (int k = 0; k < 3; k++)
                {
                    string name = side + Fingers[f] + Segments[k];
                    s.Add(name, parent, p);
                    parent = name;
                    // Stepping after the bone is added leaves p at the segment's far end, so after
                    // three passes it is the fingertip: for the index, 0.040 + 0.025 + 0.020 =
                    // 0.085 from its first joint.
                    p += dir * lengths[f][k];
                }
                s.Add(side + Fingers[f] + "Tip", parent, p);
            }
            var hip = new Vector3(sign * 0.09f, 0.91f, 0);
            s.Add(side + "UpperLeg", "Hips", hip)
                .Add(side + "LowerLeg", side + "UpperLeg", new(sign * 0.095f, 0.50f, 0.008f))
                .Add(side + "Foot", side + "LowerLeg", new(sign * 0.10f, 0.085f, -0.012f))
                .Add(side + "Toes", side + "Foot", new(sign * 0.105f, 0.02f, 0.125f));
        }
        return s;
    }

    /// <summary>HumanBone names to bone names (finger tips are not humanoid bones).</summary>
    public static IEnumerable<(string HumanBone, string Bone)> HumanBones()
    {
        yield return ("Hips", "Hips");
        yield return ("Spine", "Spine");
        yield return ("Chest", "Chest");
        yield return ("UpperChest", "UpperChest");
        // neckUpper, which the clips also turn, has no entry in this map.
        yield return ("Neck", "neckLower");
        yield return ("Head", "head");
        foreach (var side in new[] { "Left", "Right" })
        {
            foreach (var part in new[] { "Shoulder", "UpperArm", "LowerArm", "Hand", "UpperLeg", "LowerLeg", "Foot", "Toes" })
                yield return (side + part, side + part);
            // Joins side, finger and segment exactly as Build does, giving 15 names per hand.
            foreach (var finger in Fingers)
            foreach (var segment in Segments)
                yield return (side + finger + segment, side + finger + segment);
        }
    }

    /// <summary>The IK target rig's children (as the body role looks them up) and the bone each starts on.</summary>
    public static readonly (string Target, string Bone)[] IkTargets =
    [
        ("tHip", "Hips"), ("spine", "Spine"), ("chest", "Chest"), ("neck", "neckLower"), ("tHead", "head"),
        ("leftShoulder", "LeftShoulder"), ("leftUpperArm", "LeftUpperArm"), ("leftLowerArm", "LeftLowerArm"), ("leftHand", "LeftHand"),
        ("rightShoulder", "RightShoulder"), ("rightUpperArm", "RightUpperArm"), ("rightLowerArm", "RightLowerArm"), ("rightHand", "RightHand"),
        ("leftUpperLeg", "LeftUpperLeg"), ("leftLowerLeg", "LeftLowerLeg"), ("leftFoot", "LeftFoot"),
        ("rightUpperLeg", "RightUpperLeg"), ("rightLowerLeg", "RightLowerLeg"), ("rightFoot", "RightFoot"),
    ];
}
