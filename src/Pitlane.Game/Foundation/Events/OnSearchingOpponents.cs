/*
 * Signals the search for opponents; OnOpponentsFound reports that they were found.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnSearchingOpponents : IGameEvent
{
}
