using Kavo.Engine;

namespace KavoAvatar;

/// <summary>Builds the IK target rig and the full-body solver on a humanoid model in code, as the body avatars bring them
/// in their asset: for models made elsewhere, at load time.</summary>
/// <remarks>
/// The rig is a node "IKTargets" under the model's root with one child per <see cref="HumanSkeleton.TargetNames"/>
/// entry, placed on the bone it stands for; the <see cref="FullBodyIK"/> on the root follows six of them (hips, head,
/// hands, feet), and the model's <see cref="BodyComponent"/>, if it has one, finds them through its target root.
/// </remarks>
public static class IKTargetRig
{
    /// <summary>The name of the rig's root node.</summary>
    public const string ROOT_NAME = "IKTargets";

    /// <summary>Adds what the model lacks of the rig and the solver, and wires them; returns the rig's root.</summary>
    /// <remarks>Targets that exist already keep their place; a bone the humanoid map lacks gets no target.</remarks>
    /// <exception cref="InvalidOperationException">The model has no humanoid <see cref="Animator"/> on its root.</exception>
    public static Node Build(Node model)
    {
        if (model.GetComponent<Animator>() is not { IsHuman: true })
            throw new InvalidOperationException("'" + model.Name + "' has no humanoid Animator on its root; it cannot get an IK rig");
        var root = HumanSkeleton.ChildNamed(model, ROOT_NAME) ?? new Node(ROOT_NAME, model) { Layer = model.Layer };
        var bones = new HumanSkeleton();
        bones.GetTransforms(model);
        var models = bones.Transforms;
        for (int i = 0; i < HumanSkeleton.Count; i++)
        {
            if (models[i] is not { } bone || HumanSkeleton.ChildNamed(root, HumanSkeleton.TargetNames[i]) is not null) continue;
            var target = new Node(HumanSkeleton.TargetNames[i], root) { Layer = model.Layer };
            target.SetPositionAndRotation(bone.Position, bone.Rotation);
        }
        var targets = new HumanSkeleton();
        targets.FindTransforms(root);
        var solver = model.GetComponent<FullBodyIK>() ?? model.AddComponent<FullBodyIK>();
        solver.hipsTarget = targets.hip;
        solver.headTarget = targets.head;
        solver.leftHandTarget = targets.leftHand;
        solver.rightHandTarget = targets.rightHand;
        solver.leftFootTarget = targets.leftFoot;
        solver.rightFootTarget = targets.rightFoot;
        solver.Rebind();
        if (model.GetComponent<BodyComponent>() is { } body) body.targetRoot = root;
        return root;
    }
}
