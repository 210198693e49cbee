using System.Numerics;
using Kavo.Engine;

namespace KavoAvatar.Tests.Role;

/// <summary>A model with a four-vertex skinned "Face" on two bones, a skin attachment on it and a node to become a target.</summary>
/// <remarks>
/// Vertices: 0 at the origin and 3 at (0, 1, 0) on bone A, 1 at (1, 0, 0) on bone B, 2 at (1, 1, 0) a quarter on A and
/// three quarters on B. Blend shapes: "jawOpen" moves vertex 2 by (0, 0, 0.2), "mouthSmile_L" vertex 2 by (0.1, 0.05, 0)
/// and vertex 1 by (0, 0.3, 0). Bone A rests at the origin, bone B at (1, 0, 0).
/// </remarks>
internal sealed class AttachmentScene
{
    public static readonly Vector3[] Rest = [Vector3.Zero, Vector3.UnitX, new(1, 1, 0), Vector3.UnitY];
    public static readonly Vector3 JawDelta = new(0, 0, 0.2f);
    public static readonly Vector3 SmileDelta = new(0.1f, 0.05f, 0);

    public AttachmentScene(bool blendShapes = true, bool binder = true, ComputeShader? blendShapeShader = null, float frameWeight = 100f,
        BoneWeight1[]? vertex2Weights = null)
    {
        Model = new Node("Model");
        BoneA = new Node("BoneA", Model);
        BoneB = new Node("BoneB", Model) { LocalPosition = Vector3.UnitX };
        Face = new Node("Face", Model);
        var mesh = new Mesh("face") { Vertices = Rest };
        vertex2Weights ??= [new(1, 0.75f), new(0, 0.25f)];
        mesh.SetBoneWeights([1, 1, (byte)vertex2Weights.Length, 1], [new(0, 1), new(1, 1), .. vertex2Weights, new(0, 1)]);
        mesh.BindPoses = [Inverse(BoneA.LocalToWorldMatrix), Inverse(BoneB.LocalToWorldMatrix)];
        if (blendShapes)
        {
            mesh.AddBlendShapeFrame("jawOpen", frameWeight, [Vector3.Zero, Vector3.Zero, JawDelta, Vector3.Zero], null, null);
            mesh.AddBlendShapeFrame("mouthSmile_L", frameWeight, [Vector3.Zero, new(0, 0.3f, 0), SmileDelta, Vector3.Zero], null, null);
        }
        Renderer = Face.AddComponent<SkinnedMeshRenderer>();
        Renderer.SharedMesh = mesh;
        Renderer.Bones = [BoneA, BoneB];
        if (binder)
        {
            Binder = Face.AddComponent<BlendShapeBinder>();
            Binder.blendShapeShader = blendShapeShader;
        }
        Attachment = Face.AddComponent<SkinAttachment>();
    }

    public Node Model { get; }
    public Node BoneA { get; }
    public Node BoneB { get; }
    public Node Face { get; }
    public SkinnedMeshRenderer Renderer { get; }
    public BlendShapeBinder? Binder { get; }
    public SkinAttachment Attachment { get; }

    /// <summary>A target on a node of its own under the model, at <paramref name="position"/>, prepared for a vertex.</summary>
    public SkinAttachTarget Target(Vector3 position, int closestIndex = 0, string? attachmentNode = "Face", Node? parent = null)
    {
        var node = new Node("Sticker", parent ?? Model) { Position = position };
        var target = node.AddComponent<SkinAttachTarget>();
        target.closestIndex = closestIndex;
        target.attachmentNode = attachmentNode;
        return target;
    }

    /// <summary>Where the renderer puts vertex <paramref name="vertex"/> now, from the engine's own bake.</summary>
    public Vector3 Drawn(int vertex)
    {
        var baked = new Mesh("baked");
        Renderer.BakeMesh(baked);
        return Face.TransformPoint(baked.VertexSpan[vertex]);
    }

    private static Matrix4x4 Inverse(Matrix4x4 m) => Matrix4x4.Invert(m, out var inverse) ? inverse : throw new InvalidOperationException();
}
