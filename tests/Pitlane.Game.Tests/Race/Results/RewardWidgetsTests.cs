/*
 * Exercises what happens to a reward after the race: the daily cap gauge with its paid refresh,
 * the hand-over to the headquarters, the timed research offer and the podium cars. The reward
 * tests share a ClockWorld, built anew for each test, whose user holds the currencies, inventory
 * and daily earnings that the widgets read and change. Gauge tests set the amounts first, then the
 * lock, then confirm or step. The podium tests need just an engine scope and bare scene objects.
 */
using Pitlane.Engine;
using Pitlane.Game.Cards;
using Pitlane.Game.Clock;
using Pitlane.Game.Economy;
using Pitlane.Game.Foundation;
using Pitlane.Game.Player;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Results;
using Pitlane.Game.Race.Selection;
using Pitlane.Game.Tests.Backend;
using Pitlane.Game.Tests.Clock;

namespace Pitlane.Game.Tests.Race.Results;

/// <summary>The daily cap gauge, its paid refresh, the stored reward applied in the headquarters and the research offer.</summary>
[Collection(BackendCollection.Name)]
public sealed class RewardWidgetsTests : IDisposable
{
    /// <summary>
    /// Serves both as the clock's start and as the user's last cap reset, so each test begins right
    /// after a reset and the day's earnings are what the test sets.
    /// </summary>
    private static readonly DateTime Start = new(2026, 3, 3, 10, 0, 0, DateTimeKind.Utc);
    private readonly ClockWorld _clock = new(Start);

    public RewardWidgetsTests()
    {
        // The user owns one marketing card in use, in slot 1, whose CAPACITY of 1000 matches the
        // cap the gauge tests pass in.
        _clock.World.Users.Inventory = [new Item(InventoryItem.MARKETING, 7002, [new CharacterStats("CAPACITY", 1000)]) { isUsed = true, slot = 1 }];
        _clock.World.Users.User!.lastSoftCapReset = Start;
        _ = _clock.Time;
        _clock.Time.PriceOneHourFastTrack = 20;
    }

    /// <summary>
    /// The test runner makes a new instance for each test and disposes it afterwards, so changes to
    /// the user or the clock do not reach the next test.
    /// </summary>
    public void Dispose() => _clock.Dispose();

    /// <summary>
    /// Builds the whole rewards panel and picks the gauge out of it, so the tests read the texts
    /// and lock row as the builder wires them.
    /// </summary>
    private static SponsorDailyCapacity Gauge()
    {
        var canvas = Engine.Ui.UiFactory.Canvas("Rewards");
        return ResultScreenBuilder.BuildRewards(canvas).sponsorDailyCapacity!;
    }

    [Fact]
    public void The_gauge_fills_from_before_the_race_to_after_it_and_shows_the_gain()
    {
        var gauge = Gauge();
        // The arguments are the cash before the race, the cash after it and the cap. Until the
        // animation starts, the gauge already stands at its target of 1000 / 1000.
        gauge.SetGaugeDetails(800f, 1000f, 1000f);
        Assert.Equal((1f, 1f), (gauge.FillingValue, gauge.TargetValue));

        // Starting the animation sets the gauge back to 800 / 1000 = 0.8, and the text shows the
        // gain of 200.
        gauge.FillGauge();
        Assert.Equal(0.8f, gauge.FillingValue, 3);
        Assert.Equal(("+200 <sprite name=\"CASH\">", "1000 / 1000 <sprite name=\"CASH\">"), (gauge.total!.Text, gauge.sponsorAmount!.Text));
        // One second covers half of the way from 0.8 to 1.
        gauge.Step(1f);
        Assert.Equal(0.9f, gauge.FillingValue, 3);
        // This brings the total to 2.5 seconds, past the end of the fill; the value must stop at
        // exactly 1 and not overshoot.
        gauge.Step(1.5f);
        Assert.Equal(1f, gauge.FillingValue);

        // With no cap the target is 0 instead of a division by zero, and with nothing gained the
        // gain text is hidden.
        gauge.SetGaugeDetails(500f, 500f, 0f);
        Assert.Equal((0f, false), (gauge.TargetValue, gauge.total.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_refresh_pays_the_cash_beyond_the_cap_once_the_credits_are_paid_and_is_refused_when_short()
    {
        var users = _clock.World.Users;
        users.User!.softEarnedToday = 1000;
        var gauge = Gauge();
        gauge.SetGaugeDetails(850f, 1000f, 1000f);
        // Locks the gauge and stores the 150 that went beyond the cap. That cash is not the user's
        // yet, as the SOFT balance of 0 below shows.
        gauge.SetSponsorLimitReach(true, 150);
        Assert.True(gauge.IsLocked);
        Assert.True(gauge.Price > 0);

        // The user cannot pay yet, so the refusal must leave everything as it was: no cash paid
        // out, the 150 still stored and the lock still on.
        gauge.ConfirmRefresh();
        Assert.Equal((0, 150, true), (users.GetCurrency("SOFT"), gauge.storedCash, gauge.IsLocked));

        // Five credits more than the price, so the 5 left over proves that exactly the price was
        // charged.
        users.SetCurrency("HARD", gauge.Price + 5);
        gauge.ConfirmRefresh();
        Assert.Equal((150, 0, false), (users.GetCurrency("SOFT"), gauge.storedCash, gauge.IsLocked));
        Assert.Equal(5, users.GetCurrency("HARD"));
        Assert.Equal((150f, 1000f), (gauge.newAmount, gauge.maxAmount));
        // The day's count starts afresh and the released cash counts towards it: 150, not 1000 +
        // 150.
        Assert.Equal(150, users.User.softEarnedToday);
    }

    [Fact]
    public void The_gauge_keeps_the_lock_rows_band_only_while_locked_and_the_level_panels_close_up_under_it()
    {
        var rewards = ResultScreenBuilder.BuildRewards(Engine.Ui.UiFactory.Canvas("Rewards"));
        rewards.Parent!.SetActive(true);
        var gauge = rewards.sponsorDailyCapacity!;
        var frame = gauge.GetComponent<Engine.Ui.RectTransform>()!;
        var bar = gauge.Transform.Find("Gauge Back")!.SceneObject.GetComponent<Engine.Ui.RectTransform>()!;
        var lockRow = gauge.lockObject!.GetComponent<Engine.Ui.RectTransform>()!;
        var level = rewards.levelText!.RectTransform.ParentRect!;
        var league = rewards.leagueText!.RectTransform.ParentRect!;
        var lastSponsor = rewards.sponsorRewardsObjects[^1].GetComponent<Engine.Ui.RectTransform>()!;
        // Screen pixels per layout unit. Dividing by it lets the limits below be given in layout
        // units whatever the size of the canvas.
        float Scale() => frame.ScreenRect.Height / frame.Size.Y;

        // (cap reached, gauge shown): the cap reached, then left by a refresh, then no marketing at all.
        foreach (var (locked, shown) in new[] { (false, true), (true, true), (false, true), (false, false) })
        {
            // The gauge is switched on before its lock is set and only then put in the state under
            // test. The frame that follows must run before any rectangle is read, since the layout
            // settles in it.
            gauge.SceneObject.SetActive(true);
            gauge.SetSponsorLimitReach(locked, locked ? 150 : 0);
            gauge.SceneObject.SetActive(shown);
            _clock.World.Engine.Host.RunFrame();

            // The lowest visible part of the gauge is the lock row when locked and the bar
            // otherwise. Its lower edge must lie within 30 units of the frame's, so an unlocked
            // gauge keeps no empty band for the row.
            var last = locked ? lockRow : bar;
            var above = shown ? frame : lastSponsor;
            if (shown)
            {
                Assert.InRange((last.ScreenRect.Min.Y - frame.ScreenRect.Min.Y) / Scale(), 0f, 30f);
            }

            foreach (var panel in new[] { level, league })
            {
                // Both panels are measured from whatever stands above them, the gauge or, with the
                // gauge hidden, the last sponsor row. Zero forbids overlap, and two spacings plus
                // 2 units is the widest gap allowed.
                Assert.InRange((above.ScreenRect.Min.Y - panel.ScreenRect.Max.Y) / Scale(), 0f, 2f * RewardColumn.Spacing + 2f);
            }
        }
    }

    [Fact]
    public void The_headquarters_adds_the_rewards_cards_moves_the_race_pass_and_uses_the_reward_once()
    {
        var users = _clock.World.Users;
        users.RegisterUserServiceEvents();
        var owned = DatabaseService.Instance.GetNewItemFromDB(4010, 1, 0)!;
        users.Inventory = [.. users.Inventory!, owned];
        // Taken as a plain number before the reward is applied, so it keeps the starting count
        // even if the owned item object itself is raised.
        var copies = owned.count;
        var handover = SceneTransitionController.Instance;
        // One card is new to the user and the other already owned, which covers both ways of
        // adding: a new entry for 4011 and one more copy of 4010.
        handover.StoreNewReward(new EndOfGameReward { Items = [DatabaseService.Instance.GetNewItemFromDB(4011, 0, 0)!, DatabaseService.Instance.GetNewItemFromDB(4010, 0, 0)!], TotalCash = 500 });
        handover.m_playerRacePoints = 45;
        handover.m_justWonRace = true;
        var passed = new List<int>();
        var before = HqEnterInventoryManager.AddRacePoints;
        // The hook is static and outlives the test, so it is replaced by a recorder here and put
        // back in the finally block even if the calls throw.
        HqEnterInventoryManager.AddRacePoints = passed.Add;
        try
        {
            // Called twice on purpose: the first call uses up the stored reward and the second
            // must find nothing, so 45 is passed on once and 4010 gains a single copy.
            HqEnterInventoryManager.ManageInventory();
            HqEnterInventoryManager.ManageInventory();
        }
        finally
        {
            HqEnterInventoryManager.AddRacePoints = before;
        }

        Assert.True(users.HasItem(4011));
        Assert.Equal(copies + 1, users.GetItemById(4010)!.count);
        Assert.Equal([45], passed);
        Assert.Equal((0, false), (handover.m_playerRacePoints, handover.m_justWonRace));
        Assert.Null(handover.GetStoredReward());
        // The reward's 500 cash is not paid on this path; adding it here would break the expected
        // balance of 0.
        Assert.Equal(0, users.GetCurrency("SOFT"));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(-25, false)]
    public void A_research_offer_is_taken_up_to_its_end(int secondsAfterEnd, bool accepted)
    {
        var now = TimeService.Instance.GetTime();
        _clock.World.Users.SetCurrency("SOFT", 1000);
        // The end is inclusive: 0 seconds after it is accepted, 1 second is not. For -25 the end
        // is still 25 seconds ahead, but the start moves to one minute from now (minus an hour,
        // plus 3660 seconds), so that row is refused for not having begun.
        var offer = new LimitedTimeOffer
        {
            itemID = 3002, cost = 400, currencyType = EconomyService.Soft, researchTime = TimeSpan.FromHours(2),
            startTime = now.AddHours(-1).AddSeconds(secondsAfterEnd < -20 ? 3600 + 60 : 0), endTime = now.AddSeconds(-secondsAfterEnd),
        };

        var research = offer.AcceptOffer();
        Assert.Equal(accepted, research is not null);
        // The cost of 400 is taken only on acceptance, leaving 600; a refused offer must leave the
        // 1000 untouched.
        Assert.Equal(accepted ? 600 : 1000, _clock.World.Users.GetCurrency("SOFT"));
        if (research is not null)
        {
            Assert.Equal((LimitedTimeOffer.ResearchEventId, 3002), (research.EventID, research.ItemID));
        }
    }
}

/// <summary>The podium's copies of the race's cars.</summary>
public sealed class PodiumTests : IDisposable
{
    private readonly Pitlane.Game.Tests.Foundation.EngineScope _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// A bare car with what the podium copy must treat specially: two detail levels, of which the
    /// fine one is level 0, and a child named CarUI that must not show.
    /// </summary>
    private static Engine.Transform Car(string name)
    {
        var car = new SceneObject(name);
        var fine = new SceneObject("Fine", car.Transform).AddComponent<Engine.Rendering.MeshRenderer>();
        var rough = new SceneObject("Rough", car.Transform).AddComponent<Engine.Rendering.MeshRenderer>();
        car.AddComponent<Engine.Rendering.LodGroup>().AddLevel(0.5f, fine).AddLevel(0.1f, rough);
        _ = new SceneObject("CarUI Marker", car.Transform);
        return car.Transform;
    }

    [Theory]
    [InlineData(true, "Player Win", "Rival Lose")]
    [InlineData(false, "Player Lose", "Rival Win")]
    public void The_teams_first_cars_are_copied_onto_the_anchors_of_the_outcome_at_their_finest_level_on_the_podium_layer(bool victory, string player, string rival)
    {
        var view = new SceneObject("Podium").AddComponent<FinishCameraView>();
        foreach (var name in new[] { "Player Win", "Player Lose", "Rival Win", "Rival Lose", "Reward" })
        {
            var anchor = new SceneObject(name, view.Transform).Transform;
            // Each anchor stands away from the origin, so a copy left at the origin fails the
            // position check.
            anchor.Position = new System.Numerics.Vector3(name.Length, 0f, 0f);
            switch (name)
            {
                case "Player Win": view.playerWin = anchor; break;
                case "Player Lose": view.playerLose = anchor; break;
                case "Rival Win": view.rivalWin = anchor; break;
                case "Rival Lose": view.rivalLose = anchor; break;
                default: view.rewardPos = anchor; break;
            }
        }

        view.Display = new CarDisplayModelStub().Model(Car("Car 0"), Car("Car 1"), Car("Car 2"));
        // Indices into the car list, the player's first and the rival's second. Car 2 comes before
        // car 0, so taking the cars in list order would fail.
        view.FirstCars = (2, 0);
        view.PlaceCars(victory);

        var onPlayer = Objects.FindByName(player)!.Transform.GetChild(0).SceneObject;
        var onRival = Objects.FindByName(rival)!.Transform.GetChild(0).SceneObject;
        // Compares the start of the name because a copy may carry a suffix after the name of its
        // source.
        Assert.StartsWith("Car 2", onPlayer.Name, StringComparison.Ordinal);
        Assert.StartsWith("Car 0", onRival.Name, StringComparison.Ordinal);
        Assert.Equal(Objects.FindByName(player)!.Transform.Position, onPlayer.Transform.Position);
        Assert.Equal((FinishCameraView.PodiumLayer, 0), (onPlayer.Layer, onPlayer.GetComponent<Engine.Rendering.LodGroup>()!.ForcedLevel));
        // The layer must reach the children too, not just the root. Each child stays active unless
        // its name contains CarUI.
        Assert.All(Enumerable.Range(0, onPlayer.Transform.ChildCount).Select(i => onPlayer.Transform.GetChild(i).SceneObject),
            c => Assert.Equal((FinishCameraView.PodiumLayer, !c.Name.Contains("CarUI", StringComparison.Ordinal)), (c.Layer, c.ActiveSelf)));

        view.PlaceCarReward();
        // Runs a frame so that removed copies are really gone before the children are counted. The
        // reward car then stands alone, and the four outcome anchors are empty.
        _engine.Host.RunFrame();
        Assert.Equal(1, view.rewardPos!.ChildCount);
        Assert.Equal(0, view.playerWin!.ChildCount + view.playerLose!.ChildCount + view.rivalWin!.ChildCount + view.rivalLose!.ChildCount);
        Assert.False(Objects.IsAlive(onPlayer) || Objects.IsAlive(onRival));
    }

    /// <summary>
    /// Makes a real display model with just the car transforms filled in, which is all that placing
    /// the cars needs here.
    /// </summary>
    private sealed class CarDisplayModelStub
    {
        public Pitlane.Game.Race.Scene.CarDisplayModel Model(params Engine.Transform[] cars) => new() { RacingCarsTransforms = cars };
    }
}
