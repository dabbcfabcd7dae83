using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;
using Pitlane.Game.Race.Hud;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Scene;
using Pitlane.Game.Tests.Foundation;
using Pitlane.Game.Tests.Race.Model.Flow;

namespace Pitlane.Game.Tests.Race.Hud.Markers;

[Collection(LogCollection.Name)]
public sealed class CarLabelsTests
{
    [Theory]
    [InlineData(0, false, -25f, -25f, -45f, 1)]
    [InlineData(1, false, 25f, -25f, 45f, -1)]
    [InlineData(6, false, -25f, -25f, -45f, 1)]
    [InlineData(0, true, 0f, 0f, 0f, 1)]
    [InlineData(1, true, 0f, 0f, 0f, -1)]
    public void A_labels_pointer_turns_to_its_car_by_place_and_lies_flat_in_the_top_view(int position, bool topView, float x, float y, float angle, int sign)
    {
        Assert.Equal((new Vector2(x, y), angle, sign), RacingUI.PointerOf(position, topView));
    }

    [Theory]
    [InlineData(45f, 60f, "75%")]
    [InlineData(59.9f, 60f, "99%")]
    [InlineData(45f, 0f, "--%")]
    public void The_speed_label_is_a_share_of_the_sectors_top_speed_and_a_dash_without_one(float speed, float top, string text) =>
        Assert.Equal(text, RacingUI.SpeedText(speed, top));

    [Theory]
    [InlineData(true, false, false, "player")]
    [InlineData(false, true, false, "red")]
    [InlineData(false, true, true, "white")]
    [InlineData(false, false, false, "white")]
    public void A_place_box_takes_the_players_colour_red_for_the_rival_outside_daily_races_else_white(bool player, bool opponent, bool daily, string colour)
    {
        var expected = colour switch { "player" => Palette.Secondary, "red" => Palette.Danger, _ => Color.White };
        Assert.Equal(expected, CarPositionInfo.ColourOf(player, opponent, daily, Palette.Secondary));
    }

    [Fact]
    public void Two_set_ups_leave_one_label_parent_and_the_same_mode_again_returns_to_the_place()
    {
        using var engine = new EngineScope();
        var (race, hud) = LabelledRace();
        hud.Init(race.Root.Cars, race.Root.Cars.m_carsAI, race.Root.Camera);

        Assert.Single(Objects.FindAll<RectTransform>(includeInactive: true), r => r.SceneObject.Name == RacingUI.HudParentName);
        Assert.Equal(14, hud.m_carInfoBox.Length);
        hud.ToggleInfoInTopView(1);
        Assert.Equal(1, hud.m_currentToggle);
        Assert.All(hud.m_carInfoBox, boxes => Assert.Equal([false, true, false], boxes.Select(b => b.SceneObject.ActiveSelf)));
        hud.ToggleInfoInTopView(1);
        Assert.Equal(0, hud.m_currentToggle);
        Assert.All(hud.m_carInfoBox, boxes => Assert.Equal([false, false, false], boxes.Select(b => b.SceneObject.ActiveSelf)));
        hud.SwitchDisplaySpeedInfo();
        Assert.All(hud.m_carSpeedText, l => Assert.True(l.SceneObject.ActiveSelf));
        hud.SwitchDisplaySpeedInfo();
        Assert.All(hud.m_carSpeedText, l => Assert.False(l.SceneObject.ActiveSelf));
    }

    // The labels are placed over their cars in the top view only: the gap labels left shown on
    // the way back to the orbit stood frozen in a pile in the middle of the race.
    [Fact]
    public void Leaving_the_top_view_hides_the_information_labels_and_coming_back_shows_the_mode_chosen()
    {
        using var engine = new EngineScope();
        var (_, hud) = LabelledRace();
        hud.SwitchDisplayPosition(true);
        hud.ToggleInfoInTopView(1);

        hud.SwitchDisplayPosition(false);
        Assert.All(hud.m_carInfoBox, boxes => Assert.Equal([false, false, false], boxes.Select(b => b.SceneObject.ActiveSelf)));
        hud.SwitchDisplayPosition(true);
        Assert.All(hud.m_carInfoBox, boxes => Assert.Equal([false, true, false], boxes.Select(b => b.SceneObject.ActiveSelf)));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.05f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(2.1f, 1f)]
    [InlineData(2.35f, 0.5f)]
    [InlineData(2.61f, -1f)]
    public void A_show_fades_in_over_a_tenth_holds_and_fades_out(float clock, float alpha) =>
        Assert.Equal(alpha, RacingUI.DisplayFadeAlpha(clock, displayTime: 2f, fadeOutTime: 0.5f), 3);

    [Fact]
    public void A_show_of_the_gap_labels_points_them_at_their_cars_fades_them_and_a_second_show_starts_again()
    {
        using var engine = new EngineScope();
        var (_, hud) = LabelledRace();
        float Alpha() => hud.m_carGapTimerText[0].Color.A;

        hud.DisplayThenFade(0.5f, hud.m_carGapTimerImage, hud.m_carGapTimerText, 1);

        Assert.All(hud.m_carInfoBox, boxes => Assert.Equal([false, true, false], boxes.Select(b => b.SceneObject.ActiveSelf)));
        Assert.Equal(0f, Alpha(), 2);
        hud.OnStepScreenFrame(1f, 1f);
        Assert.Equal(1f, Alpha(), 2);
        hud.DisplayThenFade(0.5f, hud.m_carGapTimerImage, hud.m_carGapTimerText, 1);
        Assert.Equal(0f, Alpha(), 2);
        foreach (var step in new[] { 0.1f, 2f, 0.25f })
        {
            hud.OnStepScreenFrame(step, step);
        }

        Assert.InRange(Alpha(), 0.45f, 0.55f);
        Assert.True(hud.DisplayFadeRunning);
        hud.OnStepScreenFrame(0.3f, 0.3f);
        Assert.Equal(0f, Alpha(), 2);
        Assert.False(hud.DisplayFadeRunning);
        var pointer = hud.m_carGapTimerImage[0][1].RectTransform.AnchoredPosition;
        Assert.Equal(25f, MathF.Abs(pointer.X));
    }

    // A race at its countdown with a canvas for the labels, set up once.
    [Fact]
    public void In_the_race_the_labels_take_each_cars_place_and_gap_on_the_races_own_clock()
    {
        using var engine = new EngineScope();
        var (race, hud) = LabelledRace();
        Assert.True(race.RunUntil(RacingState.RACE));
        for (var i = 0; i < 1500; i++)
        {
            race.Step();
        }

        // Stop on the step that re-ordered the labels: they are written once a second.
        var last = hud.lastTopviewUpdate;
        for (var i = 0; i < 500 && hud.lastTopviewUpdate == last; i++)
        {
            race.Step();
        }

        var model = race.Model;
        var ai = race.Root.Cars.m_carsAI;
        Assert.True(hud.lastTopviewUpdate > last);
        for (var c = 0; c < hud.CarCount; c++)
        {
            Assert.Equal((ai.GetPositionByIndex(c) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), hud.m_carPositionText[c].Text.TrimStart('0'));
            Assert.Equal(new TimerText().Gap(model.MemoryAlignedCarGaps[c] * model.TimerMultiplier), hud.m_carGapTimerText[c].Text);
        }
    }

    // Cars close together in the top view laid their gap (or tyre) labels on one another, so that
    // none of the figures could be read: each label, pointer and all, lies clear of the others,
    // and one with no other near it stays over its car. The cars' points are given on the
    // canvas, in canvas units from its middle, the leader's first.
    public static TheoryData<int, float[]> Clusters() => new()
    {
        { 1, [0f, 0f, 0f, 0f] },
        { 1, [0f, 0f, 0f, 0f, 0f, 0f] },
        { 1, [0f, 0f, 40f, -30f, 80f, -60f] },
        { 1, [0f, 0f, 10f, 5f, -10f, 5f, 5f, -12f, 0f, 20f] },
        { 1, [-300f, 200f, 0f, 0f, 30f, 10f] },
        { 2, [0f, 0f, 20f, 10f, 40f, 0f] },
        { 1, StartGrid },
        { 2, StartGrid },
    };

    // The whole field on the grid, two staggered rows a few canvas units apart: in the top view at
    // the start the labels stood in one long column that ran off the cars and under the drivers' panel.
    private static readonly float[] StartGrid = [.. Enumerable.Range(0, 14).SelectMany(c => new[] { c % 2 == 0 ? -10f : 10f, -6f * c })];

    [Theory]
    [MemberData(nameof(Clusters))]
    public void Close_cars_information_labels_lie_clear_of_one_another_in_the_top_view(int mode, float[] points)
    {
        using var engine = new EngineScope();
        var (race, hud) = LabelledRace();
        var cars = points.Length / 2;
        var size = hud.m_canvasRect!.Size;
        // Cars not in the cluster are parked far off the canvas, each on its own.
        var transforms = Enumerable.Range(0, hud.CarCount).Select(c =>
        {
            var at = c < cars ? new Vector2(points[2 * c], points[(2 * c) + 1]) : new Vector2(5000f * (c + 1), 5000f);
            var car = new SceneObject("Car " + c).Transform;
            car.Position = new Vector3((at.X / size.X) + 0.5f, 0f, (at.Y / size.Y) + 0.5f);
            return (Transform?)car;
        }).ToArray();
        hud.m_carTransforms = () => transforms;
        race.Root.Camera.GetUIPosition = world => new Vector2(world.X, world.Z);
        race.Root.Camera.m_cameraType = CameraType.topView;
        hud.ToggleInfoInTopView(mode);
        hud.SwitchDisplayPosition(true);

        Rect Footprint(int c)
        {
            var label = hud.m_carInfoBox[c][mode];
            Assert.True(label.SceneObject.ActiveInHierarchy);
            var pointer = (mode == 1 ? hud.m_carGapTimerImage[c][1] : hud.m_carTireInfoBoxImage[c][2]).RectTransform.ScreenRect;
            var box = label.ScreenRect;
            return Rect.FromMinMax(Vector2.Min(box.Min, pointer.Min), Vector2.Max(box.Max, pointer.Max));
        }

        for (var a = 0; a < cars; a++)
        {
            for (var b = a + 1; b < cars; b++)
            {
                Assert.False(Footprint(a).Overlaps(Footprint(b)), $"car {a}'s label at {Footprint(a)} lies on car {b}'s at {Footprint(b)}");
            }
        }

        // Each label stays near its car: a pack's labels take at most half as many rows as a single
        // column of them would, so none ends far down the screen from its car.
        var label = hud.m_carInfoBox[0][mode].SizeDelta;
        var rows = (cars + 1) / 2;
        for (var c = 0; c < cars; c++)
        {
            var moved = Vector2.Distance(hud.m_carInfoBox[c][mode].AnchoredPosition, new Vector2(points[2 * c], points[(2 * c) + 1]));
            Assert.True(moved <= rows * 1.5f * label.Y, $"car {c}'s label lies {moved} from its car");
        }

        var lone = Enumerable.Range(1, cars - 1).All(c => MathF.Abs(points[0] - points[2 * c]) > 250f);
        if (lone)
        {
            var at = hud.m_carInfoBox[0][mode].AnchoredPosition;
            Assert.Equal(points[0], at.X, 2);
            Assert.Equal(points[1], at.Y, 2);
        }
    }

    private static (RaceFlowFixture Race, RacingUI Hud) LabelledRace()
    {
        var race = new RaceFlowFixture(laps: 1, circuit: "Catalunya");
        Assert.True(race.RunUntil(RacingState.COUNTDOWN));
        var hud = race.Root.Hud;
        hud.m_canvasRect = UiFactory.Canvas("Race HUD Canvas").SceneObject.GetComponent<RectTransform>();
        hud.Init(race.Root.Cars, race.Root.Cars.m_carsAI, race.Root.Camera);
        return (race, hud);
    }
}
