/*
 * Tests how LoadingService turns backend replies into game state. A recorded reply is either
 * handed straight to ReadLoadAll, to check order and values, or served by the fake server through
 * Load, to check the version gate and the retry. The values end up in other services, such as
 * TimeService and ItemLevelingService, so the assertions look there. Further tests cover the
 * separate loads of rewards, race results and liveries, whose replies arrive only when Frames
 * runs.
 */
using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using Pitlane.Engine;
using Pitlane.Game.Backend;
using Pitlane.Game.Cards;
using Pitlane.Game.Clock;
using Pitlane.Game.Foundation;
using Pitlane.Game.Progression;

namespace Pitlane.Game.Tests.Backend.Services;

[Collection(BackendCollection.Name)]
public sealed class LoadAllReaderTests : IDisposable
{
    private readonly BackendWorld _world = new BackendWorld().WithCatalogue();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The compiler fills in the path of this source file, so the fixture is found beside it
    /// whatever the working directory; the source tree must therefore be present when the tests
    /// run. A call parses the file anew and returns a tree of its own.
    /// </summary>
    private static JsonObject Fixture([CallerFilePath] string here = "") =>
        (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(Path.GetDirectoryName(here)!, "Fixtures", "load-all-reply.json")))!;

    private LoadingService Loading => LoadingService.Instance;

    [Fact]
    public void A_recorded_reply_is_read_in_the_documented_order_and_every_constant_reaches_its_service()
    {
        // The version has to satisfy the fixture's RequiredVersion, or reading stops after that
        // first key.
        BackendEnvironment.AppVersion = () => "1.2.5";

        Assert.True(Loading.ReadLoadAll(Fixture()));

        // ReadOrder records the keys as they are read. RequiredVersion must stay first, so that an
        // app that is too old stops before any other value is applied.
        Assert.Equal(
        [
            "RequiredVersion", "FastTrackingCostPerHour", "WinnerPoints", "LoserPoints", "RacePointsSprint", "RacePointsEndurance",
            "BlueprintsForCar", "PricePerBlueprint", "CarCategoryUnlockLevels", "DivisionsPerLeague", "LevelUpStatFactor", "AdStreakRewards",
            "playerLiveryColors", "timedEvents", "playerPref", "StatConstants", "calendarWeek",
        ], Loading.ReadOrder);
        Assert.Equal(12, TimeService.Instance.priceOneHourFastTrack);
        Assert.Equal([-10, -12, -14, -16], Loading.constants.LoserPoints);
        Assert.Equal([25, 35, 45, 55, 55], ItemLevelingService.BlueprintsPerCar![3]);
        Assert.Equal([5, 10, 20, 40, 80], ItemLevelingService.BlueprintCost);
        Assert.Equal([0, 4, 5, 6, 7], LeagueUpService.Instance.divisionsPerLeague);
        Assert.Equal(1.3f, DatabaseItem.levelUpStatFactor[2]);
        Assert.Equal(("Recorded", 1200), (Loading.userInfo!.username, Loading.userInfo.GetCurrency("SOFT")));
        Assert.Equal(2, Loading.timedEvents!.Count);
        Assert.NotNull(Loading.inventory);
        Assert.Single(Loading.adStreakResponse!);
        Assert.Equal(0, Loading.userInfo.CalendarGsData!["CurrentDay"]!.GetValue<int>());
    }

    [Fact]
    public void A_stat_constant_that_cannot_be_read_is_skipped_with_an_error_and_the_others_load()
    {
        Loading.ReadLoadAll(Fixture());

        Assert.Equal(["Velocity", "Grip"], Loading.constants.StatConstants.Select(c => c.StatName));
        Assert.True(_world.Log.Has("Error: Stat constant skipped"));
    }

    [Fact]
    public void The_saved_timed_events_of_the_reply_load_without_the_broken_one()
    {
        // ReadLoadAll only stores the events, and both are still counted at that stage;
        // FirstTimeOnLoad passes them to TimeService, where the broken one is dropped. The time
        // source has to be set before that.
        Loading.ReadLoadAll(Fixture());
        TimeService.TimeSource = new ClockNetworkTimeSource(TimeProvider.System);
        _world.Users.FirstTimeOnLoad();

        // The clock is the system's, so the surviving event may be running or done depending on
        // when the test runs. Joining both lists keeps the result independent of the date.
        var loaded = TimeService.Instance.timeEvents.Concat(TimeService.Instance.doneEvents);
        Assert.Equal(["ConstructBuilding"], loaded.Select(e => e.EventID!));
        Assert.True(_world.Log.Has("Error: Timed event skipped"));
    }

    /// <summary>
    /// Parts compare as numbers from the left: app 1.9 fails against 1.10 because 9 is less than
    /// 10, although text order would say otherwise. A missing part counts as lower, so 1.2 fails
    /// against 1.2.5. The rows give the required version first, while IsRecentEnough takes the app
    /// version first.
    /// </summary>
    [Theory]
    [InlineData("1.3.0", "1.2.9", false)]
    [InlineData("1.2.9", "1.3.0", true)]
    [InlineData("2.0.0", "1.9.9", false)]
    [InlineData("1.2", "1.2.5", true)]
    [InlineData("1.2.5", "1.2.5", true)]
    [InlineData("1.2.5", "1.2", false)]
    [InlineData("1.10", "1.9", false)]
    public void The_app_must_be_at_least_the_required_version(string required, string app, bool recentEnough)
    {
        Assert.Equal(recentEnough, LoadingService.IsRecentEnough(app, required));
    }

    [Fact]
    public void An_app_too_old_shows_the_update_alert_and_the_load_does_not_finish()
    {
        BackendEnvironment.AppVersion = () => "1.1.9";
        var reply = Fixture();
        var finished = 0;
        _world.Server.Answer = _ => FakeServer.Ok(reply);

        Loading.Load(() => finished++);
        _world.Frames(0.1f);

        var alert = Assert.Single(_world.Dialogs.Open);
        Assert.Equal((LoadingService.UpdateTitle, LoadingService.UpdateMessage, "UPDATE"), (alert.Title, alert.Message, alert.Buttons[0]));
        // The callback stays uncalled and FinishedLoading stays false, so the boot cannot go on
        // behind the alert.
        Assert.Equal((0, false), (finished, Loading.FinishedLoading));
        Assert.Equal(["RequiredVersion"], Loading.ReadOrder);
    }

    [Fact]
    public void A_failed_load_checks_the_connection_and_the_boot_callback_runs_after_the_retry()
    {
        BackendEnvironment.AppVersion = () => "1.2";
        var reply = Fixture();
        var failures = 1;
        // The counter goes down only for LoadAll, because && skips it for other requests. The
        // first LoadAll times out and the second gets the fixture.
        _world.Server.Answer = r => FakeServer.ServiceIdOf(r) == "LoadAll" && failures-- > 0 ? FakeServer.Failure("timeout") : FakeServer.Ok(reply);
        var finished = 0;

        Loading.Load(() => finished++);
        // The first frame delivers the failure; the connection check then passes at once and
        // LoadAll goes out again. The second frame delivers the good reply, and the callback given
        // to the first attempt runs once.
        _world.Frames(0.1f, 0.1f);

        Assert.Equal(2, _world.Server.Count("LoadAll"));
        Assert.Equal((1, true), (finished, Loading.FinishedLoading));
        Assert.True(_world.Log.Has("Error Loading All... "));
        Assert.Contains("Timeout", _world.Analytics.Events);
    }

    [Fact]
    public void League_rewards_are_asked_for_only_while_none_wait_to_be_opened()
    {
        _world.Server.Answer = _ => FakeServer.Ok(new JsonObject { ["rewardList"] = new JsonArray(new JsonObject { ["Cash"] = 5 }) });

        Loading.LoadRewards();
        _world.Frames(0.1f);
        // The first call's reply has filled leagueRewards, so this one sends nothing and only
        // logs. Sending again would replace or double rewards the player has not opened.
        Loading.LoadRewards();

        Assert.Equal(1, _world.Server.Count("LoadRewards"));
        Assert.Single(Loading.leagueRewards);
        Assert.True(_world.Log.Has("player already had unopened rewards"));
    }

    [Fact]
    public void Race_results_are_read_case_blind_and_a_broken_entry_is_skipped()
    {
        // The first entry spells its key in lower case and must still be read. The second has text
        // where the circuit number belongs, so it alone is dropped.
        _world.Server.Answer = _ => FakeServer.Ok((JsonObject)JsonNode.Parse("""
            {"raceResults":[{"idcircuit":4,"Pos1":2,"Pos2":5,"TimeRaced1":81.5},{"IDCircuit":"four"}]}
            """)!);

        Loading.LoadRaceResults();
        _world.Frames(0.1f);

        var result = Assert.Single(Loading.raceResults!);
        Assert.Equal((4, 2, 5, 81.5f), (result.IDCircuit, result.Pos1, result.Pos2, result.TimeRaced1));
    }

    [Fact]
    public void Purchased_cars_get_the_first_saved_livery_they_have_once_the_game_data_is_in()
    {
        var manager = new SceneObject("Application").AddComponent<ApplicationManager>();
        manager.CarModel.Add(new CarVO { Id = 1, Liveries = [12, 13] });
        manager.CarModel.Add(new CarVO { Id = 2, Liveries = [20, 21] });
        _world.WithUser().purchasedCars = [1, 2];

        // Of the saved liveries 7 and 12, car 1 has only 12 and gets it. Car 2 has neither, so it
        // falls back to the first of its own, 20.
        Loading.LoadLiveries([7, 12]);
        _world.Frames(0.1f);
        // The choice needs the car list, so it waits for finishedLoading; until then usedLiveries
        // stays null.
        Assert.Null(_world.Users.User!.usedLiveries);

        manager.finishedLoading = true;
        _world.Frames(0.1f);

        Assert.Equal(new Dictionary<int, int> { [1] = 12, [2] = 20 }, _world.Users.User!.usedLiveries);
    }
}
