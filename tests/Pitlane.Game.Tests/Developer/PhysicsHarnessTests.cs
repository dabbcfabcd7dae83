/*
 * Tests the physics harness, which sets cars on starting marks, steps a race and puts everything
 * back when a run is over. Most tests build a harness file in code and race it on a generated
 * oval; one uses real circuits to compare car positions with the racing line. Simulate both runs
 * the race and resets it, so state such as timers or arrivals has to be read before it is called.
 * The last tests cover parsing, refusing and writing the harness file.
 */
using Pitlane.Game.DevTools.Physics;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Simulation;
using Pitlane.Game.Tests.Race.Simulation;

namespace Pitlane.Game.Tests.Developer;

/// <summary>The physics test's race: cars on their marks, whole runs that always end, and the harness file.</summary>
public sealed class PhysicsHarnessTests
{
    /// <summary>
    /// Without described cars, the offsets alternate between -2 and 2, so neighbours start on
    /// either side of the line. With them, the count is still the cars argument, so both have to
    /// agree.
    /// </summary>
    private static PhysicsHarnessFile File(int cars = 2, int laps = 1, params PhysicsHarnessCar[] described) => new()
    {
        Circuit = 22,
        Laps = laps,
        CarCount = cars,
        StartingPoint = 40,
        EndingPoint = 40,
        Cars = described.Length > 0 ? [.. described] : [.. Enumerable.Range(0, cars).Select(i => new PhysicsHarnessCar { StartingOffset = i % 2 == 0 ? -2f : 2f })],
    };

    /// <summary>
    /// The oval is handed over directly; the circuit number in the file plays no part in finding it
    /// here.
    /// </summary>
    private static PhysicsHarness Harness(PhysicsHarnessFile file) => new(file, OvalCircuit.Build(file.Laps), RaceFixture.GameDataText);

    [Fact]
    public void Marks_take_the_default_start_for_point_0_and_shift_sideways_by_the_offset()
    {
        // The file's own starting point is 40. Car 0 leaves its point at 0 and so takes that
        // default, car 1 names 40 itself, and car 2 starts elsewhere.
        var file = File(3, 1,
            new PhysicsHarnessCar(),
            new PhysicsHarnessCar { StartingPoint = 40, StartingOffset = 3f },
            new PhysicsHarnessCar { StartingPoint = 90, StartingAngle = 90f });
        var marks = PhysicsHarness.ComputeMarks(file, OvalCircuit.Build(1));

        // Car 0 has no start of its own: it stands where a car given the default start would, minus the offset.
        var shift = MathF.Sqrt(MathF.Pow(marks[1].X - marks[0].X, 2) + MathF.Pow(marks[1].Y - marks[0].Y, 2));
        // Cars 0 and 1 share a point and differ only by the offset, so the distance between them
        // must be the 3 units given.
        Assert.Equal(3f, shift, 3);
        Assert.Equal(marks[0].Angle, marks[1].Angle);
        Assert.NotEqual((marks[0].X, marks[0].Y), (marks[2].X, marks[2].Y));
        // The angle is written in degrees and comes out in radians: 90 becomes half of pi.
        Assert.Equal(MathF.PI / 2f, marks[2].Angle, 4);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Cars_set_on_their_marks_drive_along_the_racing_line_of_a_real_circuit(int circuitId)
    {
        var circuit = CircuitsFile.ReadFile(Race.Model.Flow.RaceFlowFixture.Repository("data", "Circuits.json")).First(c => c.Id == circuitId);
        var file = File(2, 1);
        // The file is made for the oval, so its number is changed to that of the circuit being
        // raced.
        file.Circuit = circuitId;
        file.StartingPoint = 20;
        var harness = new PhysicsHarness(file, circuit, RaceFixture.GameDataText);
        var track = harness.Race.RaceModel.RacingTrackService!;
        var line = PhysicsHarness.MarkLine;
        var points = track.SamplingLines[line].m_samplingPoints.Length;

        // A car's position holds the track's axes the other way round: read so, each car stands on the line (give or take its offset)...
        float OffTheLine(int car)
        {
            var p = harness.Race.RaceModel.MemoryAlignedCars[car].position;
            // The distance is to the nearest sampling point, not to the line between two points,
            // so it can be a little more than the true distance.
            return Enumerable.Range(0, points).Min(i => MathF.Sqrt(MathF.Pow(track.PointX(line, i) - p.y, 2) + MathF.Pow(track.PointY(line, i) - p.x, 2)));
        }

        // Two units come from the starting offset; the rest leaves room for the spacing of the
        // points.
        Assert.All([0, 1], car => Assert.InRange(OffTheLine(car), 0f, 2.5f));
        var start = harness.Race.RaceModel.MemoryAlignedCars[0].position;

        // ...and after ten seconds of racing it is still on it, well down the track.
        for (var i = 0; i < 500; i++)
        {
            harness.Step();
        }

        // The limit is wider than at the start because racing cars leave the line, yet it would
        // still catch one driving away from the track.
        Assert.All([0, 1], car => Assert.InRange(OffTheLine(car), 0f, 20f));
        var end = harness.Race.RaceModel.MemoryAlignedCars[0].position;
        // Measured straight from start to end, so a car standing still or circling near its mark
        // fails.
        Assert.True(MathF.Sqrt(MathF.Pow(end.x - start.x, 2) + MathF.Pow(end.y - start.y, 2)) > 100f);
    }

    [Fact]
    public void A_new_harness_stands_its_cars_on_their_marks_and_the_whole_race_ends_there_again()
    {
        var harness = Harness(File());
        Assert.True(harness.OnMarks());

        var steps = harness.Simulate();

        // The upper limit is one below the bound, so a race that was cut off instead of finishing
        // fails here.
        Assert.InRange(steps, 1, PhysicsHarness.MaxSteps - 1);
        Assert.True(harness.OnMarks());
        // From here on the checks show that the harness has been reset: it is ready to run again
        // with no arrivals, timers or steps left over.
        Assert.True(harness.Running);
        Assert.Equal(0, harness.ArrivedCount);
        Assert.All(harness.Timers, t => Assert.Equal(0f, t));
        Assert.Equal(0, harness.Race.Steps);
    }

    [Fact]
    public void A_car_retired_by_keypad_1_counts_as_arrived_and_the_race_still_ends_on_the_marks()
    {
        // Two laps make sure the cars are still racing after the 100 steps below.
        var harness = Harness(File(cars: 2, laps: 2));
        for (var i = 0; i < 100; i++)
        {
            harness.Step();
        }

        // Retiring acts on the followed car, which is car 0 on a new harness.
        harness.Retire(RetirementType.NOGAS);
        Assert.Equal(1, harness.ArrivedCount);
        // The timer is noted after the retirement; a further step must leave it as it is, though
        // the race goes on for the other car.
        var timer = harness.Timers[0];
        harness.Step();
        Assert.Equal(timer, harness.Timers[0]);

        harness.Simulate();
        Assert.True(harness.OnMarks());
        Assert.Equal(0, harness.ArrivedCount);
    }

    [Fact]
    public void A_run_that_cannot_end_is_cut_at_the_step_bound_logged_and_put_back()
    {
        var harness = Harness(File(laps: 3));
        var logged = new List<string>();
        harness.Logged += logged.Add;

        // The steps made are returned even when the run is cut off, here the full 50.
        Assert.Equal(50, harness.Simulate(maxSteps: 50));

        Assert.Equal(["Physics test stopped at 50 steps with 2 car(s) still running"], logged);
        Assert.True(harness.OnMarks());
    }

    [Fact]
    public void Keypad_plus_on_the_last_car_follows_car_0_again()
    {
        // With three cars the followed number goes 0, 1, 2 and back to 0.
        var harness = Harness(File(cars: 3));
        harness.FollowNext();
        harness.FollowNext();
        Assert.Equal(2, harness.Followed);
        harness.FollowNext();
        Assert.Equal(0, harness.Followed);
    }

    /// <summary>
    /// A missing circuit reads as 0 and is refused with the same words as a written 0. A misspelt
    /// name such as lapz is refused rather than ignored, and broken JSON ends in the same exception
    /// type as a bad value.
    /// </summary>
    [Theory]
    [InlineData("""{"circuit":0,"carCount":1,"cars":[{}]}""", "no circuit 0")]
    [InlineData("""{"carCount":1,"cars":[{}]}""", "no circuit 0")]
    [InlineData("""{"circuit":22,"carCount":3,"cars":[{},{}]}""", "3 cars asked for but 2 described")]
    [InlineData("""{"circuit":22,"laps":0,"carCount":1,"cars":[{}]}""", "\"laps\"")]
    [InlineData("""{"circuit":22,"carCount":15,"cars":[]}""", "\"carCount\"")]
    [InlineData("""{"circuit":22,"carCount":1,"cars":[{"startingPoint":-4}]}""", "never negative")]
    [InlineData("""{"circuit":22,"lapz":2,"carCount":1,"cars":[{}]}""", "lapz")]
    [InlineData("""{"circuit":""", "harness file")]
    public void A_bad_harness_file_is_refused_with_its_reason(string json, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => PhysicsHarnessFile.Parse(json));
        // Only a part of the message is compared, enough to show which rule refused the file.
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void A_harness_file_reads_back_what_it_wrote_and_copies_its_switches_into_the_race()
    {
        var file = File();
        // The file says Detection while the race option says NoDetection, so this value must be
        // turned round on its way; NoFuel is copied as it is.
        file.Detection = true;
        file.NoFuel = true;
        var read = PhysicsHarnessFile.Parse(file.ToJson());

        // Comparing the two texts covers all that the file writes, without listing its properties.
        Assert.Equal(file.ToJson(), read.ToJson());
        var options = read.Switches();
        Assert.False(options.NoDetection);
        Assert.True(options.NoFuel);
        // Not set by this test, so it shows that a switch left alone stays off.
        Assert.False(options.EnableDegradation);
    }
}
