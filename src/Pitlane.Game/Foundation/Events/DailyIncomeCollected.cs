/*
 * Reports the cash amount collected, so listeners need not work it out.
 */
namespace Pitlane.Game.Foundation;

public sealed class DailyIncomeCollected : IGameEvent
{
    public int CashCollected { get; set; }

    public DailyIncomeCollected(int cashCollected)
    {
        CashCollected = cashCollected;
    }
}
