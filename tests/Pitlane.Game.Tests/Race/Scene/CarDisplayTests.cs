/*
 * Checks CarDisplay by feeding it simulation updates by hand and reading back its CarPositions and
 * CarRotations, with no engine loop running. The interpolation tests follow one order:
 * SetPositions places the cars, OnCarUpdate hands over a target and the time to reach it, and
 * ApplyPositions advances by a step of the caller's choosing. Simulated x becomes scene z and
 * simulated y becomes scene x, so expected vectors look swapped. The remaining tests cover grid
 * slots, side-by-side practice, event subscriptions and race numbers.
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

/// <summary>The 3D cars following the simulation: interpolation, placement, visibility and the mended cases.</summary>
[Collection(LogCollection.Name)]
public class CarDisplayTests
{
    /// <summary>
    /// The model's arrays are allocated first, then configure may alter the model, and only then is
    /// the display built on it, so a test's changes are in place before the display exists.
    /// </summary>
    private static (RaceFlowFixture Race, CarDisplay Display) Headless(Action<RaceModel>? configure = null)
    {
        var race = new RaceFlowFixture();
        race.Model.InitMemoryAlignedArrays(debug: true);
        configure?.Invoke(race.Model);
        return (race, new CarDisplay(race.Root.Context, developerOptions: new SROptions()));
    }

    /// <summary>
    /// Positions come from the car's index, while one angle in radians is shared by all cars; delta
    /// is the time in seconds the move should take.
    /// </summary>
    private static OnCarUdpateEventArgs Update(RaceModel model, float delta, Func<int, SimVector2> position, float angle = 0f) =>
        new(delta, 1, [.. Enumerable.Range(0, model.CarCount).Select(position)], [.. Enumerable.Repeat(angle, model.CarCount)]);

    [Fact]
    public void A_frame_of_a_tenth_of_a_second_is_covered_a_fifth_per_step_and_then_held()
    {
        var (race, display) = Headless();
        display.SetPositions();
        var start = display.CarPositions[0];
        var target = new SimVector2(race.Model.MemoryAlignedCars[0].position.x + 10f, race.Model.MemoryAlignedCars[0].position.y + 5f);
        display.OnCarUpdate(null, Update(race.Model, 0.1f, _ => target));

        // Each 0.02 s step covers 0.02 / 0.1 = 0.2 of the way, measured from the fixed start;
        // stepping from the current position would give 0.36 second, not 0.4. The sixth step must
        // stay at 1 and not overshoot.
        float[] expected = [0.2f, 0.4f, 0.6f, 0.8f, 1f, 1f];
        var end = new Vector3(target.y, start.Y, target.x);
        foreach (var share in expected)
        {
            display.ApplyPositions(0.02f);
            var wanted = Vector3.Lerp(start, end, share);
            Assert.True(Vector3.Distance(wanted, display.CarPositions[0]) < 1e-3f, $"at {share}: {display.CarPositions[0]} instead of {wanted}");
        }
    }

    [Fact]
    public void A_local_race_shows_each_published_position_at_once_and_nothing_moves_before_the_first()
    {
        var (race, display) = Headless();
        display.SetPositions();
        var before = display.CarPositions[3];
        display.ApplyPositions(0.02f);
        Assert.Equal(before, display.CarPositions[3]);

        // The update lasts as long as the step, 0.02 s, so one step completes it. Car 3 gets
        // simulated (103, 50), which is scene (50, 0, 103).
        display.OnCarUpdate(null, Update(race.Model, 0.02f, i => new SimVector2(100f + i, 50f)));
        display.ApplyPositions(0.02f);

        Assert.Equal(1f, display.Progress, 3);
        Assert.Equal(new Vector3(50f, 0f, 103f), display.CarPositions[3]);
    }

    [Fact]
    public void Height_pitch_and_roll_survive_a_car_update_while_position_and_yaw_follow()
    {
        var (race, display) = Headless();
        display.SetPositions();
        display.CarPositions[2] = display.CarPositions[2] with { Y = 0.14f };
        // The yaw of 10 degrees must give way to the simulated π/2, or 90 degrees, while pitch 4
        // and roll -3 stay; normalised, -3 reads as 357.
        display.CarRotations[2] = EulerAngles.ToQuaternion(new Vector3(4f, 10f, -3f));
        display.OnCarUpdate(null, Update(race.Model, 0.02f, _ => new SimVector2(20f, 30f), angle: MathF.PI / 2f));
        display.ApplyPositions(0.02f);

        var euler = EulerAngles.FromQuaternion(display.CarRotations[2]);
        Assert.Equal(new Vector3(30f, 0.14f, 20f), display.CarPositions[2]);
        Assert.Equal(4f, EulerAngles.Normalize(euler.X), 2);
        Assert.Equal(90f, euler.Y, 2);
        Assert.Equal(357f, EulerAngles.Normalize(euler.Z), 2);
    }

    [Fact]
    public void Fourteen_cars_on_ten_slots_put_cars_ten_to_thirteen_on_slots_zero_to_three()
    {
        var (race, display) = Headless();
        var circuit = race.Circuit;
        circuit.GridPositions = circuit.GridPositions.Take(10).ToArray();
        // The track service is rebuilt from the shortened circuit before the cars are placed on
        // the grid.
        race.Model.RacingTrackService = new RacingTrackService(circuit);
        display.CarsGridInit();

        Assert.Equal(14, race.Model.CarCount);
        for (var car = 10; car < 14; car++)
        {
            Assert.Equal(display.CarPositions[car - 10], display.CarPositions[car]);
        }

        // Without this, cars all piled on one spot would pass the loop above.
        Assert.NotEqual(display.CarPositions[0], display.CarPositions[1]);
    }

    [Fact]
    public void With_no_offset_the_practising_peoples_cars_sit_side_by_side()
    {
        var (race, display) = Headless(model =>
        {
            // A rival of flesh and blood as well: four cars of people.
            var rival = model.Participants.Values.First(p => p.Type != PlayerType.Real);
            rival.Type = PlayerType.Real;
        });
        race.Root.Context.Options.NoOffset = true;
        var people = Enumerable.Range(0, race.Model.CarCount)
            .Where(i => race.Model.Participants[race.Model.AlignedParticipantIds[i]!].Type == PlayerType.Real).ToList();
        // Heading along the world's +z, so each car's right is +x.
        Array.Fill(display.CarRotations, Quaternion.Identity);
        // Every car is sent to the origin, so any X left afterwards is the sideways shift alone:
        // -6 plus 3.25 for each further car driven by a person.
        display.OnCarUpdate(null, Update(race.Model, 0.02f, _ => new SimVector2(0f, 0f)));
        display.ApplyPositionsQualif(0.02f);

        Assert.Equal([-6f, -2.75f, 0.5f, 3.75f], people.Select(i => MathF.Round(display.CarPositions[i].X, 3)));
        Assert.All(Enumerable.Range(0, race.Model.CarCount).Except(people), i => Assert.Equal(0f, display.CarPositions[i].X, 3));
    }

    [Fact]
    public void The_developer_options_callback_is_let_go_at_the_end_of_each_race()
    {
        var race = new RaceFlowFixture();
        // One options object outlives all three displays, so a callback left behind by Destroy
        // would show up in the next round's count.
        var options = new SROptions();
        for (var r = 0; r < 3; r++)
        {
            var display = new CarDisplay(race.Root.Context, developerOptions: options);
            Assert.Single(options.m_OnSwitchCarUI!.GetInvocationList());
            options.SwitchCarUI = r + 1;
            Assert.Equal(r + 1, display.SelectionImage);
            display.Destroy();
            Assert.Null(options.m_OnSwitchCarUI);
        }
    }

    [Fact]
    public void The_display_listens_to_its_eighteen_events_once_however_often_it_is_rebuilt()
    {
        var race = new RaceFlowFixture();
        var events = race.Events;
        // Counted before the display exists, because the fixture may already have listeners of its
        // own; two resets must still add just one.
        var before = events.ListenerCount<OnTopView>();
        var display = new CarDisplay(race.Root.Context, developerOptions: new SROptions());
        display.Reset();
        display.Reset();

        Assert.Equal(18, CarDisplay.EventCount);
        Assert.Equal(before + 1, events.ListenerCount<OnTopView>());
    }

    /// <summary>
    /// For example, team 3 in slot 1 gives 3 × 2 + 1 + 1 = 8.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(0, 1, 2)]
    [InlineData(3, 1, 8)]
    [InlineData(6, 0, 13)]
    public void Race_numbers_are_team_number_twice_plus_the_slot_plus_one(int team, int slot, int number) =>
        Assert.Equal(number, CarDisplay.RaceNumber(team, slot));
}
