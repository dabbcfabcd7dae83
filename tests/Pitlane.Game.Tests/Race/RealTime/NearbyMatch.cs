using Pitlane.Backend.Client;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Tests.Race.Model.Flow;

namespace Pitlane.Game.Tests.Race.RealTime;

/// <summary>One device of a nearby match on the relay, its lights on: the host or a guest.</summary>
internal static class NearbyMatch
{
    private sealed class Link(bool host) : IRealtimeRaceLink
    {
        public bool IsHost => host;

        public int Send(int opCode, RealtimeDelivery delivery, RealtimeData data) => 1;
    }

    public static RaceFlowFixture Device(bool host, float lapLimit = 300f)
    {
        var race = new RaceFlowFixture(laps: 1, circuit: "Catalunya", mode: GameMode.NEARBY, lapLimit: lapLimit);
        race.Model.PlayerModel!.NearbyMode = true;
        race.Model.PlayerModel.isHost = host;
        Assert.True(race.RunUntil(RacingState.GARAGE));
        race.Model.InitMemoryAlignedArrays(false);
        race.Model.RaiseOnMatchFoundEvent();
        race.Model.Type = RaceType.Online;
        race.Model.Realtime = new Link(host);
        race.Model.RaiseOnReadyEvent();
        race.Model.RaiseOnRaceStartServer();
        Assert.True(race.RunUntil(RacingState.COUNTDOWN));
        return race;
    }

    /// <summary>A car frame of the relay with every car at the origin.</summary>
    public static RealtimeData CarsFrame(int frame, int carCount)
    {
        var data = new RealtimeData().SetInt(1, frame);
        for (var k = 0; k < carCount; k++)
        {
            data.SetData((uint)k + 2, new RealtimeData().SetFloat(1, 0f).SetFloat(2, 0f).SetFloat(3, 0f));
        }

        return data;
    }
}
