using Pitlane.Game.Race.Model;

namespace Pitlane.Game.Race.Simulation;

/// <summary>
/// The race's view of the local player: the race profile itself, and the tutorial progress the
/// player service keeps, passed in as questions so the race needs no service of its own.
/// </summary>
public sealed class PlayerRaceProfile(PlayerModel player, Func<bool> tutorialDone, Func<bool>? waitsForFirstBoost = null, Action? advanceTutorial = null, Func<int>? tutoState = null, Func<int>? racingCrewLevel = null) : IRaceProfile
{
    public PlayerModel Player { get; } = player;

    public string Id => Player.Id ?? "";

    public bool NearbyMode => Player.NearbyMode;

    public bool IsNearbyGame => Player.GameMode == GameMode.NEARBY;

    public bool IsTutorialGame => Player.GameMode == GameMode.TUTO;

    public bool IsDebugGame => Player.GameMode == GameMode.DEBUG;

    public int TutoStep => Player.TutoStep;

    public bool TutorialDone => tutorialDone();

    public bool WaitsForFirstBoost => waitsForFirstBoost?.Invoke() ?? false;

    public int TutoState => tutoState?.Invoke() ?? (TutorialDone ? IRaceProfile.TutoStateDone : 0);

    public int RacingCrewLevel => racingCrewLevel?.Invoke() ?? 1;

    public void AdvanceTutorial() => advanceTutorial?.Invoke();
}
