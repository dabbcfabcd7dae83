/*
 * Checks the practice garage at three levels: one CarSimpleMove with its random wait and start, a
 * CarGarageBehaviour that runs two cars and reports their joint arrival, and the paths that
 * GaragePaths gives for real circuits. Movers and garages get an event service of their own and
 * are advanced by hand in steps of 0.02 s, so arrivals are counted through listeners and no real
 * time passes. A mover needs Init before Run, and the garage needs Init and then
 * PlayStartupAnimation.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Rendering.Cameras;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Scene;
using Pitlane.Game.Tests.Foundation;

namespace Pitlane.Game.Tests.Race.Scene.Cameras;

/// <summary>The practice garage's cars: their waits, their drive out and the one report that all have arrived.</summary>
[Collection(LogCollection.Name)]
public sealed class CarGarageTests : IDisposable
{
    private readonly EngineScope _engine = new();

    public void Dispose() => _engine.Dispose();

    // Car 0 waits 0.5 to 0.9 s and car 1 0.1 to 0.4 s, whatever the seed.
    [Theory]
    [InlineData(0, 0.5f, 0.9f)]
    [InlineData(1, 0.1f, 0.4f)]
    public void Each_garage_car_waits_its_own_range_before_it_sets_off(int car, float min, float max)
    {
        var waits = new HashSet<float>();
        for (var seed = 0; seed < 200; seed++)
        {
            var mover = new CarSimpleMove([Vector2.Zero, new Vector2(10f, 0f)], new Random(seed), new EventService());
            mover.Init(car);
            Assert.InRange(mover.randomWaitTime, min - 1e-5f, max + 1e-5f);
            waits.Add(mover.randomWaitTime);
        }

        // Waits fall on whole tenths of a second: 0.5 to 0.9 gives 5 values and 0.1 to 0.4 gives
        // 4. Two hundred seeds must hit each of them, so a wait stuck on one value fails.
        Assert.Equal((int)MathF.Round((max - min) * 10f) + 1, waits.Count);
    }

    [Fact]
    public void A_car_stays_put_through_its_wait_then_gathers_speed_for_a_step_before_it_moves()
    {
        var mover = new CarSimpleMove([Vector2.Zero, new Vector2(10f, 0f), new Vector2(20f, 0f)], new Random(1), new EventService());
        mover.Init(1);
        var steps = 0;
        while (!mover.firstGo)
        {
            mover.Run(0.02f);
            steps++;
            // While the car has no speed this compares zero with zero. In the step where speed
            // first appears, the position must still be zero, because movement begins one step
            // later.
            Assert.Equal(Vector2.Zero, mover.Velocity == Vector2.Zero ? Vector2.Zero : mover.Position);
        }

        // The start falls on the first step at or after the wait's end, so it may be late by one
        // step of 0.02 s; the extra 0.001 absorbs rounding.
        Assert.InRange(steps * 0.02f, mover.randomWaitTime, mover.randomWaitTime + 0.021f);
        Assert.Equal(Vector2.Zero, mover.Position);
        Assert.True(mover.Velocity.X > 0f);
        mover.Run(0.02f);
        Assert.True(mover.Position.X > 0f);
    }

    public static TheoryData<string, Vector2[]> Paths => new()
    {
        { "straight out", [.. Enumerable.Range(0, 6).Select(k => new Vector2(k * 8f, 0f))] },
        { "out and left down the lane", [Vector2.Zero, new(8f, 0f), new(16f, 2f), new(22f, 8f), new(26f, 16f), new(28f, 26f), new(29f, 38f)] },
        { "out and right down the lane", [Vector2.Zero, new(8f, 0f), new(16f, -2f), new(22f, -8f), new(26f, -16f), new(28f, -26f), new(29f, -38f)] },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Both_cars_reach_the_end_of_their_paths_and_the_garage_reports_it_once(string why, Vector2[] path)
    {
        _ = why;
        var events = new EventService();
        // The second car's path is the first one shifted by 5 along Y, so the two drive side by
        // side. The fixed seed makes the waits the same on each run.
        var garage = new CarGarageBehaviour(events, presentationSeed: 3) { Paths = car => [.. path.Select(p => p + new Vector2(0f, car * 5f))] };
        var arrived = 0;
        events.AddListener<OnAllCarsArrived>(_ => arrived++);
        garage.Init([new CarVO(), new CarVO()]);
        garage.PlayStartupAnimation();
        var steps = 0;
        // The limit of 1500 steps is 30 s, so a car that never arrives fails the test instead of
        // hanging it.
        while (arrived == 0 && steps < 1500)
        {
            garage.Run(0.02f);
            steps++;
        }

        Assert.Equal(1, arrived);
        Assert.InRange(steps * 0.02f, 1f, 15f);
        // Four more seconds after the arrival show that the garage does not repeat its report.
        for (var i = 0; i < 200; i++)
        {
            garage.Run(0.02f);
        }

        Assert.Equal(1, arrived);
    }

    /// <summary>
    /// With two cameras, -1 and 2 lie just outside the valid numbers. A refusal must leave the
    /// first camera on, so that the view is never without one, and must log the message; a valid
    /// number logs nothing.
    /// </summary>
    [Theory]
    [InlineData(-1, false, true, false)]
    [InlineData(2, false, true, false)]
    [InlineData(1, true, false, true)]
    [InlineData(0, true, true, false)]
    public void A_garage_camera_number_it_has_no_camera_for_is_refused_with_the_message(int index, bool done, bool first, bool second)
    {
        var a = new SceneObject("A").AddComponent<VirtualCamera>();
        var b = new SceneObject("B").AddComponent<VirtualCamera>();
        b.Enabled = false;
        var garage = new CarGarageBehaviour(new EventService()) { m_virtualCam = [a, b] };

        Assert.Equal(done, garage.SwitchVirtualCamera(index));
        Assert.Equal(first, a.Enabled);
        Assert.Equal(second, b.Enabled);
        Assert.Equal(!done, _engine.Lines.Any(l => l.Contains(CarGarageBehaviour.CameraIndexError)));
    }
}

/// <summary>The garage paths of the shipped circuits.</summary>
[Collection(LogCollection.Name)]
public sealed class GaragePathTests
{
    [Theory]
    [InlineData("Yas_Marina")]
    [InlineData("Catalunya")]
    public void Every_team_leaves_its_bay_and_reaches_the_end_of_its_path_on_its_own(string circuit)
    {
        using var engine = new EngineScope();
        var vo = new Pitlane.Game.Tests.Race.Model.Flow.RaceFlowFixture(circuit: circuit).Circuit;
        foreach (var garage in vo.PitGarages)
        {
            // Each garage holds two cars, and each is tried alone with its own event service, so
            // the count is of that car's arrival and no other.
            for (var car = 0; car < 2; car++)
            {
                var path = GaragePaths.For(vo, garage.index, car);
                Assert.NotNull(path);
                var arrived = 0;
                var events = new EventService();
                events.AddListener<OnCarArrived>(_ => arrived++);
                var mover = new CarSimpleMove(path!, new Random(car), events);
                mover.Init(car);
                // Allows 900 steps, which is 18 s including the wait. The loop ends at the first
                // arrival.
                for (var i = 0; i < 900 && arrived == 0; i++)
                {
                    mover.Run(0.02f);
                }

                Assert.Equal(1, arrived);
            }
        }

        // Arriving is not enough: no car may have caused a log line containing these words on its
        // way.
        Assert.DoesNotContain(engine.Lines, l => l.Contains("never reached"));
    }
}
