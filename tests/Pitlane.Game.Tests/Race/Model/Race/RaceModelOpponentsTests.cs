/*
 * Checks how a race model fills its grid with opponents fetched from the backend, and what it does
 * when that request fails. A scripted backend answers the fake and tutorial opponent services with
 * JSON built by a helper, and the tests read the model's participants and the requests sent.
 * Replies arrive inside the call, so a test can assert as soon as the method returns. The model
 * needs its tables, services, player model and the player's own participant in place before
 * opponents are asked for, because they are appended after the player.
 */
using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Game.Backend;
using Pitlane.Game.Cards;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Simulation;
using Pitlane.Game.Tests.Race.Model.Flow;
using Pitlane.Game.Tests.Race.Simulation;

namespace Pitlane.Game.Tests.Race.Model.Race;

public class RaceModelOpponentsTests
{
    /// <summary>
    /// The fixture's tables know car 2 but not car 900. With 900 listed first, a draw that took
    /// entries without checking them against the tables would show up as a wrong car.
    /// </summary>
    private static readonly Item[] CatalogueCars = [new(InventoryItem.CAR, 900, null), new(InventoryItem.CAR, 2, null)];
    /// <summary>
    /// A single driver leaves the draw no choice, so both seats must end up with 101.
    /// </summary>
    private static readonly Item[] CatalogueDrivers = [new(InventoryItem.DRIVER, 101, null) { ItemSubCategory = Subcategory.DRIVER }];

    /// <summary>
    /// The same reply is registered under both services, so a test may call either method. The
    /// backend is returned as well, so that the sent requests can be inspected.
    /// </summary>
    private static (RaceModel Model, ScriptedBackend Backend) Model(string reply, IReadOnlyList<Item>? cars = null)
    {
        var backend = new ScriptedBackend(new() { ["GetFakeOpponent"] = reply, ["GetTutoOpponents"] = reply });
        var (tables, model) = RaceFixture.Data();
        model.Tables = tables;
        model.Services = new RaceModelServices
        {
            Backend = backend,
            CatalogueCards = type => type == InventoryItem.CAR ? cars ?? CatalogueCars : CatalogueDrivers,
        };
        model.PlayerModel = new PlayerModel { Id = "me", GameMode = GameMode.RACE };
        model.Participants["me"] = new RacePlayer { Id = "me", Type = PlayerType.Real };
        return (model, backend);
    }

    /// <summary>
    /// Players are named p1 to pN in reply order. Only p1 has an empty flag, which lets a test see
    /// the fallback the model fills in, and the rival id may be empty to name none.
    /// </summary>
    private static string Opponents(int count, string rival) =>
        new JsonObject
        {
            ["OpponentData"] = new JsonArray([.. Enumerable.Range(1, count).Select(i => (JsonNode)new JsonObject
            {
                ["playerId"] = "p" + i,
                ["league"] = 3,
                ["name"] = "Opponent " + i,
                ["leaguePoints"] = 100 + i,
                ["level"] = 2,
                ["selectedFlag"] = i == 1 ? "" : "FR",
            })]),
            ["RivalId"] = rival,
        }.ToJsonString();

    /// <summary>
    /// Each failed reply doubles the next pause, and five requests are the limit. With 4 failures
    /// the pauses are 1, 2, 4 and 8 and the fifth request succeeds; with 5 the last failure has no
    /// resend left, so the match is given up. The row with 50 shows that the count stops there
    /// however long the backend fails.
    /// </summary>
    [Theory]
    // failed replies, requests sent, pauses before each resend, opponents came, match given up
    [InlineData(0, 1, new float[0], true, false)]
    [InlineData(1, 2, new[] { 1f }, true, false)]
    [InlineData(4, 5, new[] { 1f, 2f, 4f, 8f }, true, false)]
    [InlineData(5, 5, new[] { 1f, 2f, 4f, 8f }, false, true)]
    [InlineData(50, 5, new[] { 1f, 2f, 4f, 8f }, false, true)]
    public void Failed_opponent_requests_are_asked_again_after_a_growing_pause_and_the_match_is_given_up_after_the_last(
        int failures, int sent, float[] pauses, bool came, bool givenUp)
    {
        var backend = new FailingFirst(failures, new ScriptedBackend(new() { ["GetFakeOpponent"] = Opponents(6, "p2") }));
        var waits = new List<float>();
        var (tables, model) = RaceFixture.Data();
        model.Tables = tables;
        model.Services = new RaceModelServices
        {
            Backend = backend,
            CatalogueCards = type => type == InventoryItem.CAR ? CatalogueCars : CatalogueDrivers,
            After = (delay, action) =>
            {
                // The delay is recorded and the action run at once, so the whole chain of resends
                // finishes inside the call below without any real waiting.
                waits.Add(delay);
                action();
            },
        };
        model.PlayerModel = new PlayerModel { Id = "me", GameMode = GameMode.RACE };
        model.Participants["me"] = new RacePlayer { Id = "me", Type = PlayerType.Real };
        var called = 0;
        var notFound = 0;
        model.OnMatchNotFound += (_, _) => notFound++;

        model.GetFakeOpponents("me", 6, 50, test: false, () => called++, isDaily: false, dailyCategory: -1);

        Assert.Equal(sent, backend.Sent);
        Assert.Equal(pauses, waits);
        Assert.Equal(came ? 1 : 0, called);
        // Seven is the player plus six opponents. After giving up, only the player is left, so a
        // failed request must not leave half a grid behind.
        Assert.Equal(came ? 7 : 1, model.Participants.Count);
        Assert.Equal(givenUp ? 1 : 0, notFound);
    }

    /// <summary>Answers the first requests with an error, then passes them on.</summary>
    private sealed class FailingFirst(int failures, IScriptBackend inner) : IScriptBackend
    {
        public int Sent { get; private set; }

        public bool IsAvailable => true;

        public bool IsConnected => true;

        public bool IsAuthenticated => true;

        public void Send(ScriptRequest request, Action<ScriptReply> onReply)
        {
            // The counter rises for refused requests too, and the comparison uses its value before
            // the increase. With one failure, the first request compares 0 < 1 and is refused, and
            // the second compares 1 < 1 and is passed on.
            if (Sent++ < failures)
            {
                onReply(ScriptReply.LocalError("error", "request timeout"));
                return;
            }

            inner.Send(request, onReply);
        }

        public void Reconnect()
        {
        }

        public void AuthenticateDevice(string? deviceId, string? deviceOs, Action<AuthenticationReply> onReply) => inner.AuthenticateDevice(deviceId, deviceOs, onReply);

        public void Disconnect()
        {
        }
    }

    [Fact]
    public void Six_opponents_after_the_player_take_the_grid_in_reply_order_and_the_rival_is_the_human_one()
    {
        var (model, backend) = Model(Opponents(6, "p2"));
        var called = 0;

        model.GetFakeOpponents("me", 6, 50, test: false, () => called++, isDaily: true, dailyCategory: 3);

        Assert.Equal(1, called);
        Assert.Equal(["me", "p1", "p2", "p3", "p4", "p5", "p6"], model.Participants.Keys);
        // Seven teams take two consecutive slots each: the player 0 and 1, p1 2 and 3, and so on
        // up to p6 with 12 and 13.
        Assert.Equal(Enumerable.Range(0, 14), model.Participants.Values.SelectMany(p => p.Positions));
        Assert.Equal(PlayerType.Real, model.Participants["p2"].Type);
        Assert.All(model.Participants.Values.Skip(1).Where(p => p.Id != "p2"), p => Assert.Equal(PlayerType.AI, p.Type));
        Assert.Equal("p2", model.PlayerModel!.OpponentId);
        // The reply gave p1 an empty flag, which the model replaces with GB.
        Assert.Equal("GB", model.Participants["p1"].Flag);
        Assert.Equal(14, model.MemoryAlignedRandomPerlin.Count);
        var data = backend.Sent.Single().Attributes.GetRecord("data")!;
        // The call passed isDaily as true, yet the request says false: the flag follows the last
        // race mode in the services, which this test leaves unset.
        Assert.False(data.GetBool("isDaily"));
    }

    [Theory]
    // mode, "isDaily", "seasonal" of the request, the scripted opponents of the first race after the tutorial
    [InlineData(RaceMode.Sprint, false, null, false)]
    [InlineData(RaceMode.DailyFeatured, true, null, false)]
    [InlineData(RaceMode.Seasonal, false, true, false)]
    [InlineData(RaceMode.Sprint, false, null, true)]
    [InlineData(RaceMode.DailyNormal, true, null, true)]
    [InlineData(RaceMode.DailyFeatured, true, null, true)]
    [InlineData(RaceMode.Seasonal, false, true, true)]
    public void A_daily_or_seasonal_race_asks_for_opponents_that_stake_nothing_and_the_reply_gives_the_race_its_key_and_stake(RaceMode mode, bool daily, bool? seasonal, bool scripted)
    {
        var reply = JsonNode.Parse(Opponents(1, ""))!.AsObject();
        reply["RaceKey"] = "k-1";
        reply["LeagueStake"] = 7;
        // Only the service the case expects has a scripted reply, so the race key and stake can
        // come from no other request.
        var backend = new ScriptedBackend(new() { [scripted ? "GetTutoOpponents" : "GetFakeOpponent"] = reply.ToJsonString() });
        var (model, _) = Model(Opponents(1, ""));
        model.Services = new RaceModelServices { Backend = backend, CatalogueCards = type => type == InventoryItem.CAR ? CatalogueCars : CatalogueDrivers, LastRaceMode = mode };

        if (scripted)
        {
            model.GetTutoOpponents("me", 2, () => { });
        }
        else
        {
            model.GetFakeOpponents("me", 6, 50, false, null, false, 0);
        }

        var data = backend.Sent.Single().Attributes.GetRecord("data")!;
        // A missing isDaily counts as false here, while seasonal is compared as it is, so null
        // requires that the request holds no such value.
        Assert.Equal((daily, seasonal), (data.GetBool("isDaily") ?? false, data.GetBool("seasonal")));
        Assert.Equal(("k-1", 7), (model.RaceKey, model.LeagueStake));
    }

    [Fact]
    public void Opponents_without_saved_cards_draw_a_known_catalogue_car_and_one_driver_twice()
    {
        var (model, _) = Model(Opponents(1, ""));

        model.GetFakeOpponents("me", 6, 50, false, null, false, 0);

        var opponent = model.Participants["p1"];
        // Car 900 is passed over and car 2 fills both places, so the draw allows repeats when too
        // few known cars exist.
        Assert.Equal([2, 2], opponent.Cars.Select(c => c.CarId));
        Assert.Equal([101, 101], opponent.Drivers.Select(d => d.DriverId));
        Assert.Empty(opponent.Upgrades);
    }

    [Fact]
    public void A_catalogue_with_no_car_the_game_data_knows_ends_the_draw_with_no_car()
    {
        // Neither id is in the tables, so the draw has to stop by itself instead of searching for
        // a usable car forever.
        var (model, _) = Model(Opponents(1, ""), cars: [new(InventoryItem.CAR, 900, null), new(InventoryItem.CAR, 901, null)]);

        model.GetFakeOpponents("me", 6, 50, false, null, false, 0);

        Assert.Empty(model.Participants["p1"].Cars);
    }

    [Fact]
    public void Tutorial_opponents_share_the_same_values_every_time_and_a_failed_reply_is_not_sent_again()
    {
        var (model, backend) = Model(Opponents(2, "p1"));
        model.GetTutoOpponents("me", 1, () => { });
        // Each tutorial value equals its own index, 0 to 13, so nothing random enters the scripted
        // race.
        Assert.Equal(Enumerable.Range(0, 14).Select(i => (float)i), model.MemoryAlignedRandomPerlin);

        var failing = new ScriptedBackend([]);
        // This backend has no scripted replies, so the request fails. The callback is null as
        // well, which the failure path must tolerate.
        model.Services = new RaceModelServices { Backend = failing };
        model.GetTutoOpponents("me", 1, null);
        Assert.Single(failing.Sent);
        Assert.Single(backend.Sent);
    }
}
