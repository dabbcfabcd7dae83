using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Race.Hud;
using Pitlane.Game.Race.Hud.Drivers;
using Pitlane.Game.Tests.Race.Model.Flow;

namespace Pitlane.Game.Tests.Race.Hud;

/// <summary>The part of the screen the top view frames the race in, against the HUD that stands over the rest.</summary>
public sealed class TopViewFreeAreaTests
{
    // What the race HUD shows over the top view: a widget moved into the part the top view
    // frames the followed car in would hide that car again.
    [Fact]
    public void No_widget_the_top_view_shows_stands_in_the_part_it_frames_the_race_in()
    {
        using var engine = new Pitlane.Game.Tests.Foundation.EngineScope();
        var race = new RaceFlowFixture();
        var widgets = RaceHudBuilder.Build();
        PracticeHudBuilder.BuildAndAttach(widgets.Canvas, race.Root.Hud);
        // The widgets' rectangles are in window pixels.
        var free = widgets.Canvas.SceneObject.Runtime.ScreenSpace.ReferenceToScreen(RaceHudBuilder.TopViewFreeArea);

        var names = new[]
        {
            RaceHudBuilder.TopBannerName, RaceHudBuilder.StandingsName, RaceHudBuilder.BottomBandName, DriversPanelBuilder.PauseButtonName,
            DriversPanelBuilder.FastForwardName + " Parent", RacingUI.LabelModeButtonName,
        };
        foreach (var name in names)
        {
            var widget = Objects.FindByName(name, includeInactive: true)?.GetComponent<RectTransform>();
            Assert.True(widget is not null, name + " is not built");
            Assert.False(widget.ScreenRect.Overlaps(free), $"{name} at {widget.ScreenRect} stands in {free}");
        }

        // The free part lies between the standings and the pause button, not beside them.
        var standings = Objects.FindByName(RaceHudBuilder.StandingsName, includeInactive: true)!.GetComponent<RectTransform>()!.ScreenRect;
        var pause = Objects.FindByName(DriversPanelBuilder.PauseButtonName, includeInactive: true)!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.InRange(free.XMin - standings.XMax, 0f, 12f);
        Assert.InRange(pause.XMin - free.XMax, 0f, 12f);
    }

    // The HUD is fitted into the window and centred; the race fills the whole window, so in a
    // window of another shape the free part is a different share of it.
    [Theory]
    [InlineData(563, 1118)]
    [InlineData(1280, 1280)]
    [InlineData(500, 1400)]
    public void The_free_part_in_viewport_fractions_covers_the_same_window_pixels_as_on_the_hud(int width, int height)
    {
        var window = new ScreenSpace(width, height);
        var viewport = RaceHudBuilder.TopViewFreeViewport(window);
        var pixels = window.ReferenceToScreen(RaceHudBuilder.TopViewFreeArea);

        Assert.Equal(pixels.XMin, viewport.XMin * width, 2);
        Assert.Equal(pixels.XMax, viewport.XMax * width, 2);
        Assert.Equal(pixels.YMin, viewport.YMin * height, 2);
        Assert.Equal(pixels.YMax, viewport.YMax * height, 2);
        Assert.True(viewport.XMin > 0f && viewport.XMax < 1f && viewport.YMin > 0f && viewport.YMax < 1f);
    }
}
