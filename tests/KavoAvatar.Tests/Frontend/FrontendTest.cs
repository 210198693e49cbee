using Kavo.Engine;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Frontend;

/// <summary>The front end over a small role built in code, whose property behaviour records every property and package
/// entry, configured with the files of a <see cref="FrontendFolder"/>; the host's log is recorded.</summary>
public abstract class FrontendTest : AvatarTest
{
    protected FrontendTest()
    {
        Host = InProcessHost.Install();
        Files = new FrontendFolder();
    }

    protected InProcessHost Host { get; }

    protected FrontendFolder Files { get; }

    protected FrontendRole Role { get; private set; } = null!;

    protected RecordingPropertyBehaviour Properties { get; private set; } = null!;

    /// <summary>Places the role and puts the front end over it.</summary>
    protected KavoAvatarBehaviour FrontEnd(string modelID = "male", KavoAvatarConfigMgr? configMgr = null, params string[] faceShapeOrder)
    {
        var model = new Node("Model");
        Properties = model.AddComponent<RecordingPropertyBehaviour>();
        Role = model.AddComponent<FrontendRole>();
        var frontEnd = KavoAvatarFrontEnd.Attach(model, modelID, configMgr ?? new KavoAvatarConfigMgr(Files.Config(), faceShapeOrder));
        Host.ClearLogs();
        return frontEnd;
    }

    /// <summary>The front end's messages at debug level.</summary>
    protected string[] Lines(string tag = KavoAvatarBehaviour.TAG, HostLevel level = HostLevel.Debug) => Host.Messages(tag, level);

    public override void Dispose()
    {
        Files.Dispose();
        base.Dispose();
    }
}
