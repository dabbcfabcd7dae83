/*
 * Exercises the car display against a prepared race model, by raising events or calling the
 * display directly and then reading back effects, renderers, transforms and animator triggers. The
 * constructor fills the model's car arrays, wraps the model in a context with a fresh event
 * service, and builds the display on that context. Tests share this setup through the display,
 * context and event service fields, and xUnit constructs the class anew for each case, so state
 * changed by one case does not reach the next. Event cases go through the event service, while
 * colour, wheel and skid mark cases call the display themselves. The engine scope must exist
 * before the first scene object and is released at the end.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Rendering;
using Pitlane.Game.DevTools;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Scene;
using Pitlane.Game.Race.Scene.Cars;
using Pitlane.Game.Race.Simulation;
using Pitlane.Game.Tests.Foundation;
using Pitlane.Game.Tests.Race.Model.Flow;

namespace Pitlane.Game.Tests.Race.Scene;

/// <summary>The 3D race cars in a scene: what each holds, how the race's events dress them, their colours and effects.</summary>
[Collection(LogCollection.Name)]
public sealed class CarSceneTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the engine is up by the time the
    /// constructor creates its scene object.
    /// </summary>
    private readonly EngineScope _engine = new();
    private readonly RaceFlowFixture _race;
    private readonly CarDisplay _display;

    public CarSceneTests()
    {
        // Sprint is not one of the daily modes, so a test that needs daily colouring has to build
        // its own fixture.
        _race = new RaceFlowFixture(services: new RaceModelServices { LastRaceMode = RaceMode.Sprint });
        // Must come before the display is constructed: the tests find the cars already built for
        // the model's car count right after the constructor.
        _race.Model.InitMemoryAlignedArrays(debug: true);
        var node = new SceneObject("Cars");
        // The display's own event bus: the simulation's listeners of the fixture stay out of it.
        Events = new EventService();
        // Options and weather are the very objects of the fixture's root, so only the event
        // service differs from the fixture's own context.
        Context = new RaceContext(_race.Model, Events) { Options = _race.Root.Context.Options, Weather = _race.Root.Weather };
        _display = new CarDisplay(Context, node.Transform, new SROptions());
    }

    private EventService Events { get; }

    private RaceContext Context { get; }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The null-forgiving mark relies on an effects component having been built for the car, so
    /// pass only indexes below the car count.
    /// </summary>
    private CarFX Fx(int car) => _display.Model.CarFX[car]!;

    private RacePlayer Player => _race.Model.Participants[_race.Session.PlayerModel.Id!];

    /// <summary>
    /// A livery is matched by its place in the car's list, not by its id. A team names, say, the
    /// second livery of its first car; its other car is a different model with different ids, yet
    /// must also end up at index 1.
    /// </summary>
    [Fact]
    public void Computer_teams_of_two_car_models_wear_their_livery_on_both_cars_without_an_error()
    {
        var model = _race.Model;
        var display = _display;
        // Every model has three liveries; each team names the second livery of its first car.
        for (var c = 0; c < model.CarCount; c++)
        {
            var id = model.MemoryAlignedCarStats[c].Id;
            model.MemoryAlignedCarStats[c].Liveries = [.. Enumerable.Range(1, 3).Select(n => Pitlane.Game.Hq.Liveries.LiveryIds.Form(id, n))];
        }

        // Teams without cars are left out because the loop below reads the first position. The
        // list is materialised so that the same teams are changed and then checked.
        var teams = model.Participants.Values.Where(p => p.Type == PlayerType.AI && p.Positions.Count > 0).ToList();
        foreach (var team in teams)
        {
            team.LiveryItemID = model.MemoryAlignedCarStats[team.Positions[0]].Liveries[1];
        }

        // Capturing starts before the reset, so an error logged while the liveries are put on is
        // caught.
        using var log = Log.Capture();
        // The display was built before the liveries above were set, so it has to be reset to pick
        // them up.
        display.Reset();

        // Guards the premise: if each team drove a single model, the checks below would pass
        // without covering the mixed case.
        Assert.Contains(teams, t => t.Positions.Select(c => model.MemoryAlignedCarStats[c].Id).Distinct().Count() > 1);
        var worn = teams.SelectMany(t => t.Positions).Select(c => display.Model.RacingCarsTransforms[c]!.SceneObject.GetComponent<CarLiverySwapper>()!.CarLiveryIndex);
        Assert.All(worn, index => Assert.Equal(1, index));
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Every_race_car_is_built_under_the_cars_node_in_car_order_with_all_its_parts()
    {
        var model = _display.Model;
        for (var i = 0; i < _race.Model.CarCount; i++)
        {
            var root = model.RacingCarsTransforms[i]!;
            // The child order under the node has to match the car index, because the model's
            // arrays are indexed by that same number.
            Assert.Equal(i, root.SiblingIndex);
            Assert.Equal(CarBuilder.CarTag, root.SceneObject.Tag);
            Assert.Equal(4, model.CarWheels[i]!.Length);
            Assert.Equal(4, model.GridCam[i]!.Length);
            Assert.NotNull(model.CarFX[i]);
            Assert.NotNull(model.VirtualCarCam[i]);
            Assert.NotNull(model.CarLPRenderer[i]);
            Assert.NotNull(model.CarSkidmarks[i]);
            Assert.NotNull(model.CarGridPanelBase[i]);
            Assert.Equal(4, root.SceneObject.GetComponentInChildren<PitCarWheel>()!.Transform.ChildCount);
            Assert.True(model.CarAnimator[i]!.Machine.HasState(CarBuilder.UpTrigger) && model.CarAnimator[i]!.Machine.HasState(CarBuilder.DownTrigger));
            // Building alone shows nothing; a car stays invisible until the display is told to
            // show it.
            Assert.False(_display.Visible[i]);
        }

    }

    [Fact]
    public void The_four_classes_have_four_different_shapes()
    {
        // Builds one car for each class from 0 to 3 and measures only its painted body. Length and
        // width are spans, while height is the top above the car's own origin. Rounding to two
        // decimals keeps float noise from making equal shapes look different.
        var extents = Enumerable.Range(0, 4).Select(gt =>
        {
            var root = new SceneObject("Car " + gt);
            CarBuilder.Build(root, new CarVO { Name = "Class " + gt, GT = gt, Liveries = [1] });
            var body = root.GetComponentsInChildren<MeshFilter>().Single(f => f.SceneObject.Name == CarBuilder.PaintName).Mesh!;
            var (min, max) = body.Bounds;
            return (Length: MathF.Round(max.Z - min.Z, 2), Height: MathF.Round(max.Y, 2), Width: MathF.Round(max.X - min.X, 2));
        }).ToList();

        // The triples are compared as a whole, so two classes may share a length or a width as
        // long as one measure differs.
        Assert.Equal(4, extents.Distinct().Count());
    }

    // A car is 4-5 m long: in a 60 degree picture it leaves its round wheels at an eighth of the
    // height (about 33 m) and its detailed body at a twentieth (about 80 m). A near car draws
    // exactly the detailed parts, round wheels and no coarse ones.
    [Theory]
    [InlineData(8f, CarBuilder.PaintName + ",Wheel", "Simple Body,Coarse Wheel")]
    [InlineData(20f, CarBuilder.PaintName + ",Glass,Trim,Wheel", "Simple Body,Coarse Wheel")]
    [InlineData(50f, CarBuilder.PaintName + ",Glass,Trim,Coarse Wheel", "Simple Body,Wheel")]
    [InlineData(300f, "Simple Body", CarBuilder.PaintName + ",Wheel,Coarse Wheel")]
    public void A_car_made_from_its_template_draws_only_the_detail_level_its_distance_asks_for(float distance, string shown, string hidden)
    {
        // The distances sit on either side of the two limits. At 33 m a 60 degree picture is 2 x
        // 33 x tan 30, about 38 m high, and an eighth of that is about 4.8 m, a car's length. So 8
        // and 20 keep round wheels, 50 has coarse ones under the detailed body, and 300 has only
        // the simple body.
        var car = Objects.Instantiate(CarBuilder.TemplateFolder + _race.Model.MemoryAlignedCarStats[0].Name)!;
        car.Transform.Position = new Vector3(0f, 0f, distance);
        var camera = new SceneObject("Test Camera").AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.Transform.Position = new Vector3(0f, 1f, 0f);

        // The meshes are read from the last rendered frame, so a frame must run after the car and
        // camera are placed.
        _engine.Host.RunFrame();

        var meshes = _engine.Host.Renderer.LastFrame.Cameras.Single(c => c.Name == "Test Camera").Meshes.Select(m => m.MeshName).ToList();
        Assert.All(shown.Split(','), name => Assert.Contains(name, meshes));
        Assert.All(hidden.Split(','), name => Assert.DoesNotContain(name, meshes));
        // "Coarse Wheel" also contains "Wheel", so either kind expects exactly four. Both kinds
        // are counted together, which catches a car drawing two sets at once.
        Assert.Equal(shown.Contains("Wheel", StringComparison.Ordinal) ? 4 : 0, meshes.Count(m => m is "Wheel" or "Coarse Wheel"));
    }

    [Fact]
    public void Showing_the_cars_again_after_the_top_view_leaves_a_retired_car_hidden()
    {
        _display.DisplayCars();
        // The retired flag is switched between the calls so that car 3 passes through hiding and
        // showing in both states. What counts is its value at the last call: set again by then, it
        // must keep car 3 hidden while car 4 returns.
        _race.Model.MemoryAlignedCars[3].retired = true;
        Events.TriggerEvent(new OnTopView(true));
        _race.Model.MemoryAlignedCars[3].retired = false;
        _display.HideCars();
        _display.DisplayCars();
        _race.Model.MemoryAlignedCars[3].retired = true;
        _display.HideCars();
        _display.EnableCarMesh(true);

        Assert.False(_display.Visible[3]);
        // The visibility flag and the renderers are checked separately, since one could be right
        // while the other still draws the car.
        Assert.All(_display.Model.RacingCarsTransforms[3]!.SceneObject.GetComponentsInChildren<MeshRenderer>(true), r => Assert.False(r.Enabled));
        Assert.True(_display.Visible[4]);
    }

    [Theory]
    [InlineData(RaceMode.Sprint, CarFX.GradientType.opponent)]
    [InlineData(RaceMode.DailyNormal, CarFX.GradientType.regular)]
    [InlineData(RaceMode.DailyFeatured, CarFX.GradientType.regular)]
    public void A_rivals_cars_take_the_opponent_colours_except_in_a_daily_race(RaceMode mode, CarFX.GradientType rivalColours)
    {
        var race = new RaceFlowFixture(services: new RaceModelServices { LastRaceMode = mode });
        race.Model.InitMemoryAlignedArrays(debug: true);
        var rival = race.Model.Participants.Values.First(p => p.Type != PlayerType.Real);
        // The fixture's other participant becomes a real player before the display exists, so the
        // colouring sees a human rival instead of a computer team.
        rival.Type = PlayerType.Real;
        var display = new CarDisplay(new RaceContext(race.Model, new EventService()), new SceneObject("Cars " + mode).Transform, new SROptions());
        display.ColorTrails();

        var fx = display.Model.CarFX[rival.Positions[0]]!;
        var expected = rivalColours == CarFX.GradientType.regular ? fx.regularGradient : fx.opponentGradient;
        // Compares references: the trail must hold the car's own gradient object, so an equal copy
        // would fail.
        Assert.Same(expected, fx.carTrail!.Gradient);
        var mine = display.Model.CarFX[race.Model.Participants[race.Session.PlayerModel.Id!].Positions[0]]!;
        Assert.Same(mine.playerGradient, mine.carTrail!.Gradient);
    }

    [Fact]
    public void An_empty_car_entry_before_a_filled_one_colours_only_the_filled_car_and_reads_nothing_past_the_list()
    {
        var player = Player;
        var (first, second) = (player.Positions[0], player.Positions[1]);
        // Entries pair with positions by index. Entry 0 is empty, so the first car keeps the
        // regular colours; entry 1 is filled, so the second gets the player's. Entry 2 is filled
        // too but has no matching position, and must not cause a read beyond the list.
        player.Cars = [new RacePlayerCar(0, 1), player.Cars[1], player.Cars[0]];
        _display.ColorTrails();

        Assert.Same(Fx(first).regularGradient, Fx(first).carTrail!.Gradient);
        Assert.Same(Fx(second).playerGradient, Fx(second).carTrail!.Gradient);
    }

    [Fact]
    public void Wheels_turn_for_the_whole_time_a_car_update_covers()
    {
        // Taken by reference so that the writes reach the model's array and not a local copy.
        ref var car = ref _race.Model.MemoryAlignedCars[0];
        car.driving = true;
        car.velocity = new SimVector2(0f, 20f);
        var wheel = _display.Model.CarWheels[0]![0];
        // The turn is measured from the wheel's present angle, so the test does not depend on
        // where it starts: 30 x 20 m/s x 0.1 s gives the 60 degrees expected.
        var start = wheel.rotation.X;
        _display.OnCarUpdate(null, new OnCarUdpateEventArgs(0.1f, 1, new SimVector2[_race.Model.CarCount], new float[_race.Model.CarCount]));

        // Five steps' worth: 30 degrees per metre per second and second, over a tenth of a second.
        Assert.Equal(start + 60f, wheel.rotation.X, 3);
    }

    /// <summary>
    /// The rows are static and have no test instance, so each holds functions that receive one
    /// later. The first prepares the car and returns the event; the second judges the outcome. Rows
    /// that expect something to stop, such as the end of boost, often switch it on first, since
    /// otherwise the check would pass even if the event did nothing.
    /// </summary>
    public static TheoryData<string, Func<CarSceneTests, IGameEvent>, Func<CarSceneTests, bool>> RaceEvents => new()
    {
        { "broken car smokes and its spray stops", t => { t.Fx(2).EnableRainParticles(2); return new OnCarRetired(2, RetirementType.BROKEN); }, t => t.Fx(2).smokeBroken!.IsPlaying && !t.Fx(2).rainParticles[0].IsPlaying },
        { "a car out of fuel shows nothing", t => new OnCarRetired(2, RetirementType.NOGAS), t => !t.Fx(2).smokeBroken!.IsPlaying },
        { "boost plays the burst", t => new OnBoost(4), t => t.Fx(4).pushToPassFX!.IsPlaying && !t.Fx(5).pushToPassFX!.IsPlaying },
        { "end of boost stops it", t => { t.Fx(4).PlayPushToPassFX(true); return new OnEndBoost(4); }, t => !t.Fx(4).pushToPassFX!.IsPlaying },
        { "the start stops the tyre smoke", _ => new OnRaceStarted(), t => t.Fx(0).smokeBurnTires.All(s => !s.IsPlaying) },
        { "an attacking mode streaks", _ => new OnDriveModeConfirmed(6, DriverState.TWO), t => t.Fx(6).driveModeTrail.All(x => x.Emitting) },
        { "a calm mode does not", t => { t.Fx(6).EnableDriveModeTrailEmission(true); return new OnDriveModeConfirmed(6, DriverState.NEUTRAL); }, t => t.Fx(6).driveModeTrail.All(x => !x.Emitting) },
        { "into the garage: no cursor, no streaks, no spray", t => { t.Fx(1).EnableGroundCursor(true); t.Fx(1).EnableRainParticles(1); return new OnPitStopGarageEnter(1); }, t => !t.Fx(1).groundCursor!.Enabled && !t.Fx(1).rainParticles[0].IsPlaying },
        { "out of the garage: cursor back", _ => new OnPitStopGarageExit(1), t => t.Fx(1).groundCursor!.Enabled },
        { "grid switch shows every cursor", _ => new OnStartGridSwitch(0f), t => Enumerable.Range(0, 14).All(i => t.Fx(i).groundCursor!.Enabled) },
        { "weather change sprays and lights", _ => new OnWeatherChanged(0, 2), t => t.Fx(9).rainParticles[0].RateOverTime == 8f && t.Fx(9).GroundLightOn },
        { "the grid start shortens the shadows", _ => new OnStartGrid(5f), t => t._display.ShadowDistance == 150 },
        { "the grid cameras off lengthen them", _ => new OnTurnOffGridCam(), t => t._display.ShadowDistance == 400 },
        { "a stop at its own garage lifts the car", t => new OnPitstopPointTrigger(t.Player.Positions[0], t.Player.index, null!), t => t._display.Model.CarAnimator[t.Player.Positions[0]]!.Machine.IsTriggerSet(CarBuilder.UpTrigger) },
        { "a stop at another garage does not", t => new OnPitstopPointTrigger(t.Player.Positions[0], t.Player.index + 1, null!), t => !t._display.Model.CarAnimator[t.Player.Positions[0]]!.Machine.IsTriggerSet(CarBuilder.UpTrigger) },
        { "leaving the stop lowers it", _ => new OnPitstopPointPreviousExit(3), t => t._display.Model.CarAnimator[3]!.Machine.IsTriggerSet(CarBuilder.DownTrigger) },
        { "the last metres change nothing", _ => new OnLastMetersReached(0, true), t => !t.Fx(0).pushToPassFX!.IsPlaying },
    };

    [Theory]
    [MemberData(nameof(RaceEvents))]
    public void The_race_events_dress_the_cars(string what, Func<CarSceneTests, IGameEvent> raise, Func<CarSceneTests, bool> check)
    {
        // The argument is evaluated first, so a row's preparation is finished before its event is
        // raised.
        Events.TriggerEvent(raise(this));
        Assert.True(check(this), what);
    }

    [Fact]
    public void Leaving_its_own_garage_puts_the_car_back_on_the_ground_level()
    {
        var car = Player.Positions[1];
        // The car starts 0.14 above the ground, with pitch 3, heading 45 and roll 5, so each value
        // the exit should reset begins away from zero.
        _display.CarPositions[car] = _display.CarPositions[car] with { Y = 0.14f };
        _display.CarRotations[car] = EulerAngles.ToQuaternion(new Vector3(3f, 45f, 5f));
        // The garage index passed is the player's own, which makes this an exit from the car's own
        // garage.
        Events.TriggerEvent(new OnGarageExitTrigger(car, Player.index, null!));

        var euler = EulerAngles.FromQuaternion(_display.CarRotations[car]);
        // Height and roll go to zero while pitch and heading survive. The angles are rounded
        // because the trip through a quaternion leaves small errors.
        Assert.Equal((0f, 3f, 45f, 0f), (_display.CarPositions[car].Y, MathF.Round(euler.X, 2), MathF.Round(euler.Y, 2), MathF.Round(euler.Z, 2)));
    }

    [Fact]
    public void The_simulations_hooks_lay_skid_marks_under_both_tracks_and_smoke_a_broken_car()
    {
        // Nothing in the setup assigns the hooks, so this shows that constructing the display
        // registers it with the context.
        Assert.Same(_display, Context.SceneHooks);
        _display.AddSkidMark(5, 1.5f);
        _display.CarBroken(7);
        // The repeated call checks that a second report for the same car leaves its smoke playing.
        _display.CarBroken(7);

        var skid = _display.Model.CarSkidmarks[5]!;
        var (left, right) = skid.LastPoints;
        // The mark has a left and a right point, and the distance between them must be the 2.8
        // track width, to three decimals.
        Assert.Equal(2.8f, Vector3.Distance(left, right), 3);
        Assert.True(Fx(7).smokeBroken!.IsPlaying);
    }
}
