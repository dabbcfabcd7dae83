using Pitlane.Game.Cards;

namespace Pitlane.Game.Economy;

/// <summary>What the headquarters screens show of currency changes; nothing without them.</summary>
public interface IEconomyPresentation
{
    /// <summary>Currency flying to the top bar's gauge: credits or cash, three objects, the amount.</summary>
    void PlayGauge(bool credits, int amount);

    /// <summary>The cash cap is reached: the message strip's notice, presented by one of the equipped marketing cards (or the default character).</summary>
    void CashLimitReached(Item? presenter);

    void OpenRefreshCapacityPopup();
}
