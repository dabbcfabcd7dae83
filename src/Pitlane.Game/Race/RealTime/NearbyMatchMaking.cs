using System.Globalization;
using Pitlane.Backend.Client;
using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Backend;

namespace Pitlane.Game.Race.RealTime;

/// <summary>One pending nearby match as the list shows it.</summary>
public sealed class PendingMatchEntry(string matchId, string opponentId, string skillDiff, string opponentName, string opponentCountry, string opponentCity, float latitide, float longditute, Action<PendingMatchEntry> join)
{
    public string matchId = matchId;
    public string opponentId = opponentId;
    public string skillDiff = skillDiff;
    public string opponentName = opponentName;
    public string opponentCountry = opponentCountry;
    public string opponentCity = opponentCity;
    public float latitide = latitide;
    public float longditute = longditute;
    public Action<PendingMatchEntry> join = join;
}

/// <summary>
/// The nearby screen's matchmaking: with the toggle on it puts the player into the backend's nearby
/// matchmaking and asks every 3 s for the pending matches of the other players; joining one makes
/// this device the host. Once the backend pairs the two players the race choice panel opens; the
/// host's circuit, its go and the exits arrive as pushed messages. Mends kept here: polling stops
/// once a join is sent (a poll after it would clear the host role the join gave); a match not found
/// starts matchmaking again after 1, 2, 4... s, at most 30 s; a pending-match list whose names or
/// locations are shorter than its matches skips the entries without them and says so once.
/// </summary>
public sealed class NearbyMatchMaking : Component
{
    public const float MaxRetryDelay = 30f;

    public bool initialized;
    public bool matchFound;
    public bool tryMatchmaking;
    public string PlayerId = "";
    public string PlayerName = "";
    public string MatchId = "";
    public int circuitId;
    public bool isHost;
    public string opponentId = "";
    public float elapsedTime;
    public float pendingSearchTime = 3f;
    public float matchMakingTimer = 60f;
    public List<PendingMatchEntry> pendingMatches = [];
    public Toggle? toggleMatchmaking;
    public NearbyRaceSelect? raceSelectMenu;

    private IBackendClient? m_pushes;
    private bool m_joinSent;
    private bool m_shortListLogged;
    private float m_retryDelay;
    private float m_retryIn = -1f;

    public string OpponentName { get; set; } = "";

    public string OpponentId { get; set; } = "";

    public string MatchGroup { get; set; } = "";

    /// <summary>The requests go here; the game's backend unless set.</summary>
    public IScriptBackend Backend { get; set; } = BackendEnvironment.Backend;

    /// <summary>The pending list changed; the screen redraws it.</summary>
    public event Action? PendingMatchesChanged;

    /// <summary>Subscribes the message handlers (once), asks for the player's id and name, follows the toggle.</summary>
    public void Init(IBackendClient? pushes = null)
    {
        if (initialized)
        {
            return;
        }

        m_pushes = pushes ?? (Backend as BackendClientScripts)?.Client;
        if (m_pushes is not null)
        {
            m_pushes.MatchFound += OnGSMatchFound;
            m_pushes.MatchNotFound += OnGSMatchNotFound;
            m_pushes.ScriptMessageReceived += OnScriptMessage;
        }

        GetPlayerId();
        toggleMatchmaking?.OnValueChanged.AddListener(OnToggleMatchMaking);
        initialized = true;
        if (toggleMatchmaking is { IsOn: true })
        {
            OnToggleMatchMaking(true);
        }
    }

    // The screen's controls are set once the component exists, so the subscriptions wait for its first frame.
    protected override void Start() => Init();

    protected override void OnEnable()
    {
        if (toggleMatchmaking is { IsOn: false } toggle)
        {
            toggle.IsOn = true;
        }
    }

    protected override void OnDestroy()
    {
        if (m_pushes is null)
        {
            return;
        }

        m_pushes.MatchFound -= OnGSMatchFound;
        m_pushes.MatchNotFound -= OnGSMatchNotFound;
        m_pushes.ScriptMessageReceived -= OnScriptMessage;
        m_pushes = null;
    }

    // The poll keeps real time: a faster game clock must not ask the backend more often.
    protected override void Update() => Tick(Time.UnscaledDeltaTime);

    /// <summary>One frame: the poll every 3 s while matchmaking is on and no join is out, and a due retry.</summary>
    public void Tick(float delta)
    {
        if (m_retryIn >= 0f)
        {
            m_retryIn -= delta;
            if (m_retryIn < 0f && tryMatchmaking)
            {
                TryMatchMaking();
            }
        }

        if (!tryMatchmaking || m_joinSent)
        {
            return;
        }

        elapsedTime += delta;
        if (elapsedTime >= pendingSearchTime)
        {
            FindPendingmatches();
            elapsedTime = 0f;
        }
    }

    public void GetPlayerId() => Backend.Send(new ScriptRequest("LoadService").SetServiceId("LoadAll"), reply =>
    {
        if (reply.HasErrors)
        {
            Log.Error("Error Loading All... " + reply.ErrorsJson);
            return;
        }

        var pref = reply.ScriptData.GetRecord("playerPref");
        PlayerId = pref?.GetString("playerId") ?? PlayerId;
        PlayerName = pref?.GetString("name") ?? PlayerName;
        if (tryMatchmaking)
        {
            FindPendingmatches();
        }
    });

    public void OnToggleMatchMaking(bool value)
    {
        if (value)
        {
            TryMatchMaking();
            FindPendingmatches();
            return;
        }

        if (matchFound)
        {
            ExitMatch();
        }

        CancelMatchMaking();
    }

    public void TryMatchMaking()
    {
        tryMatchmaking = true;
        m_joinSent = false;
        Log.Info("RaceModel - Attempting Matchmaking...");
        Backend.Send(Request("DoMatchmakingNearby", new BackendRecord()), reply =>
        {
            if (Failed(reply, "GS - MatchMaking Error \n"))
            {
                return;
            }

            matchMakingTimer = ReadPeriod(reply.ScriptData, matchMakingTimer);
        });
    }

    public void FindPendingmatches()
    {
        // The list is asked for as this player: not before its id is known, not once a join is out.
        if (m_joinSent || PlayerId.Length == 0)
        {
            return;
        }

        Log.Info("RaceModel - Finding pending matches...");
        isHost = false;
        Backend.Send(Request("FindNearby", new BackendRecord().Set("playerID", PlayerId)), reply =>
        {
            if (!Failed(reply, "GS - MatchMaking Error \n"))
            {
                FillPendingMatches(reply.ScriptData);
            }
        });
    }

    /// <summary>The pending list from a "FindNearby" reply; only while matchmaking is on.</summary>
    public void FillPendingMatches(BackendRecord reply)
    {
        ArgumentNullException.ThrowIfNull(reply);
        pendingMatches.Clear();
        if (tryMatchmaking && ReadPendingMatches(reply, JoinPendingMatch, out var skipped) is { } entries)
        {
            pendingMatches.AddRange(entries);
            if (skipped && !m_shortListLogged)
            {
                m_shortListLogged = true;
                Log.Warning(SkippedWarning);
            }
        }

        PendingMatchesChanged?.Invoke();
    }

    public const string SkippedWarning = "NearbyMatchMaking - pending matches without a name, a location or a matched player are skipped";

    /// <summary>
    /// The entries of a "FindNearby" reply, none when it has no "pendingMatches". A match without a
    /// name or location at its place (lists shorter than the matches), without an id or without a
    /// matched player is left out, and <paramref name="skipped"/> says so.
    /// </summary>
    public static List<PendingMatchEntry>? ReadPendingMatches(BackendRecord reply, Action<PendingMatchEntry> join, out bool skipped)
    {
        ArgumentNullException.ThrowIfNull(reply);
        skipped = false;
        if (reply.GetRecordList("pendingMatches") is not { } matches)
        {
            return null;
        }

        var entries = new List<PendingMatchEntry>();
        var locations = reply.GetRecordList("Locations") ?? [];
        var names = reply.GetStringList("Names") ?? [];
        for (var i = 0; i < matches.Count; i++)
        {
            var players = matches[i].GetRecordList("matchedPlayers");
            if (i >= names.Count || i >= locations.Count || players is not { Count: > 0 } || matches[i].GetString("id") is not { } id)
            {
                skipped = true;
                continue;
            }

            var other = players[0];
            var skill = other.GetLong("skill") is long theirs && matches[i].GetLong("skill") is long own
                ? (theirs - own).ToString(CultureInfo.InvariantCulture)
                : "";
            var location = locations[i];
            entries.Add(new PendingMatchEntry(id, other.GetString("playerId") ?? "", skill, names[i], location.GetString("country") ?? "", location.GetString("city") ?? "",
                (float)(location.GetDouble("latitide") ?? 0), (float)(location.GetDouble("longditute") ?? 0), join));
        }

        return entries;
    }

    /// <summary>The countdown length a "DoMatchmakingNearby" reply gives; <paramref name="current"/> when it gives none or one that is not a positive number of seconds.</summary>
    public static float ReadPeriod(BackendRecord reply, float current)
    {
        ArgumentNullException.ThrowIfNull(reply);
        return reply.GetRecord("MatchConfig")?.GetRecordList("thresholds") is { Count: > 0 } thresholds
            && thresholds[0].GetDouble("period") is double period && double.IsFinite(period) && period > 0
            ? (float)period
            : current;
    }

    public void CancelMatchMaking()
    {
        tryMatchmaking = false;
        elapsedTime = 0f;
        m_retryIn = -1f;
        pendingMatches.Clear();
        PendingMatchesChanged?.Invoke();
        Backend.Send(Request("CancelMatchmakingNearby", new BackendRecord()), reply => Failed(reply, "GS - MatchMaking Error \n"));
    }

    public void JoinPendingMatch(PendingMatchEntry matchEntry)
    {
        ArgumentNullException.ThrowIfNull(matchEntry);
        m_joinSent = true;
        Backend.Send(Request("JoinNearby", new BackendRecord().Set("pendingMatchId", matchEntry.matchId)), reply =>
        {
            if (Failed(reply, "GS - MatchMaking Error \n"))
            {
                // A match taken meanwhile: back to polling.
                m_joinSent = false;
                return;
            }

            isHost = true;
        });
    }

    public void ExitMatch()
    {
        matchFound = false;
        if (toggleMatchmaking is { IsOn: true } toggle)
        {
            toggle.IsOn = false;
        }

        Backend.Send(Request("ExitNearby", new BackendRecord().Set("matchId", MatchId).Set("playerId", PlayerId)), reply => Failed(reply, "GS - Exit request Error \n"));
    }

    public void SendSelectedCircuit(int circuit) =>
        Backend.Send(Request("NearbyRaceSelect", new BackendRecord().Set("playerId", opponentId).Set("circuitId", circuit)), reply => Failed(reply, "GS - MatchMaking Error \n"));

    public void SendGoRaceMessage() => Backend.Send(Request("NearbyGoRace", new BackendRecord().Set("playerId", opponentId)), reply =>
    {
        if (!Failed(reply, "GS - MatchMaking Error \n"))
        {
            raceSelectMenu?.LaunchRace(MatchGroup);
        }
    });

    public void SendExitRaceMessage() =>
        Backend.Send(Request("RaceSelectionExit", new BackendRecord().Set("playerId", opponentId)), reply => Failed(reply, "GS - Exit request Error \n"));

    /// <summary>The pairing: the match group, the shared numbers and the other player; polling stops and the race choice opens.</summary>
    public void OnGSMatchFound(MatchMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        Log.Info("Match found");
        MatchId = message.MatchId ?? "";
        var script = message.ScriptData;
        MatchGroup = script.GetString("matchGroup") ?? MatchGroup;
        if (ApplicationManager.instance is { } app)
        {
            if (script.GetNode("random") is System.Text.Json.Nodes.JsonArray random)
            {
                app.PlayerModel.MemoryAlignedRandomPerlin = [.. random.Select(n => n is System.Text.Json.Nodes.JsonValue v && v.TryGetValue<double>(out var d) ? (float)d : 0f)];
            }

            app.PlayerModel.NearbyOtherOpponentsId = [.. script.GetStringList("OtherOpponentsId") ?? []];
        }

        foreach (var participant in message.Participants)
        {
            if (participant.Id is { } id && id != PlayerId)
            {
                opponentId = id;
                OpponentId = id;
                OpponentName = participant.DisplayName ?? "";
            }
        }

        matchFound = true;
        tryMatchmaking = false;
        m_retryIn = -1f;
        raceSelectMenu?.Init(isHost, this);
    }

    /// <summary>No match this time: matchmaking starts again after a growing wait (1, 2, 4... s, at most 30 s).</summary>
    public void OnGSMatchNotFound(MatchMessage message)
    {
        _ = message;
        Log.Info("Match not found");
        m_retryDelay = m_retryDelay <= 0f ? 1f : Math.Min(MaxRetryDelay, m_retryDelay * 2f);
        m_retryIn = m_retryDelay;
    }

    /// <summary>Seconds until the next matchmaking attempt after a match not found; −1 when none is due.</summary>
    public float RetryIn => m_retryIn;

    public void OnScriptMessage(ScriptMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        Log.Info("NearbyMatchMaking - message " + message.ExtCode);
        var data = message.Data;
        switch (message.ExtCode)
        {
            case "RaceSelectionNearbyExit":
                matchFound = false;
                if (toggleMatchmaking is { IsOn: true } toggle)
                {
                    toggle.IsOn = false;
                }

                raceSelectMenu?.Close();
                break;
            case "RaceSelectionNearby":
                circuitId = data.GetInt("circuitId") ?? circuitId;
                raceSelectMenu?.DisplayRacePanel(circuitId, false);
                break;
            case "NearbyGoRace":
                raceSelectMenu?.LaunchRace(MatchGroup);
                break;
            case "NearbyMatchGroup":
                MatchGroup = data.GetString("matchGroup") ?? MatchGroup;
                break;
            default:
                break;
        }
    }

    private static ScriptRequest Request(string serviceId, BackendRecord data) => new ScriptRequest("NearbyService").SetServiceId(serviceId).SetData(data);

    private static bool Failed(ScriptReply reply, string prefix)
    {
        if (!reply.HasErrors)
        {
            return false;
        }

        Log.Error(prefix + reply.ErrorsJson);
        return true;
    }
}
