namespace Pitlane.Game.Race.Selection;

/// <summary>The race result screen's arithmetic that the race model borrows for its report.</summary>
public static class RaceResultPanel
{
    /// <summary>Race points of a 0-based finishing place; 0 outside the table.</summary>
    public static int ComputeRacePoints(int position, bool isSprint, ActivitiesService? activities = null)
    {
        IReadOnlyList<int> table = activities is null
            ? (isSprint ? DefaultSprintPoints : DefaultEndurancePoints)
            : (isSprint ? activities.RacePointsPerPositionSprint : activities.RacePointsPerPositionEndurance);
        return position >= 0 && position < table.Count ? table[position] : 0;
    }

    /// <summary>The sprint table a fresh activity service starts with, until the load-all reply replaces it.</summary>
    public static IReadOnlyList<int> DefaultSprintPoints { get; } = [25, 22, 20, 18, 16, 14, 12, 10, 8, 6, 5, 4, 3, 2];

    public static IReadOnlyList<int> DefaultEndurancePoints { get; } = [50, 44, 40, 36, 32, 28, 24, 20, 16, 12, 10, 8, 6, 4];
}
