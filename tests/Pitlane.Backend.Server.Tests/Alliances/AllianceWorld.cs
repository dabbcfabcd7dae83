/*
 * Builds the setting for the alliance tests: a server with the game content, players with seeded
 * records, and short wrappers for the team, chat and card calls. A test adds players through
 * Player, forms a team with Created and Join, then acts through the static helpers, which return
 * the server's reply. Pushes and chat lines land in the lists of each Member as its client raises
 * them, so tests call PumpAll before checking those lists. Disposing the world disposes the
 * harness that holds the server.
 */
using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Content;
using Pitlane.Backend.Tests.Support;
using static Pitlane.Backend.Tests.Support.Harness;

namespace Pitlane.Backend.Server.Tests.Alliances;

/// <summary>One signed-in player of an alliance test, with every push it received.</summary>
public sealed class Member(string name, BackendClient client)
{
    public string Name { get; } = name;

    public BackendClient Client { get; } = client;

    /// <summary>
    /// Relies on the client being signed in already, as Player ensures by building members from
    /// signed-in clients.
    /// </summary>
    public string Id => Client.PlayerId!;

    public List<ScriptMessage> Pushes { get; } = [];

    /// <summary>
    /// Chat lines arrive through their own client event, so they are kept apart from the script
    /// messages in Pushes.
    /// </summary>
    public List<TeamChatMessage> Lines { get; } = [];

    public override string ToString() => Name;
}

/// <summary>A server with the game content and players seeded as the game would have saved them.</summary>
public sealed class AllianceWorld : IDisposable
{
    /// <summary>
    /// Loaded once and shared by the worlds. CardOf picks from this same catalogue, so the ids it
    /// returns are cards the server's content handlers were registered with.
    /// </summary>
    private static readonly GameContent s_content = GameContent.Load(GameContent.DefaultFolder);

    public AllianceWorld(int maxMembers = BackendServer.DefaultAllianceMaxMembers) =>
        H = new Harness(server => ContentHandlers.Register(server, s_content), allianceMaxMembers: maxMembers);

    public Harness H { get; }

    public List<Member> All { get; } = [];

    /// <summary>The first catalogue card of a rarity (0 common ... 4 blueprint).</summary>
    public static int CardOf(int rarity) => s_content.Catalogue.OfType<JsonObject>().First(c => (int?)c["CardRarity"] == rarity)["Id"]!.GetValue<int>();

    /// <summary>A player of a league (game numbering: 4 is the lowest) holding the given copies.</summary>
    public Member Player(string name, int league = 3, int points = 1000, params (int Id, int Count)[] cards)
    {
        // The device id comes from the name and a device id leads back to the same player, so
        // players of one world need different names.
        var client = H.SignedIn("device-" + name);
        var member = new Member(name, client);
        // Both lists are attached after sign-in, so they record nothing that was raised during it.
        client.ScriptMessageReceived += member.Pushes.Add;
        client.TeamChatReceived += member.Lines.Add;
        // The records are seeded directly instead of being saved through the client, which lets a
        // test pick any league, points and card counts as its starting point.
        H.SeedProgression(member.Id, new JsonObject { ["league"] = league, ["leaguePoints"] = points });
        H.SeedRecord(member.Id, "save", new JsonObject { ["name"] = name, ["logo"] = "logo_" + name, ["tutorialProgression"] = "DONE", ["languageCode"] = "en" });
        H.SeedRecord(member.Id, "inventory", Inventory(cards));
        All.Add(member);
        return member;
    }

    /// <summary>
    /// Each pair becomes one entry at level 1, unused and in slot 0. Pairs with the same id are not
    /// merged, and no pairs give an empty array.
    /// </summary>
    public static JsonArray Inventory(params (int Id, int Count)[] cards) =>
        new(cards.Select(c => (JsonNode?)new JsonObject { ["Id"] = c.Id, ["Count"] = c.Count, ["Level"] = 1, ["IsUsed"] = false, ["Slot"] = 0 }).ToArray());

    /// <summary>
    /// Returns the reply unchecked, so a test can also look at a refusal. The type "Alliance"
    /// matches the one Teams asks for.
    /// </summary>
    public static ScriptReply Create(Member m, string name, bool isPublic = true, string description = "", string region = "EUROPE") =>
        Call<ScriptReply>(m.Client, cb => m.Client.CreateTeam(name, "Alliance",
            new BackendRecord().Set("description", description).Set("logo", "logo_1").Set("region", region).Set("isPublic", isPublic), cb));

    /// <summary>
    /// The set-up form of Create: it fails the test at once if the team is refused, and otherwise
    /// returns the id that the join, chat and history helpers need.
    /// </summary>
    public static string Created(Member m, string name, bool isPublic = true)
    {
        var reply = Create(m, name, isPublic);
        Assert.False(reply.HasErrors, reply.ErrorsJson);
        return reply.ScriptData.GetString("teamId")!;
    }

    public static ScriptReply Join(Member m, string teamId) => Call<ScriptReply>(m.Client, cb => m.Client.JoinTeam(teamId, cb));

    public static ScriptReply Leave(Member m, string teamId) => Call<ScriptReply>(m.Client, cb => m.Client.LeaveTeam(teamId, cb));

    public static ScriptReply Chat(Member m, string teamId, string line) => Call<ScriptReply>(m.Client, cb => m.Client.SendTeamChat(teamId, line, cb));

    public static ScriptReply History(Member m, string teamId) => Call<ScriptReply>(m.Client, cb => m.Client.ListTeamChat(teamId, cb));

    public static ScriptReply Teams(Member m) => Call<ScriptReply>(m.Client, cb => m.Client.ListTeams("Alliance", cb));

    public static ScriptReply Service(Member m, string serviceId, string teamId, string target) =>
        Script(m.Client, new ScriptRequest("AllianceService").SetServiceId(serviceId).Set("teamId", teamId).Set("targetPlayerId", target));

    /// <summary>
    /// Passes the error text as the assertion message, so a failed step shows why the server
    /// refused it.
    /// </summary>
    public static void Ok(ScriptReply reply) => Assert.False(reply.HasErrors, reply.ErrorsJson);

    public static ScriptReply Request(Member m, int itemId) => Script(m.Client, new ScriptRequest("SendCardRequest").Set("itemId", itemId));

    /// <summary>
    /// Only builds the request, so a test can choose whether to wait for the reply with Script or
    /// send it from several threads with Send.
    /// </summary>
    public static ScriptRequest GiveRequest(Member target, int itemId) => new ScriptRequest("GiveCard").Set("targetPlayerId", target.Id).Set("itemId", itemId);

    public static ScriptReply LoadAll(Member m) => Script(m.Client, new ScriptRequest("LoadService").SetServiceId("LoadAll"));

    /// <summary>The count of a card in the inventory "LoadAll" answers with.</summary>
    public static int CountIn(ScriptReply loadAll, int itemId) =>
        loadAll.ScriptData.GetRecordList("inventory")!.First(c => c.GetInt("Id") == itemId).GetInt("Count")!.Value;

    public void PumpAll()
    {
        foreach (var m in All) m.Client.Pump();
    }

    /// <summary>
    /// Adds up what the members' lists hold now, set-up pushes included, so a test clears those
    /// lists before expecting zero.
    /// </summary>
    public int PushCount => All.Sum(m => m.Pushes.Count + m.Lines.Count);

    public void Dispose() => H.Dispose();
}
