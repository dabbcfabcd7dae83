/*
 * Joins a server, with its database in a temporary folder, to the game's static services for
 * alliance tests. The constructor seeds and connects the local player, then fills Self, the
 * inventory and the static hooks; Other adds players on clients of their own. Replies arrive by
 * pumping, so Call starts a request and pumps every client until its callback has run, and Create
 * and Service are built on it. Because the hooks are static, keep one world alive at a time and
 * dispose it before making the next.
 */
using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Hosting;
using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Backend;
using Pitlane.Game.Hq.Alliance;
using Pitlane.Game.Player;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.Alliance;

/// <summary>
/// The game's player services over the real backend in-process: the local player signs in as
/// "self", other players are seeded and signed in beside it, and every call is pumped to its reply.
/// </summary>
internal sealed class AllianceGameWorld : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("pitlane-alliance-").FullName;
    /// <summary>
    /// Holds the local player's client and those made by Other, so that Pump and Dispose reach them
    /// all.
    /// </summary>
    private readonly List<BackendClient> _clients = [];

    public AllianceGameWorld(int league = 3, int points = 1500, string name = "Tester", params (int Id, int Count)[] cards)
        : this(Pitlane.Backend.Server.BackendServer.DefaultAllianceMaxMembers, league, points, name, cards)
    {
    }

    /// <param name="maxMembers">the most members an alliance takes on this backend</param>
    public AllianceGameWorld(int maxMembers, int league = 3, int points = 1500, string name = "Tester", params (int Id, int Count)[] cards)
    {
        World = new BackendWorld().WithCatalogue();
        // The server's own cards, so a card asked for here is the card the backend knows.
        Pitlane.Game.Cards.DatabaseService.Instance.LoadCatalogue(ServerContent.Catalogue);
        // Built on the same ServerContent the game's catalogue was loaded from, so card ids mean
        // the same on both sides.
        Backend = new InProcessBackend(new Pitlane.Backend.Server.BackendServer(new Pitlane.Backend.Server.BackendServerOptions
        {
            DatabasePath = Path.Combine(_folder, InProcessBackend.DatabaseFileName),
            Content = ServerContent,
            AllianceMaxMembers = maxMembers,
        }));
        // The same cards go into the server's state here and into the local inventory below. If
        // only one were changed, the two sides would start with different counts.
        var id = PlayerSeed.Seed(Backend.Server, "device-self", State(name, league, points, cards));
        Client = Connect("device-self");
        // Set once the client has signed in, so game code that goes through the static backend
        // speaks as the local player.
        BackendEnvironment.Backend = new BackendClientScripts(Client);
        Self = World.WithUser();
        Self.playerId = id;
        Self.username = name;
        Self.teamId = AllianceService.NoTeam;
        Self.applications = [];
        UserService.Instance.Inventory = cards.Select(c =>
        {
            var card = DatabaseServiceCard(c.Id);
            card.Count = c.Count;
            return card;
        }).ToList();
        // A new ledger, so inventory changes recorded in an earlier world are not carried into
        // this one.
        InventoryDeltaLedger.Current = new InventoryDeltaLedger();
        SocialRefresh.Current = Refreshes;
        ApplicationManager.Alliances = AllianceService.Instance;
    }

    /// <summary>
    /// Loaded once and shared by all worlds in the test run, so a test must not change it.
    /// </summary>
    public static readonly Pitlane.Backend.Server.Content.GameContent ServerContent =
        Pitlane.Backend.Server.Content.GameContent.Load(Pitlane.Backend.Server.Content.GameContent.DefaultFolder);

    /// <summary>The first server card of a rarity (0 common ... 4 blueprint).</summary>
    public static int CardOf(int rarity) => ServerContent.Catalogue.OfType<JsonObject>().First(c => (int?)c["CardRarity"] == rarity)["Id"]!.GetValue<int>();

    public BackendWorld World { get; }

    public InProcessBackend Backend { get; }

    public BackendClient Client { get; }

    public User Self { get; }

    public CountingRefresh Refreshes { get; } = new();

    private static Pitlane.Game.Cards.Item DatabaseServiceCard(int id) => Pitlane.Game.Cards.DatabaseService.Instance.GetItemFromDB(id)!;

    public static JsonObject State(string name, int league, int points, params (int Id, int Count)[] cards) => new()
    {
        ["playerPref"] = new JsonObject { ["name"] = name, ["league"] = league, ["leaguePoints"] = points, ["tutorialProgression"] = "DONE", ["logo"] = "Logo_03" },
        ["inventory"] = new JsonArray(cards.Select(c => (JsonNode?)new JsonObject { ["Id"] = c.Id, ["Count"] = c.Count, ["Level"] = 1, ["IsUsed"] = false, ["Slot"] = 0 }).ToArray()),
    };

    private BackendClient Connect(string device)
    {
        var client = new BackendClient(Backend, new BackendClientOptions { DeviceId = device });
        // Added before connecting, because PumpUntil only reaches clients in this list. Left until
        // later, the new client would not be pumped and the wait would fail.
        _clients.Add(client);
        client.Reconnect();
        PumpUntil(() => client.IsAvailable);
        AuthenticationReply? reply = null;
        client.AuthenticateDevice(r => reply = r);
        PumpUntil(() => reply is not null);
        // A refused sign-in stops the test here, with the server's errors, and not at some later
        // call.
        Assert.False(reply!.HasErrors, reply.ErrorsJson);
        return client;
    }

    /// <summary>Another player of the server, signed in on its own link.</summary>
    public BackendClient Other(string name, int league = 3, int points = 1000, params (int Id, int Count)[] cards)
    {
        // The device id is made from the name, so each player needs a different one, and "self" is
        // taken by the local player.
        PlayerSeed.Seed(Backend.Server, "device-" + name, State(name, league, points, cards));
        return Connect("device-" + name);
    }

    public void Pump()
    {
        // All clients are pumped, so what one player's call sends to the others arrives too. A
        // callback must not connect a new client, since changing the list during this loop throws.
        foreach (var client in _clients)
        {
            client.Pump();
        }
    }

    public void PumpUntil(Func<bool> done)
    {
        // The condition is tested before each pump and once more after the loop, so it must be
        // free to repeat. It gets at most 50 pumps, and none if it already holds.
        for (var i = 0; i < 50 && !done(); i++)
        {
            Pump();
        }

        Assert.True(done(), "the backend did not answer");
    }

    /// <summary>Pumps a few frames, for calls whose reply is not watched.</summary>
    public void Settle(int frames = 6)
    {
        for (var i = 0; i < frames; i++)
        {
            Pump();
        }
    }

    public ScriptReply Call(BackendClient client, Action<Action<ScriptReply>> start)
    {
        ScriptReply? reply = null;
        // The caller passes the callback on to its request; the reply may come at once or during a
        // later pump.
        start(r => reply = r);
        PumpUntil(() => reply is not null);
        return reply!;
    }

    public string Create(BackendClient owner, string name, bool isPublic = true) =>
        Call(owner, cb => owner.CreateTeam(name, "Alliance", new BackendRecord().Set("description", "").Set("logo", "Logo_01").Set("region", "EUROPE").Set("isPublic", isPublic), cb))
            .ScriptData.GetString("teamId")!;

    /// <summary>
    /// The reply is returned unchecked, so that tests can look at refusals as well as successes.
    /// </summary>
    public ScriptReply Service(BackendClient client, string serviceId, string teamId, string target) =>
        Call(client, cb => client.Send(new ScriptRequest("AllianceService").SetServiceId(serviceId).Set("teamId", teamId).Set("targetPlayerId", target), cb));

    public static RectTransform Host() => UiFactory.Canvas("Alliance test").GetComponent<RectTransform>()!;

    public void Dispose()
    {
        // The static hooks are cleared first, so code running later doesn't reach a world that is
        // being taken down.
        SocialRefresh.Current = null;
        ApplicationManager.Alliances = null;
        foreach (var client in _clients)
        {
            client.Dispose();
        }

        // Goes after the clients that are linked to it, and before its database folder is deleted.
        Backend.Dispose();
        World.Dispose();
        try
        {
            // A folder that can't be deleted yet is left behind, so that cleaning up doesn't fail
            // a test that passed. Only IOException is let through quietly.
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

internal sealed class CountingRefresh : ISocialRefresh
{
    /// <summary>
    /// Only grows, so a test compares the values before and after a step.
    /// </summary>
    public int Count { get; private set; }

    public void UpdateMenu() => Count++;
}
