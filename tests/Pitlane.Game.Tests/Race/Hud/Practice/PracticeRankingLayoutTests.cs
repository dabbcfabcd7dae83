using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Hud;
using Pitlane.Game.Race.Hud.Duel;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Tests.Foundation;
using Pitlane.Game.Tests.Race.Model.Flow;

namespace Pitlane.Game.Tests.Race.Hud.Practice;

/// <summary>The screens before the race on the race canvas, beside the duel banner and the minimap that stay up through practice and race.</summary>
[Collection(LogCollection.Name)]
public sealed class PracticeRankingLayoutTests : IDisposable
{
    private readonly EngineScope _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void The_practice_results_sit_clear_of_the_duel_banner_and_are_gone_on_the_frame_the_race_starts()
    {
        var race = new RaceFlowFixture();
        var widgets = RaceHudBuilder.Build();
        RaceHud.Attach(race.Root.Hud, widgets, () => race.Root.State, race.Model.Services);
        RacingTopPanelBuilder.Build(widgets);
        PracticeHudBuilder.BuildAndAttach(widgets.Canvas, race.Root.Hud);
        var screen = race.Root.Hud.m_matchmakingScreen;
        // The grid as the practice set-up lays it out, each car with its lap: without it no row is listed.
        race.Model.InitMemoryAlignedArrays(false);
        var player = race.Model.Participants[race.Model.PlayerModel!.Id!];
        foreach (var car in player.Positions)
        {
            race.Model.CarLapTimerList[car] = [95f + car];
            race.Events.TriggerEvent(new OnFreePracticeFinished(car));
        }

        // The title's fade runs on the race's rendered frames, not the engine's.
        race.Root.Hud.OnStepScreenFrame(1f, 1f);
        _engine.Host.RunFrames(60);
        var banner = Rect(Objects.FindByName(RacingTopPanelBuilder.DuelName)!);
        Assert.Equal(1f, screen.carRankingTitle!.Alpha);
        Assert.Equal(player.Positions.Count, screen.carEntriesList!.Widgets.Count(row => row!.SceneObject.ActiveInHierarchy));
        Assert.False(banner.Overlaps(Rect(screen.carRankingTitle.SceneObject)), "the results' title lies under the duel banner");
        Assert.All(screen.carEntriesList!.Widgets, row => Assert.False(banner.Overlaps(Rect(row!.SceneObject)), "a result row lies under the duel banner"));

        race.Events.TriggerEvent(new OnMatchmakingFinished());
        _engine.Host.RunFrame();

        Assert.Equal(0f, screen.carRankingTitle.Alpha);
    }

    // The pause button and the minimap stay up through the run while the rows come in, car by
    // car: the player's and the rival's four rows and their title leave both clear.
    [Theory]
    [InlineData("pause button")]
    [InlineData("minimap")]
    public void The_practice_results_leave_the_pause_button_and_the_minimap_clear(string what)
    {
        var (race, screen) = FourResultRows();
        var rows = screen.carEntriesList!;

        _engine.Host.RunFrames(60);
        var clear = Rect(what == "minimap" ? Objects.FindByName(RaceHudBuilder.MinimapImageName)! : race.Root.Hud.m_pauseButton!.SceneObject);
        Assert.Equal(4, rows.Widgets.Count(row => row!.SceneObject.ActiveInHierarchy));
        Assert.False(clear.Overlaps(Rect(screen.carRankingTitle!.SceneObject)), $"the results' title lies under the {what}");
        Assert.All(rows.Widgets, row => Assert.False(clear.Overlaps(Rect(row!.SceneObject)), $"a result row lies under the {what}"));
    }

    // When the garage step begins, its title and backdrop come up over the results already listed:
    // the title, in English and in a longer translation, stands on one line centred over the rows,
    // and the backdrop behind them all stays clear of the minimap.
    [Theory]
    [InlineData("FINDING YOUR RACE")]
    [InlineData("RECHERCHE DE COURSE")]
    public void The_garage_steps_title_stands_centred_over_the_practice_results(string text)
    {
        var (race, screen) = FourResultRows();
        var rows = screen.carEntriesList!;

        race.Events.TriggerEvent(new OnQualificationFinished());
        _engine.Host.RunFrames(60);

        var title = screen.superTitle!.GetComponent<Label>()!;
        title.Text = text;
        Assert.True(screen.superTitle.ActiveInHierarchy, "the garage step's title is not shown");
        var layout = title.Layout();
        Assert.Equal(1, layout.LineCount);
        Assert.False(layout.Overflows, $"\"{text}\" runs out of its box at {layout.FittedSize}");
        var listed = rows.Widgets.Select(row => Rect(row!.SceneObject)).Append(Rect(screen.carRankingTitle!.SceneObject)).ToList();
        var (left, right) = (listed.Min(r => r.X), listed.Max(r => r.XMax));
        var heading = Rect(screen.superTitle);
        Assert.Equal((left + right) / 2f, heading.X + (heading.Width / 2f), 0.5f);
        var back = Rect(Objects.FindByName("Matchmaking Backdrop")!);
        Assert.True(back.X <= Math.Min(left, heading.X) + 0.01f && back.XMax >= Math.Max(right, heading.XMax) - 0.01f, "the title or a row stands off the backdrop");
        Assert.False(Rect(Objects.FindByName(RaceHudBuilder.MinimapImageName)!).Overlaps(back), "the backdrop lies over the minimap");
    }

    // The minimap is drawn over the canvas's corner the starting-tyre card would reach into: the
    // card, placed on the step screen whether that shows its set-up panel or not, leaves it clear.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_starting_tyre_card_stays_clear_of_the_minimap(bool withSetup)
    {
        var race = StepScreen(withSetup);

        var map = Rect(Objects.FindByName(RaceHudBuilder.MinimapImageName)!);
        Assert.False(map.Overlaps(Rect(race.Root.Hud.tyresSelectionPanel.panel!)), "the starting-tyre card lies over the minimap");
        Assert.False(map.Overlaps(Rect(race.Root.Hud.m_stepScreen!)), "the step screen lies over the minimap");
    }

    // The weather change's badge stays on the race canvas under the step screen, in its full and
    // its compact layout: the screen covers it whole, a margin past its rounded corners.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_step_screen_covers_the_weather_badge_whole(bool withSetup)
    {
        var race = StepScreen(withSetup);

        var badge = Rect(Objects.FindByName("Weather Change")!);
        var screen = Rect(race.Root.Hud.m_stepScreen!);
        var margin = 16f * screen.Height / race.Root.Hud.m_stepScreen!.GetComponent<RectTransform>()!.SizeDelta.Y;
        Assert.True(badge.X >= screen.X && badge.XMax <= screen.XMax, "the badge reaches past the step screen's sides");
        Assert.True(badge.Y >= screen.Y + margin && badge.YMax <= screen.YMax - margin, $"the badge ({badge}) peeks out of the step screen ({screen})");
    }

    private RaceFlowFixture StepScreen(bool withSetup)
    {
        var race = PracticeHud();
        race.Root.Hud.StepScreenLayout!(withSetup);
        _engine.Host.RunFrame();
        return race;
    }

    private static RaceFlowFixture PracticeHud()
    {
        var race = new RaceFlowFixture();
        var widgets = RaceHudBuilder.Build();
        RaceHud.Attach(race.Root.Hud, widgets, () => race.Root.State, race.Model.Services);
        PracticeHudBuilder.BuildAndAttach(widgets.Canvas, race.Root.Hud);
        return race;
    }

    // The practice results as the overlay lists them outside daily races at most: the player's and the rival's cars.
    private static (RaceFlowFixture Race, MatchmakingScreen Screen) FourResultRows()
    {
        var race = PracticeHud();
        var screen = race.Root.Hud.m_matchmakingScreen;
        for (var i = 0; i < 4; i++)
        {
            screen.carEntriesList!.Add(new QualifResultEntry(i, 4001, "DRV", i >= 2, 92.345f + i, i * 1.234f));
            screen.carEntriesList.DisplayElement(i, true);
        }

        return (race, screen);
    }

    private static Rect Rect(SceneObject o) => o.GetComponent<RectTransform>()!.ScreenRect;
}
