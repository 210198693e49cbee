using Kavo.Engine;
using KavoAvatar.Tests.Face;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Role;

/// <summary>A room with head roles: the sample content's built-in resources (camera templates, idle recording) and small
/// role models with <see cref="DavEdovavedu"/> on their root.</summary>
public abstract class HeadRoleTest : RoomTest
{
    protected HeadRoleTest(Func<IGraphicsDevice>? graphicsDevice = null) : base(graphicsDevice)
    {
        Engine.Assets.ResourcesFolder = SampleHead.ResourcesFolder;
    }

    /// <summary>A small head model: face nodes, a face quad and a hat, <see cref="DavEdovavedu"/> and the given behaviours.</summary>
    protected string HeadModel(params Type[] behaviours) => HeadModel(faceNodes: true, behaviours);

    protected string HeadModel(bool faceNodes, params Type[] behaviours) =>
        Bundles.Write("head" + Guid.NewGuid().ToString("N")[..8] + ".bundle", Red, [typeof(DavEdovavedu), .. behaviours], faceNodes);

    /// <summary>The sample content's head as a role, lit as the room template lights it: from above, in front and a
    /// little to its right.</summary>
    protected void EnterLitSampleHead(RoleID id, int width, int height)
    {
        PictureLight.Add();
        Enter(id, SampleHead.ModelPath, width: width, height: height);
        Assert.True(Head(id).isDefaultExpressionActive);
    }

    protected DavEdovavedu Head(RoleID id) => (DavEdovavedu)Room.getCurrentRoles()[id];

    /// <summary>An expression frame from a host thread, applied in the next frame.</summary>
    protected void Expression(RoleID id, float[] values, float angleX = 0, float angleY = 0, float angleZ = 0) =>
        HostCalls(t => t.Expression(id, values, angleX, angleY, angleZ));

    protected static T Behaviour<T>(DavEdovavedu role) where T : class => role.Node.GetComponent<T>()!;

    /// <summary>The node named <paramref name="name"/> in the role's model.</summary>
    protected static Node Bone(DavEdovavedu role, string name) => new NodeFinder(role.Node).findNode(name)!;
}
