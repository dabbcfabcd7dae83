namespace Pitlane.Game.Hq.Onboarding;

/// <summary>The six race tips shown after the tutorial; the numbers are stored.</summary>
public enum PostTutoStep
{
    FUEL = 0,
    RELIABILITY = 1,
    FAST_TRACK = 2,
    ZOOM = 3,
    SECOND_DRIVER = 4,
    FUEL_LAST_LAP = 5,
}
