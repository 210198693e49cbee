using System.Numerics;
using Kavo.Engine;
using KavoAvatar.Tests.Face;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Role.Body;

/// <summary>A room with the sample content's built-in resources, entering the sample body avatars as full-body roles.</summary>
public abstract class BodyRoleTest : RoomTest
{
    public const string Male = "male", Female = "female";

    protected BodyRoleTest(Func<IGraphicsDevice>? graphicsDevice = null) : base(graphicsDevice)
    {
        Engine.Assets.ResourcesFolder = SampleHead.ResourcesFolder;
    }

    public static TheoryData<string> Bodies => new() { Male, Female };

    protected static string BodyPath(string body) =>
        Path.Combine(SampleHead.Root, body == Male ? "avatars/body/kavo_body_male.bundle/Body.glb" : "avatars/body/kavo_body_female.bundle/Body.glb");

    /// <summary>Enters the body and runs the frame in which it first becomes active (its skeleton is measured then).</summary>
    protected BodyComponent EnterBody(RoleID id, string body = Male, int width = 90, int height = 160)
    {
        Enter(id, BodyPath(body), width: width, height: height);
        Step();
        return Body(id);
    }

    /// <summary>Enters the body with a <see cref="RecordingPropertyBehaviour"/> on its root (added to the loaded model before
    /// the room instantiates it, so the role dispatches to it); answers what it receives.</summary>
    protected List<string> EnterRecordingBody(RoleID id, string body = Male)
    {
        var template = KavoResourcesProvider.getResources().LoadFromFile<Node>(BodyPath(body)) ?? throw new InvalidOperationException(body + " does not load");
        var recorder = template.GetComponent<RecordingPropertyBehaviour>() ?? template.AddComponent<RecordingPropertyBehaviour>();
        EnterBody(id, body);
        return Body(id).Node.GetComponent<RecordingPropertyBehaviour>()!.Received;
    }

    protected BodyComponent Body(RoleID id) => (BodyComponent)Room.getCurrentRoles()[id];

    /// <summary>A landmark record from a host thread, posed in the next frame.</summary>
    protected unsafe void Pose(RoleID id, BodyPose pose, int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            var block = pose.Allocate();
            HostCalls(t => t.Landmark(id, BaseRoom.BODY_LANDMARK_TYPE, block));
        }
    }

    protected static Node Bone(BodyComponent role, HumanBone bone) => role.Node.GetComponent<Animator>()!.GetBoneTransform(bone)!;

    /// <summary>World direction from one bone to another.</summary>
    protected static Vector3 Direction(BodyComponent role, HumanBone from, HumanBone to) =>
        Vector3.Normalize(Bone(role, to).Position - Bone(role, from).Position);
}
