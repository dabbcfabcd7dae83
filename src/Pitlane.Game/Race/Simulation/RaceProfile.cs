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

    public int TutorialAdvances { get; private set; }

    public void AdvanceTutorial() => TutorialAdvances++;
}
