/*
 * Runs one long scenario between two signed-in clients and a backend in a separate process,
 * reached over web sockets and storing to a temporary database. The constructor seeds both
 * players, starts the process and reads its address; the test then signs in and walks through
 * application, chat, a donation each way and the stored counts. Replies and pushes do not arrive
 * by themselves: Until pumps the clients in _clients and runs engine frames until a condition
 * holds. The steps build on each other's team, card counts and requests, so their order matters.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Backend.Server;
using Pitlane.Backend.Server.Hosting;
using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Backend;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Alliance;
using Pitlane.Game.Player;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.Alliance;

/// <summary>
/// The game and a second player over the standalone backend process: the game's screens are
/// tapped, the other player sends the requests the game would. Lines, pushes and copies must
/// agree on both sides.
/// </summary>
[Collection(BackendCollection.Name)]
public sealed class AllianceTwoClientTests : IDisposable
{
    /// <summary>
    /// Limit for the process to start and for each single wait in Until, not for the whole test.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);
    private readonly string _folder = Directory.CreateTempSubdirectory("pitlane-alliance-two-").FullName;
    private readonly BackendWorld _world = new BackendWorld().WithCatalogue();
    private readonly Process _server;
    /// <summary>
    /// Until pumps these and Dispose closes them, so a client must be added before its first wait.
    /// </summary>
    private readonly List<BackendClient> _clients = [];

    public AllianceTwoClientTests()
    {
        var db = Path.Combine(_folder, "backend.db");
        // Both teams are stored before the process starts: league 3 and a few copies of one card.
        using (var seeding = new BackendServer(new BackendServerOptions { DatabasePath = db }))
        {
            // Written through a server inside this process, which the using block closes before
            // the child process opens the same database file.
            PlayerSeed.Seed(seeding, "device-game", AllianceGameWorld.State("Game Team", 3, 1200, (Card, 3)));
            PlayerSeed.Seed(seeding, "device-other", AllianceGameWorld.State("Other Team", 3, 900, (Card, 3)));
        }

        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(typeof(Pitlane.Backend.Server.Program).Assembly.Location);
        // Port 0 lets the system choose a free port, so the real address has to be read from the
        // process's output.
        foreach (var arg in new[] { "--db", db, "--urls", "http://127.0.0.1:0", "--no-sign-in-limits" })
        {
            start.ArgumentList.Add(arg);
        }

        _server = Process.Start(start)!;
        // Error output is redirected, so it must be read; a full pipe would block the process.
        _ = _server.StandardError.ReadToEndAsync();
        Address = ReadAddress();
        Pitlane.Game.Cards.DatabaseService.Instance.LoadCatalogue(AllianceGameWorld.ServerContent.Catalogue);
    }

    private static int Card => AllianceGameWorld.CardOf(0);

    private Uri Address { get; }

    private Uri ReadAddress()
    {
        // ReadLine blocks, so it runs on a task that can be given up on after Bound. Null means
        // the output ended before an address was named.
        var read = Task.Run(() =>
        {
            while (_server.StandardOutput.ReadLine() is string line)
            {
                if (line.StartsWith("Listening on ", StringComparison.Ordinal))
                {
                    return line["Listening on ".Length..].Trim();
                }
            }

            return null;
        });
        Assert.True(read.Wait(Bound) && read.Result is not null, "the backend process did not start");
        // Output is drained after the address too, so the pipe cannot fill up. This starts once
        // the first reader has finished, so the two do not compete for lines.
        _ = Task.Run(() => { while (_server.StandardOutput.ReadLine() is not null) { } });
        return new Uri(read.Result!.Replace("http://", "ws://", StringComparison.Ordinal) + "/backend");
    }

    private BackendClient SignIn(string device)
    {
        var client = new BackendClient(new WebSocketTransport(Address), new BackendClientOptions { DeviceId = device });
        _clients.Add(client);
        // The connection has to be available before the device sign-in is sent, hence two waits in
        // this order.
        client.Reconnect();
        Until(() => client.IsAvailable);
        AuthenticationReply? reply = null;
        client.AuthenticateDevice(r => reply = r);
        Until(() => reply is not null);
        Assert.False(reply!.HasErrors, reply.ErrorsJson);
        return client;
    }

    /// <summary>
    /// The condition is tested before pumping, so one that already holds returns without running a
    /// frame. The clients are pumped in the same loop, which lets a push reach one side while the
    /// other side's reply is awaited.
    /// </summary>
    private void Until(Func<bool> done)
    {
        var until = DateTime.UtcNow + Bound;
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, "the backend did not answer in time");
            foreach (var client in _clients)
            {
                client.Pump();
            }

            _world.Engine.Host.RunFrame();
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Turns a callback request into a blocking call and fails on an error reply, so callers can
    /// read ScriptData directly.
    /// </summary>
    private ScriptReply Call(BackendClient client, Action<Action<ScriptReply>> start)
    {
        ScriptReply? reply = null;
        start(r => reply = r);
        Until(() => reply is not null);
        Assert.False(reply!.HasErrors, reply.ErrorsJson);
        return reply;
    }

    private void Tap(Component target)
    {
        // Frames run first so that the target's screen rectangle is read after recent changes have
        // been laid out, and again afterwards so that the tap is handled.
        _world.Engine.Host.RunFrames(2);
        _world.Engine.Host.ScriptedInput.Tap(target.GetComponent<RectTransform>()!.ScreenRect.Center);
        _world.Engine.Host.RunFrames(3);
    }

    /// <summary>
    /// Reads the saved count of the test card from a LoadAll reply; First throws if the player has
    /// no such card.
    /// </summary>
    private static int StoredCount(ScriptReply loadAll) =>
        loadAll.ScriptData.GetRecordList("inventory")!.First(c => c.GetInt("Id") == Card).GetInt("Count")!.Value;

    [Fact]
    public void One_applies_the_other_accepts_both_chat_request_and_donate_each_way()
    {
        var game = SignIn("device-game");
        BackendEnvironment.Backend = new BackendClientScripts(game);
        var self = _world.WithUser();
        self.playerId = game.PlayerId;
        self.username = "Game Team";
        self.teamId = AllianceService.NoTeam;
        // Starts as an empty list, not null, because the wait after applying calls Contains on it.
        self.applications = [];
        // Matches the 3 copies seeded on the backend; the counts further down rely on both sides
        // starting equal.
        _world.RestoreInventory(Cards.CardFixtures.Saved(Card, count: 3));
        InventoryDeltaLedger.Current = new InventoryDeltaLedger();
        var manager = new SceneObject("Application").AddComponent<ApplicationManager>();
        manager.Listen(game);
        // The shell runs one queued action on each server message.
        _world.Events.AddListener<OnServerMessage>(_ => manager.RunOldestQueuedAction());
        ApplicationManager.Alliances = AllianceService.Instance;
        var other = SignIn("device-other");
        var otherLines = new List<TeamChatMessage>();
        var otherPushes = new List<ScriptMessage>();
        other.TeamChatReceived += otherLines.Add;
        other.ScriptMessageReceived += otherPushes.Add;
        // The alliance is private, so the game gets in by an application that the other player
        // accepts.
        var team = Call(other, cb => other.CreateTeam("Two Ways", "Alliance", new BackendRecord().Set("description", "").Set("logo", "Logo_02").Set("region", "EUROPE").Set("isPublic", false), cb)).ScriptData.GetString("teamId")!;
        var service = AllianceService.Instance;
        var host = UiFactory.Canvas("Alliance", 30).GetComponent<RectTransform>()!;
        var panel = AlliancePanelController.Build(host);
        service.LoadAlliances();
        Until(() => service.teamList is { Count: 1 });

        // The game applies; the other accepts; the push joins the game without a tap.
        service.Apply(team);
        Until(() => self.applications!.Contains(team));
        Call(other, cb => other.Send(new ScriptRequest("AllianceService").SetServiceId("AcceptApplication").Set("teamId", team).Set("targetPlayerId", game.PlayerId!), cb));
        Until(() => self.teamId == team);
        Assert.Empty(self.applications!);

        // Both chat: the game through its input and send button.
        panel.UpdatePanel();
        Until(() => panel.IsTabShown(AllianceTab.Chat));
        panel.Select(AllianceTab.Chat);
        panel.m_messageInputField!.Text = "hello from the game";
        Tap(panel.m_messageSendButton!);
        Until(() => otherLines.Count == 1);
        Call(other, cb => other.SendTeamChat(team, "hello from the other", cb));
        // The other client hears its own line too, hence two on both sides. OfType leaves out chat
        // entries of other kinds.
        Until(() => panel.ChatEntries.OfType<MessageController>().Count() == 2 && otherLines.Count == 2);
        Assert.Equal(["hello from the game", "hello from the other"], panel.ChatEntries.OfType<MessageController>().Select(m => m.m_message!.Text));
        Assert.Equal(["hello from the game", "hello from the other"], otherLines.Select(l => l.Message));

        // The game asks for a copy; the other gives one; the push adds it untapped.
        service.SendCardRequest(UserService.Instance.GetInventoryItem(Card)!);
        Until(() => CardRequestsController.Instance.FindRequest(game.PlayerId!, Card) is not null);
        Call(other, cb => other.Send(new ScriptRequest("GiveCard").Set("targetPlayerId", game.PlayerId!).Set("itemId", Card), cb));
        // The 3 held plus the one given make 4. The inventory and the request entry are awaited
        // separately, since one may change before the other.
        Until(() => UserService.Instance.GetInventoryItem(Card)!.Count == 4);
        Until(() => CardRequestsController.Instance.FindRequest(game.PlayerId!, Card)?.m_currentCount == 1);

        // Swapped: the other asks, the game taps donate.
        Call(other, cb => other.Send(new ScriptRequest("SendCardRequest").Set("itemId", Card), cb));
        Until(() => CardRequestsController.Instance.FindRequest(other.PlayerId!, Card) is not null);
        var entry = CardRequestsController.Instance.FindRequest(other.PlayerId!, Card)!;
        // A tap on a button that is not yet interactable would be lost, so this wait comes first.
        Until(() => entry.m_donateButton!.Interactable);
        Tap(entry.m_donateButton!);
        // The 4 held less the donated copy make 3. The push must name the other player as the
        // asker, which tells it from an update about the game's own request.
        Until(() => UserService.Instance.GetInventoryItem(Card)!.Count == 3 && otherPushes.Any(p => p.ExtCode == "UpdateCardRequestMessage" && p.Data.GetString("playerId") == other.PlayerId));

        // What each side holds is what the backend holds once the game's save is in.
        Until(() => !UserService.Instance.savingInventory && !UserService.Instance.waitingForInventorySave && InventoryDeltaLedger.Current.Unlisted.Count == 0);
        // Loaded after the save has finished, so stored counts are compared: the game ends at 3 +
        // 1 - 1 and the other at 3 - 1 + 1.
        var gameStored = Call(game, cb => game.Send(new ScriptRequest("LoadService").SetServiceId("LoadAll"), cb));
        var otherStored = Call(other, cb => other.Send(new ScriptRequest("LoadService").SetServiceId("LoadAll"), cb));
        Assert.Equal(3, StoredCount(gameStored));
        Assert.Equal(3 - 1 + 1, StoredCount(otherStored));
        Assert.Empty(InventoryDeltaLedger.Current.Unlisted);
        Assert.Equal(team, gameStored.ScriptData.GetRecord("playerPref")!.GetString("teamId"));
    }

    public void Dispose()
    {
        // This is static and would otherwise outlive the test.
        ApplicationManager.Alliances = null;
        foreach (var client in _clients)
        {
            client.Dispose();
        }

        if (!_server.HasExited)
        {
            // The process must be gone before its database folder can be removed, so the kill is
            // followed by a wait of up to five seconds.
            _server.Kill(entireProcessTree: true);
            _server.WaitForExit(5000);
        }

        _server.Dispose();
        _world.Dispose();
        // Seeding opened the database from this process as well; its pooled connections are
        // released so that they do not hold the file when the folder is deleted.
        Pitlane.Backend.Server.Storage.BackendDatabase.ReleasePool(Path.Combine(_folder, "backend.db"));
        try
        {
            // A file still in use raises IOException, which is swallowed: a leftover temporary
            // folder should not fail the test.
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
