/*
 * Checks the marks that go with the cars on screen: the cursor and grid panel that race events
 * show and hide, where the panels are put, and the line from each panel to its car. The event
 * tests build markers with Marker, which puts them on one shared bus, then trigger events and read
 * what is shown. The placing tests leave the bus out: Placed makes a bare panel,
 * CarGridPanel.Separate or UpdatePosition moves it, and the line's end is worked out afresh from
 * its angle and length. xUnit makes a new instance for each test case, so the fields start anew
 * and Dispose ends the engine scope after it.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Hud;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Tests.Foundation;

namespace Pitlane.Game.Tests.Race.Hud.Markers;

/// <summary>
/// Test classes in the same xUnit collection run one after another, so these tests never run
/// alongside others that share LogCollection.
/// </summary>
[Collection(LogCollection.Name)]
public sealed class CarMarkersTests : IDisposable
{
    private readonly EngineScope _engine = new();
    private readonly EventService _events = new();
    private readonly RaceModel _model = new();
    /// <summary>
    /// These ids decide each marker's role: team "p" is the player, "r" the rival, and a name such
    /// as "x" a third team.
    /// </summary>
    private readonly PlayerModel _player = new() { Id = "p", OpponentId = "r" };

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Wires the cursor, panel, link and picture bank by hand before Init, which puts the marker on
    /// the shared bus. The participant owns a single car, whose index is also its place on the
    /// grid.
    /// </summary>
    private CarSelectionUI Marker(string team, int car, bool daily = false)
    {
        var root = new SceneObject("Car " + car);
        var marker = root.AddComponent<CarSelectionUI>();
        var canvas = UiFactory.Canvas("Markers " + car);
        var cursor = UiFactory.Element(canvas, "Cursor");
        marker.carCursor = cursor.SceneObject.AddComponent<CarCursor>();
        marker.carCursor.cursor = cursor;
        var panel = UiFactory.Element(canvas, "Panel");
        UiFactory.Label(panel, "Child", "x");
        marker.carGridPanel = panel.SceneObject.AddComponent<CarGridPanel>();
        marker.carGridPanel.gridPanel = panel;
        marker.carGridPanel.link = UiFactory.Element(canvas, "Link").SceneObject.AddComponent<GridLink>();
        marker.m_imageBank = ["A", "B", "C"];
        var participant = new RacePlayer { Id = team, Positions = [car], Drivers = [new RacePlayerDriver(4001, 1, 0)] };
        marker.Init(participant, car, 0, _model, _events, _player, daily);
        return marker;
    }

    [Fact]
    public void A_third_teams_car_never_shows_a_cursor_and_shows_its_panel_only_when_a_grid_shot_names_it()
    {
        var mine = Marker("p", 0);
        var other = Marker("x", 5);
        // The pit exit names car 5, the third team's own car, and still must not give it a cursor.
        // The checks run after each event, so a cursor that flickers on in between is caught too.
        foreach (var e in new IGameEvent[] { new OnStartGridSwitch(0f), new OnNextFinished(), new OnTopView(false), new OnPlayerPitStopExit(5) })
        {
            _events.TriggerEvent(e);
            Assert.True(mine.CursorShown);
            Assert.False(other.CursorShown);
        }

        // The start of the grid sequence alone shows no third-team panel. The shot of car 5 then
        // shows that panel only, and the light event swaps it for the player's, so each step
        // depends on the state the last one left.
        _events.TriggerEvent(new OnStartGrid(0f));
        Assert.False(other.carGridPanel!.Shown);
        _events.TriggerEvent(new OnCarGridCamSelected(5));
        Assert.True(other.carGridPanel.Shown);
        Assert.False(mine.carGridPanel!.Shown);
        _events.TriggerEvent(new OnRacingLightTurningOn(4));
        Assert.False(other.carGridPanel.Shown);
        Assert.True(mine.carGridPanel.Shown);
        // The link is a separate object from the panel, so its visibility has to be checked on its
        // own: it must go and come with its panel.
        Assert.Equal((false, true), (other.carGridPanel.link!.SceneObject.ActiveSelf, mine.carGridPanel.link!.SceneObject.ActiveSelf));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void After_the_last_light_the_rivals_panel_shows_outside_daily_races_only(bool daily, bool rivalShown)
    {
        var rival = Marker("r", 2, daily);
        var mine = Marker("p", 0, daily);

        // One event reaches both markers, since they share the bus. The player's panel shows in
        // either kind of race, and only the rival's depends on the daily flag.
        _events.TriggerEvent(new OnRacingLightTurningOn(4));

        Assert.Equal((true, rivalShown), (mine.carGridPanel!.Shown, rival.carGridPanel!.Shown));
    }

    /// <summary>
    /// With three pictures, 7 leaves 1 and picks "B". For -1 the C# remainder would be -1, outside
    /// the bank, so the index has to wrap backwards to the last picture, "C".
    /// </summary>
    [Theory]
    [InlineData(7, "B")]
    [InlineData(0, "A")]
    [InlineData(-1, "C")]
    public void The_selection_picture_wraps_round_its_bank(int index, string sprite)
    {
        var marker = Marker("p", 0);
        marker.SetSelectionImage(index);
        Assert.Equal(sprite, marker.SelectionSprite);
    }

    /// <summary>
    /// Panels are 300 wide and 96 high, and a lifted one ends 8 above the one below: 100 + 96 + 8 =
    /// 204. The last two cases stay put, being 400 apart sideways and 200 apart in height.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f, 200f, 110f, 204f)]
    [InlineData(100f, 100f, 150f, 130f, 204f)]
    [InlineData(100f, 100f, 500f, 100f, 100f)]
    [InlineData(100f, 100f, 100f, 300f, 300f)]
    public void Panels_on_top_of_one_another_are_lifted_clear_and_their_line_still_reaches_the_car(float x1, float y1, float x2, float y2, float lifted)
    {
        var low = Placed(x1, y1);
        var high = Placed(x2, y2);
        // The inactive panel sits exactly on the low one. It must neither move nor push the low
        // one up, which the checks on both heights prove.
        var hidden = Placed(x1, y1);
        hidden.gridPanel!.SceneObject.SetActive(false);

        // The higher panel comes first in the span, yet it is the one lifted: height decides who
        // moves, not the order of the list.
        CarGridPanel.Separate(new CarGridPanel?[] { high, hidden, low }.AsSpan());

        Assert.Equal((y1, lifted), (low.panelPosUI.Y, high.panelPosUI.Y));
        Assert.Equal(lifted, high.gridPanel!.AnchoredPosition.Y);
        Assert.Equal(y1, hidden.panelPosUI.Y);
        // The car stays where it is, so the offset down to it grows by the lift. From 110 to 204
        // is 94, which makes the offset 194 and the line about 208 long.
        Assert.Equal(100f + lifted - y2, high.yTempOffset);
        // Placed gives the link no length, so the length is checked only for a panel that was
        // moved.
        if (lifted != y2)
        {
            Assert.Equal(MathF.Sqrt((75f * 75f) + (high.yTempOffset * high.yTempOffset)), high.link!.hypo, 3);
        }
    }

    // The standings column, the weather change's badge, the start lights and the map are drawn
    // over the marker canvas: a panel reaching under the column moves right of it, one reaching
    // into the badge is lifted above it, one under the lights goes down below them, one in the
    // map (a car far up the grid) moves left of it, one under the duel banner at the top (the
    // leading car's as the race starts) goes down below it, and the line still ends at its car; a
    // panel clear of all five stays put.
    [Theory]
    [InlineData(100f, 1100f, "column")]
    [InlineData(300f, 1500f, "column")]
    [InlineData(100f, 1200f, "column, lights")]
    [InlineData(600f, 1100f, "")]
    [InlineData(80f, -140f, "badge")]
    [InlineData(200f, -70f, "badge")]
    [InlineData(500f, -100f, "")]
    [InlineData(600f, 1300f, "lights")]
    [InlineData(850f, 1280f, "lights")]
    [InlineData(850f, 1450f, "map")]
    [InlineData(700f, 1560f, "map")]
    [InlineData(900f, 1350f, "map, lights")]
    [InlineData(500f, 1800f, "banner")]
    [InlineData(850f, 1800f, "banner, map")]
    [InlineData(150f, 1800f, "column, banner")]
    public void A_panel_under_the_standings_the_weather_badge_the_lights_the_map_or_the_duel_banner_moves_clear_and_its_line_still_reaches_the_car(float carX, float carY, string moved)
    {
        var column = new Rect(16f, 900f, 316f, 1100f);
        var badge = Pitlane.Game.Race.Hud.Drivers.DriversPanelBuilder.WeatherChangeRect;
        var lights = Pitlane.Game.Race.Hud.Drivers.DriversPanelBuilder.StartLightsRect;
        var map = Pitlane.Game.Race.Scene.MinimapView.ImageRect;
        // The duel banner as the race's canvas places it, right of the column under the top band.
        var banner = new Rect(348f, 1858f, 762f, 150f);
        // Below the column, heights are given from the badge's bottom.
        var car = new Vector2(carX, carY < 0f ? badge.Y + carY : carY);
        var panel = Placed(0f, 0f);
        // Puts the panel's anchor at the middle of its bottom edge, which is why its area below
        // starts half a width to the left of panelPosUI and rises from it.
        panel.gridPanel!.Pivot = new Vector2(0.5f, 0f);
        panel.displayPanel = true;
        // The car's canvas point is divided by the canvas size because Viewport gives fractions of
        // the screen. UpdatePosition multiplies it back, so the car lands on the point in the test
        // data.
        panel.Viewport = _ => new Vector3(car.X / panel.canvasWidth, car.Y / panel.canvasHeight, panel.distMax);
        panel.Anchor = () => Vector3.Zero;
        panel.UpdatePosition();
        // Keeps the place before separation, so that each expected result can show which axis
        // moved and which was left alone.
        var placed = panel.panelPosUI;

        CarGridPanel.Separate(new CarGridPanel?[] { panel }.AsSpan(), column, badge, lights, map: map, banner: banner);

        var width = panel.gridPanel.SizeDelta.X;
        var area = new Rect(panel.panelPosUI.X - (width / 2f), panel.panelPosUI.Y, width, panel.gridPanel.SizeDelta.Y);
        Assert.False(area.Overlaps(column) || area.Overlaps(badge) || area.Overlaps(lights) || area.Overlaps(map) || area.Overlaps(banner), "the panel still lies at " + area);
        var leftOfMap = map.X - 8f - (width / 2f);
        // The column and the map push sideways and set X, while the badge, lights and banner push
        // up or down and set Y, so a combined case takes one axis from each. Going below something
        // takes off the panel's own height as well: under the banner that is 1858 - 8 - 96 = 1754.
        var expected = moved switch
        {
            "column" => new Vector2(column.XMax + CarGridPanel.SideMargin + (width / 2f), placed.Y),
            "badge" => new Vector2(placed.X, badge.YMax + 8f),
            "lights" => new Vector2(placed.X, lights.Y - 8f - panel.gridPanel.SizeDelta.Y),
            "column, lights" => new Vector2(column.XMax + CarGridPanel.SideMargin + (width / 2f), lights.Y - 8f - panel.gridPanel.SizeDelta.Y),
            "map" => new Vector2(leftOfMap, placed.Y),
            "map, lights" => new Vector2(leftOfMap, lights.Y - 8f - panel.gridPanel.SizeDelta.Y),
            "banner" => new Vector2(placed.X, banner.Y - 8f - panel.gridPanel.SizeDelta.Y),
            "banner, map" => new Vector2(leftOfMap, banner.Y - 8f - panel.gridPanel.SizeDelta.Y),
            "column, banner" => new Vector2(column.XMax + CarGridPanel.SideMargin + (width / 2f), banner.Y - 8f - panel.gridPanel.SizeDelta.Y),
            _ => placed,
        };
        Assert.Equal(expected, panel.panelPosUI);
        Assert.Equal(expected, panel.gridPanel.AnchoredPosition);
        // An angle of zero points straight down, hence the sine for X and the negative cosine for
        // Y. At -36.87 degrees and length 125 the line ends 75 left of the panel point and 100
        // below it.
        var angle = panel.link!.angle * MathF.PI / 180f;
        var end = panel.panelPosUI + (panel.link.hypo * new Vector2(MathF.Sin(angle), -MathF.Cos(angle)));
        Assert.True(Vector2.Distance(car, end) < 0.01f, "the line ends at " + end + ", the car is at " + car);
    }

    // Cars side by side under the lights put several panels there at once (the first tutorial
    // race's four, right of the standings as the lamps go out): moved below the lamps and then
    // stacked, none may climb back under them, none covers another, and those stacked on above
    // the lamps on the right (where the map stands over them) end clear of the map.
    [Theory]
    [InlineData(160f)]
    [InlineData(560f)]
    public void Panels_stacked_under_the_start_lights_all_end_clear_of_them_and_of_one_another(float x)
    {
        var lights = Pitlane.Game.Race.Hud.Drivers.DriversPanelBuilder.StartLightsRect;
        var map = Pitlane.Game.Race.Scene.MinimapView.ImageRect;
        // The four panels start 20 apart in height but are 96 high, so each overlaps all the
        // others, and they begin just above the lights' lower edge.
        var panels = Enumerable.Range(0, 4).Select(i => Placed(lights.X + x, lights.Y + 10f + (i * 20f))).ToArray();

        CarGridPanel.Separate(panels.Select(p => (CarGridPanel?)p).ToArray().AsSpan(), lights: lights, map: map);

        // Uses the size set in Placed and takes the panel point as the middle of the bottom edge,
        // as the separation does.
        var areas = panels.Select(p => new Rect(p.panelPosUI.X - 150f, p.panelPosUI.Y, 300f, 96f)).ToList();
        Assert.All(areas, a => Assert.False(a.Overlaps(lights) || a.Overlaps(map), "a panel lies under the lights or the map at " + a));
        for (var i = 0; i < areas.Count; i++)
        {
            // Starting after i compares each pair once and never a panel with itself.
            for (var j = i + 1; j < areas.Count; j++)
            {
                Assert.False(areas[i].Overlaps(areas[j]), $"panels {i} and {j} cover one another");
            }
        }
    }

    /// <summary>
    /// Sets panelPosUI and the anchored position to the same point, so that they agree before a
    /// test moves the panel. The offsets of 75 and 100 put the car to the left of the panel and
    /// below it. Tests that call UpdatePosition pass zeros, as the position is then worked out from
    /// the car.
    /// </summary>
    private static CarGridPanel Placed(float x, float y)
    {
        var panel = new SceneObject("Panel").AddComponent<CarGridPanel>();
        var canvas = UiFactory.Canvas("Panels");
        panel.gridPanel = UiFactory.Element(canvas, "Panel");
        panel.gridPanel.SizeDelta = new Vector2(300f, 96f);
        panel.link = new SceneObject("Link").AddComponent<GridLink>();
        panel.panelPosUI = new Vector2(x, y);
        panel.gridPanel.AnchoredPosition = panel.panelPosUI;
        (panel.xTempOffset, panel.yTempOffset) = (75f, 100f);
        return panel;
    }

    // A car at the side of the picture on the grid: its panel stays whole on screen, moved in
    // along its row, and its line still runs from the panel to the car.
    [Theory]
    [InlineData(0.01f)]
    [InlineData(0.1f)]
    [InlineData(0.5f)]
    [InlineData(0.97f)]
    public void A_panel_at_the_screens_side_stays_on_screen_and_its_line_still_reaches_the_car(float carX)
    {
        var panel = Placed(0f, 0f);
        panel.gridPanel!.Pivot = new Vector2(0.5f, 0f);
        panel.displayPanel = true;
        panel.Viewport = _ => new Vector3(carX, 0.5f, panel.distMax);
        panel.Anchor = () => Vector3.Zero;

        panel.UpdatePosition();

        var width = panel.gridPanel.SizeDelta.X;
        var left = panel.panelPosUI.X - (width / 2f);
        // The upper limit is the canvas width less the panel's, so the right edge is held on
        // screen as well as the left.
        Assert.InRange(left, 0f, panel.canvasWidth - width);
        var car = new Vector2(carX * panel.canvasWidth, 0.5f * panel.canvasHeight);
        var angle = panel.link!.angle * MathF.PI / 180f;
        var end = panel.panelPosUI + (panel.link.hypo * new Vector2(MathF.Sin(angle), -MathF.Cos(angle)));
        Assert.True(Vector2.Distance(car, end) < 0.01f, "the line ends at " + end + ", the car is at " + car);
    }

    [Fact]
    public void A_marker_set_up_again_on_another_bus_hears_only_the_latest_one()
    {
        var marker = Marker("p", 0);
        var latest = new EventService();
        var participant = new RacePlayer { Id = "p", Positions = [0], Drivers = [new RacePlayerDriver(4001, 1, 0)] };
        // A second Init on the same marker has to drop its listeners on the first bus, or it would
        // answer to both.
        marker.Init(participant, 0, 0, _model, latest, _player, false);

        latest.TriggerEvent(new OnNextFinished());
        _events.TriggerEvent(new OnTopView(true));
        _events.TriggerEvent(new OnCarGridCamSelected(0));
        // Had the old bus still been heard, the top view would have hidden the cursor and the grid
        // shot would have shown the panel, turning both values round. The same two events on the
        // latest bus then do just that.
        Assert.True((marker.CursorShown, marker.carGridPanel!.Shown) == (true, false), "the earlier bus still reached the marker");
        latest.TriggerEvent(new OnTopView(true));
        latest.TriggerEvent(new OnCarGridCamSelected(0));
        Assert.True((marker.CursorShown, marker.carGridPanel.Shown) == (false, true), "the latest bus did not reach the marker");
    }

    [Fact]
    public void The_grid_link_at_full_depth_is_125_long_and_turned_back_by_its_angle()
    {
        var link = new SceneObject("Link").AddComponent<GridLink>();
        // The sides 75 and 100 give a length of 125, and the angle whose tangent is 75 / 100 is
        // 36.87 degrees, negative as the line leans left.
        link.UpdateGridLink(Vector2.Zero, new Vector2(10f, 20f), 75f, 100f, -1f);
        Assert.Equal(125f, link.hypo, 3);
        Assert.Equal(-36.87f, link.angle, 2);
    }

    [Fact]
    public void The_cursor_glides_to_its_target_without_passing_it()
    {
        var position = Vector2.Zero;
        var velocity = Vector2.Zero;
        var target = new Vector2(100f, 0f);
        var path = new List<float>();
        for (var frame = 0; frame < 30; frame++)
        {
            // The velocity is carried from frame to frame through the ref argument; resetting it
            // would lose the glide's momentum.
            position = CarCursor.SmoothDamp(position, target, ref velocity, 0.03f, 1f / 60f);
            path.Add(position.X);
        }

        Assert.All(path, x => Assert.InRange(x, 0f, 100f));
        // A path equal to its own sorted copy never steps back. Index 5 is the sixth frame, a
        // tenth of a second in, and the last is half a second in.
        Assert.Equal(path.Order(), path);
        Assert.InRange(path[5], 90f, 100f);
        Assert.Equal(100f, path[^1], 2);
    }
}
