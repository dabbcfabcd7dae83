/*
 * Follows cars through whole pit stops and checks the rules for asking and warning about them.
 * PitRace builds a race without agents, orders the stops itself and writes the bus events to a
 * Log; RunUntil then advances the race and the log's step counter together, so that step numbers
 * can be turned into seconds with Delta. The warning tests change a car's fuel or tyre wear and
 * either call CheckMustPitStop directly or let a step do it.
 */
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Tests.Race.Simulation;

/// <summary>Pit stops on a shipped circuit, through its garage paths and trigger rectangles.</summary>
public sealed class PitStopTests
{
    /// <summary>
    /// Must equal the time one StepOnce advances, because durations are worked out as steps times
    /// this value.
    /// </summary>
    private const float Delta = 0.02f;

    /// <summary>
    /// Holds what happened to which car and when. Step is not counted here: RunUntil raises it
    /// before each step, so an event raised during the first step is logged with 1.
    /// </summary>
    private sealed class Log
    {
        public readonly List<(int Step, int Car, string What)> Events = [];
        public int Step;

        public void Add(int car, string what) => Events.Add((Step, car, what));

        /// <summary>
        /// Gives the step of the first matching event and throws if there was none, so a test
        /// should wait for the event before asking.
        /// </summary>
        public int StepOf(int car, string what) => Events.First(e => e.Car == car && e.What == what).Step;

        public List<string> Of(int car) => [.. Events.Where(e => e.Car == car).Select(e => e.What)];
    }

    /// <summary>
    /// The agents are off so that the stops come from the orders given here for the listed cars.
    /// </summary>
    private static (HeadlessRace Race, Log Log) PitRace(int laps, params int[] cars)
    {
        var race = RaceFixture.Race(laps: laps, circuit: RaceFixture.Shipped(1), agents: false);
        var log = new Log();
        var bus = race.Context.Events;
        bus.AddListener<OnPitStopRoadEnter>(e => log.Add(e.indexCar, "road enter"));
        // The garage index is part of the text, so tests look for waits by the start of the word
        // and not by the whole of it.
        bus.AddListener<OnGarageWaitTrigger>(e => log.Add(e.indexCar, "wait " + e.indexGarage));
        bus.AddListener<OnPitStopGarageEnter>(e => log.Add(e.indexCar, "garage enter"));
        bus.AddListener<OnPitStop>(e => log.Add(e.indexCar, "stop"));
        bus.AddListener<OnPitstopPointPreviousExit>(e => log.Add(e.indexCar, "crew"));
        bus.AddListener<OnPitstopPointExit>(e => log.Add(e.indexCar, "box exit"));
        bus.AddListener<OnPitStopGarageExit>(e => log.Add(e.indexCar, "garage exit"));
        bus.AddListener<OnPitLaneExitTrigger>(e => log.Add(e.indexCar, "lane exit"));
        bus.AddListener<OnPitStopRoadExit>(e => log.Add(e.indexCar, "road exit"));
        foreach (var car in cars)
        {
            race.Drivers.OnSwitchPitStop(car, true);
            // The tyre is passed as the enum value less one; a car given this order comes out on
            // Medium.
            race.Drivers.OnSwitchedTire(car, (int)TireType.Medium - 1);
        }

        return (race, log);
    }

    /// <summary>
    /// Checks the condition before each step and once more at the end, so a condition with side
    /// effects must stand being called again. The limit applies to the log's total step count and
    /// comes to 400 s at the default.
    /// </summary>
    private static void RunUntil(HeadlessRace race, Log log, Func<bool> done, int maxSteps = 20000)
    {
        while (!done() && log.Step < maxSteps)
        {
            log.Step++;
            race.StepOnce();
        }

        Assert.True(done(), "the stop did not finish within the race");
    }

    [Fact]
    public void A_car_ordered_on_the_first_lap_stops_in_its_box_and_rejoins_with_new_tyres_a_boost_and_fuel()
    {
        var (race, log) = PitRace(3, 4);
        var model = race.RaceModel;
        var ai = race.Drivers;
        model.MemoryAlignedPitstopReduction[4] = 1.5f;
        var boost = model.RacingBoost[4]!;
        // One boost is missing so that the one given back by the stop can be seen.
        boost.BoostCount = boost.PlayerMaxBoostCount - 1;
        var usedBefore = model.RacingTiresUsed[4]!.Count;
        float distanceBeforeExit = 0f;
        race.Context.Events.AddListener<OnPitStopRoadExit>(e =>
        {
            if (e.indexCar == 4)
            {
                // Positive when the car's race distance at the road exit is more than the length
                // of the pit lane; the start value of 0 also fails the check below if the event
                // never comes.
                distanceBeforeExit = ai.m_carProgressDistance[4] - ai.m_lengthPitStop;
            }
        });
        // Neither -1 can pass the checks below, so a missing road enter event fails the test.
        var entryLap = -1;
        var entryIndex = -1;
        race.Context.Events.AddListener<OnPitStopRoadEnter>(e =>
        {
            if (e.indexCar == 4)
            {
                entryLap = ai.m_currentLapNb[4];
                entryIndex = ai.m_targetCurrentIndexOnRacingLine[4];
            }
        });

        var waypoints = new HashSet<int>();
        RunUntil(race, log, () =>
        {
            // The condition doubles as a sampler: while the car is in the garage, the way point it
            // is heading for is noted once per step.
            if (model.MemoryAlignedCars[4].garage)
            {
                waypoints.Add(ai.m_progressNum[4]);
            }

            return log.Of(4).Contains("road exit");
        });

        // The car walked its own garage's path, waypoint after waypoint, to the box and out.
        var team = model.Participants[model.AlignedParticipantIds[4]].index;
        // The path is looked up by its index field, because its place in the array need not be the
        // team's number.
        var path = Array.Find(ai.pitSpline, g => g.index == team).path;
        // One way point may be missing from the samples, as the car is looked at only between
        // steps.
        Assert.True(waypoints.Count >= path.Length - 1, $"waypoints {string.Join(",", waypoints)} of {path.Length}");

        // The garage exit is raised from within the box exit's delivery, so this late listener hears it first.
        Assert.Equal(["road enter", "garage enter", "stop", "crew", "garage exit", "box exit", "lane exit", "road exit"], log.Of(4).Where(w => !w.StartsWith("wait", StringComparison.Ordinal)));
        Assert.Equal(0, entryLap);
        var entrance = race.Simulator.RacingTrackService.PitStopInfos.m_pitStopEntrance;
        // The car turns in one to nine samples past the entrance, not at or before it.
        Assert.InRange(entryIndex, entrance + 1, entrance + 9);

        // T = 6 s less a crew reduction of 1.5 s: 4.5 s in the box; the crew starts one clip earlier.
        var stood = (log.StepOf(4, "box exit") - log.StepOf(4, "stop")) * Delta;
        // 4.5 s is 225 steps; up to two more are allowed because events fall on whole steps.
        Assert.InRange(stood, 4.5f, 4.5f + (2 * Delta));
        Assert.InRange((log.StepOf(4, "crew") - log.StepOf(4, "stop")) * Delta, 4.5f - ai.PitAnimationClipLength, 4.5f - ai.PitAnimationClipLength + (2 * Delta));

        var tyre = model.MemoryAlignedRacingTires[4];
        Assert.Equal(TireType.Medium, tyre.Type);
        Assert.Equal(usedBefore + 1, model.RacingTiresUsed[4]!.Count);
        // The car entered the pit lane on lap 0 and the new set is recorded with lap 1.
        Assert.Equal(1, tyre.equippedLap);
        Assert.Equal(boost.PlayerMaxBoostCount, boost.BoostCount);
        Assert.Equal(1f, model.MemoryAlignedRacingGas[4].currentAmount, 2);
        Assert.Equal(1, model.MemoryAlignedRacingLines[4]);
        Assert.False(ai.m_pitStop[4]);
        Assert.Equal(-ai.m_pitStopExitWander, ai.offset[4], 3);
        Assert.True(distanceBeforeExit > 0f);
    }

    [Fact]
    public void The_second_car_of_a_team_waits_for_its_team_mate_to_leave_the_box()
    {
        var (race, log) = PitRace(3, 0, 1);
        RunUntil(race, log, () => log.Of(0).Contains("road exit") && log.Of(1).Contains("road exit"));

        // Which of the two team mates arrives first is left open and read from the log; with cars
        // 0 and 1, one minus the first gives the other.
        var first = log.StepOf(0, "stop") < log.StepOf(1, "stop") ? 0 : 1;
        var second = 1 - first;
        Assert.Contains(log.Of(second), w => w.StartsWith("wait", StringComparison.Ordinal));
        // The order of these two steps is the real rule: the box must be empty before the second
        // car stops in it.
        Assert.True(log.StepOf(second, "stop") > log.StepOf(first, "box exit"), "the second car reached its box while the first still stood there");
        Assert.False(race.Drivers.m_stoppedBeforePitStop[second]);
    }

    [Fact]
    public void Through_a_stop_each_cars_speed_sector_is_the_one_its_own_lines_sectors_hold()
    {
        // On the oval the pit lane is one sector and the race line four. Cars 0 and 1 stop: onto the
        // pit lane, in the box and back onto the race line, then on for thirty seconds. Each step the
        // sector a car drives to is the one its line's sectors put its braking point in.
        var race = RaceFixture.Race(laps: 3, agents: false);
        var ai = race.Drivers;
        foreach (var car in new[] { 0, 1 })
        {
            ai.OnSwitchPitStop(car, true);
            ai.OnSwitchedTire(car, (int)TireType.Medium - 1);
        }

        var track = race.Simulator.RacingTrackService;
        var lines = race.RaceModel.MemoryAlignedRacingLines;
        // The pit lane is the last line of the circuit, index 2 on the oval.
        var pitLane = track.LineCount - 1;
        var before = new int[lines.Length];
        // Steps count from 1, so a value above 0 means that the car has come back.
        var rejoined = new int[] { -1, -1 };
        // Goes on for 1500 steps, thirty seconds, after the later of the two cars has rejoined, to
        // cover the drive on the race line as well.
        for (var step = 1; step < 20000 && !(rejoined[0] > 0 && rejoined[1] > 0 && step > Math.Max(rejoined[0], rejoined[1]) + 1500); step++)
        {
            // The lines are copied before the step because the step overwrites them in place, and
            // a change of line can only be found by comparing.
            Array.Copy(lines, before, lines.Length);
            race.StepOnce();
            for (var i = 0; i < race.RaceModel.CarCount; i++)
            {
                // A car that changes lines in a step has its sector of the line it left.
                if (lines[i] == before[i])
                {
                    // The sector is looked up with the car's progress less its longest braking
                    // distance. A car 450 m along with 30 m of braking is looked up at 420 m,
                    // still in the fast sector that ends at 440 m.
                    var expected = track.GetSectorByDistance(lines[i], ai.m_progressDistance[i] - ai.m_brakingDistanceMax[i]);
                    Assert.True(expected == ai.CurrentSector[i], $"step {step}, car {i} on line {lines[i]}: sector {ai.CurrentSector[i]}, its line's sectors hold {expected}");
                }

                if (i < 2 && before[i] == pitLane && lines[i] != pitLane)
                {
                    rejoined[i] = step;
                }
            }
        }

        Assert.True(rejoined[0] > 0 && rejoined[1] > 0, "the cars did not come back from the pit lane");
    }

    [Fact]
    public void A_request_on_the_last_lap_is_never_carried_out_and_one_pending_is_cleared()
    {
        // In a one-lap race the first lap is also the last, so the order given at the start must
        // have no effect.
        var (race, log) = PitRace(1, 6);
        RunUntil(race, log, () => race.RaceModel.RaceCompleted);
        Assert.DoesNotContain("road enter", log.Of(6));

        var (race2, _) = PitRace(2);
        var ai = race2.Drivers;
        ai.m_enterPitStop[3] = true;
        // Laps count from 0, so 1 is the last lap of two.
        ai.m_currentLapNb[3] = 1;
        ai.LastLapPitstopRule(3);
        Assert.False(ai.m_enterPitStop[3]);
    }

    [Theory]
    [InlineData(970, 58, 88)]
    [InlineData(100, 200, 100)]
    public void The_pit_length_runs_forward_from_entrance_to_exit_wrapping_the_lap(int entrance, int exit, int samples)
    {
        var circuit = RaceFixture.Shipped(1);
        // The with expression changes a copy, so the other pit stop values stay as shipped.
        circuit.PitStopInfos = circuit.PitStopInfos with { m_pitStopEntrance = entrance, m_pitStopExit = exit };
        var track = new RacingTrackService(circuit);
        track.Init();
        Assert.Equal(track.ArcLength * samples, track.GetPitStopLength(), 2);
    }

    [Fact]
    public void Low_fuel_is_warned_once_per_threshold_and_never_on_the_last_lap_or_with_a_stop_requested()
    {
        var race = RaceFixture.Race(laps: 3, agents: false);
        var ai = race.Drivers;
        var warned = new List<OnMustPitStop>();
        race.Context.Events.AddListener<OnMustPitStop>(e =>
        {
            if (e.indexCar == 2)
            {
                warned.Add(e);
            }
        });
        race.RaceModel.MemoryAlignedRacingGas[2].currentAmount = 0.1f;
        // There is one slot for each threshold. The loop calls three times more than there are
        // slots, so a repeated warning would push the count too high.
        var slots = ai.m_mustPitstop[2].Length;
        for (var k = 0; k < slots + 3; k++)
        {
            ai.CheckMustPitStop(2);
        }

        Assert.Equal(slots, warned.Count);
        Assert.All(warned, w => Assert.True(w.needGas));

        // The slots are emptied so that a warning would be possible again; what holds it back from
        // here on is the condition under test.
        Array.Clear(ai.m_mustPitstop[2]);
        ai.m_enterPitStop[2] = true;
        ai.CheckMustPitStop(2);
        // Each condition is undone before the next is set, so that the three are tested one by
        // one: a requested stop, the last lap and degradation switched off.
        ai.m_enterPitStop[2] = false;
        ai.m_currentLapNb[2] = 2;
        ai.CheckMustPitStop(2);
        ai.m_currentLapNb[2] = 0;
        race.Context.Options.EnableDegradation = false;
        ai.CheckMustPitStop(2);
        Assert.Equal(slots, warned.Count);
    }

    /// <summary>
    /// The step passes over a car's warnings check while nothing can come of it; each change here
    /// must bring the warning in the very next step all the same.
    /// </summary>
    [Theory]
    [InlineData("a list fitted whose level is above the wear", false)]
    [InlineData("wear below the highest level of the list", false)]
    [InlineData("fuel below the warning's share", true)]
    public void A_step_warns_in_the_step_a_car_comes_to_need_a_stop(string change, bool needGas)
    {
        var race = RaceFixture.Race(laps: 3, agents: false);
        var warned = new List<OnMustPitStop>();
        race.Context.Events.AddListener<OnMustPitStop>(e =>
        {
            if (e.indexCar == 2)
            {
                warned.Add(e);
            }
        });
        // A second of racing without a warning lets the step settle into passing over the check
        // before the change is made.
        for (var s = 0; s < 50; s++)
        {
            race.StepOnce();
        }

        Assert.Empty(warned);
        // Taken by reference so that the writes below reach the model's own array and not a copy.
        ref var tire = ref race.RaceModel.MemoryAlignedRacingTires[2];
        ref var gas = ref race.RaceModel.MemoryAlignedRacingGas[2];
        switch (change)
        {
            case "a list fitted whose level is above the wear":
                // The fixture's levels are 0.4 and 0.2: at 0.9 the old list has nothing to warn of.
                tire.TireStats.PitStopThreshold = [95];
                // Thresholds are percentages and tireDegradation is a share that falls with wear:
                // 0.9 is under the new level of 0.95 but above the old list's 0.4 and 0.2.
                tire.tireDegradation = 0.9f;
                break;
            case "wear below the highest level of the list":
                // 0.3 is under the fixture's level of 0.4 but not under 0.2, so one warning is due
                // and not two.
                tire.tireDegradation = 0.3f;
                break;
            default:
                // Lowers the fuel held to a tenth of the tank and leaves currentAmount alone, so
                // the step itself has to come to the low share.
                gas.currentCapacity = gas.capacity * 0.1f;
                break;
        }

        race.StepOnce();
        // One step must give one warning, neither a step late nor twice.
        Assert.Single(warned);
        Assert.Equal(needGas, warned[0].needGas);
    }

    [Fact]
    public void A_worn_compound_with_more_thresholds_than_the_first_is_warned_at_each_of_them()
    {
        var race = RaceFixture.Race(laps: 3, agents: false);
        var ai = race.Drivers;
        var count = 0;
        // Fuel warnings are left out, so the count rests on the tyre's thresholds alone.
        race.Context.Events.AddListener<OnMustPitStop>(e => count += e.indexCar == 2 && !e.needGas ? 1 : 0);
        ref var tire = ref race.RaceModel.MemoryAlignedRacingTires[2];
        // Four levels where the fixture's tyre has two; a wear share of 0.05 lies under all of
        // them, the lowest being 0.1.
        tire.TireStats.PitStopThreshold = [60, 40, 20, 10];
        tire.tireDegradation = 0.05f;
        for (var k = 0; k < 6; k++)
        {
            ai.CheckMustPitStop(2);
        }

        // Six calls give four warnings, one per level, and the last two find nothing left to warn
        // about.
        Assert.Equal(4, count);
        // The car's slots must have grown to the length of the new list, or the third and fourth
        // levels would have nowhere to be marked as warned.
        Assert.Equal(4, ai.m_mustPitstop[2].Length);
    }
}
