using System.Numerics;
using Kavo.Engine;

namespace KavoAvatar;

/// <summary>Measures where a model's head is from its meshes at rest: the vertices its head bone (and the bones below it)
/// move most, or every mesh of a model without a head bone.</summary>
/// <remarks>Boxes are in the frame of the template's root, which stands at the origin unturned. Runs once per model load.</remarks>
internal static class HeadMeasure
{
    /// <summary>The box around the vertices whose strongest bone is the head or lies below it; none when there are none.</summary>
    public static Bounds? HeadBounds(Node root, Node head)
    {
        var box = new Box();
        foreach (var renderer in root.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true))
        {
            if (renderer.SharedMesh is not { HasBoneWeights: true } mesh || renderer.Bones.Length == 0) continue;
            var bones = renderer.Bones;
            var bindPoses = mesh.BindPoseSpan;
            var onHead = new bool[bones.Length];
            for (int b = 0; b < bones.Length; b++) onHead[b] = bones[b] is { } bone && (bone == head || bone.IsChildOf(head));
            var counts = mesh.BonesPerVertex;
            var weights = mesh.AllBoneWeights;
            var vertices = mesh.VertexSpan;
            int at = 0;
            for (int v = 0; v < vertices.Length; v++)
            {
                int strongest = -1;
                float most = 0f;
                for (int k = 0; k < counts[v]; k++, at++)
                    if (weights[at].Weight > most) (most, strongest) = (weights[at].Weight, weights[at].BoneIndex);
                if (strongest < 0 || strongest >= onHead.Length || !onHead[strongest] || strongest >= bindPoses.Length) continue;
                // At rest a bone's world matrix undoes its bind pose: the vertex where the model was bound.
                box.Add(Vector3.Transform(vertices[v], bindPoses[strongest] * bones[strongest]!.LocalToWorldMatrix));
            }
        }
        return box.Bounds;
    }

    /// <summary>The box around every mesh of the model; none without meshes.</summary>
    public static Bounds? MeshBounds(Node root)
    {
        var box = new Box();
        foreach (var renderer in root.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            var mesh = renderer switch { SkinnedMeshRenderer s => s.SharedMesh, MeshRenderer m => m.SharedMesh, _ => null };
            if (mesh is null || mesh.VertexCount == 0) continue;
            var bounds = mesh.Bounds.Transformed(renderer.Node.LocalToWorldMatrix);
            box.Add(bounds.Min);
            box.Add(bounds.Max);
        }
        return box.Bounds;
    }

    private sealed class Box
    {
        private Vector3 _min = new(float.MaxValue), _max = new(float.MinValue);

        public void Add(Vector3 point)
        {
            _min = Vector3.Min(_min, point);
            _max = Vector3.Max(_max, point);
        }

        public Bounds? Bounds => _min.X <= _max.X ? Kavo.Engine.Bounds.FromMinMax(_min, _max) : null;
    }
}
