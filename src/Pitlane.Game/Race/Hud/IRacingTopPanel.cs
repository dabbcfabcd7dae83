namespace Pitlane.Game.Race.Hud;

/// <summary>The duel part of the top banner: the player and the rival, or the daily objective.</summary>
public interface IRacingTopPanel
{
    void InitRacingTopPanel();

    /// <summary>Which human team is ahead: the player's (true) or the rival's.</summary>
    void SetLeader(bool isPlayer);
}
