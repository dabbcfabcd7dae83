using System.Collections;
using Pitlane.Backend.Client;
using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Backend;
using Pitlane.Game.Race.RealTime;

namespace Pitlane.Game.DevTools;

/// <summary>
/// The developer's nearby-matchmaking test screen: one button per "NearbyService" request, sent by
/// hand as this player; the pending matches of the other players listed (pick one to join it);
/// every message the backend pushes logged; the matchmaking countdown on a slider. Failures are
/// only logged; the screen keeps what it showed.
/// </summary>
public sealed class DebugNearby : Component
{
    public const string Service = "NearbyService";
    public const string MatchmakingErrorHeading = "DebugNearby - MatchMaking Error";
    public const string ExitErrorHeading = "DebugNearby - Exit request Error";

    public string PlayerId = "";
    public string PlayerName = "";
    public string MatchId = "";
    public float matchMakingTimer = 60f;
    public float elapsedTime;
    public List<PendingMatchEntry> pendingMatches = [];
    public List<BackendRecord> locations = [];
    public Label? idText;
    public Label? NameText;
    public Slider? graphicTimer;

    /// <summary>Asks for the pending matches as soon as the player is known (a fixture's picture).</summary>
    public bool FindOnLoad;

    private IBackendClient? m_pushes;
    private bool m_shortListLogged;
    private Routine? m_timer;

    /// <summary>The requests go here; the game's backend unless set.</summary>
    public IScriptBackend Backend { get; set; } = BackendEnvironment.Backend;

    /// <summary>Where pushed messages come from; the game's backend connection unless set before the first frame.</summary>
    public IBackendClient? Pushes { get; set; }

    /// <summary>The pending list changed; the screen redraws it.</summary>
    public event Action? PendingMatchesChanged;

    /// <summary>A line was logged; the screen shows the latest ones.</summary>
    public event Action<string>? Logged;

    // One per running game: tests run several side by side in one process.

    private static readonly PerRuntime<DebugNearby> s_instance = new();


    public static DebugNearby? Instance { get => s_instance.Value; private set => s_instance.Value = value; }

    /// <summary>Opens the screen (built once, kept across scenes); only with developer access.</summary>
    public static DebugNearby? Open()
    {
        if (!DeveloperAccess.Granted)
        {
            return null;
        }

        var screen = Instance is { } live && Objects.IsAlive(live) && ReferenceEquals(live.SceneObject.Runtime, EngineRuntime.Current) ? live : DebugNearbyBuilder.Build();
        screen.SceneObject.SetActive(true);
        return screen;
    }

    public void Close() => SceneObject.SetActive(false);

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        m_pushes = Pushes ?? (Backend as BackendClientScripts)?.Client;
        if (m_pushes is not null)
        {
            m_pushes.MatchFound += OnMatchFound;
            m_pushes.MatchNotFound += OnMatchNotFound;
            m_pushes.MatchUpdated += OnMatchUpdated;
            m_pushes.ScriptMessageReceived += OnScriptMessage;
        }

        LoadPlayer();
    }

    protected override void OnDestroy()
    {
        if (m_pushes is { } pushes)
        {
            pushes.MatchFound -= OnMatchFound;
            pushes.MatchNotFound -= OnMatchNotFound;
            pushes.MatchUpdated -= OnMatchUpdated;
            pushes.ScriptMessageReceived -= OnScriptMessage;
            m_pushes = null;
        }

        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    /// <summary>The player's id and name from the saved state, shown on the screen.</summary>
    public void LoadPlayer() => Backend.Send(new ScriptRequest("LoadService").SetServiceId("LoadAll"), reply =>
    {
        if (reply.HasErrors)
        {
            Report(reply, "Error Loading All... ");
            return;
        }

        var pref = reply.ScriptData.GetRecord("playerPref");
        PlayerId = pref?.GetString("playerId") ?? PlayerId;
        PlayerName = pref?.GetString("name") ?? PlayerName;
        if (idText is { } id)
        {
            id.Text = PlayerId;
        }

        if (NameText is { } name)
        {
            name.Text = PlayerName;
        }

        if (FindOnLoad)
        {
            FindPendingmatches();
        }
    });

    /// <summary>Offers this player's match under its own team name; the reply's period sets the countdown.</summary>
    public void TryMatchMaking()
    {
        Write("RaceModel - Attempting Matchmaking...");
        Send("DoMatchmakingNearby", new BackendRecord().Set("Name", PlayerName), MatchmakingErrorHeading, reply =>
        {
            matchMakingTimer = NearbyMatchMaking.ReadPeriod(reply.ScriptData, matchMakingTimer);
            StartTimer();
        });
    }

    public void CancelMatchMaking() => Send("CancelMatchmakingNearby", new BackendRecord(), MatchmakingErrorHeading);

    public void FindPendingmatches()
    {
        Write("RaceModel - Finding pending matches...");
        Send("FindNearby", new BackendRecord().Set("playerID", PlayerId), MatchmakingErrorHeading, reply => FillPendingMatches(reply.ScriptData));
    }

    public void JoinPendingMatch(PendingMatchEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        Send("JoinNearby", new BackendRecord().Set("pendingMatchId", entry.matchId), MatchmakingErrorHeading);
    }

    public void ExitMatch() => Send("ExitNearby", new BackendRecord().Set("matchId", MatchId).Set("playerId", PlayerId), ExitErrorHeading);

    public void TestGetMatch() => Send("TestGetMatch", new BackendRecord().Set("matchId", MatchId), ExitErrorHeading, reply => Write("TestGetMatch - " + reply.ScriptData.ToJson()));

    public void SendScriptedMessage(string playerId) => Send("NearbyRaceSelect", new BackendRecord().Set("playerId", playerId ?? ""), MatchmakingErrorHeading);

    /// <summary>The pending list from a "FindNearby" reply; a reply without "pendingMatches" empties it.</summary>
    public void FillPendingMatches(BackendRecord reply)
    {
        ArgumentNullException.ThrowIfNull(reply);
        pendingMatches.Clear();
        locations = [.. reply.GetRecordList("Locations") ?? []];
        if (NearbyMatchMaking.ReadPendingMatches(reply, JoinPendingMatch, out var skipped) is { } entries)
        {
            pendingMatches.AddRange(entries);
            if (skipped && !m_shortListLogged)
            {
                m_shortListLogged = true;
                Log.Warning(NearbyMatchMaking.SkippedWarning);
            }
        }

        PendingMatchesChanged?.Invoke();
    }

    /// <summary>Runs the countdown from 0 to <see cref="matchMakingTimer"/> on the slider; a new one replaces a running one.</summary>
    public void StartTimer()
    {
        if (m_timer is { } running)
        {
            StopRoutine(running);
        }

        m_timer = StartRoutine(Countdown());
    }

    private IEnumerator Countdown()
    {
        elapsedTime = 0f;
        if (graphicTimer is { } slider)
        {
            slider.MaxValue = matchMakingTimer;
            slider.SetValueWithoutNotify(0f);
        }

        while (elapsedTime < matchMakingTimer)
        {
            yield return null;
            elapsedTime += Time.UnscaledDeltaTime;
            graphicTimer?.SetValueWithoutNotify(Math.Min(elapsedTime, matchMakingTimer));
        }

        m_timer = null;
    }

    public void OnMatchFound(MatchMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        Write("Match found");
        MatchId = message.MatchId ?? MatchId;
    }

    public void OnMatchNotFound(MatchMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        Write("Match not found");
    }

    public void OnMatchUpdated(MatchMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        Write("Match updated " + message.Record.ToJson());
    }

    public void OnScriptMessage(ScriptMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        Write("Script message " + message.Record.ToJson());
    }

    private void Send(string serviceId, BackendRecord data, string heading, Action<ScriptReply>? onSuccess = null) =>
        Backend.Send(new ScriptRequest(Service).SetServiceId(serviceId).SetData(data), reply =>
        {
            if (reply.HasErrors)
            {
                Report(reply, heading + "\n");
                return;
            }

            onSuccess?.Invoke(reply);
        });

    private void Report(ScriptReply reply, string heading)
    {
        BackendReplies.ReportError(reply, heading);
        Logged?.Invoke(heading.TrimEnd('\n') + " " + reply.ErrorsJson);
    }

    private void Write(string line)
    {
        Log.Info(line);
        Logged?.Invoke(line);
    }
}
