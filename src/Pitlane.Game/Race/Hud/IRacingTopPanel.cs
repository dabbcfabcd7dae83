namespace Pitlane.Game.Race.Hud;

/// <summary>The duel part of the top banner: the player and the rival, or the daily objective.</summary>
public interface IRacingTopPanel
{
    void InitRacingTopPanel();
}
