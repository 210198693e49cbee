/*
 * Checks that frame time moves only with Step while real time follows the clock, and that
 * Application.Quit ends Engine.Run.
 */
using Kavo.Engine.Tests.Support;

namespace Kavo.Engine.Tests.Frame;

public sealed class TimeTests : EngineFixture
{
    [Fact]
    public void Frame_time_follows_the_manual_clock_and_real_time_is_read_live()
    {
        Step(0.25);
        Assert.Equal(1, Time.frameCount);
        Assert.Equal(0.25f, Time.deltaTime, 5);
        Assert.Equal(0.25f, Time.time, 5);
        Clock.Advance(1);
        // The clock moved without a frame: real time is 0.25 + 1, while Time.time keeps the value
        // of the last frame.
        Assert.Equal(1.25f, Time.realtimeSinceStartup, 5);
        Assert.Equal(0.25f, Time.time, 5);
    }

    [Fact]
    public void Frame_rate_settings_are_kept_and_quit_stops_the_run_loop()
    {
        Application.targetFrameRate = 25;
        QualitySettings.vSyncCount = 0;
        Assert.Equal(25, Engine.TargetFrameRate);
        new Node("Q").AddComponent<QuitAfter>().Frames = 3;
        Engine.Run();
        // Quit is called in the third update, and no fourth frame begins.
        Assert.Equal(3, Time.frameCount);
    }

    private sealed class QuitAfter : Behaviour
    {
        public int Frames;

        protected override void Update()
        {
            if (Time.frameCount >= Frames) Application.Quit();
        }
    }
}
