/*
 * Tests the parts of the social screens one at a time: the plain rules (favourite car, alliance
 * rights, name check) by direct calls, and the widgets and panels inside a BackendWorld or a
 * ShellWorld. Server answers are scripted through the world's Server.Answer and reach the game
 * only when DeliverReplies is called, so a test can look at the state between request and reply.
 * The nested Directory and the Find lookup take the place of the loaded alliances. Several tests
 * also replace the static Localiser.Current, which decides texts and number formats.
 */
using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Engine;
using Pitlane.Engine.Localisation;
using Pitlane.Game.Hq.Social;
using Pitlane.Game.Player;
using Pitlane.Game.Tests.Backend;
using Pitlane.Game.Tests.Shell;

namespace Pitlane.Game.Tests.Social;

/// <summary>The small pieces of the social screens: gauges, compared lines, the other team's figures, the favourite car, the alliance rights and the name check.</summary>
[Collection(BackendCollection.Name)]
public sealed class SocialWidgetTests
{
    // The figure is written the player's way: the profile's French gauges read "1.9" where the
    // team comparison beside them read "1,9".
    [Theory]
    [InlineData(37, "en", "1.9", 3)]
    [InlineData(100, "en", "5.0", 10)]
    [InlineData(0, "en", "0.0", 0)]
    [InlineData(9, "en", "0.5", 0)]
    [InlineData(37, "fr", "1,9", 3)]
    [InlineData(100, "fr", "5,0", 10)]
    public void A_gauge_shows_a_twentieth_of_the_score_and_fills_in_whole_steps(int score, string language, string text, int steps)
    {
        using var world = new BackendWorld();
        // The current localiser is static and shared, so it is kept here and put back in the
        // finally block even when an assertion fails.
        var texts = Localiser.Current;
        try
        {
            Localiser.Current = new Localiser();
            // An empty table is enough: it makes the language known to SetLanguage, and only the
            // number format matters here.
            Localiser.Current.Add(new LocalisationTable(language, new Dictionary<string, string>()));
            Assert.True(Localiser.Current.SetLanguage(language));
            var gauge = PlayerStatsGauge.Build(new SceneObject("Holder").AddComponent<Engine.Ui.RectTransform>(), "Gauge", "Profile.Overtaking");
            // With a range from 0.1 to 0.9, each of the ten steps is worth 0.08. Score 37 reads 37
            // / 20 = 1.85, shown as 1.9, and fills three whole steps: 0.1 + 0.24 = 0.34. Score 9
            // shows 0.5 but completes no step, so the fill stays at 0.1.
            gauge.m_minFill = 0.1f;
            gauge.m_maxFill = 0.9f;
            gauge.SetScore(score);
            Assert.Equal(text, gauge.m_valueText!.Text);
            Assert.Equal(0.1f + (0.08f * steps), gauge.m_gaugeFill!.FillAmount, 4);
        }
        finally
        {
            Localiser.Current = texts;
        }
    }

    /// <summary>
    /// A null dictionary and a car with 0 races both give null. The two tie cases list 1002 and
    /// 1003 in opposite order, which shows that the first one enumerated wins and not the lower id.
    /// </summary>
    [Fact]
    public void The_favourite_car_is_the_one_raced_most_the_first_met_on_a_tie_and_none_without_races()
    {
        Assert.Null(PlayerProfileController.FavouriteCar(null));
        Assert.Null(PlayerProfileController.FavouriteCar(new Dictionary<int, int> { [1014] = 0 }));
        Assert.Equal(1002, PlayerProfileController.FavouriteCar(new Dictionary<int, int> { [1001] = 3, [1002] = 7, [1003] = 7, [1004] = 2 }));
        Assert.Equal(1003, PlayerProfileController.FavouriteCar(new Dictionary<int, int> { [1003] = 7, [1002] = 7 }));
    }

    /// <summary>
    /// Highlighted is 1 for the right side, -1 for the left and 0 for neither: 3 against 4.5 gives
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(5f, 5f, 0)]
    [InlineData(3f, 4.5f, 1)]
    [InlineData(4.5f, 3f, -1)]
    public void A_line_highlights_the_better_side_once_both_are_known_and_neither_when_equal(float left, float right, int highlighted)
    {
        using var world = new BackendWorld();
        var line = StatLine.Build(new SceneObject("Holder").AddComponent<Engine.Ui.RectTransform>(), "Line", "Compare.Wins");
        line.ResetLine();
        line.SetLeftScore(left);
        // The left score alone must not highlight anything, since a right score that has not
        // arrived is unknown rather than zero.
        Assert.Equal(0, line.Highlighted);
        line.SetRightScore(right);
        Assert.Equal(highlighted, line.Highlighted);
        line.ResetLine();
        // A reset has to clear the highlight along with both texts, or the next comparison would
        // start with the old winner marked.
        Assert.Equal(("-", "-", 0), (line.leftText!.Text, line.rightText!.Text, line.Highlighted));
    }

    [Fact]
    public void The_other_teams_figures_read_skills_as_0_to_5_and_missing_ones_as_their_defaults()
    {
        using var world = new BackendWorld();
        // Skills arrive as scores up to 100 and are divided by 20: 90 becomes 4.5 and 37 becomes
        // 1.85. The record leaves out driverPace, level, pi and cardsOwned on purpose to reach
        // their defaults.
        var data = TeamComparePanel.PublicData.Read(BackendRecord.Wrap(new JsonObject { ["tireStrategy"] = 90, ["overtaking"] = 37, ["teamName"] = "Apex" }));
        Assert.Equal((4.5f, 1.85f, 0f), (data.TireStrategy, data.Overtaking, data.DriverPace));
        // A missing level reads 1, unlike the other missing numbers, which read 0.
        Assert.Equal((1, "Apex", 0, 0), (data.Level, data.TeamName, data.Pi, data.CardsOwned));
        // Without league points in the record, the league is the one that 0 points give.
        Assert.Equal(Pitlane.Game.Progression.LeagueUpService.Instance.LeagueFromPoints(0), data.LeagueType);
    }

    /// <summary>
    /// The last two arguments are the owner's id and the administrators' ids. Plain members are not
    /// listed, so "member" counts as one only by sharing the team id.
    /// </summary>
    private static AllianceView Alliance => new("t1", "Night Owls", "Logo_2", "owner", ["admin", "admin2"]);

    private static AllianceView Other => new("t2", "Day Larks", "Logo_3", "owner2", ["admin3"]);

    /// <summary>
    /// Knows only "t1" and "t2". For any other id, such as "t9" or the "-1" of a player without a
    /// team, it returns null, as for an alliance that is not loaded.
    /// </summary>
    private static AllianceView? Find(string? team) => team switch { "t1" => Alliance, "t2" => Other, _ => null };

    /// <summary>
    /// In these rows only the owner can demote, and an administrator has no control over the owner
    /// or a fellow administrator. Invite needs a viewer with a role and a shown player from outside
    /// the alliance. In the "t9" row the viewer is called "owner" but gets nothing, because the
    /// role is read from an alliance that cannot be found.
    /// </summary>
    public static TheoryData<string, string, string, string, string, AllianceControls> Rights => new()
    {
        // why, viewer, viewer's team, shown, shown's team, controls
        { "owner on an administrator", "owner", "t1", "admin", "t1", AllianceControls.Demote | AllianceControls.Kick },
        { "owner on a member", "owner", "t1", "member", "t1", AllianceControls.Promote | AllianceControls.Kick },
        { "administrator on a member", "admin", "t1", "member", "t1", AllianceControls.Promote | AllianceControls.Kick },
        { "administrator on the owner", "admin", "t1", "owner", "t1", AllianceControls.None },
        { "administrator on another administrator", "admin", "t1", "admin2", "t1", AllianceControls.None },
        { "member on a member", "member", "t1", "member2", "t1", AllianceControls.None },
        { "member on the owner", "member", "t1", "owner", "t1", AllianceControls.None },
        { "owner on a player of another alliance", "owner", "t1", "stranger", "t2", AllianceControls.Invite },
        { "administrator on a player without alliance", "admin", "t1", "loner", "-1", AllianceControls.Invite },
        { "member on a player without alliance", "member", "t1", "loner", "-1", AllianceControls.None },
        { "player without alliance on anyone", "loner", "-1", "owner", "t1", AllianceControls.None },
        { "two players without alliance", "loner", "-1", "loner2", "-1", AllianceControls.None },
        { "the owner's own details", "owner", "t1", "owner", "t1", AllianceControls.None },
        { "a member of an alliance not loaded", "owner", "t9", "member", "t9", AllianceControls.None },
    };

    /// <summary>
    /// Checks the same row twice: first the bare rule in AllianceRights.For, then the buttons of
    /// the details panel, so a wrong rule and a wrong display fail at different lines.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rights))]
    public void The_player_details_offer_the_controls_the_viewers_role_gives(string why, string viewer, string viewerTeam, string shown, string shownTeam, AllianceControls expected)
    {
        Assert.True(expected == AllianceRights.For(viewer, viewerTeam, shown, shownTeam, Find), why);

        using var shell = new ShellWorld();
        shell.User.playerId = viewer;
        shell.User.teamId = viewerTeam;
        var details = SocialMenu.Instance!.m_userInfoPanel!;
        // Has to be set before the details are opened, because opening them already consults the
        // directory for the shown team.
        details.Directory = new Directory();
        details.OpenUserDetails(new User { playerId = shown, teamId = shownTeam, username = shown, leagueType = LeagueType.LEAGUE_LEGEND });
        var shownButtons = (details.m_userPromoteButton!.SceneObject.ActiveSelf, details.m_userDemoteButton!.SceneObject.ActiveSelf, details.m_userKickOutButton!.SceneObject.ActiveSelf, details.m_userInviteButton!.SceneObject.ActiveSelf);
        // Both tuples run promote, demote, kick, invite; a new control has to be added to both in
        // the same place.
        Assert.True((expected.HasFlag(AllianceControls.Promote), expected.HasFlag(AllianceControls.Demote), expected.HasFlag(AllianceControls.Kick), expected.HasFlag(AllianceControls.Invite)) == shownButtons, why);
    }

    [Theory]
    [InlineData("en", LeagueType.LEAGUE_2, "League 2")]
    [InlineData("en", LeagueType.LEAGUE_LEGEND, "Legend")]
    [InlineData("en", LeagueType.DEFAULT, "Rookie")]
    [InlineData("fr", LeagueType.LEAGUE_3, "Ligue 3")]
    public void The_player_details_name_the_shown_teams_league_in_the_players_language(string language, LeagueType league, string expected)
    {
        using var shell = new ShellWorld();
        // Comes after the shell is built and before the details open, so that the league's name is
        // looked up in the shipped texts.
        Localiser.Current = Localiser.LoadFolder(Path.Combine(Boot.BootWorld.ShippedData, "Texts"));
        Assert.True(Localiser.Current.SetLanguage(language));
        var details = SocialMenu.Instance!.m_userInfoPanel!;
        details.Directory = new Directory();
        details.OpenUserDetails(new User { playerId = "rival", teamId = AllianceRights.NoTeam, username = "Apex Hunters", leagueType = league });
        Assert.Equal(expected, details.m_userLeague!.Text);
    }

    // Another team's details showed a lone "-" under its league, though the alliance's member list
    // beside it shows that same record's cups.
    // A record without cups (a team found by name) leaves the line out.
    [Theory]
    [InlineData("self", 420, 0, "420")]
    [InlineData("self", 0, 0, "0")]
    [InlineData("rival", 0, 1300, "1,300")]
    [InlineData("rival", 0, 0, null)]
    public void The_player_details_show_the_shown_teams_cups(string shown, int ownCups, int shownCups, string? expected)
    {
        using var shell = new ShellWorld();
        // When the shown id equals this one, the cups come from the signed-in user's record and
        // not from the one passed in: the first row passes 0 and still expects 420. An own total
        // of 0 is shown, whereas a rival's 0 hides the line.
        shell.User.playerId = "self";
        shell.User.LeaguePoints = ownCups;
        var details = SocialMenu.Instance!.m_userInfoPanel!;
        details.Directory = new Directory();
        details.OpenUserDetails(new User { playerId = shown, teamId = AllianceRights.NoTeam, username = shown, leaguePoints = shownCups });
        var line = details.m_userPoints!;
        Assert.Equal(expected is not null, line.SceneObject.ActiveSelf);
        if (expected is not null)
        {
            Assert.Equal(expected + " <sprite name=\"CUPS\">", line.Text);
            // The cup icon is a sprite tag inside the text, so without rich text the tag would
            // show as plain characters.
            Assert.True(line.RichText);
        }
    }

    [Fact]
    public void The_details_of_a_player_in_an_alliance_not_loaded_ask_for_the_list_and_a_pressed_control_acts_on_the_shown_player()
    {
        using var shell = new ShellWorld();
        shell.User.playerId = "owner";
        shell.User.teamId = "t1";
        var directory = new Directory();
        var details = SocialMenu.Instance!.m_userInfoPanel!;
        details.Directory = directory;
        details.OpenUserDetails(new User { playerId = "x", teamId = "t5" });
        // Find does not know "t5", so opening the details asks once for the team list. The stub's
        // list does not change, and the panel therefore stays on its no-alliance text.
        Assert.Equal(1, directory.Reloads);
        Assert.True(details.m_userNoAllianceText!.SceneObject.ActiveSelf);

        details.OpenUserDetails(new User { playerId = "member", teamId = "t1" });
        Assert.False(details.m_userNoAllianceText.SceneObject.ActiveSelf);
        details.m_userKickOutButton!.OnClick.Invoke();
        // A single entry naming "member" shows that the press acts on the player opened last,
        // neither on the viewer nor on the earlier "x".
        Assert.Equal(["Kick t1 member"], directory.Calls);
    }

    /// <summary>
    /// Answers lookups from Find and writes down requests instead of carrying them out. Inside this
    /// test class the name hides System.IO.Directory.
    /// </summary>
    private sealed class Directory : IAllianceDirectory
    {
        public int Reloads { get; private set; }

        public List<string> Calls { get; } = [];

        public AllianceView? FindWithId(string? teamId) => Find(teamId);

        /// <summary>
        /// Only counts the request; no teams are added, so an unknown alliance stays unknown
        /// afterwards.
        /// </summary>
        public void ReloadTeams() => Reloads++;

        /// <summary>
        /// The changing calls are logged as verb, team id and player id, in the order they come.
        /// Invite is given no team id, so its entry has two parts only.
        /// </summary>
        public void Promote(string teamId, string playerId) => Calls.Add("Promote " + teamId + " " + playerId);

        public void Demote(string teamId, string playerId) => Calls.Add("Demote " + teamId + " " + playerId);

        public void Kick(string teamId, string playerId) => Calls.Add("Kick " + teamId + " " + playerId);

        public void Invite(string playerId) => Calls.Add("Invite " + playerId);
    }

    public static TheoryData<string, string, ScriptReply?, string?> Claims => new()
    {
        // why, typed, backend reply (null: none asked), refusal key (null: accepted)
        { "accepted, trimmed", "  New Team ", FakeServer.Ok(), null },
        { "taken", "Taken", ScriptReply.LocalError("username", "TAKEN"), NameClaim.TakenKey },
        { "refused by the server's rule", "Odd", ScriptReply.LocalError("username", "INVALID"), NameClaim.InvalidKey },
        { "no link", "Alone", ScriptReply.LocalError("error", "not connected"), NameClaim.UnavailableKey },
        { "timed out", "Late", ScriptReply.LocalError("error", "timeout"), NameClaim.UnavailableKey },
        { "blanks are refused without asking", "    ", null, NameClaim.InvalidKey },
        { "markup is refused without asking", "<b>x</b>", null, NameClaim.InvalidKey },
    };

    /// <summary>
    /// Runs one claim from the typed text to its callback. Exactly one of accepted and refused ends
    /// up set: the trimmed name, or the key of the text that explains the refusal.
    /// </summary>
    [Theory]
    [MemberData(nameof(Claims))]
    public void A_name_is_stored_only_once_the_backend_accepts_it_and_each_refusal_says_why(string why, string typed, ScriptReply? reply, string? refusal)
    {
        using var world = new BackendWorld();
        world.WithUser().username = "Old Name";
        // For rows without a reply the server would accept the name, so a refusal there can only
        // come from the check made before sending.
        world.Server.Answer = _ => reply ?? FakeServer.Ok();
        string? accepted = null, refused = null;
        NameClaim.Claim(typed, n => accepted = n, k => refused = k);
        // The server's answer waits until this call; before it, a claim that was sent has neither
        // succeeded nor failed.
        world.Server.DeliverReplies();
        Assert.True(refusal == refused, why + ": " + refused);
        Assert.True((refusal is null ? typed.Trim() : null) == accepted, why);
        // Blanks and markup must produce no request at all, the other names exactly one.
        Assert.Equal(reply is null ? 0 : 1, world.Server.Sent.Count(r => r.EventKey == "CheckUsername"));
        if (reply is not null)
        {
            // The name is trimmed before it is sent, so "  New Team " goes out as "New Team".
            // Single also proves that the claim sends nothing else.
            Assert.Equal(typed.Trim(), world.Server.Sent.Single().Attributes.GetString("username"));
        }
    }

    /// <summary>
    /// "Guest" followed by digits counts as having no name, like a blank one. "Guest" alone and
    /// "Guestly Racing" are names a team chose, so a test on the prefix only would be wrong.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("   ", true)]
    [InlineData("Guest48291", true)]
    [InlineData("Guest", false)]
    [InlineData("Guestly Racing", false)]
    [InlineData("Rivet Racing", false)]
    public void The_welcome_panel_is_for_a_team_without_a_name_of_its_own(string name, bool needs) =>
        Assert.Equal(needs, WelcomePanel.NeedsName(new User { username = name }));

    [Fact]
    public void The_profile_menu_starts_at_the_language_shown_keeps_it_on_cancel_and_stores_the_chosen_one_on_confirm()
    {
        using var shell = new ShellWorld();
        Localiser.Current = Localiser.LoadFolder(Path.Combine(Boot.BootWorld.ShippedData, "Texts"));
        Assert.True(Localiser.Current.SetLanguage("fr"));
        shell.User.languageCode = "fr";
        shell.User.username = string.Empty;
        shell.Ui.ShowProfileMenu(true);
        var menu = ProfileMenu.Instance!;
        // Index 1 is French and 0 is English in the dropdown, as the stored "fr" and the switch to
        // 0 below show.
        Assert.Equal(1, menu.countryDropdown!.Value);
        // The stored name is empty, so the field offers a generated guest name of five or six
        // digits.
        Assert.Matches("^Guest[0-9]{5,6}$", menu.nameInputField!.Text);
        Assert.Equal("fr", shell.User.languageCode);
        menu.FirstTimeSkipFB();
        // Picks the other language without raising the change event; cancelling must then leave
        // both the user's code and the current language at "fr".
        menu.countryDropdown.SetValueWithoutNotify(0);
        menu.cancelButton!.OnClick.Invoke();
        Assert.Equal(("fr", "fr"), (shell.User.languageCode, Localiser.Current.Language));

        shell.Ui.ShowProfileMenu(true);
        Assert.Equal(1, menu.countryDropdown.Value);
        menu.FirstTimeSkipFB();
        menu.nameInputField.SetTextWithoutNotify("Brand New");
        menu.ValidateProfile();
        // Validating only sends the name. The record stays empty until the reply is delivered, and
        // the menu closes with the acceptance.
        Assert.Equal(string.Empty, shell.User.username);
        shell.World.Server.DeliverReplies();
        Assert.Equal(("Brand New", "fr"), (shell.User.username, shell.User.languageCode));
        Assert.False(menu.SceneObject.ActiveSelf);
        // An index with no language behind it, such as 7, falls back to English.
        Assert.Equal("en", ProfileMenu.LanguageOf(7));
    }

    [Fact]
    public void The_top_bars_flag_opens_the_profile_and_every_flag_chosen_there_is_saved_the_stored_one_included()
    {
        using var shell = new ShellWorld();
        shell.User.selectedFlag = "GB";
        shell.User.racesPerCar = new Dictionary<int, int> { [1014] = 3 };
        shell.Top.m_flag!.GetComponent<Engine.Ui.Button>()!.OnClick.Invoke();
        shell.Host.RunFrames(2);
        var profile = PlayerProfileController.Instance!;
        Assert.True(profile.IsOpen);
        Assert.False(profile.firstTime);
        Assert.True(Assert.Single(profile.flags, f => f.IsSelected).Countrycode == "GB");
        // Counted after the profile has opened, so that saves logged earlier do not count towards
        // the two choices below.
        var saves = shell.World.Log.Lines.Count(l => l.Contains("Request save", StringComparison.Ordinal));

        profile.flags.Single(f => f.Countrycode == "GB").SelectCountry();
        profile.flags.Single(f => f.Countrycode == "JP").SelectCountry();
        Assert.Equal("JP", shell.User.selectedFlag);
        Assert.True(Assert.Single(profile.flags, f => f.IsSelected).Countrycode == "JP");
        // Choosing the flag already stored ("GB") asks for a save just as the new one ("JP") does,
        // hence two more lines.
        Assert.Equal(saves + 2, shell.World.Log.Lines.Count(l => l.Contains("Request save", StringComparison.Ordinal)));

        // A blank name edit puts the name back and asks nothing.
        profile.CheckPlayerName("   ");
        Assert.Equal("Rivet Racing", profile.m_playerName!.Text);
        Assert.DoesNotContain(shell.World.Server.Sent, r => r.EventKey == "CheckUsername");
    }

    // The profile names the favourite car by its name in the player's language, not the catalogue's capitals.
    [Theory]
    [InlineData("en", "Nerea GT3 coupe")]
    [InlineData("fr", "Nerea coupé GT3")]
    public void The_profile_names_the_favourite_car_in_the_players_language(string language, string name)
    {
        // The catalogue has to be loaded before the shell is built, which is what the beforeBuild
        // hook is for.
        using var shell = new ShellWorld(beforeBuild: _ => Pitlane.Game.Cards.DatabaseService.Instance.LoadCatalogue(Garage.GarageWorld.Catalogue()));
        var texts = Content.ShippedContent.Texts(language).ToDictionary(p => p.Key, p => p.Value!.GetValue<string>());
        Engine.Localisation.Localiser.Current.Add(new Engine.Localisation.LocalisationTable(language, texts));
        Engine.Localisation.Localiser.Current.SetLanguage(language);
        // The car is put in the inventory and given the only races on record, which makes 1014 the
        // favourite.
        shell.World.Users.Inventory = [Cards.CardFixtures.Card(1014)];
        shell.User.racesPerCar = new Dictionary<int, int> { [1014] = 3 };

        shell.Top.m_flag!.GetComponent<Engine.Ui.Button>()!.OnClick.Invoke();
        shell.Host.RunFrames(2);

        Assert.Equal(name, PlayerProfileController.Instance!.m_favoriteCar!.Text);
    }

    // The rank chip breaks between its parts, never inside one ("Division 2 -" / "Rank 7"), and
    // the version line reads as the game's version, not a developer's commit hash.
    [Theory]
    [InlineData("en", "League 4 - Division 2|Rank 7", "Version 4e3b198")]
    [InlineData("fr", "Ligue 4 - Division 2|Rang 7", "Version 4e3b198")]
    public void The_profile_shows_its_rank_chip_line_by_line_and_a_version_line(string language, string chip, string version)
    {
        using var shell = new ShellWorld();
        var before = Localiser.Current;
        Localiser.Current = Localiser.LoadFolder(Path.Combine(Boot.BootWorld.ShippedData, "Texts"));
        Localiser.Current.SetLanguage(language);
        shell.Top.m_flag!.GetComponent<Engine.Ui.Button>()!.OnClick.Invoke();
        shell.Host.RunFrames(2);
        var rank = PlayerProfileController.Instance!.rankWidget!;

        rank.Show(4, 2, 7);
        // The version line keeps the first seven characters of the given value: "4e3b198440bc"
        // gives "4e3b198".
        var shownVersion = PlayerProfileController.VersionLine("4e3b198440bc");
        Localiser.Current = before;
        // Rebuilds the lines as drawn: glyphs with the same Y form a line, the highest Y comes
        // first, and X orders the characters within it. The bar in the expected chip marks the
        // break between two lines.
        var lines = rank.m_fullRankText!.Layout().Glyphs.GroupBy(g => g.Position.Y).OrderByDescending(l => l.Key)
            .Select(l => string.Concat(l.OrderBy(g => g.Position.X).Select(g => char.ConvertFromUtf32(g.Codepoint))).Trim());

        // Spaces are removed from both sides, so that only the characters and the place of the
        // break count.
        Assert.Equal(chip.Replace(" ", string.Empty, StringComparison.Ordinal), string.Join("|", lines).Replace(" ", string.Empty, StringComparison.Ordinal));
        Assert.Equal(version, shownVersion);
    }

    [Fact]
    public void The_welcome_panel_waits_for_a_popup_already_showing_and_holds_the_progression_panels_back_while_open()
    {
        using var shell = new ShellWorld();
        shell.User.username = "Guest48291";
        var host = Hq.Shell.PopupController.Ensure();
        // Another popup is opened first, since the check added below must not show the welcome
        // panel over it.
        Assert.NotNull(host.OpenPanel(Hq.Shell.Popups.TeamNamePopup.TemplateName, false, true, true));
        new SceneObject("Welcome Check").AddComponent<WelcomeCheck>();
        shell.Host.RunFrames(10);
        // The pattern is false both when no panel exists and when it exists but is inactive, so
        // either counts as not shown.
        Assert.False(WelcomePanel.Instance is { SceneObject.ActiveSelf: true });

        host.ClosePopup();
        shell.Host.RunFrames(2);
        Assert.True(WelcomePanel.Instance is { SceneObject.ActiveSelf: true });
        // HomeIsShown has to be false while the welcome panel is open; this is what the
        // progression panels are held back by.
        Assert.False(Pitlane.Game.Progression.Tracks.ProgressionManager.HomeIsShown());
    }

    [Fact]
    public void The_welcome_panel_keeps_its_entries_on_a_refusal_and_stores_an_accepted_name_with_the_chosen_logo()
    {
        using var shell = new ShellWorld();
        shell.User.username = "Guest48291";
        shell.User.logo = null;
        var panel = WelcomePanel.Activate();
        Assert.Equal(TeamLogos.Count, panel.m_logos.Count);
        // With no logo stored, the panel starts on the first one, so a submit always has a
        // selection to store.
        Assert.Equal("Logo_1", panel.m_selectedLogo);
        panel.SwitchLogo("Logo_3");

        // The name field has not been filled in, so this submit is refused on the spot, without a
        // request.
        panel.OnSubmit();
        Assert.DoesNotContain(shell.World.Server.Sent, r => r.EventKey == "CheckUsername");
        Assert.True(panel.SceneObject.ActiveSelf);

        shell.World.Server.Answer = _ => Pitlane.Backend.Client.ScriptReply.LocalError("username", "TAKEN");
        panel.m_nameInputField!.SetTextWithoutNotify("Night Owls");
        panel.OnSubmit();
        shell.World.Server.DeliverReplies();
        Assert.True(panel.SceneObject.ActiveSelf);
        // After the refusal the record keeps the guest name while the field keeps the typed one,
        // so the player can correct it.
        Assert.Equal(("Guest48291", "Night Owls"), (shell.User.username, panel.m_nameInputField.Text));

        shell.World.Server.Answer = _ => FakeServer.Ok();
        // Submits again without entering anything, so success here proves that both the name and
        // the logo survived the refusals.
        panel.OnSubmit();
        shell.World.Server.DeliverReplies();
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Equal(("Night Owls", "Logo_3"), (shell.User.username, shell.User.logo));
    }

    // Each refusal opened a message box under the panel, where its OK cannot be pressed; after an
    // accepted name the box of an earlier refusal stood on the headquarters, and two refusals queued two.
    [Fact]
    public void A_refusals_message_box_goes_with_the_welcome_panel_once_a_name_is_accepted()
    {
        using var shell = new ShellWorld();
        shell.User.username = "Guest48291";
        var box = shell.Ui.m_topMessageBoxController!;
        var panel = WelcomePanel.Activate();

        // Two refusals for the empty name and one from the server follow each other. They must
        // share one box: shown, with none waiting behind it.
        panel.OnSubmit();
        panel.OnSubmit();
        shell.World.Server.Answer = _ => Pitlane.Backend.Client.ScriptReply.LocalError("username", "TAKEN");
        panel.m_nameInputField!.SetTextWithoutNotify("Night Owls");
        panel.OnSubmit();
        shell.World.Server.DeliverReplies();
        Assert.Equal((true, 0), (box.IsShown, box.Waiting));

        shell.World.Server.Answer = _ => FakeServer.Ok();
        panel.OnSubmit();
        shell.World.Server.DeliverReplies();

        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Equal((false, 0), (box.IsShown, box.Waiting));
    }

    [Fact]
    public void The_comparison_fills_the_players_side_from_the_record_and_the_other_side_from_its_public_figures()
    {
        using var shell = new ShellWorld();
        shell.User.totalRaceCompeted = 12;
        shell.User.totalMetersTraveled = 90500f;
        // Answers by event key: PublicData carries the rival's figures, and any other request gets
        // a record with tireStrat 90, the source of the player's own 4.5.
        shell.World.Server.Answer = request => request.EventKey switch
        {
            "PublicData" => FakeServer.Ok(new JsonObject { ["publicData"] = new JsonObject { ["teamName"] = "Apex", ["totalRaceCompleted"] = 12, ["distanceDriven"] = 2000000f, ["currentLivery"] = "999901", ["pi"] = 300, ["maxPi"] = 450 } }),
            _ => FakeServer.Ok(new JsonObject { ["data"] = new JsonObject { ["tireStrat"] = 90 } }),
        };
        TeamComparePanel.Open("rival-1");
        var panel = TeamComparePanel.Instance!;
        // No equipped car: no left badge.
        Assert.False(panel.leftPI!.SceneObject.ActiveSelf);
        // The right badge stays hidden as well until the rival's figures have been delivered.
        Assert.False(panel.rightPI!.SceneObject.ActiveSelf);
        shell.World.Server.DeliverReplies();

        Assert.Equal("rival-1", shell.World.Server.Sent.Single(r => r.EventKey == "PublicData").Attributes.GetString("requestedPlayerId"));
        // The other team's missing skill reads 0, so the player's 4.5 is the better side.
        Assert.Equal((4.5f, 0f, -1), (panel.tireStrategyStatLine!.LeftValue, panel.tireStrategyStatLine.RightValue, panel.tireStrategyStatLine.Highlighted));
        // Both teams have 12 races, so neither side is marked.
        Assert.Equal(0, panel.raceStatLine!.Highlighted);
        // Metres are shown as kilometres: 90500 becomes 90.5 and 2000000 becomes 2000, so the
        // right side leads.
        Assert.Equal((90.5f, 2000f, 1), (panel.distanceDrivenStatLine!.LeftValue, panel.distanceDrivenStatLine.RightValue, panel.distanceDrivenStatLine.Highlighted));
        // A car the catalogue does not hold keeps the default picture but shows its badge.
        Assert.True(panel.rightPI.SceneObject.ActiveSelf);
        Assert.Equal("300/450", panel.rightPI.label!.Text);
        Assert.Same(panel.defaultCar, panel.rightCar!.Sprite);
        Assert.Equal("Apex", panel.rightProfile!._teamName!.Text);

        panel.ClosePanel();
        Assert.False(panel.SceneObject.ActiveSelf);
    }
}
