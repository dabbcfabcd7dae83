namespace Pitlane.Game.Race.Hud;

/// <summary>The ranking of the teams' duel, refreshed when places change.</summary>
public interface IDuelRanking
{
    void InitTeams();

    void UpdateTeams();
}
