/*
 * Checks the sponsor capacity on the race choice: what its paid refresh costs, how its countdown
 * runs, how a full gauge looks and what the limit popup says. The tests set the user's last reset
 * time and the cash earned since, then call the panel's update methods directly and move the
 * shell's clock by hand. Expected countdowns come from the same TimeService and EconomyService as
 * the panel's own, so they follow the length of the window instead of fixing it here. The
 * constructor adds the few English texts whose wording the tests compare.
 */
using Pitlane.Engine;
using Pitlane.Game.Clock;
using Pitlane.Game.Economy;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Hq.Shop;
using Pitlane.Game.Race.Selection;
using Pitlane.Game.Tests.Backend;
using Pitlane.Game.Tests.Shell;

namespace Pitlane.Game.Tests.Race.Selection;

/// <summary>The race choice's paid refresh of the sponsor capacity, over the headquarters shell.</summary>
[Collection(BackendCollection.Name)]
public sealed class RaceChoiceRefreshTests : IDisposable
{
    private readonly ShellWorld _shell = new();

    public RaceChoiceRefreshTests()
    {
        // Only the keys these tests read are given, with {0} where the amount or the remaining
        // time goes.
        Engine.Localisation.Localiser.Current.Add(new Engine.Localisation.LocalisationTable("en", new Dictionary<string, string> { ["Popup.NotEnoughCurrency"] = "You need {0} more", ["Timer.ResetIn"] = "Refreshes in {0}", ["Shell.SponsorLimitText"] = "Your sponsors have paid all they can" }));
        Engine.Localisation.Localiser.Current.SetLanguage("en");
    }

    public void Dispose() => _shell.Dispose();

    [Theory]
    [InlineData(10, true)]
    [InlineData(5000, false)]
    public void A_refresh_short_of_credits_opens_the_not_enough_popup_with_the_missing_amount_and_charges_nothing(int credits, bool short_)
    {
        TimeService.Instance.PriceOneHourFastTrack = 20;
        // A reset at this very moment leaves the whole window to run, and the price is worked out
        // from the time left until the next one.
        _shell.User.lastSoftCapReset = TimeService.Instance.GetTime();
        _shell.User.softEarnedToday = 1200;
        _shell.User.SetCurrency(EconomyService.Hard, credits);
        var price = TimeService.Instance.GetFastTrackPrice(EconomyService.Instance.NextSoftCapReset());
        // Keeps the two cases meaningful: with a price from 11 to 4999, 10 credits are always too
        // few and 5000 always enough.
        Assert.InRange(price, 11, 4999);
        var choice = new SceneObject("RaceChoicePanel").AddComponent<RaceChoicePanel>();

        choice.CheckPrice();
        _shell.Host.RunFrames(2);

        var popup = Objects.FindFirst<NotEnoughCurrencyPopup>();
        // The popup counts as open only if it exists, is active along with its parents and was the
        // last panel opened, so an inactive instance is not taken for an answer.
        Assert.Equal(short_, popup is { SceneObject.ActiveInHierarchy: true } && PopupController.Instance!.lastOpenedPanel == Hq.Shell.Popups.ShellPopups.NotEnoughCurrency);
        // When credits are short the balance is untouched; otherwise exactly the price is gone.
        Assert.Equal(short_ ? credits : credits - price, _shell.User.GetCurrency(EconomyService.Hard));
        if (short_)
        {
            // The popup names the shortfall and not the price: at a price of 60 with 10 credits,
            // it has to show 50 in front of the credits sprite.
            Assert.True(popup!.MainText!.Text.Contains((price - credits).ToString(System.Globalization.CultureInfo.InvariantCulture) + " <sprite name=\"CREDITS\">", StringComparison.Ordinal), popup.MainText.Text);
        }
    }

    [Fact]
    public void The_capacity_counts_down_to_the_next_cap_reset_beside_the_days_countdown_full_or_not()
    {
        RaceSelectionBuilder.Build(_shell.Ui);
        var choice = Objects.FindByName("RaceChoicePanel", includeInactive: true)!.GetComponent<RaceChoicePanel>()!;
        var time = TimeService.Instance;
        _shell.User.lastSoftCapReset = time.GetTime().AddMinutes(-30);
        _shell.User.softEarnedToday = 100;
        // A known format replaces the panel's own, so the whole text can be compared.
        choice.m_nextResetString = "Reset in {0}";
        // A function and not a stored string, because the remaining time must be worked out again
        // after the clock moves.
        string Expected() => "Reset in " + time.GetTimerString(EconomyService.Instance.NextSoftCapReset());

        choice.UpdateTimers();
        var first = choice.m_otherrefreshCapacityTimerText!.Text;
        Assert.Equal(Expected(), first);

        _shell.Clock.Advance(TimeSpan.FromMinutes(7));
        choice.UpdateTimers();
        Assert.Equal(Expected(), choice.m_otherrefreshCapacityTimerText.Text);
        // Guards against a countdown that matches only because neither side moved in the seven
        // minutes.
        Assert.NotEqual(first, choice.m_otherrefreshCapacityTimerText.Text);
    }

    // The clock is checked once a minute: between the window's end and that check the countdown
    // read "-1s", "-17s"... and the gauge still held the spent window's cash.
    [Theory]
    [InlineData(1)]
    [InlineData(59)]
    public void A_sponsor_cash_countdown_read_just_after_its_window_ends_opens_the_next_window_at_once(int secondsAfter)
    {
        RaceSelectionBuilder.Build(_shell.Ui);
        var choice = Objects.FindByName("RaceChoicePanel", includeInactive: true)!.GetComponent<RaceChoicePanel>()!;
        _shell.World.Users.Inventory = [new Game.Cards.Item(Game.Cards.InventoryItem.MARKETING, 7002, [new Game.Cards.CharacterStats("CAPACITY", 0) { value = 1000 }]) { isUsed = true, subcategory = Game.Cards.Subcategory.BUSINESS_DEVELOPER, slot = 2 }];
        var time = TimeService.Instance;
        // Puts the end of the current window one minute ahead. Advancing by 60 + 1 or 60 + 59
        // seconds then reads the countdown 1 or 59 seconds past the end, inside the minute between
        // checks.
        _shell.User.lastSoftCapReset = time.GetTime() - EconomyService.CapWindow + TimeSpan.FromMinutes(1);
        _shell.User.softEarnedToday = 700;
        choice.m_nextResetString = "Reset in {0}";

        _shell.Clock.Advance(TimeSpan.FromSeconds(60 + secondsAfter));
        choice.UpdateTimers();

        var shown = choice.m_otherrefreshCapacityTimerText!.Text;
        Assert.DoesNotContain("-", shown, StringComparison.Ordinal);
        // The new window starts when the countdown is read, not when the old one ended, so the
        // full window length is shown in both cases.
        Assert.Equal("Reset in " + time.GetTimerString(time.GetTime() + EconomyService.CapWindow), shown);
        // The reset is saved on the user as well: nothing earned yet, and the last reset set to
        // now.
        Assert.Equal((0, time.GetTime()), (_shell.User.softEarnedToday, _shell.User.lastSoftCapReset));
    }

    // The faded gauge took the refresh button with it, so the one thing to press looked disabled.
    [Fact]
    public void A_full_capacity_fades_its_gauge_and_leaves_the_paid_refresh_at_full_opacity()
    {
        RaceSelectionBuilder.Build(_shell.Ui);
        var choice = Objects.FindByName("RaceChoicePanel", includeInactive: true)!.GetComponent<RaceChoicePanel>()!;
        _shell.World.Users.Inventory = [new Game.Cards.Item(Game.Cards.InventoryItem.MARKETING, 7002, [new Game.Cards.CharacterStats("CAPACITY", 0) { value = 1000 }]) { isUsed = true, subcategory = Game.Cards.Subcategory.BUSINESS_DEVELOPER, slot = 2 }];
        _shell.User.lastSoftCapReset = TimeService.Instance.GetTime().AddMinutes(-30);
        // Earning exactly the cap makes the capacity full. The next line rules out a cap of zero,
        // where earned and cap would match without the team having any capacity.
        _shell.User.softEarnedToday = EconomyService.Instance.GetSoftCurrencyCap();
        Assert.True(_shell.User.softEarnedToday > 0, "the team has no sponsor capacity");

        choice.SetCapacityGauge();

        Assert.True(choice.m_capacityFull!.ActiveSelf, "the refresh is not offered");
        Assert.Equal(0.5f, ShownAlpha(choice.m_capacityProgressBar!.SceneObject), 0.001f);
        Assert.Equal(1f, ShownAlpha(choice.m_refreshCapacityButton!.SceneObject), 0.001f);
    }

    // The opacity the groups above an object give it, as the interface draws it.
    private static float ShownAlpha(SceneObject shown)
    {
        // Starts opaque and multiplies in the alpha of each enabled group from the object itself
        // up to the root: two nested groups of 0.5 give 0.25, and no group at all gives 1.
        var alpha = 1f;
        for (var t = shown.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Engine.Ui.CanvasGroup>() is { Enabled: true } group)
            {
                alpha *= group.Alpha;
                // A group that ignores its parents still counts itself, but nothing above it does.
                // This is how a button can stay at 1 under a faded gauge.
                if (group.IgnoreParentGroups)
                {
                    break;
                }
            }
        }

        return alpha;
    }

    [Theory]
    [InlineData("race choice", true)]
    [InlineData("reward screen", false)]
    public void The_sponsor_limit_popup_says_when_the_sponsors_pay_again_under_its_explanation(string opener, bool keepsCounting)
    {
        var time = TimeService.Instance;
        _shell.User.lastSoftCapReset = time.GetTime().AddMinutes(-30);
        _shell.User.softEarnedToday = EconomyService.Instance.GetSoftCurrencyCap();
        string Countdown() => "Refreshes in " + time.GetTimerString(EconomyService.Instance.NextSoftCapReset());
        // Holds the opener's own countdown update, so that the checks after the branch are shared
        // by both openers.
        Action tick;
        if (opener == "race choice")
        {
            RaceSelectionBuilder.Build(_shell.Ui);
            var choice = Objects.FindByName("RaceChoicePanel", includeInactive: true)!.GetComponent<RaceChoicePanel>()!;
            choice.m_nextResetString = "Refreshes in {0}";
            // Opened without a full panel initialisation, so the format and the reset date are
            // handed to the panel here.
            choice.m_nextResetDate = EconomyService.Instance.NextSoftCapReset();
            choice.OpenSponsorLimitPopup();
            tick = choice.UpdateCapacityRefreshInfo;
        }
        else
        {
            var gauge = Game.Race.Results.ResultScreenBuilder.BuildRewards(Engine.Ui.UiFactory.Canvas("Rewards")).sponsorDailyCapacity!;
            // Earned and limit are equal, so the reward screen's gauge stands full before its
            // popup is opened.
            gauge.SetGaugeDetails(1000f, 1000f, 1000f);
            gauge.SetSponsorLimitReach(true, 150);
            gauge.OpenRefreshPopup();
            tick = gauge.UpdateCountdown;
        }

        _shell.Host.RunFrames(2);
        var popup = Objects.FindFirst<Hq.Shell.Popups.SponsorshipLimitPopup>()!;
        Assert.True(popup.TimedOfferText is { SceneObject.ActiveInHierarchy: true }, "the popup has no shown countdown");
        Assert.Equal(Countdown(), popup.TimedOfferText!.Text);
        Assert.Equal("Your sponsors have paid all they can", popup.MainText!.Text);

        var first = popup.TimedOfferText.Text;
        _shell.Clock.Advance(TimeSpan.FromMinutes(7));
        tick();
        // Opened from the race choice, the popup follows the clock. Opened from the reward screen,
        // the gauge's update leaves the popup's text as it was on opening.
        Assert.Equal(keepsCounting ? Countdown() : first, popup.TimedOfferText.Text);
    }
}
