/*
 * Checks the strip at the top of the race HUD: team names, pictures, leader marker, daily
 * objective and lap counter. Tests obtain the panel from Banner, which builds the HUD widgets,
 * fills a two-team race model, replaces the panel's data sources with lambdas and then initialises
 * it. They read the resulting widgets directly, or call SetLeader and run frames through `_world`
 * when an animation or a per-frame refresh is involved. One test puts DuelRanking and the crew
 * messages on top, to follow a change of lead from car positions to the queued clip.
 */
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Social;
using Pitlane.Game.Race.Hud;
using Pitlane.Game.Race.Hud.Duel;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Selection;
using Pitlane.Game.Race.Simulation;
using Pitlane.Game.Tests.SceneLoading;

namespace Pitlane.Game.Tests.Race.Hud.Crew;

public sealed class RacingTopPanelTests : IDisposable
{
    private readonly SceneWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_duel_shows_both_teams_and_the_marker_moves_only_through_the_leader_clips()
    {
        var top = Banner(RaceMode.Sprint, 68, null);

        Assert.Equal(("Fixture Racer", "Night Owl", "AE"), (top.m_playerName!.Text, top.m_rivalName!.Text, top.m_nameRaceTop!.Text));
        Assert.True(top.m_versusObjects.All(o => o.ActiveSelf));
        Assert.False(top.m_dailyObjects[0].ActiveSelf);

        // The first leader is placed directly: the rival's marker comes on while LastQueuedClip
        // stays null. Repeating the same leader queues nothing either, so a clip stands for a
        // change of leader.
        top.SetLeader(false);
        Assert.Equal((false, true, null), (top.m_playerAhead!.ActiveSelf, top.m_rivalAhead!.ActiveSelf, top.LastQueuedClip));
        top.SetLeader(false);
        Assert.Null(top.LastQueuedClip);

        top.SetLeader(true);
        Assert.Equal(RacingTopPanelController.LeaderPlayerAnim, top.LastQueuedClip);
        // Forty frames give the queued clip time to finish; the markers and the scale are judged
        // on its end state, not halfway through.
        for (var i = 0; i < 40; i++)
        {
            _world.Host.RunFrame();
        }

        Assert.Equal((true, false), (top.m_playerAhead.ActiveSelf, top.m_rivalAhead.ActiveSelf));
        Assert.Equal(1f, top.m_playerAhead.Transform.LocalScale.X, 2);
    }

    [Fact]
    public void The_player_taking_the_lead_queues_one_first_place_message_and_the_players_leader_clip()
    {
        var top = Banner(RaceMode.Sprint, 68, null);
        var model = top.RaceModel!;
        // Four cars match the Positions that Banner gives the teams: 0 and 1 for the player, 2 and
        // 3 for the rival.
        model.CarCount = 4;
        var messages = Pitlane.Game.Race.Hud.Messages.RaceMessagesBuilder.Build(UiFactory.Canvas("Crew"), 264f);
        messages.TutorialState = () => 68;
        messages.RacingCrewLevel = () => 1;
        var ai = new AICars(new RaceContext(model, new EventService()));
        var duel = new DuelRanking(model) { AiCars = () => ai, TopPanel = top, Messages = messages };
        duel.InitTeams();

        // This order is its own inverse, so it reads the same as car by place or place by car:
        // cars 2 and 3 hold places 0 and 1, and the rival leads.
        ai.m_aiPosition = [2, 3, 0, 1];
        duel.UpdateTeams();
        // Taken after the rival's lead is processed, so messages queued up to then do not count
        // towards the player's one.
        var afterRival = messages.QueuedCrew;
        ai.m_aiPosition = [0, 1, 2, 3];
        duel.UpdateTeams();
        // Same order again: a message sent per update instead of per change of lead would make the
        // difference 2.
        duel.UpdateTeams();

        Assert.Equal((1, RacingTopPanelController.LeaderPlayerAnim), (messages.QueuedCrew - afterRival, top.LastQueuedClip));
    }

    [Theory]
    [InlineData(ChallengeWinCon.BEAT_OPP, 0, "Beat your rival")]
    [InlineData(ChallengeWinCon.PLACE_2, 6, "Both cars in the top 6")]
    public void A_daily_race_shows_its_objective_instead_of_the_duel_and_never_moves_the_marker(ChallengeWinCon condition, int detail, string objective)
    {
        // The detail fills the {0} of the objective text, so 6 gives "Both cars in the top 6"; the
        // BEAT_OPP text has no placeholder and its 0 goes unseen.
        var top = Banner(RaceMode.DailyNormal, 68, new ChallengeRace { winCon = condition, winDetail = detail });

        Assert.True(top.isDaily);
        Assert.Equal(objective, top.m_objective!.Text);
        Assert.True(top.m_dailyObjects[0].ActiveSelf);
        Assert.All(top.m_versusObjects, o => Assert.False(o.ActiveSelf));
        // Both directions are tried, because a first call places the marker without a clip and a
        // second one could queue it.
        top.SetLeader(true);
        top.SetLeader(false);
        Assert.Equal((false, false, null), (top.m_playerAhead!.ActiveSelf, top.m_rivalAhead!.ActiveSelf, top.LastQueuedClip));
    }

    // Free practice has no rival and a race may have none among its computer teams: the strip
    // showed an empty red half with a stray flag and the leader marker on nobody.
    [Theory]
    [InlineData("rival", true)]
    [InlineData(null, false)]
    [InlineData("gone", false)] // a rival id no participant of this race carries
    public void The_rivals_half_shows_only_when_the_race_has_the_rival(string? opponent, bool shown)
    {
        // Banner registers the "rival" participant in all three rows; just the player's OpponentId
        // differs, so "gone" tests a failed lookup and null tests an absent id.
        var top = Banner(RaceMode.Sprint, 68, null, opponent);
        var strip = top.SceneObject.GetComponent<RectTransform>()!;

        Assert.All(top.m_rivalObjects, o => Assert.Equal(shown, o.ActiveSelf));
        Assert.True(top.m_versusObjects[0].ActiveSelf, "the player's half always shows");
        Assert.Equal(shown ? top.m_duelWidth : top.m_soloWidth, strip.SizeDelta.X);
        var player = top.m_versusObjects[0].GetComponent<RectTransform>()!;
        Assert.True(player.SizeDelta.X <= strip.SizeDelta.X, "the player's half fits the strip");
    }

    // "Orrin Motorsport" ran out of the rival's half into the VS at the smallest size the name took.
    [Theory]
    [InlineData("Night Owl", true)]
    [InlineData("Orrin Motorsport", false)]
    [InlineData("Northwind Motorsport", false)] // as long as a team name may be
    public void Both_team_names_shrink_to_stand_inside_their_halves(string name, bool fullSize)
    {
        // Guards the test data: a name longer than players may choose would demand more of the
        // layout than the game does.
        Assert.True(name.Length <= Pitlane.Game.Hq.Shell.PlayerNames.MaxLength);
        var top = Banner(RaceMode.Sprint, 68, null);
        foreach (var label in new[] { top.m_playerName!, top.m_rivalName! })
        {
            label.Text = name;
            // Laid out again after the text changes, so the line count and fitted size belong to
            // the new name and not to the one Banner set.
            var layout = label.Layout();
            var half = label.SceneObject.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!.GetCanvasCorners();
            var box = label.RectTransform.GetCanvasCorners();

            Assert.Equal(1, layout.LineCount);
            Assert.False(layout.Overflows, $"\"{name}\" runs out of its box at {layout.FittedSize}");
            Assert.True(box.Min(c => c.X) >= half.Min(c => c.X) - 0.01f && box.Max(c => c.X) <= half.Max(c => c.X) + 0.01f, "the name's box leaves its half");
            Assert.Equal(fullSize, layout.FittedSize >= RacingTopPanelBuilder.TextSize - 0.01f);
        }
    }

    // Both halves showed the same grey silhouette, so the banner never told the two teams apart.
    [Theory]
    [InlineData(-1, false, false)] // an online race, no pictures downloaded
    [InlineData(-1, true, true)] // the rival's picture arrived
    [InlineData(0, true, false)] // a tutorial race: the step's picture, never a stored one
    public void Each_team_shows_its_own_picture_or_its_disc_with_its_initials(int tutoStep, bool rivalHasPicture, bool rivalPictureShown)
    {
        var photo = new Sprite("Rival picture", new RgbaImage(8, 8), 0, 0, 8, 8);
        var top = Banner(RaceMode.Sprint, 68, null, tutoStep: tutoStep, rivalPicture: rivalHasPicture ? photo : null);
        _world.Host.RunFrame();
        var player = top.m_playerAvatar!.GetComponent<TeamAvatar>()!;
        var rival = top.m_rivalAvatar!.GetComponent<TeamAvatar>()!;

        // "FR" here is the initials of Fixture Racer. The rival's flag in Banner is also "FR", so
        // do not read this as a flag code.
        Assert.Equal(("FR", TeamAvatar.Tint("Fixture Racer")), (player.initials!.Text, top.m_playerAvatar.Color));
        Assert.Null(player.OwnPicture);
        Assert.Equal("Night Owl", rival.Team);
        if (rivalPictureShown)
        {
            Assert.Same(photo, rival.OwnPicture);
            Assert.Equal((string.Empty, Color.White), (rival.initials!.Text, top.m_rivalAvatar.Color));
        }
        else
        {
            Assert.Null(rival.OwnPicture);
            Assert.Equal(("NO", TeamAvatar.Tint("Night Owl")), (rival.initials!.Text, top.m_rivalAvatar.Color));
        }
    }

    [Fact]
    public void The_lap_counter_shows_only_while_the_race_runs()
    {
        var top = Banner(RaceMode.Sprint, 68, null);
        // The lambda captures the variable itself, so assigning `state` later changes what the
        // panel reads on its next frame.
        var state = RacingState.FREEPRACTICE;
        top.FlowState = () => state;
        _world.Host.RunFrame();
        Assert.All(top.m_lapParent, o => Assert.False(o.ActiveSelf));
        state = RacingState.RACE;
        _world.Host.RunFrame();
        // Assert.All passes on an empty list; this count is what gives the checks before and after
        // it their meaning.
        Assert.Equal(4, top.m_lapParent.Count);
        Assert.All(top.m_lapParent, o => Assert.True(o.ActiveSelf));
    }

    /// <summary>
    /// Builds an initialised strip for "Fixture Racer" against "Night Owl". A null `daily` gives no
    /// challenge, `opponent` is the id looked up among the participants, and `tutoStep` and
    /// `rivalPicture` decide which picture the rival's half may show.
    /// </summary>
    private static RacingTopPanelController Banner(RaceMode mode, int tutorialState, ChallengeRace? daily, string? opponent = "rival", int tutoStep = -1, Sprite? rivalPicture = null)
    {
        var widgets = RaceHudBuilder.Build();
        var top = RacingTopPanelBuilder.Build(widgets);
        var model = new RaceModel
        {
            Services = new RaceModelServices
            {
                LastRaceMode = mode,
                TutorialState = () => tutorialState,
                DailyRace = () => daily,
                Circuit = id => new CircuitVO { Id = id, Location = "AE" },
            },
            Profile = new RaceProfile { Id = "me" },
            CircuitId = 22,
        };
        model.Participants["me"] = new RacePlayer { Id = "me", Name = "Fixture Racer", Type = PlayerType.Real, Positions = [0, 1], Flag = "GB" };
        model.Participants["rival"] = new RacePlayer { Id = "rival", Name = "Night Owl", Type = PlayerType.Real, Positions = [2, 3], Flag = "FR" };
        top.RaceModel = model;
        top.PlayerModel = new PlayerModel { Id = "me", Name = "Fixture Racer", OpponentId = opponent, TutoStep = tutoStep };
        top.PlayerFlag = () => null;
        top.PlayerPicture = () => null;
        top.RivalPicture = () => rivalPicture;
        // Unknown keys return the caller's fallback, so the two objective texts are fixed here and
        // other labels keep their defaults.
        top.Text = (key, fallback) => key switch
        {
            "TimedRace.Objective_BEAT_OPP" => "Beat your rival",
            "TimedRace.Objective_PLACE_2" => "Both cars in the top {0}",
            _ => fallback,
        };
        // Comes last: the model, the player and the lambdas must be in place when the strip is
        // filled from them.
        top.InitRacingTopPanel();
        return top;
    }
}
