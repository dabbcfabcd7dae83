using Pitlane.Backend.Client;
using Pitlane.Engine;
using Pitlane.Game.Backend;
using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Alliance;

/// <summary>
/// The game's copy of every alliance and the player's way to change them: team operations
/// (list, create, join, leave, chat) and the "AllianceService" requests. A load replaces the list;
/// after every change the list is loaded again, and so is it when a reply names an alliance the
/// list lacks. Each applied change asks the social page to redraw. Errors are logged.
/// </summary>
public sealed class AllianceService : Singleton<AllianceService>, IAlliancePushes
{
    public const string TeamType = "Alliance";
    public const string NoTeam = "-1";

    public List<Team>? teamList;

    public List<Team>? TeamList => teamList;

    /// <summary>The chat and card-request lines of the shown alliance panel.</summary>
    public static IAlliancePushes? Panel { get; set; }

    protected override void Awake()
    {
        Objects.KeepAcrossScenes(this);
        ApplicationManager.Alliances = this;
    }

    private static User? Self => UserService.Instance.User;

    private static void Team(string kind, BackendRecord members, string errorText, Action<ScriptReply> onSuccess) =>
        BackendEnvironment.Backend.Team(kind, members, reply =>
        {
            if (reply.HasErrors)
            {
                BackendReplies.ReportError(reply, errorText);
                return;
            }

            onSuccess(reply);
        });

    private static void Service(string serviceId, string teamId, string target, string errorText, Action<ScriptReply> onSuccess) =>
        BackendEnvironment.Backend.Send(
            new ScriptRequest("AllianceService").SetServiceId(serviceId).Set("teamId", teamId).Set("targetPlayerId", target),
            reply =>
            {
                if (reply.HasErrors)
                {
                    BackendReplies.ReportError(reply, errorText);
                    return;
                }

                onSuccess(reply);
            });

    // ----- look-ups ------------------------------------------------------------------------------

    /// <summary>Whether a loaded alliance has exactly this name (letter case counts; the backend also refuses case twins).</summary>
    public bool Exists(string name) => teamList?.Exists(t => t.teamName == name) ?? false;

    public Team? FindWithName(string name) => teamList?.Find(t => t.teamName == name);

    public Team? FindWithId(string? id) => id is null ? null : teamList?.Find(t => t.teamId == id);

    /// <summary>The player's own alliance, when the list holds it.</summary>
    public Team? Own => Self?.teamId is { } id && id != NoTeam ? FindWithId(id) : null;

    // ----- team operations ------------------------------------------------------------------------

    /// <summary>Replaces the list with the backend's, then redraws.</summary>
    public void LoadAlliances(Action? loaded = null) =>
        Team(WireFields.TeamList, new BackendRecord().Set(WireFields.TeamType, TeamType), "Error Loading Alliances...", reply =>
        {
            teamList = reply.ScriptData.GetRecordList("teamsInfo")?.Where(r => r.Keys.Any()).Select(Hq.Alliance.Team.From).ToList() ?? [];
            loaded?.Invoke();
            SocialRefresh.Request();
        });

    public void CreateAlliance(string teamName, string description, string teamLogo, string region, bool isPublic, Action<bool> outcome)
    {
        var data = new BackendRecord().Set("description", description).Set("logo", teamLogo).Set("region", region).Set("isPublic", isPublic);
        var members = new BackendRecord().Set(WireFields.TeamName, teamName).Set(WireFields.TeamType, TeamType).Set(WireFields.ScriptData, data);
        BackendEnvironment.Backend.Team(WireFields.TeamCreate, members, reply =>
        {
            if (reply.HasErrors)
            {
                BackendReplies.ReportError(reply, "Error Creating Alliance...");
                outcome(false);
                return;
            }

            var teamId = reply.ScriptData.GetString("teamId") ?? "";
            teamList ??= [];
            teamList.Add(new Team
            {
                teamId = teamId,
                teamName = teamName.Trim(),
                maxMembers = reply.ScriptData.GetInt("maxMembers") ?? 0,
                memberCount = 1,
                description = description,
                teamLogo = teamLogo,
                region = region,
                isPublic = isPublic,
                owner = Self,
            });
            SetMembership(teamId);
            outcome(true);
            Changed();
        });
    }

    public void JoinTeam(string teamId) =>
        Team(WireFields.TeamJoin, new BackendRecord().Set(WireFields.TeamId, teamId), "Error Joinning Alliance...", reply =>
        {
            var joined = reply.ScriptData.GetString("teamId") ?? teamId;
            if (FindWithId(joined) is { } team && Self is { } self)
            {
                teamList!.Remove(team);
                team.teammateList.Add(self);
                teamList.Add(team);
            }

            SetMembership(joined);
            Changed();
        });

    public void LeaveTeam(string teamId) =>
        Team(WireFields.TeamLeave, new BackendRecord().Set(WireFields.TeamId, teamId), "Error Leaving Alliance...", reply =>
        {
            var left = reply.ScriptData.GetString("playerId");
            if (FindWithId(teamId) is { } team)
            {
                team.teammateList.RemoveAll(m => m.playerId == left);
                team.adminList.RemoveAll(m => m.playerId == left);
            }

            SetMembership(NoTeam);
            Changed();
        });

    /// <summary>The player's alliance changed: the record says so at once and is saved.</summary>
    private static void SetMembership(string teamId)
    {
        if (Self is not { } self)
        {
            return;
        }

        self.teamId = teamId;
        if (teamId != NoTeam)
        {
            self.applications?.Clear();
        }

        UserService.Instance.RequestSaveUserToGS();
    }

    /// <summary>A change was applied: redraw now, and take the backend's list again.</summary>
    private void Changed()
    {
        SocialRefresh.Request();
        LoadAlliances();
    }

    // ----- "AllianceService" ---------------------------------------------------------------------

    public void Promote(string teamId, string targetPlayerId) =>
        Service("Promote", teamId, targetPlayerId, "Error Promoting Player...", _ =>
        {
            MoveMember(teamId, targetPlayerId, toAdmins: true);
            Changed();
        });

    public void Demote(string teamId, string targetPlayerId) =>
        Service("Demote", teamId, targetPlayerId, "Error Demoting Player...", _ =>
        {
            MoveMember(teamId, targetPlayerId, toAdmins: false);
            Changed();
        });

    public void Kick(string teamId, string targetPlayerId) =>
        Service("Kick", teamId, targetPlayerId, "Error Kicking Player...", _ =>
        {
            if (FindWithId(teamId) is { } team)
            {
                team.teammateList.RemoveAll(m => m.playerId == targetPlayerId);
                team.adminList.RemoveAll(m => m.playerId == targetPlayerId);
            }

            Changed();
        });

    public void Apply(string teamId) =>
        Service("Apply", teamId, Self?.playerId ?? "", "Error Applying for Alliance...", _ =>
        {
            if (Self is { } self && !(self.applications ??= []).Contains(teamId))
            {
                self.applications.Add(teamId);
            }

            SocialRefresh.Request();
        });

    public void CancelApplication(string teamId) =>
        Service("CancelApplication", teamId, Self?.playerId ?? "", "Error cancelling application for Alliance...", _ =>
        {
            Self?.applications?.Remove(teamId);
            SocialRefresh.Request();
        });

    public void AcceptApplication(string teamId, string targetPlayerId) =>
        Service("AcceptApplication", teamId, targetPlayerId, "Error Accepting Player...", _ => Changed());

    public void DismissApplication(string teamId, string targetPlayerId) =>
        Service("DismissApplication", teamId, targetPlayerId, "Error Dismissing Player...", _ => SocialRefresh.Request());

    /// <summary>Invites a player to the player's own alliance, whatever alliance is on screen.</summary>
    public void Invite(string playerId) =>
        Service("Invite", Self?.teamId ?? NoTeam, playerId, "Error Inviting Player...", _ => { });

    public void AcceptInvitation(string playerId, string teamId) =>
        Service("AcceptInvitation", teamId, playerId, "Error Accepting Invitation...", _ =>
        {
            SetMembership(teamId);
            Changed();
        });

    public void DismissInvitation(string playerId, string teamId) =>
        Service("DismissInvitation", teamId, playerId, "Error Dismissing Invitation...", _ => SocialRefresh.Request());

    /// <summary>The alliances that invited the player, as listed (ids the list lacks make it load again).</summary>
    public void LoadInvitations(Action<List<Team>> loaded) =>
        Service("LoadInvitations", Self?.teamId ?? NoTeam, Self?.playerId ?? "", "Error Loading Invitations...", reply =>
        {
            var ids = reply.ScriptData.GetStringList("teamIds") ?? [];
            if (ids.Any(id => FindWithId(id) is null))
            {
                LoadAlliances();
            }

            loaded(ids.Select(FindWithId).OfType<Team>().ToList());
        });

    public void LoadApplications(Action<List<User>> loaded) =>
        Service("LoadApplications", Self?.teamId ?? NoTeam, Self?.playerId ?? "", "Error Loading Applications...", reply =>
            loaded(reply.ScriptData.GetRecordList("applicants")?.Select(Hq.Alliance.Team.Member).ToList() ?? []));

    // ----- team chat -----------------------------------------------------------------------------

    /// <summary>The chat of the player's alliance, top to bottom.</summary>
    public void LoadChatHistory(Action<List<ChatEntry>> loaded) =>
        Team(WireFields.TeamChatList, new BackendRecord().Set(WireFields.TeamId, Self?.teamId ?? NoTeam), "Error Laoding Chat History...", reply =>
            loaded(ChatHistory.Merge(reply.ScriptData.GetRecordList("messages"), reply.ScriptData.GetRecordList("cardRequests"))));

    /// <summary>Sends a line; it comes back as a pushed line, so nothing is added here.</summary>
    public void SendMessage(string text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        Team(WireFields.TeamChatSend, new BackendRecord().Set(WireFields.TeamId, Self?.teamId ?? NoTeam).Set(WireFields.ChatMessage, text), "Error Sending Chat Message", _ => { });
    }

    // ----- card requests -------------------------------------------------------------------------

    /// <summary>Only cards with a wanted amount may be asked for (not legendary or blueprint cards).</summary>
    public static bool IsRequestable(Item? item) => item is not null && CardRequestController.Wanted(item.cardRarity) is not null;

    /// <summary>
    /// Whether the player's own request for the card stands open in the alliance's chat: the
    /// backend takes one open request a card and refuses a second.
    /// </summary>
    public static bool AskedFor(Item item) =>
        UserService.Instance.User?.playerId is { Length: > 0 } me && CardRequestsController.Instance.FindRequest(me, item.id) is not null;

    public void SendCardRequest(Item item)
    {
        if (!IsRequestable(item))
        {
            return;
        }

        BackendEnvironment.Backend.Send(new ScriptRequest("SendCardRequest").Set("itemId", item.id), reply =>
        {
            if (reply.HasErrors)
            {
                BackendReplies.ReportError(reply, "Error Sending Card Request...");
            }
        });
    }

    // ----- pushes --------------------------------------------------------------------------------

    private void MoveMember(string teamId, string? playerId, bool toAdmins)
    {
        if (FindWithId(teamId) is not { } team)
        {
            LoadAlliances();
            return;
        }

        var (from, to) = toAdmins ? (team.teammateList, team.adminList) : (team.adminList, team.teammateList);
        if (from.Find(m => m.playerId == playerId) is { } moved)
        {
            from.Remove(moved);
            to.Add(moved);
        }
    }

    public void PromoteSelf(string teamId, User self)
    {
        MoveMember(teamId, self.playerId, toAdmins: true);
        SocialRefresh.Request();
    }

    public void DemoteSelf(string teamId, User self)
    {
        MoveMember(teamId, self.playerId, toAdmins: false);
        SocialRefresh.Request();
    }

    /// <summary>Kicked, accepted or dismissed (the player record already follows): the list loads again and the page redraws.</summary>
    public void MembershipPushed(string extCode, string? teamId) => Changed();

    public void ReceiveMessage(string message, string username) => Panel?.ReceiveMessage(message, username);

    public void ReceiveCardRequest(string username, string playerId, Item? item, int count) => Panel?.ReceiveCardRequest(username, playerId, item, count);

    public void UpdateCardRequest(string playerId, int itemId, int count) => Panel?.UpdateCardRequest(playerId, itemId, count);

    public void RemoveCardRequest(string playerId, int itemId) => Panel?.RemoveCardRequest(playerId, itemId);
}
