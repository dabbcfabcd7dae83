/*
 * Checks the Minimap model and its MinimapView, partly on a made-up map whose points carry their
 * own index and partly on real circuits loaded through RaceFlowFixture. On the made-up map the
 * tests call UpdateCarPosition themselves and read back marker positions, labels, drawing order
 * and visibility. On real circuits SetUp has to run first, since it fills the polylines and the
 * centre and size that the fitting tests measure against. The last tests let a running race move
 * the markers through MinimapHook, and step the view's entrance animation by hand.
 */
using System.Numerics;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Scene;
using Pitlane.Game.Tests.Race.Model.Flow;

namespace Pitlane.Game.Tests.Race.Scene.Cameras;

/// <summary>The track map's polylines, markers, drawing order and daily-race visibility.</summary>
public sealed class MinimapTests
{
    /// <summary>
    /// Gives each point an X equal to its index on its own line, so a marker's X tells which point
    /// it was put on. With the default values the pit line has 80 points, 40 of them before the
    /// lap's start, and begins at race index 960.
    /// </summary>
    private static Minimap Map(int pitPoints = 1000, int beginning = 960)
    {
        var map = new Minimap(new EventService())
        {
            indexPitBeginning = beginning,
            mapPositions = [.. Enumerable.Range(0, 1001).Select(i => new Vector3(i, 0f, Minimap.RaceLineDepth))],
        };
        map.pitPositions = [.. Enumerable.Range(0, pitPoints - beginning + 40).Select(i => new Vector3(i, 1f, Minimap.PitLaneDepth))];
        map.nbPtsBeforePit = pitPoints - beginning;
        return map;
    }

    // A car in the pit lane: its index on the pit line against the polyline that starts at the entrance and runs through the lap's start.
    [Theory]
    [InlineData(990, 30f)]
    [InlineData(15, 55f)]
    [InlineData(5000, 79f)]
    public void A_car_in_the_pit_lane_is_drawn_along_the_pit_polyline(int index, float point)
    {
        var map = Map();
        // Index 990 lies 30 past the entrance at 960. Index 15 is after the lap's start, so the 40
        // points before it are added, giving 55. Index 5000 runs off the line and is held at its
        // last point, 79.
        map.UpdateCarPosition(index, 0, 3, pitStop: true);
        Assert.Equal(point, map.MarkerPositions[0].X);
        Assert.Equal(Minimap.MarkerDepth, map.MarkerPositions[0].Z);
        Assert.Equal(Minimap.PitLabel, map.carText[0]);
    }

    [Fact]
    public void Places_3_1_2_4_draw_in_orders_1_3_2_0_and_a_pit_marker_keeps_its_order_and_does_not_count()
    {
        var map = Map();
        int[] places = [3, 1, 2, 4];
        for (var m = 0; m < 4; m++)
        {
            map.UpdateCarPosition(10 * m, m, places[m], false);
        }

        // A marker's order is the number of markers in worse places: place 1 has three behind it
        // and gets 3, place 4 gets 0, so the leader has the highest order. Once marker 3 is in the
        // pit the others no longer count it, and each drops by one.
        Assert.Equal([1, 3, 2, 0], map.carOrder);
        map.UpdateCarPosition(970, 3, 4, true);
        Assert.Equal([0, 2, 1, 0], map.carOrder);
    }

    [Theory]
    [InlineData(1, 5, 5, false, false)]
    [InlineData(2, 5, 5, true, false)]
    [InlineData(2, 6, 5, true, true)]
    public void In_a_daily_race_the_leader_and_target_markers_hide_where_a_player_car_is(int p0, int p1, int target, bool leaderShown, bool targetShown)
    {
        var map = Map();
        map.isDailyRace = true;
        map.DailyTargetPosition = target;
        map.UpdateCarPosition(0, 0, p0, false);
        map.UpdateCarPosition(1, 1, p1, false);
        // Markers 0 and 1 are the player's cars, 2 the leader and 3 the target. With places 2 and
        // 5 and target 5, the leader shows and the target hides under the second car.
        map.UpdatePastilleActiveStatus();
        Assert.Equal(leaderShown, map.MarkerShown[2]);
        Assert.Equal(targetShown, map.MarkerShown[3]);
    }

    [Theory]
    [InlineData("Yas_Marina")]
    [InlineData("Catalunya")]
    public void The_race_line_closes_in_1001_points_and_the_whole_map_fits_its_square_picture(string circuit)
    {
        var race = new RaceFlowFixture(circuit: circuit);
        var map = new Minimap(race.Events);
        map.SetUp(race.Root.Track);
        Assert.Equal(1001, map.mapPositions.Length);
        Assert.Equal(map.mapPositions[0], map.mapPositions[^1]);
        Assert.NotEmpty(map.pitPositions);
        foreach (var p in map.mapPositions.Concat(map.pitPositions))
        {
            Assert.InRange(p.X, map.Centre.X - map.OrthographicSize, map.Centre.X + map.OrthographicSize);
            Assert.InRange(p.Y, map.Centre.Y - map.OrthographicSize, map.Centre.Y + map.OrthographicSize);
        }
    }

    // The picture clips what its camera draws past its edge: a marker on a point at the map's edge lost its outer part.
    [Theory]
    [MemberData(nameof(Circuits.ShippedCircuitPracticeTests.SceneNames), MemberType = typeof(Circuits.ShippedCircuitPracticeTests))]
    public void A_marker_on_any_point_of_either_polyline_is_drawn_whole_inside_the_picture(string circuit)
    {
        var race = new RaceFlowFixture(circuit: circuit);
        var map = new Minimap(race.Events) { MarkerReach = MinimapView.MarkerReach };
        map.SetUp(race.Root.Track);
        var half = MinimapView.PictureSize / 2f;
        var farthest = 0f;
        foreach (var p in map.mapPositions.Concat(map.pitPositions))
        {
            // Turns world units into pixels from the picture's centre: a point one
            // OrthographicSize away lands on the edge, at half the picture's side.
            var pixels = (new Vector2(p.X, p.Y) - map.Centre) / map.OrthographicSize * half;
            farthest = MathF.Max(farthest, MathF.Max(MathF.Abs(pixels.X), MathF.Abs(pixels.Y)));
        }

        // The upper bound keeps the outer half of a marker inside the picture; the lower one fails
        // a map that has been shrunk much more than the marker needs.
        Assert.InRange(farthest + (MinimapView.MarkerSize / 2f), half * 0.8f, half);
    }

    [Fact]
    public void During_the_race_the_driving_moves_the_four_markers()
    {
        var race = new RaceFlowFixture(laps: 1, circuit: "Catalunya");
        var map = new Minimap(race.Events);
        map.SetUp(race.Root.Track);
        race.Root.Context.MinimapHook = map;
        // Gives one marker a car before the race begins, so the empty labels below show that the
        // map was left alone and not merely that no car was assigned.
        map.MarkerCars[0] = 0;
        race.RunUntil(RacingState.RACE);
        // Practice and the grid leave the map alone.
        Assert.All(map.carText, t => Assert.Equal("", t));
        var player = race.Model.Participants[race.Session.PlayerModel.Id!].Positions;
        map.MarkerCars[0] = player[0];
        map.MarkerCars[1] = player[1];
        var others = Enumerable.Range(0, race.Model.CarCount).Where(c => !player.Contains(c)).ToArray();
        map.MarkerCars[2] = others[0];
        map.MarkerCars[3] = others[1];
        for (var i = 0; i < 300; i++)
        {
            race.Step();
        }

        Assert.All(map.carText, t => Assert.True(int.TryParse(t, out var place) && place is >= 1 and <= 14));
        // Four different cars hold four different places, so a repeated label would mean a marker
        // with a stale place or the wrong car.
        Assert.Equal(4, map.carText.Distinct().Count());
    }

    [Fact]
    public void The_map_enters_from_its_centre_overshoots_and_settles_exactly_on_its_place()
    {
        using var engine = new Pitlane.Game.Tests.Foundation.EngineScope();
        var view = new Pitlane.Engine.SceneObject("Map").AddComponent<MinimapView>();
        var place = MinimapView.ImageRect;
        var centre = new Vector2(place.X + (place.Width / 2f), place.Y + (place.Height / 2f));

        view.PlayLaunch();
        // A step of zero time applies the first pose, which has no width, without moving the
        // animation on.
        view.StepLaunch(0f);
        Assert.True(view.Launching);
        Assert.Equal(0f, view.CurrentRect.Width, 3);
        var widest = 0f;
        for (var t = 0f; t < MinimapView.LaunchSeconds; t += 0.05f)
        {
            view.StepLaunch(0.05f);
            var r = view.CurrentRect;
            Assert.Equal(centre.X, r.X + (r.Width / 2f), 2);
            Assert.Equal(centre.Y, r.Y + (r.Height / 2f), 2);
            widest = MathF.Max(widest, r.Width);
        }

        // One step beyond the loop carries the clock past LaunchSeconds despite rounding in the
        // summed 0.05 steps. The resting rectangle is then compared without tolerance.
        view.StepLaunch(0.05f);
        Assert.False(view.Launching);
        Assert.True(widest > place.Width, "the entrance should overshoot a little");
        Assert.Equal(place, view.CurrentRect);
    }
}
