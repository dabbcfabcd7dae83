/*
 * Makes the top bar's gauges clickable and gives PopupController a builder for each progression
 * popup, keyed by template name. BindGauges attaches the track controllers to existing labels and
 * gauges, while RegisterAll supplies builders that lay out a popup and wire its confirm button.
 * The new-category popup depends on shared state: its button reads CategoryToSelect when pressed,
 * not when built, so the value must be set before the player confirms.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Hq.Shell.Popups;

namespace Pitlane.Game.Progression.Tracks.Screens;

/// <summary>The popups a claim or the league track opens, and the registration of the tracks' screens.</summary>
public static class TrackPopups
{
    /// <summary>
    /// These strings are registration keys; RankedLeague is also the name its own confirm button
    /// hides, so changing one means changing it through the constant.
    /// </summary>
    public const string DailyRaces = "DailyRacesPopup";
    public const string NewCategory = "GRNewUnlockPopup";
    public const string RankedLeague = "RankedLeaguePopup";

    /// <summary>The car category the garage selects when the new-category popup is confirmed.</summary>
    public static int CategoryToSelect { get; set; }

    /// <summary>The scene launcher's names for the two tracks and the level-up.</summary>
    public static IReadOnlyList<string> SceneNames { get; } = [LevelTrackPopup.TemplateName, LeagueTrackPopup.TemplateName, LevelUpPopup.TemplateName];

    /// <summary>The top bar's level and league gauges (and their names) open their tracks.</summary>
    public static void BindGauges(Label level, HQGauge xp, Label league, HQGauge points)
    {
        Bind(level.SceneObject, LevelProgressionController.CanShow);
        Bind(xp.SceneObject, LevelProgressionController.CanShow);
        Bind(league.SceneObject, LeagueProgressionController.CanShow);
        Bind(points.SceneObject, LeagueProgressionController.CanShow);
    }

    /// <summary>
    /// Call once per target: each call adds another listener, so a repeated bind makes one press
    /// call canShow twice.
    /// </summary>
    private static void Bind(SceneObject target, Action<bool> canShow)
    {
        var button = target.GetComponent<Button>() ?? target.AddComponent<Button>();
        // A target graphic already set is kept; otherwise the object's own graphic is used.
        button.TargetGraphic ??= target.GetComponent<Graphic>();
        button.OnClick.AddListener(() => canShow(true));
    }

    public static void RegisterAll()
    {
        PopupController.RegisterTemplate(DailyRaces, holder =>
        {
            var popup = PopupLayout.FitToText(PopupLayout.Standard<PopupInfo>(holder, "Progression.DailyRacesTitle", "Progression.DailyRacesText", "Generic.Ok", new Vector2(960f, 720f), "Text/CHRONO"));
            // Added to whatever listeners the button already has, unlike the ranked league popup,
            // which clears them first.
            popup.ConfirmButton!.OnClick.AddListener(ProgressionManager.CloseAllPanels);
            return popup;
        });
        PopupController.RegisterTemplate(NewCategory, holder =>
        {
            var popup = PopupLayout.FitToText(PopupLayout.Standard<PopupInfo>(holder, "Documentation.GRNewUnlockTitle", "Progression.NewCategoryText", "Generic.Ok", new Vector2(960f, 720f), "Placeholders/Car"));
            popup.ConfirmButton!.OnClick.AddListener(() =>
            {
                ProgressionManager.CloseAllPanels();
                BottomPanelController.Instance?.OnWorkshopClicked();
                // Looked up only after the workshop click, at press time; with no garage manager
                // found, the selection is skipped and the panels still close.
                Objects.FindFirst<Hq.Garage.GarageManager>()?.SelectCategory(CategoryToSelect);
            });
            return popup;
        });
        PopupController.RegisterTemplate(RankedLeague, holder =>
        {
            // The explanation comes before the league track's first showing: its button opens the track.
            var popup = PopupLayout.FitToText(PopupLayout.Standard<PopupInfo>(holder, "Progression.RankedLeagueTitle", "Progression.RankedLeagueText", "Generic.Ok", new Vector2(960f, 760f), "Text/CUPS"));
            // Clearing drops every listener set so far, so the confirm sound is added back by hand
            // before the league step.
            popup.ConfirmButton!.OnClick.RemoveAllListeners();
            popup.ConfirmButton.OnClick.AddListener(popup.SoundConfirm);
            popup.ConfirmButton.OnClick.AddListener(() =>
            {
                // Hides only this popup by name, then opens the track.
                ProgressionManager.ShowPanel(RankedLeague, false);
                LeagueProgressionController.Show(true);
            });
            return popup;
        });
        PopupController.RegisterTemplate(LevelTrackPopup.TemplateName, LevelTrackPopup.Build);
        PopupController.RegisterTemplate(LeagueTrackPopup.TemplateName, LeagueTrackPopup.Build);
        PopupController.RegisterTemplate(LevelUpPopup.TemplateName, LevelUpPopup.Build);
    }
}
