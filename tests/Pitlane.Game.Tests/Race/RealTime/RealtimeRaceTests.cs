/*
 * Feeds hand-made packets to a RealtimeRace and checks what they change in the race model. The
 * fake transport and connector never finish connecting, so a packet arrives only when a test
 * passes it to OnPacketReceived. The constructor builds a four-car race on an oval with a car
 * buffer of 3 and replaces the catch-up step by a counter. Nothing steps the simulation, so tests
 * set CurrentFrame themselves and it stays there.
 */
using Pitlane.Backend.Client;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.RealTime;
using Pitlane.Game.Race.Simulation;
using Pitlane.Game.Tests.Race.Simulation;

namespace Pitlane.Game.Tests.Race.RealTime;

/// <summary>The real-time race's handling of received messages, on a link that never connects.</summary>
public sealed class RealtimeRaceTests : IDisposable
{
    internal sealed class NoTransport : IBackendTransport
    {
        /// <summary>
        /// The task never completes and ignores the token, so the connection stays pending instead
        /// of failing.
        /// </summary>
        public Task<IBackendLink> ConnectAsync(CancellationToken cancellationToken) => new TaskCompletionSource<IBackendLink>().Task;
    }

    internal sealed class NoConnector : IRealtimeConnector
    {
        public Task<IBackendLink> ConnectAsync(string host, int port, CancellationToken cancellationToken) => new TaskCompletionSource<IBackendLink>().Task;
    }

    private readonly BackendClient _client = new(new NoTransport(), new BackendClientOptions { DeviceId = "fake" });
    private readonly HeadlessRace _race;
    private readonly RealtimeRace _link;
    private int _catchUpSteps;

    public RealtimeRaceTests()
    {
        var (tables, model) = RaceFixture.Data();
        // The buffer size is part of the catch-up count the first test expects.
        model.CarBufferSize = 3;
        model.Profile = new RaceProfile { NearbyMode = true };
        _race = HeadlessRace.Create(OvalCircuit.Build(2), tables, model, 2, seed: 5, carCount: 4);
        model.Type = RaceType.Online;
        _link = new RealtimeRace(model, _client.CreateRealtimeSession(new NoConnector()), "me", isHost: true, () => 0L)
        {
            // Counts the steps without running them, so CurrentFrame does not move while the link
            // catches up.
            CatchUpStep = () => _catchUpSteps++,
        };
    }

    public void Dispose()
    {
        // The link goes first, because its session was created by the client.
        _link.Dispose();
        _client.Dispose();
    }

    private RaceModel Model => _race.RaceModel;

    /// <summary>
    /// A car frame: the frame number at key 1, then car k at key k + 2 with three floats. Fewer
    /// than four cars makes a frame the model must refuse.
    /// </summary>
    private static RealtimeData Frame(int frame, int cars = 4)
    {
        var data = new RealtimeData().SetInt(1, frame);
        for (var k = 0; k < cars; k++) data.SetData((uint)k + 2, new RealtimeData().SetFloat(1, k).SetFloat(2, 2f * k).SetFloat(3, 0.5f));
        return data;
    }

    private void Receive(int op, RealtimeData data, long sequence = 0) => _link.OnPacketReceived(new RealtimePacket(op, 0, data, sequence));

    /// <summary>
    /// The device is 20 frames behind and adds the buffer of 3, at five steps a frame: 23 * 5 =
    /// 115. Frame 121 follows directly on 120, so it is buffered without further steps.
    /// </summary>
    [Fact]
    public void A_first_frame_ahead_of_the_device_makes_it_catch_up_then_buffers_it()
    {
        Model.CurrentFrame = 100;
        Receive(2001, Frame(120));
        Assert.Equal((120 - 100 + 3) * 5, _catchUpSteps);
        Assert.Equal(115, _catchUpSteps);
        Assert.Equal((120, 1), (Model.LastUpdateFrame, Model.BufferedFrameCount));

        Receive(2001, Frame(121));
        Assert.Equal(115, _catchUpSteps);
        Assert.Equal(2, Model.BufferedFrameCount);
    }

    /// <summary>
    /// After 95 is taken, 90 is older, the second 95 is a repeat, 96 has three cars of four, 97 has
    /// a car with two floats instead of three, and the last has no integer frame number. One
    /// buffered frame must remain.
    /// </summary>
    [Fact]
    public void Stale_repeated_and_malformed_car_frames_are_dropped()
    {
        Receive(2001, Frame(95));
        Receive(2001, Frame(90));
        Receive(2001, Frame(95));
        Receive(2001, Frame(96, cars: 3));
        Receive(2001, Frame(97).SetData(3, new RealtimeData().SetFloat(1, 1f).SetFloat(2, 1f)));
        Receive(2001, new RealtimeData().SetFloat(1, 98f));
        Assert.Equal((95, 1), (Model.LastUpdateFrame, Model.BufferedFrameCount));
    }

    [Fact]
    public void The_host_id_sets_the_role_and_ready_start_and_errors_reach_the_race_model()
    {
        var roles = new List<bool>();
        var raised = new List<string>();
        _link.HostChanged = roles.Add;
        Model.OnError += (_, _) => raised.Add("error");
        Model.OnStartRaceServer += (_, _) => raised.Add("start");
        // Cleared first, so that the check below proves a message set it.
        Model.IsReady = false;

        Receive(103, new RealtimeData().SetString(1, "someone else"));
        Assert.False(_link.IsHost);
        Receive(103, new RealtimeData().SetString(1, "me"));
        // An integer where the host's id belongs: the role stays as it was and HostChanged is not
        // called, hence two roles for three messages.
        Receive(103, new RealtimeData().SetInt(1, 7));
        Receive(1001, new RealtimeData());
        Receive(1005, new RealtimeData());
        Receive(1002, new RealtimeData());
        Receive(1003, new RealtimeData());

        Assert.Equal([false, true], roles);
        Assert.True(_link.IsHost);
        Assert.True(Model.IsReady);
        Assert.Equal(["start", "error", "error"], raised);
    }

    [Fact]
    public void Orders_wait_for_their_frame_once_each_and_malformed_or_foreign_ones_are_dropped()
    {
        Model.CurrentFrame = 10;
        // An order holds its frame, car and value at keys 1 to 3. Operation 3005 needs no value,
        // so its event is stored with -1, while 3003 below is dropped for lacking one.
        Receive(3005, new RealtimeData().SetInt(1, 20).SetInt(2, 1), sequence: 7);
        Receive(3005, new RealtimeData().SetInt(1, 20).SetInt(2, 1), sequence: 7);   // resent after a rejoin
        Receive(3002, new RealtimeData().SetInt(1, 20).SetInt(2, 2).SetInt(3, 1), sequence: 8);
        Receive(3003, new RealtimeData().SetInt(1, 21).SetInt(2, 2), sequence: 9);   // no value
        Receive(3001, new RealtimeData().SetInt(1, 21).SetInt(2, 40).SetInt(3, 1), sequence: 10); // off the grid
        Receive(3006, new RealtimeData().SetInt(1, 22).SetInt(2, 3).SetInt(3, 2).SetInt(4, 1).SetInt(5, 0), sequence: 11);
        Receive(3006, new RealtimeData().SetInt(1, 23).SetInt(2, 3), sequence: 12);  // short ranking

        Assert.True(Model.PendingEvents.TryGetValue(20, out var orders));
        Assert.Equal([new RaceEvent(20, 3005, 1, -1), new RaceEvent(20, 3002, 2, 1)], orders);
        // Both orders for frame 21 were refused, so the frame must have no entry at all.
        Assert.False(Model.PendingEvents.TryGetValue(21, out _));
        // A ranking needs a car for each of the four places; the one for frame 23 names a single
        // car and is not kept.
        Assert.Equal([3, 2, 1, 0], Model.TakeRanking(22)!);
        Assert.Null(Model.TakeRanking(23));
    }

    /// <summary>
    /// At frame 50 the order is stamped 55, five frames ahead. The sender applies nothing itself:
    /// the order has to come back over the link first, so that it takes effect on the same frame
    /// everywhere.
    /// </summary>
    [Fact]
    public void A_player_order_goes_out_stamped_ahead_and_is_not_applied_before_it_returns()
    {
        var sent = new List<(int Op, RealtimeData Data)>();
        Model.Realtime = new RecordingLink(sent);
        Model.CurrentFrame = 50;

        Model.SendPlayerOrder(RaceEvent.PitStopEvent, 1, 1);
        Model.SendPlayerOrder(RaceEvent.BoostEvent, 1, -1);

        Assert.Equal([3002, 3005], sent.Select(s => s.Op));
        Assert.Equal([55, 1, 1], new uint[] { 1, 2, 3 }.Select(k => sent[0].Data.GetInt(k)!.Value));
        // A value of -1 stands for none and is left out, leaving just the frame and the car.
        Assert.Equal(2, sent[1].Data.Count);
        Assert.Equal(0, Model.PendingEvents.FrameCount);
        Assert.False(_race.Drivers.m_pitStopOrder[1]);
    }

    private sealed class RecordingLink(List<(int Op, RealtimeData Data)> sent) : IRealtimeRaceLink
    {
        public bool IsHost => true;

        public int Send(int opCode, RealtimeDelivery delivery, RealtimeData data)
        {
            sent.Add((opCode, data));
            return 1;
        }
    }

    [Fact]
    public void A_clock_probe_of_183_ms_gives_latency_91()
    {
        // A link of its own, because the clock of the shared one stands at 0. The probe was
        // stamped 1,000,000 and the clock reads 1,000,183: a round trip of 183 ms, whose half,
        // 91.5, is cut to 91.
        var link = new RealtimeRace(Model, _client.CreateRealtimeSession(new NoConnector()), "me", true, () => 1_000_183L);
        link.OnPacketReceived(new RealtimePacket(101, 0, new RealtimeData().SetLong(1, 1_000_000L).SetLong(2, 5L)));
        Assert.Equal((91, 183), (link.Measurements.latency, link.Measurements.roundTrip));
        link.Dispose();
    }
}
