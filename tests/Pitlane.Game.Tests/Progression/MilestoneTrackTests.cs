/*
 * Checks how milestone records in JSON become milestones and unlocks, which milestone a point
 * total stands on, how full a gauge is, which progression panel is served next, and how the league
 * recap draws its cup, stars and range. The record and recap tests first put a user into a
 * BackendWorld. The index, gauge, queue and league id tests work on plain values and need no user.
 * Building levels and league cut-offs are shared state reached through their classes, so a test
 * whose result depends on their content sets or clears them before it calls the code.
 */
using System.Text.Json.Nodes;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Player;
using LeagueUpService = Pitlane.Game.Progression.LeagueUpService;
using Pitlane.Game.Progression.Tracks;
using Pitlane.Game.Progression.Tracks.Screens;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.Progression;

/// <summary>Milestone records read as served, the standing on a track, and the one-at-a-time queue of panels.</summary>
[Collection(BackendCollection.Name)]
public sealed class MilestoneTrackTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so each case has its own world, torn
    /// down by Dispose.
    /// </summary>
    private readonly BackendWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Builds a record with the members the reader requires, so a test can remove one to break it.
    /// The blank circuit name and card 999999 are there to be skipped; giving them usable values
    /// would empty the checks on tracks and cards of meaning.
    /// </summary>
    private static JsonObject Record(string id, int points, params string[] buildings) => new()
    {
        ["id"] = id, ["isConsumable"] = false, ["pointsValue"] = points, ["softCurrency"] = 0, ["hardCurrency"] = 0,
        ["buildings"] = new JsonArray(buildings.Select(b => (JsonNode?)new JsonObject { ["buildingName"] = b }).ToArray()),
        ["tracks"] = new JsonArray(new JsonObject { ["trackName"] = "" }, new JsonObject { ["trackName"] = "Sepang" }),
        ["blueprints"] = new JsonArray(), ["cards"] = new JsonArray(new JsonObject { ["itemId"] = 999999 }), ["bundles"] = new JsonArray(), ["boosters"] = new JsonArray(),
    };

    [Theory]
    [InlineData("Level 7", "factory", BuildingType.FACTORY, 7)]
    [InlineData("Level 12", "FACTORY", BuildingType.FACTORY, 12)]
    // A league id has no number after a blank: the building is unlocked but records no level.
    [InlineData("L4D3", "Marketing", BuildingType.MARKETING, null)]
    public void Buildings_match_by_name_ignoring_case_and_record_the_level_only_when_the_id_has_one(string id, string name, BuildingType type, int? level)
    {
        _world.WithUser();
        // The levels are static and outlast a case: FACTORY left at 7 by the first row would fail
        // the MARKETING row, which allows no other key.
        ProgressionController.BuildingUnlockLevels.Clear();

        // The two extra names must yield no building, so the unlock list below holds the one
        // matched type alone.
        var milestone = ProgressionController.GenerateMilestoneFromGSData(Record(id, 100, name, "NOT_A_BUILDING", "LASTENUM"))!;

        Assert.Equal([type], milestone.unlocks.buildings);
        // A building without a key reads as null here, which is how the L4D3 row states that no
        // level was recorded.
        Assert.Equal(level, ProgressionController.BuildingUnlockLevels.TryGetValue(type, out var l) ? l : null);
        Assert.DoesNotContain(ProgressionController.BuildingUnlockLevels.Keys, k => k != type);
        // Empty circuit names are skipped; a card the catalogue lacks is left out.
        Assert.Equal(["Sepang"], milestone.unlocks.tracks);
        Assert.Empty(milestone.unlocks.cards);
        Assert.Empty(milestone.consumable.cards);
    }

    [Fact]
    public void A_record_missing_a_required_member_is_left_out_and_the_others_kept()
    {
        _world.WithUser();
        var broken = Record("Level 2", 12);
        broken.Remove("hardCurrency");
        var list = new JsonArray(Record("Level 1", 0), broken, Record("Level 3", 200));

        // The second argument lists the claimed ids, so Level 1 comes back claimed and Level 3
        // does not.
        var read = ProgressionController.ReadAll(list, ["Level 1"]);

        Assert.Equal(["Level 1", "Level 3"], read.Select(m => m.id));
        Assert.Equal([true, false], read.Select(m => m.isClaimed));
    }

    /// <summary>
    /// With thresholds 0, 100, 300 and 600, 299 points still stand on index 1 and 300 reach index
    /// 2. 5000 points lie past the last threshold and stay on index 3 instead of running off the
    /// list.
    /// </summary>
    [Theory]
    [InlineData(299, 1)]
    [InlineData(300, 2)]
    [InlineData(5000, 3)]
    [InlineData(0, 0)]
    public void The_current_milestone_is_the_last_one_reached_at_or_above_its_points(int points, int index)
    {
        var milestones = new[] { 0, 100, 300, 600 }.Select(p => new Milestone { pointsValue = p }).ToList();
        Assert.Equal(index, ProgressionController.CurrentIndex(milestones, points));
    }

    /// <summary>
    /// The fill is (points - previous) / (value - previous): 150 between 100 and 200 gives 50 / 100
    /// = 0.5. A first milestone worth 0 takes -1 as its previous one, so 0 points give 1 / 1, a
    /// full gauge.
    /// </summary>
    [Theory]
    [InlineData(150, 100, 200, 0.5f)]
    [InlineData(0, -1, 0, 1f)]
    // Neighbours of equal points: a full gauge once reached, never a division by zero.
    [InlineData(200, 200, 200, 1f)]
    [InlineData(199, 200, 200, 0f)]
    public void The_gauge_runs_from_the_previous_milestone_to_this_one(int points, int previous, int value, float expected) =>
        Assert.Equal(expected, MilestoneUiElement.Progress(points, previous, value), 3);

    [Fact]
    public void Three_league_requests_while_closed_serve_the_newest_then_drop_the_leftover_for_the_open_track()
    {
        var queue = new ProgressionQueue();
        for (var i = 0; i < 3; i++)
        {
            queue.Add(EProgressionType.LeagueProgression, levelOpen: false, leagueOpen: false);
        }

        Assert.Equal(EProgressionType.LeagueProgression, queue.Next());
        // Serving a request marks a panel as open, and Next answers null until that mark is
        // cleared, even with requests waiting.
        Assert.Null(queue.Next());
        queue.Prune(levelOpen: false, leagueOpen: true);
        Assert.Single(queue.progression);

        // A request for the open track is dropped outright.
        queue.Add(EProgressionType.LeagueProgression, levelOpen: false, leagueOpen: true);
        Assert.Single(queue.progression);

        // The test plays the part of the closing panel; without this the last request would stay
        // held back.
        queue.isSomethingOpen = false;
        Assert.Equal(EProgressionType.LeagueProgression, queue.Next());
        Assert.Empty(queue.progression);
    }

    /// <summary>
    /// The newest request goes first: the league track, added last, is served before the level
    /// animation.
    /// </summary>
    [Fact]
    public void A_level_up_queued_before_a_league_track_plays_once_the_track_is_closed_and_clears_level_requests()
    {
        var queue = new ProgressionQueue();
        queue.Add(EProgressionType.LevelProgression, false, false);
        queue.Add(EProgressionType.LevelProgressionAnim, false, false);
        queue.Add(EProgressionType.LeagueProgression, false, false);

        Assert.Equal(EProgressionType.LeagueProgression, queue.Next());
        queue.isSomethingOpen = false;
        Assert.Equal(EProgressionType.LevelProgressionAnim, queue.Next());
        // Whatever level requests are still waiting must go together, so the level track is not
        // shown again after it has played.
        queue.RemoveTrack(level: true);
        Assert.Empty(queue.progression);
    }

    /// <summary>
    /// The digit after L is the league and the one after D the division; a suffix such as _step1 is
    /// ignored. "Level 3" also begins with L but has no division part, so it gives null and not
    /// league 3.
    /// </summary>
    [Theory]
    [InlineData("L4D3", 4, 3)]
    [InlineData("L3D5_step1", 3, 5)]
    [InlineData("Starter", null, null)]
    [InlineData("Level 3", null, null)]
    public void League_ids_give_their_league_value_and_division(string id, int? league, int? division)
    {
        var parsed = LeagueProgressionController.LeagueAndDivision(id);
        // The cast compares the enum's underlying number, so the values of the league enum must
        // equal the digits used in the ids.
        Assert.Equal(league, parsed is { } p ? (int)p.League : null);
        Assert.Equal(division, parsed?.Division);
    }

    // The cup was the gold figure's picture tinted again: the entry league's grey came out a muddy brown.
    [Theory]
    [InlineData(LeagueType.LEAGUE_4)]
    [InlineData(LeagueType.LEAGUE_3)]
    [InlineData(LeagueType.LEAGUE_2)]
    [InlineData(LeagueType.LEAGUE_1)]
    [InlineData(LeagueType.LEAGUE_LEGEND)]
    public void A_leagues_cup_shows_in_the_leagues_own_colour(LeagueType league)
    {
        _world.WithUser();
        var canvas = Engine.Ui.UiFactory.Canvas("Recap Canvas", 1);
        var recap = LeagueStarsRecap.Build(canvas.GetComponent<Engine.Ui.RectTransform>()!, "Recap");

        recap.SetDivision(league, 1);

        var cup = recap.cup!;
        var sprite = cup.Sprite!;
        // The middle of the cup's bowl.
        var bowl = sprite.Page.GetPixel(sprite.X + (sprite.Width / 2), sprite.Y + (sprite.Height * 20 / 64));
        // A picture is drawn as its pixel times the tint, so the product is the colour a player
        // sees. Checking the tint alone would miss a picture that brings a colour of its own.
        var shown = bowl * cup.Color;
        var wanted = Game.Race.Selection.RaceChoicePanel.LeagueColour(LeagueUpService.LeagueToInt(league));
        // Channels are compared one by one with a tolerance of 0.02, because stored pixels are
        // rounded; alpha is not compared.
        Assert.True(MathF.Abs(shown.R - wanted.R) < 0.02f && MathF.Abs(shown.G - wanted.G) < 0.02f && MathF.Abs(shown.B - wanted.B) < 0.02f, $"{league}: the cup shows {shown}, its league's colour is {wanted}");
    }

    [Theory]
    // The entry division of League 4 (four divisions) shows one star, its top division four; the
    // range runs from League 4's entry to League 3's.
    [InlineData(LeagueType.LEAGUE_4, 4, 1, "<sprite name=\"CUPS\"> 100 - <sprite name=\"CUPS\"> 500")]
    [InlineData(LeagueType.LEAGUE_4, 1, 4, "<sprite name=\"CUPS\"> 100 - <sprite name=\"CUPS\"> 500")]
    // The last league has nothing above it: only its low end.
    [InlineData(LeagueType.LEAGUE_1, 7, 1, "<sprite name=\"CUPS\"> 2000")]
    public void The_league_recap_shows_one_star_per_division_from_the_entry_and_the_leagues_range(LeagueType league, int division, int stars, string range)
    {
        _world.WithUser();
        // The outer index counts leagues up from the lowest, the inner one is the division number,
        // and slot 0 is no division. League 4 is row 1: its entry division 4 starts at 100, and
        // its range ends at the entry of row 2, 500. League 1 is row 4, whose entry division 7
        // starts at 2000.
        LeagueUpService.Instance.CutOffPoints = [[0], [0, 400, 300, 200, 100], [0, 900, 800, 700, 600, 500], [0, 1500, 1400, 1300, 1200, 1100, 1000], [0, 2600, 2500, 2400, 2300, 2200, 2100, 2000]];
        var canvas = Engine.Ui.UiFactory.Canvas("Recap Canvas", 1);
        var recap = LeagueStarsRecap.Build(canvas.GetComponent<Engine.Ui.RectTransform>()!, "Recap");

        recap.SetDivision(league, division);
        Assert.Equal(stars, recap.m_stars.Count);
        Assert.Equal(range, recap.rangeText!.Text);

        // Shown again for a lower division, the stars beyond it are put away.
        recap.SetDivision(league, 4);
        // Counting from the entry, division 4 is 4 - 4 + 1 = 1 star in League 4 and 7 - 4 + 1 = 4
        // in League 1, so the rows cover shrinking, growing and staying the same.
        Assert.Equal(LeagueStarsRecap.StarCount(LeagueUpService.Instance.DivisionNumber(LeagueUpService.LeagueToInt(league)), 4), recap.m_stars.Count);
        var row = recap.starsParent!.Transform;
        // Only active children are counted, since a star that was put away may still be a child of
        // the row.
        Assert.Equal(recap.m_stars.Count, Enumerable.Range(0, row.ChildCount).Count(k => row.GetChild(k).SceneObject.ActiveSelf));
    }
}
