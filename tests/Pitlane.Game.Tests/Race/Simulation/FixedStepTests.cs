/*
 * Checks the race's fixed step by driving small races from RaceFixture one StepOnce at a time and
 * reading the counters and per-car arrays of RaceModel. Pending orders are stored against a frame
 * number and the display side is watched through OnCarUpdate, so the tests can tell which step
 * closed a frame, applied an order or released a picture. Two tests call the client update
 * directly, with the host's frame set by hand. The pit lane tests raise events on the race's own
 * bus without running a step, and the last test needs no race.
 */
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Tests.Race.Simulation;

public class FixedStepTests
{
    /// <summary>
    /// Seconds one step advances; a frame of five steps must therefore report a delta of 0.1.
    /// </summary>
    private const float Dt = 0.02f;

    [Fact]
    public void With_five_steps_per_frame_frames_close_publish_and_apply_orders_every_fifth_step()
    {
        var race = RaceFixture.Race();
        var model = race.RaceModel;
        var cars = race.Simulator.RacingCarService;
        // Five steps now make one frame, so frames 0 and 1 close at steps 5 and 10 and frame 2
        // stays open until step 15.
        cars.SetPacketLoopInterval(5f);
        var released = new List<(int Frame, float Delta)>();
        model.OnCarUpdate += (_, e) => released.Add((e.Frame, e.Delta));
        model.AddPendingEvent(new RaceEvent(2, RaceEvent.DriveModeEvent, 4, 0));

        for (var s = 0; s < 14; s++)
        {
            race.StepOnce();
        }

        // Fourteen steps are one short of closing frame 2, so its order must still be waiting
        // here; the single step below closes it and applies the order.
        Assert.Equal(2, model.CurrentFrame);
        Assert.Equal([(0, 5 * Dt), (1, 5 * Dt)], released);
        Assert.False(race.Drivers.m_switchDriveModeOrder[4]);

        race.StepOnce();
        Assert.Equal(3, model.CurrentFrame);
        Assert.True(race.Drivers.m_switchDriveModeOrder[4]);
    }

    [Fact]
    public void Orders_of_one_frame_apply_in_stored_order_and_a_closed_frame_never_applies()
    {
        var race = RaceFixture.Race(agents: false);
        var model = race.RaceModel;
        // Both orders name car 1 and frame 3 but ask for modes 4 and 0; the later one stored has
        // to win, which leaves 0.
        model.AddPendingEvent(new RaceEvent(3, RaceEvent.DriveModeEvent, 1, 4));
        model.AddPendingEvent(new RaceEvent(3, RaceEvent.DriveModeEvent, 1, 0));
        model.AddPendingEvent(new RaceEvent(0, RaceEvent.PitStopEvent, 2, 1));
        for (var s = 0; s < 2; s++)
        {
            race.StepOnce();
        }

        // Two steps have closed frames 0 and 1, so this order arrives for a frame that is already
        // past and must be dropped, not applied late.
        model.AddPendingEvent(new RaceEvent(1, RaceEvent.BoostEvent, 5, -1));
        race.StepOnce();
        race.StepOnce();

        Assert.Equal(0, race.Drivers.m_tempDriveMode[1]);
        // Either flag proves that the order of frame 0 was applied.
        Assert.True(race.Drivers.m_pitStopOrder[2] || race.Drivers.m_enterPitStop[2]);
        Assert.False(race.Drivers.m_boostOrder[5]);
        Assert.Equal(4, model.CurrentFrame);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(1)]
    public void The_display_runs_the_buffer_size_behind_the_simulation(int bufferSize)
    {
        var race = RaceFixture.Race();
        var model = race.RaceModel;
        model.CarBufferSize = bufferSize;
        var released = new List<int>();
        model.OnCarUpdate += (_, e) => released.Add(e.Frame);

        race.StepOnce();
        Assert.Equal(bufferSize == 1 ? [0] : [], released);

        race.StepOnce();
        race.StepOnce();
        // After three steps both sizes have reached frame 2. With a buffer of 1 frame 0 was
        // released in the first step; with 2 the releases begin at frame 1, in the second or third
        // step.
        Assert.Equal(bufferSize == 1 ? [0, 1, 2] : [1, 2], released);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    [InlineData(0, -1)]
    public void A_buffer_size_or_fast_forward_below_one_is_raised_to_one_with_an_error_line(int bufferSize, int frameSkip)
    {
        var (tables, model) = RaceFixture.Data();
        model.CarBufferSize = bufferSize;
        model.FrameSkip = frameSkip;
        var lines = new List<string>();
        // The sink is a static shared by the whole process, so the gate is held from setting it
        // until the finally block clears it; otherwise another capturing test could replace it
        // midway.
        lock (LogCapture.Gate)
        {
            SimLog.Sink = (level, message) => LogCapture.Keep(lines, level + ": " + message);
            try
            {
                var race = HeadlessRace.Create(OvalCircuit.Build(), tables, model, 3, 1);
                for (var s = 0; s < 20; s++)
                {
                    race.StepOnce();
                }

                // Twenty steps close twenty frames, which shows that the corrected values let the
                // race run on at one frame a step.
                Assert.Equal(20, model.CurrentFrame);
            }
            finally
            {
                SimLog.Sink = null;
            }
        }

        Assert.Equal(1, model.CarBufferSize);
        Assert.Equal(1, model.FrameSkip);
        // Looks for one matching line and not an exact list, because races running in parallel can
        // write to the same sink.
        Assert.Contains(lines, l => l.StartsWith("Error: RaceModel - ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_client_behind_the_host_catches_up_in_one_call_without_publishing()
    {
        var race = RaceFixture.Race();
        var model = race.RaceModel;
        var released = 0;
        model.OnCarUpdate += (_, _) => released++;
        // Stands for a host that has reached frame 6 while this client is still at frame 0; one
        // call must run all six frames.
        model.LastUpdateFrame = 6;

        race.Simulator.UpdateClient(Dt);

        Assert.Equal(6, model.CurrentFrame);
        // The frames made up while catching up raise no car update, and the host's frame number
        // below is left as it was set.
        Assert.Equal(0, released);
        Assert.Equal(6, model.LastUpdateFrame);
    }

    [Fact]
    public void A_client_too_far_ahead_of_the_host_waits()
    {
        var race = RaceFixture.Race();
        var model = race.RaceModel;
        model.LastUpdateFrame = 1;
        // The client is two frames past the host's frame 1, so the call must change neither the
        // frame counter nor the car's position.
        model.CurrentFrame = 3;
        var position = model.MemoryAlignedCars[0].position;

        race.Simulator.UpdateClient(Dt);

        Assert.Equal(3, model.CurrentFrame);
        Assert.Equal(position, model.MemoryAlignedCars[0].position);
    }

    [Fact]
    public void Leaving_the_pit_lane_gives_a_car_its_own_grip_back()
    {
        var race = RaceFixture.Race();
        var model = race.RaceModel;
        var events = race.Context.Events;
        var own = model.MemoryAlignedCarStats[6];

        // The events are raised by hand in the order of a real stop, because the grip expected
        // after each depends on the stage reached: 450 in the garage, 250 after the box, the car's
        // own values once it has left.
        events.TriggerEvent(new OnEnteredPitStop(6));
        events.TriggerEvent(new OnPitStopGarageEnter(6));
        Assert.Equal((-450f, 450f), (model.MemoryAlignedCarStats[6].CorneringStiffness, model.MemoryAlignedCarStats[6].MaxGrip));
        events.TriggerEvent(new OnPitstopPointExit(6));
        Assert.Equal((-250f, 250f), (model.MemoryAlignedCarStats[6].CorneringStiffness, model.MemoryAlignedCarStats[6].MaxGrip));
        events.TriggerEvent(new OnLeftPitStop(6));

        Assert.Equal((own.CorneringStiffness, own.MaxGrip), (model.MemoryAlignedCarStats[6].CorneringStiffness, model.MemoryAlignedCarStats[6].MaxGrip));
        Assert.False(model.MemoryAlignedCars[6].pitstop);
    }

    [Fact]
    public void The_pit_lane_exit_gives_one_boost_back_and_a_full_tank_and_only_the_own_garage_releases_a_car()
    {
        var race = RaceFixture.Race();
        var model = race.RaceModel;
        var events = race.Context.Events;
        // One boost is used up, so giving exactly one back brings the count to its maximum again.
        model.RacingBoost[0]!.Push();
        model.MemoryAlignedRacingGas[0].currentCapacity = 10f;
        model.MemoryAlignedRacingGas[0].currentAmount = 0.1f;
        model.MemoryAlignedRacingGas[0].emptyFuel = true;

        events.TriggerEvent(new OnPitLaneExitTrigger(0));

        Assert.Equal(model.RacingBoost[0]!.PlayerMaxBoostCount, model.RacingBoost[0]!.BoostCount);
        Assert.Equal(1f, model.MemoryAlignedRacingGas[0].currentAmount);
        Assert.False(model.MemoryAlignedRacingGas[0].emptyFuel);

        var team = model.Participants[model.AlignedParticipantIds[0]].index;
        model.MemoryAlignedCars[0].garage = true;
        // A garage index that differs from the index of the car's participant must leave the car
        // held; the matching index below releases it.
        events.TriggerEvent(new OnGarageExitTrigger(0, team + 1, null!));
        Assert.True(model.MemoryAlignedCars[0].garage);
        events.TriggerEvent(new OnGarageExitTrigger(0, team, null!));
        Assert.False(model.MemoryAlignedCars[0].garage);
    }

    [Fact]
    public void Once_every_car_has_finished_nothing_is_published_and_the_step_stands_still()
    {
        var race = RaceFixture.Race(laps: 1);
        Assert.True(race.RunToEnd(600f));
        var model = race.RaceModel;
        var last = model.LastUpdateFrame;

        for (var s = 0; s < 20; s++)
        {
            race.StepOnce();
        }

        Assert.Equal(last, model.LastUpdateFrame);
        // The step stops once the frame counter is the buffer size plus one past the last
        // published frame: with a buffer of 1 and a last frame of 900 it rests at 902, however
        // many more steps are asked for.
        Assert.Equal(last + model.CarBufferSize + 1, model.CurrentFrame);
    }

    [Fact]
    public void A_bounded_queue_keeps_its_newest_elements_in_order()
    {
        var queue = new FixedSizedQueue<int>(3);
        for (var i = 1; i <= 5; i++)
        {
            queue.Enqueue(i);
        }

        // Five elements went into room for three, so the oldest two, 1 and 2, have been pushed
        // out.
        Assert.Equal([3, 4, 5], queue.ToArray());
    }
}
