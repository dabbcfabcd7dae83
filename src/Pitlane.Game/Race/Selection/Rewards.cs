using Pitlane.Engine;

namespace Pitlane.Game.Race.Selection;

/// <summary>The objectives of the special races.</summary>
public static class Rewards
{
    /// <summary>
    /// Whether a special race's result meets its objective: beating the rival, or one car (both
    /// cars) at the objective's place or better; places are 0-based. Without a race, beating the
    /// rival does.
    /// </summary>
    public static bool CheckSpecialRaceObjective(ChallengeRace? race, bool playerWon, int firstPlace, int secondPlace)
    {
        if (race is null)
        {
            return playerWon;
        }

        switch (race.winCon)
        {
            case ChallengeWinCon.BEAT_OPP:
                return playerWon;
            case ChallengeWinCon.PLACE_1:
                return race.winDetail >= firstPlace + 1 || race.winDetail >= secondPlace + 1;
            case ChallengeWinCon.PLACE_2:
                return race.winDetail >= firstPlace + 1 && race.winDetail >= secondPlace + 1;
            default:
                Log.Error("There is a problem");
                return true;
        }
    }
}
