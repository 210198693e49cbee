namespace Kavo.Host.Tracking;

/// <summary>The avatar-standard expression presets that trackers send, as mixes of expression coefficients.</summary>
/// <remarks>
/// A preset at value v adds v × weight to each coefficient of its mix; the vowels open the jaw and shape the lips,
/// the emotions move mouth corners, cheeks, eyes and brows, the looks turn both eyes. The weights are ours: they give a
/// clear, not an exaggerated, face on the sample avatars. Each preset goes by its names of both versions of the avatar
/// standard (0.x first, then 1.0: "A" and "aa", "Joy" and "happy"); names match without regard to case. "Left" and "Right"
/// are the avatar's own sides, as the coefficients' "_L" and "_R" are.
/// </remarks>
internal static class VmcPresets
{
    public static IReadOnlyList<(string[] Names, (string Coefficient, float Weight)[] Mix)> All { get; } =
    [
        (["A", "aa"], [("jawOpen", 1f)]),
        (["I", "ih"], [("jawOpen", 0.2f), ("mouthStretch_L", 0.6f), ("mouthStretch_R", 0.6f), ("mouthSmile_L", 0.3f), ("mouthSmile_R", 0.3f)]),
        (["U", "ou"], [("jawOpen", 0.15f), ("mouthPucker", 0.8f), ("mouthFunnel", 0.3f)]),
        (["E", "ee"], [("jawOpen", 0.4f), ("mouthStretch_L", 0.4f), ("mouthStretch_R", 0.4f)]),
        (["O", "oh"], [("jawOpen", 0.5f), ("mouthFunnel", 0.8f), ("mouthPucker", 0.2f)]),
        (["Blink"], [("eyeBlink_L", 1f), ("eyeBlink_R", 1f)]),
        (["Blink_L", "blinkLeft"], [("eyeBlink_L", 1f)]),
        (["Blink_R", "blinkRight"], [("eyeBlink_R", 1f)]),
        (["Joy", "happy"], [("mouthSmile_L", 1f), ("mouthSmile_R", 1f), ("cheekSquint_L", 0.6f), ("cheekSquint_R", 0.6f), ("eyeSquint_L", 0.4f), ("eyeSquint_R", 0.4f)]),
        (["Angry"], [("browDown_L", 1f), ("browDown_R", 1f), ("noseSneer_L", 0.4f), ("noseSneer_R", 0.4f), ("mouthFrown_L", 0.5f), ("mouthFrown_R", 0.5f)]),
        (["Sorrow", "sad"], [("browInnerUp", 1f), ("mouthFrown_L", 0.7f), ("mouthFrown_R", 0.7f), ("eyeSquint_L", 0.2f), ("eyeSquint_R", 0.2f)]),
        (["Fun", "relaxed"], [("mouthSmile_L", 0.7f), ("mouthSmile_R", 0.7f), ("cheekSquint_L", 0.3f), ("cheekSquint_R", 0.3f), ("browOuterUp_L", 0.3f), ("browOuterUp_R", 0.3f)]),
        (["surprised"], [("browInnerUp", 0.8f), ("browOuterUp_L", 0.8f), ("browOuterUp_R", 0.8f), ("eyeWide_L", 0.8f), ("eyeWide_R", 0.8f), ("jawOpen", 0.3f)]),
        (["LookUp"], [("eyeLookUp_L", 1f), ("eyeLookUp_R", 1f)]),
        (["LookDown"], [("eyeLookDown_L", 1f), ("eyeLookDown_R", 1f)]),
        (["LookLeft"], [("eyeLookOut_L", 1f), ("eyeLookIn_R", 1f)]),
        (["LookRight"], [("eyeLookIn_L", 1f), ("eyeLookOut_R", 1f)]),
    ];
}
