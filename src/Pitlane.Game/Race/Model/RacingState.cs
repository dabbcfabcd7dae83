namespace Pitlane.Game.Race.Model;

/// <summary>The step of the race flow the race scene is in.</summary>
public enum RacingState
{
    NONE = 0,
    FREEPRACTICE = 1,
    GARAGE = 2,
    QUALIFICATION = 3,
    MATCHMAKINGSTATE = 4,
    COUNTDOWN = 5,
    RACE = 6,
    ENDRACE = 7,
}
