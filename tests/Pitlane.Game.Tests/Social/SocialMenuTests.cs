/*
 * Drives the social page through a built ShellWorld and reads the result from the SocialMenu's
 * buttons and panels. The tests set the user's league and team first, then show the page or press
 * a button, and run some frames before looking. Tabs and OpenPanel turn the menu's state into
 * values that can be compared, and EntryLeagueAllianceTabPressed prepares the three tests about
 * the message of the closed alliance tab. The menu and the alliance list are reached through
 * static instances, so a test has to build its shell before it touches the menu.
 */
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Hq.Social;
using Pitlane.Game.Player;
using Pitlane.Game.Tests.Backend;
using Pitlane.Game.Tests.Shell;

namespace Pitlane.Game.Tests.Social;

/// <summary>The SOCIAL page's tabs: alliances closed to the entry league, one panel open whatever is pressed.</summary>
[Collection(BackendCollection.Name)]
public sealed class SocialMenuTests
{
    /// <summary>
    /// The order is create, find, alliance, friends, the same as in the tuples of Gates. ActiveSelf
    /// reads the button's own flag, whatever its parents are.
    /// </summary>
    private static (bool Create, bool Find, bool Alliance, bool Friends) Tabs(SocialMenu menu) =>
        (menu.m_createButton!.SceneObject.ActiveSelf, menu.m_findButton!.SceneObject.ActiveSelf, menu.m_allianceButton!.SceneObject.ActiveSelf, menu.m_friendsButton!.SceneObject.ActiveSelf);

    /// <summary>
    /// Names the one open panel and fails when none or several are open; the message then lists the
    /// state of the four panels.
    /// </summary>
    private static string OpenPanel(SocialMenu menu)
    {
        var open = new[] { ("create", menu.m_createPanel!), ("find", menu.m_findPanel!), ("alliance", menu.m_alliancePanel!), ("friends", menu.m_friendsPanel!) }.Where(p => p.Item2.ActiveSelf).Select(p => p.Item1).ToList();
        Assert.True(open.Count == 1, "selected " + menu.m_selectedTopPanelButton?.Name + " panels " + string.Join(",", new[] { menu.m_createPanel!, menu.m_findPanel!, menu.m_alliancePanel!, menu.m_friendsPanel! }.Select(p => p.Name + "=" + p.ActiveSelf + "/" + p.IsDestroyed)));
        return open[0];
    }

    /// <summary>
    /// LEAGUE_4 is the closed league here: create and find go while the alliance and friends tabs
    /// stay. An own team such as "team-7" removes only the create tab and moves the selection from
    /// create to alliance.
    /// </summary>
    public static TheoryData<string, LeagueType, string, string, (bool, bool, bool, bool), string> Gates => new()
    {
        // why, league, team, tab selected before the refresh, tabs shown, panel open after it
        { "entry league on the create tab ends on friends", LeagueType.LEAGUE_4, "-1", "create", (false, false, true, true), "friends" },
        { "entry league on the find tab ends on friends", LeagueType.LEAGUE_4, "-1", "find", (false, false, true, true), "friends" },
        { "entry league keeps the friends tab", LeagueType.LEAGUE_4, "-1", "friends", (false, false, true, true), "friends" },
        { "league 3 without alliance: all four tabs", LeagueType.LEAGUE_3, "-1", "create", (true, true, true, true), "create" },
        { "no league yet counts as open", LeagueType.DEFAULT, "-1", "find", (true, true, true, true), "find" },
        { "in an alliance the create tab goes and the alliance tab opens", LeagueType.LEAGUE_1, "team-7", "create", (false, true, true, true), "alliance" },
    };

    [Theory]
    [MemberData(nameof(Gates))]
    public void The_league_gate_decides_the_tabs_and_one_panel_stays_open(string why, LeagueType league, string team, string before, (bool, bool, bool, bool) tabs, string after)
    {
        using var shell = new ShellWorld();
        shell.User.leagueType = league;
        shell.User.teamId = team;
        var menu = SocialMenu.Instance!;
        menu.UpdateMenu();
        var press = before switch { "create" => menu.m_createButton, "find" => menu.m_findButton, "alliance" => menu.m_allianceButton, _ => menu.m_friendsButton };
        // Put the page in the asked state with the gate open, then refresh with the player's league.
        shell.User.leagueType = LeagueType.LEAGUE_3;
        shell.User.teamId = "-1";
        menu.UpdateMenu();
        // The press has to come while the gate is open, or an entry league row could not start
        // from the create or find tab.
        press!.OnClick.Invoke();
        shell.User.leagueType = league;
        shell.User.teamId = team;

        shell.Ui.ShowSocial();
        shell.Host.RunFrames(2);

        // Compared with Assert.True rather than Assert.Equal, so that a failure prints the row's
        // reason.
        Assert.True(tabs == Tabs(menu), why);
        Assert.True(after == OpenPanel(menu), why + ": " + OpenPanel(menu));
        Assert.True(menu.SceneObject.ActiveInHierarchy, why);
    }

    [Fact]
    public void With_the_social_page_shown_the_bar_marks_the_leaderboard_tab_and_no_longer_the_headquarters()
    {
        using var shell = new ShellWorld();
        shell.Host.RunFrames(2);
        // Shows that the headquarters button is marked beforehand, so the last assertion proves a
        // change.
        Assert.True(shell.Bar.HqButton!.state);

        shell.Ui.ShowSocial();
        shell.Host.RunFrames(2);

        Assert.Equal("Leaderboard", shell.Bar.SelectedButton?.Tab?.Name);
        Assert.True(shell.Bar.Buttons["Leaderboard"].state);
        Assert.False(shell.Bar.HqButton.state);
    }

    [Fact]
    public void The_entry_league_alliance_tab_answers_with_the_league_message()
    {
        using var shell = EntryLeagueAllianceTabPressed();
        shell.Host.RunFrames(2);
        Assert.Equal("friends", OpenPanel(SocialMenu.Instance!));
        // The label is looked up by its text key, so this holds only while the shell world shows
        // keys in place of wording.
        Assert.Contains(Objects().Select(l => l.Text), t => t.Contains("Social.AllianceLeague", StringComparison.Ordinal));
    }

    [Fact]
    public void The_league_message_stands_clear_of_the_pages_heading_and_its_tabs()
    {
        using var shell = EntryLeagueAllianceTabPressed();
        shell.Host.RunFrames(60);
        // Either the top or the bottom box may carry the message; Single fails if both or neither
        // are shown.
        var box = new[] { shell.Ui.m_topMessageBoxController!, shell.Ui.m_bottomMessageBoxController! }.Single(b => b.IsShown);
        var frame = box.m_panel!.ScreenRect;
        var menu = SocialMenu.Instance!;
        var heading = Engine.Objects.FindByName("My Details")!.GetComponent<Engine.Ui.RectTransform>()!;
        foreach (var (name, rect) in new[] { ("my details", heading), ("alliance tab", menu.m_allianceButton!.GetComponent<Engine.Ui.RectTransform>()!), ("friends tab", menu.m_friendsButton!.GetComponent<Engine.Ui.RectTransform>()!) })
        {
            Assert.False(frame.Overlaps(rect.ScreenRect), $"the message {frame} lies over the {name} {rect.ScreenRect}");
        }
    }

    [Fact]
    public void The_league_message_goes_with_the_social_page_and_a_message_waiting_behind_it_then_shows()
    {
        using var shell = EntryLeagueAllianceTabPressed();
        // The helper has pressed the tab once already, so this asks for the same message again
        // before "Pushed" joins behind it.
        SocialMenu.Instance!.m_allianceButton!.OnClick.Invoke();
        shell.Ui.OpenMessageBox("Pushed", "OK", true, null, true);
        shell.Host.RunFrames(2);
        var box = shell.Ui.m_bottomMessageBoxController!;
        Assert.True(box.IsShown);

        shell.Bar.OnHqClicked();
        shell.Host.RunFrames(2);

        // The second press's copy went too; the pushed message stays for its reader.
        Assert.True(box.IsShown);
        Assert.Equal("Pushed", box.m_message!.Text);
        // Zero waiting proves that no copy of the league message is left to follow the pushed one.
        Assert.Equal(0, box.Waiting);
    }

    /// <summary>
    /// Walks from the suggestion list to the alliance's details and on to a member's details,
    /// checking that the second panel replaces the first. The viewer has no team, so the alliance
    /// is offered as a suggestion.
    /// </summary>
    [Fact]
    public void A_suggested_alliance_opens_its_details_and_a_member_row_there_opens_that_players_details_alone()
    {
        using var shell = new ShellWorld();
        shell.User.leagueType = LeagueType.LEAGUE_3;
        shell.User.teamId = "-1";
        var member = new User { playerId = "p2", username = "Mara", teamId = "t1", leagueType = LeagueType.LEAGUE_3 };
        Hq.Alliance.AllianceService.Instance.teamList =
        [
            new Hq.Alliance.Team { teamId = "t1", teamName = "Pit Crew", isPublic = false, maxMembers = 30, memberCount = 2, owner = new User { playerId = "p1", username = "Jonas", teamId = "t1" }, teammateList = [member] },
        ];
        shell.Ui.ShowSocial();
        shell.Host.RunFrames(2);
        var menu = SocialMenu.Instance!;
        menu.m_findButton!.OnClick.Invoke();
        shell.Host.RunFrames(1);

        menu.m_findAlliance!.Suggestions.Single().m_detailsButton!.OnClick.Invoke();
        var details = menu.m_allianceInfoPanel!;
        Assert.True(details.IsOpen);
        // The alliance has isPublic = false and the viewer belongs to none, which makes the
        // offered control Apply.
        Assert.Equal(AllianceDetailsControl.Apply, details.Offered);

        details.m_allianceMembersList!.Transform.GetChild(0).SceneObject.GetComponent<Hq.Alliance.MemberInformationController>()!.m_detailsButton!.OnClick.Invoke();
        Assert.False(details.IsOpen);
        Assert.True(menu.m_userInfoPanel!.IsOpen);
        // Same instance, not just the same id: the row hands on the very User taken from
        // teammateList.
        Assert.Same(member, menu.m_userInfoPanel.m_lastOpenedUser);
        // The service is a static instance that outlives this shell, so the list is taken out
        // again.
        Hq.Alliance.AllianceService.Instance.teamList = null;
    }

    // A player of the entry league on the social page, the closed alliance tab pressed once.
    private static ShellWorld EntryLeagueAllianceTabPressed()
    {
        // The caller owns the returned shell and disposes it. Frames run before the press, so the
        // page is up by then, but none run after it: each caller chooses how long to wait.
        var shell = new ShellWorld();
        shell.User.leagueType = LeagueType.LEAGUE_4;
        shell.Ui.ShowSocial();
        shell.Host.RunFrames(2);
        SocialMenu.Instance!.m_allianceButton!.OnClick.Invoke();
        return shell;
    }

    /// <summary>
    /// Inactive labels are included, so a match proves that the text was set somewhere, not that it
    /// can be seen.
    /// </summary>
    private static Engine.Ui.Label[] Objects() => Engine.Objects.FindAll<Engine.Ui.Label>(includeInactive: true);
}
