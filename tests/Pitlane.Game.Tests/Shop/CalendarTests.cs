/*
 * Tests the calendar popup that greets the player with a daily reward. Week writes the server's
 * record as JSON, Open stores it on the player and opens the popup over a ShellWorld, and the
 * tests then read the day views or take today's reward. They cover weeks that are malformed, what
 * each kind of reward grants and shows, when the popup may open, and how it switches cameras off
 * behind it. xUnit makes a new instance, and so a new world, for each case.
 */
using System.Text.Json.Nodes;
using Pitlane.Game.Economy;
using Pitlane.Game.Hq.Calendar;
using Pitlane.Game.Hq.Packs;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Tests.Backend;
using Pitlane.Game.Tests.Shell;

namespace Pitlane.Game.Tests.Shop;

/// <summary>The connection calendar over the headquarters: validation, day states and what today's day grants.</summary>
[Collection(BackendCollection.Name)]
public sealed class CalendarTests : IDisposable
{
    private readonly ShellWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Builds a week of the given length in which only today's day holds the reward under test and
    /// the others hold a bronze booster. Week(7, 2) puts it at index 2, the third day. When current
    /// is outside the week, no day gets it.
    /// </summary>
    private static string Week(int days, int current, string today = """{"CurrencyId": "SOFT", "Amount": 1000}""") =>
        "{\"CurrentDay\": " + current + ", \"Days\": [" + string.Join(",", Enumerable.Range(0, days).Select(d => "{\"Rewards\": [" + (d == current ? today : """{"BoosterId": "BRONZE"}""") + "]}")) + "]}";

    /// <summary>
    /// Returns the open popup, or null when it refused the week and closed itself, which is how the
    /// validation tests see a failure.
    /// </summary>
    private ConnectionCalendarPopup? Open(string week, bool collected = false)
    {
        _world.User.CalendarGsData = (JsonObject)JsonNode.Parse(week)!;
        _world.User.HasCollectedCalendarReward = collected;
        ConnectionCalendarPopup.OpenIfDue();
        // OpenIfDue does nothing once the day is collected, so the popup is opened directly and
        // initialised to show that state.
        if (collected)
        {
            var popup = (ConnectionCalendarPopup)PopupController.Ensure().OpenPanel(ConnectionCalendarPopup.TemplateName, false, false, true)!;
            popup.Init();
        }

        _world.Host.RunFrames(2);
        return PopupController.Instance is { IsShown: true } ? PopupController.Instance.SceneObject.GetComponentInChildren<ConnectionCalendarPopup>() : null;
    }

    [Theory]
    [InlineData(0, false, "Available Locked Locked Locked Locked Locked Locked")]
    [InlineData(3, false, "Collected Collected Collected Available Locked Locked Locked")]
    [InlineData(6, true, "Collected Collected Collected Collected Collected Collected Collected")]
    public void Days_before_today_are_collected_today_is_to_take_and_later_days_are_locked(int current, bool collected, string states)
    {
        var popup = Open(Week(7, current), collected)!;

        Assert.Equal(states, string.Join(" ", popup.dayViews.Select(d => d.Shown)));
        // Only today's view offers a button, and after collecting none does.
        Assert.Equal(collected ? 0 : 1, popup.dayViews.Count(d => d.button!.SceneObject.ActiveSelf));
    }

    /// <summary>
    /// Day indices start at 0, so 7 is one past the end of a seven-day week. An empty week has its
    /// own message, although it also has the wrong number of days.
    /// </summary>
    [Theory]
    [InlineData(7, 7, "Invalid day index 7")]
    [InlineData(6, 0, "There's 6 days, but only 7 button.s")]
    [InlineData(0, 0, "No calendar data provided")]
    public void A_week_that_does_not_fit_closes_the_popup_with_its_reason(int days, int current, string error)
    {
        Assert.Null(Open(Week(days, current)));
        Assert.True(_world.World.Log.Has(error), string.Join("\n", _world.World.Log.Lines));
    }

    [Fact]
    public void An_error_record_closes_the_popup()
    {
        Assert.Null(Open("""{"error": {"message": "no week"}}"""));
        Assert.True(_world.World.Log.Has("Calendar error: no week"));
    }

    /// <summary>
    /// Each row moves only its own kind of reward. A blueprint amount of 0 still gives one copy,
    /// and a discount adds no currency or card but still marks the day collected and saves.
    /// </summary>
    [Theory]
    [InlineData("""{"CurrencyId": "credits", "Amount": 10}""", 10, 0, 0)]
    [InlineData("""{"CurrencyId": "SOFT", "Amount": 1000}""", 0, 1000, 0)]
    [InlineData("""{"BlueprintId": 1014, "Amount": 3}""", 0, 0, 3)]
    [InlineData("""{"BlueprintId": 1014, "Amount": 0}""", 0, 0, 1)]
    [InlineData("""{"DiscountId": "Cash", "DiscountValue": 0.2}""", 0, 0, 0)]
    public void Today_grants_its_reward_once_and_saves_at_once(string reward, int credits, int cash, int copies)
    {
        var hard = _world.User.GetCurrency(EconomyService.Hard);
        var soft = _world.User.GetCurrency(EconomyService.Soft);
        var popup = Open(Week(7, 2, reward))!;
        // Counted after opening, so that only the saves made by taking the reward are compared.
        var saves = _world.World.Server.Sent.Count(r => r.Attributes.GetString("serviceId") == "SavePlayer");

        popup.GetReward();
        // A second press in the same frames must neither pay nor save again; the sums and the
        // single extra save below would show it.
        popup.GetReward();
        _world.Host.RunFrames(3);

        Assert.True(_world.User.HasCollectedCalendarReward);
        Assert.Equal(hard + credits, _world.User.GetCurrency(EconomyService.Hard));
        Assert.Equal(soft + cash, _world.User.GetCurrency(EconomyService.Soft));
        Assert.Equal(saves + 1, _world.World.Server.Sent.Count(r => r.Attributes.GetString("serviceId") == "SavePlayer"));
        Assert.True(_world.World.Log.Has("already collected it earlier"), "the second press only closes");
        Assert.False(PopupController.Instance!.IsShown);
        // Blueprints do not go straight to the player here: they wait in the pack opening panel,
        // one item id per copy. No panel or no booster counts as 0.
        var queued = PackOpeningPanel.Instance?.currentBooster?.itemIds.Count ?? 0;
        Assert.Equal(copies, queued);
    }

    [Theory]
    [InlineData(101402, true, "the picture of that car in livery B")]
    [InlineData(101402, false, "the card's picture until the drawn one comes")]
    [InlineData(999902, false, "nothing: the place stays as it was")]
    public void A_livery_day_shows_the_car_of_its_card_in_that_livery_and_grants_it(int livery, bool drawnBefore, string shows)
    {
        // A livery id is the car's card id followed by two digits: 101402 / 100 = 1014, while
        // 999902 / 100 = 9999 has no card.
        var card = Pitlane.Game.Cards.DatabaseService.Instance.GetItemFromDB(livery / 100);
        var drawn = new Engine.Art.Sprite("drawn livery", new Engine.Art.RgbaImage(2, 2), 0, 0, 2, 2);
        if (drawnBefore)
        {
            // Registered under the path the calendar looks up, so the picture found there must be
            // this very object; ReferenceEquals below checks that.
            Engine.Art.SpriteRegistry.Current.Register(Pitlane.Game.Race.Selection.CameraStudio.LiveryPicturePath(card!, livery), drawn);
        }

        var popup = Open(Week(7, 2, "{\"LiveryId\": " + livery + "}"))!;
        var image = popup.dayViews[2].image!;

        Assert.True((card is not null) == image.SceneObject.ActiveSelf, shows);
        if (card is not null)
        {
            Assert.True(drawnBefore == ReferenceEquals(drawn, image.Sprite), shows);
            Assert.Equal("Pictures/Car3_4Views/" + card.Name + "_B", Pitlane.Game.Race.Selection.CameraStudio.LiveryPicturePath(card, livery));
        }

        popup.GetReward();
        // The livery is granted even when its card is unknown and the day had no picture to show.
        Assert.Contains(livery, _world.User.ownedLiveries ?? []);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(1, 1)]
    [InlineData(0, 1)]
    public void Several_blueprints_show_as_a_fan_of_cards_one_as_a_single_card(int amount, int cards)
    {
        var popup = Open(Week(7, 2, "{\"BlueprintId\": 1014, \"Amount\": " + amount + "}"))!;

        Assert.Equal(cards, popup.dayViews[2].blueprintCards.Count(c => c.SceneObject.ActiveSelf));
        // The next day holds a bronze booster, so it must show no blueprint cards whatever today's
        // amount is.
        Assert.Equal(0, popup.dayViews[3].blueprintCards.Count(c => c.SceneObject.ActiveSelf));
    }

    // A blueprint day read only "x2" under its cards: the player could not tell what the day gives.
    [Theory]
    [InlineData("en", """{"BlueprintId": 1014, "Amount": 2}""", "2 blueprints")]
    [InlineData("en", """{"BlueprintId": 1014, "Amount": 1}""", "1 blueprint")]
    [InlineData("en", """{"BlueprintId": 1014, "Amount": 0}""", "1 blueprint")]
    [InlineData("fr", """{"BlueprintId": 1014, "Amount": 2}""", "2 plans")]
    [InlineData("en", """{"LiveryId": 101402}""", "Livery")]
    [InlineData("fr", """{"LiveryId": 101402}""", "Livrée")]
    [InlineData("en", """{"CurrencyId": "SOFT", "Amount": 3000}""", "3,000 <sprite name=\"CASH\">")]
    public void Every_day_names_its_reward_in_the_players_language(string language, string reward, string caption)
    {
        // The localiser is static, so the one in use is kept and put back in the finally block
        // even when an assertion fails.
        var before = Engine.Localisation.Localiser.Current;
        try
        {
            Engine.Localisation.Localiser.Current = Engine.Localisation.Localiser.LoadFolder(Path.Combine(Boot.BootWorld.ShippedData, "Texts"));
            Engine.Localisation.Localiser.Current.SetLanguage(language);
            var popup = Open(Week(7, 2, reward))!;

            Assert.Equal(caption, popup.dayViews[2].label!.Text);
        }
        finally
        {
            Engine.Localisation.Localiser.Current = before;
        }
    }

    // At start the bar presses the headquarters tab while the headquarters' view is still loading;
    // the home view's idle camera takes over later by switching its object on.
    [Fact]
    public void Pressed_during_the_load_the_calendar_opens_once_the_view_is_up_and_keeps_every_camera_off_behind_it()
    {
        _world.User.CalendarGsData = (JsonObject)JsonNode.Parse(Week(7, 1))!;
        _world.User.HasCollectedCalendarReward = false;
        var load = Game.Foundation.ChangeScene.Instance;
        load.isLoading = true;
        // The click arrives while isLoading is true, so nothing may open yet; the request has to
        // survive until the load ends.
        _world.Bar.OnHqClicked();
        _world.Host.RunFrames(3);
        Assert.False(PopupController.Instance is { IsShown: true });

        // The view's camera appears during the load. The second one starts on an inactive object,
        // so a search for active cameras made when the popup opens would miss it.
        var view = new Engine.SceneObject("Home view").AddComponent<Engine.Rendering.Camera>();
        var idleHolder = new Engine.SceneObject("Idle view");
        var idle = idleHolder.AddComponent<Engine.Rendering.Camera>();
        idleHolder.SetActive(false);
        load.isLoading = false;
        _world.Host.RunFrames(3);

        Assert.True(PopupController.Instance is { IsShown: true, lastOpenedPanel: ConnectionCalendarPopup.TemplateName });
        // Switching the idle camera on while the popup is up must not bring the picture back:
        // within two frames it is disabled like the first.
        idleHolder.SetActive(true);
        _world.Host.RunFrames(2);
        Assert.Equal((false, false), (view.Enabled, idle.Enabled));

        PopupController.Instance!.ClosePopup();
        _world.Host.RunFrames(2);
        // Closing must give back both cameras, including the one that was only caught after the
        // popup had opened.
        Assert.Equal((true, true), (view.Enabled, idle.Enabled));
    }

    [Fact]
    public void A_collected_day_does_not_greet_the_player_again()
    {
        _world.User.CalendarGsData = (JsonObject)JsonNode.Parse(Week(7, 1))!;
        _world.User.HasCollectedCalendarReward = true;

        // The same week is refused and then accepted, so the collected flag alone makes the
        // difference.
        Assert.False(ConnectionCalendarPopup.OpenIfDue());
        _world.User.HasCollectedCalendarReward = false;
        Assert.True(ConnectionCalendarPopup.OpenIfDue());
    }

    [Fact]
    public void The_frame_ends_one_margin_under_the_last_row_of_days()
    {
        var popup = Open(Week(7, 2))!;
        _world.Host.RunFrames(30);

        var frame = popup.GetComponent<Engine.Ui.RectTransform>()!.ScreenRect;
        var days = popup.dayViews.Select(d => d.GetComponent<Engine.Ui.RectTransform>()!.ScreenRect).ToList();
        var side = days.Min(d => d.XMin) - frame.XMin;
        // The smaller of the gaps at the two vertical ends is taken, so the check does not depend
        // on which way the screen's Y axis runs. The larger gap is free to hold other content.
        var below = Math.Min(days.Min(d => d.YMin) - frame.YMin, frame.YMax - days.Max(d => d.YMax));

        Assert.True(side > 0f, $"the days reach out of the frame ({side})");
        // The side margin is the yardstick for the bottom and the right edge, with one unit of
        // tolerance for rounding.
        Assert.Equal(side, below, 1f);
        Assert.Equal(side, frame.XMax - days.Max(d => d.XMax), 1f);
    }
}
