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
        _host = new Peer(_h.SignedIn("device-host"));
        _guest = new Peer(_h.SignedIn("device-guest"));
        _match = _h.Server.Realtime.CreateMatch([_host.Client.PlayerId!, _guest.Client.PlayerId!], _host.Client.PlayerId!);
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
        for (var i = 0; i < 3; i++)
        {
            _host.Client.Pump();
            _guest.Client.Pump();
        }
    }

    private static List<int> Ops(Peer peer) => peer.Packets.Select(p => p.OpCode).ToList();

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
        Assert.Empty(_host.Packets);

        Join(_guest);

        Assert.Equal(["ready True", "connected 2"], _host.Events);
        Assert.Equal(["ready True", "connected 1"], _guest.Events);
        foreach (var peer in new[] { _host, _guest })
        {
            Assert.Equal([RealtimeOpCodes.SyncClock, RealtimeOpCodes.MasterClientId, RealtimeOpCodes.Ready], Ops(peer));
            Assert.Equal(_host.Client.PlayerId, peer.Packets[1].Data.GetString(1));
        }
    }

    [Fact]
    public void The_race_starts_only_when_every_player_pressed_start()
    {
        BothJoined();
        Assert.Equal(1, _host.Session!.Send(RealtimeOpCodes.StartRaceClient, RealtimeDelivery.Reliable, new RealtimeData().SetInt(1, 1)));
        Pump();
        Assert.Empty(_guest.Packets);

        _guest.Session!.Send(RealtimeOpCodes.StartRaceClient, RealtimeDelivery.Reliable, new RealtimeData().SetInt(1, 0));
        Pump();

        Assert.Equal([RealtimeOpCodes.StartRaceServer], Ops(_host));
        Assert.Equal([RealtimeOpCodes.StartRaceServer], Ops(_guest));
    }

    [Fact]
    public void Host_positions_reach_every_player_and_orders_return_to_whom_the_rules_say()
    {
        BothJoined();
        var frame = new RealtimeData().SetInt(1, 120).SetData(2, new RealtimeData().SetFloat(1, 1.5f).SetFloat(2, -2f).SetFloat(3, 0.25f));

        _host.Session!.Send(RealtimeOpCodes.ClientCarsUpdate, RealtimeDelivery.Unreliable, frame);
        _guest.Session!.Send(RealtimeOpCodes.ClientCarsUpdate, RealtimeDelivery.Unreliable, frame); // only the host's positions count
        _guest.Session.Send(RealtimeOpCodes.SwitchTireEvent, RealtimeDelivery.Reliable, new RealtimeData().SetInt(1, 130).SetInt(2, 3).SetInt(3, 2));
        _guest.Session.Send(RealtimeOpCodes.PitStopEvent, RealtimeDelivery.Reliable, new RealtimeData().SetInt(1, 131).SetInt(2, 3).SetInt(3, 1));
        _guest.Session.Send(RealtimeOpCodes.BoostEvent, RealtimeDelivery.Reliable, new RealtimeData().SetInt(1, 132).SetInt(2, 3));
        _guest.Session.Send(RealtimeOpCodes.DriveModeEvent, RealtimeDelivery.Reliable, new RealtimeData().SetInt(1, 133)); // malformed: dropped
        Pump();

        Assert.Equal([RealtimeOpCodes.CarsUpdate, RealtimeOpCodes.SwitchTireEvent, RealtimeOpCodes.PitStopEvent, RealtimeOpCodes.BoostEvent], Ops(_host));
        Assert.Equal([RealtimeOpCodes.CarsUpdate, RealtimeOpCodes.SwitchTireEvent, RealtimeOpCodes.BoostEvent], Ops(_guest));
        var car = _guest.Packets[0].Data.GetData(2)!;
        Assert.Equal((120, 1.5f, -2f, 0.25f), (_guest.Packets[0].Data.GetInt(1), car.GetFloat(1), car.GetFloat(2), car.GetFloat(3)));
    }

    [Fact]
    public void A_clock_probe_is_answered_to_its_sender_with_its_own_time()
    {
        BothJoined();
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
        Assert.Equal(-1, _guest.Session.Send(RealtimeOpCodes.BoostEvent, RealtimeDelivery.Reliable, new RealtimeData().SetInt(1, 1).SetInt(2, 0)));
    }

    [Fact]
    public void A_player_leaving_is_reported_to_the_other()
    {
        BothJoined();
        _guest.Session!.Disconnect();
        Pump();
        Assert.Contains("disconnected 2", _host.Events);
        Assert.Contains("ready False", _guest.Events);
    }

    [Fact]
    public void Race_ends_are_reported_to_the_server_and_not_relayed()
    {
        var ends = new List<(string Match, string Player, int? Position)>();
        _h.Server.Realtime.RaceEnded += (m, p, d) => ends.Add((m, p, d.GetInt(6)));
        BothJoined();

        _guest.Session!.Send(RealtimeOpCodes.RaceEnded, RealtimeDelivery.Reliable, new RealtimeData()
            .SetString(1, _guest.Client.PlayerId!).SetInt(2, 22).SetInt(3, 1014).SetInt(4, 25).SetFloat(5, 512.5f).SetInt(6, 0).SetInt(7, 2).SetInt(8, 4));
        Pump();

        Assert.Equal([(_match.Id, _guest.Client.PlayerId!, (int?)0)], ends);
        Assert.Empty(_host.Packets);
    }
}
