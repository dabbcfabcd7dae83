/*
 * Builds alliances through backend clients, opens the details panels on them and compares what the
 * buttons offer with what the backend accepts. A rights case goes through Seats, which puts the
 * local player in a named role, then through Open for the buttons, Attempt for the hidden ones and
 * a press for the shown ones, with Fingerprint telling whether anything changed. The second class
 * covers the alliance panel's leave question, its list order and its refresh after joining and
 * leaving. The panels work with the shared AllianceService.Instance, so its alliances are loaded
 * or set before a panel opens on them.
 */
using System.Text.Json;
using Pitlane.Backend.Client;
using Pitlane.Game.Hq.Alliance;
using Pitlane.Game.Hq.Social;
using Pitlane.Game.Player;
using Pitlane.Game.Tests.Alliance;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.Social;

/// <summary>
/// The controls the player and alliance details show, held against the backend's own rights: every
/// control shown does what it says when pressed, and every control hidden is one the backend refuses.
/// </summary>
[Collection(BackendCollection.Name)]
public sealed class DetailsRightsTests
{
    /// <summary>Red is public (owner, admin, member), Blue private (outsider), Packed public and full; "free" is in none.</summary>
    private sealed class Seats : IDisposable
    {
        /// <summary>
        /// Clients by the seat names that Cases uses as targets; for owner, admin and member, that
        /// seat and self are the same client.
        /// </summary>
        private readonly Dictionary<string, BackendClient> _players = [];

        /// <summary>
        /// The order matters: Red must exist before others join it, and the admin must be in it
        /// before being promoted. Joins and service calls assert success, so a broken setup fails
        /// here and not in the case under test.
        /// </summary>
        public Seats(string role, bool packed = false)
        {
            // Four seats leave Red one free after its owner, admin and member, so it can still be
            // joined, while Packed fills up with four players.
            W = new AllianceGameWorld(maxMembers: 4);
            // The seat matching the role goes to the local client; with none, other or applied no
            // seat matches, and three other clients fill Red.
            BackendClient Seat(string name) => _players[name] = name == role ? W.Client : W.Other(name);
            var owner = Seat("owner");
            Red = W.Create(owner, "Red");
            var admin = Seat("admin");
            Join(admin, Red);
            Assert.False(W.Service(owner, "Promote", Red, admin.PlayerId!).HasErrors);
            Join(Seat("member"), Red);
            var outsider = W.Other("outsider");
            _players["outsider"] = outsider;
            Blue = W.Create(outsider, "Blue", isPublic: false);
            _players["free"] = W.Other("free");
            _players["self"] = W.Client;
            // Blue is private, so the player gets in by applying and having its owner accept.
            if (role == "other")
            {
                Assert.False(W.Service(W.Client, "Apply", Blue, W.Self.playerId!).HasErrors);
                Assert.False(W.Service(outsider, "AcceptApplication", Blue, W.Self.playerId!).HasErrors);
            }

            // The application is made at the backend and set on the local player as well, so both
            // sides agree when the panel opens.
            if (role == "applied")
            {
                Assert.False(W.Service(W.Client, "Apply", Blue, W.Self.playerId!).HasErrors);
                W.Self.applications = [Blue];
            }

            if (packed)
            {
                var boss = W.Other("packer0");
                Packed = W.Create(boss, "Packed");
                // The owner and packer1 to packer3 make four, the maximum.
                for (var i = 1; i < 4; i++)
                {
                    Join(W.Other("packer" + i), Packed);
                }
            }

            // The setup went through the clients directly, so the local player's alliance is set
            // by hand before the list loads; none and applied get NoTeam.
            W.Self.teamId = role switch { "owner" or "admin" or "member" => Red, "other" => Blue, _ => AllianceService.NoTeam };
            AllianceService.Instance.LoadAlliances();
            // Lets the load finish, since Open looks alliances and members up in the loaded list.
            W.Settle();
            var host = AllianceGameWorld.Host();
            UserDetails = UserInformationPanelController.Build(host);
            UserDetails.Directory = new AllianceDirectory();
            AllianceDetails = AllianceInformationPanelController.Build(host);
        }

        public AllianceGameWorld W { get; }

        public string Red { get; }

        public string Blue { get; }

        public string Packed { get; } = "";

        public UserInformationPanelController UserDetails { get; }

        public AllianceInformationPanelController AllianceDetails { get; }

        public BackendClient Player(string name) => _players[name];

        /// <summary>
        /// The seat free falls to NoTeam, while self follows the local player's current teamId.
        /// </summary>
        public string TeamOf(string name) => name switch { "owner" or "admin" or "member" => Red, "outsider" => Blue, "self" => W.Self.teamId!, _ => AllianceService.NoTeam };

        public string TeamNamed(string alliance) => alliance switch { "Red" => Red, "Blue" => Blue, _ => Packed };

        /// <summary>
        /// Works only for public alliances, which take a player at once; Blue needs an application
        /// and its acceptance.
        /// </summary>
        private void Join(BackendClient client, string team) => Assert.False(W.Call(client, cb => client.JoinTeam(team, cb)).HasErrors);

        /// <summary>What a change can touch: the alliances, the local player's place and applications, and the target's invitations.</summary>
        public string Fingerprint(BackendClient? target)
        {
            // Read from the backend and not from the game's own lists, so a change that exists
            // only locally does not count.
            var teams = W.Call(W.Client, cb => W.Client.ListTeams("Alliance", cb)).ScriptData;
            var self = W.Call(W.Client, cb => W.Client.Send(new ScriptRequest("LoadService").SetServiceId("LoadAll"), cb)).ScriptData.GetRecord("playerPref");
            var invited = target is null ? null : W.Service(target, "LoadInvitations", AllianceService.NoTeam, target.PlayerId!).ScriptData.GetStringList("teamIds");
            return JsonSerializer.Serialize(new object?[] { teams.ToString(), self?.GetString("teamId"), self?.GetStringList("applications"), invited });
        }

        public void Dispose() => W.Dispose();
    }

    /// <summary>
    /// Each controls string lists the buttons to check as name:yes or name:no. A button left out is
    /// neither checked nor attempted: the row for none and Red names Join and Leave but not Apply.
    /// The names are also the keys of the dictionaries from Open and the operations of Attempt, so
    /// all three must agree.
    /// </summary>
    public static TheoryData<string, string, string, string> Cases => new()
    {
        // viewer's place, details of (a player, or an alliance by name), the controls shown
        { "owner", "admin", "Promote:no Demote:yes Kick:yes Invite:no", "the owner demotes and kicks an administrator" },
        { "owner", "member", "Promote:yes Demote:no Kick:yes Invite:no", "the owner promotes and kicks a member" },
        { "owner", "free", "Promote:no Demote:no Kick:no Invite:yes", "the owner invites a player without alliance" },
        { "owner", "outsider", "Promote:no Demote:no Kick:no Invite:yes", "the owner invites a player of another alliance" },
        { "owner", "self", "Promote:no Demote:no Kick:no Invite:no", "nobody acts on themself" },
        { "admin", "owner", "Promote:no Demote:no Kick:no Invite:no", "an administrator has no hold on the owner" },
        { "admin", "member", "Promote:yes Demote:no Kick:yes Invite:no", "an administrator promotes and kicks a member" },
        { "admin", "free", "Promote:no Demote:no Kick:no Invite:yes", "an administrator invites" },
        { "member", "admin", "Promote:no Demote:no Kick:no Invite:no", "a member has no control" },
        { "member", "free", "Promote:no Demote:no Kick:no Invite:no", "a member does not invite" },
        { "none", "owner", "Promote:no Demote:no Kick:no Invite:no", "a player without alliance has no control" },
        { "other", "member", "Promote:no Demote:no Kick:no Invite:no", "a plain member of another alliance has no control" },
        { "owner", "Red", "Join:no Apply:no Leave:yes", "one's own alliance is left" },
        { "owner", "Blue", "Join:no Apply:no Leave:no", "a player in an alliance joins no other" },
        { "other", "Red", "Join:no Apply:no Leave:no", "a player in a private alliance joins no other" },
        { "other", "Blue", "Join:no Apply:no Leave:yes", "a member leaves a private alliance" },
        { "none", "Red", "Join:yes Leave:no", "a public alliance is joined" },
        { "none", "Blue", "Join:no Apply:yes Leave:no", "a private alliance is applied to" },
        { "applied", "Blue", "Join:no Apply:no Leave:no", "an application is sent once" },
        { "none", "Packed", "Join:no Apply:no Leave:no", "a full alliance takes neither member nor applicant" },
    };

    /// <summary>
    /// For owner and member, Promote and Kick are shown, Demote and Invite hidden. That makes two
    /// passes: the first tries both hidden operations and then presses Promote, the second builds a
    /// new world and presses Kick, so Kick never meets a member who has just been promoted. With
    /// nothing shown, one pass still runs for the refusals.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_control_shows_exactly_when_the_backend_would_take_it(string role, string target, string controls, string why)
    {
        // Join:yes Leave:no becomes Join true and Leave false, and shown then holds only Join.
        var expected = controls.Split(' ').Select(c => c.Split(':')).ToDictionary(c => c[0], c => c[1] == "yes");
        var shown = expected.Where(e => e.Value).Select(e => e.Key).ToList();
        // Refusals change nothing, so they share one world with the first control pressed; each further press gets a world of its own.
        for (var i = 0; i < Math.Max(1, shown.Count); i++)
        {
            using var seats = new Seats(role, target == "Packed");
            var buttons = Open(seats, target);
            // A null button counts as hidden, which is how OpenAlliance reports the wording the
            // join button does not carry.
            Assert.True(expected.All(e => e.Value == (buttons[e.Key]?.SceneObject.ActiveSelf ?? false)), why + ": " + string.Join(" ", buttons.Select(b => b.Key + ":" + (b.Value?.SceneObject.ActiveSelf ?? false))));
            if (i == 0)
            {
                // Hidden operations go straight to the backend, which must refuse them and leave
                // the fingerprint as it was; an error reply alone would not prove that nothing
                // changed.
                foreach (var operation in expected.Where(e => !e.Value).Select(e => e.Key))
                {
                    var before = seats.Fingerprint(Whom(seats, target));
                    Assert.True(Attempt(seats, operation, target).HasErrors, $"{why}: the backend takes a hidden {operation}");
                    Assert.Equal(before, seats.Fingerprint(Whom(seats, target)));
                }
            }

            if (shown.Count == 0)
            {
                continue;
            }

            var was = seats.Fingerprint(Whom(seats, target));
            // Counted before the press, so errors logged during setup or by the refused attempts
            // are not blamed on the button.
            var errors = seats.W.World.Log.Lines.Count(l => l.StartsWith("Error", StringComparison.Ordinal));
            buttons[shown[i]]!.OnClick.Invoke();
            if (shown[i] == "Leave")
            {
                // Leaving is asked first: the question's own button leaves.
                seats.AllianceDetails.m_leaveConfirmButton!.OnClick.Invoke();
            }

            // Lets the reply to the press arrive before the log and the backend's state are read.
            seats.W.Settle(12);
            Assert.True(errors == seats.W.World.Log.Lines.Count(l => l.StartsWith("Error", StringComparison.Ordinal)), $"{why}: {shown[i]} refused: " + string.Join("; ", seats.W.World.Log.Lines));
            // Catches a button that raises no error yet does nothing.
            Assert.True(was != seats.Fingerprint(Whom(seats, target)), $"{why}: {shown[i]} changed nothing");
        }
    }

    /// <summary>
    /// Null makes Fingerprint skip the invitations, which matter only when the target is another
    /// player.
    /// </summary>
    private static BackendClient? Whom(Seats seats, string target) => target is "Red" or "Blue" or "Packed" or "self" ? null : seats.Player(target);

    private static Dictionary<string, Engine.Ui.Button?> Open(Seats seats, string target) =>
        target is "Red" or "Blue" or "Packed" ? OpenAlliance(seats, target) : OpenPlayer(seats, target, seats.UserDetails);

    private static Dictionary<string, Engine.Ui.Button?> OpenPlayer(Seats seats, string target, UserInformationPanelController details)
    {
        var id = seats.Player(target).PlayerId!;
        // A player of an alliance is shown from the loaded list; free is in no alliance and gets a
        // new record with NoTeam.
        var shown = AllianceService.Instance.FindWithId(seats.TeamOf(target))?.Members.FirstOrDefault(m => m.playerId == id)
            ?? new User { playerId = id, username = target, teamId = AllianceService.NoTeam };
        details.OpenUserDetails(target == "self" ? seats.W.Self : shown);
        return new() { ["Promote"] = details.m_userPromoteButton!, ["Demote"] = details.m_userDemoteButton!, ["Kick"] = details.m_userKickOutButton!, ["Invite"] = details.m_userInviteButton! };
    }

    /// <summary>The join control is one button worded JOIN ALLIANCE or APPLY: it counts for the one its words say.</summary>
    private static Dictionary<string, Engine.Ui.Button?> OpenAlliance(Seats seats, string alliance)
    {
        var details = seats.AllianceDetails;
        details.OpenAllianceDetails(AllianceService.Instance.FindWithId(seats.TeamNamed(alliance))!);
        var join = details.m_joinAllianceObject!;
        // The key is read and not the displayed words, so the check holds in whatever language is
        // loaded. Inactive children are searched too, as the button may be hidden.
        var label = join.GetComponentInChildren<Engine.Ui.LocalisedText>(includeInactive: true)!.Key;
        return new()
        {
            ["Join"] = label == "Social.JoinAlliance" ? join : null,
            ["Apply"] = label == "Social.Apply" ? join : null,
            ["Leave"] = details.m_leaveAllianceObject!,
        };
    }

    /// <summary>The request a control would send, sent by the local player whether or not it shows.</summary>
    private static ScriptReply Attempt(Seats seats, string operation, string target)
    {
        var w = seats.W;
        var self = w.Client;
        // An alliance target is the team itself. A player target gives that player's alliance, or
        // the local player's when they have none: an owner trying to kick free asks about Red.
        var team = target is "Red" or "Blue" or "Packed" ? seats.TeamNamed(target) : seats.TeamOf(target) is var of && of != AllianceService.NoTeam ? of : w.Self.teamId!;
        var whom = target is "Red" or "Blue" or "Packed" ? w.Self.playerId! : seats.Player(target).PlayerId!;
        // Invite names the inviter's alliance, not the target's. Promote, Demote, Kick and Apply
        // share the last arm, since the control's name is also the name of the backend operation.
        return operation switch
        {
            "Join" => w.Call(self, cb => self.JoinTeam(team, cb)),
            "Leave" => w.Call(self, cb => self.LeaveTeam(team, cb)),
            "Invite" => w.Service(self, "Invite", w.Self.teamId!, whom),
            _ => w.Service(self, operation, team, whom),
        };
    }
}

/// <summary>The alliance details after a change: the alliance read again from the new list, or closed once it is gone.</summary>
[Collection(BackendCollection.Name)]
public sealed class AllianceDetailsTests
{
    /// <summary>
    /// Reads the rows in display order; inactive children are skipped, so hidden rows do not count.
    /// </summary>
    private static List<string> Names(Engine.Ui.RectTransform list) =>
        Enumerable.Range(0, list.Transform.ChildCount).Select(i => list.Transform.GetChild(i).SceneObject).Where(o => o.ActiveSelf)
            .Select(o => o.GetComponent<MemberInformationController>()!.m_user!.username ?? "").ToList();

    /// <summary>
    /// The heir is the first administrator, or the first member when there are none: a1 a2 with m1
    /// gives a1, and no administrators with m2 m1 gives m2. No heir is named when someone other
    /// than the owner leaves or when the leaver is the last.
    /// </summary>
    public static TheoryData<string, string, string, string, string?> Leavers => new()
    {
        // who leaves, the alliance's admins and members (in join order), the question, the heir named
        { "member", "a1", "m1 me", "Social.LeaveMember", null },
        { "admin", "me a2", "m1", "Social.LeaveMember", null },
        { "owner", "a1 a2", "m1", "Social.LeaveOwner", "a1" },
        { "owner", "", "m2 m1", "Social.LeaveOwner", "m2" },
        { "owner", "", "", "Social.LeaveLast", null },
        { "member", "", "me", "Social.LeaveLast", null },
    };

    [Theory]
    [MemberData(nameof(Leavers))]
    public void Leaving_asks_first_and_says_who_inherits_or_that_the_last_one_out_deletes_the_alliance(string who, string admins, string members, string key, string? heir)
    {
        // Empty names are dropped, so an empty string gives an empty list and not one nameless
        // player.
        static List<User> Players(string names) => names.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(n => new User { username = n, playerId = n }).ToList();
        var me = new User { username = "me", playerId = "me" };
        // The owner is missing only when members is exactly me, which leaves that member alone in
        // the alliance; in the other rows where me is not the owner, boss is.
        var team = new Team
        {
            teamName = "Red",
            owner = who == "owner" ? me : (members == "me" ? null : new User { username = "boss", playerId = "boss" }),
            adminList = Players(admins),
            teammateList = Players(members),
        };

        var (question, arguments) = AllianceInformationPanelController.LeaveQuestion(me, team);

        Assert.Equal(key, question);
        Assert.Equal(heir is null ? ["Red"] : ["Red", heir], arguments);
    }

    [Fact]
    public void Administrators_and_members_are_listed_by_league_points_and_equal_points_keep_the_join_order()
    {
        using var w = new AllianceGameWorld();
        static List<User> Players(params (string Name, int Points)[] players) => players.Select(p => new User { username = p.Name, playerId = p.Name, leaguePoints = p.Points }).ToList();
        var team = new Team
        {
            teamId = "t",
            teamName = "Team",
            owner = new User { username = "boss", playerId = "boss", leaguePoints = 10 },
            adminList = Players(("a1", 300), ("a2", 900)),
            teammateList = Players(("first", 700), ("second", 1200), ("third", 650), ("fourth", 1200)),
        };
        AllianceService.Instance.teamList = [team];
        var details = AllianceInformationPanelController.Build(AllianceGameWorld.Host());

        details.OpenAllianceDetails(team);

        Assert.Equal(["a2", "a1"], Names(details.m_allianceAdminsList!));
        // The players second and fourth tie at 1200 and keep their join order; first with 700 and
        // third with 650 follow.
        Assert.Equal(["second", "fourth", "first", "third"], Names(details.m_allianceMembersList!));
        // Sorting for display must not reorder the team's own list, because its order decides who
        // inherits the alliance.
        Assert.Equal(["first", "second", "third", "fourth"], team.teammateList.Select(m => m.username));
    }

    /// <summary>
    /// Follows one alliance from its founder to nobody: Tester joins boss, inherits when boss
    /// leaves, cancels leaving once and then leaves. Each change is settled before UpdatePanel is
    /// called, so the panel reads the state after it.
    /// </summary>
    [Fact]
    public void Joining_shows_the_player_among_the_members_and_leaving_the_last_seat_closes_the_details()
    {
        using var w = new AllianceGameWorld();
        var boss = w.Other("boss");
        var red = w.Create(boss, "Red");
        AllianceService.Instance.LoadAlliances();
        w.Settle();
        var details = AllianceInformationPanelController.Build(AllianceGameWorld.Host());
        details.OpenAllianceDetails(AllianceService.Instance.FindWithId(red)!);
        Assert.Equal((AllianceDetailsControl.Join, "boss"), (details.Offered, details.m_allianceOwner!.m_user!.username));
        // The owner has a place of their own and is not listed among the members.
        Assert.Empty(Names(details.m_allianceMembersList!));

        details.m_joinAllianceObject!.OnClick.Invoke();
        w.Settle(12);
        details.UpdatePanel();

        Assert.Equal(AllianceDetailsControl.Leave, details.Offered);
        Assert.Equal(["Tester"], Names(details.m_allianceMembersList!));
        Assert.Equal(red, w.Self.teamId);

        // The owner goes, the player inherits the alliance, then leaves it empty: it is deleted.
        Assert.False(w.Call(boss, cb => boss.LeaveTeam(red, cb)).HasErrors);
        // The owner left through another client, so the game's list is loaded again before the
        // panel is updated.
        AllianceService.Instance.LoadAlliances();
        w.Settle();
        details.UpdatePanel();
        Assert.Equal(("Tester", AllianceDetailsControl.Leave), (details.m_allianceOwner.m_user!.username, details.Offered));
        // Leaving is asked first; cancelling keeps the alliance, confirming leaves it.
        details.m_leaveAllianceObject!.OnClick.Invoke();
        w.Settle(12);
        // Still in Red after the wait: pressing Leave only opens the question.
        Assert.Equal((red, true), (w.Self.teamId, details.IsAskingToLeave));
        Assert.Equal("Social.LeaveLast", details.m_leaveQuestion!.GetComponent<Engine.Ui.LocalisedText>()!.Key);
        details.m_leaveCancelButton!.OnClick.Invoke();
        w.Settle(12);
        Assert.Equal((red, false), (w.Self.teamId, details.IsAskingToLeave));
        details.m_leaveAllianceObject.OnClick.Invoke();
        details.m_leaveConfirmButton!.OnClick.Invoke();
        w.Settle(12);
        // With its last player gone Red no longer exists, so after this update the details must be
        // closed.
        details.UpdatePanel();

        Assert.Equal(AllianceService.NoTeam, w.Self.teamId);
        Assert.False(details.IsOpen);
    }
}
