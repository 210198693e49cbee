using System.Numerics;
using Kavo.Content.Gltf;
using SharpGLTF.Schema2;

namespace Kavo.Content.Avatars;

/// <summary>Bones with rest positions and identity rest rotations, created as glTF nodes under a parent.</summary>
internal sealed class Skeleton
{
    private readonly List<BoneSpec> _bones = new();
    private readonly Dictionary<string, BoneSpec> _byName = new(StringComparer.Ordinal);

    public IReadOnlyList<BoneSpec> Bones => _bones;

    /// <summary>Nodes once created, by bone name.</summary>
    public Dictionary<string, Node> Nodes { get; } = new(StringComparer.Ordinal);

    public Skeleton Add(string name, string? parent, Vector3 position)
    {
        if (parent is not null && !_byName.ContainsKey(parent)) throw new InvalidOperationException($"bone '{name}' has unknown parent '{parent}'");
        var bone = new BoneSpec(name, parent, position);
        _bones.Add(bone);
        _byName.Add(name, bone);
        return this;
    }

    public bool Has(string name) => _byName.ContainsKey(name);

    public BoneSpec this[string name] => _byName[name];

    /// <summary>Position relative to the parent bone, glTF frame.</summary>
    public Vector3 LocalPosition(string name)
    {
        var bone = _byName[name];
        return bone.Parent is null ? bone.Position : bone.Position - _byName[bone.Parent].Position;
    }

    /// <summary>Path of a bone from the template root, through <paramref name="rootPath"/> (the root bone's own path).</summary>
    public string PathOf(string name, string rootPath)
    {
        var names = new List<string>();
        for (string? n = name; n is not null; n = _byName[n].Parent) names.Add(n);
        names.Reverse();
        names[0] = rootPath;
        return string.Join('/', names);
    }

    /// <summary>Creates the nodes; the root bone goes under <paramref name="parent"/>, placed relative to <paramref name="parentPosition"/>.</summary>
    public void Create(GltfBuilder builder, Node parent, Vector3 parentPosition)
    {
        foreach (var bone in _bones)
        {
            var parentNode = bone.Parent is null ? parent : Nodes[bone.Parent];
            var local = bone.Parent is null ? bone.Position - parentPosition : LocalPosition(bone.Name);
            Nodes[bone.Name] = builder.CreateNode(bone.Name, parentNode, local);
        }
    }
}
