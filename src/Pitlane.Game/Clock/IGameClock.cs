namespace Pitlane.Game.Clock;

/// <summary>The game clock as the card and player services read it: UTC wall-clock time.</summary>
public interface IGameClock
{
    DateTime GetTime();
}
