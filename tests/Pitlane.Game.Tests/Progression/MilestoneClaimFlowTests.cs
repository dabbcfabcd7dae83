using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Pitlane.Backend.Server.Hosting;
using Pitlane.Engine;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Player;
using Pitlane.Game.Progression;
using Pitlane.Game.Progression.Tracks;
using Pitlane.Game.Progression.Tracks.Screens;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Selection;
using Pitlane.Game.Tests.Backend;
using Pitlane.Game.Tests.Boot;
using Pitlane.Game.Tests.Race.Selection;

namespace Pitlane.Game.Tests.Progression;

/// <summary>The tracks and the level-up of a booted headquarters, where and when they show, and the claims tapped on them, decided by the backend hosted in-process.</summary>
[Collection(BackendCollection.Name)]
public sealed class MilestoneClaimFlowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("pitlane-milestones-").FullName;
    private readonly InProcessBackend _backend;
    private readonly Localiser _texts = Localiser.Current;

    public MilestoneClaimFlowTests()
    {
        _backend = new InProcessBackend(_folder);
        Localiser.Current = Localiser.LoadFolder(Path.Combine(BootWorld.ShippedData, "Texts"));
    }

    public void Dispose()
    {
        Localiser.Current = _texts;
        _backend.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private static JsonObject Player(int xp, string tutorial, params string[] reached) => new()
    {
        ["playerPref"] = new JsonObject
        {
            ["name"] = "Rivet Racing", ["xp"] = xp, ["leaguePoints"] = 0, ["tutorialProgression"] = tutorial, ["selectedFlag"] = "FR", ["languageCode"] = "en",
            ["reachedMilestones"] = new JsonArray(reached.Select(r => (JsonNode?)r).ToArray()),
            ["currencies"] = new JsonArray(new JsonObject { ["type"] = "SOFT", ["value"] = 48250 }, new JsonObject { ["type"] = "HARD", ["value"] = 1340 }),
        },
    };

    private BootWorld InHeadquarters(string device, JsonObject state)
    {
        PlayerSeed.Seed(_backend.Server, device, state);
        var world = new BootWorld(_backend, device);
        Assert.True(world.RunUntil(() => SceneManager.IsLoaded(SceneNames.GarageHQ) && UIService.Instance is not null
            && LeagueProgressionController.Loaded && LevelProgressionController.GetMilestones().Count > 0, 1500), string.Join("\n", world.Lines));
        world.RunFrames(5);
        return world;
    }

    private static MilestoneUiElement Element(string id) =>
        Objects.FindAll<MilestoneUiElement>().FirstOrDefault(e => e.milestone?.id == id) ?? throw new InvalidOperationException("no element " + id);

    private static bool Claimable(string id) =>
        Objects.FindAll<MilestoneUiElement>().Any(e => e.milestone?.id == id && e.claim is { } c && c.SceneObject.ActiveInHierarchy);

    /// <summary>Every row of every table of the backend's database.</summary>
    private string Dump()
    {
        var text = new System.Text.StringBuilder();
        using var connection = new SqliteConnection($"Data Source={Path.Combine(_folder, InProcessBackend.DatabaseFileName)};Pooling=False");
        connection.Open();
        var tables = new List<string>();
        using (var list = connection.CreateCommand())
        {
            list.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' ORDER BY name";
            using var reader = list.ExecuteReader();
            while (reader.Read())
            {
                tables.Add(reader.GetString(0));
            }
        }

        foreach (var table in tables)
        {
            using var select = connection.CreateCommand();
            select.CommandText = $"SELECT * FROM \"{table}\" ORDER BY rowid";
            using var reader = select.ExecuteReader();
            while (reader.Read())
            {
                for (var i = 0; i < reader.FieldCount; i++)
                {
                    text.Append(reader.IsDBNull(i) ? "NULL" : Convert.ToString(reader.GetValue(i), System.Globalization.CultureInfo.InvariantCulture)).Append('|');
                }

                text.AppendLine();
            }
        }

        return text.ToString();
    }

    /// <summary>Brings the button's row to the middle of the track, as a player's drag would, then taps it.</summary>
    private static void TapInView(BootWorld world, Button button)
    {
        var panel = Objects.FindAll<TrackPanel>().First(p => p.SceneObject.ActiveInHierarchy);
        var row = button.SceneObject.GetComponentInParent<MilestoneUiElement>()!;
        panel.scroll!.VerticalNormalizedPosition = panel.PositionOf(row, 0.5f);
        world.RunFrames(2);
        world.Tap(button);
    }

    [Theory]
    // 14 experience at the first level gain: Level 2 opens the driver centre.
    [InlineData(TutorialState.HQ_GAIN_LEVEL, 14, "Level 2", BuildingType.DRIVER, new[] { "Level 1" })]
    // Exactly on Level 3's 200 at the second gain: reached at or above, so it can be claimed.
    [InlineData(TutorialState.HQ_GAIN_2ND_LEVEL, 200, "Level 3", BuildingType.MARKETING, new[] { "Level 1", "Level 2" })]
    public void At_the_tutorials_level_gains_the_level_up_leads_to_a_tapped_claim_that_orders_the_building_and_moves_the_tutorial_on(
        TutorialState state, int xp, string id, BuildingType building, string[] reached)
    {
        using var world = InHeadquarters("device-tuto-" + (int)state, Player(xp, state.ToString(), reached));

        // The gained level is announced by the level-up, whose button opens the level track.
        Assert.True(world.RunUntil(() => Objects.FindFirst<LevelUpPopup>() is { SceneObject.ActiveInHierarchy: true }, 300), string.Join("\n", world.Lines));
        world.RunFrames(15);
        world.Tap(Objects.FindFirst<LevelUpPopup>()!.ConfirmButton!);
        Assert.True(world.RunUntil(() => Claimable(id), 300), string.Join("\n", world.Lines));

        // The popup frame grows in over a fifth of a second before its buttons sit where they are drawn.
        world.RunFrames(30);
        TapInView(world, Element(id).claim!);
        Assert.True(world.RunUntil(() => UserService.Instance.GetUserTutorialState() == (int)state + 1, 300), string.Join("\n", world.Lines));

        Assert.True(CreationService.IsConstructing(building) || UserService.Instance.BuildingLevels.GetValueOrDefault(building) > 0);
        Assert.Contains(id, UserService.Instance.User!.reachedMilestones!);
        Assert.False(LevelProgressionController.IsOpen);
    }

    [Theory]
    [InlineData(TutorialState.DONE)]
    [InlineData(TutorialState.HQ_ENTER_RACE)]
    public void A_launch_on_a_claimed_level_leaves_the_buildings_it_granted_standing(TutorialState state)
    {
        // Level 2 granted the driver centre, built at level 1 (each building's level by its number).
        var player = Player(14, state.ToString(), "Level 1", "Level 2");
        var levels = new int[(int)BuildingType.LASTENUM + 1];
        levels[(int)BuildingType.FACTORY] = 1;
        levels[(int)BuildingType.DRIVER] = 1;
        levels[(int)BuildingType.FIRST_DRIVER] = 1;
        levels[(int)BuildingType.SECOND_DRIVER] = 1;
        player["playerPref"]!["buildingLevels"] = new JsonArray(levels.Select(l => (JsonNode?)l).ToArray());
        using var world = InHeadquarters("device-relaunch-" + (int)state, player);
        world.RunFrames(60);

        Assert.False(CreationService.IsConstructing(BuildingType.DRIVER), string.Join("\n", world.Lines));
        Assert.Equal(1, UserService.Instance.BuildingLevels.GetValueOrDefault(BuildingType.DRIVER));
    }

    [Theory]
    // On a milestone's points, just past one, and between two.
    [InlineData(200)]
    [InlineData(14)]
    [InlineData(500)]
    public void The_players_marker_on_the_level_track_stands_whole_inside_its_row(int xp)
    {
        using var world = InHeadquarters("device-marker-" + xp, Player(xp, "DONE", "Level 1", "Level 2", "Level 3"));
        PopupController.Instance?.ClosePopup();
        ProgressionManager.Instance!.CloseProgressionPanel();
        LevelProgressionController.Show(true);
        Assert.True(world.RunUntil(() => Objects.FindAll<TrackPanel>().Any(p => p.SceneObject.ActiveInHierarchy && p.playerPositionIndicator is { SceneObject.ActiveInHierarchy: true }), 300), string.Join("\n", world.Lines));
        world.RunFrames(5);

        var marker = Objects.FindAll<TrackPanel>().First(p => p.SceneObject.ActiveInHierarchy).playerPositionIndicator!.RectTransform.ParentRect!;
        var row = marker.SceneObject.GetComponentInParent<MilestoneUiElement>()!.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        var shown = marker.ScreenRect;
        Assert.True(shown.Y >= row.Y - 0.5f && shown.YMax <= row.YMax + 0.5f, xp + " XP: the marker " + shown + " leaves its row " + row);
        Assert.True(shown.X >= row.X - 0.5f && shown.XMax <= row.XMax + 0.5f, xp + " XP: the marker " + shown + " runs out of its row " + row);
        var title = marker.SceneObject.GetComponentInParent<MilestoneUiElement>()!.title!.RectTransform.ScreenRect;
        Assert.True(shown.XMax <= title.X + 0.5f, xp + " XP: the marker " + shown + " covers the row's texts from " + title.X);
    }

    // Early in the game the five first rows stood shorter than the view: an empty band under them,
    // and a list too short to scroll never reached the rows added as it scrolls.
    [Theory]
    [InlineData(300)]
    [InlineData(14)]
    public void The_level_tracks_rows_fill_its_view_and_the_list_scrolls_on_to_further_levels(int xp)
    {
        using var world = InHeadquarters("device-fill-" + xp, Player(xp, "DONE", "Level 1", "Level 2"));
        PopupController.Instance?.ClosePopup();
        ProgressionManager.Instance!.CloseProgressionPanel();
        LevelProgressionController.Show(true);
        Assert.True(world.RunUntil(() => Objects.FindAll<TrackPanel>().Any(p => p.SceneObject.ActiveInHierarchy && p.initFinished), 300), string.Join("\n", world.Lines));
        // Long enough for rows that call one another to run up the track.
        world.RunFrames(60);

        var panel = Objects.FindAll<TrackPanel>().First(p => p.SceneObject.ActiveInHierarchy);
        var rows = panel.m_parent!.SceneObject.GetComponentsInChildren<MilestoneUiElement>().Select(e => e.SceneObject.GetComponent<RectTransform>()!.ScreenRect).ToList();
        var view = panel.scroll!.Viewport!.ScreenRect;
        Assert.True(rows.Max(r => r.YMax) - rows.Min(r => r.Y) > view.Height, $"{rows.Count} rows stand {rows.Max(r => r.YMax) - rows.Min(r => r.Y):F0} high in a view {view.Height:F0} high");
        // Filled, not run away up the track: the player's marker is still in view.
        var marker = panel.playerPositionIndicator!.RectTransform.ScreenRect;
        Assert.True(marker.Y >= view.Y && marker.YMax <= view.YMax, $"the marker {marker} is out of the view {view} over {rows.Count} rows");

        var before = rows.Count;
        panel.scroll.VerticalNormalizedPosition = 1f;
        world.RunFrames(3);
        Assert.True(panel.m_parent.SceneObject.GetComponentsInChildren<MilestoneUiElement>().Length > before, "scrolled to the top, the list adds no further level");
    }

    [Fact]
    public void A_track_shown_again_offers_the_claim_of_a_level_reached_since_its_rows_were_built()
    {
        using var world = InHeadquarters("device-reshown", Player(150, "DONE", "Level 2"));
        PopupController.Instance?.ClosePopup();
        ProgressionManager.Instance!.CloseProgressionPanel();
        LevelProgressionController.Show(true);
        Assert.True(world.RunUntil(() => Objects.FindAll<MilestoneUiElement>().Any(e => e.milestone?.id == "Level 4"), 300), string.Join("\n", world.Lines));
        Assert.False(Claimable("Level 3"));
        LevelProgressionController.Show(false);
        world.RunFrames(2);

        // The server's experience passes Level 3's 200 while the track is away.
        LevelUpService.Instance.ApplyServerXP(250, playAnim: false);
        LevelProgressionController.Show(true);
        world.RunFrames(2);

        Assert.True(Claimable("Level 3"));
        Assert.False(Claimable("Level 2"));
        // Where every team starts offers nothing to claim.
        Assert.False(Claimable("Level 1"));
    }

    [Fact]
    public void A_claim_pays_what_the_backend_grants_once_and_a_second_or_unreached_claim_changes_nothing()
    {
        // 4,700 experience: Level 7 (4,100) pays 15,000 cash and a silver booster; Level 8 (5,600) is out of reach.
        using var world = InHeadquarters("device-pay", Player(4700, "DONE", "Level 1", "Level 2", "Level 3", "Level 4", "Level 5", "Level 6"));
        PopupController.Instance?.ClosePopup();
        ProgressionManager.Instance!.CloseProgressionPanel();
        world.RunFrames(5);
        PopupController.Instance?.ClosePopup();
        var cards = UserService.Instance.m_Inventory?.Sum(c => c.count) ?? 0;
        // The garage reads each car category's level off the level track: Level 3 opens category 1, Level 6 category 2.
        Assert.Equal([1, 3, 6], new[] { 0, 1, 2 }.Select(Hq.Garage.CarCategoryUnlockLevels.For));
        Assert.Equal(2, ProgressionController.UnlockLevel(BuildingType.DRIVER));

        LevelProgressionController.CanShow(true);
        Assert.True(world.RunUntil(() => Claimable("Level 7"), 300), string.Join("\n", world.Lines));
        world.RunFrames(30);
        TapInView(world, Element("Level 7").claim!);
        Assert.True(world.RunUntil(() => UserService.Instance.User!.reachedMilestones!.Contains("Level 7"), 300), string.Join("\n", world.Lines));
        world.RunFrames(10);

        Assert.Equal(48250 + 15000, UserService.Instance.User!.GetCurrency("SOFT"));
        Assert.True((UserService.Instance.m_Inventory?.Sum(c => c.count) ?? 0) > cards, "the server's booster draw was credited");
        Assert.Contains(world.AllLines, l => l.Contains("PackOpeningPanel.AddBoosterToQueue", StringComparison.Ordinal));

        // The top bar's gauges hold their fill while the booster is opened, and go on once the pack opening closes.
        var packs = UIService.Instance!.PackOpeningPanel;
        Assert.True(packs.IsOpen);
        Assert.False(ProgressionManager.ShouldPlayCurrencyAnimation);
        for (var i = 0; i < 5 && packs.IsOpen; i++)
        {
            packs.CloseRewards();
            world.RunFrames(2);
        }

        Assert.False(packs.IsOpen);
        Assert.True(ProgressionManager.ShouldPlayCurrencyAnimation);

        var before = Dump();
        foreach (var id in new[] { "Level 7", "Level 8", "Level 99" })
        {
            bool? granted = null;
            MilestoneClaims.Claim(LevelProgressionController.GetMilestones().FirstOrDefault(m => m.id == id) ?? new Milestone { id = id }, EElementType.levelStep, g => granted = g);
            Assert.True(world.RunUntil(() => granted is not null, 300));
            Assert.False(granted);
        }

        Assert.Equal(before, Dump());
        Assert.Equal(48250 + 15000, UserService.Instance.User!.GetCurrency("SOFT"));
    }

    [Fact]
    public void The_car_category_a_claim_opens_is_announced_under_a_title_in_capitals_like_every_popup_title()
    {
        // 300 experience past Level 3 (200), which opens the GT4 category.
        using var world = InHeadquarters("device-category", Player(300, "DONE", "Level 1", "Level 2"));
        PopupController.Instance?.ClosePopup();
        ProgressionManager.Instance!.CloseProgressionPanel();
        world.RunFrames(5);
        PopupController.Instance?.ClosePopup();

        LevelProgressionController.CanShow(true);
        Assert.True(world.RunUntil(() => Claimable("Level 3"), 300), string.Join("\n", world.Lines));
        world.RunFrames(30);
        TapInView(world, Element("Level 3").claim!);
        Assert.True(world.RunUntil(() => Shown(TrackPopups.NewCategory), 300), string.Join("\n", world.Lines));

        Assert.Equal("GT4 CARS OPEN", PopupFor(TrackPopups.NewCategory).Title!.Text);
    }

    private static bool Shown(string template) =>
        PopupController.Instance is { IsShown: true } host && host.PanelIndex(template) is var i && i >= 0
        && host.m_panelsParent!.Transform.GetChild(i).SceneObject.ActiveSelf;

    private static PopupInfo PopupFor(string template) =>
        PopupController.Instance!.m_panelsParent!.Transform.GetChild(PopupController.Instance.PanelIndex(template)).SceneObject.GetComponent<PopupInfo>()!;

    private static bool AnyProgressionShown() =>
        Shown(LevelTrackPopup.TemplateName) || Shown(LeagueTrackPopup.TemplateName) || Shown(LevelUpPopup.TemplateName) || Shown(TrackPopups.RankedLeague);

    [Fact]
    public void A_returning_players_reached_league_step_waits_for_the_home_then_opens_once_and_leaves_with_the_headquarters()
    {
        // 420 league points stand on a league step not claimed yet: the league track announces it.
        using var world = InHeadquarters("device-league-step", RaceLaunchTests.ReturningPlayer());

        // The connection calendar greets the player first; the track waits behind it.
        Assert.True(PopupController.Instance is { IsShown: true });
        world.RunFrames(90);
        Assert.False(Shown(LeagueTrackPopup.TemplateName));
        PopupController.Instance!.ClosePopup();

        // The race choice is opened before the track's turn comes: the track waits for the home again.
        world.Tap(BootWorld.Named<Button>("Play"));
        var choice = BootWorld.Named<RaceChoicePanel>("RaceChoicePanel");
        Assert.True(choice.SceneObject.ActiveInHierarchy);
        world.RunFrames(120);
        Assert.False(AnyProgressionShown());

        // Nor does it come over the facilities, which share the home's page.
        var bottom = BottomPanelController.Instance!;
        bottom.Press(BottomTab.All.First(t => t.Name == "Facilities"));
        Objects.FindFirst<PlayButton>()!.ShowPanels(false);
        world.RunFrames(120);
        Assert.False(AnyProgressionShown());
        bottom.Press(BottomTab.All.First(t => t.Name == "HQ"));
        // Back home, the calendar may greet the player again: put away, the track's turn comes.
        PopupController.Instance?.ClosePopup();

        // The track's first showing explains the ranked league first, alone; its button opens the track.
        Assert.True(world.RunUntil(() => Shown(TrackPopups.RankedLeague), 120), string.Join("\n", world.Lines));
        Assert.False(Shown(LeagueTrackPopup.TemplateName));
        world.RunFrames(30);
        world.Tap(PopupFor(TrackPopups.RankedLeague).ConfirmButton!);
        Assert.True(Shown(LeagueTrackPopup.TemplateName));
        Assert.False(Shown(TrackPopups.RankedLeague));
        Assert.True(LeagueProgressionController.IsOpen);

        // Whatever takes the player to a race (here the sprint's launch, pressed in code under the
        // track), the headquarters' panels leave with it and none comes up in the race.
        Objects.FindFirst<PlayButton>()!.ShowPanels(true);
        BootWorld.Named<Button>("Launch Sprint").Invoke();
        Assert.True(world.RunUntil(() => Objects.FindFirst<RacingService>() is { Root: not null } && !SceneManager.IsLoaded(SceneNames.HQ), 1500), string.Join("\n", world.Lines));
        world.RunFrames(60);
        Assert.False(AnyProgressionShown());
        Assert.False(LeagueProgressionController.IsOpen);
        Assert.Null(ProgressionManager.Instance);

        // A request made while no headquarters is up is dropped, not kept for later.
        LeagueProgressionController.CanShow(true);
        world.RunFrames(60);
        Assert.False(AnyProgressionShown());
    }

    [Fact]
    public void A_league_step_that_pays_a_booster_names_and_pictures_that_booster_over_a_readable_count()
    {
        // 420 cups stand just above the League 4 step that pays a silver booster.
        var state = Player(0, "DONE", "Starter", "L4D4", "L4D4_step1", "L4D3", "L4D3_step1", "L4D2");
        state["playerPref"]!["leaguePoints"] = 420;
        using var world = InHeadquarters("device-league-booster", state);
        PopupController.Instance?.ClosePopup();
        world.RunFrames(60);
        world.Tap(TopPanelController.Instance!.lpGaugeController!.GetComponent<Button>()!);
        Assert.True(world.RunUntil(() => Shown(TrackPopups.RankedLeague) || Shown(LeagueTrackPopup.TemplateName), 60), string.Join("\n", world.Lines));
        world.RunFrames(30);
        if (Shown(TrackPopups.RankedLeague))
        {
            world.Tap(PopupFor(TrackPopups.RankedLeague).ConfirmButton!);
            world.RunFrames(30);
        }

        var rows = Objects.FindAll<MilestoneUiElement>().Where(e => !e.IsLevel && e.milestone is { isConsumable: true, consumable.boosters.Count: > 0 }).ToList();
        Assert.NotEmpty(rows);
        Assert.All(rows, row =>
        {
            var booster = row.milestone!.consumable.boosters[0];
            Assert.True(row.boosterPicture is { SceneObject.ActiveInHierarchy: true }, row.milestone.id + " shows no booster picture");
            Assert.Same(Hq.Shop.BoosterNameToSprite.GetSmall(booster), row.boosterPicture!.Sprite);
            // The picture alone does not say which booster it is.
            Assert.Equal("Silver booster", row.title!.Text);
            var count = row.cardTiles[0].SceneObject.GetComponentInChildren<Label>()!;
            Assert.Equal("x1", count.Text);
            Assert.True(ColourContrast.Ratio(count.Color, row.cardTiles[0].Color) >= 3, row.milestone.id + ": the count does not stand out from its tile");
        });
    }

    [Fact]
    public void Tapping_the_top_bars_level_and_league_gauges_opens_their_tracks_and_the_back_button_closes_them()
    {
        using var world = InHeadquarters("device-gauges", Player(0, "DONE"));
        PopupController.Instance?.ClosePopup();
        world.RunFrames(60);
        var bar = TopPanelController.Instance!;

        foreach (var (gauge, template) in new[] { (bar.xpGaugeController!, LevelTrackPopup.TemplateName), (bar.lpGaugeController!, LeagueTrackPopup.TemplateName) })
        {
            Assert.False(AnyProgressionShown());
            world.Tap(gauge.GetComponent<Button>()!);
            Assert.True(world.RunUntil(() => Shown(template) || Shown(TrackPopups.RankedLeague), 60), template + " did not open\n" + string.Join("\n", world.Lines));
            // The popup frame grows in over a fifth of a second before its buttons sit where they are drawn.
            world.RunFrames(30);
            if (Shown(TrackPopups.RankedLeague))
            {
                // The league track's first showing explains the ranked league first; its button opens the track.
                world.Tap(PopupFor(TrackPopups.RankedLeague).ConfirmButton!);
                Assert.False(Shown(TrackPopups.RankedLeague));
                Assert.True(Shown(template));
                world.RunFrames(30);
            }

            world.Tap(PopupFor(template).ConfirmButton!);
            world.RunFrames(5);
            Assert.False(Shown(template));
        }
    }

    [Theory]
    // A new team at the first level and the first league step has gained nothing: no level-up, no track.
    [InlineData(0, null)]
    // 14 experience is the second level, reached and not claimed: announced as "Level 2".
    [InlineData(14, "Level 2")]
    public void The_level_up_shows_only_for_a_level_gained(int xp, string? title)
    {
        using var world = InHeadquarters("device-levelup-" + xp, Player(xp, "DONE"));
        PopupController.Instance?.ClosePopup();

        var shown = world.RunUntil(() => Shown(LevelUpPopup.TemplateName), 240);

        Assert.Equal(title is not null, shown);
        if (title is null)
        {
            Assert.False(AnyProgressionShown());
        }
        else
        {
            Assert.Equal(title, Objects.FindFirst<LevelUpPopup>()!.Title!.Text);
        }
    }
}
