using Pitlane.Engine;
using Pitlane.Game.Cards;
using Pitlane.Game.Economy;

namespace Pitlane.Game.Hq.Shell;

/// <summary>
/// The headquarters' side of currency changes: a gain flies three icons to its counter and rises
/// there, the crew announces the cash cap, and the cap's paid refresh opens in its popup.
/// </summary>
public sealed class HqEconomyPresentation(TopPanelController bar) : IEconomyPresentation
{
    public const int IconsPerGain = 3;

    public void PlayGauge(bool credits, int amount)
    {
        var gauge = credits ? bar.creditsGauge : bar.cashGauge;
        if (Objects.IsAlive(gauge) && gauge!.SceneObject.ActiveInHierarchy)
        {
            gauge.PlayAnim((int)(credits ? ResourceKind.Hard : ResourceKind.Soft), IconsPerGain, amount);
        }
    }

    // The crew tells of the cash cap on the facilities view.
    public void CashLimitReached(Item? presenter) => Buildings.HqFacilitiesMessagesController.Instance?.AnnounceCashLimit(presenter);

    /// <summary>The paid refresh of the cash cap, offered in its popup (quit button and mask).</summary>
    public void OpenRefreshCapacityPopup() => PopupController.Ensure().OpenPanel(Popups.RefreshCapacityPopup.TemplateName, false, true, true);
}
