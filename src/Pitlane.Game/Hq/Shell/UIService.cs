namespace Pitlane.Game.Hq.Shell;

/// <summary>The headquarters' user-interface facade; it exists while the headquarters scenes are loaded.</summary>
public sealed class UIService
{
    public static UIService? Instance { get; set; }

    public int ShownSoft { get; private set; }

    public int ShownHard { get; private set; }

    public void UpdateTopPanelCurrency(int softAmount, int hardAmount)
    {
        ShownSoft = softAmount;
        ShownHard = hardAmount;
    }

    public void UpdateTopPanelUser()
    {
    }

    public void UpdateButtonsTutorial()
    {
    }
}
