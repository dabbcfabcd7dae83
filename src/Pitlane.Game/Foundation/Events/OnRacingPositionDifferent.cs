/*
 * Carries new and old position lists for comparison, both by reference.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnRacingPositionDifferent : IGameEvent
{
    public List<int>? aiPositions;
    public List<int>? oldPositions;

    /// <summary>
    /// Leaves both lists null, so handlers must check before reading them.
    /// </summary>
    public OnRacingPositionDifferent()
    {
    }

    public OnRacingPositionDifferent(List<int> aiPositions, List<int> oldPositions)
    {
        this.aiPositions = aiPositions;
        this.oldPositions = oldPositions;
    }
}
