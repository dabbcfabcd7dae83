/*
 * Opens the options menu as a player does and checks its toggles, quality and language choices,
 * developer rows, text panel and progress reset. Open taps the top bar's button and hands back the
 * menu, after which tests tap rows by name or call the menu's methods, then read Settings, the
 * user's record or the fake server's requests. Developer access is static and has two sources, so
 * tests that depend on it set both before opening the menu. A reset takes effect only when the
 * server's reply is delivered.
 */
using Pitlane.Backend.Client;
using Pitlane.Engine;
using Pitlane.Game.Backend;
using Pitlane.Game.Cards;
using Pitlane.Game.DevTools;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Player;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.Shell;

/// <summary>
/// Settings, developer access and the current language are shared static state, so these tests must
/// not run beside others of the same collection.
/// </summary>
[Collection(BackendCollection.Name)]
public sealed class OptionsTests
{
    private static OptionsMenu Open(ShellWorld world)
    {
        // The search starts from the top bar, so another object named "Options" elsewhere in the
        // shell is not tapped by mistake.
        world.Tap("Options", world.Top.SceneObject);
        return world.Ui.optionsMenu!;
    }

    [Fact]
    public void Missing_settings_read_battery_saving_off_notifications_sound_and_music_on()
    {
        using var world = new ShellWorld();

        var menu = Open(world);

        Assert.True(menu.IsShown);
        Assert.Equal((false, true, true, true), (menu.batteryToggle!.IsOn, menu.notificationToggle!.IsOn, menu.soundToggle!.IsOn, menu.musicToggle!.IsOn));
    }

    [Theory]
    // toggle, key, value written when switched off, then on
    [InlineData("Battery", "BatteryEco", 1f, 0f)]
    [InlineData("Notifications", "NotifsOn", 0f, 1f)]
    [InlineData("Sound", "SoundVolume", 0f, 1f)]
    [InlineData("Music", "MusicVolume", 0f, 1f)]
    public void Each_toggle_writes_its_own_key(string row, string key, float firstPress, float secondPress)
    {
        using var world = new ShellWorld();
        var menu = Open(world);
        var toggle = ShellWorld.Under(menu.SceneObject, row);

        // The first press always leaves the default. Battery saving starts off, so its first press
        // writes 1, while the other three start on and write 0.
        world.Tap("Switch", toggle);
        // The two volumes are stored as floats and the other settings as integers, so each key is
        // read with its own type. The fallback of -1 matches no expected value and exposes a key
        // that was never written.
        var first = key is "SoundVolume" or "MusicVolume" ? Settings.GetFloat(key, -1f) : Settings.GetInt(key, -1);
        world.Tap("Switch", toggle);
        var second = key is "SoundVolume" or "MusicVolume" ? Settings.GetFloat(key, -1f) : Settings.GetInt(key, -1);

        Assert.Equal((firstPress, secondPress), (first, second));
    }

    [Fact]
    public void A_music_volume_of_one_half_set_elsewhere_shows_the_music_as_off()
    {
        using var world = new ShellWorld();
        // Set before the menu opens, because the toggle takes its state from the music manager on
        // opening. Half volume counts as off even though it is not silent.
        MusicManager.Instance.BaseVolume = 0.5f;

        Assert.False(Open(world).musicToggle!.IsOn);
    }

    [Theory]
    [InlineData("Standard", 1)]
    [InlineData("Sharp", 2)]
    public void The_rendering_quality_row_writes_the_supersampling_factor(string choice, int factor)
    {
        using var world = new ShellWorld();
        // The opposite factor is stored first, so the tap has to change the setting for the test
        // to pass.
        Settings.SetInt(OptionsMenu.RenderingQualityKey, factor == 1 ? 2 : 1);
        var menu = Open(world);

        world.Tap(choice, menu.SceneObject);

        Assert.Equal(factor, Settings.GetInt(OptionsMenu.RenderingQualityKey, 0));
        Assert.Equal(factor, OptionsMenu.RenderingQuality);
    }

    [Theory]
    [InlineData("en", "GB")]
    [InlineData("fr", "FR")]
    [InlineData("de", "DE")]
    public void A_language_shows_under_its_own_flag(string language, string flag)
    {
        // The flag is a country and not the language code in capitals: "en" has to give GB, while
        // "fr" and "de" would pass either way.
        Assert.Equal(flag, OptionsMenu.FlagOf(language));
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    public void The_reset_and_developer_rows_show_only_with_developer_access(bool debugBuild, bool developerSwitch, bool shown)
    {
        using var world = new ShellWorld();
        DeveloperAccess.BuildGrants = debugBuild;
        DeveloperAccess.Switch = developerSwitch;
        // A developer-looking name must not open the rows by itself, which the case with both
        // sources off proves.
        world.User.username = "DEV__1234";

        var menu = Open(world);

        Assert.Equal(shown, menu.developerRows!.ActiveSelf);
    }

    [Fact]
    public void The_developer_mode_switch_starts_off_and_turns_developer_mode_on_and_off()
    {
        using var world = new ShellWorld();
        var menu = Open(world);
        Assert.False(menu.developerModeToggle!.IsOn);

        world.Tap("Developer Mode", menu.SceneObject);
        Assert.True(DeveloperMode.Activated);
        // Developer mode lifts the need for a team, so racing is allowed here though none was set
        // up.
        Assert.True(MainMenuController.CanRace());
        Assert.True(menu.developerModeToggle.IsOn);

        world.Tap("Developer Mode", menu.SceneObject);
        Assert.False(DeveloperMode.Activated);
    }

    [Theory]
    [InlineData("Card Testing")]
    [InlineData("Collection")]
    [InlineData("Nearby Test")]
    public void Each_developer_screen_opens_from_its_button(string button)
    {
        using var world = new ShellWorld();
        var menu = Open(world);

        world.Tap(button, menu.SceneObject);

        Assert.False(menu.IsShown);
        // The three screens are found in different ways, one by searching the scene and two by
        // their instances; the last arm stands for "Nearby Test".
        Component? screen = button switch
        {
            "Card Testing" => Objects.FindFirst<CardTestingPopup>(),
            "Collection" => CollectionManager.Instance,
            _ => DebugNearby.Instance,
        };
        // The pattern fails on a missing screen as well as on one that exists but is hidden, for
        // instance under an inactive parent.
        Assert.True(screen is { SceneObject.ActiveInHierarchy: true }, button);
    }

    [Theory]
    // button, first line the text panel shows
    [InlineData("Reward Mapping", "League rewards written: 4 leagues, 16 places")]
    [InlineData("Reward Reading", "League rewards read: 0 entries")]
    [InlineData("End Race Rewards", "STARTING THE REWARDS FOR LEAGUE 1")]
    public void Each_reward_table_check_runs_from_its_button_and_shows_its_lines(string button, string firstLine)
    {
        using var world = new ShellWorld();
        var menu = Open(world);

        world.Tap(button, menu.SceneObject);

        Assert.True(menu.IsShown);
        Assert.True(menu.textPanel!.ActiveSelf);
        var lines = menu.textPanelContent!.Text.Split('\n');
        Assert.Equal(firstLine, lines[0]);
        // The output is shown as text to read, so no markup may be left in it.
        Assert.DoesNotContain('<', menu.textPanelContent.Text);
        if (button == "Reward Mapping")
        {
            // Reads the file back to prove that the mapping was really written, not just reported.
            var saved = Tools.ReadDataFromJsonFile<List<LeagueRewardMap>>(BundleService.LeagueRewardsResource)!;
            Assert.Equal(OptionsMenu.SampleRewardPlaces, saved[0].RewardMapping.Count);
        }
        else if (button == "End Race Rewards")
        {
            Assert.Equal(["CASH : 0", "END OF REWARDS"], lines[1..]);
        }
    }

    [Theory]
    // lines of text (0: the credits), whether the frame reaches its tallest
    [InlineData(0, false)]
    [InlineData(3, false)]
    [InlineData(40, true)]
    public void The_text_panel_ends_a_gap_under_its_text_up_to_its_tallest(int lines, bool tallest)
    {
        using var world = new ShellWorld();
        var menu = Open(world);
        if (lines == 0)
        {
            menu.OpenCredits();
        }
        else
        {
            menu.OpenTextPanel("CHECK", string.Join("\n", Enumerable.Range(1, lines).Select(i => "Line " + i)));
        }

        var text = menu.textPanelContent!;
        var body = text.RectTransform.ParentRect!;
        var frame = body.ParentRect!;
        var close = ShellWorld.Under(body.SceneObject, "Back").GetComponent<Engine.Ui.RectTransform>()!;
        // Measures down from the frame's top: the body's inset, the text's inset inside it, then
        // the text's height at the width left between its side insets. The upper offsets are
        // negative, hence the minus signs.
        var textEnds = -body.OffsetMax.Y - text.RectTransform.OffsetMax.Y + text.PreferredHeightAt(frame.SizeDelta.X - text.RectTransform.OffsetMin.X + text.RectTransform.OffsetMax.X);
        // What remains between the end of the text and the top of the close button, which is
        // placed up from the frame's lower edge.
        var band = frame.SizeDelta.Y - (close.AnchoredPosition.Y + close.SizeDelta.Y) - textEnds;
        // Forty lines need more room than the frame may take, so its height stops at the maximum
        // and the gap rule no longer applies.
        if (tallest)
        {
            Assert.Equal(OptionsMenu.TextPanelMaxHeight, frame.SizeDelta.Y);
        }
        else
        {
            Assert.InRange(band, 0f, 2f * Hq.Shell.Popups.PopupFitsText.Gap);
        }
    }

    [Fact]
    public void Progression_panels_wait_while_the_settings_are_open()
    {
        using var world = new ShellWorld();
        Assert.True(Pitlane.Game.Progression.Tracks.ProgressionManager.HomeIsShown());

        var menu = Open(world);
        // The open menu makes the home screen count as not shown, which keeps progression panels
        // from appearing over the settings.
        Assert.False(Pitlane.Game.Progression.Tracks.ProgressionManager.HomeIsShown());

        menu.CloseMenu();
        Assert.True(Pitlane.Game.Progression.Tracks.ProgressionManager.HomeIsShown());
    }

    [Fact]
    public void A_player_build_runs_no_reward_table_check()
    {
        using var world = new ShellWorld();
        DeveloperAccess.BuildGrants = false;
        DeveloperAccess.Switch = false;
        var menu = Open(world);

        // The methods are called directly, since the buttons are hidden without access. The check
        // must therefore sit in the methods too, or a file would be written.
        menu.ShowRewardMapping();
        menu.ShowEndOfRaceRewards();

        Assert.False(menu.textPanel!.ActiveSelf);
        Assert.Null(Tools.ReadDataFromJsonFile<List<LeagueRewardMap>>(BundleService.LeagueRewardsResource));
    }

    [Fact]
    public void A_confirmed_reset_that_succeeds_stops_the_saves_erases_the_settings_and_restarts()
    {
        using var world = new ShellWorld();
        // Any stored setting would do; this one is the witness that the erasure took place.
        Settings.SetInt("ShouldHighlightShop", 1);
        var menu = Open(world);
        world.Tap("Reset", menu.SceneObject);

        menu.Reset();
        // Exactly one request exists after both the tap and the call, so the tap alone has sent
        // nothing: it only asks for confirmation.
        var reset = Assert.Single(world.World.Server.Sent, r => r.EventKey == ProgressReset.EventKey);
        Assert.Null(reset.Attributes.GetString("serviceId"));
        world.World.Server.DeliverReplies();
        // Saves are asked for after the reset on purpose. Had one gone out, it would have written
        // the old progress back over the erased record.
        world.World.Users.RequestSaveUserToGS();
        world.World.Users.SaveUserToGS();

        Assert.Equal(1, world.World.Restarts);
        Assert.False(Settings.HasKey("ShouldHighlightShop"));
        Assert.DoesNotContain(world.World.Server.Sent, r => r.Attributes.GetString("serviceId") == "SavePlayer");
    }

    [Fact]
    public void A_reset_the_backend_refuses_says_so_and_deletes_nothing()
    {
        using var world = new ShellWorld();
        Settings.SetInt("ShouldHighlightShop", 1);
        // Only the reset is refused; other requests still succeed, so the outcome can come from
        // nothing else.
        world.World.Server.Answer = r => r.EventKey == ProgressReset.EventKey ? FakeServer.Failure("not available") : FakeServer.Ok();
        var menu = Open(world);

        menu.Reset();
        world.World.Server.DeliverReplies();
        world.Host.RunFrames(2);

        Assert.Equal(0, world.World.Restarts);
        Assert.Equal(1, Settings.GetInt("ShouldHighlightShop", 0));
        // Saving must go on after a refusal, or the player would keep playing with progress that
        // is no longer stored.
        Assert.False(world.World.Users.SavingStopped);
        Assert.True(world.Ui.m_bottomMessageBoxController!.IsShown);
    }

    // With and without the developer rows the settings list is taller than the language choice that replaces it.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_language_choice_ends_a_gap_under_its_ok_and_the_settings_get_their_frame_back(bool developer)
    {
        using var world = new ShellWorld();
        DeveloperAccess.BuildGrants = developer;
        DeveloperAccess.Switch = false;
        var menu = Open(world);
        var frame = menu.panelRect!;
        // The second number is the frame's upper edge, half its height above its centre. Keeping
        // it lets the test tell a resize from a move.
        var settings = (frame.SizeDelta.Y, frame.AnchoredPosition.Y + (frame.SizeDelta.Y / 2f));

        menu.OpenLanguagePanel();
        var choice = menu.languagePanel!.GetComponent<Engine.Ui.RectTransform>()!;
        var ok = ShellWorld.Under(menu.languagePanel, "Done").GetComponent<Engine.Ui.RectTransform>()!;
        // The button's lower end measured from the frame's top: the panel's inset, the distance
        // down to the button, then its height.
        var okEnds = -choice.OffsetMax.Y - ok.AnchoredPosition.Y + ok.SizeDelta.Y;
        var id = menu.userIdText!.RectTransform;
        // The player's id stands at the foot of the frame, so the gap is counted from the button
        // down to the top of that line.
        var band = frame.SizeDelta.Y - okEnds - (id.AnchoredPosition.Y + id.SizeDelta.Y);
        Assert.InRange(band, 1f, 2f * Hq.Shell.Popups.PopupFitsText.Gap);
        // The frame shrinks from below: its height changes while its upper edge stays where it
        // was, within rounding.
        Assert.Equal(settings.Item2, frame.AnchoredPosition.Y + (frame.SizeDelta.Y / 2f), 2);

        menu.CloseLanguagePanel();
        Assert.Equal(settings, (frame.SizeDelta.Y, frame.AnchoredPosition.Y + (frame.SizeDelta.Y / 2f)));
    }

    [Fact]
    public void Choosing_a_language_and_coming_back_to_the_first_saves_but_reloads_nothing()
    {
        using var world = new ShellWorld();
        var menu = Open(world);
        menu.OpenLanguagePanel();
        menu.SwitchLanguage("fr");
        // The language ends where it began, so closing the panel compares the final choice with
        // the first and has no reason to reload the scene.
        menu.SwitchLanguage("en");

        menu.CloseLanguagePanel();

        Assert.Equal("en", Engine.Localisation.Localiser.Current.Language);
        Assert.False(ChangeScene.Instance.isLoading);
    }

    [Fact]
    public void Closing_the_options_with_a_language_chosen_but_not_applied_keeps_the_records_language()
    {
        using var world = new ShellWorld();
        world.User.languageCode = "en";
        var menu = Open(world);
        menu.OpenLanguagePanel();
        menu.SwitchLanguage("fr");

        // Closes the whole menu without closing the language panel first, which is the step that
        // applies a choice. The "fr" must be dropped from both the record and the localiser, or
        // the two would disagree.
        menu.CloseMenu();

        Assert.Equal("en", world.User.languageCode);
        Assert.Equal("en", Engine.Localisation.Localiser.Current.Language);
    }
}
