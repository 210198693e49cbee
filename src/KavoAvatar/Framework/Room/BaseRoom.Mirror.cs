namespace KavoAvatar;

// The message mirror: with a client, every message delivered to a registered role is copied onto a local UDP port.
public partial class BaseRoom
{
    /// <summary>The message mirror, or none (the default).</summary>
    protected OscMirrorClient? udpClient;

    /// <summary>The mirror client of this room, or none.</summary>
    public OscMirrorClient? mirrorClient => udpClient;

    /// <summary>Creates and starts the mirror client for the loopback address and the default port, unless there is one.</summary>
    public void createUdpClient() => createUdpClient(OscMirrorClient.DefaultPort);

    /// <summary>Creates and starts the mirror client for <paramref name="port"/>; a client for another port is replaced.</summary>
    public void createUdpClient(int port)
    {
        if (udpClient is { IsRunning: true } running && running.Port == port) return;
        stopUdpClient();
        var client = new OscMirrorClient(VersionName.ipAddress, port);
        client.Started += (address, startedPort) => KLog.i(TAG, "message mirror started, " + address + ":" + startedPort);
        client.Start();
        udpClient = client;
    }

    /// <summary>Stops the mirror client, if there is one; nothing is mirrored afterwards.</summary>
    public void stopUdpClient()
    {
        if (udpClient is null) return;
        udpClient.Stop();
        udpClient = null;
        KLog.i(TAG, "message mirror stopped");
    }

    private void startFollowingMirrorSetting()
    {
        OscMirrorSetting.Changed += followMirrorSetting;
        followMirrorSetting();
    }

    // A room that is not current keeps no client: what reaches its roles then is not mirrored.
    private void stopFollowingMirrorSetting()
    {
        OscMirrorSetting.Changed -= followMirrorSetting;
        stopUdpClient();
    }

    private void followMirrorSetting()
    {
        if (OscMirrorSetting.port is { } port) createUdpClient(port);
        else stopUdpClient();
    }
}
