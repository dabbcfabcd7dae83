/*
 * Checks how the race state lowers the frame rate when late frames take too long, and which rate a
 * scene starts with. The quiet device holds the battery setting, the last frame's duration and the
 * target rate, which the scene reads and writes and the tests inspect.
 */
using Pitlane.Game.Race.Model;

namespace Pitlane.Game.Tests.Race.Model.Flow;

public class RaceFlowWatchdogTests
{
    /// <summary>
    /// With every frame slow, 120 frames are not enough and the 121st trips the cap. Frames of 1/60
    /// second never trip it, nor does a battery setting of 1 or none.
    /// </summary>
    [Theory]
    [InlineData(0, 1f / 30f, 121, true)]
    [InlineData(0, 1f / 30f, 120, false)]
    [InlineData(0, 1f / 60f, 400, false)]
    [InlineData(1, 1f / 30f, 400, false)]
    [InlineData(null, 1f / 30f, 400, false)]
    public void Slow_frames_cap_the_race_at_30_frames_per_second_once_they_pass_five_percent_after_120_frames(int? batteryEco, float frameDuration, int frames, bool trips)
    {
        var device = new QuietRaceDevice { BatteryEco = batteryEco };
        var race = new RaceFlowFixture(laps: 1, circuit: "Catalunya", device: device);
        race.RunUntil(RacingState.RACE);
        device.LastFrameDuration = frameDuration;

        var watchdog = race.Root.Flow.m_raceState!;
        // Starts from 60, so a target of 30 afterwards can only come from the watchdog.
        device.SetTargetFrameRate(60);
        for (var i = 0; i < frames && (watchdog.TotalFrames < frames || !watchdog.WatchdogArmed); i++)
        {
            race.Root.LateFrame(frameDuration);
        }

        Assert.Equal(trips, device.TargetFrameRate == 30);
        // Tripping also writes 1 to the battery setting; otherwise it keeps the value it had,
        // including null.
        Assert.Equal(trips ? 1 : batteryEco, device.BatteryEco);
        Assert.Equal(batteryEco == 0 && !trips, race.Root.Flow.m_raceState!.WatchdogArmed);
    }

    [Fact]
    public void A_device_without_the_battery_setting_starts_the_race_scene_at_60_frames_per_second()
    {
        var device = new QuietRaceDevice();

        _ = new RaceFlowFixture(laps: 1, circuit: "Catalunya", device: device);

        Assert.Equal(60, device.TargetFrameRate);
    }
}
