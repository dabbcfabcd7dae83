namespace Pitlane.Game.Hq.Onboarding;

/// <summary>How far the player has got with one tip; the numbers are stored.</summary>
public enum PostTutoState
{
    NEVER_SEEN = 0,
    FIRST_TIME = 1,
    SEEN_ONCE = 2,
    SECOND_TIME = 3,
    DONE = 4,
}
