namespace Pitlane.Game.Race.Selection;

/// <summary>The objectives of the special races.</summary>
public static class Rewards
{
    public static bool CheckSpecialRaceObjective(ChallengeRace? race, bool playerWon, int firstPlace, int secondPlace) =>
        race?.Objective is { } objective ? objective(playerWon, firstPlace, secondPlace) : playerWon;
}
