/*
 * Checks tracker calibration, from the arithmetic up to the settings file. TrackerCalibration
 * subtracts a stored neutral face and head pose from tracked values; TrackingSources takes that
 * neutral from a receiver's tracked frame, applies it and saves it through SettingsFile under the
 * receiver's key. The receiver test sends real datagrams and reads the result from a
 * RecordingHost. Tests that use settings work on a file in a temporary folder, and open it again
 * with a new SettingsFile to prove that a value reached the disk.
 */
using System.Diagnostics;
using System.Numerics;
using Kavo.Host.App;
using Kavo.Host.HostSide;
using Kavo.Host.Tests.Osc;
using Kavo.Host.Tracking;
using static Kavo.Host.Tests.Tracking.OscDatagrams;

namespace Kavo.Host.Tests.Tracking;

public sealed class CalibrationTests : IDisposable
{
    /// <summary>
    /// Positions in the array of 52 face coefficients.
    /// </summary>
    private const int SmileL = 43, JawOpen = 24;

    private readonly string _work = Directory.CreateTempSubdirectory("kavo-calibration-").FullName;

    private string SettingsPath => Path.Combine(_work, "kavo-settings.json");

    [Theory]
    [InlineData(0.5f, 0.3f, 0.2f)]
    [InlineData(0.2f, 0.3f, 0f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0f, 1f, 0f)]
    public void The_neutral_is_subtracted_from_each_coefficient_and_nothing_goes_below_0(float tracked, float neutral, float sent)
    {
        var calibration = new TrackerCalibration();
        calibration.Set(Frame(SmileL, neutral), Vector3.Zero);
        var result = new float[52];
        calibration.Apply(Frame(SmileL, tracked), Vector3.Zero, result);
        // For example 0.5 - 0.3 gives 0.2, while 0.2 - 0.3 would give -0.1 and is held at 0.
        Assert.Equal(sent, result[SmileL], 5);
        // The other 51 coefficients had no value and no neutral, so they must add up to 0.
        Assert.Equal(0f, result.Sum() - result[SmileL]);
    }

    [Theory]
    [InlineData(10f, 4f, 6f)]
    [InlineData(-170f, 20f, 170f)]
    [InlineData(175f, -10f, -175f)]
    public void Head_angles_lose_the_neutral_angles_and_stay_within_half_a_turn(float tracked, float neutral, float sent)
    {
        var calibration = new TrackerCalibration();
        calibration.Set(new float[52], new Vector3(neutral, 0, 0));
        var angles = calibration.Apply(new float[52], new Vector3(tracked, 0, 0), new float[52]);
        // A difference beyond half a turn wraps by 360: -170 - 20 = -190 becomes 170, and 175 + 10
        // = 185 becomes -175.
        Assert.Equal(sent, angles.X, 3);
        calibration.Reset();
        Assert.Equal(tracked, calibration.Apply(new float[52], new Vector3(tracked, 0, 0), new float[52]).X);
    }

    [Fact]
    public void Calibrating_a_receiver_removes_a_resting_smile_from_what_it_sends_and_keeps_it_for_the_tracker()
    {
        var host = new RecordingHost();
        using var log = new HostLog(null);
        // Port 0 lets the system pick a free port; SendFrame reads the chosen one from the
        // receiver.
        using var receiver = new VmcReceiver(0, () => host, () => 3, log);
        var sources = new TrackingSources(new SettingsFile(SettingsPath), log);
        sources.Add(receiver);
        sources.StartAll();
        // The neutral is taken from a tracked frame, so calibrating before one has arrived must be
        // refused.
        Assert.False(sources.Calibrate(receiver), "no tracked frame yet");

        SendFrame(receiver, host, 1, BlendValue("mouthSmileLeft", 0.3f), BlendValue("jawOpen", 0.1f));
        Assert.True(sources.Calibrate(receiver));
        // With neutrals of 0.3 and 0.1, the smile leaves as 0.5 - 0.3 = 0.2 and the jaw, below its
        // neutral, as 0.
        SendFrame(receiver, host, 2, BlendValue("mouthSmileLeft", 0.5f), BlendValue("jawOpen", 0.05f));

        var sent = host.Expressions.Last().Values;
        Assert.Equal(0.2f, sent[SmileL], 5);
        Assert.Equal(0f, sent[JawOpen]);
        // The status keeps the value as tracked, before the neutral is taken off.
        Assert.Equal(0.5f, receiver.Status().Output.Tracked![SmileL]);
        var saved = new SettingsFile(SettingsPath).Neutral(receiver.SettingsKey)!;
        Assert.Equal(0.3f, saved.Coefficients[SmileL], 5);
        Assert.Equal(0.1f, saved.Coefficients[JawOpen], 5);
        Assert.Contains(log.Tail(), l => l.StartsWith($"I tracking: {receiver.Name}: calibrated, neutral mouthSmile_L 0.30, jawOpen 0.10", StringComparison.Ordinal));

        // A reset must both delete the saved neutral and stop the subtraction at once, so the next
        // smile of 0.5 goes out whole.
        sources.ResetCalibration(receiver);
        Assert.Null(new SettingsFile(SettingsPath).Neutral(receiver.SettingsKey));
        SendFrame(receiver, host, 3, BlendValue("mouthSmileLeft", 0.5f));
        Assert.Equal(0.5f, host.Expressions.Last().Values[SmileL]);
    }

    [Fact]
    public void A_saved_neutral_is_in_force_from_the_start_and_other_settings_are_kept()
    {
        // The file also holds a section that has nothing to do with trackers and a coefficient
        // name that does not exist; neither may stop the neutral from loading.
        File.WriteAllText(SettingsPath, """
            {"window": {"x": 10}, "trackers": {"vmc:39539": {"neutral": {"coefficients": {"mouthSmile_L": 0.25, "notACoefficient": 1}, "headAngles": [0, 5, 0]}}}}
            """);
        var settings = new SettingsFile(SettingsPath);
        var neutral = settings.Neutral("vmc:39539")!;
        Assert.Equal(0.25f, neutral.Coefficients[SmileL]);
        Assert.Equal(new Vector3(0, 5, 0), neutral.HeadAngles);
        // Saving under a second key rewrites the file, and the window section has to survive that.
        settings.SetNeutral("vmc:40000", neutral);
        var text = File.ReadAllText(SettingsPath);
        Assert.Contains("\"window\"", text);
        Assert.Equal(0.25f, new SettingsFile(SettingsPath).Neutral("vmc:40000")!.Coefficients[SmileL]);
    }

    [Fact]
    public void A_settings_file_that_cannot_be_read_is_reported_and_kept_aside_when_a_setting_is_saved()
    {
        File.WriteAllText(SettingsPath, "{ not json");
        var settings = new SettingsFile(SettingsPath);
        Assert.NotNull(settings.Problem);
        Assert.Null(settings.Neutral("vmc:39539"));
        // Opening a broken file only reports the problem; its text stays untouched until something
        // is saved.
        Assert.Equal("{ not json", File.ReadAllText(SettingsPath));

        // Saving needs a valid file, so the broken text is kept under ".bad" and the new settings
        // take its place.
        settings.SetNeutral("vmc:39539", new CalibrationNeutral(Frame(SmileL, 0.4f), Vector3.Zero));
        Assert.Equal("{ not json", File.ReadAllText(SettingsPath + ".bad"));
        Assert.Equal(0.4f, new SettingsFile(SettingsPath).Neutral("vmc:39539")!.Coefficients[SmileL]);
    }

    private static float[] Frame(int index, float value)
    {
        var frame = new float[52];
        frame[index] = value;
        return frame;
    }

    /// <summary>
    /// The count is the total number of frames the host should have had since the start, not the
    /// number sent by this call, so callers pass 1, 2, 3 in turn.
    /// </summary>
    private static void SendFrame(VmcReceiver receiver, RecordingHost host, int count, params byte[][] values)
    {
        // The closing Apply message makes the values before it count as one complete frame.
        OscTools.SendDatagram(receiver.Port, Bundle([.. values, Apply]));
        var clock = Stopwatch.StartNew();
        // The datagram arrives at an unknown moment, so a single engine frame could come too
        // early; they are repeated until the host has its frame.
        while (host.Expressions.Count < count)
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10)) Assert.Fail($"frame {count} did not arrive");
            // Engine frames go by, as the main loop makes them: the receiver sends at each.
            receiver.EngineFrameBegan();
            Thread.Sleep(5);
        }
    }

    public void Dispose() => Directory.Delete(_work, recursive: true);
}
