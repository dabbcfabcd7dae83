using Pitlane.Backend.Client;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Simulation;
using Pitlane.Game.Tests.Race.Model.Flow;

namespace Pitlane.Game.Tests.Race.RealTime;

/// <summary>
/// A nearby guest follows the host's car frames. Whether the host's first frame reaches it while its
/// own start lights are still on or once it races must not change the race it runs.
/// </summary>
public sealed class GuestCatchUpTests
{
    private static RaceFlowFixture Guest() => NearbyMatch.Device(host: false);

    private static void HostFrame(RaceFlowFixture race, int frame)
    {
        Assert.Equal(CarsFrameOutcome.Buffered, race.Model.ReceiveCarsUpdate(NearbyMatch.CarsFrame(frame, race.Model.CarCount), race.Model.CatchUpStep));
    }

    /// <summary>Runs the guest to the given frame, the host's frames keeping just ahead of it.</summary>
    private static ulong RaceTo(RaceFlowFixture race, int frames)
    {
        var sent = race.Model.LastUpdateFrame;
        for (var i = 0; i < 400_000 && race.Model.CurrentFrame < frames; i++)
        {
            while (race.Root.State == RacingState.RACE && sent < race.Model.CurrentFrame + 1)
            {
                HostFrame(race, ++sent);
            }

            race.Step();
        }

        Assert.Equal(frames, race.Model.CurrentFrame);
        return HeadlessRace.StateHashOf(race.Root.Context, race.Root.Cars.m_carsAI);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_first_host_frame_changes_nothing_whether_it_comes_during_the_lights_or_in_the_race(bool duringTheLights)
    {
        var onTime = Guest();
        Assert.True(onTime.RunUntil(RacingState.RACE));

        var other = Guest();
        if (duringTheLights)
        {
            HostFrame(other, 1);
        }

        Assert.True(other.RunUntil(RacingState.RACE));

        Assert.Equal(RaceTo(onTime, 600), RaceTo(other, 600));
    }
}
