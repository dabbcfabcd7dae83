/*
 * Holds the car count that tests can share.
 */
namespace Pitlane.Game.Tests.Race.Simulation;

internal static class RaceFixtureExtensions
{
    public const int CarCount = 14;
}
