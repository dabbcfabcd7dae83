/*
 * Checks alliance permissions from a table of operation, target and allowed actors. Cases crosses
 * each rule with each actor, and the theory plays every resulting case in a new world with the
 * same cast of players. An allowed case must succeed, while a refused one must leave both the
 * database dump and the push count untouched. A separate test follows allowed changes through to
 * the messages and the member lists.
 */
using static Pitlane.Backend.Server.Tests.Alliances.AllianceWorld;

namespace Pitlane.Backend.Server.Tests.Alliances;

/// <summary>Who may do what to whom in an alliance; every refusal leaves the database as it was and pushes nothing.</summary>
public class AllianceRightsTests
{
    /// <summary>
    /// Roles are relative to the Red Team: "other" owns a different alliance, while "none" and
    /// "league4" belong to none. Each name must also be a key of the players dictionary in the
    /// test, or the lookup throws.
    /// </summary>
    public static readonly string[] Actors = ["owner", "admin", "member", "other", "none", "league4"];

    /// <summary>(operation, target) and the actors allowed to do it in the owner's alliance.</summary>
    private static readonly (string Operation, string Target, string[] Allowed)[] Rules =
    [
        ("Promote", "member", ["owner", "admin"]),
        ("Promote", "admin", []),
        ("Promote", "owner", []),
        ("Demote", "admin", ["owner"]),
        ("Demote", "member", []),
        ("Demote", "owner", []),
        ("Kick", "member", ["owner", "admin"]),
        ("Kick", "admin", ["owner"]),
        ("Kick", "owner", []),
        ("Invite", "free", ["owner", "admin"]),
        ("Invite", "other", ["owner", "admin"]),
        ("Invite", "member", []),
        ("AcceptApplication", "applicant", ["owner", "admin"]),
        ("DismissApplication", "applicant", ["owner", "admin"]),
        ("LoadApplications", "self", ["owner", "admin"]),
    ];

    /// <summary>
    /// An actor missing from a rule's list becomes a case that must be refused, so the 15 rules and
    /// 6 actors give 90 cases. A new actor is therefore refused everywhere until a rule names it.
    /// </summary>
    public static TheoryData<string, string, string, bool> Cases()
    {
        var data = new TheoryData<string, string, string, bool>();
        foreach (var (operation, target, allowed) in Rules)
        {
            foreach (var actor in Actors) data.Add(actor, operation, target, allowed.Contains(actor));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_operation_is_done_only_by_the_roles_allowed_to(string actor, string operation, string target, bool allowed)
    {
        using var w = new AllianceWorld();
        var owner = w.Player("owner");
        var admin = w.Player("admin");
        var member = w.Player("member");
        var other = w.Player("other");
        var none = w.Player("none");
        var league4 = w.Player("league4", league: 4);
        var free = w.Player("free");
        var applicant = w.Player("applicant");
        var team = Created(owner, "Red Team");
        Ok(Join(admin, team));
        Ok(Join(member, team));
        Ok(Service(owner, "Promote", team, admin.Id));
        Created(other, "Blue Team");
        // Gives the accept and dismiss rules an application to work on; without it even an allowed
        // actor would have nothing to decide.
        Ok(Service(applicant, "Apply", team, applicant.Id));
        // The setup's own messages are delivered first and then cleared. Clearing without pumping
        // could let a late one arrive afterwards and be counted against the operation under test.
        w.PumpAll();
        foreach (var m in w.All) m.Pushes.Clear();
        var players = new Dictionary<string, Member>
        {
            ["owner"] = owner, ["admin"] = admin, ["member"] = member, ["other"] = other, ["none"] = none,
            ["league4"] = league4, ["free"] = free, ["applicant"] = applicant,
        };
        var who = players[actor];
        // "self" stands for the actor, for an operation that takes the caller's own id. Actor and
        // target can also be the same player by name, as when the member tries to kick the member.
        var whom = target == "self" ? who : players[target];
        var before = w.H.Dump();

        var reply = Service(who, operation, team, whom.Id);
        // Pumped for refusals as well, so that a message sent by mistake would arrive and be
        // counted.
        w.PumpAll();

        if (allowed)
        {
            // Only success is checked here, since the effect differs between operations.
            Ok(reply);
            return;
        }
        Assert.True(reply.HasErrors, $"{actor} {operation} {target} should be refused");
        Assert.Equal(before, w.H.Dump());
        Assert.Equal(0, w.PushCount);
    }

    [Fact]
    public void Each_allowed_role_change_reaches_only_its_target_and_the_lists()
    {
        using var w = new AllianceWorld();
        var owner = w.Player("owner");
        var member = w.Player("member");
        var other = w.Player("other");
        var team = Created(owner, "Red Team");
        // Two ordinary members, so that one can be promoted and the other kicked, and each one's
        // messages can be told apart.
        Ok(Join(member, team));
        Ok(Join(other, team));

        Ok(Service(owner, "Promote", team, member.Id));
        Ok(Service(owner, "Kick", team, other.Id));
        w.PumpAll();

        Assert.Equal(["AlliancePromotionMessage"], member.Pushes.Select(p => p.ExtCode));
        Assert.Equal(["AllianceKickMessage"], other.Pushes.Select(p => p.ExtCode));
        // The owner performed both changes and gets no message about either.
        Assert.Empty(owner.Pushes);
        var info = Teams(owner).ScriptData.GetRecordList("teamsInfo")!.Single();
        Assert.Equal([member.Id], info.GetRecordList("admins")!.Select(a => a.GetString("playerId")));
        // An admin is listed under admins only, and the kicked player is gone, so no plain
        // teammates remain.
        Assert.Empty(info.GetRecordList("teammates")!);
        // The kick also clears the alliance in the player's own record.
        Assert.Equal("-1", LoadAll(other).ScriptData.GetRecord("playerPref")!.GetString("teamId"));
    }
}
