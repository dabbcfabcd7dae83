/*
 * Tests what ApplicationManager does with messages the backend pushes. ScriptMessageHandler and
 * TeamMessageHandler put actions into one actionQueue, and their effects appear only when
 * RunAllQueuedActions or RunOldestQueuedAction is called; a terminated session skips the queue and
 * alerts at once. An action may change the user record or inventory, open a message box whose
 * button runs a follow-up, or call the alliance interface. RecordingAlliances notes those calls,
 * and State joins everything into one string to compare.
 */
using Pitlane.Backend.Client;
using Pitlane.Engine;
using Pitlane.Game.Backend;
using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;
using Pitlane.Game.Player;
using Pitlane.Game.Tests.Cards;

namespace Pitlane.Game.Tests.Backend.Services;

[Collection(BackendCollection.Name)]
public sealed class PushedMessageTests : IDisposable
{
    private readonly BackendWorld _world = new BackendWorld().WithCatalogue();
    private readonly ApplicationManager _manager;
    private readonly RecordingAlliances _alliances = new();

    /// <summary>
    /// Tests start from player p-1 in LEAGUE_4 and team t-1, with open applications to t-7 and t-8
    /// and two copies of driver A. The user must exist before its fields are set. The expected
    /// states in Kinds are written against these values, so changing one here means changing the
    /// rows.
    /// </summary>
    public PushedMessageTests()
    {
        _world.WithUser();
        _world.Users.User!.teamId = "t-1";
        _world.Users.User!.applications = ["t-7", "t-8"];
        _world.RestoreInventory(CardFixtures.Saved(CardFixtures.DriverA, count: 2));
        _manager = new SceneObject("Application").AddComponent<ApplicationManager>();
        ApplicationManager.Alliances = _alliances;
    }

    public void Dispose()
    {
        // Alliances is static and would otherwise keep this test's recorder for later tests.
        ApplicationManager.Alliances = null;
        _world.Dispose();
    }

    /// <summary>
    /// Writes each call as one line of text, so that a test can compare the calls, their arguments
    /// and their order together.
    /// </summary>
    private sealed class RecordingAlliances : IAlliancePushes
    {
        public List<string> Calls { get; } = [];

        public void PromoteSelf(string teamId, User self) => Calls.Add("promote " + teamId + " " + self.playerId);

        public void DemoteSelf(string teamId, User self) => Calls.Add("demote " + teamId + " " + self.playerId);

        public void ReceiveMessage(string message, string username) => Calls.Add("chat " + username + ": " + message);

        /// <summary>
        /// A null item leaves its place in the line empty instead of throwing, so a failed item
        /// lookup shows up as a mismatch in the text.
        /// </summary>
        public void ReceiveCardRequest(string username, string playerId, Item? item, int count) =>
            Calls.Add("request " + username + " " + playerId + " " + item?.id + " " + count);

        public void MembershipPushed(string extCode, string? teamId) => Calls.Add("membership " + extCode + " " + teamId);
    }

    /// <summary>
    /// The arguments are pasted into the JSON unescaped, so data must itself be valid JSON and
    /// extCode must hold no quotes. The summary is built from extCode, which lets a test tell from
    /// a box's text which message opened it.
    /// </summary>
    private static ScriptMessage Push(string extCode, string data = "{}") =>
        new(BackendRecord.Parse("{\"extCode\":\"" + extCode + "\",\"summary\":\"Text of " + extCode + "\",\"data\":" + data + "}")!);

    /// <summary>Pushes, runs the queued action and presses the message box's one button when it shows one.</summary>
    private Alert? PushAndAnswer(ScriptMessage message)
    {
        _manager.ScriptMessageHandler(message);
        _manager.RunAllQueuedActions();
        // SingleOrDefault throws if two boxes are open, so a box left unanswered by an earlier
        // push fails the test here.
        var box = _world.Dialogs.Open.SingleOrDefault();
        box?.Press(0);
        return box;
    }

    /// <summary>
    /// Format is league, team, applications, card count and calls, as in "LEAGUE_4 t-1 [t-7,t-8] x2
    /// ". The blank after the count stays when no call was made, which is why many expected rows
    /// end in a space.
    /// </summary>
    private string State()
    {
        var user = _world.Users.User!;
        return user.leagueType + " " + user.teamId + " [" + string.Join(",", user.applications!) + "] x"
            + _world.Users.GetInventoryItem(CardFixtures.DriverA)!.Count + " " + string.Join("; ", _alliances.Calls);
    }

    /// <summary>
    /// Some rows need care. League 3 in the promotion data ends as LEAGUE_2. A kick sets the team
    /// to "-1"; an acceptance sets the new team and empties the applications, while a dismissal
    /// removes only the one named. For the player's own card request, count 3 takes the stock from
    /// 2 to 3, not to 5, and a removal adds a copy only when completed is true. Requests of player
    /// p-2 leave the stock alone.
    /// </summary>
    public static TheoryData<string, string, string?, string> Kinds => new()
    {
        // kind, data, button of the message box (none: no box), the state after the button
        { "LeaguePromotionMessage", """{"league":3}""", "OK", "LEAGUE_2 t-1 [t-7,t-8] x2 " },
        { "DemotionMessage", "{}", "OK", "LEAGUE_4 t-1 [t-7,t-8] x2 " },
        { "ElitePromotionMessage", "{}", "OK", "LEAGUE_4 t-1 [t-7,t-8] x2 " },
        { "AllianceKickMessage", """{"teamId":"t-1"}""", "OK", "LEAGUE_4 -1 [t-7,t-8] x2 membership AllianceKickMessage t-1" },
        { "AllianceAcceptApplicationMessage", """{"teamId":"t-7"}""", "OK", "LEAGUE_4 t-7 [] x2 membership AllianceAcceptApplicationMessage t-7" },
        { "AllianceDismissApplicationMessage", """{"teamId":"t-7"}""", "OK", "LEAGUE_4 t-1 [t-8] x2 membership AllianceDismissApplicationMessage t-7" },
        { "AlliancePromotionMessage", """{"teamId":"t-1"}""", "OK", "LEAGUE_4 t-1 [t-7,t-8] x2 promote t-1 p-1" },
        { "AllianceDemotionMessage", """{"teamId":"t-1"}""", "OK", "LEAGUE_4 t-1 [t-7,t-8] x2 demote t-1 p-1" },
        { "NewCardRequestMessage", """{"username":"Ana","playerId":"p-2","itemId":4011}""", null, "LEAGUE_4 t-1 [t-7,t-8] x2 request Ana p-2 4011 0" },
        { "UpdateCardRequestMessage", """{"playerId":"p-1","itemId":4011,"count":3}""", null, "LEAGUE_4 t-1 [t-7,t-8] x3 " },
        { "UpdateCardRequestMessage", """{"playerId":"p-2","itemId":4011,"count":3}""", null, "LEAGUE_4 t-1 [t-7,t-8] x2 " },
        { "RemoveCardRequestMessage", """{"playerId":"p-1","itemId":4011,"completed":true}""", null, "LEAGUE_4 t-1 [t-7,t-8] x3 " },
        { "RemoveCardRequestMessage", """{"playerId":"p-1","itemId":4011}""", null, "LEAGUE_4 t-1 [t-7,t-8] x2 " },
        { "SomethingElse", "{}", null, "LEAGUE_4 t-1 [t-7,t-8] x2 " },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_pushed_message_shows_its_text_and_its_button_runs_the_follow_up(string extCode, string data, string? button, string after)
    {
        var box = PushAndAnswer(Push(extCode, data));

        // A null button means that no box may open: box is then null too, and the two nulls match.
        Assert.Equal(button, box?.PressedButton);
        if (box is not null)
        {
            // Membership changes are told in the player's own language, not with the backend's summary.
            Assert.Equal(extCode.StartsWith("AllianceKick", StringComparison.Ordinal) || extCode.Contains("Application", StringComparison.Ordinal)
                ? ApplicationManager.MembershipText(extCode) : "Text of " + extCode, box.Message);
        }

        Assert.Equal(after, State());
    }

    [Fact]
    public void A_kick_changes_the_record_and_asks_for_a_save_before_any_button_is_pressed()
    {
        // Cleared first, so that a true value below can come only from the kick and not from the
        // setup.
        _world.Users.requestUserSave = false;
        _manager.ScriptMessageHandler(Push("AllianceKickMessage", """{"teamId":"t-1"}"""));
        _manager.RunAllQueuedActions();

        // The box is still open here, so the record and the save request do not depend on the
        // player answering it.
        Assert.Equal(("-1", true), (_world.Users.User!.teamId, _world.Users.requestUserSave));
        Assert.Equal(["membership AllianceKickMessage t-1"], _alliances.Calls);
        Assert.Single(_world.Dialogs.Open);
    }

    [Fact]
    public void A_donated_copy_pushed_twice_is_added_once_and_listed_in_the_next_inventory_save()
    {
        // The ledger is static; a fresh one ensures that "d-1" is unknown before the first push.
        Hq.Alliance.InventoryDeltaLedger.Current = new Hq.Alliance.InventoryDeltaLedger();
        var push = Push("UpdateCardRequestMessage", """{"playerId":"p-1","itemId":4011,"count":3,"deltaId":"d-1"}""");

        PushAndAnswer(push);
        // The repeat carries the same deltaId and is recognised by it, so the stock goes from 2 to
        // 3 and not to 4. The id stays in Unlisted, once, for the next inventory save to name.
        PushAndAnswer(push);

        Assert.Equal(3, _world.Users.GetInventoryItem(CardFixtures.DriverA)!.Count);
        Assert.Equal(["d-1"], Hq.Alliance.InventoryDeltaLedger.Current.Unlisted);
    }

    [Fact]
    public void League_ranking_loads_the_rewards_and_restart_required_restarts()
    {
        PushAndAnswer(Push("LeagueRankingMessage"));
        PushAndAnswer(Push("RestartRequiredMessage"));

        // The request is counted when it is sent, so no frame is needed to deliver a reply.
        Assert.Equal(1, _world.Server.Count("LoadRewards"));
        Assert.Equal(1, _world.Restarts);
    }

    [Fact]
    public void Messages_wait_in_order_until_the_shell_runs_them_and_an_open_shell_runs_the_oldest_per_message()
    {
        _manager.ScriptMessageHandler(Push("DemotionMessage"));
        _manager.ScriptMessageHandler(Push("ElitePromotionMessage"));
        _manager.TeamMessageHandler(new TeamChatMessage(BackendRecord.Parse("""{"message":"hi","who":"Ana"}""")!));
        // Nothing has run yet; script messages and team chat share the queue in order of arrival.
        Assert.Equal(3, _manager.actionQueue.Count);

        // the shell opens: it runs one queued action on every server message
        _world.Events.AddListener<OnServerMessage>(_ => _manager.RunOldestQueuedAction());
        // The handler queues its action before it raises OnServerMessage, and the listener then
        // takes one off: 3 + 1 - 1 leaves 3.
        _manager.ScriptMessageHandler(Push("DemotionMessage"));

        Assert.Equal(3, _manager.actionQueue.Count);
        Assert.Equal("Text of DemotionMessage", Assert.Single(_world.Dialogs.Shown).Message);
        _manager.RunAllQueuedActions();
        // The first and fourth pushes have the same text, so only this order proves that the
        // oldest ran first. Had the newest run, ElitePromotionMessage would come last.
        Assert.Equal(["Text of DemotionMessage", "Text of ElitePromotionMessage", "Text of DemotionMessage"],
            _world.Dialogs.Shown.Select(d => d.Message));
        Assert.Equal("chat Ana: hi", Assert.Single(_alliances.Calls));
    }

    [Fact]
    public void A_sign_in_on_another_device_shows_the_alert_at_once_and_quits_on_ok()
    {
        var messages = 0;
        _world.Events.AddListener<OnServerMessage>(_ => messages++);

        _manager.ScriptMessageHandler(Push("SessionTerminatedMessage"));

        var alert = Assert.Single(_world.Dialogs.Open);
        Assert.Equal((ApplicationManager.SessionTerminatedTitle, ApplicationManager.SessionTerminatedMessage), (alert.Title, alert.Message));
        // The alert opened although no queued action was run, so it also reaches a player whose
        // shell is not running the queue. OnServerMessage is still raised, once.
        Assert.Empty(_manager.actionQueue);
        Assert.Equal(1, messages);
        alert.Press("OK");
        Assert.Equal(1, _world.Quits);
    }

    [Fact]
    public void A_second_holder_replaces_the_first()
    {
        var second = new SceneObject("Application again").AddComponent<ApplicationManager>();

        // Here the newer component wins and the older one is removed, the reverse of
        // BackendManager, where the first stays.
        Assert.Same(second, ApplicationManager.instance);
        Assert.False(Objects.IsAlive(_manager));
    }
}
