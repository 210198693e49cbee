using System.Numerics;
using Kavo.Engine;

namespace KavoAvatar;

/// <summary>Adapts a model from another tool, as imported, into a role template: what our own avatars bring in their
/// asset, made in code from what the model has.</summary>
/// <remarks>
/// The template is a new root named after the file holding the model, so that the role's node and camera stand as the
/// camera templates expect while the model may be turned: a humanoid whose left arm is on the wrong side faces -Z (as
/// VRM 0.x models do) and is turned to face +Z. On the root: a humanoid <see cref="Animator"/> from the model's bone map,
/// the role component (<see cref="DavEdovavedu"/> or <see cref="BodyComponent"/>), the head turn over its neck and head
/// bones, the camera framing from its head bone and, for a body, the IK target rig with its solver; an expression binder
/// on every mesh with blend shapes named after the coefficients (<see cref="ImportedFaceBinding"/>), else the VRM
/// expressions driven by them (<see cref="VrmExpressionDriver"/>). The model keeps the scale it was authored in. Main
/// thread only.
/// </remarks>
internal static class ImportedRoleTemplate
{
    public const string TAG = "ImportedRoleTemplate";

    // The sample avatars, which the camera templates are made for: their head bone's height above the toes, their neck's
    // length, how far above the head bone their face centre is, and their head's height from chin to crown.
    private const float ReferenceHeadHeight = 1.525f;
    private const float ReferenceNeckLength = 0.095f;
    private const float ReferenceFaceAboveHead = 0.10f;
    private const float ReferenceHeadSize = 0.28f;

    /// <exception cref="InvalidOperationException">A body role for a model without the bones posing needs; the message names them.</exception>
    public static Node Build(ImportedModel model, ImportedRoleKind kind, string name)
    {
        var root = Node.CreateTemplate(name);
        var part = model.Template;
        part.SetParent(root, keepWorld: false);
        var bones = model.Humanoid is { Bones.Count: > 0 } humanoid ? humanoid.Bones : null;
        if (bones is not null)
        {
            FaceForward(part, bones);
            var animator = root.AddComponent<Animator>();
            foreach (var (bone, node) in bones) animator.humanBones[bone.ToString()] = node.GetPathFrom(root);
            // No controller: nothing animates the model unless a role says so.
            animator.Enabled = false;
        }
        var role = AddRole(root, kind, name);
        bones ??= new Dictionary<HumanBone, Node>();
        var head = bones.GetValueOrDefault(HumanBone.Head);
        if (head is not null) HumanoidHeadTurn.AddTo(root, bones.GetValueOrDefault(HumanBone.Neck), head);
        else KLog.w(TAG, "'" + name + "' has no head bone (" + (model.Humanoid?.Source ?? "no humanoid bones") + "): it enters as a static model whose head does not turn");
        AddFraming(root, bones, head);
        if (role is BodyComponent) IKTargetRig.Build(root);
        int faces = ImportedFaceBinding.Bind(root, name);
        // Expressions drive the face only where no mesh speaks the coefficients themselves.
        if (faces == 0 && model.Expressions.Count > 0) VrmExpressionDriver.AddTo(root, model.Expressions);
        KLog.i(TAG, "'" + name + "' adapted as a " + kind.ToString().ToLowerInvariant() + " role: " + bones.Count + " humanoid bones ("
            + (model.Humanoid?.Source ?? "none") + "), " + faces + " meshes with expression blend shapes, "
            + (faces == 0 && model.Expressions.Count > 0 ? model.Expressions.Count + " VRM expressions driven by the coefficients" : "no VRM expressions driven"));
        return root;
    }

    private static BaseRoleComponent AddRole(Node root, ImportedRoleKind kind, string name)
    {
        if (kind == ImportedRoleKind.Head) return root.AddComponent<DavEdovavedu>();
        // Checked here, so that a model unfit for a body is refused when it loads and nothing of it is kept.
        try
        {
            BodyComponent.RequireHumanoid(root, BodyComponent.CoreBones);
        }
        catch (InvalidOperationException e)
        {
            throw new InvalidOperationException("'" + name + "' cannot be a body role: " + e.Message, e);
        }
        var body = root.AddComponent<BodyComponent>();
        body.requireEveryBone = false;
        return body;
    }

    // Avatars face +Z; the model's own left (engine -X when it faces +Z) tells which way it faces.
    private static void FaceForward(Node part, IReadOnlyDictionary<HumanBone, Node> bones)
    {
        foreach (var (left, right) in ((HumanBone, HumanBone)[])[(HumanBone.LeftUpperArm, HumanBone.RightUpperArm), (HumanBone.LeftUpperLeg, HumanBone.RightUpperLeg)])
        {
            if (!bones.TryGetValue(left, out var l) || !bones.TryGetValue(right, out var r)) continue;
            if (l.Position.X <= r.Position.X) return;
            var turn = Quat.Euler(0f, 180f, 0f);
            part.LocalPosition = Vector3.Transform(part.LocalPosition, turn);
            part.LocalRotation = turn * part.LocalRotation;
            return;
        }
    }

    private static void AddFraming(Node root, IReadOnlyDictionary<HumanBone, Node> bones, Node? head)
    {
        var framing = root.AddComponent<HeadBoneFraming>();
        var headBox = head is null ? HeadMeasure.MeshBounds(root) : HeadMeasure.HeadBounds(root, head);
        float? headScale = headBox is { } box && box.Size.Y > 1e-4f ? box.Size.Y / ReferenceHeadSize : null;
        float? bodyScale = null;
        if (head is not null)
        {
            var feet = new[] { HumanBone.LeftToes, HumanBone.RightToes, HumanBone.LeftFoot, HumanBone.RightFoot }.Where(bones.ContainsKey).ToArray();
            if (feet.Length > 0) bodyScale = (head.Position.Y - feet.Min(f => bones[f].Position.Y)) / ReferenceHeadHeight;
            else if (bones.GetValueOrDefault(HumanBone.Neck) is { } neck) headScale ??= Vector3.Distance(head.Position, neck.Position) / ReferenceNeckLength;
        }
        framing.headScale = Sane(headScale ?? bodyScale);
        framing.bodyScale = Sane(bodyScale ?? headScale);
        framing.face = headBox?.Center ?? head!.Position + new Vector3(0f, ReferenceFaceAboveHead * framing.bodyScale, 0f);
    }

    private static float Sane(float? scale) => scale is { } s && float.IsFinite(s) && s > 1e-3f ? s : 1f;
}
