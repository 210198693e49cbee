using System.Numerics;
using System.Text.Json;
using Kavo.Engine;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Role.Body;

/// <summary>A humanoid avatar made with another tool (a VRM 0.0 model, Data/README.md) set up in code as an imported model
/// would be at load time: its humanoid map from the file, the IK rig built on it, the solver moving its hand.</summary>
public sealed class ImportedHumanoidTests : AvatarTest
{
    private static readonly string ModelFile = Path.Combine(AppContext.BaseDirectory, "Role", "Body", "Data", "cryptovoxels_vrm0.vrm");

    /// <summary>The model in the scene with an <see cref="Animator"/> mapping the bones its VRM extension names.</summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("kavo-vrm-").FullName;

    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private Node Import()
    {
        var bytes = File.ReadAllBytes(ModelFile);
        var bundle = Path.Combine(_folder, "vrm.bundle");
        new AssetBundleBuilder().Add("Avatar.glb", bytes).Write(bundle);
        var template = AssetBundle.LoadFromFile(bundle)?.LoadAsset<Node>("Avatar.glb") ?? throw new Xunit.Sdk.XunitException("the model does not load");
        var model = EngineObject.Instantiate(template);

        // The GLB's JSON chunk: its length at byte 12, the text from byte 20.
        int length = BitConverter.ToInt32(bytes, 12);
        using var json = JsonDocument.Parse(bytes.AsMemory(20, length));
        var nodes = json.RootElement.GetProperty("nodes");
        var animator = model.AddComponent<Animator>();
        var finder = new NodeFinder(model);
        foreach (var bone in json.RootElement.GetProperty("extensions").GetProperty("VRM").GetProperty("humanoid").GetProperty("humanBones").EnumerateArray())
        {
            string name = bone.GetProperty("bone").GetString()!;
            var node = finder.findNode(nodes[bone.GetProperty("node").GetInt32()].GetProperty("name").GetString()!)!;
            animator.humanBones[char.ToUpperInvariant(name[0]) + name[1..]] = node.GetPathFrom(model);
        }
        return model;
    }

    [Fact]
    public void The_rig_built_at_load_time_lets_the_solver_move_the_imported_hand_and_the_body_role_names_what_the_model_lacks()
    {
        var model = Import();
        var animator = model.GetComponent<Animator>()!;
        var hand = animator.GetBoneTransform(HumanBone.LeftHand)!;
        var shoulder = animator.GetBoneTransform(HumanBone.LeftUpperArm)!.Position;

        var root = IKTargetRig.Build(model);
        Assert.Equal(HumanSkeleton.TargetNames, root.Children.Select(c => c.Name));
        var solver = model.GetComponent<FullBodyIK>()!;
        Step();
        Assert.Equal(root.Find("leftHand")!.Position, hand.Position);

        // Between the shoulder and the resting hand, a little to the side: well within reach, the elbow bent.
        float arm = Vector3.Distance(shoulder, hand.Position);
        var goal = Vector3.Lerp(shoulder, hand.Position, 0.6f) + new Vector3(0, 0.1f, 0.2f) * arm;
        solver.leftHandTarget!.Position = goal;
        Step();
        Assert.True(Vector3.Distance(goal, hand.Position) < 1e-3f, $"the hand is {Vector3.Distance(goal, hand.Position)} from its target");

        // Its maker gave it no thumbs: a body role refuses it by name.
        var error = Assert.Throws<InvalidOperationException>(() => BodyComponent.RequireHumanoid(model));
        Assert.Contains("LeftThumbProximal", error.Message);
        Assert.Contains("LeftIndexDistal", error.Message);
    }
}
