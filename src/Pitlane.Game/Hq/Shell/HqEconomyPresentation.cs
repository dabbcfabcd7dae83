using Pitlane.Engine;
using Pitlane.Game.Cards;
using Pitlane.Game.Economy;

namespace Pitlane.Game.Hq.Shell;

/// <summary>The headquarters' side of currency changes: a gain flies three icons to its counter and rises there.</summary>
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

    // The crew tells of the cash cap on the facilities view; the capacity refresh belongs to a screen of its own.
    public void CashLimitReached(Item? presenter) => Buildings.HqFacilitiesMessagesController.Instance?.AnnounceCashLimit(presenter);

    public void OpenRefreshCapacityPopup()
    {
    }
}
