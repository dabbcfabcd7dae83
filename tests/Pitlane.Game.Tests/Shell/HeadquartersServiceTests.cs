/*
 * Checks the headquarters' services through a built shell: the daily sponsor income, the messages
 * left over from a race, the new-day requests, and the amounts and team name in the top bar.
 * Income is read from marketing cards placed in the inventory before the call, so each test sets
 * its cards and dates first. Requests to the backend are recorded by the fake server, and their
 * replies take effect only when the test calls DeliverReplies, which lets a test look at the state
 * in between.
 */
using Pitlane.Backend.Client;
using Pitlane.Game.Backend;
using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Player;
using Pitlane.Game.Progression;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.Shell;

[Collection(BackendCollection.Name)]
public sealed class HeadquartersServiceTests
{
    /// <summary>
    /// Builds a marketing card already in use, with stats in the order given; a stat may appear
    /// under any letter case.
    /// </summary>
    private static Item Marketing(params (string Name, float Value)[] stats) =>
        new(InventoryItem.MARKETING, 8001, stats.Select(s => new CharacterStats { name = s.Name, value = s.Value }).ToList()) { isUsed = true };

    [Fact]
    public void Two_marketing_cards_of_100_7_and_50_2_at_10_and_5_percent_bring_172()
    {
        using var world = new ShellWorld();
        world.World.Users.Inventory = [Marketing(("DAILY_INCOME", 100.7f), ("DAILY_INCOME_MULTIPLIER", 10f)), Marketing(("daily_income", 50.2f), ("DAILY_INCOME_MULTIPLIER", 5f))];

        // The fractions go before the percentages apply: 100 + 50 = 150, and 10 + 5 percent of
        // that gives 172.5, paid as 172. Keeping the fractions would give 150.9 x 1.15, about 173.
        // The lower-case stat name on the second card has to count as well.
        Assert.Equal(172, UIService.ComputeDailyIncome());
    }

    [Theory]
    // daily income, cash cap room, credited and announced, quest advanced, day stamped
    [InlineData(400, 5000, 400, 1, true)]
    [InlineData(400, 150, 150, 1, true)]
    [InlineData(400, 0, 0, 0, false)]
    [InlineData(0, 5000, 0, 0, false)]
    public void Only_a_collection_that_credits_cash_counts_and_it_announces_what_was_credited(int daily, int room, int credited, int quest, bool stamped)
    {
        using var world = new ShellWorld();
        world.World.Users.Inventory = [Marketing(("DAILY_INCOME", daily), ("CAPACITY", room))];
        // The cap counts as reset on the world's first day with nothing earned since, so the room
        // left is exactly the card's CAPACITY.
        world.User.lastSoftCapReset = ShellWorld.Start;
        world.User.softEarnedToday = 0;
        var before = world.User.lastDailyIncomeCollect;
        var announced = new List<int>();
        EventService.Instance!.AddListener<DailyIncomeCollected>(e => announced.Add(e.CashCollected));

        var result = UIService.CollectDailyIncome();

        Assert.Equal(credited, result);
        // The event is raised even when nothing was credited, and then carries 0. Listeners must
        // therefore not take it as proof of a payment.
        Assert.Equal([credited], announced);
        Assert.Equal(quest, QuestsService.Instance.ObjectiveProgress(QuestsService.COLLECT_DAILY_INCOME));
        // The stamp moves only with a payment. If a collection against a full cap were stamped,
        // the player would lose that day's income.
        Assert.Equal(stamped, world.User.lastDailyIncomeCollect != before);
        Assert.Equal(1000 + credited, world.User.GetCurrency("SOFT"));
    }

    // A clock put back after a collection (a developer's next day undone, a device's date moved
    // back) stood on a day other than the stamp's, and the same income was paid again.
    [Theory]
    [InlineData("collected yesterday", -1, true)]
    [InlineData("collected earlier today", 0, false)]
    [InlineData("collected on a day the clock has gone back from", 1, false)]
    [InlineData("collected a week ahead of the clock", 7, false)]
    public void The_sponsor_income_is_offered_only_on_a_day_after_the_last_collection(string what, int collectedDaysFromToday, bool offered)
    {
        using var world = new ShellWorld();
        world.World.Users.Inventory = [Marketing(("DAILY_INCOME", 200), ("CAPACITY", 2000))];
        // The offset is in days from the world's start: -1 is yesterday, and positive numbers put
        // the last collection ahead of the clock. Comparing for a different day, not a later one,
        // would offer the income in those last two cases.
        world.User.lastDailyIncomeCollect = ShellWorld.Start.AddDays(collectedDaysFromToday);

        Assert.True(offered == UIService.DailyIncomeAvailable(), what);
    }

    [Fact]
    public void Messages_pushed_during_a_race_run_oldest_first_when_the_headquarters_opens_then_one_per_new_message()
    {
        var order = new List<string>();
        // The messages are queued before the shell is built, as they would be after a race, so
        // opening the headquarters is what has to run them.
        using var world = new ShellWorld(beforeBuild: _ =>
        {
            var app = ApplicationManager.instance!;
            app.actionQueue.Enqueue(() => order.Add("first"));
            app.actionQueue.Enqueue(() => order.Add("second"));
            app.actionQueue.Enqueue(() => order.Add("third"));
        });
        Assert.Equal(["first", "second", "third"], order);

        var queue = ApplicationManager.instance!.actionQueue;
        queue.Enqueue(() => order.Add("fourth"));
        queue.Enqueue(() => order.Add("fifth"));
        // Opening empties the queue, but a server message takes one entry off it, so "fifth" is
        // still waiting afterwards.
        EventService.Instance!.TriggerEvent(new OnServerMessage());

        Assert.Equal(["first", "second", "third", "fourth"], order);
        Assert.Single(queue);
    }

    [Fact]
    public void The_new_day_is_asked_at_once_and_every_ten_minutes()
    {
        using var world = new ShellWorld();
        int Asked() => world.World.Server.Sent.Count(r => r.EventKey == "CheckNewDay");
        // Building the shell has already sent the first request, so the count is kept before time
        // moves on.
        var first = Asked();

        world.Host.RunSeconds(UIService.NewDayInterval + 1);

        Assert.Equal(1, first);
        Assert.Equal(2, Asked());
    }

    [Fact]
    public void The_next_day_asks_the_league_update_and_then_checks_the_new_day_only_with_developer_access()
    {
        using var world = new ShellWorld();
        // Both ways to developer access have to be considered: the build's grant is taken away
        // here, and the switch below brings access back alone.
        Pitlane.Game.DevTools.DeveloperAccess.BuildGrants = false;
        world.Ui.NextDay();
        Assert.DoesNotContain(world.World.Server.Sent, r => r.EventKey == "TestService");

        Pitlane.Game.DevTools.DeveloperAccess.Switch = true;
        var before = world.World.Server.Sent.Count(r => r.EventKey == "CheckNewDay");
        world.Ui.NextDay();
        // The new-day check is looked for after the reply to the league update has been delivered,
        // since the next day has to exist before it is asked about.
        world.World.Server.DeliverReplies();

        var update = Assert.Single(world.World.Server.Sent, r => r.EventKey == "TestService");
        Assert.Equal("UpdateLeague", update.Attributes.GetString("serviceId"));
        Assert.Equal(before + 1, world.World.Server.Sent.Count(r => r.EventKey == "CheckNewDay"));
    }

    [Fact]
    public void The_top_bar_writes_amounts_with_the_languages_separators_and_leaves_a_minus_one_alone()
    {
        using var world = new ShellWorld();
        world.Top.UpdateMoneyInterface(5, 7);

        // The credits need a known amount first: -1 means leave the text as it is, so the 7 from
        // the earlier call must still be there.
        world.Top.UpdateMoneyInterface(1234567, -1);

        Assert.Equal("1,234,567 <sprite name=\"CASH\">", world.Top.m_cashBalance!.Text);
        Assert.Equal("7 <sprite name=\"CREDITS\">", world.Top.m_creditsBalance!.Text);
    }

    [Fact]
    public void A_name_typed_in_the_bar_is_stored_trimmed_and_a_refused_one_brings_the_old_name_back()
    {
        using var world = new ShellWorld();

        world.Top.OnNameEdited("  Night Owls  ");
        // The name is stored once the backend's name check accepts it.
        Assert.Equal("Rivet Racing", world.User.username);
        // The request already carries the trimmed name, so the backend checks the same text that
        // is stored later.
        Assert.Equal("Night Owls", world.World.Server.Sent.Last(r => r.EventKey == "CheckUsername").Attributes.GetString("username"));
        world.World.Server.DeliverReplies();
        Assert.Equal("Night Owls", world.User.username);

        // A name the backend says is taken keeps the old one.
        world.World.Server.Answer = _ => Pitlane.Backend.Client.ScriptReply.LocalError("username", "TAKEN");
        world.Top.OnNameEdited("Taken Team");
        world.World.Server.DeliverReplies();
        Assert.Equal("Night Owls", world.User.username);
        Assert.Equal("Night Owls", world.Top.m_playerName!.Text);

        // No reply is delivered for this one: a name with markup leaves both the record and the
        // field on the old name straight away.
        world.Top.OnNameEdited("<color=red>X</color>");
        Assert.Equal("Night Owls", world.User.username);
        Assert.Equal("Night Owls", world.Top.m_playerName!.Text);
        // With rich text off, tags typed into the field show as plain characters and cannot style
        // the name.
        Assert.False(world.Top.m_playerName.TextComponent!.RichText);
    }
}
