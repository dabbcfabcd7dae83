using Pitlane.Backend.Client;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.RealTime;
using Pitlane.Game.Race.Simulation;
using Pitlane.Game.Tests.Race.RealTime;
using Pitlane.Game.Tests.Race.Simulation;

namespace Pitlane.Game.Tests.Race.Model;

/// <summary>
/// The display's frames: copied only for someone who can see them, yet a listener that comes at
/// any point sees what one there from the start sees, and the pacing and the race's end go by the
/// frames whether anyone listens or not.
/// </summary>
public class DisplayFramesTests
{
    private sealed record Released(int Step, int Frame, float Delta, SimVector2[] Positions, float[] Angles);

    private sealed record Watched(List<Released> Frames, List<(int Buffered, int LastUpdate, int Current)> Steps, Dictionary<int, (int Step, SimVector2[] Positions, float[] Angles)> Closed, ulong Hash, bool Completed);

    private static HeadlessRace Build(bool nearby, int bufferSize, int laps = 2)
    {
        var (tables, model) = RaceFixture.Data();
        model.CarBufferSize = bufferSize;
        model.Profile = new RaceProfile { NearbyMode = nearby };
        return HeadlessRace.Create(OvalCircuit.Build(laps), tables, model, laps, seed: 7);
    }

    // Steps a race, a listener attached before step attachAt (never when negative); the released
    // frames are copied out at once, as the display does, since their arrays are reused.
    private static Watched Watch(bool nearby, int bufferSize, int attachAt, int steps, int laps = 2)
    {
        var race = Build(nearby, bufferSize, laps);
        var model = race.RaceModel;
        var frames = new List<Released>();
        var record = new List<(int, int, int)>();

        // The cars as they stand after the step that closed each frame: the frame's own picture.
        var closed = new Dictionary<int, (int, SimVector2[], float[])>();
        var step = 0;
        var held = new List<OnCarUdpateEventArgs>();
        void Listen(object? sender, OnCarUdpateEventArgs e)
        {
            // A released frame's own arrays hold still until two more have gone.
            for (var k = Math.Max(0, held.Count - 2); k < held.Count; k++)
            {
                Assert.Equal(frames[^(held.Count - k)].Positions, held[k].Positions);
                Assert.Equal(frames[^(held.Count - k)].Angles, held[k].Angles);
            }

            held.Add(e);
            frames.Add(new Released(step, e.Frame, e.Delta, (SimVector2[])e.Positions.Clone(), (float[])e.Angles.Clone()));
        }

        for (step = 0; step < steps && !model.RaceCompleted; step++)
        {
            if (step == attachAt)
            {
                model.OnCarUpdate += Listen;
            }

            var current = model.CurrentFrame;
            race.StepOnce();
            record.Add((model.BufferedFrameCount, model.LastUpdateFrame, model.CurrentFrame));
            if (model.CurrentFrame != current)
            {
                var cars = model.MemoryAlignedCars.AsSpan(0, model.CarCount).ToArray();
                closed[model.CurrentFrame - 1] = (step, cars.Select(c => c.position).ToArray(), cars.Select(c => c.angle).ToArray());
            }
        }

        return new Watched(frames, record, closed, race.StateHash(), model.RaceCompleted);
    }

    public static TheoryData<bool, int, int> Attachments => new()
    {
        // A display one frame behind: attached before the first frame, on the first frame's step, later.
        { false, 1, 0 },
        { false, 1, 1 },
        { false, 1, 37 },
        // Three frames behind: attached while the first frames wait, just as they start to go, later.
        { false, 3, 1 },
        { false, 3, 2 },
        { false, 3, 3 },
        { false, 3, 50 },
        // A nearby race (frames every fifth step, three kept): attached between frames and on a frame's step.
        { true, 3, 7 },
        { true, 3, 10 },
        { true, 3, 16 },
        { true, 3, 64 },
    };

    [Theory]
    [MemberData(nameof(Attachments))]
    public void A_listener_attached_mid_race_sees_from_then_on_what_one_attached_from_the_start_sees(bool nearby, int bufferSize, int attachAt)
    {
        const int Steps = 200;
        var fromStart = Watch(nearby, bufferSize, 0, Steps);
        var late = Watch(nearby, bufferSize, attachAt, Steps);

        var expected = fromStart.Frames.Where(f => f.Step >= attachAt).ToList();
        Assert.NotEmpty(expected);
        Assert.Equal(expected.Count, late.Frames.Count);
        for (var k = 0; k < expected.Count; k++)
        {
            Assert.Equal((expected[k].Step, expected[k].Frame, expected[k].Delta), (late.Frames[k].Step, late.Frames[k].Frame, late.Frames[k].Delta));
            Assert.Equal(expected[k].Positions, late.Frames[k].Positions);
            Assert.Equal(expected[k].Angles, late.Frames[k].Angles);
        }

        // Each frame, whenever it goes, shows the cars as they stood when it was closed.
        foreach (var frame in fromStart.Frames.Concat(late.Frames))
        {
            Assert.Equal(fromStart.Closed[frame.Frame].Positions, frame.Positions);
            Assert.Equal(fromStart.Closed[frame.Frame].Angles, frame.Angles);
        }

        Assert.NotEqual(expected[0].Positions, expected[^1].Positions);

        // A nearby race's frames wait past the step that closed them; the others go at once.
        Assert.Equal(nearby, fromStart.Frames.Any(f => f.Step > fromStart.Closed[f.Frame].Step));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(false, 3)]
    [InlineData(true, 3)]
    public void The_pacing_and_the_race_end_do_not_depend_on_anyone_listening(bool nearby, int bufferSize)
    {
        const int Steps = 40000;
        var listened = Watch(nearby, bufferSize, 0, Steps, laps: 1);
        var unheard = Watch(nearby, bufferSize, -1, Steps, laps: 1);

        Assert.True(listened.Completed);
        Assert.Empty(unheard.Frames);
        Assert.Equal(listened.Steps, unheard.Steps);
        Assert.Equal(listened.Hash, unheard.Hash);

        // Frames go oldest first, and the race ends only once the last one published has gone.
        var released = listened.Frames.Select(f => f.Frame).ToList();
        Assert.Equal(released.Distinct().Order(), released);
        Assert.Equal(listened.Steps[^1].LastUpdate, released[^1]);
        Assert.Equal(0, listened.Steps[^1].Buffered);
    }

    [Fact]
    public void Frames_received_from_the_host_are_released_with_their_own_positions_the_oldest_pushed_out_beyond_the_buffer()
    {
        var (tables, model) = RaceFixture.Data();
        model.CarBufferSize = 3;
        model.Profile = new RaceProfile { NearbyMode = true };
        _ = HeadlessRace.Create(OvalCircuit.Build(2), tables, model, 2, seed: 5, carCount: 4);
        model.Type = RaceType.Online;
        using var client = new BackendClient(new RealtimeRaceTests.NoTransport(), new BackendClientOptions { DeviceId = "fake" });
        using var link = new RealtimeRace(model, client.CreateRealtimeSession(new RealtimeRaceTests.NoConnector()), "me", isHost: true, () => 0L) { CatchUpStep = () => { } };
        var released = new List<(int Frame, SimVector2 Last, float Angle)>();
        model.OnCarUpdate += (_, e) => released.Add((e.Frame, e.Positions[3], e.Angles[3]));

        for (var frame = 1; frame <= 4; frame++)
        {
            var data = new RealtimeData().SetInt(1, frame);
            for (var k = 0; k < 4; k++)
            {
                data.SetData((uint)k + 2, new RealtimeData().SetFloat(1, frame + k).SetFloat(2, 10f * frame).SetFloat(3, 0.25f * frame));
            }

            link.OnPacketReceived(new RealtimePacket(2001, 0, data, 0));
        }

        Assert.Equal(3, model.BufferedFrameCount);
        model.CurrentFrame = 100;
        for (var k = 0; k < 4; k++)
        {
            model.ReadBuffer(0.1f);
        }

        Assert.Equal([(2, new SimVector2(5f, 20f), 0.5f), (3, new SimVector2(6f, 30f), 0.75f), (4, new SimVector2(7f, 40f), 1f)], released);
        Assert.Equal(0, model.BufferedFrameCount);
    }
}
