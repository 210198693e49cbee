/*
 * Feeds good and bad byte lines into a PoseIntake and follows them to its three outlets: the
 * counts by reason, the PoseHandOff that keeps the newest good frame, and the warnings in a real
 * log file. The constructor joins these around a temporary file, which Dispose removes.
 */
using System.Text;
using Kavo.Host.HostSide;
using Kavo.Host.Tracking.Pose;

namespace Kavo.Host.Tests.Tracking.Pose;

public sealed class PoseIntakeTests : IDisposable
{
    private readonly string _logPath = Path.GetTempFileName();
    private readonly HostLog _log;
    private readonly PoseHandOff _handOff = new();
    private readonly PoseIntake _intake;

    public PoseIntakeTests()
    {
        _log = new HostLog(_logPath);
        _intake = new PoseIntake(_handOff, _log, "pose-in");
    }

    [Fact]
    public void Bad_frames_are_counted_by_reason_with_one_warning_a_second_and_only_the_latest_good_frame_is_taken()
    {
        var good = Encoding.UTF8.GetBytes(Recordings.Lines("photos.jsonl")[0]);
        var later = Encoding.UTF8.GetBytes(Recordings.Lines("photos.jsonl")[1]);
        for (int i = 0; i < 5; i++) _intake.Accept("{\"t\": 1}"u8);
        _intake.Accept("not json"u8);
        // Reject counts a problem found before there is any text to decode.
        _intake.Reject(new PoseProblem(PoseProblemKind.NotLoopback));
        _intake.Accept(good);
        _intake.Accept(later);

        var (received, dropped, last, _) = _intake.Counts();
        Assert.Equal(2, received);
        Assert.Equal((5, 1, 1), (dropped[(int)PoseProblemKind.MissingField], dropped[(int)PoseProblemKind.NotJson], dropped[(int)PoseProblemKind.NotLoopback]));
        Assert.Equal(PoseProblemKind.NotLoopback, last.Kind);
        // The second good frame replaced the first before anything took it.
        Assert.Equal(1, _handOff.Superseded);
        var taken = new PoseFrame();
        Assert.True(_handOff.TryTake(taken));
        Assert.Equal(1000, taken.Time);
        Assert.False(_handOff.TryTake(taken));

        _log.Flush();
        var warnings = File.ReadAllLines(_logPath);
        // Seven frames were dropped, but the first used up this second's warning, hence "1 in
        // all". The calls must therefore finish within a second.
        Assert.Equal(["W pose-in: dropped 1 frame(s) since the last warning, 1 in all; last: field \"pose\" is missing"], warnings);
    }

    public void Dispose()
    {
        _log.Dispose();
        File.Delete(_logPath);
    }
}
