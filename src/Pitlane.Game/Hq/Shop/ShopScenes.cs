namespace Pitlane.Game.Hq.Shop;

/// <summary>The launcher's names for the headquarters opened over a stored player with a shop screen up.</summary>
public static class ShopScenes
{
    public const string ShopPage = "ShopPage";
    public const string CalendarPopup = "CalendarPopup";
    public const string AdStreakPopup = "AdStreakPopup";

    public static readonly IReadOnlyList<string> Names = [ShopPage, CalendarPopup, AdStreakPopup];

    /// <summary>The screen the launcher asked for; none for a plain headquarters.</summary>
    public static string? Requested { get; set; }

    /// <summary>Brings up the asked-for screen once the headquarters is there.</summary>
    public static void Open(string? scene)
    {
        switch (scene)
        {
            case ShopPage:
                // The page alone: the calendar's greeting from the headquarters tab is put away.
                Shell.PopupController.Instance?.ClosePopup();
                if (Shell.BottomTab.All.FirstOrDefault(t => t.Page == Shell.PanelTag.SHOP) is { } tab)
                {
                    Shell.BottomPanelController.Instance?.Press(tab);
                }

                if (DevTools.FixtureScene.GetString("tap") is { Length: > 0 } offer && ShopController.Instance is { } shop)
                {
                    shop.SceneObject.AddComponent<ShopFixtureTap>().itemId = offer;
                }

                break;
            case CalendarPopup:
                // A fixture may show another week than today's, to picture each kind of reward.
                if (DevTools.FixtureScene.Parameters?["calendarWeek"] is System.Text.Json.Nodes.JsonObject week && Player.UserService.Instance.User is { } user)
                {
                    user.CalendarGsData = (System.Text.Json.Nodes.JsonObject)week.DeepClone();
                    Shell.PopupController.Instance?.ClosePopup();
                }

                Calendar.ConnectionCalendarPopup.OpenIfDue();
                break;
            case AdStreakPopup:
                // "video" presses the first watch button, as a player does: the fade, then the video.
                if (Shell.PopupController.Ensure().OpenPanel(Ads.AdStreak.TemplateName, false, true, true) is Ads.AdStreak streak
                    && DevTools.FixtureScene.GetString("open") == "video")
                {
                    streak.ShowAd();
                }

                break;
        }

        if (DevTools.FixtureScene.GetInt("notEnough") is { } missing)
        {
            Shell.Popups.ShellPopups.NotEnough(Economy.EconomyService.Soft, missing);
        }
    }
}
