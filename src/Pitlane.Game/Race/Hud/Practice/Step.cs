namespace Pitlane.Game.Race.Hud;

/// <summary>The steps of the weekend before the race, in the order they are played.</summary>
public enum Step
{
    FREE_PRACTICE = 0,
    FREE_PRACTICE_2 = 1,
    QUALIFIERS = 2,
    RACE = 3,
}
