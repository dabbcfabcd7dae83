using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Engine;
using Pitlane.Game.Backend;
using Pitlane.Game.Cards;
using Pitlane.Game.Clock;
using Pitlane.Game.DevTools;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Player;
using Pitlane.Game.Progression;
using Pitlane.Game.Race.Selection;
using Pitlane.Game.Tests.Cards;
using Pitlane.Game.Tests.Clock;
using Pitlane.Game.Tests.Foundation;

namespace Pitlane.Game.Tests.Backend;

/// <summary>Tests of the player services share static services, so they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class BackendCollection
{
    public const string Name = "Backend";
}

/// <summary>
/// A fresh set of player services over fakes: a clock the test sets, a captured log, a settings
/// store in memory, recorded analytics and a backend whose replies the test releases.
/// </summary>
internal sealed class BackendWorld : IDisposable
{
    public static readonly DateTime Now = new(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc);

    public BackendWorld()
    {
        BackendEnvironment.Reset();
        BackendEnvironment.Log = Log;
        BackendEnvironment.Clock = Clock;
        BackendEnvironment.Analytics = Analytics;
        BackendEnvironment.Backend = Server;
        BackendEnvironment.Dialogs = Dialogs;
        BackendEnvironment.NetworkReachable = () => Network;
        BackendEnvironment.Quit = () => Quits++;
        BackendEnvironment.Restart = () => Restarts++;
        BackendScheduler.Reset();
        // The game clock never reaches out of the test: its time requests fail until a test answers them.
        TimeService.TimeSource = new FakeTimeSource();
        UIService.Instance = null;
        SROptions.current = new SROptions();
        ItemLevelingService.BlueprintsPerCar = null;
        ItemLevelingService.BlueprintCost = null;
        DatabaseItem.levelUpStatFactor = [];
        Events = new SceneObject("Boot bus").AddComponent<EventService>();
    }

    /// <summary>A headless engine of the test's own: every service is found or made afresh in it.</summary>
    public EngineScope Engine { get; } = new();

    public FakeClock Clock { get; } = new() { Time = Now };

    public CapturedLog Log { get; } = new();


    public RecordedAnalytics Analytics { get; } = new();

    public FakeServer Server { get; } = new();

    public HeadlessAlertDialogs Dialogs { get; } = new();

    public bool Network { get; set; } = true;

    public int Quits { get; private set; }

    public int Restarts { get; private set; }

    public EventService Events { get; }

    public DatabaseService Catalogue => DatabaseService.Instance;

    public UserService Users => UserService.Instance;

    /// <summary>Loads the small test catalogue and its level tables, as the backend's replies would.</summary>
    public BackendWorld WithCatalogue()
    {
        Catalogue.LoadCatalogue(CardFixtures.Catalogue());
        Catalogue.LoadLevelTables(CardFixtures.LevelTables());
        DatabaseItem.levelUpStatFactor = [1.5f, 1.5f, 1.5f, 1.5f, 1f];
        ItemLevelingService.BlueprintsPerCar = [[10, 20, 30, 40, 40], [15, 25, 35, 45, 45]];
        return this;
    }

    /// <summary>A live player record at a tutorial state, with nothing restored yet.</summary>
    public User WithUser(TutorialState state = TutorialState.DONE)
    {
        var user = new User { username = "Tester", playerId = "p-1", tutorialProgresion = state.ToString(), tutoState = (int)state };
        Users.User = user;
        return user;
    }

    /// <summary>Restores the given saved cards as the first headquarters load would.</summary>
    public void RestoreInventory(params JsonObject[] savedCards)
    {
        LoadingService.Instance.inventory = new JsonArray(savedCards.Select(c => (JsonNode)c).ToArray());
        Users.ReloadInventory();
    }

    /// <summary>Advances the frames by the given durations, delivering the backend's replies in between.</summary>
    public void Frames(params float[] durations)
    {
        foreach (var dt in durations)
        {
            Server.DeliverReplies();
            Users.Tick(dt);
        }
    }

    public void Dispose()
    {
        TimeService.TimeSource = new HttpNetworkTimeSource();
        Engine.Dispose();
        BackendScheduler.Reset();
        BackendEnvironment.Reset();
    }
}

internal sealed class FakeClock : IGameClock
{
    public DateTime Time { get; set; }

    public DateTime GetTime() => Time;
}

internal sealed class CapturedLog : IGameLog
{
    public List<string> Lines { get; } = [];

    public void Info(string message) => Lines.Add("Info: " + message);

    public void Warning(string message) => Lines.Add("Warning: " + message);

    public void Error(string message) => Lines.Add("Error: " + message);

    public bool Has(string fragment) => Lines.Exists(l => l.Contains(fragment, StringComparison.Ordinal));
}

internal sealed class RecordedAnalytics : IAnalytics
{
    public List<string> Events { get; } = [];

    public List<IReadOnlyList<KeyValuePair<string, object>>> Attributes { get; } = [];

    public void SendEvent(string name, IReadOnlyList<KeyValuePair<string, object>>? parameters = null) => Events.Add(name);

    public void SetUserAttributes(IReadOnlyList<KeyValuePair<string, object>> attributes) => Attributes.Add(attributes);

    public void SetUserId(string userId)
    {
    }

    public void SetCurrentState(string state)
    {
    }
}

/// <summary>A backend that records every request and answers when the test lets it: on a later frame, as the real one does.</summary>
internal sealed class FakeServer : IScriptBackend
{
    private readonly List<(ScriptRequest Request, Action<ScriptReply> Reply)> m_waiting = [];
    private readonly List<Action<AuthenticationReply>> m_waitingAuth = [];

    public bool IsAvailable { get; set; } = true;

    public bool IsConnected => IsAvailable || ConnectedOnly;

    /// <summary>The link is open but the session is not authenticated.</summary>
    public bool ConnectedOnly { get; set; }

    public bool IsAuthenticated => IsAvailable;

    public int Reconnects { get; private set; }

    public int Authentications { get; private set; }

    /// <summary>Answers a device authentication; by default it succeeds exactly when the backend is available.</summary>
    public Func<AuthenticationReply>? AnswerAuthentication { get; set; }

    public void Reconnect() => Reconnects++;

    public void AuthenticateDevice(string? deviceId, string? deviceOs, Action<AuthenticationReply> onReply)
    {
        Authentications++;
        m_waitingAuth.Add(onReply);
    }

    public List<ScriptRequest> Sent { get; } = [];

    /// <summary>Answers a request; by default every request succeeds with no data.</summary>
    public Func<ScriptRequest, ScriptReply> Answer { get; set; } = _ => Ok();

    public int Disconnects { get; private set; }

    public void Disconnect() => Disconnects++;

    public void Send(ScriptRequest request, Action<ScriptReply> onReply)
    {
        Sent.Add(request);
        m_waiting.Add((request, onReply));
    }

    /// <summary>The upload ids of the pictures asked for, in order; none is stored here, so each ask fails.</summary>
    public List<string> FilesAsked { get; } = [];

    public void GetFile(string uploadId, Action<FileDataReply> onReply)
    {
        FilesAsked.Add(uploadId);
        onReply(new FileDataReply(true, new BackendRecord().Set("error", "no such file"), null, null, null));
    }

    /// <summary>Answers a team operation at once when set; unset, teams are out of reach as on a backend without them.</summary>
    public Func<string, BackendRecord, ScriptReply>? AnswerTeam { get; set; }

    public void Team(string kind, BackendRecord members, Action<ScriptReply> onReply) =>
        onReply(AnswerTeam?.Invoke(kind, members) ?? ScriptReply.LocalError("error", "backend not connected"));

    public void DeliverReplies()
    {
        var due = m_waiting.ToArray();
        m_waiting.Clear();
        var auth = m_waitingAuth.ToArray();
        m_waitingAuth.Clear();
        foreach (var (request, reply) in due)
        {
            reply(Answer(request));
        }

        foreach (var reply in auth)
        {
            reply(AnswerAuthentication?.Invoke() ?? (IsAvailable
                ? new AuthenticationReply(false, null, null, "p-1", "Tester", false)
                : new AuthenticationReply(true, new BackendRecord().Set("error", "not available"), null, null, null, false)));
        }
    }

    public int Count(string serviceId) => Sent.Count(r => ServiceIdOf(r) == serviceId);

    public ScriptRequest Last(string serviceId) => Sent.Last(r => ServiceIdOf(r) == serviceId);

    public static string? ServiceIdOf(ScriptRequest request) => request.Attributes.GetString(ScriptRequest.ServiceIdKey);

    public static ScriptReply Ok(JsonObject? data = null) => new(false, null, data is null ? null : BackendRecord.Wrap(data));

    public static ScriptReply Failure(string message) => ScriptReply.LocalError("error", message);
}
