/*
 * Builds text tables that tell, key by key, how head bones move, scale and turn as a face-shape
 * value runs from 0 to 1. ModelTable and MorphTable each create their own instance, list the
 * offsets for value 1 and return the collected text. Pair splits a two-sided bone into its left
 * and right rows, and Line turns one offset into three keyframes and appends the row. Bone names
 * must match those HeadRig adds to the skeleton, because Line looks up the rest position by name.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Kavo.Content.Avatars;
using Kavo.Content.Gltf;

namespace Kavo.Content.Face;

/// <summary>Writes bone tables: per key and bone three keyframes (value 0, 0.5 = rest, 1) of engine local transforms.</summary>
internal sealed class FaceShapeTable(Skeleton skeleton)
{
    /// <summary>
    /// Line only ever appends here, so one instance holds one table; reusing it for a second would
    /// run both together.
    /// </summary>
    private readonly StringBuilder _text = new();

    /// <summary>The 21 keys the face-shape behaviour presets, plus the one roles set after loading.</summary>
    public static readonly string[] PresetKeys =
    [
        "faceshape_brow_all_roll_z", "faceshape_brow_size_x", "faceshape_brow_all_y", "faceshape_brow_size_y",
        "faceshape_eye_size", "faceshape_eye_roll_y", "faceshape_eye_roll_z", "faceshape_eye_x", "faceshape_cheekbone_z",
        "faceshape_nose_all_x", "faceshape_nose_all_y", "faceshape_nose_all_roll_y", "faceshape_nostril_roll_y",
        "faceshape_mouth_all_y", "faceshape_lip_all_size_y", "faceshape_lipcorner_y", "faceshape_lip_upper_size_x",
        "faceshape_lip_lower_size_x", "faceshape_jaw_all_size_x", "faceshape_jaw_y", "faceshape_cheek_all_size_x",
    ];

    /// <summary>
    /// Kept out of PresetKeys, so ModelTable writes rows for it but the face-shape order file built
    /// from PresetKeys doesn't list it.
    /// </summary>
    public const string FacialKey = "faceshape_facial";

    /// <summary>The model's own table: every preset key and "faceshape_facial".</summary>
    public static string ModelTable(Skeleton skeleton)
    {
        var t = new FaceShapeTable(skeleton);
        // Rotations below are written in degrees and turned into radians here, as the quaternion
        // call in Line expects radians.
        const float deg = MathF.PI / 180f;
        t.Pair("faceshape_brow_all_roll_z", "brow", rotation: new Vector3(0, 0, 9 * deg), mirrorRotation: true);
        t.Pair("faceshape_brow_size_x", "brow", scale: new Vector3(0.3f, 0, 0));
        t.Pair("faceshape_brow_all_y", "brow", move: new Vector3(0, 0.004f, 0));
        t.Pair("faceshape_brow_size_y", "brow", scale: new Vector3(0, 0.3f, 0));
        t.Pair("faceshape_eye_size", "eye", scale: new Vector3(0.14f));
        t.Pair("faceshape_eye_roll_y", "eye", rotation: new Vector3(0, 8 * deg, 0), mirrorRotation: true);
        t.Pair("faceshape_eye_roll_z", "eye", rotation: new Vector3(0, 0, 10 * deg), mirrorRotation: true);
        // With mirrorMove the left eye goes 3 mm towards +X and the right 3 mm towards -X, so
        // value 1 spreads the eyes and value 0 draws them together. Without it both would slide
        // the same way.
        t.Pair("faceshape_eye_x", "eye", move: new Vector3(0.003f, 0, 0), mirrorMove: true);
        t.Pair("faceshape_cheekbone_z", "cheekbone", move: new Vector3(0, 0, 0.004f));
        t.Line("faceshape_nose_all_x", "nose", scale: new Vector3(0.45f, 0, 0));
        t.Line("faceshape_nose_all_y", "nose", move: new Vector3(0, 0.004f, 0));
        t.Line("faceshape_nose_all_roll_y", "nose", rotation: new Vector3(-8 * deg, 0, 0));
        t.Pair("faceshape_nostril_roll_y", "nostril", move: new Vector3(0.002f, 0, 0), mirrorMove: true);
        t.Line("faceshape_mouth_all_y", "mouth", move: new Vector3(0, 0.004f, 0));
        // A key that drives several bones gets one row per bone. Here both lips reach 1.35 times
        // their rest height at value 1 and 0.65 times at value 0.
        t.Line("faceshape_lip_all_size_y", "lipUpper", scale: new Vector3(0, 0.35f, 0));
        t.Line("faceshape_lip_all_size_y", "lipLower", scale: new Vector3(0, 0.35f, 0));
        t.Pair("faceshape_lipcorner_y", "lipCorner", move: new Vector3(0, 0.003f, 0));
        t.Line("faceshape_lip_upper_size_x", "lipUpper", scale: new Vector3(0.35f, 0, 0));
        t.Line("faceshape_lip_lower_size_x", "lipLower", scale: new Vector3(0.35f, 0, 0));
        t.Line("faceshape_jaw_all_size_x", "jaw", scale: new Vector3(0.15f, 0, 0));
        // Offsets describe value 1, so the negative Y makes a rising value lower the jaw: 5 mm
        // down at 1, 5 mm up at 0.
        t.Line("faceshape_jaw_y", "jaw", move: new Vector3(0, -0.005f, 0));
        t.Pair("faceshape_cheek_all_size_x", "cheek", move: new Vector3(0.007f, 0, 0), mirrorMove: true);
        t.Pair(FacialKey, "eye", scale: new Vector3(0.07f));
        // A negative scale shrinks as the value rises: the jaw's width is 1.06 at value 0 and 0.94
        // at 1, while the eyes above go from 0.93 to 1.07.
        t.Line(FacialKey, "jaw", scale: new Vector3(-0.06f, 0, 0));
        return t.ToString();
    }

    /// <summary>A morph's bone table: its keys are driven to 1 while the morph is on.</summary>
    public static string MorphTable(Skeleton skeleton, bool male)
    {
        var t = new FaceShapeTable(skeleton);
        // Every row of a morph carries this one key, so a single value moves all of its bones
        // together.
        string key = male ? "faceshape_morph_boy" : "faceshape_morph_girl";
        if (male)
        {
            // The 0 keyframe is still the mirror image, not the rest pose: jaw width is 0.90 at 0,
            // 1 at 0.5 and 1.10 at 1.
            t.Line(key, "jaw", scale: new Vector3(0.10f, 0.04f, 0.04f));
            t.Pair(key, "brow", move: new Vector3(0, -0.0015f, 0.001f));
            t.Line(key, "nose", scale: new Vector3(0.12f, 0.05f, 0.05f));
        }
        else
        {
            t.Line(key, "jaw", scale: new Vector3(-0.08f, -0.03f, 0));
            t.Pair(key, "eye", scale: new Vector3(0.06f));
            t.Line(key, "lipUpper", scale: new Vector3(0, 0.2f, 0));
            t.Line(key, "lipLower", scale: new Vector3(0, 0.2f, 0));
        }
        return t.ToString();
    }

    public override string ToString() => _text.ToString();

    /// <summary>A line for both sides of a paired bone ("eye" is eye_L and eye_R).</summary>
    private void Pair(string key, string bone, Vector3 move = default, Vector3 scale = default, Vector3 rotation = default,
        bool mirrorMove = false, bool mirrorRotation = false)
    {
        Line(key, bone + "_L", move, scale, rotation);
        // Mirroring across the plane x = 0 negates the X move and the Y and Z angles but leaves
        // the X angle alone. A 9 degree roll on the left becomes -9 on the right. Scale has no
        // side, so both bones share it.
        Line(key, bone + "_R", mirrorMove ? move with { X = -move.X } : move, scale,
            mirrorRotation ? new Vector3(rotation.X, -rotation.Y, -rotation.Z) : rotation);
    }

    /// <summary>One bone of a key; offsets are given in glTF's frame for the value 1 and mirrored for 0.</summary>
    private void Line(string key, string bone, Vector3 move = default, Vector3 scale = default, Vector3 rotation = default)
    {
        // Only the position comes from the skeleton; the rest keyframe always has scale 1 and no
        // rotation.
        var rest = skeleton.LocalPosition(bone);
        _text.Append(key).Append(' ').Append(bone);
        // The signs stand for values 0, 0.5 and 1 in that order, which is the order the keyframes
        // take in the row.
        foreach (var sign in new[] { -1f, 0f, 1f })
        {
            var p = Handedness.ToEngine(rest + move * sign);
            var s = Vector3.One + scale * sign;
            // The arguments are yaw (Y), pitch (X), roll (Z), not X, Y, Z. Flipping the sign of
            // the angles gives the exact opposite turn only while a single axis is used, as every
            // caller does.
            var r = Handedness.ToEngine(Quaternion.CreateFromYawPitchRoll(rotation.Y * sign, rotation.X * sign, rotation.Z * sign));
            // Ten numbers per keyframe: position, scale, then the quaternion with W last. A row is
            // therefore the key, the bone and 30 numbers split by spaces, and the invariant
            // culture keeps a decimal comma out of them.
            foreach (var value in new[] { p.X, p.Y, p.Z, s.X, s.Y, s.Z, r.X, r.Y, r.Z, r.W })
                _text.Append(' ').Append(Json.Round(value).ToString(CultureInfo.InvariantCulture));
        }
        _text.Append('\n');
    }
}
