using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Content;
using Pitlane.Backend.Server.Scripts;
using Pitlane.Backend.Server.Storage;

namespace Pitlane.Backend.Server.Alliances;

/// <summary>
/// Alliances: the team operations (list, create, join, leave, chat list and send), the
/// "AllianceService" role and membership requests, card requests and donations. Every rule is
/// checked here, for the session's player as the actor; a refusal rolls everything back and
/// pushes nothing. Rules the game leaves to the server, as this server keeps them:
/// <list type="bullet">
/// <item>The owner promotes plain members, demotes admins and kicks both; an admin promotes and
/// kicks plain members; nobody acts on the owner or on themselves; only the owner and admins
/// invite, accept, dismiss and read applicants.</item>
/// <item>One alliance per player; none for a player in the lowest league (LEAGUE_4, from the
/// server's progression); joining at once only a public alliance that is not full. Entering one
/// ends the player's applications; other alliances' invitations wait until the player is free.</item>
/// <item>Names are trimmed, 1 to 16 characters and unique ignoring letter case; a description is
/// at most 240 characters; a region is one of the location names.</item>
/// <item>An owner who leaves hands the alliance to the admin who joined first, else to the member
/// who joined first; the last member out deletes it, with its chat, requests and invitations.
/// A player's reset leaves the alliance too.</item>
/// </list>
/// </summary>
public sealed class AllianceHandlers
{
    public const string AllianceService = "AllianceService";
    public const string TeamType = "Alliance";
    public const string NoTeam = "-1";
    public const int MaxNameLength = 16;
    public const int MaxDescriptionLength = 240;
    public const int DefaultMaxMembers = 30;

    public static readonly IReadOnlyList<string> Regions = ["INTERNATIONAL", "AMERICA", "AFRICA", "ASIA", "EUROPE", "OCEANIA"];

    private readonly Dictionary<string, (RecordSchema Schema, ScriptHandler Handler)> _teamRoutes = [];

    private AllianceHandlers(int maxMembers) => MaxMembers = maxMembers;

    /// <summary>The most members an alliance takes.</summary>
    public int MaxMembers { get; }

    /// <summary>The card catalogue the requests read rarities from; without it no card can be requested.</summary>
    public GameContent? Content { get; set; }

    public static AllianceHandlers Register(BackendServer server)
    {
        var handlers = new AllianceHandlers(server.Options.AllianceMaxMembers);
        var dispatcher = server.Dispatcher;
        var service = new RecordSchema()
            .Required("teamId", ValueRule.Text(64))
            .Required("targetPlayerId", ValueRule.Text(64));
        foreach (var (serviceId, handler) in new (string, ScriptHandler)[]
        {
            ("Promote", handlers.Promote), ("Demote", handlers.Demote), ("Kick", handlers.Kick),
            ("Apply", handlers.Apply), ("CancelApplication", handlers.CancelApplication),
            ("AcceptApplication", handlers.AcceptApplication), ("DismissApplication", handlers.DismissApplication),
            ("Invite", handlers.Invite), ("AcceptInvitation", handlers.AcceptInvitation), ("DismissInvitation", handlers.DismissInvitation),
            ("LoadInvitations", handlers.LoadInvitations), ("LoadApplications", handlers.LoadApplications),
        })
        {
            dispatcher.Register(AllianceService, serviceId, service, handler, ordered: true);
        }
        CardRequests.Register(dispatcher, handlers);

        var teamId = ValueRule.Text(64, allowEmpty: false);
        handlers.Team(WireFields.TeamList, new RecordSchema().Required(WireFields.TeamType, ValueRule.Text(32)), handlers.List);
        handlers.Team(WireFields.TeamCreate, new RecordSchema()
            .Required(WireFields.TeamName, ValueRule.Text(64))
            .Required(WireFields.TeamType, ValueRule.Text(32))
            .Required(WireFields.ScriptData, ValueRule.Record(new RecordSchema()
                .Required("description", ValueRule.Text(1024))
                .Required("logo", ValueRule.Text(64))
                .Required("region", ValueRule.Text(32))
                .Required("isPublic", ValueRule.Bool()))), handlers.Create);
        handlers.Team(WireFields.TeamJoin, new RecordSchema().Required(WireFields.TeamId, teamId), handlers.Join);
        handlers.Team(WireFields.TeamLeave, new RecordSchema().Required(WireFields.TeamId, teamId), handlers.Leave);
        handlers.Team(WireFields.TeamChatList, new RecordSchema().Required(WireFields.TeamId, teamId), handlers.ChatList);
        handlers.Team(WireFields.TeamChatSend, new RecordSchema()
            .Required(WireFields.TeamId, teamId)
            .Required(WireFields.ChatMessage, ValueRule.Text(1024)), TeamChat.Send);
        return handlers;
    }

    private void Team(string kind, RecordSchema schema, ScriptHandler handler) => _teamRoutes[kind] = (schema, handler);

    /// <summary>The team message kinds and the members each one carries besides the envelope.</summary>
    internal IReadOnlyDictionary<string, (RecordSchema Schema, ScriptHandler Handler)> TeamRoutes => _teamRoutes;

    // ----- checks ----------------------------------------------------------------------------------

    private static string Attribute(ScriptContext context, string key) => context.Attributes.GetString(key) ?? "";

    /// <summary>The actor's role in the named alliance; refused when the actor is not in it.</summary>
    internal static string RoleIn(ScriptContext context, string teamId)
    {
        var membership = AllianceStore.MembershipOf(context, context.PlayerId);
        if (membership is null || membership.Value.TeamId != teamId) throw new ScriptException("teamId", "you are not a member of this alliance");
        return membership.Value.Role;
    }

    private static string Staff(ScriptContext context, string teamId)
    {
        var role = RoleIn(context, teamId);
        if (role == AllianceStore.Plain) throw new ScriptException("rights", "only the owner and the admins may do this");
        return role;
    }

    /// <summary>The role of the target inside the actor's alliance; refused when the target is elsewhere, the actor, or the owner.</summary>
    private static string TargetRole(ScriptContext context, string teamId)
    {
        var target = Attribute(context, "targetPlayerId");
        if (target == context.PlayerId) throw new ScriptException("targetPlayerId", "you cannot act on yourself");
        var membership = AllianceStore.MembershipOf(context, target);
        if (membership is null || membership.Value.TeamId != teamId) throw new ScriptException("targetPlayerId", "not a member of this alliance");
        if (membership.Value.Role == AllianceStore.Owner) throw new ScriptException("rights", "nobody acts on the owner");
        return membership.Value.Role;
    }

    /// <summary>The player named as target must be the session's own player (the request names itself).</summary>
    private static void TargetIsSelf(ScriptContext context)
    {
        if (Attribute(context, "targetPlayerId") != context.PlayerId) throw new ScriptException("targetPlayerId", "you may only answer for yourself");
    }

    private static AllianceRow Existing(ScriptContext context, string teamId) =>
        AllianceStore.Alliance(context, teamId) ?? throw new ScriptException("teamId", "no such alliance");

    /// <summary>A player may enter an alliance: in none yet and above the lowest league.</summary>
    private static void MayEnter(ScriptContext context, string playerId, string key)
    {
        if (AllianceStore.MembershipOf(context, playerId) is not null) throw new ScriptException(key, "already in an alliance");
        if (AlliancePlayers.League(context, playerId) == AlliancePlayers.Lowest) throw new ScriptException(key, "alliances open from league 3");
    }

    private static void HasRoom(ScriptContext context, AllianceRow alliance)
    {
        if (AllianceStore.MemberCount(context, alliance.TeamId) >= alliance.MaxMembers) throw new ScriptException("teamId", "the alliance is full");
    }

    // ----- team operations ---------------------------------------------------------------------------

    /// <summary>Every alliance, the strongest first: ordered by the sum of its members' league points.</summary>
    private BackendRecord? List(ScriptContext context)
    {
        if (Attribute(context, WireFields.TeamType) != TeamType) return new BackendRecord().Set("teamsInfo", Array.Empty<BackendRecord>());
        var teams = AllianceStore.Alliances(context)
            .Select(a => (Alliance: a, Members: AllianceStore.Members(context, a.TeamId)))
            .Select(t => (t.Alliance, t.Members, Points: t.Members.Sum(m => (long)AlliancePlayers.LeaguePoints(context, m.PlayerId))))
            .OrderByDescending(t => t.Points)
            .Select(t => TeamRecord(context, t.Alliance, t.Members))
            .ToList();
        return new BackendRecord().Set("teamsInfo", teams);
    }

    private static BackendRecord TeamRecord(ScriptContext context, AllianceRow alliance, List<MemberRow> members)
    {
        List<BackendRecord> Of(string role) => members.Where(m => m.Role == role).Select(m => AlliancePlayers.Member(context, m.PlayerId, alliance.TeamId)).ToList();
        var record = new BackendRecord()
            .Set("teamId", alliance.TeamId)
            .Set("teamName", alliance.Name)
            .Set("maxMembers", alliance.MaxMembers)
            .Set("memberCount", members.Count)
            .Set("description", alliance.Description)
            .Set("logo", alliance.Logo)
            .Set("region", alliance.Region)
            .Set("isPublic", alliance.IsPublic)
            .Set("teammates", Of(AllianceStore.Plain))
            .Set("admins", Of(AllianceStore.Admin));
        if (members.FirstOrDefault(m => m.Role == AllianceStore.Owner) is { } owner) record.Set("owner", AlliancePlayers.Member(context, owner.PlayerId, alliance.TeamId));
        return record;
    }

    private BackendRecord? Create(ScriptContext context)
    {
        if (Attribute(context, WireFields.TeamType) != TeamType) throw new ScriptException(WireFields.TeamType, "only alliances are made here");
        var name = Attribute(context, WireFields.TeamName).Trim();
        if (name.Length == 0) throw new ScriptException(WireFields.TeamName, "empty");
        if (name.Length > MaxNameLength) throw new ScriptException(WireFields.TeamName, $"longer than {MaxNameLength} characters");
        var data = context.Attributes.GetRecord(WireFields.ScriptData)!;
        var description = data.GetString("description") ?? "";
        if (description.Length > MaxDescriptionLength) throw new ScriptException("description", $"longer than {MaxDescriptionLength} characters");
        var region = data.GetString("region") ?? "";
        if (!Regions.Contains(region)) throw new ScriptException("region", "not a location");
        MayEnter(context, context.PlayerId, "player");
        if (AllianceStore.NameTaken(context, name)) throw new ScriptException(WireFields.TeamName, "taken");
        var teamId = Security.Secrets.NewId();
        AllianceStore.Execute(context, "INSERT INTO alliances (team_id, name, description, logo, region, is_public, max_members, created_ms) VALUES ($t, $n, $d, $l, $r, $pub, $max, $now)",
            ("$t", teamId), ("$n", name), ("$d", description), ("$l", data.GetString("logo") ?? ""), ("$r", region),
            ("$pub", data.GetBool("isPublic") == true ? 1 : 0), ("$max", MaxMembers), ("$now", PlayerRecords.NowMs(context.Now)));
        AllianceStore.AddMember(context, teamId, context.PlayerId, AllianceStore.Owner);
        return new BackendRecord().Set("teamId", teamId).Set("maxMembers", MaxMembers);
    }

    private BackendRecord? Join(ScriptContext context)
    {
        var alliance = Existing(context, Attribute(context, WireFields.TeamId));
        if (!alliance.IsPublic) throw new ScriptException("teamId", "a private alliance takes members by application");
        MayEnter(context, context.PlayerId, "player");
        HasRoom(context, alliance);
        AllianceStore.AddMember(context, alliance.TeamId, context.PlayerId, AllianceStore.Plain);
        return new BackendRecord().Set("teamId", alliance.TeamId);
    }

    private BackendRecord? Leave(ScriptContext context)
    {
        var teamId = Attribute(context, WireFields.TeamId);
        RoleIn(context, teamId);
        Depart(context, context.PlayerId);
        return new BackendRecord().Set("playerId", context.PlayerId);
    }

    /// <summary>
    /// Takes a player out of their alliance: their open card requests close (the others are told),
    /// a leaving owner hands over, and the last one out deletes the alliance.
    /// </summary>
    internal static void Depart(ScriptContext context, string playerId)
    {
        if (AllianceStore.MembershipOf(context, playerId) is not { } membership) return;
        var teamId = membership.TeamId;
        AllianceStore.Execute(context, "DELETE FROM alliance_members WHERE player_id = $p", ("$p", playerId));
        CardRequests.CloseOpenOf(context, teamId, playerId);
        var rest = AllianceStore.Members(context, teamId);
        if (rest.Count == 0)
        {
            AllianceStore.Execute(context, "DELETE FROM alliances WHERE team_id = $t", ("$t", teamId));
            return;
        }
        if (membership.Role == AllianceStore.Owner)
        {
            var heir = rest.FirstOrDefault(m => m.Role == AllianceStore.Admin) ?? rest[0];
            AllianceStore.SetRole(context, heir.PlayerId, AllianceStore.Owner);
        }
    }

    /// <summary>A reset player leaves the alliance and withdraws every application and invitation.</summary>
    public static void ForgetPlayer(ScriptContext context)
    {
        Depart(context, context.PlayerId);
        AllianceStore.Execute(context, "DELETE FROM alliance_applications WHERE player_id = $p", ("$p", context.PlayerId));
        AllianceStore.Execute(context, "DELETE FROM alliance_invitations WHERE player_id = $p", ("$p", context.PlayerId));
    }

    private BackendRecord? ChatList(ScriptContext context)
    {
        var teamId = Attribute(context, WireFields.TeamId);
        RoleIn(context, teamId);
        CardRequests.Expire(context, teamId);
        return new BackendRecord()
            .Set("messages", TeamChat.History(context, teamId))
            .Set("cardRequests", CardRequests.Open(context, teamId));
    }

    // ----- "AllianceService" ---------------------------------------------------------------------------

    private static void PushTo(ScriptContext context, string extCode, string summary, string teamId) =>
        context.Push(Attribute(context, "targetPlayerId"), extCode, summary, new BackendRecord().Set("teamId", teamId));

    private BackendRecord? Promote(ScriptContext context)
    {
        var teamId = Attribute(context, "teamId");
        Staff(context, teamId);
        if (TargetRole(context, teamId) != AllianceStore.Plain) throw new ScriptException("targetPlayerId", "only a plain member is promoted");
        AllianceStore.SetRole(context, Attribute(context, "targetPlayerId"), AllianceStore.Admin);
        PushTo(context, "AlliancePromotionMessage", "YOU ARE NOW AN ADMIN OF YOUR ALLIANCE", teamId);
        return null;
    }

    private BackendRecord? Demote(ScriptContext context)
    {
        var teamId = Attribute(context, "teamId");
        if (RoleIn(context, teamId) != AllianceStore.Owner) throw new ScriptException("rights", "only the owner demotes");
        if (TargetRole(context, teamId) != AllianceStore.Admin) throw new ScriptException("targetPlayerId", "only an admin is demoted");
        AllianceStore.SetRole(context, Attribute(context, "targetPlayerId"), AllianceStore.Plain);
        PushTo(context, "AllianceDemotionMessage", "YOU ARE NO LONGER AN ADMIN OF YOUR ALLIANCE", teamId);
        return null;
    }

    private BackendRecord? Kick(ScriptContext context)
    {
        var teamId = Attribute(context, "teamId");
        var role = Staff(context, teamId);
        var target = TargetRole(context, teamId);
        if (role == AllianceStore.Admin && target != AllianceStore.Plain) throw new ScriptException("rights", "an admin kicks only plain members");
        Depart(context, Attribute(context, "targetPlayerId"));
        PushTo(context, "AllianceKickMessage", "YOU HAVE BEEN KICKED FROM YOUR ALLIANCE", teamId);
        return null;
    }

    private BackendRecord? Apply(ScriptContext context)
    {
        TargetIsSelf(context);
        var alliance = Existing(context, Attribute(context, "teamId"));
        MayEnter(context, context.PlayerId, "player");
        if (AllianceStore.HasApplication(context, alliance.TeamId, context.PlayerId)) throw new ScriptException("teamId", "already applied");
        HasRoom(context, alliance);
        AllianceStore.Insert(context, "alliance_applications", alliance.TeamId, context.PlayerId);
        return null;
    }

    private BackendRecord? CancelApplication(ScriptContext context)
    {
        TargetIsSelf(context);
        var teamId = Attribute(context, "teamId");
        if (!AllianceStore.HasApplication(context, teamId, context.PlayerId)) throw new ScriptException("teamId", "no such application");
        AllianceStore.Execute(context, "DELETE FROM alliance_applications WHERE team_id = $t AND player_id = $p", ("$t", teamId), ("$p", context.PlayerId));
        return null;
    }

    private BackendRecord? AcceptApplication(ScriptContext context)
    {
        var teamId = Attribute(context, "teamId");
        Staff(context, teamId);
        var applicant = Attribute(context, "targetPlayerId");
        if (!AllianceStore.HasApplication(context, teamId, applicant)) throw new ScriptException("targetPlayerId", "no such application");
        MayEnter(context, applicant, "targetPlayerId");
        HasRoom(context, Existing(context, teamId));
        AllianceStore.AddMember(context, teamId, applicant, AllianceStore.Plain);
        PushTo(context, "AllianceAcceptApplicationMessage", "YOUR APPLICATION WAS ACCEPTED", teamId);
        return null;
    }

    private BackendRecord? DismissApplication(ScriptContext context)
    {
        var teamId = Attribute(context, "teamId");
        Staff(context, teamId);
        var applicant = Attribute(context, "targetPlayerId");
        if (!AllianceStore.HasApplication(context, teamId, applicant)) throw new ScriptException("targetPlayerId", "no such application");
        AllianceStore.Execute(context, "DELETE FROM alliance_applications WHERE team_id = $t AND player_id = $p", ("$t", teamId), ("$p", applicant));
        PushTo(context, "AllianceDismissApplicationMessage", "YOUR APPLICATION WAS DISMISSED", teamId);
        return null;
    }

    private BackendRecord? Invite(ScriptContext context)
    {
        var teamId = Attribute(context, "teamId");
        Staff(context, teamId);
        var target = Attribute(context, "targetPlayerId");
        if (target == context.PlayerId || !AlliancePlayers.Exists(context, target)) throw new ScriptException("targetPlayerId", "no such player");
        // A player of another alliance may be invited too: the invitation waits until they are free to accept it.
        if (AllianceStore.MembershipOf(context, target)?.TeamId == teamId) throw new ScriptException("targetPlayerId", "already a member");
        if (AllianceStore.HasInvitation(context, teamId, target)) throw new ScriptException("targetPlayerId", "already invited");
        AllianceStore.Insert(context, "alliance_invitations", teamId, target, context.PlayerId);
        return null;
    }

    private BackendRecord? AcceptInvitation(ScriptContext context)
    {
        TargetIsSelf(context);
        var teamId = Attribute(context, "teamId");
        if (!AllianceStore.HasInvitation(context, teamId, context.PlayerId)) throw new ScriptException("teamId", "no such invitation");
        MayEnter(context, context.PlayerId, "player");
        HasRoom(context, Existing(context, teamId));
        AllianceStore.AddMember(context, teamId, context.PlayerId, AllianceStore.Plain);
        return null;
    }

    private BackendRecord? DismissInvitation(ScriptContext context)
    {
        TargetIsSelf(context);
        var teamId = Attribute(context, "teamId");
        if (!AllianceStore.HasInvitation(context, teamId, context.PlayerId)) throw new ScriptException("teamId", "no such invitation");
        AllianceStore.Execute(context, "DELETE FROM alliance_invitations WHERE team_id = $t AND player_id = $p", ("$t", teamId), ("$p", context.PlayerId));
        return null;
    }

    /// <summary>The alliances that invited the session player; the team id sent is not needed.</summary>
    private BackendRecord? LoadInvitations(ScriptContext context)
    {
        TargetIsSelf(context);
        return new BackendRecord().Set("teamIds", AllianceStore.InvitationsOf(context, context.PlayerId));
    }

    private BackendRecord? LoadApplications(ScriptContext context)
    {
        TargetIsSelf(context);
        var teamId = Attribute(context, "teamId");
        Staff(context, teamId);
        return new BackendRecord().Set("applicants", AllianceStore.Applicants(context, teamId).Select(p => AlliancePlayers.Member(context, p, NoTeam)).ToList());
    }
}
