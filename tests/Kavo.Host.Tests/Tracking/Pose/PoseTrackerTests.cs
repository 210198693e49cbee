/*
 * Runs a PoseTracker on recordings, UDP datagrams and WebSocket messages, and checks the records
 * that reach a RecordingHost. Start launches the tracker and a background thread that calls
 * EngineFrameBegan about every 10 ms, standing in for the engine. Records arrive on other threads,
 * so the tests poll with WaitUntil before they assert. Dispose stops the frame loop, then the
 * tracker, then the log.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using Kavo.Host.HostSide;
using Kavo.Host.Tracking.Pose;

namespace Kavo.Host.Tests.Tracking.Pose;

/// <summary>The sources over real files and sockets, delivering through the tracker's host thread on simulated engine frames.</summary>
public sealed class PoseTrackerTests : IDisposable
{
    private readonly RecordingHost _host = new();
    private readonly HostLog _log = new(null);
    /// <summary>
    /// The tracker reads this through a lambda, so a test can change the role while the tracker is
    /// running; null means that there is no role.
    /// </summary>
    private long? _role = 2;
    private PoseTracker? _tracker;
    private readonly CancellationTokenSource _engine = new();

    private PoseTracker Start(PoseInput input, bool loop = false) => Start(new PoseTracker(input, loop, () => _host, () => _role, _ => null, _ => true, _log));

    /// <summary>
    /// Takes a tracker that is already built, so that a test can set its calibration before the
    /// first frame is read.
    /// </summary>
    private PoseTracker Start(PoseTracker tracker)
    {
        _tracker = tracker;
        _tracker.Start();
        // Engine frames at about 100 a second.
        new Thread(() =>
        {
            while (!_engine.IsCancellationRequested)
            {
                _tracker.EngineFrameBegan();
                Thread.Sleep(10);
            }
        }) { IsBackground = true }.Start();
        return _tracker;
    }

    /// <summary>
    /// Checks the condition about every 10 ms and fails the test after 20 seconds, naming what it
    /// waited for.
    /// </summary>
    private static void WaitUntil(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(20)) Assert.Fail("timed out waiting for " + what);
            Thread.Sleep(10);
        }
    }

    /// <summary>
    /// Sources are opened on port 0, for which the system picks a free port, so the real one has to
    /// be read from the description. A description ending in ":5123/" gives 5123.
    /// </summary>
    private static int Port(string description) => int.Parse(description.Split(':')[^1].TrimEnd('/'));

    [Fact]
    public void A_recording_replays_in_order_into_body_and_face_records_of_the_role_and_loops()
    {
        var tracker = Start(new PoseInput(PoseInputKind.File, Recordings.PathOf("photos.jsonl"), 0), loop: true);
        // Four photographs a second apart: three with a body and a face, one where the tracker found nothing.
        WaitUntil(() => tracker.Passes >= 2 && _host.Faces.Count >= 4, "a second pass");
        var lines = Recordings.Lines("photos.jsonl");
        var times = _host.Faces.Select(f => f.Record.TimeStamp).ToArray();
        // The fourth photograph has no face and so sends no face record. The fourth record is
        // therefore the first photograph of the second pass, with its time back at 0.
        Assert.Equal([0L, 1000L, 2000L, 0L], times[..4]);
        Assert.All(_host.Landmarks, l => Assert.Equal((2L, 100), (l.RoleId, l.Type)));
        Assert.All(_host.Faces, f => Assert.Equal(2L, f.RoleId));
        var status = tracker.Status();
        Assert.Equal(0, status.Dropped);
        // Received frames include the one without a person, so the count reaches the number of
        // lines even though fewer records go out.
        Assert.True(tracker.Counts().Received >= lines.Length);
        Assert.Equal(2L, status.Output.RoleId);
        Assert.Equal($"landmark frames from {Recordings.PathOf("photos.jsonl")}", tracker.Name);
    }

    [Fact]
    public void No_record_goes_out_while_there_is_no_role_and_the_replay_waits_for_it()
    {
        _role = null;
        var tracker = Start(new PoseInput(PoseInputKind.File, Recordings.PathOf("messi.jsonl"), 0));
        Thread.Sleep(200);
        Assert.Empty(_host.Landmarks);
        // Nothing was read and thrown away while the role was missing, so the first frame is still
        // there once role 4 appears.
        Assert.Equal(0, tracker.Counts().Received);
        _role = 4;
        WaitUntil(() => _host.Landmarks.Count == 1 && _host.Faces.Count == 1, "the records");
        Assert.Equal(4L, _host.Landmarks.Single().RoleId);
    }

    [Fact]
    public void The_user_s_neutral_is_subtracted_from_face_records_as_the_Tracking_panel_calibrates_it()
    {
        var portrait = Recordings.Frame("photos.jsonl", Recordings.Portrait);
        var angles = FaceHeadAngles.Fit(portrait.Face, portrait.Width, portrait.Height);
        string recording = Path.Combine(Path.GetTempPath(), $"kavo-portrait-{Guid.NewGuid():N}.jsonl");
        // A recording of one line gives exactly one face record to compare.
        File.WriteAllText(recording, Recordings.Lines("photos.jsonl")[Recordings.Portrait]);
        try
        {
            _tracker = new PoseTracker(new PoseInput(PoseInputKind.File, recording, 0), false, () => _host, () => _role, _ => null, _ => true, _log);
            // The neutral is the portrait's own scores, and its own angles with 10 added to Y.
            // Subtracting it leaves 0 for every expression and for X and Z, and angle - (angle +
            // 10) = -10 for Y. It is set before Start so that the single frame is already
            // calibrated.
            _tracker.Calibration.Set(portrait.Blendshapes, angles + new System.Numerics.Vector3(0, 10, 0));
            var tracker = Start(_tracker);
            WaitUntil(() => _host.Faces.Count == 1, "the face record");
            var record = _host.Faces.Single().Record;
            Assert.Equal(0f, record.AngleX, 1e-4f);
            Assert.Equal(-10f, record.AngleY, 1e-4f);
            Assert.Equal(0f, record.AngleZ, 1e-4f);
            Assert.All(record.Expressions, v => Assert.Equal(0f, v));
            // The status reports the angles as tracked, before the neutral is taken off.
            Assert.Equal(angles, tracker.Status().Output.TrackedAngles);
        }
        finally
        {
            File.Delete(recording);
        }
    }

    [Fact]
    public void Udp_datagrams_are_frames_and_bad_ones_are_counted()
    {
        var tracker = Start(new PoseInput(PoseInputKind.Udp, null, 0));
        using var client = new UdpClient();
        var to = new IPEndPoint(IPAddress.Loopback, Port(tracker.Description));
        // The cut-off datagram goes first, so it should already be counted when the good one's
        // body record arrives.
        client.Send("{\"t\": 5"u8.ToArray(), to);
        client.Send(Encoding.UTF8.GetBytes(Recordings.Lines("messi.jsonl")[0]), to);
        WaitUntil(() => _host.Landmarks.Count == 1, "the body record");
        var counts = tracker.Counts();
        Assert.Equal((1, 1), (counts.Received, counts.DroppedByKind[(int)PoseProblemKind.NotJson]));
        Assert.Contains("dropped: NotJson 1", tracker.Status().Detail);
        Assert.Equal(Recordings.Frame("messi.jsonl").Pose, _host.Landmarks.Single().Frame.Landmarks[..132]);
    }

    [Fact]
    public void WebSocket_messages_are_frames_a_message_over_64_KiB_is_dropped_and_the_connection_goes_on()
    {
        var tracker = Start(new PoseInput(PoseInputKind.WebSocket, null, 0));
        using var socket = new ClientWebSocket();
        socket.ConnectAsync(new Uri(tracker.Description), CancellationToken.None).GetAwaiter().GetResult();
        var frame = Encoding.UTF8.GetBytes(Recordings.Lines("messi.jsonl")[0]);
        // 70,000 bytes exceed the limit of 65,536. The message is counted as TooLong, not as bad
        // JSON, and the socket must stay usable for the frame that follows.
        socket.SendAsync(new byte[70_000], WebSocketMessageType.Text, true, CancellationToken.None).GetAwaiter().GetResult();
        // A frame in three pieces is one message.
        socket.SendAsync(frame.AsMemory(0, 100), WebSocketMessageType.Text, false, CancellationToken.None).GetAwaiter().GetResult();
        socket.SendAsync(frame.AsMemory(100, 5000), WebSocketMessageType.Text, false, CancellationToken.None).GetAwaiter().GetResult();
        socket.SendAsync(frame.AsMemory(5100), WebSocketMessageType.Text, true, CancellationToken.None).GetAwaiter().GetResult();
        WaitUntil(() => _host.Faces.Count == 1, "the face record");
        var counts = tracker.Counts();
        Assert.Equal((1, 1L), (counts.Received, counts.DroppedByKind[(int)PoseProblemKind.TooLong]));
        socket.CloseAsync(WebSocketCloseStatus.NormalClosure, null, CancellationToken.None).GetAwaiter().GetResult();
    }

    /// <summary>
    /// "null" is the origin that browsers send for pages without a site of their own, such as local
    /// files. The last row starts with the loopback address but names another host, so comparing
    /// the start of the text would wrongly accept it.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:8080", true)]
    [InlineData("http://localhost:5173", true)]
    [InlineData("null", true)]
    [InlineData("https://example.org", false)]
    [InlineData("http://127.0.0.1.example.org", false)]
    public void A_page_of_another_site_cannot_open_the_socket(string origin, bool accepted)
    {
        var tracker = Start(new PoseInput(PoseInputKind.WebSocket, null, 0));
        using var socket = new ClientWebSocket();
        socket.Options.SetRequestHeader("Origin", origin);
        var connect = () => socket.ConnectAsync(new Uri(tracker.Description), CancellationToken.None).GetAwaiter().GetResult();
        if (accepted)
        {
            connect();
            Assert.Equal(WebSocketState.Open, socket.State);
            return;
        }
        Assert.ThrowsAny<WebSocketException>(connect);
        // The client can see its connection fail before the tracker's thread has counted the
        // refusal, so the count is waited for.
        WaitUntil(() => tracker.Counts().DroppedByKind[(int)PoseProblemKind.ForeignPage] == 1, "the refusal to be counted");
        Assert.Equal((1L, "a page of another site"), (tracker.Status().Refused, tracker.Status().LastRefusedSender));
    }

    public void Dispose()
    {
        // The frame loop is told to stop before the tracker it calls is disposed. The tracker is
        // null if a test failed before starting one.
        _engine.Cancel();
        _tracker?.Dispose();
        _log.Dispose();
    }
}
