using System.Numerics;
using Kavo.Engine;

namespace KavoAvatar;

// Measuring against the deformed mesh, and following the vertex as the renderer draws it.
public partial class SkinAttachTarget
{
    // The renderer skins with the four strongest influences, renormalised.
    private const int DrawnInfluences = 4;

    // The followed vertex's delta of each blend shape as the mesh is drawn, taken for one blend-shape list and applier.
    private Vector3[] _deltas = [];
    private int _deltasVersion = -1;
    private CustomBlendShape? _deltasApplier;

    /// <summary>Finds the vertex of the attachment's mesh, as it is deformed now, nearest to the target, and the offset from it.</summary>
    /// <remarks>Builds a baked copy of the mesh and a k-d tree over it, once per call. Records the renderer's node path in
    /// <see cref="attachmentNode"/> in every case where there is a renderer.</remarks>
    public void attachClosestNode()
    {
        if (targetAttachment is not { IsAlive: true } attachment || attachment.GetSkinnedMeshRenderer() is not { } renderer) return;
        var baked = new Mesh(Node.Name + " (baked)");
        try
        {
            renderer.BakeMesh(baked);
            var vertices = baked.VertexSpan;
            int found = KDTree.MakeFromPoints(vertices).FindNearest(renderer.Node.InverseTransformPoint(Node.Position));
            if (found >= 0)
            {
                KLog.d(TAG, "find near from: " + closestIndex + ", to: " + found);
                closestIndex = found;
                closestIndexDirection = Node.Position - renderer.Node.TransformPoint(vertices[found]);
            }
        }
        finally
        {
            EngineObject.DestroyImmediate(baked);
        }
        attachmentNode = GetBonePath(renderer.Node);
    }

    /// <summary>The followed vertex's mesh-space position under the current expression: its rest position plus every blend
    /// shape's delta times the factor the binder's applier draws that shape's weight with.</summary>
    public Vector3 recountVertexWidthExpression()
    {
        var position = mAttachmentNodeLocalPos;
        if (targetAttachment is not { IsAlive: true } attachment || attachment.GetBlendShapeBinder()?.customBlendShape is not { } applier) return position;
        RefreshDeltas(attachment, applier);
        var weights = attachment.getBlendShapeWeights();
        int count = Math.Min(weights.Length, _deltas.Length);
        for (int s = 0; s < count; s++)
        {
            float factor = applier.drawnFactor(s, weights[s]);
            if (factor != 0f) position += _deltas[s] * factor;
        }
        return position;
    }

    /// <summary>Puts the target where the renderer draws its vertex plus the offset this frame (its rotation is kept).</summary>
    internal void follow()
    {
        if (!TrySkinMatrix(out var skin)) return;
        Node.Position = Vector3.Transform(recountVertexWidthExpression() + closestIndexDirection, skin);
    }

    /// <summary>Turns the offset measured in world space into the vertex's mesh space, so that skinning the vertex plus the
    /// offset puts the target exactly where it was measured, however the bones were turned or scaled at that moment.</summary>
    private void TakeOffsetIntoMeshSpace()
    {
        if (!TrySkinMatrix(out var skin) || !Matrix4x4.Invert(skin, out var inverse)) return;
        closestIndexDirection = Vector3.Transform(Node.Position, inverse) - recountVertexWidthExpression();
    }

    /// <summary>The followed vertex's skinning matrix as the renderer builds it: its four strongest bones (bind pose, then
    /// bone) weighted by their share; a missing bone and a vertex without weight follow the renderer's node.</summary>
    /// <remarks>A bone index beyond the bones or bind poses is skipped and the others share its weight; with every index
    /// skipped the target stays where it is.</remarks>
    private bool TrySkinMatrix(out Matrix4x4 skin)
    {
        skin = default;
        if (mIsolatedBones is not { Length: > 0 } bones || mIsolatedBonesWeights is not { } weights || targetAttachment is not { IsAlive: true } attachment
            || attachment.GetSkinnedMeshRenderer() is not { } renderer) return false;
        var skinBones = attachment.getSkinBones();
        var bindPoses = attachment.getSkinBindPoses();
        if (skinBones.Length == 0 || bindPoses.Length == 0) return false;
        var rendererWorld = renderer.Node.LocalToWorldMatrix;
        int n = Math.Min(Math.Min(bones.Length, weights.Length), DrawnInfluences);
        int usable = 0;
        float sum = 0f;
        for (int k = 0; k < n; k++)
        {
            if (!Usable(bones[k], skinBones, bindPoses)) continue;
            usable++;
            sum += weights[k];
        }
        if (usable == 0) return false;
        if (!(sum > 0f))
        {
            skin = rendererWorld;
            return true;
        }
        for (int k = 0; k < n; k++)
        {
            int b = bones[k];
            if (!Usable(b, skinBones, bindPoses)) continue;
            var bone = skinBones[b];
            skin += (bone is { IsAlive: true } ? bindPoses[b] * bone.LocalToWorldMatrix : rendererWorld) * (weights[k] / sum);
        }
        return true;
    }

    private static bool Usable(int bone, Node?[] bones, Matrix4x4[] bindPoses) => (uint)bone < (uint)bones.Length && (uint)bone < (uint)bindPoses.Length;

    /// <summary>Takes the followed vertex's deltas again when the attachment's blend-shape list or the binder's applier changed.</summary>
    private void RefreshDeltas(SkinAttachment attachment, CustomBlendShape applier)
    {
        int version = attachment.blendShapeInfoVersion;
        if (version == _deltasVersion && ReferenceEquals(applier, _deltasApplier)) return;
        _deltasVersion = version;
        _deltasApplier = applier;
        var info = attachment.GetBlendShapeInfo();
        if (_deltas.Length != info.Count) _deltas = new Vector3[info.Count];
        for (int s = 0; s < info.Count; s++)
        {
            var frame = info[s];
            var delta = frame is not null && (uint)closestIndex < (uint)frame.Vertices.Length ? frame.Vertices[closestIndex] : Vector3.Zero;
            _deltas[s] = applier.drawsDelta(delta) ? delta : Vector3.Zero;
        }
    }
}
