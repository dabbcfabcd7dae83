namespace Pitlane.Tools.Tests;

/// <summary>A theory over the racetrack database, skipped with the reason when the database is absent.</summary>
public sealed class RacetrackTheoryAttribute : TheoryAttribute
{
    public RacetrackTheoryAttribute()
    {
        if (!RacetrackDatabase.Available)
        {
            Skip = RacetrackDatabase.SkipReason;
        }
    }
}
