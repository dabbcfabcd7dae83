using Pitlane.Backend.Client;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Tests.Race.Model.Flow;

namespace Pitlane.Game.Tests.Race.RealTime;

/// <summary>
/// A race that outlasts its time ends every car still out in its place. In a nearby race both
/// devices must end it on the same simulation step, however the host's frames reach them: a
/// device that waits for the host has raced no further, and one catching up has raced more.
/// </summary>
public sealed class NearbyTimeLimitTests
{
    private const float LapLimit = 8f;

    private static RaceFlowFixture Device(bool host)
    {
        var race = NearbyMatch.Device(host, LapLimit);
        Assert.True(race.RunUntil(RacingState.RACE));
        return race;
    }

    private static void SendUpTo(RaceFlowFixture race, int frame)
    {
        for (var f = race.Model.LastUpdateFrame + 1; f <= frame; f++)
        {
            race.Model.ReceiveCarsUpdate(NearbyMatch.CarsFrame(f, race.Model.CarCount), race.Model.CatchUpStep);
        }
    }

    // How the relay's frames reach a device, by race step and the device's frame: the frame sent up to, or 0 for none yet.
    public static TheoryData<string, bool, Func<int, int, int>> Deliveries => new()
    {
        { "the host, its own frames echoed at once", true, (_, current) => current },
        { "a guest, the frames just ahead", false, (_, current) => current + 1 },
        { "a guest, the frames in bursts it waits for", false, (step, current) => step % 40 == 0 ? current + 12 : 0 },
        { "a guest whose first frame comes late", false, (step, current) => step < 90 ? 0 : current + 3 },
    };

    [Theory]
    [MemberData(nameof(Deliveries))]
    public void Every_device_ends_the_race_on_the_same_step_when_its_time_runs_out(string device, bool host, Func<int, int, int> delivery)
    {
        var reference = Race(Device(host: true), (_, current) => current);

        var race = Race(Device(host), delivery);

        Assert.Equal(14, reference.Count);
        Assert.All(reference, r => Assert.InRange(r.RaceTime, LapLimit, LapLimit + RaceSceneRoot.FixedStepDuration));
        Assert.True(reference.SequenceEqual(race), device);
    }

    /// <summary>Races until every car has its result; each result with the frame and the race time it came at.</summary>
    private static List<(int Car, int Place, float Time, int Frame, float RaceTime)> Race(RaceFlowFixture race, Func<int, int, int> delivery)
    {
        var results = new List<(int, int, float, int, float)>();
        race.Model.OnRaceResult += (_, e) => results.Add((e.CarIndex, e.Position, e.TotalTime, race.Model.CurrentFrame, race.Root.Cars.RaceTime));
        for (var step = 0; step < 4_000 && results.Count < race.Model.CarCount; step++)
        {
            var upTo = delivery(step, race.Model.CurrentFrame);
            if (upTo > 0)
            {
                SendUpTo(race, upTo);
            }

            race.Step();
        }

        return results;
    }
}
