using Kavo.Engine;
using KavoAvatar.Tests.Role.Body;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Role.Imported;

/// <summary>A room with the sample content's built-in resources and a folder that role model paths may name model files in.</summary>
public abstract class ImportedRoleTest : BodyRoleTest
{
    /// <summary>The third-party VRM 0.x humanoid (Role/Body/Data/README.md).</summary>
    public static readonly string VrmFile = Path.Combine(AppContext.BaseDirectory, "Role", "Body", "Data", "cryptovoxels_vrm0.vrm");

    protected ImportedRoleTest(Func<IGraphicsDevice>? graphicsDevice = null) : base(graphicsDevice)
    {
        Directory.CreateDirectory(Avatars);
        ModelFiles.allowFolder(Avatars);
    }

    /// <summary>The allowed folder.</summary>
    protected string Avatars => Path.Combine(Bundles.Folder, "avatars");

    /// <summary>The VRM copied into the allowed folder; answers its path.</summary>
    protected string CopyVrm(string name = "avatar.vrm")
    {
        var path = Path.Combine(Avatars, name);
        File.Copy(VrmFile, path, overwrite: true);
        return path;
    }

    /// <summary>Enters a role and runs the frame in which it first becomes active.</summary>
    protected BaseRoleComponent? EnterFile(RoleID id, string modelPath, int width = 90, int height = 160)
    {
        Enter(id, modelPath, width: width, height: height);
        Step();
        return Room.getCurrentRoles().TryGetValue(id, out var role) ? role : null;
    }

    /// <summary>An expression frame from a host thread, applied in the next frame.</summary>
    protected void Expression(RoleID id, float[] values, float angleX = 0, float angleY = 0, float angleZ = 0) =>
        HostCalls(t => t.Expression(id, values, angleX, angleY, angleZ));

    /// <summary>The error line of a role creation that failed.</summary>
    protected string CreationError() => Assert.Single(Lines(BaseRoom.TAG, HostLevel.Error), l => l.StartsWith("init role obj error: ", StringComparison.Ordinal));
}
