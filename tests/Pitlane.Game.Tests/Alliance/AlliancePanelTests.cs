/*
 * Checks the alliance screens, meaning the tabbed panel with its chat, ranking and invitations,
 * the create form, the details panel and the search, by building real controllers and reading
 * their fields. A typical test opens an AllianceGameWorld, puts the player in a place by backend
 * calls or by writing AllianceService and w.Self directly, builds a controller on a host, then
 * triggers an update and asserts. Replies arrive later, so a backend load needs Settle before its
 * result is read. After a team call through w.Client the tests write w.Self.teamId themselves,
 * because the screens take the player's place from that local record.
 */
using Pitlane.Backend.Client;
using Pitlane.Engine.Ui;
using Pitlane.Game.Backend;
using Pitlane.Game.Hq.Alliance;
using Pitlane.Game.Player;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.Alliance;

/// <summary>
/// AllianceService.Instance and CardRequestsController.Instance are static and rewritten by these
/// tests; xUnit does not run the tests of one collection in parallel, so they cannot overwrite each
/// other's state midway.
/// </summary>
[Collection(BackendCollection.Name)]
public sealed class AlliancePanelTests
{
    public static TheoryData<string, bool, bool, bool> Roles => new()
    {
        // role, chat tab shown, applicants tab shown, applications tab shown
        { "none", false, false, true },
        { "member", true, false, false },
        { "admin", true, true, false },
        { "owner", true, true, false },
    };

    [Theory]
    [MemberData(nameof(Roles))]
    public void The_inner_tabs_follow_the_players_place_and_a_hidden_selected_tab_moves_on(string role, bool chat, bool applicants, bool applications)
    {
        using var w = new AllianceGameWorld();
        var boss = w.Other("boss");
        var team = w.Create(boss, "Team");
        if (role == "owner")
        {
            // An owner leaves boss's team unused and founds a second alliance, whose id comes back
            // in the reply's script data and replaces the one to be stored in w.Self.
            team = w.Call(w.Client, cb => w.Client.CreateTeam("Mine", "Alliance", new BackendRecord().Set("description", "").Set("logo", "Logo_01").Set("region", "ASIA").Set("isPublic", true), cb)).ScriptData.GetString("teamId")!;
        }
        else if (role != "none")
        {
            Assert.False(w.Call(w.Client, cb => w.Client.JoinTeam(team, cb)).HasErrors);
            if (role == "admin")
            {
                Assert.False(w.Service(boss, "Promote", team, w.Self.playerId!).HasErrors);
            }
        }

        // The local record must agree with the backend before the alliances are loaded and the
        // panel is built.
        w.Self.teamId = role == "none" ? AllianceService.NoTeam : team;
        AllianceService.Instance.LoadAlliances();
        w.Settle();
        var panel = AlliancePanelController.Build(AllianceGameWorld.Host());
        // Applicants is picked before the first update, whether or not the role may see it, so the
        // update has to keep the pick or replace it.
        panel.Select(AllianceTab.Applicants);

        panel.UpdatePanel();
        w.Settle();

        Assert.Equal((chat, applicants, applications), (panel.IsTabShown(AllianceTab.Chat), panel.IsTabShown(AllianceTab.Applicants), panel.IsTabShown(AllianceTab.Applications)));
        // Admin and owner stay on Applicants, a member moves to Chat, and a player without an
        // alliance moves to Applications.
        Assert.Equal(applicants ? AllianceTab.Applicants : chat ? AllianceTab.Chat : AllianceTab.Applications, panel.m_selectedAlliancePanelButton);
    }

    [Theory]
    // before, the tab picked, after: a new place opens on its own tab, the same place keeps the pick
    [InlineData("none", AllianceTab.Invitations, "member", AllianceTab.Chat)]
    [InlineData("none", AllianceTab.Rank, "owner", AllianceTab.Chat)]
    [InlineData("member", AllianceTab.Invitations, "none", AllianceTab.Applications)]
    [InlineData("member", AllianceTab.Rank, "member", AllianceTab.Rank)]
    [InlineData("none", AllianceTab.Invitations, "none", AllianceTab.Invitations)]
    public void A_player_who_joins_or_leaves_starts_on_the_tab_of_the_new_place(string before, AllianceTab picked, string after, AllianceTab shown)
    {
        using var w = new AllianceGameWorld();
        var boss = w.Other("boss");
        var team = w.Create(boss, "Team");
        // Moves the player on the backend and in w.Self together, then reloads the list. A member
        // who stays a member skips the backend call and just reloads, which is how the row that
        // keeps Rank gets its unchanged place.
        void Become(string place)
        {
            if (place == "member" && w.Self.teamId != team)
            {
                Assert.False(w.Call(w.Client, cb => w.Client.JoinTeam(team, cb)).HasErrors);
                w.Self.teamId = team;
            }
            else if (place == "owner")
            {
                // There is no leave step here, so this branch expects a player without an
                // alliance, as in the row that goes from none to owner.
                w.Self.teamId = w.Call(w.Client, cb => w.Client.CreateTeam("Mine", "Alliance", new BackendRecord().Set("description", "").Set("logo", "Logo_01").Set("region", "ASIA").Set("isPublic", true), cb)).ScriptData.GetString("teamId")!;
            }
            else if (place == "none" && w.Self.teamId != AllianceService.NoTeam)
            {
                Assert.False(w.Call(w.Client, cb => w.Client.LeaveTeam(w.Self.teamId!, cb)).HasErrors);
                w.Self.teamId = AllianceService.NoTeam;
            }

            AllianceService.Instance.LoadAlliances();
            w.Settle();
        }

        Become(before);
        var panel = AlliancePanelController.Build(AllianceGameWorld.Host());
        // This first update lets the panel take in the starting place; the pick that follows then
        // counts as the player's own choice within it.
        panel.UpdatePanel();
        w.Settle();
        panel.Select(picked);

        Become(after);
        panel.UpdatePanel();
        w.Settle();

        Assert.Equal(shown, panel.m_selectedAlliancePanelButton);
        // The field alone could change without the screen following, so the matching tab panel
        // must be active as well.
        Assert.True(panel.m_tabPanels[shown].SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_invitation_waits_while_the_player_is_in_an_alliance_and_is_taken_once_free()
    {
        using var w = new AllianceGameWorld();
        var boss = w.Other("boss");
        var inviter = w.Other("inviter");
        var team = w.Create(boss, "Team");
        var waiting = w.Create(inviter, "Waiting", isPublic: false);
        Assert.False(w.Service(inviter, "Invite", waiting, w.Self.playerId!).HasErrors);
        Assert.False(w.Call(w.Client, cb => w.Client.JoinTeam(team, cb)).HasErrors);
        w.Self.teamId = team;
        AllianceService.Instance.LoadAlliances();
        w.Settle();
        var panel = AlliancePanelController.Build(AllianceGameWorld.Host());

        panel.UpdatePanel();
        w.Settle();
        var invitation = Assert.Single(panel.Invitations);
        // While the player has an alliance the invitation stays listed and can be rejected, but
        // its accept button is hidden.
        Assert.Equal(("Waiting", false, true), (invitation.m_alliance!.teamName, invitation.m_acceptButton!.SceneObject.ActiveSelf, invitation.m_rejectButton!.SceneObject.ActiveSelf));

        // Leaving goes through the service rather than w.Client, so no line here resets
        // w.Self.teamId; the service has to do it before accepting becomes possible.
        AllianceService.Instance.LeaveTeam(team);
        w.Settle(12);
        panel.UpdatePanel();
        w.Settle();
        // The entry is fetched again because the update may have replaced the object found
        // earlier.
        invitation = Assert.Single(panel.Invitations);
        Assert.True(invitation.m_acceptButton!.SceneObject.ActiveSelf);
        invitation.m_acceptButton.OnClick.Invoke();
        w.Settle(12);

        Assert.Equal(waiting, w.Self.teamId);
    }

    /// <summary>
    /// The expected scroll is 1 minus position over list length: third of five gives 1 - 3/5 = 0.4
    /// and first gives 1 - 1/5 = 0.8. Position 0 stands for a player with no alliance and stays at
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(3, 0.4f)]
    [InlineData(1, 0.8f)]
    [InlineData(0, 1f)]
    public void The_ranking_opens_with_the_players_alliance_in_view(int position, float scroll)
    {
        using var w = new AllianceGameWorld();
        AllianceService.Instance.teamList = Enumerable.Range(1, 5).Select(i => new Team { teamId = "t" + i, teamName = "Team " + i }).ToList();
        w.Self.teamId = position == 0 ? AllianceService.NoTeam : "t" + position;
        var panel = AlliancePanelController.Build(AllianceGameWorld.Host());

        panel.FillRanking();

        Assert.Equal(scroll, panel.RankScrollPosition, 3);
        // An empty list has no length to divide by and must give exactly 1, even while teamId
        // still names an alliance.
        AllianceService.Instance.teamList = [];
        panel.FillRanking();
        Assert.Equal(1f, panel.RankScrollPosition);
    }

    [Fact]
    public void Chat_history_puts_each_card_request_after_the_lines_sent_strictly_before_it()
    {
        static BackendRecord Line(string text, long when) => new BackendRecord().Set("message", text).Set("who", "x").Set("when", when);
        static BackendRecord Request(int item, long when) => new BackendRecord().Set("username", "x").Set("playerId", "p").Set("itemId", item).Set("count", 0).Set("creationDate", when);
        // The lines are handed over newest first, while the merged result is expected oldest
        // first.
        var lines = new[] { Line("M3", 300), Line("M2", 200), Line("M1", 100) };

        // 150 falls between M1 at 100 and M2 at 200, and 250 between M2 and M3 at 300, so the
        // requests land in those two gaps.
        var merged = ChatHistory.Merge(lines, [Request(1, 150), Request(2, 250)]);
        // The request shares time 200 with M2. M1 alone is strictly earlier, so the request goes
        // right after M1 and ahead of M2.
        var tie = ChatHistory.Merge(lines, [Request(1, 200)]);
        // Null stands for no requests and must leave just the lines, reordered.
        var plain = ChatHistory.Merge(lines, null);

        Assert.Equal(["M1", "C1", "M2", "C2", "M3"], merged.Select(e => e.Request is { } r ? "C" + r.ItemId : e.Message));
        Assert.Equal(["M1", "C1", "M2", "M3"], tie.Select(e => e.Request is { } r ? "C" + r.ItemId : e.Message));
        Assert.Equal(["M1", "M2", "M3"], plain.Select(e => e.Message));
    }

    [Fact]
    public void An_empty_chat_says_so_until_its_first_line()
    {
        using var w = new AllianceGameWorld();
        var panel = AlliancePanelController.Build(AllianceGameWorld.Host());
        w.Settle();
        Assert.True(panel.m_noMessagesText!.SceneObject.ActiveSelf);

        panel.ReceiveMessage("hello", "ann");
        w.Settle();

        Assert.False(panel.m_noMessagesText.SceneObject.ActiveSelf);
    }

    [Theory]
    // a line typed up to the chat's limit stays inside the message field (it ran out over its top)
    [InlineData("Who has an epic engine card to spare before tonight's endurance race? I'd need two more to finish my upgrade. Thanks a lot")]
    [InlineData("Quelqu'un a une carte de moteur épique à partager avant la course d'endurance de ce soir ? Il m'en manque deux. Merci beaucoup")]
    public void A_chat_line_up_to_the_limit_stays_inside_the_message_field(string typed)
    {
        using var w = new AllianceGameWorld();
        var panel = AlliancePanelController.Build(AllianceGameWorld.Host());

        // Min keeps the slice within the string, since a range end past its length throws; a
        // sentence longer than ChatLimit is cut to exactly that length.
        panel.m_messageInputField!.Text = typed[..Math.Min(typed.Length, AlliancePanelController.ChatLimit)];

        var layout = panel.m_messageInputField.TextComponent!.Layout();
        Assert.False(layout.Overflows, $"the typed line runs out of the field at {layout.FittedSize}");
    }

    [Fact]
    public void Lines_and_names_are_drawn_as_typed_and_the_players_own_lines_are_highlighted()
    {
        // The player's own name contains markup on purpose: the check for own lines must match the
        // raw name, tags included.
        using var w = new AllianceGameWorld(name: "<b>Me</b>");
        var panel = AlliancePanelController.Build(AllianceGameWorld.Host());

        panel.ReceiveMessage("<size=2000>big", "<b>Me</b>");
        panel.ReceiveMessage("hello", "<color=red>Other");
        // An empty message must add no entry, hence two lines from three calls.
        panel.ReceiveMessage("", "nobody");

        var lines = panel.ChatEntries.Cast<MessageController>().ToList();
        Assert.Equal(2, lines.Count);
        // Rich text is off for both message and sender, so typed tags show as characters and
        // cannot resize or recolour the chat.
        Assert.All(lines, l => Assert.False(l.m_message!.RichText || l.m_sender!.RichText));
        Assert.Equal("<size=2000>big", lines[0].m_message!.Text);
        Assert.Equal(Engine.Art.Palette.AllianceOwn, lines[0].m_background!.Color);
        Assert.Equal(Engine.Art.Palette.AllianceOther, lines[1].m_background!.Color);
        var entry = AllianceInformationController.Build(AllianceGameWorld.Host());
        entry.SetAlliance(new Team { teamName = "<size=2000>X" });
        Assert.False(entry.m_name!.RichText);
    }

    [Fact]
    public void A_card_request_shows_its_progress_and_no_donation_on_ones_own()
    {
        var common = AllianceGameWorld.CardOf(0);
        var epic = AllianceGameWorld.CardOf(2);
        // The player holds no copy of the common card and one of the epic, so the button disabled
        // for lack of copies can be told from the one hidden on an own request.
        using var w = new AllianceGameWorld(cards: [(common, 0), (epic, 1)]);
        var host = AllianceGameWorld.Host();
        var catalogue = Pitlane.Game.Cards.DatabaseService.Instance;

        var other = CardRequestsController.Instance.CreateCardRequest(host, "ann", "someone", catalogue.GetItemFromDB(common), 3);
        var own = CardRequestsController.Instance.CreateCardRequest(host, "me", w.Self.playerId!, catalogue.GetItemFromDB(epic), 0);

        // The last argument of CreateCardRequest is the count given so far. The goal depends on
        // the card: 10 for this common one, so 3 fills 0.3 of the bar, and 1 for the epic.
        Assert.Equal(("3/10", 0.3f), (other.m_progressBarText!.Text, other.m_progressBarFill!.FillAmount));
        Assert.True(other.m_donateButton!.SceneObject.ActiveSelf);
        Assert.False(other.m_donateButton.Interactable); // no copy held
        Assert.Equal("0/1", own.m_progressBarText!.Text);
        // This request carries the player's own id, so the donate button and the held count are
        // both hidden although a copy is held.
        Assert.False(own.m_donateButton!.SceneObject.ActiveSelf || own.m_selfCount!.SceneObject.ActiveSelf);
        // The request is found by player id and card id and its entry is updated in place, so
        // other shows 7 without being built again.
        CardRequestsController.Instance.UpdateCardRequest("someone", common, 7);
        Assert.Equal("7/10", other.m_progressBarText.Text);
        // The controller is a shared instance that would otherwise carry both requests into later
        // tests.
        CardRequestsController.Instance.ClearAll();
    }

    /// <summary>
    /// Sixteen characters is the longest accepted name. The check for taken names is
    /// case-sensitive, so taken passes beside an existing Taken.
    /// </summary>
    public static TheoryData<string, bool> Names => new()
    {
        { "", false },
        { new string('n', 17), false },
        { new string('n', 16), true },
        { "Taken", false },
        { "taken", true },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void The_create_form_checks_the_name_before_sending(string name, bool passes)
    {
        using var w = new AllianceGameWorld();
        AllianceService.Instance.teamList = [new Team { teamId = "t", teamName = "Taken" }];
        var form = CreateAlliancePanelController.Build(AllianceGameWorld.Host());
        var said = new List<string>();
        form.ShowMessage = said.Add;
        // Room for 40 characters lets the 17-character row reach the check whole, so the refusal
        // comes from VerifyNameAvailability and not from the field's own limit.
        form.m_nameInputField!.CharacterLimit = 40;
        form.m_nameInputField.Text = name;

        Assert.Equal(passes, form.VerifyNameAvailability());
        Assert.Equal(passes ? 0 : 1, said.Count);
    }

    [Fact]
    public void The_create_form_opens_public_international_with_the_last_logo_and_the_arrows_flip_the_type()
    {
        // Using declarations are disposed in reverse order, so kept, taken before the world and
        // the texts exist, is released last.
        using var kept = Foundation.ShippedTexts.KeepCurrent();
        using var w = new AllianceGameWorld();
        using var texts = new Foundation.ShippedTexts("en");
        var form = CreateAlliancePanelController.Build(AllianceGameWorld.Host());

        Assert.Equal((AllianceType.PUBLIC, Location.INTERNATIONAL, AllianceLogos.Names[^1]), (form.m_chosenAllianceType, form.m_chosenAllianceLocation, form.m_chosenLogo));
        // With two types either arrow flips the value: left turns public into private, right turns
        // it back.
        form.m_typeLeftButton!.Invoke();
        Assert.Equal(AllianceType.PRIVATE, form.m_chosenAllianceType);
        form.m_typeRightButton!.Invoke();
        Assert.Equal("PUBLIC", form.m_typeText!.Text);
    }

    // The region and the type were printed as stored ("AMERICA", "PRIVATE") on French screens.
    [Theory]
    [InlineData("fr", "AMERICA", false, "AMÉRIQUE", "PRIVÉE")]
    [InlineData("fr", "OCEANIA", true, "OCÉANIE", "PUBLIQUE")]
    [InlineData("en", "AMERICA", false, "AMERICA", "PRIVATE")]
    [InlineData("fr", "ATLANTIS", true, "ATLANTIS", "PUBLIQUE")]
    public void An_alliances_region_and_type_read_in_the_players_language_on_the_form_and_the_details(string language, string region, bool isPublic, string shownRegion, string shownType)
    {
        using var kept = Foundation.ShippedTexts.KeepCurrent();
        using var w = new AllianceGameWorld();
        using var texts = new Foundation.ShippedTexts(language);
        var form = CreateAlliancePanelController.Build(AllianceGameWorld.Host());
        var details = Hq.Social.AllianceInformationPanelController.Build(AllianceGameWorld.Host());

        // The region is a plain string on Team, so a value outside Location is possible; ATLANTIS
        // has no translation and is shown as stored.
        details.OpenAllianceDetails(new Team { teamId = "t", teamName = "Team", region = region, isPublic = isPublic, owner = w.Self });
        Assert.Equal((shownRegion, shownType), (details.m_allianceLocation!.Text, details.m_allianceType!.Text));

        // ATLANTIS is no Location and cannot be picked on the form, so its row ends after the
        // details check.
        if (Enum.TryParse<Location>(region, out var location))
        {
            form.m_locationBrowseButton!.Invoke();
            // Choice buttons are named by the stored region and labelled with the translated one,
            // so the name finds the button in either language.
            var choice = form.m_locationPanel!.SceneObject.GetComponentsInChildren<Button>().Single(b => b.SceneObject.Name == region);
            Assert.Equal(shownRegion, choice.SceneObject.GetComponentInChildren<Label>()!.Text);
            choice.Invoke();
            // Equality operators group from the left, so this reads (type == PUBLIC) != isPublic.
            // The form opens as public; with isPublic false that is true != false and the type is
            // switched once.
            if (form.m_chosenAllianceType == AllianceType.PUBLIC != isPublic)
            {
                form.SwitchType();
            }

            Assert.Equal((location, shownRegion, shownType), (form.m_chosenAllianceLocation, form.m_locationText!.Text, form.m_typeText!.Text));
        }
    }

    [Fact]
    public void The_search_finds_only_the_exact_name_and_members_see_no_suggestions()
    {
        using var w = new AllianceGameWorld();
        AllianceService.Instance.teamList = [new Team { teamId = "a", teamName = "Red" }, new Team { teamId = "b", teamName = "Blue" }];
        var find = FindPanelController.Build(AllianceGameWorld.Host());

        find.UpdatePanel();
        Assert.Equal(2, find.Suggestions.Count);
        // The search is case-sensitive: red finds nothing although Red is in the list.
        find.m_searchInputField!.Text = "red";
        find.Search();
        Assert.True(find.m_noResults!.SceneObject.ActiveSelf);
        find.m_searchInputField.Text = "Red";
        find.Search();
        Assert.Equal("a", find.m_searchResult!.alliance!.teamId);
        // Being in an alliance clears the suggestions at the next update, even though the service
        // still lists two alliances.
        w.Self.teamId = "a";
        find.UpdatePanel();
        Assert.Empty(find.Suggestions);
        Assert.False(find.m_suggestedAlliancesList!.SceneObject.ActiveSelf);
    }
}
