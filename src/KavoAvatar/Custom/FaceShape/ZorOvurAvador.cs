namespace KavoAvatar;

/// <summary>The face-shape behaviour of head-bearing models: face shape by bones plus a record of the value last requested
/// per key, keeping what sticks to the skin in step with the moved bones.</summary>
/// <remarks>Main thread only.</remarks>
public class ZorOvurAvador : FaceCustom
{
    /// <summary>The keys every face starts with, at the neutral value.</summary>
    public static readonly IReadOnlyList<string> PRESET_KEYS =
    [
        "faceshape_brow_all_roll_z", "faceshape_brow_size_x", "faceshape_brow_all_y", "faceshape_brow_size_y", "faceshape_eye_size",
        "faceshape_eye_roll_y", "faceshape_eye_roll_z", "faceshape_eye_x", "faceshape_cheekbone_z", "faceshape_nose_all_x",
        "faceshape_nose_all_y", "faceshape_nose_all_roll_y", "faceshape_nostril_roll_y", "faceshape_mouth_all_y",
        "faceshape_lip_all_size_y", "faceshape_lipcorner_y", "faceshape_lip_upper_size_x", "faceshape_lip_lower_size_x",
        "faceshape_jaw_all_size_x", "faceshape_jaw_y", "faceshape_cheek_all_size_x",
    ];

    /// <summary>The value last requested for each key, known to the table or not.</summary>
    public readonly Dictionary<string, float> degreeMap = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        base.Awake();
        foreach (var key in PRESET_KEYS) degreeMap[key] = OnePreface.NEUTRAL_DEGREE;
    }

    /// <summary>Records the value, moves the key's bones, then lets every active skin attachment of the model take its
    /// bones again, so that what sticks to the face follows the moved bones.</summary>
    public override void SetFaceShapeImp(string id, float degree)
    {
        degreeMap[id] = degree;
        base.SetFaceShapeImp(id, degree);
        foreach (var attachment in Node.GetComponentsInChildren<SkinAttachment>()) attachment.refreshBonesStatus();
    }
}
