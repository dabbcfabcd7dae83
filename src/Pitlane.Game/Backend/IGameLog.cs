namespace Pitlane.Game.Backend;

/// <summary>Where the player-state services write their log lines.</summary>
public interface IGameLog
{
    void Info(string message);

    void Warning(string message);

    void Error(string message);
}
