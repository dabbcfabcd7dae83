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
    private sealed class GuestLink : IRealtimeRaceLink
    {
        public bool IsHost => false;

        public int Send(int opCode, RealtimeDelivery delivery, RealtimeData data) => 1;
    }

    private static RaceFlowFixture Guest()
    {
        var race = new RaceFlowFixture(laps: 1, circuit: "Catalunya", mode: GameMode.NEARBY);
        race.Model.PlayerModel!.NearbyMode = true;
        race.Model.PlayerModel.isHost = false;
        Assert.True(race.RunUntil(RacingState.GARAGE));
        race.Model.InitMemoryAlignedArrays(false);
        race.Model.RaiseOnMatchFoundEvent();
        race.Model.Type = RaceType.Online;
        race.Model.Realtime = new GuestLink();
        race.Model.RaiseOnReadyEvent();
        race.Model.RaiseOnRaceStartServer();
        Assert.True(race.RunUntil(RacingState.COUNTDOWN));
        return race;
    }

    private static void HostFrame(RaceFlowFixture race, int frame)
    {
        var data = new RealtimeData().SetInt(1, frame);
        for (var k = 0; k < race.Model.CarCount; k++)
        {
            data.SetData((uint)k + 2, new RealtimeData().SetFloat(1, 0f).SetFloat(2, 0f).SetFloat(3, 0f));
        }

        Assert.Equal(CarsFrameOutcome.Buffered, race.Model.ReceiveCarsUpdate(data, race.Model.CatchUpStep));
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
