using Pitlane.Backend.Client;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Simulation;
using Pitlane.Game.Tests.Race.Model.Flow;

namespace Pitlane.Game.Tests.Race.RealTime;

/// <summary>
/// The two devices of a nearby match each run their own practice before the race, from their own
/// history, and must still seed the computer teams alike: the values the match gave both.
/// </summary>
public sealed class NearbySharedValuesTests
{
    private static readonly float[] Shared = [12.5f, 87.25f, 3.75f, 55f, 41.5f, 99.5f, 0.25f, 66.75f, 23f, 74.5f, 8.5f, 31.25f, 49.75f, 90f];

    /// <summary>One device of the match on its way to the garage; <paramref name="earlierRuns"/> practice runs drawn before this race.</summary>
    private static RaceFlowFixture Device(bool host, int earlierRuns)
    {
        var race = new RaceFlowFixture(laps: 1, circuit: "Catalunya", mode: GameMode.NEARBY, profile: p =>
        {
            p.isHost = host;
            p.MemoryAlignedRandomPerlin = [.. Shared];
        });

        // The race model outlives a race: what this device ran before moved its own generator on.
        for (var i = 0; i < earlierRuns; i++)
        {
            race.Model.FillRandomPerlin(race.Model.SetupRandom);
        }

        return race;
    }

    private static int[] AgentSeeds(RaceModel model) => [.. model.AIEntities.Select(e => e.RandomSeed)];

    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 0)]
    public void Both_devices_race_the_computer_teams_from_the_matchs_values_whatever_they_ran_before(int hostRuns, int guestRuns)
    {
        var host = Device(host: true, hostRuns);
        var guest = Device(host: false, guestRuns);
        var match = new MatchMessage(BackendRecord.Parse("""{"matchId": "m", "scriptData": {}}""")!);

        foreach (var device in new[] { host, guest })
        {
            Assert.True(device.RunUntil(RacingState.GARAGE));
            device.Model.OnGSMatchFound(match);
        }

        Assert.NotEmpty(host.Model.AIEntities);
        Assert.Equal(AgentSeeds(host.Model), AgentSeeds(guest.Model));
        Assert.Equal(Shared, host.Model.MemoryAlignedRandomPerlin);
        Assert.Equal(Shared, guest.Model.MemoryAlignedRandomPerlin);

        Assert.True(host.RunUntil(RacingState.RACE));
        Assert.True(guest.RunUntil(RacingState.RACE));
        Assert.Equal(host.Root.Cars.m_carsAI.m_randomSeed, guest.Root.Cars.m_carsAI.m_randomSeed);

        Assert.True(host.RunUntil(RacingState.ENDRACE));
        Assert.True(guest.RunUntil(RacingState.ENDRACE));
        Assert.Equal(HeadlessRace.StateHashOf(host.Root.Context, host.Root.Cars.m_carsAI), HeadlessRace.StateHashOf(guest.Root.Context, guest.Root.Cars.m_carsAI));
    }
}
