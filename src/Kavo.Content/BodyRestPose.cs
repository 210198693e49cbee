using System.Numerics;
using Kavo.Content.Avatars;
using Kavo.Content.Gltf;

namespace Kavo.Content;

/// <summary>The rest skeleton of the sample full-body avatars, for programs that pose them from outside.</summary>
public static class BodyRestPose
{
    /// <summary>Model-space rest positions in the engine's frame (left-handed, Y up, facing +Z; the avatar's left at
    /// -X) of every humanoid bone, by its humanoid name, and of the finger tips ("LeftIndexTip", ...).</summary>
    public static IReadOnlyDictionary<string, Vector3> HumanBonePositions(bool male)
    {
        var skeleton = BodyRig.Build(male);
        var positions = new Dictionary<string, Vector3>(StringComparer.Ordinal);
        foreach (var (humanBone, bone) in BodyRig.HumanBones()) positions[humanBone] = Handedness.ToEngine(skeleton[bone].Position);
        foreach (var side in new[] { "Left", "Right" })
        foreach (var finger in BodyRig.Fingers)
            positions[side + finger + "Tip"] = Handedness.ToEngine(skeleton[side + finger + "Tip"].Position);
        return positions;
    }
}
