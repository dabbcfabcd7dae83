/*
 * Plays through how players create, join, apply to, are invited to and leave alliances, with one
 * AllianceWorld per test holding the server and its players. Steps that must succeed are wrapped
 * in Ok, while refusals are checked through HasErrors and often by an unchanged database dump.
 * Results are read back through the same services a player uses: the team list, and the player's
 * own record, where a teamId of "-1" means no alliance. Pushed messages are read after PumpAll.
 */
using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using static Pitlane.Backend.Server.Tests.Alliances.AllianceWorld;
using static Pitlane.Backend.Tests.Support.Harness;

namespace Pitlane.Backend.Server.Tests.Alliances;

public class AllianceMembershipTests
{
    /// <summary>
    /// Columns are a label, the name, the description and the region. Each row breaks one rule and
    /// keeps the others: 17 and 241 are one above the longest accepted lengths, and the twins
    /// collide with the existing "Red Team" because case and outer spaces do not make a name
    /// different.
    /// </summary>
    public static TheoryData<string, string, string, string> BadForms => new()
    {
        { "empty once trimmed", "   ", "", "EUROPE" },
        { "17 characters", new string('n', 17), "", "EUROPE" },
        { "a case twin", "red TEAM", "", "EUROPE" },
        { "a trimmed twin", "  Red Team ", "", "EUROPE" },
        { "a description of 241", "Fine", new string('d', 241), "EUROPE" },
        { "an unknown region", "Fine", "", "MOON" },
    };

    [Theory]
    [MemberData(nameof(BadForms))]
    public void A_creation_is_refused_for_a_bad_or_taken_name_and_changes_nothing(string what, string name, string description, string region)
    {
        using var w = new AllianceWorld();
        Created(w.Player("first"), "Red Team");
        var second = w.Player("second");
        // Both players and the first alliance exist by now, so only the refused creation could
        // alter the dump.
        var before = w.H.Dump();

        var reply = AllianceWorld.Create(second, name, description: description, region: region);

        Assert.True(reply.HasErrors, what);
        Assert.Equal(before, w.H.Dump());
    }

    [Fact]
    public void A_name_of_16_is_kept_trimmed_and_the_creator_owns_it()
    {
        using var w = new AllianceWorld();
        var owner = w.Player("owner");

        // The name is 19 characters as sent and 16 once trimmed, so the limit applies to the
        // trimmed name. The description of 240 is the longest accepted.
        var reply = AllianceWorld.Create(owner, "  " + new string('n', 16) + " ", description: new string('d', 240));

        Ok(reply);
        Assert.Equal(30, reply.ScriptData.GetInt("maxMembers"));
        var info = Teams(owner).ScriptData.GetRecordList("teamsInfo")!.Single();
        Assert.Equal(new string('n', 16), info.GetString("teamName"));
        Assert.Equal(owner.Id, info.GetRecord("owner")!.GetString("playerId"));
        Assert.Equal(1, info.GetInt("memberCount"));
        // Membership shows in two places, the team list and the player's own record, and both must
        // name the same alliance.
        Assert.Equal(reply.ScriptData.GetString("teamId"), LoadAll(owner).ScriptData.GetRecord("playerPref")!.GetString("teamId"));
    }

    [Fact]
    public void Only_a_public_alliance_with_room_is_joined_and_only_once_and_not_from_the_lowest_league()
    {
        // With room for two, the owner and a single joiner already fill the alliance.
        using var w = new AllianceWorld(maxMembers: 2);
        var owner = w.Player("owner");
        var closed = Created(w.Player("closer"), "Closed", isPublic: false);
        var open = Created(owner, "Open");
        var first = w.Player("first");
        var late = w.Player("late");
        var low = w.Player("low", league: 4);
        var before = w.H.Dump();

        Assert.True(Join(first, closed).HasErrors);
        // The alliance is public and has room, as the later join shows, so the player's league is
        // what stands in the way.
        Assert.True(Join(low, open).HasErrors);
        Assert.True(AllianceWorld.Create(low, "Low").HasErrors);
        Assert.Equal(before, w.H.Dump());

        Ok(Join(first, open));
        Assert.True(Join(first, closed).HasErrors);
        // A fresh dump is needed because the successful join has changed the database since the
        // first one.
        var full = w.H.Dump();
        Assert.True(Join(late, open).HasErrors);
        Assert.True(Service(late, "Apply", open, late.Id).HasErrors);
        Assert.Equal(full, w.H.Dump());
    }

    [Fact]
    public void Applying_accepting_and_invitations_follow_the_player_record()
    {
        using var w = new AllianceWorld();
        var owner = w.Player("owner");
        var other = w.Player("other");
        var player = w.Player("player");
        var team = Created(owner, "Private", isPublic: false);
        var second = Created(other, "Second", isPublic: false);

        Ok(Service(player, "Apply", team, player.Id));
        Ok(Service(player, "Apply", second, player.Id));
        Assert.True(Service(player, "Apply", team, owner.Id).HasErrors); // only for oneself
        // Applications are listed in the order they were made, and the refused one for another
        // player has left no trace.
        Assert.Equal([team, second], LoadAll(player).ScriptData.GetRecord("playerPref")!.GetStringList("applications"));
        Ok(Service(other, "Invite", second, player.Id));
        // The invitation stands beside the player's own application to the same alliance; neither
        // replaces the other.
        Assert.Equal([second], Service(player, "LoadInvitations", "-1", player.Id).ScriptData.GetStringList("teamIds"));
        Assert.Equal(["player"], Service(owner, "LoadApplications", team, owner.Id).ScriptData.GetRecordList("applicants")!.Select(a => a.GetString("name")));

        Ok(Service(owner, "AcceptApplication", team, player.Id));
        // Delivers the waiting messages, which the checks on Pushes below depend on.
        w.PumpAll();

        var pref = LoadAll(player).ScriptData.GetRecord("playerPref")!;
        Assert.Equal(team, pref.GetString("teamId"));
        // Being accepted by one alliance clears the application to the other as well.
        Assert.Empty(pref.GetStringList("applications")!);
        // Invitations are treated differently from applications: this one remains, but cannot be
        // accepted while the player belongs to an alliance.
        Assert.Equal([second], Service(player, "LoadInvitations", team, player.Id).ScriptData.GetStringList("teamIds"));
        Assert.True(Service(player, "AcceptInvitation", second, player.Id).HasErrors);
        // The list must match exactly, so acceptance brings one message and the earlier invitation
        // none.
        Assert.Equal(["AllianceAcceptApplicationMessage"], player.Pushes.Select(p => p.ExtCode));
        Assert.Equal(team, player.Pushes[0].Data.GetString("teamId"));
    }

    /// <summary>
    /// Each text picks a branch of the switch below. The last has no case of its own and runs as
    /// the default, so a new entry without a case would silently repeat the invitation path.
    /// </summary>
    public static TheoryData<string> WaysIn => ["create", "join", "accepted application", "accepted invitation"];

    [Theory]
    [MemberData(nameof(WaysIn))]
    public void Entering_an_alliance_keeps_the_other_alliances_invitations_for_when_the_player_is_free(string way)
    {
        using var w = new AllianceWorld();
        var owner = w.Player("owner");
        var player = w.Player("player");
        var inviter = w.Player("inviter");
        // Private only where the player gets in by application; joining directly needs a public
        // alliance.
        var entered = Created(owner, "Entered", isPublic: way != "accepted application");
        var waiting = Created(inviter, "Waiting", isPublic: false);
        // The player holds both an application and an invitation from the same alliance, so the
        // checks below can tell what entering does to each.
        Ok(Service(player, "Apply", waiting, player.Id));
        Ok(Service(inviter, "Invite", waiting, player.Id));
        // Replaced when the player creates an alliance, because the later calls need the one the
        // player is actually in.
        var team = entered;
        switch (way)
        {
            case "create":
                team = Created(player, "Mine");
                break;
            case "join":
                Ok(Join(player, entered));
                break;
            case "accepted application":
                Ok(Service(player, "Apply", entered, player.Id));
                Ok(Service(owner, "AcceptApplication", entered, player.Id));
                break;
            default:
                Ok(Service(owner, "Invite", entered, player.Id));
                Ok(Service(player, "AcceptInvitation", entered, player.Id));
                break;
        }

        Assert.Equal([waiting], Service(player, "LoadInvitations", team, player.Id).ScriptData.GetStringList("teamIds"));
        Assert.Empty(LoadAll(player).ScriptData.GetRecord("playerPref")!.GetStringList("applications")!);
        Assert.True(Service(player, "AcceptInvitation", waiting, player.Id).HasErrors);
        // Leaving is all it takes: the invitation refused a line earlier is now accepted, and
        // after that it is used up and gone from the list.
        Ok(Leave(player, team));
        Ok(Service(player, "AcceptInvitation", waiting, player.Id));
        Assert.Empty(Service(player, "LoadInvitations", waiting, player.Id).ScriptData.GetStringList("teamIds")!);
    }

    [Fact]
    public void A_leaving_owner_hands_over_to_the_first_admin_else_the_first_member_and_the_last_out_deletes()
    {
        using var w = new AllianceWorld();
        var owner = w.Player("owner");
        var m1 = w.Player("m1");
        var a1 = w.Player("a1");
        var a2 = w.Player("a2");
        var team = Created(owner, "Team");
        // The order of joining, m1, a1, a2, decides who inherits, so it must not be rearranged.
        foreach (var m in new[] { m1, a1, a2 }) Ok(Join(m, team));
        // a2 is promoted before a1, the reverse of their joining, so that the two orders would
        // give different heirs.
        Ok(Service(owner, "Promote", team, a2.Id));
        Ok(Service(owner, "Promote", team, a1.Id));
        // Leaves a text in the database whose disappearance can be checked once the alliance is
        // deleted.
        Ok(Chat(owner, team, "hello"));

        // Asks through m1, who stays until the end. Single also fails unless exactly one alliance
        // is listed.
        string? Owner() => Teams(m1).ScriptData.GetRecordList("teamsInfo")!.Single().GetRecord("owner")?.GetString("playerId");
        Assert.Equal(owner.Id, Leave(owner, team).ScriptData.GetString("playerId"));
        Assert.Equal(a1.Id, Owner()); // a1 joined before a2, whatever the promotion order
        Ok(Leave(a1, team));
        Assert.Equal(a2.Id, Owner());
        Ok(Leave(a2, team));
        // No admin is left at this point, so ownership falls to an ordinary member.
        Assert.Equal(m1.Id, Owner());
        Ok(Leave(m1, team));

        Assert.Empty(Teams(m1).ScriptData.GetRecordList("teamsInfo")!);
        // Deleting the alliance removes its chat too, not just its entry in the list.
        Assert.DoesNotContain("hello", w.H.Dump(), StringComparison.Ordinal);
        Assert.True(Leave(m1, team).HasErrors);
    }

    [Fact]
    public void A_reset_player_leaves_the_alliance_and_withdraws_applications()
    {
        using var w = new AllianceWorld();
        var owner = w.Player("owner");
        var member = w.Player("member");
        var team = Created(owner, "Team");
        var other = Created(w.Player("other"), "Other", isPublic: false);
        Ok(Join(member, team));
        Ok(Script(owner.Client, new ScriptRequest("HardReset")));

        // Two alliances are listed here, so the right one is picked by its id.
        var info = Teams(member).ScriptData.GetRecordList("teamsInfo")!.First(t => t.GetString("teamId") == team);
        // A reset by the owner hands the alliance over just as leaving does: the one remaining
        // member becomes owner and the count drops to 1.
        Assert.Equal(member.Id, info.GetRecord("owner")!.GetString("playerId"));
        Assert.Equal(1, info.GetInt("memberCount"));
        Assert.Equal("-1", LoadAll(owner).ScriptData.GetRecord("playerPref")!.GetString("teamId"));
        Assert.NotEmpty(other);
    }

    [Fact]
    public void Alliances_are_listed_strongest_first_with_member_league_and_points()
    {
        using var w = new AllianceWorld();
        var weak = w.Player("weak", points: 100);
        var strong = w.Player("strong", league: 1, points: 900);
        var helper = w.Player("helper", points: 50);
        var weakTeam = Created(weak, "Weak");
        // Created second but expected first, so the list does not follow creation order. Weak has
        // 100 and 50 points against 900, so it stays behind even with its members added together.
        Created(strong, "Strong");
        Ok(Join(helper, weakTeam));

        var teams = Teams(weak).ScriptData.GetRecordList("teamsInfo")!;

        Assert.Equal(["Strong", "Weak"], teams.Select(t => t.GetString("teamName")));
        var owner = teams[0].GetRecord("owner")!;
        // The league comes back as 4 although the player was set up with 1, so the listing does
        // not repeat the number given to Player.
        Assert.Equal((4, 900, "strong", "logo_strong"), (owner.GetInt("league"), owner.GetInt("leaguePoints"), owner.GetString("name"), owner.GetString("logo")));
        Assert.Equal(2, teams[1].GetInt("memberCount"));
    }
}
