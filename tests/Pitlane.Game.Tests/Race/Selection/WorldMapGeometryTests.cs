/*
 * Checks the race-selection world map in three groups: globe and camera arithmetic, the weekly
 * race schedule, and the layout of pins and list. The angle tests call static functions directly,
 * and where a camera is needed they pass the angles from GlobeBuilder on to MapManipulator, so
 * both must keep the same sign conventions. The schedule tests fill in the races, the slots per
 * day and a fixed Today, then call GenerateSchedule before asking anything. The layout tests build
 * real interface objects inside an EngineScope and measure their corners on the canvas.
 */
using System.Numerics;
using Pitlane.Game.Race.Selection;

namespace Pitlane.Game.Tests.Race.Selection;

/// <summary>The globe camera's angles, limits and bands, the anchors of circuits, and the week's schedule.</summary>
public sealed class WorldMapGeometryTests
{
    /// <summary>
    /// The rows fix a tilt of 0.82 times the latitude (50 gives 41) and a turn of the longitude
    /// plus 8. A turn that is not above zero gains 360: longitude -20 gives -12, hence 348, and
    /// longitude -8 gives exactly 0, which comes out as 360 and not 0.
    /// </summary>
    [Theory]
    [InlineData(0f, -20f, 0f, 348f)]
    [InlineData(0f, 10f, 0f, 18f)]
    [InlineData(50f, 0f, 41f, 8f)]
    [InlineData(-23.7f, -8f, -19.434f, 360f)]
    public void A_circuit_is_tilted_by_its_latitude_and_turned_by_its_longitude(float latitude, float longitude, float tilt, float turn)
    {
        var angles = GlobeBuilder.AnchorAngles(latitude, longitude);
        Assert.Equal(tilt, angles.X, 3);
        Assert.Equal(turn, angles.Y, 3);
    }

    [Fact]
    public void A_northern_circuit_sits_above_the_equator_on_the_globe_surface()
    {
        var north = GlobeBuilder.AnchorPoint(GlobeBuilder.AnchorAngles(50f, 0f));
        var south = GlobeBuilder.AnchorPoint(GlobeBuilder.AnchorAngles(-30f, 0f));
        Assert.True(north.Y > 0f && south.Y < 0f);
        // The anchor must lie on the sphere itself, so its distance from the centre equals the
        // radius to two decimals.
        Assert.Equal(GlobeBuilder.Radius, north.Length(), 2);
    }

    // The globe read as its mirror image: Shanghai stood west of Buddh, Sochi west of the Hungaroring.
    [Theory]
    [InlineData(28.35f, 77.53f, 31.34f, 121.22f)]
    [InlineData(47.58f, 19.25f, 43.41f, 39.96f)]
    [InlineData(52.07f, -1.02f, 47.58f, 19.25f)]
    public void Facing_a_circuit_a_circuit_east_of_it_shows_to_its_right(float latitude, float longitude, float eastLatitude, float eastLongitude)
    {
        var faced = GlobeBuilder.AnchorAngles(latitude, longitude);
        var map = new MapManipulator();
        // Turns the anchor's angles into the camera's target, which is then read back as a
        // rotation with the vertical angle in X and the horizontal one in Y.
        map.CalculateTargetPosition(faced);
        var camera = MapManipulator.CameraRotation(new Vector3(map.targetPositionVertical, map.targetPositionHorizontal, 0f));
        var right = Vector3.Transform(Vector3.UnitX, camera);
        var towards = Vector3.Transform(Vector3.UnitZ, camera);
        var here = GlobeBuilder.AnchorPoint(faced);
        var east = GlobeBuilder.AnchorPoint(GlobeBuilder.AnchorAngles(eastLatitude, eastLongitude));
        // The camera looks along its local Z, so a point on the near side has a negative dot
        // product with that axis. Without this check the left-right test below could pass while
        // looking through the globe from behind.
        Assert.True(Vector3.Dot(here, towards) < 0f, "the camera looks at the faced circuit's side of the globe");
        // The vector from the faced circuit to the eastern one must have a positive part along the
        // camera's right; a mirrored globe would flip its sign.
        Assert.True(Vector3.Dot(east - here, right) > 0f, "the circuit to the east shows to the left");
    }

    // Turned round to read east to the right, the globe must still move with the finger: a drag to the
    // right brings to the middle what stood left of it.
    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(200f, 10f)]
    [InlineData(355f, 10f)]
    public void A_drag_to_the_right_brings_the_globes_left_side_to_the_middle(float turn, float drag)
    {
        // The camera is taken before and after the same drag with no tilt, so only the sign of the
        // turn decides the result. The start at 355 covers a drag that can cross the 360 seam.
        var before = MapManipulator.CameraRotation(new Vector3(0f, turn, 0f));
        var after = MapManipulator.CameraRotation(new Vector3(0f, MapManipulator.DraggedTurn(turn, drag), 0f));
        // The point of the globe the camera faced after the drag, seen from before it.
        var faced = -Vector3.Transform(Vector3.UnitZ, after);
        Assert.True(Vector3.Dot(faced, Vector3.Transform(Vector3.UnitX, before)) < 0f, "the globe moved against the finger");
    }

    /// <summary>
    /// Widening the view from 20 to 50 degrees pulls the upper limit down from 25 to 1, while the
    /// lower one moves by only half a degree, from -12.5 to -13.
    /// </summary>
    [Theory]
    [InlineData(20f, -12.5f, 25f)]
    [InlineData(50f, -13f, 1f)]
    public void The_tilt_limits_follow_the_field_of_view(float fov, float min, float max)
    {
        Assert.Equal(min, MapManipulator.CalculateMinVerticalLimit(fov), 3);
        Assert.Equal(max, MapManipulator.CalculateMaxVerticalLimit(fov), 3);
    }

    /// <summary>
    /// The target is the anchor plus half a turn, folded back below 360: 30 gives 210, and 200
    /// gives 380, hence 20.
    /// </summary>
    [Theory]
    [InlineData(30f, 210f)]
    [InlineData(200f, 20f)]
    public void The_camera_faces_an_anchor_from_the_opposite_turn(float anchor, float target) =>
        Assert.Equal(target, MapManipulator.ConvertHorizontalRacePosition(anchor));

    /// <summary>
    /// The sign comes from the shorter arc, not from plain subtraction: from 350 to 10 is 20
    /// degrees forward across zero, so the step is +1.25. From 61 to 60 only one degree is left, so
    /// the step is 0 and the animation can end instead of swinging about its target.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 1.25f)]
    [InlineData(10f, 350f, -1.25f)]
    [InlineData(100f, 60f, -1.25f)]
    [InlineData(61f, 60f, 0f)]
    public void The_turn_animation_takes_the_short_way_and_stops_within_two_degrees(float y, float target, float step) =>
        Assert.Equal(step, MapManipulator.HorizontalStep(y, target, 1.25f));

    [Theory]
    [InlineData(60f, 330f)]
    [InlineData(150f, 60f)]
    public void The_opening_turn_starts_a_quarter_turn_before_the_target(float anchorTurn, float pivotTurn)
    {
        var map = new MapManipulator();
        // An anchor at 60 gives a target of 240, and the pivot starts 90 further on, at 330. For
        // 150 the target is 330 and the start is 420, folded to 60.
        map.StartupRotationAnimation(new Vector2(0f, MapManipulator.ConvertHorizontalRacePosition(anchorTurn)));
        Assert.Equal(pivotTurn, map.cameraPosition.Y, 3);
        Assert.True(map.worldRotationAnimation);
        var frames = 0;
        // The cap of 200 keeps an animation that never ends from hanging the test. When the flag
        // drops, the increment is skipped, so frames holds the exact number of steps made.
        while (map.worldRotationAnimation && frames++ < 200)
        {
            map.AnimateStep();
        }

        // From 330 round to 60 is 90 degrees, and stopping within two leaves 88 to cover; at 1.25
        // degrees a step that takes 71 steps, inside the range.
        Assert.InRange(frames, 70, 73);
        // The pivot comes to rest at the anchor's own turn, not at the opposite turn that was
        // passed in as the target.
        Assert.InRange(MathF.Abs(map.cameraPosition.Y - anchorTurn), 0f, 2f);
    }

    /// <summary>
    /// The distance is measured round the circle, so pivot 350 and position 15 are 25 degrees apart
    /// and visible, though their plain difference is 335. The rows at 29 and 31 pin the edge of the
    /// band from both sides.
    /// </summary>
    [Theory]
    [InlineData(0f, 29f, true)]
    [InlineData(0f, 331f, true)]
    [InlineData(0f, 31f, false)]
    [InlineData(350f, 15f, true)]
    [InlineData(180f, 200f, true)]
    public void At_a_field_of_view_of_30_the_visible_band_is_the_turn_plus_or_minus_30_and_wraps(float pivot, float position, bool visible) =>
        Assert.Equal(visible, MapManipulator.IsInFieldView(pivot, 30f, position, 0f));

    /// <summary>
    /// A pin less than half a turn ahead of the pivot counts as left, and one behind it as right:
    /// 350 is 50 ahead of 300, while 200 is 100 behind. Each row also demands that the other side
    /// answers false, so a pin is not counted twice.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, true, false)]
    [InlineData(0f, 270f, false, true)]
    [InlineData(300f, 350f, true, false)]
    [InlineData(300f, 200f, false, true)]
    public void A_hidden_pin_counts_on_the_side_it_lies(float pivot, float position, bool left, bool right)
    {
        Assert.Equal(left, MapManipulator.IsInLeftHalf(pivot, position));
        Assert.Equal(right, MapManipulator.IsInRightHalf(pivot, position));
    }

    /// <summary>
    /// The factor is 1440 divided by the width. The row for 1126 guards against whole-number
    /// division, which would give 1 instead of 1.2789.
    /// </summary>
    [Theory]
    [InlineData(1440, 1f)]
    [InlineData(720, 2f)]
    [InlineData(2880, 0.5f)]
    [InlineData(1126, 1.2789f)]
    public void The_drag_speed_scales_by_the_screen_width_as_a_fraction(int width, float factor) =>
        Assert.Equal(factor, MapManipulator.DragFactor(width), 3);

    /// <summary>
    /// Angles are first brought to a signed turn and only then clamped. So 340 is read as -20 and
    /// stops at the lower limit -12.5; clamped as it stands it would jump to the upper limit 25.
    /// </summary>
    [Theory]
    [InlineData(-10f, -20f, 20f, -10f)]
    [InlineData(370f, -12.5f, 25f, 10f)]
    [InlineData(340f, -12.5f, 25f, -12.5f)]
    [InlineData(40f, -12.5f, 25f, 25f)]
    public void Angles_are_clamped_as_signed_turns(float angle, float min, float max, float clamped) =>
        Assert.Equal(clamped, MapManipulator.ClampAngle(angle, min, max), 3);

    [Fact]
    public void The_schedule_deals_the_races_out_day_after_day_and_leaves_the_rest_unscheduled()
    {
        // Days count from 0 for Monday. The null for Friday and the unknown day name add no slots,
        // which leaves three places for four races.
        var schedule = new ChallengesManager
        {
            activeRaces = [5, 9, 12, 3],
            racesPerDay = ChallengesManager.ReadSchedule("""{"Monday": 2, "Wednesday": 1, "Friday": null, "Funday": 3}"""),
            Today = () => 2,
        };
        schedule.GenerateSchedule();

        // Monday takes races 5 and 9, Wednesday takes 12, and race 3 finds no slot and reports -1.
        Assert.Equal([0, 0, 2, -1], schedule.activeRaces.Select(schedule.GetRaceUnlockDay));
        // With today at 2 only Wednesday's race is open; those of a day already past are closed
        // again.
        Assert.Equal([false, false, true, false], schedule.activeRaces.Select(schedule.RaceAvailable));
    }

    /// <summary>
    /// Friday is day 4. From day 5 the count wraps through the week to 6, and on the day itself it
    /// is 0, not 7. A race that is not in the schedule answers -1, which must not be mistaken for a
    /// number of days.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(5, 6)]
    [InlineData(4, 0)]
    public void A_race_on_friday_opens_in_the_days_to_its_next_friday(int today, int days)
    {
        var schedule = new ChallengesManager { activeRaces = [7], racesPerDay = [(4, 1)], Today = () => today };
        schedule.GenerateSchedule();
        Assert.Equal(days, schedule.DaysUntil(7));
        Assert.Equal(-1, schedule.DaysUntil(99));
    }

    /// <summary>
    /// The button shows the day index plus one, so race 5 on day 0 reads DAY 1, and the unscheduled
    /// race 3 gets a dash. Only race 12, whose day is today, can be opened.
    /// </summary>
    [Theory]
    [InlineData(12, "Not raced yet", true, "DETAILS")]
    [InlineData(5, "Not raced yet", false, "DAY 1")]
    [InlineData(3, "Not raced yet", false, "-")]
    public void The_race_list_shows_todays_races_open_and_the_others_with_their_day(int circuit, string status, bool open, string button)
    {
        using var engine = new Foundation.EngineScope();
        var schedule = new ChallengesManager { activeRaces = [5, 9, 12, 3], racesPerDay = [(0, 2), (2, 1)], Today = () => 2 };
        schedule.GenerateSchedule();

        Assert.Equal((status, open, button), RaceInformation.Describe(new Pitlane.Game.Foundation.CircuitVO { Id = circuit }, schedule));
    }

    [Fact]
    public void A_race_listed_twice_stops_the_schedule_where_it_is()
    {
        // The day has three slots, so race 9 would fit; it stays at -1 because the second 5 ends
        // the dealing before its turn comes.
        var schedule = new ChallengesManager { activeRaces = [5, 5, 9], racesPerDay = [(0, 3)], Today = () => 0 };
        schedule.GenerateSchedule();
        Assert.Equal((0, -1), (schedule.GetRaceUnlockDay(5), schedule.GetRaceUnlockDay(9)));
    }

    // Pin centres on the map (units, y up): the week's cluster around the Mediterranean as the
    // opening view shows it, two circuits on the same spot, and a pin just under the top edge.
    public static TheoryData<string, Vector2[]> PinLayouts => new()
    {
        { "cluster", [new(376f, 1162f), new(556f, 1186f), new(622f, 1168f), new(716f, 1210f), new(708f, 1150f), new(300f, 400f)] },
        { "same spot", [new(500f, 800f), new(500f, 800f)] },
        { "under the top", [new(500f, 1930f), new(520f, 1900f)] },
    };

    [Theory]
    [MemberData(nameof(PinLayouts))]
    public void Pin_labels_settle_clear_of_each_other_and_of_every_other_marker(string layout, Vector2[] centres)
    {
        using var engine = new Foundation.EngineScope();
        var canvas = Engine.Ui.UiFactory.Canvas("c");
        var panel = Engine.Ui.UiFactory.Element(canvas, "WorldMapPanel");
        panel.Stretch();
        panel.SizeDelta = Vector2.Zero;
        var manager = panel.SceneObject.AddComponent<RacePinManager>();
        manager.canvasRect = panel;
        manager.Generate(centres.Select((_, i) => new Pitlane.Game.Foundation.CircuitVO { Id = i + 1, Name = "Circuit " + i }));
        for (var i = 0; i < centres.Length; i++)
        {
            // Generate has to run first, since it creates the pins; their places and the enlarged
            // marker scale are then set by hand, so the boxes measured below are those of scaled
            // markers.
            manager.races[i].GetComponent<Engine.Ui.RectTransform>()!.AnchoredPosition = centres[i];
            manager.races[i].marker!.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1f);
        }

        // The labels move towards their places over repeated calls, so the test allows 60 steps
        // before it measures.
        for (var step = 0; step < 60; step++)
        {
            manager.SpreadLabels();
        }

        static (Vector2 Min, Vector2 Max) Box(Engine.Ui.RectTransform r)
        {
            // Corners 0 and 2 lie diagonally opposite, so their minimum and maximum give the whole
            // box whichever way the axes run.
            var c = r.GetCanvasCorners();
            return (Vector2.Min(c[0], c[2]), Vector2.Max(c[0], c[2]));
        }

        // Gives the wider of the gaps along the two axes, negative when the boxes overlap. Being
        // clear along one axis is therefore enough.
        static float Distance((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
            MathF.Max(MathF.Max(a.Min.X - b.Max.X, b.Min.X - a.Max.X), MathF.Max(a.Min.Y - b.Max.Y, b.Min.Y - a.Max.Y));

        var top = panel.Rect.Size.Y;
        var labels = manager.races.Select(r => Box(r.label!)).ToList();
        var markers = manager.races.Select(r => Box(r.marker!)).ToList();
        for (var i = 0; i < labels.Count; i++)
        {
            Assert.True(labels[i].Max.Y <= top + 0.01f, layout + ": label " + i + " above the map");
            for (var j = 0; j < labels.Count; j++)
            {
                // Index j also takes the value i here, so a label must keep its gap from its own
                // marker too; only the label-to-label check skips itself.
                Assert.True(Distance(labels[i], markers[j]) >= RacePinManager.LabelGap - 0.01f, layout + ": label " + i + " near marker " + j);
                if (j != i)
                {
                    Assert.True(Distance(labels[i], labels[j]) >= RacePinManager.LabelGap - 0.01f, layout + ": labels " + i + " and " + j);
                }
            }
        }
    }

    [Fact]
    public void A_lone_pin_keeps_its_label_just_above_its_marker()
    {
        var offsets = RacePinManager.LabelOffsets([new Vector2(500f, 500f), new Vector2(100f, 1500f)], new Vector2(300f, 96f), new Vector2(64f, 64f), 2000f);
        // The offset runs from centre to centre: half the marker's 64, the gap, then half the
        // label's 96. The two pins are too far apart to push each other.
        Assert.Equal([32f + RacePinManager.LabelGap + 48f, 32f + RacePinManager.LabelGap + 48f], offsets);
    }

    [Fact]
    public void The_weeks_race_list_scrolls_so_its_last_race_comes_into_view_above_the_close_button()
    {
        using var engine = new Foundation.EngineScope();
        var canvas = Engine.Ui.UiFactory.Canvas("c");
        var page = Engine.Ui.UiFactory.Element(canvas, "Page");
        page.Stretch(0f, 160f, 0f, Hq.Shell.TopPanelController.SmallHeight);
        var startMenu = new Engine.SceneObject("Start").AddComponent<RaceStartMenu>();
        RaceSelectionBuilder.BuildWorldMap(page, startMenu);
        // The search includes inactive objects, so the list is found whether or not its panel is
        // showing yet.
        var list = page.SceneObject.GetComponentInChildren<RaceList>(includeInactive: true)!;
        for (var i = 0; i < 14; i++)
        {
            list.AddRace(new Pitlane.Game.Foundation.CircuitVO { Id = i + 1, Name = "Circuit " + i });
        }

        list.ShowPanel(true);
        var scroll = list.entries[^1].SceneObject.GetComponentInParent<Engine.Ui.ScrollRect>();
        Assert.NotNull(scroll);
        // The layout must be worked out before scrolling, because the normalized position is a
        // share of the content's height beyond the viewport; 0 is its lower end.
        Engine.Ui.LayoutRebuilder.ForceRebuildLayoutImmediate(scroll.Content!);
        scroll.VerticalNormalizedPosition = 0f;

        static (float Bottom, float Top) Span(Engine.Ui.RectTransform r)
        {
            var c = r.GetCanvasCorners();
            return (MathF.Min(c[0].Y, c[1].Y), MathF.Max(c[0].Y, c[1].Y));
        }

        var view = Span(scroll.Viewport!);
        var last = Span(list.entries[^1].GetComponent<Engine.Ui.RectTransform>()!);
        var close = Span(list.exitButton!.GetComponent<Engine.Ui.RectTransform>()!);
        // Both edges of the last entry must lie within the viewport, give or take half a unit, so
        // an entry cut off at the bottom fails.
        Assert.InRange(last.Bottom, view.Bottom - 0.5f, view.Top);
        Assert.InRange(last.Top, view.Bottom, view.Top + 0.5f);
        Assert.True(view.Bottom >= close.Top, "the list runs under the close button");
        Assert.True(view.Top <= Span(page).Top - RaceSelectionBuilder.RaceListTop + 0.5f, "the list starts under the top bar");
    }
}
