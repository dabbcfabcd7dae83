/*
 * Drives the result panel and the reward screen with a fixture race, a fake server and a fixed
 * clock. Race builds the race and binds the HUD to it, Finish reports the cars' ends in a chosen
 * order, and the fourth car of the duel settles the result. A sprint then sends "Draw" for the
 * reward, its reply leads to "CreditRace", and that reply releases the quest progress. One call of
 * DeliverReplies moves this chain by one link, so the number of calls before an assertion matters.
 * The later tests run whole simulated races and can write their screens out as fixtures.
 */
using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Engine;
using Pitlane.Game.Backend;
using Pitlane.Game.Cards;
using Pitlane.Game.Economy;
using Pitlane.Game.Foundation;
using Pitlane.Game.Player;
using Pitlane.Game.Race.Hud;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Results;
using Pitlane.Game.Race.Selection;
using Pitlane.Game.Tests.Backend;
using Pitlane.Game.Tests.Clock;
using Pitlane.Game.Tests.Race.Model.Flow;

namespace Pitlane.Game.Tests.Race.Results;

/// <summary>The result panel and the reward screen over a fixture race whose cars' ends the test reports.</summary>
[Collection(BackendCollection.Name)]
public sealed class ResultFlowTests : IDisposable
{
    private static readonly DateTime Start = new(2026, 3, 3, 10, 0, 0, DateTimeKind.Utc);
    private readonly ClockWorld _clock = new(Start);
    private int _tutorial = (int)TutorialState.DONE;
    /// <summary>
    /// Counts the connection checks asked for by a failed request; the check in Race lets the
    /// caller go on at once.
    /// </summary>
    private int _checks;

    public void Dispose() => _clock.Dispose();

    private FakeServer Server => _clock.World.Server;

    /// <summary>
    /// Player and Rival hold car indexes in ascending order, so element 0 is the team's lower
    /// index. Rival is empty when the race has no rival.
    /// </summary>
    private sealed record Duel(RaceFlowFixture Race, RacingUI Hud, RaceResultPanel Panel, Rewards Rewards, int[] Player, int[] Rival);

    /// <summary>
    /// Builds a card that is already in use in its slot, since the sponsor income is taken from the
    /// cards at work.
    /// </summary>
    private static Item Marketing(int id, Subcategory sub, int slot, params (string Name, float Value)[] stats)
    {
        var card = new Item(InventoryItem.MARKETING, id, stats.Select(s => new CharacterStats(s.Name, 0) { value = s.Value }).ToList())
        {
            name = sub == Subcategory.SPONSOR ? "Sponsor " + id : "Developer " + id,
            isUsed = true,
            subcategory = sub,
            slot = slot,
        };
        return card;
    }

    /// <summary>
    /// Read through a lambda by the race's services, so a test of a special race sets it before
    /// calling Race and can inspect the same object afterwards.
    /// </summary>
    private ChallengeRace? _special;
    /// <summary>
    /// Counts how often the reward screen or the panel leaves the race; Race replaces the real
    /// departure with this counter.
    /// </summary>
    private int _left;

    /// <summary>
    /// The index is the car's id. Entry 0 is empty, and an id outside the array is shown as its
    /// number.
    /// </summary>
    private static readonly string[] CarNames = ["", "GT3 Falcon", "GT3 Kestrel", "GT3 Marlin", "GT3 Osprey"];

    private bool _secondSponsor;

    /// <summary>
    /// Builds a race that is ready to finish: cards first, then the fixture stepped until it has
    /// cars, then the HUD, and last the rival and the points. Without rivalOf the rival is the
    /// first participant that is not the player. Nothing has been sent to the server for the result
    /// when it returns.
    /// </summary>
    private Duel Race(RaceMode mode = RaceMode.Sprint, bool sponsor = true, string? raceKey = "key-1", Func<RaceModel, string>? rivalOf = null, Action<JsonObject>? racer = null,
        bool withRival = true)
    {
        // The income is cut to a whole number before the developer's 20 percent is added: 5.9
        // becomes 5, and 1.2 x 5 gives 6 a point, where 1.2 x 5.9 would have given 7. The
        // objective adds 100 when a car ends in the top 3, and the developer's capacity of 1000 is
        // the day's cap.
        _clock.World.Users.Inventory = sponsor
            ? [Marketing(7001, Subcategory.SPONSOR, 1, ("DOLLARS_PER_RACE_POINT", 5.9f), ("OBJECTIVE_DRIVER", 1), ("OBJECTIVE_POSITION", 3), ("OBJECTIVE_INCOME", 100)),
                Marketing(7002, Subcategory.BUSINESS_DEVELOPER, 2, ("DOLLARS_PER_RACE_POINT_MULTIPLIER", 20), ("CAPACITY", 1000))]
            : [];
        if (_secondSponsor)
        {
            _clock.World.Users.Inventory.Add(Marketing(7003, Subcategory.SPONSOR, 3, ("DOLLARS_PER_RACE_POINT", 3f), ("OBJECTIVE_DRIVER", 2), ("OBJECTIVE_POSITION", 2),
                ("OBJECTIVE_INCOME", 250)));
        }

        // The cap's day begins at the clock's own time, so an amount a test puts in
        // softEarnedToday counts as earned today.
        _clock.World.Users.User!.lastSoftCapReset = Start;
        _ = _clock.Time;
        var race = new RaceFlowFixture(services: new RaceModelServices
        {
            TutorialState = () => _tutorial,
            LastRaceMode = mode,
            Backend = Server,
            ConnectionCheck = next =>
            {
                _checks++;
                next();
            },
            Circuit = id => new CircuitVO { Id = id, Type = 0 },
            DailyRace = () => _special,
            CardName = id => id >= 0 && id < CarNames.Length ? CarNames[id] : id.ToString(System.Globalization.CultureInfo.InvariantCulture),
        }, player: racer);
        // The cars appear only after some steps of the flow. The limit of 2000 keeps a race that
        // never gets them from hanging the test.
        while (race.Model.CarCount == 0 && race.Steps < 2000)
        {
            race.Step();
        }

        var widgets = RaceHudBuilder.Build();
        var hud = race.Root.Hud;
        RaceHud.Attach(hud, widgets, () => race.Root.State, race.Model.Services);
        var profile = race.Model.PlayerModel!;
        var ids = race.Model.AlignedParticipantIds;
        var player = Enumerable.Range(0, race.Model.CarCount).Where(c => ids[c] == profile.Id).ToArray();
        var rivalId = withRival ? rivalOf?.Invoke(race.Model) ?? ids.First(i => i is not null && i != profile.Id)! : null;
        // Set before the HUD is initialised, because the panel tells the duel's cars from the
        // others by this id. The points give the "lpDiff" of the request: 300 - 280 = 20.
        profile.OpponentId = rivalId;
        profile.LeaguePoints = 300;
        profile.OpponentPoints = 280;
        var rival = Enumerable.Range(0, race.Model.CarCount).Where(c => ids[c] == rivalId).ToArray();
        race.Model.RaceKey = raceKey;
        hud.Init(race.Root.Cars, race.Root.Cars.m_carsAI, race.Root.Camera);
        widgets.Result.RewardScreen!.LeaveRace = () => _left++;
        return new Duel(race, hud, widgets.Result, widgets.Result.RewardScreen!, player, rival);
    }

    // Every car ends, in the order given (car indexes), each at the next place.
    private static void Finish(Duel duel, int[] order, int from = 0, int to = int.MaxValue)
    {
        // Places count from 0 and the time grows by one a place, so place 3 is reported at 103.
        // Passing from and to splits one order over two calls without reporting a car twice.
        for (var place = from; place < Math.Min(to, order.Length); place++)
        {
            duel.Race.Model.RaiseOnRaceResultEvent(order[place], place, 100f + place, 0, "", 0);
        }
    }

    /// <summary>
    /// The named cars come first and the others follow by index, so every car is in the order
    /// exactly once and the places of the named ones are known.
    /// </summary>
    private static int[] Order(Duel duel, params int[] first) =>
        [.. first, .. Enumerable.Range(0, duel.Race.Model.CarCount).Except(first)];

    /// <summary>
    /// "Points" is text here while "XP" is a number; the record must still read it as 25.
    /// </summary>
    private static JsonObject DrawReply(int xp = 120, bool victory = true) => new() { ["XP"] = xp, ["Victory"] = victory, ["Points"] = "25" };

    [Fact]
    public void Only_the_duels_cars_count_the_players_distance_is_added_and_the_fourth_asks_for_the_reward_in_any_flow_state()
    {
        var duel = Race();
        var ai = duel.Race.Root.Cars.m_carsAI;
        // The two player distances add up to the 9000 expected below. The rival's 9999 is there to
        // show up if it were added as well.
        ai.m_carProgressDistance[duel.Player[0]] = 5000f;
        ai.m_carProgressDistance[duel.Player[1]] = 4000f;
        ai.m_carProgressDistance[duel.Rival[0]] = 9999f;
        var order = Order(duel, duel.Player[0], duel.Rival[0], duel.Player[1]);
        // The rival's second car is wherever the index order puts it, so its place is looked up;
        // stopping just before it leaves three cars of the duel finished.
        var rivalSecond = Array.IndexOf(order, duel.Rival[1]);
        Finish(duel, order, 0, rivalSecond);
        Assert.Equal(3, duel.Panel.nbCarFinished);
        Assert.Equal(0, Server.Count("Draw"));

        Finish(duel, order, rivalSecond);
        // The flow has not reached the race state, which shows that counting the cars and asking
        // for the reward do not depend on it.
        Assert.NotEqual(RacingState.RACE, duel.Race.Root.State);
        Assert.Equal(4, duel.Panel.nbCarFinished);
        Assert.Equal(9000f, _clock.World.Users.User!.totalMetersTraveled);
        Assert.True(duel.Panel.playerWon, "places 1 and 3 against 2 and later beat the rival");
        Assert.Equal(1, Server.Count("Draw"));
        var draw = Server.Last("Draw").Attributes;
        Assert.Equal((0, 2, 0, 1, 20, 0), (draw.GetInt("pos1"), draw.GetInt("pos2"), draw.GetInt("teamPos"), draw.GetInt("oppPos"), draw.GetInt("lpDiff"), draw.GetInt("raceType")));
        // 25 + 20 race points at floor(1.2 x 5) = 6 cash each, and the objective (a car in the top 3) met.
        Assert.Equal((270, 100), (draw.GetInt("sponsorMultiplier"), draw.GetInt("objectiveIncome")));
        Assert.Equal(370, _clock.World.Users.GetCurrency("SOFT"));
    }

    [Fact]
    public void A_panel_whose_race_scene_is_gone_no_longer_settles_or_credits_the_next_race()
    {
        // The race model lives on into the next race; the last race's panel must not count its cars.
        var duel = Race();
        Objects.DestroyImmediate(duel.Panel.SceneObject);
        // The model still raises its events to whoever listens, so a panel that had stayed
        // subscribed would count four cars and send a request.
        Finish(duel, Order(duel, duel.Player[0], duel.Player[1], duel.Rival[0], duel.Rival[1]));

        Assert.Equal(0, duel.Panel.nbCarFinished);
        Assert.Equal(0, Server.Count("Draw"));
    }

    // After qualifying a team's second car can start above its first: the podium still shows each
    // team's first car (the first block's driver), with that car's time, not the one higher on
    // the grid.
    [Fact]
    public void The_podium_shows_each_teams_first_car_when_its_second_started_higher_on_the_grid()
    {
        var duel = Race();
        var model = duel.Race.Model;
        var player = model.Participants[model.PlayerModel!.Id!].Positions;
        var rival = model.Participants[model.PlayerModel.OpponentId!].Positions;
        // Reversed in place, so the model itself now lists the other car first. From here on
        // player[0] and rival[0] are the teams' first cars in the model's sense, while duel.Player
        // keeps the index order.
        player.Reverse();
        rival.Reverse();
        // With the flow in the race state, the fourth car of the duel opens the screen without a
        // race completed event.
        duel.Hud.FlowState = () => RacingState.RACE;
        Finish(duel, Order(duel, player[1], player[0], rival[1], rival[0]));

        var panel = duel.Panel;
        Assert.True(panel.IsDisplayed);
        Assert.Equal((player[0], player[1]), panel.PlayerCarIndexes);
        Assert.Equal(rival[0], panel.RivalFirstCar);
        // The screen shows three times the reported time: the player's first car at place 1 has
        // 101, which reads 5:03.00, and the rival's at place 3 has 103, which reads 5:09.00. The
        // team's better placed second car at 100 would have read 5:00.00.
        Assert.Equal(["+5:03.00", "+5:09.00"], panel.m_podiumPlaces.Select(p => p.Time!.Text));
    }

    [Fact]
    public void A_podium_car_that_is_the_duels_last_to_finish_gets_its_time_when_its_line_arrives()
    {
        var duel = Race();
        // In the race the screen opens at the fourth car of the duel, before the later lines.
        duel.Hud.FlowState = () => RacingState.RACE;
        var order = Order(duel, duel.Player[0], duel.Player[1], duel.Rival[1], duel.Rival[0]);
        // The rival's first car is the fourth to finish, so the very event that opens the screen
        // is also the one bringing its time. A podium filled before that line is added would have
        // no time for it.
        Finish(duel, order);

        var panel = duel.Panel;
        Assert.True(panel.IsDisplayed);
        Assert.Equal(duel.Rival[0], panel.RivalFirstCar);
        Assert.Equal(["5:00.00", "+5:09.00"], panel.m_podiumPlaces.Select(p => p.Time!.Text));
    }

    [Fact]
    public void A_retired_fourth_car_still_asks_for_the_reward_and_the_race_completed_opens_the_screen()
    {
        var duel = Race();
        var order = Order(duel, duel.Player[0], duel.Rival[0], duel.Player[1]);
        // The retiring car is moved to the end, after all finishers, as the order of ends would
        // have it.
        order = [.. order.Where(c => c != duel.Rival[1]), duel.Rival[1]];
        duel.Race.Model.MemoryAlignedCars[duel.Rival[1]].retired = true;
        Finish(duel, order);

        Assert.Equal(1, Server.Count("Draw"));
        // Asking for the reward and showing the screen are separate steps: the retired car
        // completes the count of four, but the screen waits for the race completed event.
        Assert.False(duel.Panel.IsDisplayed || duel.Panel.CanContinue);
        duel.Race.Model.RaiseOnRaceCompletedEvent();
        Assert.True(duel.Panel.IsDisplayed && duel.Panel.CanContinue);
        var lines = duel.Panel.m_raceResults!.m_elements;
        // The first line reads 1 although its place is 0: places are shown one higher than they
        // are reported.
        Assert.Equal("1", lines[0].m_driverPosition!.Text);
    }

    [Theory]
    // which of the player's cars retired: the credit says so, since the backend gives a retired car no race points
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void The_credit_names_the_players_retired_cars(bool firstOut, bool secondOut)
    {
        var duel = Race();
        // -1 marks a car that stays in the race and is filtered out, so the array holds just the
        // indexes to retire.
        var retired = new[] { firstOut ? duel.Player[0] : -1, secondOut ? duel.Player[1] : -1 }.Where(c => c >= 0).ToArray();
        foreach (var car in retired)
        {
            duel.Race.Model.MemoryAlignedCars[car].retired = true;
        }

        // Retired cars are taken out of the finishing order and put back at its end, which keeps
        // each car reported once.
        Finish(duel, [.. Order(duel, duel.Rival[0], duel.Rival[1]).Except(retired), .. retired]);
        Server.DeliverReplies();

        var credit = Server.Last("CreditRace").Attributes;
        Assert.Equal((firstOut, secondOut), (credit.GetBool("retired1"), credit.GetBool("retired2")));
    }

    [Fact]
    public void A_failed_reward_reply_is_asked_again_after_the_connection_check_with_the_same_request()
    {
        var duel = Race();
        var failures = 1;
        // The counter goes down only for "Draw" because && stops at any other request. The first
        // one fails and the second is answered.
        Server.Answer = r => FakeServer.ServiceIdOf(r) == "Draw" && failures-- > 0 ? FakeServer.Failure("timeout") : FakeServer.Ok(DrawReply());
        Finish(duel, Order(duel, duel.Player[0], duel.Rival[0], duel.Player[1], duel.Rival[1]));
        Server.DeliverReplies();
        _clock.Advance(TimeSpan.FromSeconds(RetryBackoff.FirstDelay));
        Server.DeliverReplies();

        Assert.Equal((2, 1), (Server.Count("Draw"), _checks));
        // The very same request object is sent again, so the retry cannot carry different places
        // or income than the first attempt.
        Assert.Same(Server.Sent.First(r => FakeServer.ServiceIdOf(r) == "Draw"), Server.Last("Draw"));
        Assert.NotNull(duel.Rewards.Reward);
    }

    // A reward the backend keeps refusing is asked for again after 1, 2, 4 ... seconds, never in
    // the same frame: asked again at once it was asked hundreds of times a second.
    [Theory]
    // refusals before the backend answers, whole seconds gone by, requests sent by then
    [InlineData(1, 0, 1)]
    [InlineData(1, 1, 2)]
    [InlineData(3, 6, 3)]
    [InlineData(3, 7, 4)]
    public void A_refused_reward_is_asked_again_after_a_wait_that_doubles(int refusals, int seconds, int asked)
    {
        var duel = Race();
        var left = refusals;
        // The number of refusals is used up by "Draw" requests alone, so other traffic does not
        // shorten the series.
        Server.Answer = r => FakeServer.ServiceIdOf(r) == "Draw" && left-- > 0 ? FakeServer.Failure("NOTAUTHORIZED") : FakeServer.Ok(DrawReply());
        Finish(duel, Order(duel, duel.Player[0], duel.Rival[0], duel.Player[1], duel.Rival[1]));
        Server.DeliverReplies();
        // Time moves one second at a time with a delivery after each, since the next wait starts
        // only when a refusal has arrived. With three refusals the requests go out at 0, 1, 3 and
        // 7 seconds: three by second 6, the fourth at second 7.
        for (var t = 0; t < seconds; t++)
        {
            _clock.Advance(TimeSpan.FromSeconds(1));
            Server.DeliverReplies();
        }

        Assert.Equal(asked, Server.Count("Draw"));
    }

    // The streak moved in memory only: a game closed on the reward screen kept the old one.
    [Theory]
    [InlineData(true, 4)]
    [InlineData(false, 0)]
    public void The_streak_the_reward_reply_moves_is_asked_to_be_saved_with_it(bool victory, int streak)
    {
        var duel = Race();
        var users = _clock.World.Users;
        users.User!.winStreak = 3;
        Server.Answer = r => FakeServer.ServiceIdOf(r) == "Draw" ? FakeServer.Ok(DrawReply(victory: victory)) : FakeServer.Ok();
        Finish(duel, victory ? Order(duel, duel.Player[0], duel.Rival[0], duel.Player[1], duel.Rival[1]) : Order(duel, duel.Rival[0], duel.Rival[1], duel.Player[0], duel.Player[1]));
        // Cleared after the finish, which may itself ask for a save, so that the flag seen at the
        // end was raised by the reply.
        users.requestUserSave = false;

        Server.DeliverReplies();

        // From a streak of 3 a victory gives 4 and a defeat gives 0.
        Assert.Equal((streak, true), (users.User.winStreak, users.requestUserSave));
    }

    [Fact]
    public void The_reward_reply_builds_the_record_moves_the_streak_and_has_the_backend_credit_the_race()
    {
        var duel = Race();
        _clock.World.Users.User!.winStreak = 3;
        Server.Answer = r => FakeServer.ServiceIdOf(r) == "Draw" ? FakeServer.Ok(DrawReply()) : FakeServer.Ok();
        Finish(duel, Order(duel, duel.Player[0], duel.Rival[0], duel.Player[1], duel.Rival[1]));
        // Opened before any reply is delivered, so the screen must show its loading circle and
        // fill itself when the reward arrives.
        duel.Panel.GoToRewards();
        Assert.True(duel.Rewards.IsWaitingForReward && duel.Rewards.loadingCircle!.ActiveSelf, "opened before the reply, the screen waits");
        Server.DeliverReplies();

        Assert.False(duel.Rewards.IsWaitingForReward || duel.Rewards.loadingCircle!.ActiveSelf);
        Assert.Equal(4, _clock.World.Users.User!.winStreak);
        // The cash is worked out on the device, 45 x 6 + 100 = 370; the experience and the points
        // come from the reply.
        Assert.Equal((370, 120, 25), (duel.Rewards.Reward!.TotalCash, duel.Rewards.Reward.TotalXP, duel.Rewards.Reward.TotalPoints));
        Assert.Equal("key-1", Server.Last("CreditRace").Attributes.GetString("raceKey"));
        Assert.Equal("+120<sprite name=\"XP\">", duel.Rewards.levelRewardText!.Text);
        var slot = duel.Rewards.sponsorRewardsObjects[0];
        Assert.Equal(("45 <sprite name=\"FLAG\"> x <color=#5eb661>6<sprite name=\"CASH\"></color>", "+270 <sprite name=\"CASH\">"), (slot.mission1Text!.Text, slot.mission1Total!.Text));
        Assert.Equal("+100  <sprite name=\"CASH\">", slot.mission2Total!.Text);
        Assert.False(duel.Rewards.sponsorRewardsObjects[1].missionBlock!.ActiveSelf, "the second slot has no sponsor");
        // The sponsor cash credited here counts for the cash challenges at once; the race's own objectives wait.
        Assert.Equal(["COLLECT_SOFT"], Server.Sent.Where(r => FakeServer.ServiceIdOf(r) == "AddProgress").Select(r => r.Attributes.GetString("objective")));
        // The backend counts a race's quests once the race is credited: they follow the credit's reply.
        Server.DeliverReplies();
        Assert.Contains(Server.Sent, r => FakeServer.ServiceIdOf(r) == "AddProgress" && r.Attributes.GetString("objective") == "WIN_RACE" && r.Attributes.GetString("raceKey") == "key-1");

        duel.Rewards.continueButton!.Invoke();
        Assert.Equal(1, _left);
        // The headquarters takes the reward from the transition controller, so the record stored
        // on leaving must be the one the screen showed.
        Assert.Same(duel.Rewards.Reward, SceneTransitionController.Instance.GetStoredReward());
    }

    // A player may close the game on the result screen: the race's objectives must not wait for
    // the rewards button, and pressing it before, after or never sends each one once.
    [Theory]
    [InlineData("never")]
    [InlineData("before the reward reply")]
    [InlineData("before the credit's reply")]
    [InlineData("after the credit's reply")]
    public void A_won_race_reports_its_objectives_once_from_the_credit_whenever_the_rewards_button_is_pressed(string pressed)
    {
        var duel = Race();
        // The default answer is a plain success, so the chain from reward to credit to quests runs
        // through with one link for each delivery.
        Server.Answer = r => FakeServer.ServiceIdOf(r) == "Draw" ? FakeServer.Ok(DrawReply()) : FakeServer.Ok();
        Finish(duel, Order(duel, duel.Player[0], duel.Rival[0], duel.Player[1], duel.Rival[1]));
        var stages = new[] { "before the reward reply", "before the credit's reply", "after the credit's reply" };
        foreach (var stage in stages)
        {
            // The press comes before the delivery of its stage: in the first pass the reward reply
            // is outstanding, in the second the credit's, in the third neither. "never" matches no
            // stage.
            if (pressed == stage)
            {
                duel.Panel.GoToRewards();
            }

            Server.DeliverReplies();
        }

        Server.DeliverReplies();
        Assert.Equal(1, Server.Count("CreditRace"));
        // Narrowed to this race's key, so progress that does not name the race is left out of the
        // count.
        var reported = Server.Sent.Where(r => FakeServer.ServiceIdOf(r) == "AddProgress" && r.Attributes.GetString("raceKey") == "key-1")
            .Select(r => r.Attributes.GetString("objective")).ToList();
        Assert.Equal(1, reported.Count(o => o == "WIN_RACE"));
        Assert.Equal(1, reported.Count(o => o == "FINISH_RACE"));
        // Covers the objectives not named above: none of those sent for this race may appear
        // twice.
        Assert.Equal(reported.Count, reported.Distinct().Count());
    }

    // The player's country is its flag picture, as on the top bar and the result screen, not its
    // two-letter code; a capture of the screen keeps the code.
    [Fact]
    public void The_reward_screen_shows_the_players_country_as_its_flag()
    {
        var duel = Race();
        _clock.World.Users.User!.selectedFlag = "FR";
        Server.Answer = r => FakeServer.ServiceIdOf(r) == "Draw" ? FakeServer.Ok(DrawReply()) : FakeServer.Ok();
        Finish(duel, Order(duel, duel.Player[0], duel.Rival[0], duel.Player[1], duel.Rival[1]));
        duel.Panel.GoToRewards();
        Server.DeliverReplies();

        // The flag is looked for under the parent of the name label, so a flag elsewhere on the
        // screen cannot satisfy the test.
        var player = duel.Rewards.playerName!.SceneObject.Transform.Parent!.SceneObject;
        var flag = player.GetComponentsInChildren<Pitlane.Engine.Ui.Image>().SingleOrDefault(i => i.SceneObject.Name == "Flag");
        Assert.NotNull(flag);
        Assert.True(flag.SceneObject.ActiveSelf);
        Assert.Equal(Pitlane.Engine.Art.GeneratedArt.FlagPath("FR"), flag.Sprite?.Name);
        Assert.DoesNotContain(player.GetComponentsInChildren<Pitlane.Engine.Ui.Label>(), l => l.Text == "FR");
        Assert.Equal("FR", duel.Rewards.CurrentView().Flag);
    }

    [Theory]
    // the reward screen opened before the backend's credit came, or after it
    [InlineData(true)]
    [InlineData(false)]
    public void The_league_panel_and_the_headquarters_take_the_league_points_the_backend_credited(bool openedFirst)
    {
        var duel = Race();
        // The device's table would say otherwise: the race began in another division than the one it ends in.
        Server.Answer = r => FakeServer.ServiceIdOf(r) switch
        {
            "Draw" => FakeServer.Ok(DrawReply()),
            "CreditRace" => FakeServer.Ok(new JsonObject { ["xp"] = 120, ["leaguePoints"] = 29, ["racePoints"] = 40, ["alreadyCredited"] = false }),
            _ => FakeServer.Ok(),
        };
        Finish(duel, Order(duel, duel.Player[0], duel.Rival[0], duel.Player[1], duel.Rival[1]));
        // This delivers the reward reply, which sends the credit; the next delivery brings the
        // credit's own reply with its 29 points.
        Server.DeliverReplies();
        if (openedFirst)
        {
            duel.Panel.GoToRewards();
        }

        Server.DeliverReplies();
        if (!openedFirst)
        {
            duel.Panel.GoToRewards();
        }

        Assert.Equal(29, duel.Rewards.CupsAmount);
        Assert.Equal("+29 <sprite name=\"CUPS\">", duel.Rewards.leagueRewardText!.Text);
        // The 29 of the credit are added to the 300 the player had, giving 329. The 25 of the
        // reward reply play no part.
        Assert.Equal(300 + 29, SceneTransitionController.Instance.m_playerLeaguePoints);
    }

    /// <summary>
    /// The third row is decided by a single point: places 0 and 3 score 25 + 18 = 43 against 22 +
    /// 20 = 42, while both teams' places add up to 3. In the first row the sums are 10 and 9, so
    /// the winner on points ranks behind; the second row is the reverse.
    /// </summary>
    [Theory]
    // the player's places, the rival's, the duel by race points (a tie the player's), the team ranks by summed places
    [InlineData(0, 10, 4, 5, true, false)]
    [InlineData(1, 9, 0, 11, false, true)]
    [InlineData(0, 3, 1, 2, true, true)]
    [InlineData(2, 3, 0, 1, false, false)]
    public void The_credit_carries_the_duel_the_screen_showed_even_where_the_team_ranks_disagree(int p1, int p2, int r1, int r2, bool won, bool rankedAhead)
    {
        var duel = Race();
        var order = new int[duel.Race.Model.CarCount];
        // Cars outside the duel, taken in index order to fill each place the four named ones leave
        // open.
        var others = new Queue<int>(Enumerable.Range(0, order.Length).Except([.. duel.Player, .. duel.Rival]));
        for (var place = 0; place < order.Length; place++)
        {
            order[place] = place == p1 ? duel.Player[0] : place == p2 ? duel.Player[1] : place == r1 ? duel.Rival[0] : place == r2 ? duel.Rival[1] : others.Dequeue();
        }

        // The reply's victory follows the team ranks on purpose. Where the two disagree, a credit
        // that copied the reply instead of the panel's duel would fail.
        Server.Answer = r => FakeServer.ServiceIdOf(r) == "Draw" ? FakeServer.Ok(DrawReply(victory: rankedAhead)) : FakeServer.Ok();
        Finish(duel, order);
        Server.DeliverReplies();

        var credit = Server.Last("CreditRace").Attributes;
        Assert.Equal(won, duel.Panel.playerWon);
        Assert.Equal(won, credit.GetBool("won"));
        Assert.Equal(rankedAhead, credit.GetInt("teamPos") < credit.GetInt("oppPos"));
    }

    [Theory]
    // whether the race has a rival, which of the player's cars retire (the rival's all do), and the outcome shown
    [InlineData(false, "P0 P1", false)]
    [InlineData(false, "P1", true)]
    [InlineData(false, "", true)]
    [InlineData(true, "P0 P1", true)] // nothing scored on either side: a tie, the player's
    [InlineData(true, "", true)]
    public void The_outcome_without_a_rival_is_a_victory_only_when_the_team_scored(bool withRival, string retiring, bool victory)
    {
        var duel = Race(withRival: withRival);
        var model = duel.Race.Model;
        // "P1" is read as the player's car 1 by its second character, and an empty string names
        // none. The rival's cars are added each time, so the rival never scores; without a rival
        // that adds nothing.
        var retired = retiring.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(c => duel.Player[c[1] - '0']).Concat(duel.Rival).ToHashSet();
        foreach (var car in retired)
        {
            model.MemoryAlignedCars[car].retired = true;
        }

        // Finishers first, then the retired cars, as a race ends.
        var order = Enumerable.Range(0, model.CarCount).OrderBy(retired.Contains).ToArray();
        Finish(duel, order);
        // A race that ends with retirements opens its screen on this event, so it must be raised
        // before the display is checked.
        model.RaiseOnRaceCompletedEvent();

        Assert.True(duel.Panel.IsDisplayed);
        Assert.Equal(victory, duel.Panel.playerWon);
        // The headquarters reads this flag rather than the panel, so it has to agree with the
        // outcome shown.
        Assert.Equal(victory, SceneTransitionController.Instance.m_justWonRace);
        var versus = duel.Panel.m_versus!;
        Assert.Equal(victory ? "Victory" : "Defeat", versus.m_outcome!.Text, ignoreCase: true);
        Assert.Equal(withRival, versus.m_rivalHead!.SceneObject.ActiveSelf);
        Assert.Equal(withRival, versus.rivalComparatorButton!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Without_a_sponsor_the_tap_still_reports_the_quests_and_race_points_and_goes_home()
    {
        var duel = Race(sponsor: false);
        Finish(duel, Order(duel, duel.Rival[0], duel.Player[0], duel.Rival[1], duel.Player[1]));
        Assert.False(duel.Panel.playerWon);
        duel.Panel.GoToRewards();

        // With no sponsor there is nothing to wait for on the reward screen: the tap leaves at
        // once, before any reply has been delivered.
        Assert.Equal(1, _left);
        // The player's cars end at places 1 and 3, worth 22 and 18. The rival's at 0 and 2 are
        // worth 25 and 20, so the duel is lost 40 to 45.
        Assert.Equal(22 + 18, SceneTransitionController.Instance.m_playerRacePoints);
        // Two deliveries, because the quest progress is sent only once an earlier reply has come
        // in.
        Server.DeliverReplies();
        Server.DeliverReplies();
        Assert.Contains(Server.Sent, r => FakeServer.ServiceIdOf(r) == "AddProgress" && r.Attributes.GetString("objective") == "FINISH_RACE");
        Assert.DoesNotContain(Server.Sent, r => FakeServer.ServiceIdOf(r) == "AddProgress" && r.Attributes.GetString("objective") == "WIN_RACE");
        Assert.Equal(0, _clock.World.Users.GetCurrency("SOFT"));
    }

    [Fact]
    public void A_daily_race_asks_for_no_reward_and_credits_no_sponsor_cash()
    {
        // The objective asks the player's first car to be within the top 1, which place 0 meets.
        _special = new ChallengeRace { winCon = ChallengeWinCon.PLACE_1, winDetail = 1 };
        var duel = Race(RaceMode.DailyNormal);
        Finish(duel, Order(duel, duel.Player[0], duel.Rival[0], duel.Player[1], duel.Rival[1]));

        Assert.Equal((0, 0), (Server.Count("Draw"), _clock.World.Users.GetCurrency("SOFT")));
        Assert.True(duel.Panel.playerWon && duel.Panel.isSpecialRace);
        duel.Panel.DisplayPanel();
        // A special race shows its own block in the place of the duel block; both flags are
        // checked because the two must not be visible together.
        Assert.True(duel.Panel.m_versus!.specialRaces!.ActiveSelf && !duel.Panel.m_versus.duel!.ActiveSelf);
        duel.Panel.GoToRewards();
        // The run is marked on the challenge object itself and on the controller the headquarters
        // reads.
        Assert.True(_special.completed && SceneTransitionController.Instance.m_justWonDailyRace);
    }

    // Places are given as the finishing order of the duel's four cars and one other team's car:
    // P0/P1 the player's, R0/R1 the rival's, O the other team's first car.
    [Theory]
    [InlineData("O P0 P1 R0 R1", 1, false, true)] // objective missed, the player's team ahead of the rival's
    [InlineData("R0 R1 P0 O P1", 3, true, false)] // objective met, the rival's team ahead
    [InlineData("P0 R0 P1 R1 O", 1, true, true)]
    public void A_daily_race_s_podium_stands_the_team_that_finished_ahead_on_the_high_step_whatever_the_objective(string order, int topPlaces, bool objectiveMet, bool playerOnTop)
    {
        // winDetail counts places from 1. In the first row the player's first car comes second,
        // outside the top 1; in the second row it comes third, just inside the top 3.
        _special = new ChallengeRace { winCon = ChallengeWinCon.PLACE_1, winDetail = topPlaces };
        var duel = Race(RaceMode.DailyNormal);
        var model = duel.Race.Model;
        // The first car of neither team. It takes a place of its own, so that a missed objective
        // does not have to mean losing to the rival.
        var other = Enumerable.Range(0, model.CarCount).First(c => !duel.Player.Contains(c) && !duel.Rival.Contains(c));
        var cars = order.Split(' ').Select(n => n switch
        {
            "P0" => duel.Player[0],
            "P1" => duel.Player[1],
            "R0" => duel.Rival[0],
            "R1" => duel.Rival[1],
            _ => other,
        }).ToArray();
        Finish(duel, Order(duel, cars));
        duel.Panel.DisplayPanel();

        // The duel block and the reward follow the objective; the podium follows the race.
        Assert.Equal(objectiveMet, duel.Panel.playerWon);
        var rivalName = model.Participants[model.PlayerModel!.OpponentId!].Name;
        Assert.Equal(playerOnTop ? (model.PlayerModel.Name, rivalName) : (rivalName, model.PlayerModel.Name),
            (duel.Panel.m_podiumPlaces[0].TeamName!.Text, duel.Panel.m_podiumPlaces[1].TeamName!.Text));
    }

    [Fact]
    public void A_season_race_met_with_the_second_car_completes_the_challenge_run()
    {
        // The player's second car ends third, within the top 4 asked of it; the first car's win is
        // not what meets this objective.
        _special = new ChallengeRace { winCon = ChallengeWinCon.PLACE_2, winDetail = 4 };
        var duel = Race(RaceMode.Seasonal);
        Finish(duel, Order(duel, duel.Player[0], duel.Rival[0], duel.Player[1], duel.Rival[1]));
        // A season race asks for its reward as a sprint does, whereas a daily race sends no
        // "Draw".
        Assert.Equal(1, Server.Count("Draw"));
        duel.Panel.GoToRewards();

        Assert.True(_special.completed);
        Assert.Equal(1, _left);
    }

    // A game closed on the result screen never reaches the reward button: a met objective must be
    // in the save by then, or the won special race is to be run again.
    [Theory]
    [InlineData(RaceMode.DailyNormal, ChallengeWinCon.PLACE_1, 1, "P0 R0 P1 R1", true)]
    [InlineData(RaceMode.DailyFeatured, ChallengeWinCon.PLACE_2, 4, "P0 R0 P1 R1", true)]
    [InlineData(RaceMode.Seasonal, ChallengeWinCon.BEAT_OPP, 0, "P0 P1 R0 R1", true)]
    [InlineData(RaceMode.DailyNormal, ChallengeWinCon.PLACE_1, 1, "R0 P0 R1 P1", false)]
    [InlineData(RaceMode.Seasonal, ChallengeWinCon.BEAT_OPP, 0, "R0 R1 P0 P1", false)]
    public void A_met_special_race_objective_is_saved_as_completed_when_the_result_is_known_before_the_player_leaves(RaceMode mode, ChallengeWinCon winCon, int winDetail,
        string order, bool met)
    {
        _special = new ChallengeRace { ID = "D1-1", winCon = winCon, winDetail = winDetail };
        var activities = ActivitiesService.Instance;
        // The activities service is shared, so its own list is kept and restored in the finally
        // block even when an assertion fails.
        var held = activities.dailyChallenges;
        activities.dailyChallenges = [_special];
        try
        {
            var duel = Race(mode);
            // Each word names a team by its letter and a car by its digit: "R1" is the rival's car
            // with index 1 in its array.
            Finish(duel, Order(duel, [.. order.Split(' ').Select(n => (n[0] == 'P' ? duel.Player : duel.Rival)[n[1] - '0'])]));

            // Nobody has pressed the rewards button or left, so whatever is saved below was done
            // when the result became known.
            Assert.Equal(0, _left);
            Assert.Equal(met, _special.completed);
            // Read from the data that would be saved and not just from the object, since a
            // completed challenge missing there would be lost on the next start.
            var saved = (JsonObject)activities.GetChallengeSaveData()!["dailyChallenges"]![0]!;
            Assert.Equal(met, saved["completed"]!.GetValue<bool>());
            Assert.True(_clock.World.Users.requestUserSave);
        }
        finally
        {
            activities.dailyChallenges = held;
        }
    }

    [Fact]
    public void Reaching_the_cap_exactly_shows_the_limit_with_nothing_stored()
    {
        var duel = Race();
        // 630 earned plus the race's 370 is exactly the capacity of 1000. The lock must come at
        // equality, and with nothing over the cap the store stays at 0.
        _clock.World.Users.User!.softEarnedToday = 1000 - 370;
        Finish(duel, Order(duel, duel.Player[0], duel.Rival[0], duel.Player[1], duel.Rival[1]));

        var gauge = duel.Rewards.sponsorDailyCapacity!;
        Assert.True(gauge.IsLocked);
        Assert.Equal(0, gauge.storedCash);
        Assert.Equal(370, duel.Panel.cachedCash);
    }

    [Fact]
    public void A_daily_race_is_credited_by_its_key_with_no_gains_and_its_quests_follow_the_credit()
    {
        _special = new ChallengeRace { winCon = ChallengeWinCon.PLACE_1, winDetail = 1 };
        var duel = Race(RaceMode.DailyNormal, raceKey: "daily-key");
        Finish(duel, Order(duel, duel.Player[0], duel.Rival[0], duel.Player[1], duel.Rival[1]));

        // Available without delivering a reply: a daily race has no reward to wait for, so its
        // credit goes out as the result is settled.
        var credit = Server.Last("CreditRace").Attributes;
        Assert.Equal(("daily-key", true), (credit.GetString("raceKey"), credit.GetBool("daily")));
        duel.Panel.GoToRewards();
        // Pressing the button does not send the quests ahead of the credit; they appear only after
        // the delivery that follows.
        Assert.Equal(0, Server.Count("AddProgress"));
        Server.DeliverReplies();

        var reported = Server.Sent.Where(r => FakeServer.ServiceIdOf(r) == "AddProgress").Select(r => r.Attributes.GetString("objective")).ToList();
        Assert.Contains("FINISH_DAILY_CLASSIC", reported);
        Assert.Contains("WIN_DAILY_CLASSIC", reported);
        Assert.DoesNotContain("WIN_RACE", reported);
        // The button after the credit must not lead to a second one for the same key.
        Assert.Equal(1, Server.Count("CreditRace"));
        Assert.All(Server.Sent.Where(r => FakeServer.ServiceIdOf(r) == "AddProgress"), r => Assert.Equal("daily-key", r.Attributes.GetString("raceKey")));
    }

    [Theory]
    [InlineData(0, true, "0")]
    [InlineData(40, false, "+120<sprite name=\"XP\">")]
    public void With_no_experience_left_today_the_level_panel_shows_the_lock_and_the_wait_to_05_00(int left, bool locked, string reward)
    {
        var duel = Race();
        // With 40 left the full 120 of the reply is still shown; the device does not cut it to
        // what remains. Only 0 brings the lock and a reward of "0".
        Server.Answer = r => FakeServer.ServiceIdOf(r) == "Draw" ? FakeServer.Ok(new JsonObject { ["XP"] = 120, ["Victory"] = true, ["Points"] = "25", ["XPEarnable"] = left }) : FakeServer.Ok();
        Finish(duel, Order(duel, duel.Player[0], duel.Rival[0], duel.Player[1], duel.Rival[1]));
        Server.DeliverReplies();
        duel.Panel.GoToRewards();

        Assert.Equal(locked, duel.Rewards.lockXP!.ActiveSelf);
        Assert.Equal(reward, duel.Rewards.levelRewardText!.Text);
        if (locked)
        {
            // 10:00 UTC: the game day turns at 05:00 tomorrow.
            Assert.Equal("<sprite name=\"CHRONO\"> MORE XP IN 19H 0MIN", duel.Rewards.xpLimiteTimer!.Text);
        }
    }

    /// <summary>
    /// Each quest is built with a goal of 2, and the two parameters are the figures its objective
    /// is measured against. Either may be null.
    /// </summary>
    private static Pitlane.Game.Progression.Quest Measured(string id, string objective, int? one, int? two = null, int progress = 0) =>
        new(id, objective, 2, "CASH", "", 100, 10, "", true, progress, false) { ObjectiveParameterOne = one, ObjectiveParameterTwo = two };

    [Fact]
    public void Quests_measured_against_their_own_figures_are_named_when_the_race_met_them()
    {
        // A won sprint: places 3 and 9 (from 0), one pit stop and two boosts each, two tyre sets at most.
        var race = new RaceQuestFacts(RaceMode.Sprint, true, true, 3, 9, 1, 1, 2, 2, false, 2);
        // The first car's place 3 meets the limit of 4 but the second's 9 does not, so "top5-one"
        // passes and "top5-both" fails. "pit2" fails with one stop a car, so stops are not summed
        // over the team. Two tyre sets meet a limit of 2 and exceed a limit of 1. "top-missing"
        // has no place to measure, and "done" already has its progress of 2.
        var quests = new[]
        {
            Measured("top5-one", "FINISH_TOP", 1, 4),
            Measured("top5-both", "FINISH_TOP", 2, 4),
            Measured("top-missing", "WIN_TOP", 1),
            Measured("pit1", "WIN_SPRINT_PIT", 1),
            Measured("pit2", "FINISH_SPRINT_PIT", 2),
            Measured("boost2", "FINISH_RACE_PTP", 2),
            Measured("tyres2", "FINISH_TIRES", 2),
            Measured("tyres1", "WIN_TYRES", 1),
            Measured("done", "FINISH_TOP", 1, 9, progress: 2),
            Measured("plain", "FINISH_RACE", null),
        };

        // Measured quests are reported by their id and the others by their objective alone, so the
        // result is split on whether an id is present.
        var named = RaceResultPanel.EndOfRaceQuests(race, quests).Where(q => q.QuestId is not null).Select(q => q.QuestId).ToList();
        var plain = RaceResultPanel.EndOfRaceQuests(race, quests).Where(q => q.QuestId is null).Select(q => q.Objective).ToList();

        Assert.Equal(["top5-one", "pit1", "boost2", "tyres2"], named);
        Assert.Contains("FINISH_RACE", plain);
        // A measured objective sent without an id would also count for quests whose figures the
        // race did not meet, so none may be in the plain list.
        Assert.DoesNotContain(plain, ResultRules.QuestMeasured.Contains);
    }

    /// <summary>
    /// Points into the repository and not the build output, so captures that are written become the
    /// stored fixtures.
    /// </summary>
    private static readonly string FixtureFolder = RaceFlowFixture.Repository("tests", "Pitlane.Game.Tests", "Race", "Results", "Fixtures");

    // Runs a whole race to its end and opens the reward screen; the screens' captures are kept as
    // the scene launcher's fixtures when PITLANE_WRITE_RESULT_FIXTURES is set.
    private (Duel Duel, ResultView Result) RunWholeRace(RaceMode mode, Func<RaceModel, string>? rivalOf, string? fixture, Action<JsonObject>? player = null)
    {
        var duel = Race(mode, rivalOf: rivalOf, racer: player);
        Server.Answer = r => FakeServer.ServiceIdOf(r) == "Draw" ? FakeServer.Ok(DrawReply()) : FakeServer.Ok();
        Assert.True(duel.Race.RunUntil(RacingState.ENDRACE), "states: " + string.Join(", ", duel.Race.States));
        // Reaching the end state is followed by the completed event here, so that the panel has
        // its final view before it is read.
        duel.Race.Model.RaiseOnRaceCompletedEvent();
        var result = duel.Panel.CurrentView()!;
        if (fixture is not null && Environment.GetEnvironmentVariable("PITLANE_WRITE_RESULT_FIXTURES") == "1")
        {
            var scene = new JsonObject { ["result"] = ResultCapture.Write(result) };
            // Only a won sprint also writes the reward screen. The first delivery brings the
            // reward, and the second, after the screen opens, the credit, so the capture holds no
            // waiting state.
            if (mode == RaceMode.Sprint && result.Versus.Victory)
            {
                Server.DeliverReplies();
                duel.Panel.GoToRewards();
                Server.DeliverReplies();
                var reward = duel.Rewards.CurrentView();
                File.WriteAllText(Path.Combine(FixtureFolder, "reward-screen.json"),
                    new JsonObject { ["scene"] = new JsonObject { ["reward"] = ResultCapture.Write(reward), ["pricePerHour"] = 20 } }.ToJsonString(Indented) + "\n");
            }

            File.WriteAllText(Path.Combine(FixtureFolder, fixture), new JsonObject { ["scene"] = scene }.ToJsonString(Indented) + "\n");
        }

        return (duel, result);
    }

    /// <summary>
    /// The relaxed encoder leaves characters such as &lt; and + as they are, which keeps the sprite
    /// tags in the captured texts readable.
    /// </summary>
    private static readonly System.Text.Json.JsonSerializerOptions Indented = new() { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    [Fact]
    public void A_whole_race_ends_on_the_result_screen_with_every_line_and_its_capture_shows_the_same_screen_again()
    {
        var (duel, result) = RunWholeRace(RaceMode.Sprint, null, null);

        var count = duel.Race.Model.CarCount;
        Assert.Equal(count, result.Lines.Count);
        // A car that did not finish has a position at or beyond the car count, so the finishers
        // are the lines up to the first such one.
        var finishers = result.Lines.TakeWhile(l => l.DriverPosition < count).ToList();
        Assert.Equal(finishers.OrderBy(l => l.DriverPosition).Select(l => l.DriverName), finishers.Select(l => l.DriverName));
        Assert.Equal(2, result.Lines.Count(l => l.IsPlayerDriver));
        Assert.Equal(2, result.Lines.Count(l => l.IsOpponent));
        Assert.Equal(1, Server.Count("Draw"));
        Assert.True(duel.Panel.IsDisplayed && duel.Panel.CanContinue);

        var again = ResultCapture.ReadResult(ResultCapture.Write(result))!;
        Assert.Equal(result.Versus, again.Versus);
        // Compared field by field with the tyres by their number, because lists inside the lines
        // would be compared by reference.
        Assert.Equal(result.Lines.Select(l => (l.DriverPosition, l.DriverName, l.Points, l.CarName, l.TiresUsed.Count)),
            again.Lines.Select(l => (l.DriverPosition, l.DriverName, l.Points, l.CarName, l.TiresUsed.Count)));
        // The stored captures must stay readable by the current reader. Each file holds either a
        // result or a reward, so one of the two has to be found.
        foreach (var name in new[] { "race-result-won.json", "race-result-lost.json", "race-result-daily.json", "reward-screen.json" })
        {
            var scene = JsonNode.Parse(File.ReadAllText(Path.Combine(FixtureFolder, name)))!["scene"]!.AsObject();
            Assert.True(ResultCapture.ReadResult(scene["result"] as JsonObject) is not null || ResultCapture.ReadReward(scene["reward"] as JsonObject) is not null, name);
        }
    }

    [Fact]
    public void Captures_of_a_lost_duel_and_a_daily_race_come_from_whole_races()
    {
        // Without the variable the test ends here and passes, so an ordinary run neither simulates
        // these races nor rewrites the fixtures.
        if (Environment.GetEnvironmentVariable("PITLANE_WRITE_RESULT_FIXTURES") != "1")
        {
            return;
        }

        // The seeded race again against the team that finished furthest behind a fast player;
        // the fixture's own player loses to the first computer team.
        // A player racing the fastest car with the two best drivers of the first race.
        static void Fast(JsonObject p)
        {
            p["cars"] = new JsonArray(3, 3);
            p["drivers"] = new JsonArray(112, 104);
        }

        var (first, _) = RunWholeRace(RaceMode.Sprint, null, null, Fast);
        var model = first.Race.Model;
        // Groups the cars by team, leaves out the player's and any team without two cars, and
        // sorts by summed positions. The last entry is therefore the team furthest behind, the
        // rival a fast player can beat.
        var teams = Enumerable.Range(0, model.CarCount).GroupBy(c => model.AlignedParticipantIds[c]!)
            .Where(g => g.Key != model.PlayerModel!.Id && g.Count() == 2)
            .Select(g => (Car: g.First(), Sum: g.Sum(c => first.Panel.Entries[c]!.DriverPosition)))
            .OrderBy(t => t.Sum).ToList();
        Assert.NotEmpty(teams);
        // The reward screen of that race: two sponsors, the day's cap passed, level 7 in a division.
        _secondSponsor = true;
        var user = _clock.World.Users.User!;
        user.softEarnedToday = 850;
        user.level = 7;
        user.selectedFlag = "FR";
        user.LeaguePoints = 1240;
        // The 22 divisions give 30 down to 9 cups and begin at 0, 100 and so on up to 2100, so the
        // player's 1240 points lie between the cut-offs 1200 and 1300.
        Pitlane.Game.Race.Selection.ActivitiesService.Instance.CupsWinPerDivision = [.. Enumerable.Range(0, 22).Select(i => 30 - i)];
        Pitlane.Game.Progression.LeagueUpService.Instance.FillCutOffs([.. Enumerable.Range(0, 22).Select(i => i * 100)]);
        // The rival is chosen by looking up the team of a car index in the new race, which works
        // because the seeded race lines up the same way as the first.
        var (_, won) = RunWholeRace(RaceMode.Sprint, m => m.AlignedParticipantIds[teams[^1].Car]!, "race-result-won.json", Fast);
        // Switched off again because the next call of Race builds its inventory from this field.
        _secondSponsor = false;
        Assert.True(won.Versus.Victory, string.Join(" ", won.Lines.Select(l => l.DriverPosition + l.DriverName + (l.IsPlayerDriver ? "P" : l.IsOpponent ? "R" : ""))));
        var (_, lost) = RunWholeRace(RaceMode.Sprint, null, "race-result-lost.json");
        Assert.False(lost.Versus.Victory);
        // Set just before the daily race, as the sprints above are to run without a challenge.
        _special = new ChallengeRace { winCon = ChallengeWinCon.PLACE_1, winDetail = 3 };
        RunWholeRace(RaceMode.DailyNormal, null, "race-result-daily.json");
    }
}
