using Pitlane.Engine;
using Pitlane.Engine.Localisation;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Onboarding;

/// <summary>
/// Once the racing-crew building stands, the facilities view points the player at it until its
/// screen has been opened once.
/// </summary>
public sealed class RacingCrewHint : Component
{
    public const string TextKey = "Tutorial.HQ_Enter_RacingCrew";
    public const float RetryDelay = 1f;
    public const int Offset = 20;

    /// <summary>
    /// The crew stands and its screen was never opened here; not while its upgrade runs, when the
    /// scaffolding would belie a bubble saying the crew is ready.
    /// </summary>
    public static bool IsDue =>
        UserService.Instance.BuildingLevels.GetValueOrDefault(BuildingType.RACING_CREW) > 0 && LocalSettingsKeys.HasSeenRacingCrew.Get() == 0
        && !CreationService.IsUpgrading(BuildingType.RACING_CREW);

    /// <summary>Called when the facilities tab is pressed: shows the hint when it is due, once the billboard exists.</summary>
    public static void Check(Component host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var hint = host.SceneObject.GetComponent<RacingCrewHint>() ?? host.SceneObject.AddComponent<RacingCrewHint>();
        hint.CheckRacingCrew();
    }

    public void CheckRacingCrew()
    {
        if (!IsDue || UIService.Instance is not { } ui)
        {
            return;
        }

        var billboard = Objects.FindByName(BuildingBillboard.NamePrefix + BuildingType.RACING_CREW)?.GetComponent<BuildingBillboard>();
        if (billboard?.HighlightTarget is not { } target)
        {
            CancelInvoke(nameof(CheckRacingCrew));
            Invoke(nameof(CheckRacingCrew), RetryDelay);
            return;
        }

        if (BuildingUIController.Instance is { IsShown: true })
        {
            // Pointing at the building's billboard waits until no building screen covers it.
            return;
        }

        if (ui.IsPAckopeningPanelOpen)
        {
            // Cards being shown (a research's parts) come first; the bubble follows once they are put away.
            CancelInvoke(nameof(CheckRacingCrew));
            Invoke(nameof(CheckRacingCrew), RetryDelay);
            return;
        }

        var overlay = ui.OnboardingController;
        // The player must reach the billboard through the overlay: nothing is darkened and nothing caught.
        Shown = true;
        overlay.Open();
        overlay.HideRect(0f, 0f, 0f, 1f);
        // The bubble leaves clear the building it asks for, as the tutorial's do, in a session the tutorial never ran.
        if (overlay.BubblesManager is { KeepClear: null } bubbles)
        {
            bubbles.KeepClear = Tutorial.TutorialDirector.HqKeepClear;
        }

        overlay.SetText(Localiser.Current.Get(TextKey), false, target, BubbleAlignment.BOT, null, true, OnboardingHighlight.CharacterPause, Offset);
    }

    /// <summary>Whether the bubble is up now.</summary>
    public static bool Shown { get; private set; }

    /// <summary>
    /// A building screen opens: the first visit of the racing-crew building marks the hint seen;
    /// any other building's screen only puts the bubble away (it comes back with the facilities view).
    /// </summary>
    public static void OnBuildingEntered(BuildingType building)
    {
        var first = building == BuildingType.RACING_CREW && LocalSettingsKeys.HasSeenRacingCrew.Get() == 0;
        if (first)
        {
            LocalSettingsKeys.HasSeenRacingCrew.Set(1);
        }

        if (first)
        {
            UIService.Instance?.OnboardingController.Close();
        }

        PutAway();
    }

    /// <summary>Something covers the facilities view (a building screen, a popup): the bubble goes until the view is back.</summary>
    public static void PutAway()
    {
        if (Shown && UIService.Instance is { } ui)
        {
            ui.OnboardingController.Close();
        }

        Shown = false;
    }
}
