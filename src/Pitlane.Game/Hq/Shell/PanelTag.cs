namespace Pitlane.Game.Hq.Shell;

/// <summary>The headquarters' main pages, by their number.</summary>
public enum PanelTag
{
    SHOP = 0,
    HQ = 1,
    STANDINGS = 2,
    SOCIAL = 3,
    INVENTORY = 4,
    WORLDMAP = 5,
}
