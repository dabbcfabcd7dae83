/*
 * Feeds the races that PinnedRaces returns for argument 2 to the AssertPinned check it shares with
 * the other hash tests.
 */
namespace Pitlane.Tools.Tests.Race;

/// <summary>A grid of six cars.</summary>
public sealed class SmallGridRaceHashTests
{
    [Theory]
    [MemberData(nameof(RaceHashTests.PinnedRaces), 2, MemberType = typeof(RaceHashTests))]
    public void A_small_grid_race_ends_on_its_pinned_hash(int circuit, int laps, int seed, int cars, string pinned) =>
        RaceHashTests.AssertPinned(circuit, laps, seed, cars, pinned);
}
