/*
 * Tests the realtime relay between two players of one match, from joining to the reported race
 * end. The constructor signs in a host and a guest and creates their match; Join then opens a
 * session with the player's access token, and each peer collects the packets and events it
 * receives. Tests send through a session, call Pump so both clients take in what arrived, and
 * compare the collected lists. Most start with BothJoined, which clears the packets of the joining
 * phase, so that what remains comes from the test's own messages.
 */
using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Realtime;
using Pitlane.Backend.Tests.Support;

namespace Pitlane.Backend.Server.Tests;

public class RealtimeTests : IDisposable
{
    private readonly Harness _h = new();
    private readonly Peer _host;
    private readonly Peer _guest;
    private readonly RealtimeMatch _match;

    public RealtimeTests()
    {
        // Both players must be signed in before the match is created, since the match is keyed by
        // their player ids.
        _host = new Peer(_h.SignedIn("device-host"));
        _guest = new Peer(_h.SignedIn("device-guest"));
        // The host drives cars 0 and 1, the guest 2 and 3, and together they fill the grid of
        // four. The tests' car indexes rest on this split. The buffer size of 3 is part of the sum
        // that restamps late orders.
        _match = _h.Server.Realtime.CreateMatch([_host.Client.PlayerId!, _guest.Client.PlayerId!], _host.Client.PlayerId!,
            new Dictionary<string, IReadOnlyList<int>> { [_host.Client.PlayerId!] = [0, 1], [_guest.Client.PlayerId!] = [2, 3] }, carCount: 4, carBufferSize: 3);
    }

    public void Dispose() => _h.Dispose();

    private sealed class Peer
    {
        public Peer(BackendClient client) => Client = client;

        public BackendClient Client { get; }

        public RealtimeSession? Session { get; set; }

        public List<RealtimePacket> Packets { get; } = [];

        public List<string> Events { get; } = [];
    }

    /// <summary>
    /// Opens a session for the peer and pumps until the outcome has arrived. Without a token it
    /// uses the one the match issued to this player; a test passes its own to be turned away. The
    /// callbacks only write to the peer's lists, where peer numbers show the host as 1 and the
    /// guest as 2.
    /// </summary>
    private void Join(Peer peer, string? token = null)
    {
        peer.Session = peer.Client.CreateRealtimeSession(_h.Backend);
        peer.Session.Configure("127.0.0.1", 0, token ?? _match.AccessTokens[peer.Client.PlayerId!],
            p => peer.Events.Add("connected " + p), p => peer.Events.Add("disconnected " + p), r => peer.Events.Add("ready " + r), peer.Packets.Add);
        peer.Session.Connect();
        Pump();
    }

    private void Pump()
    {
        // The host is pumped first in each round, so anything the guest's pump sets off reaches
        // the host in the next round at the earliest. Several rounds let such exchanges settle
        // before a test looks at the lists.
        for (var i = 0; i < 3; i++)
        {
            _host.Client.Pump();
            _guest.Client.Pump();
        }
    }

    private static List<int> Ops(Peer peer) => peer.Packets.Select(p => p.OpCode).ToList();

    /// <summary>
    /// Clears the packets only. Events keeps its entries from joining, so an event list read later
    /// begins with those.
    /// </summary>
    private void BothJoined()
    {
        Join(_host);
        Join(_guest);
        _host.Packets.Clear();
        _guest.Packets.Clear();
    }

    [Fact]
    public void When_both_players_are_in_each_gets_the_clock_the_host_and_ready()
    {
        Join(_host);
        Assert.Equal(["ready True"], _host.Events);
        // A lone host is ready to send, yet gets no packet: clock, host and ready wait for the
        // second player.
        Assert.Empty(_host.Packets);

        Join(_guest);

        Assert.Equal(["ready True", "connected 2"], _host.Events);
        Assert.Equal(["ready True", "connected 1"], _guest.Events);
        foreach (var peer in new[] { _host, _guest })
        {
            Assert.Equal([RealtimeOpCodes.SyncClock, RealtimeOpCodes.MasterClientId, RealtimeOpCodes.Ready], Ops(peer));
            // Packets[1] is the MasterClientId packet from the sequence just checked; its field 1
            // names the host by player id, and the guest must see the same one.
            Assert.Equal(_host.Client.PlayerId, peer.Packets[1].Data.GetString(1));
        }
    }

    [Fact]
    public void The_race_starts_only_when_every_player_pressed_start()
    {
        BothJoined();
        Assert.Equal(1, _host.Session!.Send(RealtimeOpCodes.StartRaceClient, RealtimeDelivery.Reliable, new RealtimeData().SetInt(1, 1)));
        Pump();
        // One press is not enough. The guest's list is empty here, so the host's press is neither
        // passed on nor taken as a start.
        Assert.Empty(_guest.Packets);

        _guest.Session!.Send(RealtimeOpCodes.StartRaceClient, RealtimeDelivery.Reliable, new RealtimeData().SetInt(1, 0));
        Pump();

        Assert.Equal([RealtimeOpCodes.StartRaceServer], Ops(_host));
        Assert.Equal([RealtimeOpCodes.StartRaceServer], Ops(_guest));
    }

    /// <summary>
    /// Builds a position message: field 1 is the frame number and car k sits in field k + 2 as a
    /// record of three floats. Frame(120) thus puts car 0 in field 2 with 1.5 as its first float,
    /// and car 3 in field 5 with 4.5.
    /// </summary>
    private static RealtimeData Frame(int frame, int cars = 4)
    {
        var data = new RealtimeData().SetInt(1, frame);
        for (var k = 0; k < cars; k++) data.SetData((uint)k + 2, new RealtimeData().SetFloat(1, 1.5f + k).SetFloat(2, -2f).SetFloat(3, 0.25f));
        return data;
    }

    /// <summary>
    /// Puts the values into fields numbered from 1. Order(100, 3, 2) gives field 1 the frame 100,
    /// field 2 the car 3 and field 3 the value 2.
    /// </summary>
    private static RealtimeData Order(params int[] fields)
    {
        var data = new RealtimeData();
        for (var i = 0; i < fields.Length; i++) data.SetInt((uint)i + 1, fields[i]);
        return data;
    }

    [Fact]
    public void Host_positions_reach_every_player_and_orders_return_to_every_player_restamped_and_numbered()
    {
        BothJoined();
        _host.Session!.Send(RealtimeOpCodes.ClientCarsUpdate, RealtimeDelivery.Unreliable, Frame(120));
        _guest.Session!.Send(RealtimeOpCodes.ClientCarsUpdate, RealtimeDelivery.Unreliable, Frame(500)); // only the host's positions count
        _guest.Session.Send(RealtimeOpCodes.SwitchTireEvent, RealtimeDelivery.Reliable, Order(100, 3, 2));  // late: restamped to 120 + 3 + 2
        _guest.Session.Send(RealtimeOpCodes.PitStopEvent, RealtimeDelivery.Reliable, Order(131, 3, 1));     // ahead: kept
        _host.Session.Send(RealtimeOpCodes.BoostEvent, RealtimeDelivery.Reliable, Order(132, 1));
        _host.Session.Send(RealtimeOpCodes.DriveModeEvent, RealtimeDelivery.Reliable, Order(133, 0, 4));
        Pump();

        // A single CarsUpdate is expected although both players sent positions, and it comes first
        // because the orders follow in the sequence they were sent.
        var expected = new[] { RealtimeOpCodes.CarsUpdate, RealtimeOpCodes.SwitchTireEvent, RealtimeOpCodes.PitStopEvent, RealtimeOpCodes.BoostEvent, RealtimeOpCodes.DriveModeEvent };
        Assert.Equal(expected, Ops(_host));
        Assert.Equal(expected, Ops(_guest));
        // Field 2 holds car 0, whose first float is 1.5 + 0.
        var car = _guest.Packets[0].Data.GetData(2)!;
        Assert.Equal((120, 1.5f, -2f, 0.25f), (_guest.Packets[0].Data.GetInt(1), car.GetFloat(1), car.GetFloat(2), car.GetFloat(3)));
        // Frame 100 lies below 120 + 3 + 2 and is raised to 125, while 131, 132 and 133 lie above
        // it and stay. Skip(1) leaves out the position packet, which is no order.
        Assert.Equal([125, 131, 132, 133], _guest.Packets.Skip(1).Select(p => p.Data.GetInt(1)!.Value));
        var numbers = _guest.Packets.Skip(1).Select(p => p.Sequence).ToList();
        // Both players must see the same number on the same order, with no number used twice; the
        // rejoin test relies on these numbers staying put.
        Assert.Equal(numbers, _host.Packets.Skip(1).Select(p => p.Sequence));
        Assert.Equal(4, numbers.Distinct().Count());
        Assert.All(numbers, n => Assert.True(n > 0));
    }

    /// <summary>
    /// Each row gives the reason, whether the host sends, the op and the fields, and breaks one
    /// rule. In the first, the guest orders for car 0, which the host drives. The rankings need all
    /// four cars once each: 0, 1, 1, 3 repeats car 1, and 0, 1, 2 lacks car 3.
    /// </summary>
    public static TheoryData<string, bool, int, int[]> RefusedOrders() => new()
    {
        { "another player's car", false, RealtimeOpCodes.SwitchTireEvent, [130, 0, 1] },
        { "a car off the grid", true, RealtimeOpCodes.BoostEvent, [130, 9] },
        { "a tyre out of range", false, RealtimeOpCodes.SwitchTireEvent, [130, 2, 16] },
        { "a pit flag other than 0 or 1", false, RealtimeOpCodes.PitStopEvent, [130, 2, 2] },
        { "a drive mode out of range", true, RealtimeOpCodes.DriveModeEvent, [130, 0, 5] },
        { "a negative drive mode", true, RealtimeOpCodes.DriveModeEvent, [130, 0, -1] },
        { "a frame far past the host's", false, RealtimeOpCodes.BoostEvent, [RealtimeRelay.MaxFramesAhead + 1, 2] },
        { "a negative frame", false, RealtimeOpCodes.BoostEvent, [-1, 2] },
        { "a missing value", false, RealtimeOpCodes.DriveModeEvent, [130, 2] },
        { "an extra field", false, RealtimeOpCodes.BoostEvent, [130, 2, 7] },
        { "a ranking from the guest", false, RealtimeOpCodes.RaceRanking, [130, 0, 1, 2, 3] },
        { "a ranking naming a car twice", true, RealtimeOpCodes.RaceRanking, [130, 0, 1, 1, 3] },
        { "a ranking missing a car", true, RealtimeOpCodes.RaceRanking, [130, 0, 1, 2] },
        { "an op the relay does not know", true, 2002, [130] },
    };

    [Theory]
    [MemberData(nameof(RefusedOrders))]
    public void Foreign_out_of_range_and_malformed_messages_are_dropped(string why, bool fromHost, int op, int[] fields)
    {
        BothJoined();
        (fromHost ? _host : _guest).Session!.Send(op, RealtimeDelivery.Reliable, Order(fields));
        Pump();
        // Both lists are checked because accepted orders also return to their sender; a refused
        // one must reach neither player. The row's reason is shown if this fails.
        Assert.True(_host.Packets.Count == 0 && _guest.Packets.Count == 0, why);
    }

    [Fact]
    public void The_hosts_first_frame_fixes_the_car_count_and_frames_with_a_missing_or_broken_car_are_dropped()
    {
        BothJoined();
        // Five cars exceed the grid of four, so this frame is dropped and must not fix the count;
        // the next one, with three cars, still does.
        _host.Session!.Send(RealtimeOpCodes.ClientCarsUpdate, RealtimeDelivery.Unreliable, Frame(9, cars: 5)); // more cars than the grid
        _host.Session.Send(RealtimeOpCodes.ClientCarsUpdate, RealtimeDelivery.Unreliable, Frame(10, cars: 3)); // fixes three cars
        Pump();
        Assert.Equal([10], _guest.Packets.Select(p => p.Data.GetInt(1)!.Value));
        _guest.Packets.Clear();
        _host.Session.Send(RealtimeOpCodes.ClientCarsUpdate, RealtimeDelivery.Unreliable, Frame(11, cars: 4)); // then every frame has three
        // Field 3 is car 1, which here has two floats instead of three. The car count is right, so
        // only the incomplete car can cause the drop.
        _host.Session.Send(RealtimeOpCodes.ClientCarsUpdate, RealtimeDelivery.Unreliable, Frame(12, cars: 3).SetData(3, new RealtimeData().SetFloat(1, 2f).SetFloat(2, 0f)));
        // A value that is not a number is already refused on the sending side: Send returns -1
        // instead of 1.
        Assert.Equal(-1, _host.Session.Send(RealtimeOpCodes.ClientCarsUpdate, RealtimeDelivery.Unreliable, Frame(13, cars: 3).SetData(3, new RealtimeData().SetFloat(1, float.NaN).SetFloat(2, 0f).SetFloat(3, 0f))));
        Pump();
        Assert.Empty(_guest.Packets);
    }

    [Fact]
    public void The_hosts_ranking_returns_to_both_restamped_like_an_order()
    {
        BothJoined();
        _host.Session!.Send(RealtimeOpCodes.ClientCarsUpdate, RealtimeDelivery.Unreliable, Frame(40));
        // The host has reported frame 40, so the earliest frame allowed is 40 + 3 + 2 = 45, and
        // the 41 sent here is raised to it. The ranking in fields 2 to 5 must come back unchanged.
        _host.Session.Send(RealtimeOpCodes.RaceRanking, RealtimeDelivery.Reliable, Order(41, 3, 2, 1, 0));
        Pump();
        foreach (var peer in new[] { _host, _guest })
        {
            var ranking = peer.Packets.Single(p => p.OpCode == RealtimeOpCodes.RaceRanking).Data;
            Assert.Equal([45, 3, 2, 1, 0], Enumerable.Range(1, 5).Select(k => ranking.GetInt((uint)k)!.Value));
        }
    }

    [Fact]
    public void A_player_that_rejoins_gets_the_clock_the_host_and_every_order_again_under_the_same_numbers()
    {
        BothJoined();
        _guest.Session!.Send(RealtimeOpCodes.BoostEvent, RealtimeDelivery.Reliable, Order(20, 2));
        Pump();
        // The number is kept to compare with the replay after the rejoin, since the guest's
        // packets are cleared in between.
        var first = _guest.Packets.Single().Sequence;
        _guest.Session.Disconnect();
        Pump();
        // Sent while the guest is away, so the replay has to cover an order the guest never
        // received as well as one it did.
        _host.Session!.Send(RealtimeOpCodes.DriveModeEvent, RealtimeDelivery.Reliable, Order(30, 1, 3));
        Pump();
        _guest.Packets.Clear();

        // The same session reconnects with the settings given to Configure in Join, including the
        // token, which must therefore still be accepted.
        _guest.Session.Connect();
        Pump();

        // The clock and the host come first, then the orders from oldest to newest. Ready is not
        // sent again on a rejoin.
        Assert.Equal([RealtimeOpCodes.SyncClock, RealtimeOpCodes.MasterClientId, RealtimeOpCodes.BoostEvent, RealtimeOpCodes.DriveModeEvent], Ops(_guest));
        Assert.Equal(first, _guest.Packets[2].Sequence);
        Assert.Equal(_host.Packets.Single(p => p.OpCode == RealtimeOpCodes.DriveModeEvent).Sequence, _guest.Packets[3].Sequence);
        Assert.Contains("connected 2", _host.Events);
    }

    [Fact]
    public void A_match_whose_second_player_never_joins_expires_for_the_one_waiting()
    {
        Join(_host);
        // No time has passed on the harness clock, so this call must leave the waiting match
        // alone. Expiry happens only when the method is called, so the second call has to follow
        // the clock's advance.
        _h.Server.Realtime.ExpireLateJoins();
        Pump();
        Assert.Empty(_host.Packets);

        _h.Clock.Advance(TimeSpan.FromSeconds(61));
        _h.Server.Realtime.ExpireLateJoins();
        Pump();

        Assert.Equal([RealtimeOpCodes.SessionExpired], Ops(_host));
        Join(_guest);
        // The guest's token was issued for this match, but after expiry it is answered like an
        // unknown one.
        Assert.Equal([RealtimeOpCodes.RaceNotFound], Ops(_guest));
    }

    [Fact]
    public void A_clock_probe_is_answered_to_its_sender_with_its_own_time()
    {
        BothJoined();
        // The value is in milliseconds and too large for an int, hence SetLong. It must return
        // unchanged in field 1, with a second long added by the server in field 2.
        _guest.Session!.Send(RealtimeOpCodes.CalculateTimeDelta, RealtimeDelivery.Unreliable, new RealtimeData().SetLong(1, 1_767_225_600_000L));
        Pump();

        var answer = Assert.Single(_guest.Packets);
        Assert.Equal(RealtimeOpCodes.CalculateTimeDelta, answer.OpCode);
        Assert.Equal(1_767_225_600_000L, answer.Data.GetLong(1));
        Assert.NotNull(answer.Data.GetLong(2));
        Assert.Empty(_host.Packets);
    }

    [Fact]
    public void An_unknown_access_token_gets_race_not_found()
    {
        Join(_guest, token: "not-a-token");
        Assert.Equal([RealtimeOpCodes.RaceNotFound], Ops(_guest));
        Assert.False(_guest.Session!.IsReady);
        // The session never became ready, so Send returns -1, even though these fields have the
        // shape of a proper order.
        Assert.Equal(-1, _guest.Session.Send(RealtimeOpCodes.BoostEvent, RealtimeDelivery.Reliable, new RealtimeData().SetInt(1, 1).SetInt(2, 0)));
    }

    [Fact]
    public void A_player_leaving_is_reported_to_the_other()
    {
        BothJoined();
        _guest.Session!.Disconnect();
        Pump();
        Assert.Contains("disconnected 2", _host.Events);
        // The one leaving gets no disconnected event for itself; its own session reports that it
        // is no longer ready.
        Assert.Contains("ready False", _guest.Events);
    }

    [Fact]
    public void Race_ends_are_reported_to_the_server_and_not_relayed()
    {
        var ends = new List<(string Match, string Player, int? Position)>();
        // Field 6 is read as a nullable int, so the expected 0 proves the field arrived; had it
        // been missing, the entry would hold null.
        _h.Server.Realtime.RaceEnded += (m, p, d) => ends.Add((m, p, d.GetInt(6)));
        BothJoined();

        _guest.Session!.Send(RealtimeOpCodes.RaceEnded, RealtimeDelivery.Reliable, new RealtimeData()
            .SetString(1, _guest.Client.PlayerId!).SetInt(2, 22).SetInt(3, 1014).SetInt(4, 25).SetFloat(5, 512.5f).SetInt(6, 0).SetInt(7, 2).SetInt(8, 4));
        Pump();

        Assert.Equal([(_match.Id, _guest.Client.PlayerId!, (int?)0)], ends);
        Assert.Empty(_host.Packets);
    }
}
