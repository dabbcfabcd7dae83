/*
 * Exercises the economy service against a simulated clock and backend: the cap on soft currency,
 * the window in which capped cash is counted, its free and paid refresh, purchases, and the
 * progress sent for cash challenges. Most tests start from World, which fits marketing cards that
 * define the cap and opens the window at Start. They then call EconomyService.Instance and compare
 * the user's balance and softEarnedToday, the counter that only capped income raises. A recording
 * presentation shows which notices and gauges the service asked for.
 */
using Pitlane.Game.Cards;
using Pitlane.Game.Economy;
using Pitlane.Game.Foundation;
using Pitlane.Game.Player;
using Pitlane.Game.Tests.Backend;
using Pitlane.Game.Tests.Clock;

namespace Pitlane.Game.Tests.Economy;

/// <summary>
/// The service is reached through statics (Instance, Presentation, ResourceQueue), so these tests
/// share a collection to keep them from running in parallel with one another.
/// </summary>
[Collection(BackendCollection.Name)]
public sealed class EconomyTests
{
    private static readonly DateTime Start = new(2026, 3, 3, 10, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Records the calls the service makes to the user interface, so that a test can assert on
    /// notices and gauge movements without any screen.
    /// </summary>
    private sealed class Screens : IEconomyPresentation
    {
        public int LimitNotices { get; private set; }

        public List<(bool Credits, int Amount)> Gauges { get; } = [];

        public void PlayGauge(bool credits, int amount) => Gauges.Add((credits, amount));

        public void CashLimitReached(Item? presenter) => LimitNotices++;

        public void OpenRefreshCapacityPopup()
        {
        }
    }

    /// <summary>
    /// Builds a marketing card that is in use, with the given stats. Values are integers here; a
    /// test that needs a fraction writes it to itemStats afterwards.
    /// </summary>
    private static Item Marketing(int id, params (string Name, int Value)[] stats)
    {
        var card = new Item(InventoryItem.MARKETING, id, stats.Select(s => new CharacterStats(s.Name, s.Value)).ToList()) { isUsed = true };
        return card;
    }

    /// <summary>
    /// Installs a fresh presentation and gives the user exactly these cards. Setting
    /// lastSoftCapReset to Start means a whole three-hour window lies ahead. The caller has to
    /// dispose the returned clock.
    /// </summary>
    private static (ClockWorld Clock, Screens Screens) World(params Item[] marketing)
    {
        var clock = new ClockWorld(Start);
        var screens = new Screens();
        EconomyService.Presentation = screens;
        clock.World.Users.Inventory = [.. marketing];
        var user = clock.World.Users.User!;
        user.lastSoftCapReset = Start;
        _ = clock.Time;
        return (clock, screens);
    }

    [Fact]
    public void The_cap_sums_the_capacities_and_applies_the_summed_multipliers()
    {
        var card = Marketing(5001, ("CAPACITY", 1000));
        // The capacities sum to 1000.7 + 500 = 1500.7, and ten percent more makes 1650.77. The
        // expected 1650 shows that the fraction is dropped, not rounded. The stat name "Capacity"
        // counts too, so names match whatever their case.
        card.itemStats[0].value = 1000.7f;
        var (clock, _) = World(card, Marketing(5002, ("Capacity", 500)), Marketing(5003, ("CAPACITY_MULTIPLIER", 10)));
        using var _clock = clock;

        Assert.Equal(1650, EconomyService.Instance.GetSoftCurrencyCap());
    }

    [Theory]
    // amount, capped, earned so far, credited, counted, notice
    [InlineData(500, true, 700, 300, 1000, true)]
    [InlineData(200, true, 0, 200, 200, false)]
    [InlineData(500, true, 1000, 0, 1000, true)]
    [InlineData(500, false, 700, 500, 700, false)]
    public void Capped_cash_stops_at_what_is_left_in_the_window(int amount, bool capped, int earned, int credited, int counted, bool notice)
    {
        // The cap is 1000. With 700 already earned, a capped 500 is cut to 300 and raises the
        // notice, and with 1000 earned nothing is credited. Uncapped cash is paid in full and
        // leaves the counter at 700.
        var (clock, screens) = World(Marketing(5001, ("CAPACITY", 1000)));
        using var _clock = clock;
        var user = clock.World.Users.User!;
        user.softEarnedToday = earned;

        // The currency is passed in lower case and read back as "SOFT", so the lookup must not
        // depend on case.
        EconomyService.Instance.AddCash("soft", amount, capped, playAnimation: false);

        Assert.Equal((credited, counted, notice), (user.GetCurrency("SOFT"), user.softEarnedToday, screens.LimitNotices > 0));
    }

    [Fact]
    public void The_window_refreshes_by_itself_three_hours_after_its_last_refresh()
    {
        var (clock, _) = World(Marketing(5001, ("CAPACITY", 1000)));
        using var _clock = clock;
        var user = clock.World.Users.User!;
        user.softEarnedToday = 1000;
        var refreshed = 0;
        clock.World.Events.AddListener<OnSoftCapReset>(_ => refreshed++);

        // At exactly three hours the window is still the old one and nothing can be earned; one
        // millisecond later the whole cap is available again.
        clock.ElapsedMs = (long)TimeSpan.FromHours(3).TotalMilliseconds;
        Assert.Equal(0, EconomyService.Instance.GetEarnableAmount());
        clock.ElapsedMs += 1;
        Assert.Equal(1000, EconomyService.Instance.GetEarnableAmount());

        // The refresh is announced once, and the new window starts at the current moment, not at
        // the exact three-hour mark. The user must also be flagged for saving, or the new window
        // would not be stored.
        Assert.Equal((1, Start.AddHours(3).AddMilliseconds(1)), (refreshed, user.lastSoftCapReset));
        Assert.True(clock.World.Users.requestUserSave);
    }

    [Theory]
    // credits held, minutes before the window refreshes itself, charged, refreshed
    [InlineData(50, 30, 10, true)]
    [InlineData(9, 30, 0, false)]
    [InlineData(20, 1, 1, true)]
    public void The_paid_refresh_charges_the_hours_left_and_refuses_when_the_credits_are_short(int held, int minutesLeft, int charged, bool refreshed)
    {
        var (clock, _) = World(Marketing(5001, ("CAPACITY", 1000)));
        using var _clock = clock;
        var user = clock.World.Users.User!;
        user.SetCurrency("HARD", held);
        user.softEarnedToday = 400;
        // Places the last refresh so that the free one is due in minutesLeft minutes. At 20
        // credits an hour, 30 minutes cost 10, and one minute, worth a third of a credit, is
        // charged as 1.
        user.lastSoftCapReset = Start.AddHours(-3).AddMinutes(minutesLeft);
        clock.Time.PriceOneHourFastTrack = 20;

        var done = EconomyService.Instance.ConfirmRefreshCapacity(showAnim: false);

        // A refusal must leave both sides untouched: the credits stay as held and the 400 already
        // earned still count.
        Assert.Equal((refreshed, held - charged, refreshed ? 0 : 400), (done, user.GetCurrency("HARD"), user.softEarnedToday));
    }

    [Fact]
    public void A_second_paid_refresh_with_nothing_earned_is_refused_with_an_error()
    {
        var (clock, _) = World(Marketing(5001, ("CAPACITY", 1000)));
        using var _clock = clock;
        clock.World.Users.User!.SetCurrency("HARD", 100);

        // Nothing has been earned in the window, so there is nothing to refresh. The call is
        // refused before any charge, although 100 credits are at hand.
        Assert.False(EconomyService.Instance.ConfirmRefreshCapacity(false));
        Assert.True(clock.World.Log.Has("shouldn't refresh capacity"));
        Assert.Equal(100, clock.World.Users.GetCurrency("HARD"));
    }

    /// <summary>
    /// A cost equal to the balance is accepted and leaves zero. A negative cost is refused even
    /// though the balance covers it, so a purchase can never add money.
    /// </summary>
    [Theory]
    [InlineData(100, 40, true, 60)]
    [InlineData(100, 100, true, 0)]
    [InlineData(30, 40, false, 30)]
    [InlineData(30, -5, false, 30)]
    public void A_purchase_is_refused_and_nothing_spent_when_the_balance_is_too_low(int held, int cost, bool bought, int left)
    {
        var (clock, screens) = World();
        using var _clock = clock;
        clock.World.Users.User!.SetCurrency("SOFT", held);

        Assert.Equal(bought, EconomyService.Instance.BuyItem("SOFT", cost));
        Assert.Equal(left, clock.World.Users.GetCurrency("SOFT"));
        // A purchase plays one gauge, marked false for soft currency, with the cost as a negative
        // amount. A refused one plays none.
        Assert.Equal(bought ? [(false, -cost)] : new List<(bool, int)>(), screens.Gauges);
    }

    [Fact]
    public void During_the_tutorial_income_reaches_the_balance_that_it_counts_against_the_cap()
    {
        // The tutorial state has to be given when the world is made, so this test sets up its
        // cards and window itself instead of calling World.
        var clock = new ClockWorld(Start, TutorialState.HQ_ENTER_RACE);
        using var _clock = clock;
        clock.World.Users.Inventory = [Marketing(5001, ("CAPACITY", 1000))];
        clock.World.Users.User!.lastSoftCapReset = Start;

        EconomyService.Instance.AddCash("SOFT", 300, capped: true, playAnimation: false);

        // Cash counted as earned is cash held: nothing counted against the cap is lost.
        Assert.Equal((300, 300), (clock.World.Users.GetCurrency("SOFT"), clock.World.Users.User!.softEarnedToday));
    }

    [Theory]
    // currency, amount, capped, earned so far in the window, counted for the cash challenges (0: nothing sent)
    [InlineData("SOFT", 500, true, 700, 300)]
    [InlineData("SOFT", 500, false, 0, 500)]
    [InlineData("SOFT", 500, true, 1000, 0)]
    [InlineData("SOFT", -200, false, 0, 0)]
    [InlineData("HARD", 50, false, 0, 0)]
    public void Cash_credited_away_from_the_headquarters_counts_for_the_cash_challenges_as_credited(string currency, int amount, bool capped, int earned, int counted)
    {
        var (clock, _) = World(Marketing(5001, ("CAPACITY", 1000)));
        using var _clock = clock;
        var user = clock.World.Users.User!;
        // A starting balance gives the row that takes 200 away something to spend from.
        user.SetCurrency("SOFT", 1000);
        user.softEarnedToday = earned;
        // A null queue stands for being away from the headquarters, where cash is reported as it
        // is credited.
        EconomyService.ResourceQueue = null;

        EconomyService.Instance.AddCash(currency, amount, capped, playAnimation: false);

        // Keeps only progress requests for the soft currency objective, since the server log may
        // hold other traffic. The exact list comparison then demands one request with the credited
        // amount, 300 of 500 when 700 was already earned, or none for spending, hard currency or a
        // full window.
        var sent = clock.World.Server.Sent.Where(r => r.Attributes.GetString(Pitlane.Backend.Client.ScriptRequest.ServiceIdKey) == "AddProgress"
            && r.Attributes.GetString("objective") == "COLLECT_SOFT").Select(r => r.Attributes.GetInt("amount")).ToList();
        Assert.Equal(counted > 0 ? [counted] : new List<int?>(), sent);
    }
}
