/*
 * Checks when the body poser sends a landmark record to the host. OSC datagrams go through a
 * VmcDecoder into the bones it shares with the poser, an engine frame prompts the poser, and a
 * RecordingHost collects what arrives. The poser sends from its own thread, so EngineFrame waits
 * before a test looks at the host.
 */
using System.Diagnostics;
using Kavo.Host.HostSide;
using Kavo.Host.Tracking;
using Kavo.Host.Tracking.Body;
using static Kavo.Host.Tests.Tracking.OscDatagrams;

namespace Kavo.Host.Tests.Tracking.Body;

public sealed class VmcBodyPoserTests : IDisposable
{
    private readonly RecordingHost _host = new();
    private readonly HostLog _log = new(null);
    private readonly VmcDecoder _decoder = new((_, _) => { });
    /// <summary>
    /// Null means no role is being driven. The poser reads this through a callback, so a test can
    /// change it while the poser runs.
    /// </summary>
    private long? _role;
    private readonly VmcBodyPoser _poser;

    public VmcBodyPoserTests()
    {
        _poser = new VmcBodyPoser(_decoder.Bones, () => _host, () => _role, _ => "avatars/body/kavo_body_female.bundle/Body.glb", _log);
        _poser.Start();
    }

    /// <summary>One engine frame, then long enough for the poser's thread to have sent what it sends.</summary>
    private void EngineFrame()
    {
        _poser.OnEngineFrame();
        // Nothing tells the test that a frame sends no record, so such a frame waits out the full
        // 300 ms.
        var clock = Stopwatch.StartNew();
        long before = _poser.Records;
        while (_poser.Records == before && clock.ElapsedMilliseconds < 300) Thread.Sleep(5);
    }

    [Fact]
    public void One_record_per_engine_frame_in_which_body_bones_moved_and_none_without_a_role_or_for_the_head_alone()
    {
        _decoder.Decode(Bone("RightUpperArm", 0, 0, 0, 0, 0, 0.64f, 0.77f));
        EngineFrame();
        Assert.Empty(_host.Landmarks);

        // No new datagram is sent here: bones that moved while there was no role still count once
        // one is set.
        _role = 3;
        EngineFrame();
        Assert.Equal((3L, 100), (_host.Landmarks.Single().RoleId, _host.Landmarks.Single().Type));
        EngineFrame();
        Assert.Single(_host.Landmarks);

        // Head, neck and a name that is no humanoid bone must not cause a body record, even with a
        // role set.
        _decoder.Decode(Bundle(Bone("Head", 0, 0, 0, 0, 0.17f, 0, 0.98f), Bone("Neck", 0, 0, 0, 0, 0, 0, 1), Bone("Tail", 0, 0, 0, 0, 0, 0, 1)));
        EngineFrame();
        Assert.Single(_host.Landmarks);

        _decoder.Decode(Bundle(Message("/VMC/Ext/Root/Pos", "sfffffff", "root", "0", "0", "0", "0", "0.7071", "0", "0.7071"), Bone("LeftHand", 0, 0, 0, 0, 0, 0, 1)));
        EngineFrame();
        Assert.Equal(2, _host.Landmarks.Count);
    }

    public void Dispose()
    {
        // The poser goes first because it holds the log and runs a thread of its own.
        _poser.Dispose();
        _log.Dispose();
    }
}
