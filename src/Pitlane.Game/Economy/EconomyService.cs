using Pitlane.Game.Backend;
using Pitlane.Game.Cards;
using Pitlane.Game.Clock;
using Pitlane.Game.Foundation;
using Pitlane.Game.Player;

namespace Pitlane.Game.Economy;

/// <summary>
/// The one place the player's cash ("SOFT") and credits ("HARD") change. Capped cash income is
/// limited per three-hour window to what the equipped marketing cards allow; the window refreshes
/// by itself after three hours or at once for credits. Spending never takes a balance below zero:
/// a purchase the player cannot afford is refused and nothing is spent.
/// </summary>
public sealed class EconomyService : Singleton<EconomyService>
{
    public const string Soft = "SOFT";
    public const string Hard = "HARD";

    public static readonly TimeSpan CapWindow = TimeSpan.FromHours(3);

    private static readonly Random s_random = new();

    /// <summary>What the headquarters screens show; nothing until they are there.</summary>
    public static IEconomyPresentation? Presentation { get; set; }

    /// <summary>
    /// The headquarters' resource queue (kind 0 cash, 1 credits; the amount, negative to charge);
    /// until it is there the amount is applied at once.
    /// </summary>
    public static Action<int, int>? ResourceQueue { get; set; }

    /// <summary>The cash cap: Σ capacity of the equipped marketing cards × (1 + Σ multiplier / 100).</summary>
    public int GetSoftCurrencyCap()
    {
        var capacity = 0;
        var multiplier = 1f;
        foreach (var card in MarketingCards())
        {
            capacity += (int)MathF.Floor(card.FindStatIgnoreCase("CAPACITY") ?? 0f);
            multiplier += (card.FindStatIgnoreCase("CAPACITY_MULTIPLIER") ?? 0f) / 100f;
        }

        return (int)MathF.Floor(multiplier * capacity);
    }

    public int GetEarnableAmount()
    {
        TimeService.Instance.CheckTime();
        return Math.Max(0, GetSoftCurrencyCap() - (UserService.Instance.User?.softEarnedToday ?? 0));
    }

    public int GetSoftEarnedToday()
    {
        TimeService.Instance.CheckTime();
        return UserService.Instance.User?.softEarnedToday ?? 0;
    }

    /// <summary>
    /// The end of the sponsor cash window. Read after that moment but before the clock's next check
    /// (once a minute), it checks the clock at once, so the new window opens now and its countdown
    /// starts from three hours rather than standing below zero.
    /// </summary>
    public DateTime NextSoftCapReset()
    {
        var time = TimeService.Instance;
        var end = GameDates.Add(UserService.Instance.User?.lastSoftCapReset ?? time.GetTime(), CapWindow);
        if (time.IsClockSet && time.GetTime() > end)
        {
            time.CheckTime();
            end = GameDates.Add(UserService.Instance.User?.lastSoftCapReset ?? time.GetTime(), CapWindow);
        }

        return end;
    }

    /// <summary>Credits (or, negative, charges) a currency; returns what was credited once the cash cap has cut it.</summary>
    public int AddCash(string id, int amount, bool capped, bool playAnimation)
    {
        var upper = id.ToUpperInvariant();
        var credits = upper == Hard;
        if (amount >= 1 && playAnimation)
        {
            Presentation?.PlayGauge(credits, amount);
        }

        if (capped && upper == Soft && UserService.Instance.User is { } user)
        {
            amount = Math.Min(amount, GetEarnableAmount());
            if (amount >= 1)
            {
                user.softEarnedToday += amount;
            }

            if (GetEarnableAmount() == 0)
            {
                Presentation?.CashLimitReached(PickPresenter());
            }
        }

        Queue(credits ? 1 : 0, amount);
        UserService.Instance.UpdateCurrency();
        return amount;
    }

    /// <summary>Opens a new cap window: nothing earned yet, stamped now.</summary>
    public void Refreshcapacity()
    {
        if (UserService.Instance.User is not { } user)
        {
            return;
        }

        user.softEarnedToday = 0;
        user.lastSoftCapReset = TimeService.Instance.GetTime();
        EventService.Instance?.TriggerEvent(new OnSoftCapReset());
        UserService.Instance.RequestSaveUserToGS();
    }

    /// <summary>The paid refresh: the credits for the hours left in the window. False, with nothing charged, when it cannot be done.</summary>
    public bool ConfirmRefreshCapacity(bool showAnim)
    {
        if (GetSoftEarnedToday() == 0)
        {
            BackendEnvironment.Log.Error("shouldn't refresh capacity when player hasn't earned anything. it was probably called twice.");
            return false;
        }

        var price = TimeService.Instance.GetFastTrackPrice(NextSoftCapReset());
        if (!CanBuyItem(Hard, price))
        {
            BackendEnvironment.Log.Warning("Refresh of the cash limit refused: " + price + " credits needed, " + GetCurrency(Hard) + " held");
            return false;
        }

        AddCash(Hard, -price, false, showAnim);
        BackendEnvironment.Analytics.SendEvent("purchase_item",
        [
            new("item_name", "Reset sponsorship limit"),
            new("currency", "CREDITS"),
            new("currency_amount", price),
        ]);
        Refreshcapacity();
        return true;
    }

    public void OpenRefreshCapacityPopup() => Presentation?.OpenRefreshCapacityPopup();

    public int GetCurrency(string id) => UserService.Instance.GetCurrency(id);

    public void SetCurrency(string id, int value)
    {
        var old = GetCurrency(id);
        UserService.Instance.SetCurrency(id, value);
        UserService.Instance.UpdateCurrency();
        if (value != old)
        {
            Presentation?.PlayGauge(id.ToUpperInvariant() == Hard, value - old);
        }
    }

    /// <summary>Spends <paramref name="cost"/>; false, with nothing spent, when the balance is too low or the cost negative.</summary>
    public bool BuyItem(string id, int cost)
    {
        if (cost < 0 || !CanBuyItem(id, cost))
        {
            BackendEnvironment.Log.Warning("Purchase refused: " + cost + " " + id + " needed, " + GetCurrency(id) + " held");
            return false;
        }

        SetCurrency(id, GetCurrency(id) - cost);
        UpdateCurrency();
        return true;
    }

    public bool CanBuyItem(string id, int cost) => GetCurrency(id) >= cost;

    public void UpdateCurrency()
    {
        UserService.Instance.RequestSaveUserToGS();
        UserService.Instance.UpdateCurrency();
    }

    /// <summary>The developer's 1000 credits, given by the backend's developer grant.</summary>
    public void Get1000Credits() => DevTools.DeveloperGrants.GrantCurrency(Hard, 1000);

    protected override void Awake() => DevTools.SROptions.current.m_CheatCredits += Get1000Credits;

    protected override void OnDestroy() => DevTools.SROptions.current.m_CheatCredits -= Get1000Credits;

    private static void Queue(int kind, int amount)
    {
        if (ResourceQueue is { } queue)
        {
            queue(kind, amount);
            return;
        }

        // Every change reaches the balance, during the tutorial too; only the fly-in waits for its end.
        var users = UserService.Instance;
        if (users.User is null)
        {
            return;
        }

        var id = kind == 1 ? Hard : Soft;
        var before = users.GetCurrency(id);
        // A charge larger than the balance stops at zero rather than wrapping or going negative.
        users.SetCurrency(id, (int)Math.Clamp((long)before + amount, 0L, int.MaxValue));
        // Away from the headquarters (a race's reward screen) no gain queue counts the cash for the
        // cash-collecting challenges, so it is counted here as the queue counts what it credits.
        var gained = users.GetCurrency(id) - before;
        if (kind == 0 && gained > 0)
        {
            Progression.QuestsService.Instance.IncrementQuestObjective(Progression.QuestsService.COLLECT_SOFT, gained);
        }

        users.RequestSaveUserToGS();
    }

    private static List<Item> MarketingCards() =>
        UserService.Instance.GetEquipedItemsByType(InventoryItem.MARKETING, Subcategory.DEFAULT, false);

    private static Item? PickPresenter()
    {
        var cards = MarketingCards();
        var pool = cards.Where(c => c.subcategory == Subcategory.BUSINESS_DEVELOPER).ToList();
        if (pool.Count == 0)
        {
            pool = cards.Where(c => c.subcategory == Subcategory.MARKETING_DEVELOPER).ToList();
        }

        return pool.Count == 0 ? null : pool[s_random.Next(pool.Count)];
    }
}
