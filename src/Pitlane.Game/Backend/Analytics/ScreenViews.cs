namespace Pitlane.Game.Backend.Analytics;

/// <summary>The screen names the analytics know, so each screen reports under one fixed name.</summary>
public static class ScreenViews
{
    public const string Home = "Home";
    public const string Facilities = "Facilities";
    public const string Cars = "Cars";
    public const string Shop = "Shop";
    public const string Qualifying = "Qualifying";
    public const string Result = "Result";

    /// <summary>The screen a bottom-bar tab shows; the shop reports when it opens, wherever from.</summary>
    public static string? ForTab(string tabName) => tabName switch
    {
        "HQ" => Home,
        "Facilities" => Facilities,
        "Workshop" => Cars,
        _ => null,
    };
}
