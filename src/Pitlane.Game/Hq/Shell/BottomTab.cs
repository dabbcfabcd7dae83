using Pitlane.Game.Foundation;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Shell;

/// <summary>A window of tutorial states, both ends included.</summary>
public readonly record struct TutorialWindow(int From, int To)
{
    public bool Contains(int state) => state >= From && state <= To;
}

/// <summary>
/// What one tab of the bottom bar does when pressed, and when it can be pressed: the page it
/// shows, the top bar's form, the game event the 3D view answers, the highlight it clears, and the
/// tutorial states in which it opens (after the tutorial, <see cref="OpenWhenDone"/> decides).
/// </summary>
public sealed record BottomTab(
    string Name,
    PanelTag Page,
    bool FullTopBar,
    Func<IGameEvent>? Event,
    string? HighlightKey,
    string? AnalyticsState,
    bool OpenWhenDone,
    IReadOnlyList<TutorialWindow> TutorialWindows)
{
    public string TextKey => "Shell.Tab" + Name;

    public bool IsOpen(int tutorialState) =>
        tutorialState == (int)TutorialState.DONE ? OpenWhenDone : TutorialWindows.Any(w => w.Contains(tutorialState));

    /// <summary>The six tabs, left to right.</summary>
    public static readonly IReadOnlyList<BottomTab> All =
    [
        new("Shop", PanelTag.SHOP, false, () => new OnShopLoaded(), "ShouldHighlightShop", "in_shop", true, []),
        new("HQ", PanelTag.HQ, true, () => new OnHQScenesLoaded(), null, "in_HQ", true, [new(53, 60), new(36, 36)]),
        new("Inventory", PanelTag.INVENTORY, false, null, null, null, false, []),
        new("Facilities", PanelTag.HQ, true, () => new OnBuildingTapped(), "ShouldHighlightFacilities", "in_facilities", true, [new(37, 53), new(61, 65)]),
        new("Workshop", PanelTag.HQ, false, () => new OnCarTapped(), "ShouldHighlightWorkshop", "in_workshop", true, [new(34, 35)]),
        new("Leaderboard", PanelTag.STANDINGS, false, () => new OnLeaderboardsLoaded(), null, "in_social", true, []),
    ];

    public static BottomTab Named(string name) => All.First(t => t.Name == name);
}
