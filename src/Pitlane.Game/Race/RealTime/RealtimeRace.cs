using Pitlane.Backend.Client;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Race.RealTime;

/// <summary>
/// The real-time connection of one nearby race: opens the session with the match's address and
/// token, hands every received message to the race model (car frames into its buffers, orders and
/// the running order into its pending tables at their stamped frames) and sends what the race model
/// gives it. Each race owns one, so two races in one process never share state.
/// </summary>
public sealed class RealtimeRace : IRealtimeRaceLink, IDisposable
{
    /// <summary>Seconds a lost link or a lost peer may take to come back before each device finishes alone.</summary>
    public const float GraceSeconds = 15f;

    /// <summary>Seconds between two tries to rejoin a lost link.</summary>
    public const float RejoinInterval = 1f;

    /// <summary>Seconds between two clock probes.</summary>
    public const float ProbeInterval = 5f;

    /// <summary>The text shown when the other device is gone for good and the race goes on here alone.</summary>
    public const string AloneMessage = "RaceMessage.PeerLost";

    private readonly RaceModel m_model;
    private readonly RealtimeSession m_session;
    private readonly string m_playerId;
    private readonly Func<long> m_clockMs;
    private readonly HashSet<long> m_applied = [];
    private readonly RealtimeData m_startRecord = new();
    private float m_lostFor = -1f;
    private float m_rejoinIn;
    private float m_probeIn;
    private bool m_wasReady;
    private bool m_peerGone;

    public RealtimeRace(RaceModel model, RealtimeSession session, string playerId, bool isHost, Func<long> clockMs)
    {
        m_model = model ?? throw new ArgumentNullException(nameof(model));
        m_session = session ?? throw new ArgumentNullException(nameof(session));
        m_playerId = playerId ?? throw new ArgumentNullException(nameof(playerId));
        m_clockMs = clockMs ?? throw new ArgumentNullException(nameof(clockMs));
        IsHost = isHost;
    }

    public bool IsHost { get; private set; }

    public RTMeasurements Measurements { get; } = new();

    /// <summary>One simulation step with sending and buffer reading off, followed by one run of the event queue; used to catch up.</summary>
    public Action? CatchUpStep { get; set; }

    /// <summary>The host role as message 103 set it.</summary>
    public Action<bool>? HostChanged { get; set; }

    /// <summary>A message for the player (a text key).</summary>
    public Action<string>? Notice { get; set; }

    /// <summary>The link or the other device stayed away past the grace period; the race goes on here alone.</summary>
    public bool Alone { get; private set; }

    /// <summary>Opens the connection of the match (the race model's StartNewRTSession).</summary>
    public void Connect(string host, int port, string accessToken)
    {
        SimLog.Info("RaceModel - Creating New RT Session Instance...");
        m_session.Configure(host, port, accessToken, OnPlayerConnected, OnPlayerDisconnected, OnReady, OnPacketReceived);
        m_model.Realtime = this;
        m_session.Connect();
    }

    public int Send(int opCode, RealtimeDelivery delivery, RealtimeData data) => Alone ? -1 : m_session.Send(opCode, delivery, data);

    /// <summary>The start button: 1004 with 1 when this device hosts; −1 when it could not go, which leaves the button enabled.</summary>
    public int SendStartRaceClient()
    {
        m_startRecord.SetInt(1, IsHost ? 1 : 0);
        return Send((int)RTEnums.RTOpCode.StartRaceClient, RealtimeDelivery.Reliable, m_startRecord);
    }

    /// <summary>Time passing on the main thread: clock probes every 5 s, and the bounded wait for a lost link or peer.</summary>
    public void Tick(float unscaledDelta)
    {
        if (Alone)
        {
            return;
        }

        if (m_session.IsReady)
        {
            m_probeIn -= unscaledDelta;
            if (m_probeIn <= 0f)
            {
                m_probeIn = ProbeInterval;
                m_session.Send((int)RTEnums.RTOpCode.CalculateTimeDelta, RealtimeDelivery.Unreliable, new RealtimeData().SetLong(1, m_clockMs()));
            }
        }

        if (m_lostFor < 0f)
        {
            return;
        }

        m_lostFor += unscaledDelta;
        if (m_lostFor >= GraceSeconds)
        {
            GoAlone();
            return;
        }

        if (!m_session.IsReady && !m_peerGone)
        {
            m_rejoinIn -= unscaledDelta;
            if (m_rejoinIn <= 0f)
            {
                m_rejoinIn = RejoinInterval;
                m_session.Connect();
            }
        }
    }

    private void OnPlayerConnected(int peer)
    {
        SimLog.Info("RaceModel - Player Connected, " + peer);
        if (m_peerGone)
        {
            m_peerGone = false;
            m_lostFor = -1f;
        }
    }

    private void OnPlayerDisconnected(int peer)
    {
        SimLog.Info("RaceModel - Player Disconnected, " + peer);
        if (m_wasReady && !Alone)
        {
            m_peerGone = true;
            m_lostFor = Math.Max(m_lostFor, 0f);
        }
    }

    private void OnReady(bool ready)
    {
        if (ready)
        {
            SimLog.Info("RaceModel - RT Session Ready...");
            m_wasReady = true;
            if (!m_peerGone)
            {
                m_lostFor = -1f;
            }

            return;
        }

        // A link that was up and dropped is rejoined with its token within the grace period.
        if (m_wasReady && !Alone)
        {
            m_lostFor = Math.Max(m_lostFor, 0f);
            m_rejoinIn = RejoinInterval;
        }
    }

    /// <summary>The race goes on on this device alone: it simulates and shows every car itself, and the player's orders apply at once.</summary>
    private void GoAlone()
    {
        Alone = true;
        m_lostFor = -1f;
        SimLog.Warning("RaceModel - the other device did not come back; the race goes on alone");
        m_model.Realtime = null;
        m_model.Type = RaceType.Local;
        m_session.Disconnect();
        Notice?.Invoke(AloneMessage);
    }

    /// <summary>The packet callback: each op code to its handler; malformed messages are dropped with a log line.</summary>
    public void OnPacketReceived(RealtimePacket packet)
    {
        ArgumentNullException.ThrowIfNull(packet);
        if (Alone)
        {
            return;
        }

        // Orders sent again after a rejoin carry the number they had the first time.
        if (packet.Sequence > 0 && !m_applied.Add(packet.Sequence))
        {
            return;
        }

        var data = packet.Data;
        switch ((RTEnums.RTOpCode)packet.OpCode)
        {
            case RTEnums.RTOpCode.CalculateTimeDelta:
                Measurements.CalculateTimeDelta(data, m_clockMs());
                break;
            case RTEnums.RTOpCode.SyncClock:
                Measurements.SyncClock(data);
                break;
            case RTEnums.RTOpCode.MasterClientId when data.GetString(1) is { } hostId:
                IsHost = hostId == m_playerId;
                HostChanged?.Invoke(IsHost);
                break;
            case RTEnums.RTOpCode.Ready:
                SimLog.Info("RaceModel - Received Ready");
                m_model.RaiseOnReadyEvent();
                break;
            case RTEnums.RTOpCode.RaceNotFound or RTEnums.RTOpCode.SessionExpired:
                m_model.RaiseOnErrorEvent();
                break;
            case RTEnums.RTOpCode.StartRaceServer:
                m_model.RaiseOnRaceStartServer();
                break;
            case RTEnums.RTOpCode.CarsUpdate:
                CarsUpdate(data);
                break;
            case RTEnums.RTOpCode.SwitchTireEvent or RTEnums.RTOpCode.PitStopEvent or RTEnums.RTOpCode.DriveModeEvent
                when data.GetInt(1) is int frame && data.GetInt(2) is int car && data.GetInt(3) is int value && car >= 0 && car < m_model.CarCount:
                m_model.ReceiveOrder(new RaceEvent(frame, packet.OpCode, car, value));
                break;
            case RTEnums.RTOpCode.BoostEvent when data.GetInt(1) is int frame && data.GetInt(2) is int car && car >= 0 && car < m_model.CarCount:
                m_model.ReceiveOrder(new RaceEvent(frame, packet.OpCode, car, -1));
                break;
            case RTEnums.RTOpCode.RaceRanking when Ranking(data) is { } ranking:
                m_model.ReceiveRanking(data.GetInt(1)!.Value, ranking);
                break;
            case RTEnums.RTOpCode.SwitchTireEvent or RTEnums.RTOpCode.PitStopEvent or RTEnums.RTOpCode.DriveModeEvent
                or RTEnums.RTOpCode.BoostEvent or RTEnums.RTOpCode.RaceRanking or RTEnums.RTOpCode.MasterClientId:
                SimLog.Warning("RaceModel - dropped a malformed real-time message " + packet.OpCode);
                break;
            default:
                break;
        }
    }

    private void CarsUpdate(RealtimeData data)
    {
        switch (m_model.ReceiveCarsUpdate(data, CatchUpStep))
        {
            case CarsFrameOutcome.Malformed:
                SimLog.Warning("RaceModel - dropped a malformed car frame");
                return;
            case CarsFrameOutcome.Stale:
                return;
            default:
                Measurements.bufferSize = m_model.BufferedFrameCount;
                Measurements.currentFrame = m_model.CurrentFrame;
                Measurements.updateFrame = m_model.LastUpdateFrame;
                return;
        }
    }

    private int[]? Ranking(RealtimeData data)
    {
        if (data.GetInt(1) is null)
        {
            return null;
        }

        var ranking = new int[m_model.CarCount];
        for (var k = 0; k < ranking.Length; k++)
        {
            if (data.GetInt((uint)k + 2) is not int car || car < 0 || car >= m_model.CarCount)
            {
                return null;
            }

            ranking[k] = car;
        }

        return ranking;
    }

    /// <summary>Closes the connection once the race is over.</summary>
    public void Disconnect()
    {
        m_session.Disconnect();
        if (ReferenceEquals(m_model.Realtime, this))
        {
            m_model.Realtime = null;
        }
    }

    public void Dispose()
    {
        Disconnect();
        m_session.Dispose();
    }
}
