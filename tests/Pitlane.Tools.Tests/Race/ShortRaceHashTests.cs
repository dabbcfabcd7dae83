/*
 * Feeds the races that RaceHashTests.PinnedRaces returns for argument 1 to AssertPinned, so pinned
 * values and comparison stay in RaceHashTests.
 */
namespace Pitlane.Tools.Tests.Race;

/// <summary>The full grid over three laps, another seed.</summary>
public sealed class ShortRaceHashTests
{
    [Theory]
    [MemberData(nameof(RaceHashTests.PinnedRaces), 1, MemberType = typeof(RaceHashTests))]
    public void A_short_full_grid_race_ends_on_its_pinned_hash(int circuit, int laps, int seed, int cars, string pinned) =>
        RaceHashTests.AssertPinned(circuit, laps, seed, cars, pinned);
}
