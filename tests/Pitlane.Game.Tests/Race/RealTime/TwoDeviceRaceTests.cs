/*
 * Runs a host and a guest race against a real backend process host on a free local port, and
 * compares state hashes, results and pit stops at the end. Devices signs in two clients, builds
 * two equal races, creates the match on the server and connects a RealtimeRace for each. Race then
 * drives both from one loop: pump the client, tick the link, step the simulator, give the orders
 * that are due. Network callbacks arrive in between, so the number of loop passes varies from run
 * to run and checks must rest on race frames and results, not on passes.
 */
using System.Collections.Concurrent;
using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Content;
using Pitlane.Backend.Server.Hosting;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.RealTime;
using Pitlane.Game.Race.Simulation;
using Pitlane.Game.Tests.Race.Simulation;

namespace Pitlane.Game.Tests.Race.RealTime;

/// <summary>
/// Two devices in one process race each other through the backend running as its own server on
/// 127.0.0.1: the host simulates and sends the car frames, both give orders for their own cars,
/// and both must end the race in the same state with both players' race ends stored.
/// </summary>
public sealed class TwoDeviceRaceTests : IAsyncLifetime
{
    /// <summary>
    /// Also the circuit id looked for in the stored race ends.
    /// </summary>
    private const int Circuit = 22;
    private const int Laps = 2;
    /// <summary>
    /// A new folder for each test instance, so no test finds the database of another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pitlane-rt-race-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Set in InitializeAsync, which xUnit awaits before the test runs.
    /// </summary>
    private RunningBackend _backend = null!;
    private readonly List<Device> _devices = [];

    public async Task InitializeAsync()
    {
        // Port 0 lets the system pick a free port; the clients take the real address from
        // BackendAddress afterwards.
        _backend = await BackendServerHost.StartAsync(new BackendServerHostOptions
        {
            DatabasePath = Path.Combine(_folder, "backend.db"),
            Urls = ["http://127.0.0.1:0"],
            LogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
            Content = GameContent.Load(GameContent.DefaultFolder, ShippedCircuitsFile()),
        });
    }

    public async Task DisposeAsync()
    {
        // The order matters: clients close before their server stops, and pooled connections are
        // released before the folder is deleted, since they can keep the database file open.
        foreach (var device in _devices) device.Dispose();
        await _backend.DisposeAsync();
        Pitlane.Backend.Server.Storage.BackendDatabase.ReleasePool(Path.Combine(_folder, "backend.db"));
        Directory.Delete(_folder, recursive: true);
    }

    private static string ShippedCircuitsFile()
    {
        // Walks up from the test binaries. The folder must hold the solution file as well as the
        // data file, so a data folder copied elsewhere on the way is passed over.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var file = Path.Combine(dir.FullName, "data", GameContent.CircuitsFileName);
            if (File.Exists(Path.Combine(dir.FullName, "Pitlane.slnx")) && File.Exists(file)) return file;
        }
        throw new FileNotFoundException("data/Circuits.json not found");
    }

    /// <summary>A link whose received messages reach the device a fixed time late, in order; it can be cut.</summary>
    private sealed class TestLink(IBackendLink inner, TimeSpan delay) : IBackendLink
    {
        /// <summary>
        /// Each message with the time it may be delivered; a null text marks the closing of the
        /// link.
        /// </summary>
        private readonly BlockingCollection<(DateTime Due, string? Text)> _queue = [];

        public bool Send(string message) => inner.Send(message);

        public void Start(Action<string> onMessage, Action onClosed)
        {
            // Without a delay the queue and its extra thread are left out.
            if (delay == TimeSpan.Zero)
            {
                inner.Start(onMessage, onClosed);
                return;
            }

            // One consumer takes the queue in order, and as the delay is the same for each
            // message, due times follow the order of arrival.
            _ = Task.Run(() =>
            {
                foreach (var (due, text) in _queue.GetConsumingEnumerable())
                {
                    // Waits just for the time still missing. With a delay of 300 ms, messages that
                    // arrive at 0 and 10 ms are due at 300 and 310 ms, so the second waits 10 ms
                    // more and not another 300.
                    var wait = due - DateTime.UtcNow;
                    if (wait > TimeSpan.Zero) Thread.Sleep(wait);
                    if (text is null)
                    {
                        onClosed();
                        return;
                    }
                    onMessage(text);
                }
            });
            // The closing goes through the same queue, so messages received before it are still
            // delivered first. Only the receiving side is delayed; Send passes straight through.
            inner.Start(text => _queue.Add((DateTime.UtcNow + delay, text)), () => _queue.Add((DateTime.UtcNow + delay, null)));
        }

        public void Close() => inner.Close();

        public void Dispose()
        {
            inner.Dispose();
        }
    }

    private sealed class TestConnector(TimeSpan delay) : IRealtimeConnector
    {
        private readonly WebSocketRealtimeConnector _real = new();

        /// <summary>
        /// The link of the latest connection. After a rejoin it is the new one, so a test that cuts
        /// the link must read it at that moment.
        /// </summary>
        public IBackendLink? Current { get; private set; }

        public async Task<IBackendLink> ConnectAsync(string host, int port, CancellationToken cancellationToken)
        {
            var link = new TestLink(await _real.ConnectAsync(host, port, cancellationToken), delay);
            Current = link;
            return link;
        }
    }

    private sealed class Device : IDisposable
    {
        public required BackendClient Client { get; init; }

        public required HeadlessRace Race { get; init; }

        public required RealtimeRace Link { get; init; }

        public required TestConnector Connector { get; init; }

        /// <summary>
        /// Car indices of this device's player; orders are given for the first and the last of
        /// them.
        /// </summary>
        public required int[] Cars { get; init; }

        /// <summary>
        /// State before the first step, to tell a different set-up from a race that drifted apart
        /// later.
        /// </summary>
        public ulong SetUpHash { get; init; }

        /// <summary>
        /// Null until the last car has its result.
        /// </summary>
        public ulong? EndHash { get; set; }

        public List<(int Car, int Position, float Time)> Results { get; } = [];

        /// <summary>
        /// Counts the loop passes in which this device's race moved; passes spent waiting for
        /// frames do not count.
        /// </summary>
        public int Steps { get; set; }

        /// <summary>
        /// Also the index into OrderFrames of the next order to give.
        /// </summary>
        public int OrdersGiven { get; set; }

        public RaceModel Model => Race.RaceModel;

        public void Dispose()
        {
            Link.Dispose();
            Client.Dispose();
        }
    }

    private BackendClient SignedIn(string deviceId)
    {
        var client = new BackendClient(new WebSocketTransport(_backend.BackendAddress), new BackendClientOptions { DeviceId = deviceId });
        client.Reconnect();
        // The client must be available before it can authenticate, and both waits pump it, as
        // replies are handled during Pump.
        Until(() => client.IsAvailable, client);
        AuthenticationReply? reply = null;
        client.AuthenticateDevice(r => reply = r);
        Until(() => reply is not null, client);
        Assert.False(reply!.HasErrors, reply.ErrorsJson);
        return client;
    }

    /// <summary>
    /// Waits for at least 10 s in 2000 turns of 5 ms before failing. Each client the condition
    /// depends on has to be passed in, or its messages are never handled.
    /// </summary>
    private static void Until(Func<bool> done, params BackendClient[] clients)
    {
        for (var i = 0; i < 2000 && !done(); i++)
        {
            foreach (var client in clients) client.Pump();
            Thread.Sleep(5);
        }
        Assert.True(done());
    }

    /// <summary>Both devices' races: the same set-up from the same shared draw, the host's team and the guest's given to the two signed-in players.</summary>
    private (Device Host, Device Guest) Devices(TimeSpan guestDelay)
    {
        var hostClient = SignedIn("rt-host-" + Guid.NewGuid().ToString("N"));
        var guestClient = SignedIn("rt-guest-" + Guid.NewGuid().ToString("N"));
        var ids = new[] { hostClient.PlayerId!, guestClient.PlayerId! };
        // Both races are built from the same seed and tables and differ in the local player id.
        var races = ids.Select((id, i) => Race(id, ids, i)).ToArray();
        // Read from the first race alone, which is enough because both give the same cars to the
        // same ids.
        var cars = ids.ToDictionary(id => id, id => (IReadOnlyList<int>)[.. races[0].RaceModel.Participants[id].Positions]);
        var match = _backend.Server.Realtime.CreateMatch(ids, ids[0], cars, races[0].RaceModel.CarCount, races[0].RaceModel.CarBufferSize);

        Device Make(int i, BackendClient client, TimeSpan delay)
        {
            var race = races[i];
            var connector = new TestConnector(delay);
            var link = new RealtimeRace(race.RaceModel, client.CreateRealtimeSession(connector), ids[i], i == 0, () => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds())
            {
                CatchUpStep = () =>
                {
                    // Moves the cars first and then handles the events this raised, the same order
                    // as in the main loop.
                    race.Simulator.RacingCarService.UpdateCars(HeadlessRace.Step, false, false);
                    race.Context.Events.ProcessQueue(HeadlessRace.Step);
                },
            };
            var device = new Device
            {
                Client = client,
                Race = race,
                Link = link,
                Connector = connector,
                Cars = [.. cars[ids[i]]],
                SetUpHash = race.StateHash(),
            };
            // The hash is taken inside the event of the last car's result. That is the same point
            // of the simulation on both devices, however many steps each runs afterwards.
            race.RaceModel.OnRaceResult += (_, e) =>
            {
                device.Results.Add((e.CarIndex, e.Position, e.TotalTime));
                if (device.Results.Count == race.RaceModel.CarCount) device.EndHash = race.StateHash();
            };
            link.Connect(_backend.Server.Options.RealtimeHost, _backend.Server.Options.RealtimePort, match.AccessTokens[ids[i]]);
            _devices.Add(device);
            return device;
        }

        var host = Make(0, hostClient, TimeSpan.Zero);
        var guest = Make(1, guestClient, guestDelay);
        // Roles and readiness come from the server, so both clients are pumped until the host and
        // the guest each know theirs; orders and frames depend on them.
        Until(() => host.Model.IsReady && guest.Model.IsReady && host.Link.IsHost && !guest.Link.IsHost, hostClient, guestClient);
        return (host, guest);
    }

    /// <summary>One device's race: computer teams from a fixed seed; the first two teams become the two players.</summary>
    private static HeadlessRace Race(string localId, string[] ids, int index)
    {
        _ = index;
        var (tables, model) = RaceFixture.Data();
        model.CarBufferSize = 3;
        model.Profile = new RaceProfile { NearbyMode = true, Id = localId };
        var race = HeadlessRace.Create(RaceFixture.Shipped(Circuit), tables, model, Laps, seed: 2207);
        // Copied to a list before any id changes, so the first two teams stay fixed: slot 0 goes
        // to the host and slot 1 to the guest.
        var teams = model.Participants.Values.Take(ids.Length).ToList();
        // The ids are the keys, so renaming a team needs a new dictionary. It is filled in the old
        // order to keep the teams in the same sequence on both devices.
        var renamed = new OrderedDictionary<string, RacePlayer>();
        foreach (var participant in model.Participants.Values)
        {
            // -1 for a computer team, which keeps its id and type.
            var slot = teams.IndexOf(participant);
            if (slot >= 0)
            {
                // The id stored for each car has to change together with the participant's, or its
                // cars would still belong to the old id.
                foreach (var car in participant.Positions) model.AlignedParticipantIds[car] = ids[slot];
                participant.Id = ids[slot];
                participant.Type = PlayerType.Real;
            }
            renamed.Add(participant.Id, participant);
        }
        model.Participants = renamed;
        model.Type = RaceType.Online;
        // Set again by the server's message, which Devices waits for.
        model.IsReady = false;
        return race;
    }

    /// <summary>The race frames the orders of <see cref="Orders"/> are given at, counted from a device's own offset.</summary>
    private static readonly int[] OrderFrames = [80, 180, 300, 440];

    /// <summary>
    /// The orders of one device: drive modes, a pit stop with a tyre, a boost, each once its own race
    /// has reached a frame. Frames, not the loop's steps: a guest's frames arrive in bursts whose size
    /// depends on how busy the machine is, so counting its steps put its pit order, on a busy machine,
    /// past the last pit entrance it could still be taken at.
    /// </summary>
    private static void Orders(Device device, int offset)
    {
        var model = device.Model;
        var first = device.Cars[0];
        var second = device.Cars[^1];
        // A loop, because the frame can jump past several entries at once: going from 170 to 310
        // with offset 0 gives the orders of both 180 and 300.
        while (device.OrdersGiven < OrderFrames.Length && model.CurrentFrame - offset >= OrderFrames[device.OrdersGiven])
        {
            // Picks the case by the old count and moves on to the next order in one step, so no
            // order is given twice.
            switch (device.OrdersGiven++)
            {
                case 0:
                    model.SendPlayerOrder(RaceEvent.DriveModeEvent, first, (int)DriverState.TWO);
                    break;
                case 1:
                    model.SendPlayerOrder(RaceEvent.DriveModeEvent, second, (int)DriverState.MINUSONE);
                    break;
                case 2:
                    // Both go out for the same car in the same frame, the tyre first.
                    // AssertSameRace later looks for a pit stop of this car.
                    model.SendPlayerOrder(RaceEvent.SwitchTireEvent, first, 1);
                    model.SendPlayerOrder(RaceEvent.PitStopEvent, first, 1);
                    break;
                default:
                    model.SendPlayerOrder(RaceEvent.BoostEvent, second, -1);
                    break;
            }
        }
    }

    private static void Race(Device host, Device guest, Action<int>? each = null)
    {
        host.Link.SendStartRaceClient();
        guest.Link.SendStartRaceClient();
        var devices = new[] { host, guest };
        // The limit ends a race that hangs, and the assertion after the loop then reports the
        // frame each device reached.
        for (var loop = 0; loop < 3_000_000 && !(host.Model.RaceCompleted && guest.Model.RaceCompleted); loop++)
        {
            var moved = false;
            foreach (var device in devices)
            {
                device.Client.Pump();
                device.Link.Tick(HeadlessRace.Step);
                // A device that has finished is still pumped and ticked, so that its link goes on
                // serving the other one until that finishes too.
                if (device.Model.RaceCompleted) continue;
                var frame = device.Model.CurrentFrame;
                var sim = device.Race.Context.SimTime;
                // The host simulates freely, and so does a device left alone; a guest steps
                // through UpdateClient, which may not move while it waits for the host's frames.
                if (device.Link.IsHost || device.Link.Alone) device.Race.Simulator.Update(HeadlessRace.Step);
                else device.Race.Simulator.UpdateClient(HeadlessRace.Step);
                device.Race.Context.Events.ProcessQueue(HeadlessRace.Step);
                // Orders are checked only after real movement. The guest's offset of 7 puts its
                // orders at frames 87, 187, 307 and 447, so they do not coincide with the host's.
                if (device.Race.Context.SimTime != sim || device.Model.CurrentFrame != frame)
                {
                    moved = true;
                    device.Steps++;
                    Orders(device, device == host ? 0 : 7);
                }
            }
            each?.Invoke(loop);
            // Sleeps only when neither race moved, which leaves time to the threads that receive
            // messages without slowing a running race.
            if (!moved) Thread.Sleep(1);
        }
        Assert.True(host.Model.RaceCompleted && guest.Model.RaceCompleted, $"race not over: host frame {host.Model.CurrentFrame}, guest frame {guest.Model.CurrentFrame}");
    }

    /// <summary>
    /// Results are compared in the order they came and with exact times. The last two checks make
    /// sure both players' pit orders took effect, since two races that ignored them would also be
    /// equal.
    /// </summary>
    private void AssertSameRace(Device host, Device guest)
    {
        Assert.Equal(host.SetUpHash, guest.SetUpHash);
        Assert.NotNull(host.EndHash);
        Assert.Equal(host.EndHash, guest.EndHash);
        Assert.Equal(host.Results, guest.Results);
        Assert.Equal(host.Race.PitStops, guest.Race.PitStops);
        Assert.Contains(host.Race.PitStops, p => p.Car == host.Cars[0]);
        Assert.Contains(guest.Race.PitStops, p => p.Car == guest.Cars[0]);
    }

    private void AssertRaceEndsStored(params Device[] devices)
    {
        foreach (var device in devices)
        {
            ScriptReply? reply = null;
            device.Client.Send(new ScriptRequest("LoadService").SetServiceId("LoadRaceResults"), r => reply = r);
            Until(() => reply is not null, device.Client);
            Assert.False(reply!.HasErrors, reply.ErrorsJson);
            // Searches the raw JSON for the circuit id, so it proves that a race on this circuit
            // was stored and leaves its other values unchecked.
            var stored = reply.ScriptData.Node.ToJsonString();
            Assert.Contains("\"IDCircuit\":" + Circuit, stored, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Both_devices_end_the_race_in_the_same_state()
    {
        var (host, guest) = Devices(TimeSpan.Zero);
        Race(host, guest);
        AssertSameRace(host, guest);
        AssertRaceEndsStored(host, guest);
    }

    /// <summary>
    /// Only what the guest receives is held back, by 300 ms; its own orders leave at once. It has
    /// to wait for frames more often, yet its simulation must go through the same states.
    /// </summary>
    [Fact]
    public void A_slow_link_delays_the_race_but_changes_nothing_in_it()
    {
        var (host, guest) = Devices(TimeSpan.FromMilliseconds(300));
        Race(host, guest);
        AssertSameRace(host, guest);
    }

    [Fact]
    public void A_link_dropped_and_rejoined_within_the_grace_period_ends_the_same()
    {
        var (host, guest) = Devices(TimeSpan.Zero);
        var cut = false;
        Race(host, guest, _ =>
        {
            // The callback runs on each pass and the step count stays above 1200, so without the
            // flag the rejoined link would be cut again and again.
            if (!cut && guest.Steps >= 1200)
            {
                cut = true;
                guest.Connector.Current!.Close();
            }
        });
        // Shows that the race lasted long enough for the cut to happen.
        Assert.True(cut);
        // The guest must have rejoined; racing on alone would also finish the race, but without
        // the host's frames.
        Assert.False(guest.Link.Alone);
        AssertSameRace(host, guest);
    }
}
