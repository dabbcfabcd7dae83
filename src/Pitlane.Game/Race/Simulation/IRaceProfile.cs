namespace Pitlane.Game.Race.Simulation;

/// <summary>
/// What the simulation asks of the local player's race profile and tutorial progress. The game
/// answers it from the player's profile and record; tests and the headless runner answer it
/// with <see cref="RaceProfile"/>.
/// </summary>
public interface IRaceProfile
{
    /// <summary>The local player's participant id.</summary>
    string Id { get; }

    /// <summary>A real-time race against a nearby player.</summary>
    bool NearbyMode { get; }

    /// <summary>The race is a nearby real-time match (game mode NEARBY).</summary>
    bool IsNearbyGame { get; }

    /// <summary>The race is a tutorial race (game mode TUTO).</summary>
    bool IsTutorialGame { get; }

    /// <summary>The developer game mode, where reliability wears outside the race state too.</summary>
    bool IsDebugGame { get; }

    /// <summary>The tutorial race step 0, 1 or 2; −1 outside the tutorial.</summary>
    int TutoStep { get; }

    /// <summary>The player's tutorial state (68 once the tutorial is done); some race rules wait for a given state.</summary>
    int TutoState => TutorialDone ? TutoStateDone : 0;

    /// <summary>The level of the player's racing crew building; without one the weather stays dry.</summary>
    int RacingCrewLevel => 1;

    /// <summary>The tutorial state of a finished tutorial.</summary>
    const int TutoStateDone = 68;

    /// <summary>The tutorial is complete; before that no car breaks down.</summary>
    bool TutorialDone { get; }

    /// <summary>The tutorial waits for the player's first boost (advanced on a confirmed boost).</summary>
    bool WaitsForFirstBoost { get; }

    /// <summary>Moves the tutorial one step on.</summary>
    void AdvanceTutorial();
}
