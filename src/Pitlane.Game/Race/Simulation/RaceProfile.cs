namespace Pitlane.Game.Race.Simulation;

/// <summary>A plain race profile: an offline race after the tutorial unless told otherwise.</summary>
public sealed class RaceProfile : IRaceProfile
{
    public string Id { get; set; } = "";

    public bool NearbyMode { get; set; }

    public bool IsNearbyGame { get; set; }

    public bool IsTutorialGame { get; set; }

    public bool IsDebugGame { get; set; }

    public int TutoStep { get; set; } = -1;

    public bool TutorialDone { get; set; } = true;

    public bool WaitsForFirstBoost { get; set; }

    /// <summary>The tutorial state; unset, it follows <see cref="TutorialDone"/>.</summary>
    public int? TutoStateValue { get; set; }

    public int TutoState => TutoStateValue ?? (TutorialDone ? IRaceProfile.TutoStateDone : 0);

    public int RacingCrewLevel { get; set; } = 1;

    public int TutorialAdvances { get; private set; }

    public void AdvanceTutorial() => TutorialAdvances++;
}
