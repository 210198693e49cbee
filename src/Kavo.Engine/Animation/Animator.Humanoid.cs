namespace Kavo.Engine;

public sealed partial class Animator
{
    private static readonly int s_boneCount = Enum.GetValues<HumanBone>().Length;

    private Node?[]? _bones;

    /// <summary>True when the animator maps humanoid bones.</summary>
    public bool IsHuman => humanBones.Count > 0;

    /// <summary>The node mapped to <paramref name="bone"/>, or none when the map lacks it or its node is missing.</summary>
    /// <remarks>The map is resolved on first use and again by <see cref="Rebind"/>.</remarks>
    public Node? GetBoneTransform(HumanBone bone)
    {
        if ((uint)bone >= (uint)s_boneCount) throw new ArgumentOutOfRangeException(nameof(bone), bone, "not a humanoid bone");
        _bones ??= ResolveBones();
        return _bones[(int)bone] is { IsAlive: true } node ? node : null;
    }

    private Node?[] ResolveBones()
    {
        var bones = new Node?[s_boneCount];
        foreach (var (boneName, path) in humanBones)
        {
            if (!Enum.IsDefined(typeof(HumanBone), boneName))
            {
                Warn($"'{boneName}' is not a humanoid bone; its entry is skipped");
                continue;
            }
            var node = path is null ? null : Node.Find(path);
            if (node is null) Warn($"humanoid bone {boneName} maps to '{path}', which is not below '{Name}'; the bone answers none");
            bones[(int)Enum.Parse<HumanBone>(boneName)] = node;
        }
        return bones;
    }
}
