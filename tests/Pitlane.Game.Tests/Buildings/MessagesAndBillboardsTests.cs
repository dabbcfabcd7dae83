/*
 * Checks what the facilities view tells the player: the crew's message bubbles, the billboards
 * over the buildings and the camera framing behind them. A message is added with a condition,
 * waits in the queue, and is tested again at its turn before it becomes the shown one, so many
 * tests add news, change the state and then run frames. The tests mostly enter through the bottom
 * bar's facilities button, since bubbles and billboards belong to that view. The billboard tests
 * then move between tabs, popups and window sizes and compare what is displayed. The last test
 * covers the tutorial's hold on a construction's countdown.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Player;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.Buildings;

[Collection(BackendCollection.Name)]
public sealed class MessagesAndBillboardsTests
{
    /// <summary>
    /// A new dictionary is made on each call, so a test can extend its copy with further levels
    /// without changing another's.
    /// </summary>
    private static Dictionary<BuildingType, int> Plaza() => new()
    {
        [BuildingType.FACTORY] = 1, [BuildingType.CHASSIS] = 1,
    };

    /// <summary>
    /// Calls the bar's click handler directly and runs two frames so that the tab change takes
    /// effect. The messages need more frames than this, which the tests run themselves.
    /// </summary>
    private static void ShowFacilities(FacilitiesWorld world)
    {
        BottomPanelController.Instance!.OnFacilitiesClicked();
        world.Host.RunFrames(2);
    }

    [Fact]
    public void Two_constructions_found_finished_give_one_bubble_and_its_tap_enters_the_second()
    {
        using var world = new FacilitiesWorld(levels: Plaza(), orders: w =>
        {
            // Both came due while the game was closed: the load finds them finished.
            w.Order("ConstructBuilding", BuildingType.DRIVER, TimeSpan.FromMinutes(-10));
            // The orders are moved to the done list inside the callback, which the world runs
            // before it builds the facilities. Moved later, they would no longer be something the
            // load finds.
            w.Order("ConstructBuilding", BuildingType.MARKETING, TimeSpan.FromMinutes(-5));
            w.Time.doneEvents.AddRange(w.Time.timeEvents);
            w.Time.timeEvents.Clear();
        });
        // The level is already raised before the facilities tab is opened: finishing the orders
        // belongs to the load, not to the bubble.
        Assert.Equal(1, world.Level(BuildingType.DRIVER));
        ShowFacilities(world);
        world.Host.RunFrames(90);
        var shown = world.Messages.Shown;
        Assert.NotNull(shown);
        Assert.Equal(HqFacilitiesMessageCondition.BUILDING_DONE, shown!.condition);
        // Two finished buildings share one bubble, and the building remembered for its tap is the
        // later one. The empty queue shows that no second bubble waits behind it.
        Assert.Equal(BuildingType.MARKETING, world.Messages.recentBuilding);
        Assert.Empty(world.Messages.messageQueue);

        // This is the action a tap on the bubble runs. It enters the building and sets a flag that
        // holds until the building's panel is hidden.
        world.Messages.CallMessageAction(shown);
        Assert.True(BuildingUIController.Instance!.IsShown);
        Assert.Equal(BuildingType.MARKETING, world.Users.GetCurrentBuilding());
        Assert.True(world.Messages.waitExitBuilding);
        BuildingUIController.Instance.HideInfoPanel();
        Assert.False(world.Messages.waitExitBuilding);
        Assert.True(world.Manager.m_billboards!.Find(BuildingType.FACTORY) is not null);
    }

    /// <summary>
    /// Nothing may even be queued. A message that was only held back would otherwise appear as soon
    /// as the tutorial is over.
    /// </summary>
    [Fact]
    public void During_the_tutorial_the_crew_says_nothing()
    {
        using var world = new FacilitiesWorld(TutorialState.HQ_FINISH_MARKETING, Plaza());
        world.Creation.CreateBuilding(BuildingType.MARKETING);
        ShowFacilities(world);
        world.Advance(TimeSpan.FromMinutes(6), 120);
        Assert.Null(world.Messages.Shown);
        Assert.Empty(world.Messages.messageQueue);
    }

    [Fact]
    public void A_construction_ending_on_the_facilities_is_announced_with_its_billboard_lit()
    {
        using var world = new FacilitiesWorld(levels: Plaza());
        ShowFacilities(world);
        // The construction starts after the tab is open and ends while the player is looking at
        // it, unlike one found finished at the load. Six minutes are enough to finish the driver
        // building.
        world.Creation.CreateBuilding(BuildingType.DRIVER);
        world.Advance(TimeSpan.FromMinutes(6), 150);
        Assert.Equal(HqFacilitiesMessageCondition.BUILDING_DONE, world.Messages.Shown?.condition);
        Assert.True(world.Manager.m_billboards!.Find(BuildingType.DRIVER)!.highlight!.ActiveSelf);
        // Without a driver card of their own the default crew member speaks.
        Assert.Equal(HqFacilitiesMessagesController.DefaultGuy, world.Messages.Shown!.crewItem);
        // The highlight lasts as long as the message: closing the bubble also puts out the light
        // on the building's billboard.
        world.Messages.CloseMessage();
        Assert.False(world.Manager.m_billboards.Find(BuildingType.DRIVER)!.highlight!.ActiveSelf);
    }

    [Fact]
    public void A_capped_cash_gain_that_fills_the_days_cap_is_told_by_the_crew_on_the_facilities()
    {
        using var world = new FacilitiesWorld(levels: Plaza());
        ShowFacilities(world);
        var economy = Pitlane.Game.Economy.EconomyService.Instance;
        // With nothing earned today, the earnable amount read next is the whole of the day's cap.
        // Adding 500 more than that is sure to fill it, whatever the cap is.
        world.Users.User!.softEarnedToday = 0;

        economy.AddCash("SOFT", economy.GetEarnableAmount() + 500, true, false);
        world.Host.RunFrames(90);

        Assert.Equal(0, economy.GetEarnableAmount());
        Assert.Equal(HqFacilitiesMessageCondition.CASH_LIMIT_REACHED, world.Messages.Shown?.condition);
    }

    [Fact]
    public void A_queued_message_whose_news_was_used_is_dropped_at_its_turn()
    {
        using var world = new FacilitiesWorld(levels: Plaza());
        ShowFacilities(world);
        world.Host.RunFrames(90);
        // The flag is up when the message is added and down before its turn. The message is
        // therefore accepted first, and it is the second test of its condition that drops it.
        world.Messages.researchRecentlyFinished = true;
        world.Messages.AddMessage("research", null, 8f, 0, HqFacilitiesMessageCondition.RESEARCH_COMPLETED, null, BuildingType.RESEARCH);
        world.Messages.researchRecentlyFinished = false;
        world.Host.RunFrames(90);
        Assert.Null(world.Messages.Shown);
        Assert.Empty(world.Messages.messageQueue);
    }

    [Fact]
    public void A_daily_income_message_is_dropped_when_the_income_was_collected_before_its_turn()
    {
        // The used marketing card gives a daily income of 100; with no such income the message
        // would have no ground to be accepted.
        using var world = new FacilitiesWorld(levels: Plaza());
        (world.Users.Inventory ??= []).Add(new Game.Cards.Item(Game.Cards.InventoryItem.MARKETING, 5001, [new Game.Cards.CharacterStats("DAILY_INCOME", 100)]) { isUsed = true });
        ShowFacilities(world);
        world.Host.RunFrames(3);
        world.Messages.CloseMessage();
        // Messages that the visit itself brought are removed, so the single entry counted
        // afterwards is the one this test adds.
        world.Messages.messageQueue.Clear();
        world.Messages.AddMessage("income", null, 8f, 0, HqFacilitiesMessageCondition.DAILY_INCOME_AVAILABLE, null, BuildingType.MARKETING);
        Assert.Single(world.Messages.messageQueue);
        // Setting the collection time to now makes today's income count as collected while the
        // message is still waiting.
        world.Users.User!.lastDailyIncomeCollect = world.Time.GetTime();
        world.Host.RunFrames(90);
        Assert.Null(world.Messages.Shown);
        Assert.Empty(world.Messages.messageQueue);
    }

    /// <summary>
    /// The income of 100 is paid on entering by the building or by the bubble. In the third case
    /// 2000 is already earned against a capacity of 2000, so nothing can be paid and the office
    /// opens at the first visit.
    /// </summary>
    [Theory]
    [InlineData("the building", false, 0, 100)]
    [InlineData("the crew's bubble", true, 0, 100)]
    [InlineData("the building, the day's cash cap already reached", false, 2000, 0)]
    public void A_new_days_sponsor_income_is_paid_at_the_marketing_door_and_the_next_visit_opens_the_office(string through, bool bubble, int earnedToday, int paid)
    {
        using var world = new FacilitiesWorld(levels: new Dictionary<BuildingType, int>(Plaza()) { [BuildingType.MARKETING] = 1, [BuildingType.SPONSOR] = 1 });
        (world.Users.Inventory ??= []).Add(new Game.Cards.Item(Game.Cards.InventoryItem.MARKETING, 5001, [new Game.Cards.CharacterStats("DAILY_INCOME", 100), new Game.Cards.CharacterStats("CAPACITY", 2000)]) { isUsed = true });
        var user = world.Users.User!;
        // A collection dated yesterday makes today's income available. The cap's reset is dated
        // now, so that the amount set as earned today is not wiped by a new day.
        user.lastDailyIncomeCollect = world.Time.GetTime().AddDays(-1);
        user.lastSoftCapReset = world.Time.GetTime();
        user.softEarnedToday = earnedToday;
        var cash = user.GetCurrency("SOFT");
        ShowFacilities(world);
        world.Host.RunFrames(90);

        if (bubble)
        {
            var shown = world.Messages.Shown;
            Assert.True(shown is { condition: HqFacilitiesMessageCondition.DAILY_INCOME_AVAILABLE }, through + ": no income bubble");
            world.Messages.CallMessageAction(shown);
        }
        else
        {
            world.TapBuilding(BuildingType.MARKETING);
        }

        world.Host.RunFrames(60);
        var screen = BuildingUIController.Instance!;
        // The payment and the office exclude each other on the first visit: 100 paid leaves the
        // screen closed, 0 paid opens it.
        Assert.Equal((paid, paid == 0), (user.GetCurrency("SOFT") - cash, screen.IsShown));
        // With the cap reached the income still counts as available: it is not used up by a visit
        // that paid nothing.
        Assert.Equal(paid > 0, !UIService.DailyIncomeAvailable());

        if (paid > 0)
        {
            // The second visit finds the income collected, so it opens the office and the total
            // gain stays at 100.
            world.TapBuilding(BuildingType.MARKETING);
            world.Host.RunFrames(60);
            Assert.True(screen.IsShown, through + ": the second visit does not open the office");
            Assert.Equal(paid, user.GetCurrency("SOFT") - cash);
        }
    }

    /// <summary>
    /// The four stats of the test's car add up to 100. A "PIMAX" of 100 is reached and one of 101
    /// is not. Category 3 is never announced even at its cap, and a card without the stat has no
    /// cap to reach.
    /// </summary>
    public static TheoryData<string, int, int?, bool> TopPerformance => new()
    {
        // what, the car's GT category, its "PIMAX" (none: no such stat), the crew speaks
        { "the figures reach the cap", 1, 100, true },
        { "one short of the cap", 1, 101, false },
        { "the top category has no faster car", 3, 100, false },
        { "a car card without the stat", 1, null, false },
    };

    [Theory]
    [MemberData(nameof(TopPerformance))]
    public void At_the_first_visit_a_car_at_its_top_performance_is_announced(string what, int category, int? piMax, bool announced)
    {
        using var world = new FacilitiesWorld(levels: Plaza());
        List<Game.Cards.CharacterStats> stats = [new("Acceleration", 30), new("Top_Speed", 30), new("Reliability", 20), new("Handling", 20)];
        if (piMax is { } max)
        {
            stats.Add(new("PIMAX", max));
        }
        world.Users.Inventory = [new Game.Cards.Item(Game.Cards.InventoryItem.CAR, 1014, stats) { Name = "Arrow", isUsed = true, gTcategory = category }];
        // The queue is emptied and the check for new messages called directly. No frames run in
        // between, so the result is looked up in the queue and not in the shown message.
        world.Messages.messageQueue.Clear();
        world.Messages.CheckNewMessages();
        var message = world.Messages.messageQueue.Find(m => m.condition == HqFacilitiesMessageCondition.PI_MAX_REACHED);
        Assert.True(announced == message is not null, what);
        if (message is not null)
        {
            // The action leads to the factory, which the test reads from the user's current
            // building.
            message.callback!();
            Assert.Equal(BuildingType.FACTORY, world.Users.GetCurrentBuilding());
        }
    }

    [Fact]
    public void Earning_the_last_cash_of_the_cap_is_told_by_the_crew()
    {
        using var world = new FacilitiesWorld(levels: Plaza());
        world.Users.Inventory = [new Game.Cards.Item(Game.Cards.InventoryItem.MARKETING, 5002, [new Game.Cards.CharacterStats("CAPACITY", 500)]) { isUsed = true, slot = 1 }];
        ShowFacilities(world);
        world.Host.RunFrames(90);
        world.Messages.CloseMessage();
        world.Messages.messageQueue.Clear();

        // The card's capacity is 500. The first 400 stay under it and must queue nothing; the
        // second 400 would make 800, so the cap is filled and the crew speaks.
        Game.Economy.EconomyService.Instance.AddCash(Game.Economy.EconomyService.Soft, 400, true, false);
        Assert.Empty(world.Messages.messageQueue);
        Game.Economy.EconomyService.Instance.AddCash(Game.Economy.EconomyService.Soft, 400, true, false);
        world.Host.RunFrames(90);
        Assert.Equal(HqFacilitiesMessageCondition.CASH_LIMIT_REACHED, world.Messages.Shown?.condition);
        // The message is information only: it has no action, so code that handles a tap must
        // accept a null callback.
        Assert.Null(world.Messages.Shown!.callback);
    }

    [Fact]
    public void Billboards_open_after_a_touch_close_about_two_seconds_later_and_hide_off_the_headquarters_page()
    {
        using var world = new FacilitiesWorld(levels: Plaza());
        BottomPanelController.Instance!.OnFacilitiesClicked();
        var billboard = world.Manager.m_billboards!.Find(BuildingType.FACTORY)!;
        // The billboards are given time to close after the tab is opened, so the opening seen next
        // comes from the touch.
        world.Host.RunFrames(150);
        Assert.False(billboard.IsOpen);
        // A touch on open ground, away from the bars and the buildings.
        world.Host.ScriptedInput.Tap(new System.Numerics.Vector2(4, world.Host.WindowHeight / 2f));
        world.Host.RunFrames(3);
        Assert.True(billboard.IsOpen);
        // After 60 more frames the billboard is still open, and after another 120 it has closed,
        // which brackets the delay from both sides.
        world.Host.RunFrames(60);
        Assert.True(billboard.IsOpen);
        world.Host.RunFrames(120);
        Assert.False(billboard.IsOpen);
        // Open and displayed are separate states: a closed billboard still stands over its
        // building. Only leaving the headquarters page, done here by setting the panel index,
        // takes it off the display.
        Assert.True(billboard.IsDisplayed);
        UIService.Instance!.currentPanelIndex = (int)PanelTag.SHOP;
        world.Host.RunFrames(1);
        Assert.False(billboard.IsDisplayed);
    }

    /// <summary>
    /// The steps run in order on one world, because each one starts from the view the last one
    /// left. Returning to the facilities and closing the popup show that hidden billboards come
    /// back.
    /// </summary>
    [Fact]
    public void Billboards_stand_over_the_plaza_only_while_the_facilities_tab_shows_it()
    {
        using var world = new FacilitiesWorld(levels: Plaza());
        var bar = BottomPanelController.Instance!;
        var shown = new List<string>();
        var popups = PopupController.Ensure();
        foreach (var (tab, press) in new (string, Action)[]
        {
            ("facilities", bar.OnFacilitiesClicked), ("workshop", bar.OnWorkshopClicked), ("home", bar.OnHqClicked), ("facilities again", bar.OnFacilitiesClicked),
            // A popup switches the plaza's camera off and leaves nothing but the interface behind it.
            ("under a popup", () => popups.OpenPanel(FastTrackingPanelController.TemplateName, false, true, true)), ("popup closed", popups.ExitPopup),
        })
        {
            press();
            world.Host.RunFrames(30);
            // Each entry joins the step's name with the buildings displayed at that moment, so one
            // comparison at the end covers the whole sequence and a failure shows at which step it
            // went wrong. A name followed by nothing means no billboard.
            shown.Add(tab + ": " + string.Join(" ", FacilitiesManager.ShownBuildings.Where(b => world.Manager.m_billboards!.Find(b) is { IsDisplayed: true })));
        }

        Assert.Equal(["facilities: FACTORY", "workshop: ", "home: ", "facilities again: FACTORY", "under a popup: ", "popup closed: FACTORY"], shown);
    }

    /// <summary>
    /// The sizes run from very wide to upright, since the camera's pose depends on the window's
    /// shape and with it the height at which the labels end up.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(563, 1118)]
    [InlineData(720, 1280)]
    public void Every_billboard_of_the_plaza_stands_clear_of_the_top_bar_in_any_window(int width, int height)
    {
        using var world = new FacilitiesWorld(levels: new Dictionary<BuildingType, int>
        {
            [BuildingType.FACTORY] = 1, [BuildingType.CHASSIS] = 1, [BuildingType.DRIVER] = 1, [BuildingType.RACING_CREW] = 1, [BuildingType.MARKETING] = 1,
        });
        (world.Host.WindowWidth, world.Host.WindowHeight) = (width, height);
        BottomPanelController.Instance!.OnFacilitiesClicked();
        world.Host.RunFrames(60);
        // Where the facilities tab's glide ends for this window's shape.
        var pose = TouchCamera.Instance!.FacilitiesPose();
        // The camera is set on the final pose by hand, so the result does not depend on how far
        // the glide has come.
        Camera.Main!.Transform.Position = pose.Position;
        Camera.Main.Transform.LookAt(pose.Target);
        world.Host.RunFrames(2);

        // Canvas heights count upwards, so the lower edge of the top bar is the reference height
        // less the bar's full height. A billboard's position plus its reach has to stay at or
        // below that.
        var ceiling = ScreenSpace.ReferenceHeight - TopPanelController.FullHeight;
        var shown = FacilitiesManager.ShownBuildings.Select(b => world.Manager.m_billboards!.Find(b)).OfType<BuildingBillboard>().Where(b => b.IsDisplayed).ToList();
        // The check on all billboards would pass on an empty list, so one known billboard is
        // required first.
        Assert.Contains(shown, b => b.SceneObject.Name.EndsWith(nameof(BuildingType.MARKETING), StringComparison.Ordinal));
        Assert.All(shown, b => Assert.True(b.display!.CanvasPosition.Y + BuildingBillboards.Reach <= ceiling, $"{b.SceneObject.Name} at {b.display.CanvasPosition}"));
    }

    // The overview was framed once for the window the tab was opened in: a portrait framing stayed
    // after a resize to landscape, the plaza small in the middle, until the tab was opened again.
    [Theory]
    // window the tab is opened in, window after the resize, close look at a building first
    [InlineData(720, 1280, 1920, 1080, false)]
    [InlineData(720, 1280, 1920, 1080, true)]
    public void A_resized_window_reframes_the_plaza_seen_from_above_but_not_a_close_look_at_a_building(int width, int height, int newWidth, int newHeight, bool close)
    {
        using var world = new FacilitiesWorld(levels: new Dictionary<BuildingType, int> { [BuildingType.FACTORY] = 1 });
        (world.Host.WindowWidth, world.Host.WindowHeight) = (width, height);
        BottomPanelController.Instance!.OnFacilitiesClicked();
        world.Host.RunFrames(60);
        var camera = TouchCamera.Instance!;
        if (close)
        {
            // The close look moves the camera off the overview, and the frames after it let that
            // movement end before the position is recorded.
            camera.ZoomOn(FacilitiesManager.PlotPositions[BuildingType.FACTORY]);
            world.Host.RunFrames(60);
        }

        var before = Camera.Main!.Transform.Position;
        (world.Host.WindowWidth, world.Host.WindowHeight) = (newWidth, newHeight);
        world.Host.RunFrames(60);

        // The overview's pose is asked for after the resize and so belongs to the new window. For
        // a close look the position from before the resize has to hold instead.
        var expected = close ? before : camera.FacilitiesPose().Position;
        Assert.True(Vector3.Distance(expected, Camera.Main.Transform.Position) < 0.01f, $"{Camera.Main.Transform.Position} instead of {expected}");
    }

    [Fact]
    public void At_the_finish_driver_construction_step_the_countdown_never_drops_under_thirty_seconds()
    {
        using var world = new FacilitiesWorld(TutorialState.HQ_FINISH_DRIVER_CONSTRUCTION, Plaza());
        world.Creation.CreateBuilding(BuildingType.DRIVER);
        var order = world.Time.timeEvents.Single();
        for (var i = 0; i < 12; i++)
        {
            // Twelve steps of 40 seconds make eight minutes, more than the six that finish a
            // driver building outside the tutorial. With 30 seconds left, one step passes the end
            // by 10, so the order's end has to be pushed back before it counts as finished.
            world.Advance(TimeSpan.FromSeconds(40), 3);
            // The limit checked is 25 seconds, which leaves some room under the thirty that the
            // countdown is held at.
            Assert.True(order.GetResoTime() - world.Time.GetTime() >= TimeSpan.FromSeconds(25), "step " + i);
        }
        // The level shows that the construction was held open and did not finish at one of the
        // steps.
        Assert.Equal(0, world.Level(BuildingType.DRIVER));
    }
}
