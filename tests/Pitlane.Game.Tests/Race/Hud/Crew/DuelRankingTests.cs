using Pitlane.Engine;
using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Hud;
using Pitlane.Game.Race.Hud.Duel;
using Pitlane.Game.Race.Hud.Messages;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Selection;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Tests.Race.Hud.Crew;

public sealed class DuelRankingTests
{
    private sealed class Messages : IRaceMessages
    {
        public List<string> Crew { get; } = [];

        public void AddCrewMessage(string messageText, Item? item, float time, bool isExceptional, SceneObject? objectToHighlight) => Crew.Add(messageText);

        public void AddTutoMessage(string messageText, int step, float time, int driver, SceneObject? objectToHighlight)
        {
        }
    }

    private sealed class Banner : IRacingTopPanel
    {
        public List<bool> Leaders { get; } = [];

        public void InitRacingTopPanel()
        {
        }

        public void SetLeader(bool isPlayer) => Leaders.Add(isPlayer);
    }

    private static DuelRanking.TeamInfo Team(int first, int second) => new() { firstCarPosition = first, secondCarPosition = second, secondCarIndex = second < 0 ? -1 : 1 };

    [Theory]
    [InlineData(1, 4, 2, 3, -1)] // equal sums: the team whose better car is first
    [InlineData(2, 3, 1, 4, 1)]
    [InlineData(2, 5, 3, 3, 1)]
    [InlineData(2, 3, 2, 3, 0)] // equal on both counts: left in the participants' order
    [InlineData(12, -1, 1, 11, 1)] // a one-car team's missing car counts behind the last
    [InlineData(1, 11, 12, -1, -1)]
    [InlineData(1, -1, 2, -1, -1)]
    public void Teams_compare_by_the_sum_of_their_places_then_by_their_better_car(int a1, int a2, int b1, int b2, int expected)
    {
        Assert.Equal(expected, DuelRanking.CompareTeams(Team(a1, a2), Team(b1, b2)));
    }

    // Car indexes by place; the player has cars 0 and 1, the rival 2 and 3, a computer team 4 and 5,
    // and a one-car computer team car 6.
    [Theory]
    [InlineData(new[] { 0, 3, 2, 1, 4, 5, 6 }, new[] { "player", "rival", "ai", "solo" })] // (1,4) before (2,3)
    [InlineData(new[] { 4, 5, 6, 2, 0, 3, 1 }, new[] { "ai", "rival", "player", "solo" })] // (1,2); rival (4,6); player (5,7); solo 3 + 15
    [InlineData(new[] { 0, 2, 3, 4, 5, 6, 1 }, new[] { "rival", "player", "ai", "solo" })] // the one-car team in 6th never goes ahead of a two-car team
    public void Live_ranks_order_every_team_and_a_car_without_a_place_counts_15(int[] carByPlace, string[] order)
    {
        var (duel, model, ai, _, _) = Race();
        ai.m_aiPosition = carByPlace;
        duel.UpdateTeams();

        Assert.Equal(order, model.TeamInfos.Select(Owner));
        Assert.Equal([1, 2, 3, 4], model.TeamInfos.Select(t => t.globalPosition));

        // A car that lost its place (not in the order) counts 15.
        ai.m_aiPosition = [.. carByPlace.Where(c => c != 6)];
        duel.UpdateTeams();
        var solo = model.TeamInfos.Single(t => t.firstCarIndex == 6);
        Assert.Equal((DuelRanking.NoLivePlace, -1), (solo.firstCarPosition, solo.secondCarPosition));
    }

    [Fact]
    public void A_team_alone_in_12th_ranks_behind_a_team_in_1st_and_11th_live_and_in_the_final_ranks()
    {
        var (duel, model, ai, _, _) = Race(cars: 14);
        // The player's cars are 0 and 1 in 1st and 11th; the one-car team's car 6 is 12th.
        int[] order = [0, 2, 3, 4, 5, 7, 8, 9, 10, 11, 1, 6, 12, 13];
        ai.m_aiPosition = order;
        duel.UpdateTeams();
        Assert.True(Rank(model, "player") < Rank(model, "solo"));

        var finals = new int[14];
        for (var p = 0; p < order.Length; p++)
        {
            finals[order[p]] = p;
        }

        duel.UpdateFinalRanks(finals);
        Assert.True(Rank(model, "player") < Rank(model, "solo"));
        Assert.Equal(-1, model.TeamInfos.Single(t => t.firstCarIndex == 6).secondCarPosition);
    }

    [Fact]
    public void The_player_taking_the_lead_is_announced_once_and_the_banner_is_told_each_time()
    {
        var (duel, _, ai, messages, banner) = Race();

        ai.m_aiPosition = [4, 5, 0, 1, 2, 3, 6];
        duel.UpdateTeams();
        Assert.Empty(messages.Crew); // a computer team in front says nothing
        Assert.Equal([true], banner.Leaders);

        ai.m_aiPosition = [0, 1, 4, 5, 2, 3, 6];
        duel.UpdateTeams();
        duel.UpdateTeams(); // keeping the lead adds nothing
        Assert.Equal([DuelRanking.FirstPlaceKey], messages.Crew);
        Assert.True(duel.PlayerIsWinning);

        ai.m_aiPosition = [2, 3, 0, 1, 4, 5, 6];
        duel.UpdateTeams();
        Assert.Equal([DuelRanking.FirstPlaceKey, DuelRanking.OpponentFirstKey], messages.Crew);
        Assert.Equal([true, true, true, false], banner.Leaders);
        Assert.False(duel.PlayerIsWinning);

        // Once the result screen shows after the race the ranking stands still.
        duel.FlowState = () => RacingState.ENDRACE;
        duel.ResultPanelShown = () => true;
        ai.m_aiPosition = [0, 1, 2, 3, 4, 5, 6];
        duel.UpdateTeams();
        Assert.Equal(4, banner.Leaders.Count);
    }

    // As each car finishes the final ranks are worked out, the cars still racing counted last:
    // they put another team first for a moment, and the next live ranking announced the rival's
    // lead again at every car over the line.
    [Fact]
    public void The_lead_is_announced_once_per_change_of_leader_however_often_the_final_ranks_are_worked_out_meanwhile()
    {
        var (duel, _, ai, messages, _) = Race();
        ai.m_aiPosition = [2, 3, 0, 1, 4, 5, 6];
        duel.UpdateTeams();
        Assert.Equal([DuelRanking.OpponentFirstKey], messages.Crew);

        // The computer team's car 4 is over the line first; the rest still race.
        var finals = Enumerable.Repeat(-1, 7).ToArray();
        finals[4] = 0;
        for (var lap = 0; lap < 3; lap++)
        {
            duel.UpdateFinalRanks(finals);
            duel.UpdateTeams();
        }

        Assert.Equal([DuelRanking.OpponentFirstKey], messages.Crew);

        // A change of leader after that is still announced, once.
        ai.m_aiPosition = [0, 1, 2, 3, 4, 5, 6];
        duel.UpdateFinalRanks(finals);
        duel.UpdateTeams();
        duel.UpdateTeams();
        Assert.Equal([DuelRanking.OpponentFirstKey, DuelRanking.FirstPlaceKey], messages.Crew);
    }

    [Fact]
    public void A_daily_race_never_tells_the_banner_who_leads()
    {
        var (duel, _, ai, _, banner) = Race(mode: RaceMode.DailyNormal);
        ai.m_aiPosition = [0, 1, 2, 3, 4, 5, 6];
        duel.UpdateTeams();
        ai.m_aiPosition = [2, 3, 0, 1, 4, 5, 6];
        duel.UpdateTeams();

        Assert.True(duel.isDaily);
        Assert.Empty(banner.Leaders);
    }

    private static string Owner(DuelRanking.TeamInfo t) => t.firstCarIndex switch
    {
        0 => "player",
        2 => "rival",
        4 => "ai",
        _ => "solo",
    };

    private static int Rank(RaceModel model, string owner) => model.TeamInfos.Single(t => Owner(t) == owner).globalPosition;

    private static (DuelRanking, RaceModel, AICars, Messages, Banner) Race(int cars = 7, RaceMode mode = RaceMode.Sprint)
    {
        var model = new RaceModel
        {
            Services = new RaceModelServices { LastRaceMode = mode },
            Profile = new RaceProfile { Id = "me" },
            CarCount = cars,
        };
        model.Participants["me"] = new RacePlayer { Id = "me", Type = PlayerType.Real, Positions = [0, 1] };
        model.Participants["rival"] = new RacePlayer { Id = "rival", Type = PlayerType.Real, Positions = [2, 3] };
        model.Participants["ai"] = new RacePlayer { Id = "ai", Type = PlayerType.AI, Positions = [4, 5] };
        model.Participants["solo"] = new RacePlayer { Id = "solo", Type = PlayerType.AI, Positions = [6] };
        var ai = new AICars(new RaceContext(model, new EventService()));
        var messages = new Messages();
        var banner = new Banner();
        var duel = new DuelRanking(model, (key, _) => key) { AiCars = () => ai, Messages = messages, TopPanel = banner };
        duel.InitTeams();
        return (duel, model, ai, messages, banner);
    }
}
