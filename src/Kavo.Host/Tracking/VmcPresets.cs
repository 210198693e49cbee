namespace Kavo.Host.Tracking;

/// <summary>The avatar-standard expression presets that trackers send, as mixes of expression coefficients.</summary>
/// <remarks>
/// A preset at value v adds v × weight to each coefficient of its mix; the vowels open the jaw and shape the lips,
/// the emotions move mouth corners, cheeks, eyes and brows. The weights are ours: they give a clear, not an
/// exaggerated, face on the sample avatars. Names match without regard to case.
/// </remarks>
internal static class VmcPresets
{
    public static IReadOnlyList<(string Name, (string Coefficient, float Weight)[] Mix)> All { get; } =
    [
        ("A", [("jawOpen", 1f)]),
        ("I", [("jawOpen", 0.2f), ("mouthStretch_L", 0.6f), ("mouthStretch_R", 0.6f), ("mouthSmile_L", 0.3f), ("mouthSmile_R", 0.3f)]),
        ("U", [("jawOpen", 0.15f), ("mouthPucker", 0.8f), ("mouthFunnel", 0.3f)]),
        ("E", [("jawOpen", 0.4f), ("mouthStretch_L", 0.4f), ("mouthStretch_R", 0.4f)]),
        ("O", [("jawOpen", 0.5f), ("mouthFunnel", 0.8f), ("mouthPucker", 0.2f)]),
        ("Blink", [("eyeBlink_L", 1f), ("eyeBlink_R", 1f)]),
        ("Blink_L", [("eyeBlink_L", 1f)]),
        ("Blink_R", [("eyeBlink_R", 1f)]),
        ("Joy", [("mouthSmile_L", 1f), ("mouthSmile_R", 1f), ("cheekSquint_L", 0.6f), ("cheekSquint_R", 0.6f), ("eyeSquint_L", 0.4f), ("eyeSquint_R", 0.4f)]),
        ("Angry", [("browDown_L", 1f), ("browDown_R", 1f), ("noseSneer_L", 0.4f), ("noseSneer_R", 0.4f), ("mouthFrown_L", 0.5f), ("mouthFrown_R", 0.5f)]),
        ("Sorrow", [("browInnerUp", 1f), ("mouthFrown_L", 0.7f), ("mouthFrown_R", 0.7f), ("eyeSquint_L", 0.2f), ("eyeSquint_R", 0.2f)]),
        ("Fun", [("mouthSmile_L", 0.7f), ("mouthSmile_R", 0.7f), ("cheekSquint_L", 0.3f), ("cheekSquint_R", 0.3f), ("browOuterUp_L", 0.3f), ("browOuterUp_R", 0.3f)]),
    ];
}
