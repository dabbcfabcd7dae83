/*
 * Drives the popup host and the popups it shows, then reads back the host's state, the cameras and
 * the geometry of the interface. The usual path is to build a ShellWorld, get the host from
 * PopupController.Ensure, open a template by name with OpenPanel, run some frames where layout
 * matters, and close through ClosePopup, ExitPopup or the quit button. The world comes before the
 * host wherever both are used. Registered templates, the sign-in flag and the current localiser
 * are reached through static members, so tests that change the last two put them back in a finally
 * block.
 */
using System.Numerics;
using Pitlane.Engine.Rendering;
using Pitlane.Engine;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Ui;
using Pitlane.Game.Backend;
using Pitlane.Game.Clock;
using Pitlane.Game.Economy;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Shell.Popups;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Player;
using Pitlane.Game.Scenes;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.Shell;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters here
/// because the tests work on static state such as PopupController and Localiser.Current.
/// </summary>
[Collection(BackendCollection.Name)]
public sealed class PopupHostTests
{
    /// <summary>
    /// Three spellings of one name are used. A lookup that minded letter case would build a second
    /// panel, and the child count of 1 would become 2.
    /// </summary>
    [Fact]
    public void A_template_opened_again_in_any_letter_case_is_the_same_instance()
    {
        using var world = new ShellWorld();
        var host = PopupController.Ensure();

        var first = host.OpenPanel("RateUs", false, true, true);
        host.ClosePopup();
        var again = host.OpenPanel("rateus", false, true, true);

        Assert.NotNull(first);
        Assert.Same(first, again);
        Assert.Equal(1, host.m_panelsParent!.Transform.ChildCount);
        Assert.Equal(0, host.PanelIndex("RATEUS"));
    }

    // In a window wider or taller than the layout, a popup's mask and the team-name screen's dim
    // darkened the layout's column only and left the world beside it bright.
    [Theory]
    [InlineData("popup", 1280, 720)]
    [InlineData("popup", 720, 1600)]
    [InlineData("team name", 1280, 720)]
    public void A_dimmed_screen_dims_the_whole_window_beyond_the_layout(string screen, int width, int height)
    {
        // The window is resized after the world is built, so the frames run below come before the
        // rectangle is read.
        using var world = new ShellWorld();
        (world.Host.WindowWidth, world.Host.WindowHeight) = (width, height);
        RectTransform dim;
        if (screen == "popup")
        {
            var host = PopupController.Ensure();
            host.OpenPanel("RateUs", false, true, true);
            dim = host.m_blackbackground!.RectTransform;
        }
        else
        {
            // The team-name screen's dim is found by position, as the first child of the activated
            // panel; putting another child before it would make this test measure the wrong
            // element.
            dim = Hq.Social.WelcomePanel.Activate().Transform.GetChild(0).SceneObject.GetComponent<RectTransform>()!;
        }

        world.Host.RunFrames(3);

        // Each edge may fall half a pixel short for rounding: at 1280 x 720 the dim must start at
        // 0.5 or less and reach at least 1279.5 and 719.5.
        var rect = dim.ScreenRect;
        Assert.True(rect.X <= 0.5f && rect.Y <= 0.5f && rect.XMax >= width - 0.5f && rect.YMax >= height - 0.5f, rect + " on " + width + " x " + height);
    }

    /// <summary>
    /// A second camera is switched off before any popup opens. A host that enabled all cameras on
    /// closing, instead of those it had switched off itself, would fail the last assertion.
    /// </summary>
    [Fact]
    public void Two_open_popups_close_together_and_bring_back_only_the_cameras_that_were_on()
    {
        using var world = new ShellWorld();
        var off = SceneKit.Camera("Switched Off", Vector3.One, Vector3.Zero, Color.Black);
        off.Enabled = false;
        var host = PopupController.Ensure();

        host.OpenPanel("RateUs", false, true, true);
        host.OpenPanel(ShellPopups.WeatherCondition, false, true, true);
        Assert.False(world.Camera.Enabled);
        // Both panels are active at once: opening the second popup does not hide the first, so the
        // single ExitPopup below has two to close.
        Assert.Equal(2, Enumerable.Range(0, 2).Count(i => host.m_panelsParent!.Transform.GetChild(i).SceneObject.ActiveSelf));

        host.ExitPopup();

        Assert.False(host.IsShown);
        Assert.Equal(0, Enumerable.Range(0, 2).Count(i => host.m_panelsParent!.Transform.GetChild(i).SceneObject.ActiveSelf));
        Assert.True(world.Camera.Enabled);
        Assert.False(off.Enabled);
    }

    // The not-enough-credits popup of the race pass's tier offer or of a challenge swap closed the
    // whole screen with it, so the player was put back on the headquarters.
    [Theory]
    [InlineData(Game.Progression.Screens.RacePassPopup.TemplateName, "confirm")]
    [InlineData(Game.Progression.Screens.RacePassPopup.TemplateName, "quit")]
    [InlineData(Game.Progression.Screens.QuestsPopup.TemplateName, "confirm")]
    [InlineData(Game.Progression.Screens.QuestsPopup.TemplateName, "quit")]
    public void A_popup_opened_over_a_screen_closes_back_to_it_and_the_screen_then_closes_everything(string screenName, string closedBy)
    {
        using var world = new ShellWorld();
        var host = PopupController.Ensure();
        // The screen lies underneath and the not-enough popup on top. Closing the upper one, by
        // its confirm button or by the host's quit button, must uncover the screen and leave the
        // host open.
        var screen = host.OpenPanel(screenName, false, true, true)!;
        ShellPopups.NotEnough(EconomyService.Hard, 120);
        world.Host.RunFrames(2);
        // Taken while the popup is still on top, because after the closing TopPopup gives the
        // screen again and the closed popup could no longer be reached this way.
        var notEnough = host.TopPopup!;
        Assert.IsType<Game.Hq.Shop.NotEnoughCurrencyPopup>(notEnough);

        (closedBy == "quit" ? host.QuitButton! : notEnough.ConfirmButton!).Invoke();
        world.Host.RunFrames(2);

        Assert.True(host.IsShown);
        Assert.Same(screen, host.TopPopup);
        Assert.False(notEnough.SceneObject.ActiveSelf);
        // What the two popups share has to return to the screen's state: its canvas group accepts
        // input again, the common frame has the screen's size, and the quit button and dimming
        // stay on. The world camera stays off, since a popup is still shown.
        Assert.True(screen.SceneObject.GetComponent<Engine.Ui.CanvasGroup>()!.Interactable);
        Assert.Equal(screen.FrameSize, host.m_popupRect!.SizeDelta);
        Assert.True(host.QuitButton!.SceneObject.ActiveSelf);
        Assert.True(host.m_blackbackground!.SceneObject.ActiveSelf);
        Assert.False(world.Camera.Enabled);

        // The same button that may have led back to the screen now finds nothing beneath it, so
        // this time the host closes and the camera returns.
        host.QuitButton!.Invoke();

        Assert.False(host.IsShown);
        Assert.False(screen.SceneObject.ActiveSelf);
        Assert.True(world.Camera.Enabled);
    }

    // With the cameras off only the interface was drawn: every popup stood on a black screen where
    // the options, not a popup, showed the headquarters dimmed.
    [Fact]
    public void Behind_a_popup_stands_a_picture_of_the_world_under_the_dimming_until_it_closes()
    {
        // The camera is off while a popup is shown, so the world has to come from a texture. The
        // test checks that the texture has a width, that its canvas lies lowest, and that it goes
        // away when the camera comes back.
        using var world = new ShellWorld();
        var host = PopupController.Ensure();

        host.OpenPanel("RateUs", false, true, true);
        world.Host.RunFrames(2);

        Assert.False(world.Camera.Enabled);
        var backdrop = host.m_backdrop!;
        Assert.True(backdrop.SceneObject.ActiveInHierarchy);
        Assert.True(backdrop.Texture is Engine.Art.RgbaImage { Width: > 0 });
        // In the world's place: under the dimming and under the screen's own interface alike.
        var under = backdrop.Transform.Parent!.SceneObject.GetComponent<Engine.Ui.Canvas>()!;
        // The comparison is strict, so another canvas with the same sort order as the backdrop's
        // also fails.
        Assert.True(Objects.FindAll<Engine.Ui.Canvas>().Where(c => !ReferenceEquals(c, under)).All(c => c.SortOrder > under.SortOrder));
        Assert.False(backdrop.RaycastTarget);

        host.ExitPopup();
        Assert.False(backdrop.SceneObject.ActiveSelf);
        Assert.True(world.Camera.Enabled);
    }

    /// <summary>
    /// The camera assertion guards the order inside the opening: if cameras were switched off
    /// before the template was found, a refused name would leave the world dark with no popup to
    /// close.
    /// </summary>
    [Fact]
    public void A_name_without_a_template_is_refused_with_an_error_and_the_host_stays_closed()
    {
        using var world = new ShellWorld();
        var host = PopupController.Ensure();

        var opened = host.OpenPanel("NoSuchPopup", false, true, true);

        Assert.Null(opened);
        Assert.False(host.IsShown);
        Assert.True(world.Camera.Enabled);
        Assert.Contains(world.World.Engine.Lines, l => l.StartsWith("Error:", StringComparison.Ordinal) && l.Contains("NoSuchPopup", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first opening ends through ExitPopup and not through the button, so its callback is
    /// still unused when the template opens again. If callbacks piled up, one press would record
    /// "first" as well as "second".
    /// </summary>
    [Fact]
    public void The_close_button_runs_only_the_callback_of_the_latest_opening()
    {
        using var world = new ShellWorld();
        var host = PopupController.Ensure();
        var calls = new List<string>();
        host.OpenPanel("RateUs", false, true, true);
        host.EnableQuitButton(true, () => calls.Add("first"));
        host.ExitPopup();
        host.OpenPanel("RateUs", false, true, true);
        host.EnableQuitButton(true, () => calls.Add("second"));

        host.QuitButton!.Invoke();

        Assert.Equal(["second"], calls);
        Assert.False(host.IsShown);
    }

    [Fact]
    public void Closing_the_first_racing_crew_panel_shows_the_weather_once()
    {
        using var world = new ShellWorld();
        var host = PopupController.Ensure();
        // A bare PopupInfo stands under this name, so what follows the closing depends on the
        // panel's name and the stored setting and not on the panel's content.
        PopupController.RegisterTemplate("Panel_RacingCrew", holder => holder.SceneObject.AddComponent<PopupInfo>());
        LocalSettingsKeys.HasSeenRacingCrew.Set(1);
        host.OpenPanel("Panel_RacingCrew", true, true, true);

        // With 1 stored, closing the crew panel leads on to the weather popup and the setting
        // moves to 3. The second close then ends with the host closed, so the weather does not
        // follow itself.
        host.ClosePopup();
        Assert.Equal("WeatherCondition", host.lastOpenedPanel);
        Assert.True(host.IsShown);
        Assert.Equal(3, LocalSettingsKeys.HasSeenRacingCrew.Get());

        host.ClosePopup();
        Assert.False(host.IsShown);
    }

    /// <summary>
    /// "RateUs" is a name that OpenPanel accepts in the other tests, so the null here comes from
    /// the tutorial state the world is built with and not from an unknown template.
    /// </summary>
    [Fact]
    public void The_facade_opens_popups_only_after_the_tutorial()
    {
        using var during = new ShellWorld(TutorialState.HQ_ENTER_FACTORY);
        Assert.Null(during.Ui.OpenPopup("RateUs"));
        Assert.False(PopupController.Ensure().IsShown);
    }

    [Theory]
    // typed, stored name (null: refused, the old name stays)
    [InlineData("  Rivet Racing  ", "Rivet Racing")]
    [InlineData("   ", null)]
    [InlineData("", null)]
    [InlineData("<b>Bold</b>", null)]
    [InlineData("A name far too long for a bar", null)]
    [InlineData("Ecurie Étoile", "Ecurie Étoile")]
    public void Team_names_are_trimmed_capped_and_free_of_markup(string typed, string? stored)
    {
        // An overlong name is refused and not cut: the 29 characters of "A name far too long for a
        // bar" give null. Spaces at the ends are removed first, so a name of spaces alone counts
        // as empty.
        Assert.Equal(stored, PlayerNames.Clean(typed, out var reason));
        // Exactly one of the two is null: an accepted name comes without a reason, a refused one
        // with a reason.
        Assert.Equal(stored is null, reason is not null);
    }

    [Fact]
    public void The_guest_path_names_the_team_through_the_team_name_popup()
    {
        using var world = new ShellWorld();
        var host = PopupController.Ensure();
        var signIn = (KorvaneSignInPopup)host.OpenPanel(KorvaneSignInPopup.TemplateName, false, false, true)!;
        Assert.True(signIn.guestSignInButton!.SceneObject.ActiveSelf);
        Assert.False(signIn.facebookSignInButton!.SceneObject.ActiveSelf);

        // GuestLogin leads to the team-name popup, which is then looked up by its index among the
        // panels.
        signIn.GuestLogin();
        var popup = (TeamNamePopup)host.m_panelsParent!.Transform.GetChild(host.PanelIndex(TeamNamePopup.TemplateName)).SceneObject.GetComponent<PopupInfo>()!;
        popup.inputField!.Text = "  Night Owls ";
        popup.onValidate();
        // The server's reply has to be delivered before the name is checked and the host is seen
        // closed; onValidate alone is not relied on for either.
        world.World.Server.DeliverReplies();
        world.Host.RunFrames(1);

        Assert.Equal("Night Owls", world.User.username);
        Assert.False(host.IsShown);
        // This popup leaves the panel list once it is done, unlike "RateUs", which is kept and
        // handed out again.
        Assert.Equal(-1, host.PanelIndex(TeamNamePopup.TemplateName));
    }

    /// <summary>
    /// The names are those of the button objects, in order from the top. Without accounts the guest
    /// button, "Confirm", stands alone whether or not there is a close button; with accounts it is
    /// left out when the offer can be closed.
    /// </summary>
    public static TheoryData<bool, bool, string> SignInOffers => new()
    {
        // accounts kept by the backend, opened with a close button (the banner), buttons shown
        { true, true, "Email" },
        { true, false, "Email Confirm" },
        { false, true, "Confirm" },
        { false, false, "Confirm" },
    };

    [Theory]
    [MemberData(nameof(SignInOffers))]
    public void The_sign_in_offer_stacks_its_buttons_centred_under_the_rewards_and_ends_under_the_last(bool accounts, bool closable, string shown)
    {
        using var world = new ShellWorld();
        var host = PopupController.Ensure();
        // A static flag: it is set before the popup opens, so the popup is built with it, and goes
        // back to false in the finally block so that later tests do not inherit it.
        KorvaneSignInPopup.AccountsAvailable = accounts;
        try
        {
            var signIn = (KorvaneSignInPopup)host.OpenPanel(KorvaneSignInPopup.TemplateName, false, closable, true)!;
            world.Host.RunFrames(2);

            // Each part as it lies from the frame's top: (name, x of its centre, top, bottom).
            static (string Name, float X, float Top, float Bottom) Span(Component part)
            {
                var rect = part.GetComponent<Engine.Ui.RectTransform>()!;
                // Positions below the frame's top are negative, so the sign is turned. A part at Y
                // = -300 with a height of 80 has its top at 300 and its bottom at 380. This holds
                // for parts anchored and pivoted at their top.
                var top = -rect.AnchoredPosition.Y;
                return (part.SceneObject.Name, rect.AnchoredPosition.X, top, top + rect.SizeDelta.Y);
            }

            var buttons = new Component[] { signIn.facebookSignInButton!, signIn.otherSignInButton!, signIn.guestSignInButton! }
                .Where(b => b.SceneObject.ActiveSelf).Select(Span).ToList();
            var rewards = Span(signIn.creditsRewardText!);

            Assert.Equal(shown, string.Join(" ", buttons.Select(b => b.Name)));
            Assert.All(buttons, b => Assert.True(b.X == 0f && b.Top > rewards.Bottom, b.Name + " at " + b));
            // Neighbours are compared in pairs. With a single button there is no pair, and the
            // check passes by itself.
            Assert.All(buttons.Zip(buttons.Skip(1)), p => Assert.True(p.Second.Top > p.First.Bottom, p.First.Name + " runs into " + p.Second.Name));
            // The frame ends 48 units below the last visible button: a bottom at 380 needs a frame
            // 428 high. Hidden buttons must therefore take no room.
            Assert.Equal(buttons[^1].Bottom + 48f, signIn.FrameSize.Y);
            Assert.Equal(signIn.FrameSize, host.m_popupRect!.SizeDelta);
        }
        finally
        {
            KorvaneSignInPopup.AccountsAvailable = false;
        }
    }

    [Fact]
    public void The_economy_opens_the_cash_cap_refresh_in_its_popup_over_the_headquarters()
    {
        using var world = new ShellWorld();

        EconomyService.Instance.OpenRefreshCapacityPopup();

        // Instance is read here instead of calling Ensure, so the host must already exist when the
        // economy's call returns.
        var host = PopupController.Instance!;
        Assert.True(host.IsShown);
        Assert.Equal(RefreshCapacityPopup.TemplateName, host.lastOpenedPanel);
        Assert.True(host.PanelIndex(RefreshCapacityPopup.TemplateName) >= 0);
    }

    [Fact]
    public void A_refresh_the_economy_refuses_goes_to_the_not_enough_path_and_is_not_taken()
    {
        using var world = new ShellWorld();
        // The balance of 0 HARD is set against an hourly price of 12, so the refresh cannot be
        // paid. The 500 already earned is the marker: it would change if the refresh were taken
        // all the same.
        world.User.softEarnedToday = 500;
        world.User.lastSoftCapReset = TimeService.Instance.GetTime();
        world.User.SetCurrency("HARD", 0);
        TimeService.Instance.PriceOneHourFastTrack = 12;
        var host = PopupController.Ensure();
        var popup = (RefreshCapacityPopup)host.OpenPanel(RefreshCapacityPopup.TemplateName, false, true, true)!;

        popup.ConfirmRefresh();

        Assert.Equal(500, world.User.softEarnedToday);
        Assert.True(host.IsShown);
        Assert.Equal(Hq.Shell.Popups.ShellPopups.NotEnoughCurrency, host.lastOpenedPanel);
    }

    [Theory]
    [InlineData(Game.Progression.Tracks.Screens.TrackPopups.RankedLeague)]
    [InlineData(Game.Progression.Tracks.Screens.TrackPopups.DailyRaces)]
    [InlineData(Game.Progression.Tracks.Screens.TrackPopups.NewCategory)]
    [InlineData(Game.Tutorial.TutorialDirector.FinalPopup)]
    public void An_announcement_ends_its_frame_under_its_text_however_long_the_text(string template)
    {
        using var world = new ShellWorld();
        // The final popup's template has to be registered before OpenPanel asks for it by name.
        Game.Tutorial.TutorialDirector.RegisterFinalPopup();
        var popup = PopupController.Ensure().OpenPanel(template, false, false, true)!;
        // The order matters: the text grows from one sentence to five and then shrinks to two, so
        // a frame that could grow but not shrink would leave too wide a band on the last round.
        foreach (var lines in new[] { 1, 5, 2 })
        {
            popup.MainText!.Text = string.Join(" ", Enumerable.Repeat("Win races to earn cups and climb the divisions.", lines));
            world.Host.RunFrames(2);

            // Below 0 the text would run into the button; above two gaps the frame would be too
            // tall for its text.
            Assert.InRange(BandUnderText(popup), 0f, 2f * PopupFitsText.Gap);
        }
    }

    /// <summary>The height between the last line of a popup's text and the top of its confirm button.</summary>
    internal static float BandUnderText(PopupInfo popup)
    {
        // Assumes a text stretched across the frame and hung from its top, and a button placed
        // from the frame's bottom.
        var text = popup.MainText!.RectTransform;
        // The text's width is the frame's less both insets: 960 with offsets of 60 and -60 gives
        // 840. An upper offset of -150 and a preferred height of 200 then put the end of the text
        // at 350.
        var textEnds = -text.OffsetMax.Y + popup.MainText.PreferredHeightAt(popup.FrameSize.X + text.OffsetMax.X - text.OffsetMin.X);
        var button = popup.ConfirmButton!.GetComponent<Engine.Ui.RectTransform>()!;
        // The button's top is measured from the bottom: at Y = 40 and 90 high it is at 130. In a
        // frame 600 high with the text ending at 350, the band is 600 - 130 - 350 = 120.
        return popup.FrameSize.Y - (button.AnchoredPosition.Y + button.SizeDelta.Y) - textEnds;
    }

    [Theory]
    // the frame's width when it opens, and after the popup resized itself while open (0: kept)
    [InlineData(700f, 0f)]
    [InlineData(960f, 0f)]
    [InlineData(1060f, 0f)]
    [InlineData(1120f, 0f)]
    [InlineData(960f, 1060f)]
    [InlineData(1060f, 960f)]
    public void The_close_button_stays_inside_the_window_however_wide_the_frame(float opened, float fitted)
    {
        using var world = new ShellWorld();
        var host = PopupController.Ensure();
        PopupInfo? shown = null;
        // Registered anew in each case so that the factory uses this case's width and fills this
        // case's variable. The size is set before the popup is returned, so the host already has
        // it when it lays out the frame.
        PopupController.RegisterTemplate("WideFrame", holder =>
        {
            var popup = holder.SceneObject.AddComponent<PopupInfo>();
            popup.FrameSize = new Vector2(opened, 900f);
            return shown = popup;
        });

        host.OpenPanel("WideFrame", false, true, true);
        if (fitted > 0f)
        {
            shown!.FrameSize = new Vector2(fitted, 900f);
            // Changing FrameSize is followed by FitFrame, which has to move the close button along
            // with the frame's new edge.
            host.FitFrame(shown);
        }

        var frame = host.m_popupRect!;
        // The corners are compared at full size, whatever scale the opening has left on the frame.
        frame.Transform.LocalScale = Vector3.One;
        var canvasWidth = frame.ParentRect!.Size.X;
        // The largest X and Y over the corners give the button's right and top edges without
        // relying on corner order. With the frame's right edge at 1060, the button's must be at
        // 1040.
        var quit = host.QuitButton!.GetComponent<Engine.Ui.RectTransform>()!.GetCanvasCorners();
        var frameCorners = frame.GetCanvasCorners();
        // It sits inside the frame's top right corner, clear of both edges: hanging over the
        // corner it looked loose and covered the header's buttons behind the popup.
        Assert.Equal(frameCorners[2].X - 20f, quit.Max(c => c.X), 0.01f);
        Assert.Equal(frameCorners.Max(c => c.Y) - 20f, quit.Max(c => c.Y), 0.01f);
        Assert.True(quit.Max(c => c.X) <= canvasWidth, "inside the window");
    }

    // A long title ran under the close button in the frame's corner ("SAUVEGARDEZ VOTRE ÉCURIE"):
    // its box reached 8 units into the button's.
    [Theory]
    [InlineData("en")]
    [InlineData("fr")]
    public void Every_shell_popups_title_keeps_clear_of_the_close_button(string language)
    {
        using var world = new ShellWorld();
        // The current localiser is static, so it is kept here and put back in the finally block
        // even when an assertion fails.
        var before = Localiser.Current;
        Localiser.Current = Localiser.LoadFolder(Path.Combine(Boot.BootWorld.ShippedData, "Texts"));
        try
        {
            // The language is chosen before the popups open, so their titles are measured in it.
            Localiser.Current.SetLanguage(language);
            var host = PopupController.Ensure();
            foreach (var name in ShellPopups.Names)
            {
                var popup = host.OpenPanel(name, false, true, true)!;
                // Gives the opening time to finish, so that title and button are measured where
                // they come to rest.
                world.Host.RunSeconds(1f);
                var quit = host.QuitButton!.GetComponent<Engine.Ui.RectTransform>()!.ScreenRect;
                // A popup without a title has nothing that could run under the button and is
                // passed over.
                if (popup.Title is { } title)
                {
                    Assert.False(title.RectTransform.ScreenRect.Overlaps(quit), name + " \"" + title.Text + "\": " + title.RectTransform.ScreenRect + " over " + quit);
                }

                // Closed before the next one opens, so the popups do not stack up and the quit
                // button belongs to the one being measured.
                host.ClosePopup();
            }
        }
        finally
        {
            Localiser.Current = before;
        }
    }
}
