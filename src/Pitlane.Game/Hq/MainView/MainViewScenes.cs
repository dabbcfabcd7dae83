namespace Pitlane.Game.Hq.MainView;

/// <summary>The main view's screens as scenes of their own (the game boots its player and opens the screen).</summary>
public static class MainViewScenes
{
    public const string CarCustomization = "CarCustomization";
    public const string NewCarPresentation = "NewCarPresentation";

    /// <summary>The cover flow (the buildings' swap mode's row of cards), opened alone over a stored player.</summary>
    public const string CoverFlowBench = "CoverFlowBench";

    /// <summary>Scene names and what the main view's fixture opener opens for each.</summary>
    public static readonly (string Scene, string What)[] Fixtures =
    [
        (CarCustomization, "customization"),
        ("CarCustomizationPaintChange", "paintchange"),
        ("CarCustomizationPurchase", "purchase"),
        (NewCarPresentation, "presentation"),
    ];
}
