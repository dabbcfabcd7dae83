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

    public static bool IsDue =>
        UserService.Instance.BuildingLevels.GetValueOrDefault(BuildingType.RACING_CREW) > 0 && LocalSettingsKeys.HasSeenRacingCrew.Get() == 0;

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

        var overlay = ui.OnboardingController;
        // The player must reach the billboard through the overlay: nothing is darkened and nothing caught.
        overlay.Open();
        overlay.HideRect(0f, 0f, 0f, 1f);
        overlay.SetText(Localiser.Current.Get(TextKey), false, target, BubbleAlignment.BOT, null, true, OnboardingHighlight.CharacterPause, Offset);
    }

    /// <summary>The first visit of the racing-crew building marks the hint seen and closes it.</summary>
    public static void OnBuildingEntered(BuildingType building)
    {
        if (building != BuildingType.RACING_CREW || LocalSettingsKeys.HasSeenRacingCrew.Get() != 0)
        {
            return;
        }

        LocalSettingsKeys.HasSeenRacingCrew.Set(1);
        if (UIService.Instance is { } ui)
        {
            ui.OnboardingController.Close();
        }
    }
}
