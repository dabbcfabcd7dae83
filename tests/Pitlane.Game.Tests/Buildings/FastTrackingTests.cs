/*
 * Drives the popup that cuts short a timed order, by credits or by rewarded video, and checks the
 * price, the balance, the clock's orders and the building levels. Each test builds a
 * FacilitiesWorld, puts an order straight into the game clock, opens the popup on that order and
 * then calls the popup's methods or taps its buttons. A construction order that is finished raises
 * its building's level, while a research order stays among the done events and touches no
 * building. The video tests also swap the static rewarded video service, which has to be in place
 * before the video is asked for.
 */
using Pitlane.Game.Economy;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Player;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.Buildings;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other. These tests need that,
/// because the video service, the current popup and the other controllers are reached through
/// static members that a second running world would overwrite.
/// </summary>
[Collection(BackendCollection.Name)]
public sealed class FastTrackingTests
{
    /// <summary>
    /// The world sets the price of an hour to 100 credits. 135 minutes are 2.25 hours and cost 225;
    /// 10 minutes are 16.67 credits, rounded up to 17. In the tutorial state the same 135 minutes
    /// cost nothing.
    /// </summary>
    public static TheoryData<string, TutorialState, double, int> Prices => new()
    {
        // what, tutorial, minutes left, credits
        { "two hours and a quarter", TutorialState.DONE, 135, 225 },
        { "ten minutes round up", TutorialState.DONE, 10, 17 },
        { "free during the tutorial", TutorialState.HQ_FINISH_DRIVER_CONSTRUCTION, 135, 0 },
    };

    /// <summary>
    /// One body covers the paid and the free finish, so several expectations turn on whether the
    /// price is zero. In both cases the purchase has to raise the driver building to level 1 and
    /// take the order off the clock.
    /// </summary>
    [Theory]
    [MemberData(nameof(Prices))]
    public void The_price_is_per_hour_left_and_a_purchase_finishes_the_site(string what, TutorialState state, double minutes, int price)
    {
        // The text only labels the case in the test runner's list; the discard keeps the parameter
        // from counting as unused.
        _ = what;
        using var world = new FacilitiesWorld(state);
        var order = world.Order(CreationService.ConstructEventId, BuildingType.DRIVER, TimeSpan.FromMinutes(minutes));
        world.Users.User!.SetCurrency(EconomyService.Hard, 1000);
        world.Host.RunFrames(2);
        // The save count and the balance are read after the setup has run its frames, so the later
        // comparisons measure the purchase alone and not what building the world caused.
        var saves = world.Shell.World.Server.Count("SaveTimedEvents");
        var credits = world.Users.GetCurrency(EconomyService.Hard);

        var panel = FastTrackingPanelController.Open("Inventory/Buildings/DRIVER", order)!;
        // The order is handed to the popup when it opens, and the price comes from the time that
        // order has left, not from the building's type.
        Assert.Equal(price, panel.GetFastTrackPrice());
        Assert.Equal(price == 0, panel.creditsAmountText!.Text == Engine.Localisation.Localiser.Current.GetUpper("Shop.Free"));
        // The line above the button names what the finish costs.
        Assert.Equal(price == 0 ? FastTrackingPanelController.FreeTextKey : FastTrackingPanelController.PaidTextKey, panel.MainText!.SceneObject.GetComponent<Engine.Ui.LocalisedText>()!.Key);
        panel.BuyFastTracking();

        Assert.Equal(credits - price, world.Users.GetCurrency(EconomyService.Hard));
        Assert.Equal(1, world.Level(BuildingType.DRIVER));
        // A finished construction is taken off the clock, unlike a finished research, which stays
        // among the done events.
        Assert.Empty(world.Time.GetTimedEvents(CreationService.ConstructEventId));
        // The finished order is saved with the purchase, so a restart finds it finished.
        Assert.True(world.Shell.World.Server.Count("SaveTimedEvents") > saves);
        // A free finish is not reported as a fast track: the event is expected once for a price
        // above zero and not at all for the tutorial's free one.
        Assert.Equal(price > 0 ? 1 : 0, world.Shell.World.Analytics.Events.Count(e => e == "fast_track"));
    }

    [Fact]
    public void One_credit_short_opens_the_not_enough_path_and_changes_nothing()
    {
        using var world = new FacilitiesWorld();
        var order = world.Order(CreationService.ConstructEventId, BuildingType.MARKETING, TimeSpan.FromMinutes(135));
        // 135 minutes cost 225 credits, so 224 is the highest balance that must still be refused.
        // It catches a comparison that is off by one.
        world.Users.User!.SetCurrency(EconomyService.Hard, 224);
        var panel = FastTrackingPanelController.Open("Inventory/Buildings/MARKETING", order)!;
        panel.BuyFastTracking();
        Assert.Equal(224, world.Users.GetCurrency(EconomyService.Hard));
        Assert.Equal(0, world.Level(BuildingType.MARKETING));
        // The refused purchase leaves the order running, so the player can come back to it with
        // more credits.
        Assert.Single(world.Time.GetTimedEvents(CreationService.ConstructEventId));
        // The not-enough path is the shop's popup once the shop has registered it, a message before.
        Assert.True(PopupController.Instance is { IsShown: true, lastOpenedPanel: Hq.Shell.Popups.ShellPopups.NotEnoughCurrency }
            || UIService.Instance!.m_bottomMessageBoxController!.IsShown || UIService.Instance.m_bottomMessageBoxController.Waiting > 0);
    }

    /// <summary>
    /// A video takes 30 minutes off. 25 minutes become -5, an end already past, and the popup
    /// closes; 45 become 15, and it stays open for another video or a purchase.
    /// </summary>
    public static TheoryData<double, bool, double> Videos => new()
    {
        // minutes left, the screens close, minutes left after the video
        { 25, true, -5 },
        { 45, false, 15 },
    };

    [Theory]
    [MemberData(nameof(Videos))]
    public void A_video_brings_the_end_thirty_minutes_closer(double minutes, bool closes, double after)
    {
        using var world = new FacilitiesWorld();
        var order = world.Order(CreationService.ConstructEventId, BuildingType.DRIVER, TimeSpan.FromMinutes(minutes));
        var panel = FastTrackingPanelController.Open("Inventory/Buildings/DRIVER", order)!;
        // Calling the handler directly leaves out the fade and the video service, so this test
        // covers only what a fully watched video does to the order, the popup and the user's
        // count.
        panel.OnAdSeen();
        // The end time itself is moved, so the check compares it with the present game time plus
        // the minutes expected, within two seconds.
        Assert.Equal(world.Time.GetTime().AddMinutes(after), order.GetResoTime(), TimeSpan.FromSeconds(2));
        Assert.Equal(!closes, world.PopupShown(FastTrackingPanelController.TemplateName));
        Assert.Equal(1, world.Users.User!.fastTrackCount);
    }

    [Fact]
    public void After_three_videos_the_video_button_is_refused_until_a_construction_ends()
    {
        using var world = new FacilitiesWorld();
        // Three videos take 90 minutes off, which leaves 38.5 of the 40 hours. The order therefore
        // cannot run out during the loop and close the popup, and only the limit can disable the
        // button.
        var order = world.Order(CreationService.ConstructEventId, BuildingType.RESEARCH, TimeSpan.FromHours(40));
        var panel = FastTrackingPanelController.Open("Inventory/Buildings/RESEARCH", order)!;
        Assert.True(panel.adButton!.SceneObject.ActiveSelf);
        for (var i = 0; i < 3; i++)
        {
            // The button is checked before each video, so the first, second and third are all
            // shown to be allowed.
            Assert.True(panel.adButton!.Interactable, "video " + (i + 1));
            panel.OnAdSeen();
        }
        // Checked again after the third video, not only at the next opening.
        Assert.False(panel.adButton!.Interactable);
        // The construction that ends is the marketing building's, not the research site the popup
        // is open on: the limit belongs to the user, and the end of another building's
        // construction lifts it. The button is evaluated again by the SetAdButton call that
        // follows.
        world.Creation.EndCreateBuilding(BuildingType.MARKETING);
        panel.SetAdButton();
        Assert.True(panel.adButton.Interactable);
    }

    [Fact]
    public void During_the_tutorial_the_popup_has_no_video_button()
    {
        using var world = new FacilitiesWorld(TutorialState.HQ_FINISH_DRIVER_CONSTRUCTION);
        // The button is absent here, not merely disabled: the check is on the object's own active
        // flag, where the limit of three videos is checked on Interactable.
        var order = world.Order(CreationService.ConstructEventId, BuildingType.DRIVER, TimeSpan.FromMinutes(4));
        Assert.False(FastTrackingPanelController.Open("Inventory/Buildings/DRIVER", order)!.adButton!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The service sends the reward and the close as separate signals, in either order. With both,
    /// 45 minutes become 15; with the close alone, or a reward named for another placement, the
    /// order keeps its 45.
    /// </summary>
    public static TheoryData<string, string[], double> Watched => new()
    {
        // what, the video service's signals, minutes left after
        { "rewarded, then closed", ["reward", "close"], 15 },
        { "closed, then rewarded", ["close", "reward"], 15 },
        { "closed before its end", ["close"], 45 },
        { "rewarded for another placement", ["reward:ShopAdStreak", "close"], 45 },
    };

    /// <summary>
    /// The path starts at the button's click handler, runs through the fade to the service's show
    /// request, and ends with the signals that the test sends by hand.
    /// </summary>
    [Theory]
    [MemberData(nameof(Watched))]
    public void The_video_button_fades_out_shows_the_video_of_the_building_and_pays_once_both_halves_came(string what, string[] signals, double after)
    {
        var ads = new Pitlane.Game.Tests.Shop.ScriptedAds();
        // The service is static and outlives the world, so it is replaced before the world is
        // built and put back in the finally block even when an assertion fails.
        Ads.RewardedVideoAds.Service = ads;
        try
        {
            using var world = new FacilitiesWorld();
            var order = world.Order(CreationService.ConstructEventId, BuildingType.DRIVER, TimeSpan.FromMinutes(45));
            var panel = FastTrackingPanelController.Open("Inventory/Buildings/DRIVER", order)!;
            world.Host.RunFrames(2);
            panel.adButton!.OnClick.Invoke();
            world.Host.RunFrames(3);
            // The placement name depends on the building under construction. One readiness check
            // is enough here because the scripted service has a video at once.
            Assert.Equal(["DriversTimer"], ads.Shows);
            Assert.Equal(1, panel.ReadyChecks);
            // These frames give the fade time to clear. An alpha of zero shows that the screen is
            // not left dark behind the video.
            world.Host.RunFrames(90);
            Assert.Equal(0f, Pitlane.Game.Foundation.FaderManager.Instance.m_fader!.Color.A, 3);

            foreach (var signal in signals)
            {
                if (signal == "close")
                {
                    ads.Close();
                }
                else
                {
                    // A signal such as "reward:ShopAdStreak" carries its own placement after the
                    // colon; a plain "reward" stands for the placement that was shown.
                    ads.Reward(signal.StartsWith("reward:", StringComparison.Ordinal) ? signal["reward:".Length..] : "DriversTimer");
                }
            }
            Assert.Equal(world.Time.GetTime().AddMinutes(after), order.GetResoTime(), TimeSpan.FromSeconds(2));
            // The user's video count must rise only when the time was really cut, so the expected
            // count is derived from the minutes left.
            Assert.True((after < 45 ? 1 : 0) == world.Users.User!.fastTrackCount, what);
        }
        finally
        {
            Ads.RewardedVideoAds.Service = new Ads.DesktopRewardedVideoAds();
        }
    }

    /// <summary>
    /// Here nothing is scripted but the input: the taps go to the screen positions of the real
    /// buttons, so layout, hit testing, the video panel and the reward are tested together.
    /// </summary>
    [Fact]
    public void Through_the_desktop_video_a_tap_on_the_button_and_on_close_after_its_end_bring_the_site_thirty_minutes_closer()
    {
        using var world = new FacilitiesWorld();
        var ads = new Ads.DesktopRewardedVideoAds();
        Ads.RewardedVideoAds.Service = ads;
        var order = world.Order(CreationService.ConstructEventId, BuildingType.DRIVER, TimeSpan.FromMinutes(45));
        var panel = FastTrackingPanelController.Open("Inventory/Buildings/DRIVER", order)!;
        world.Host.RunFrames(30);
        world.Host.ScriptedInput.Tap(panel.adButton!.SceneObject.GetComponent<Engine.Ui.RectTransform>()!.ScreenRect.Center);
        world.Host.RunSeconds(1);
        var ad = ads.Panel!;
        Assert.True(ad.IsPlaying);
        // Half a second is run beyond the video's length, so that the close tap comes after the
        // end and counts as a video fully watched.
        world.Host.RunSeconds(Ads.DesktopRewardedVideoAds.VideoSeconds + 0.5);
        Assert.True(ad.HasEnded);
        world.Host.ScriptedInput.Tap(ad.close!.SceneObject.GetComponent<Engine.Ui.RectTransform>()!.ScreenRect.Center);
        world.Host.RunFrames(4);

        Assert.False(ad.IsPlaying);
        Assert.Equal(world.Time.GetTime().AddMinutes(15), order.GetResoTime(), TimeSpan.FromSeconds(10));
        Assert.True(world.PopupShown(FastTrackingPanelController.TemplateName));
        Assert.Equal(1, world.Users.User!.fastTrackCount);
    }

    /// <summary>
    /// Checks come at 0, 0.5, 1 and so on up to 3 seconds, seven in all when no video arrives; -1
    /// stands for that case. A video ready at 1.2 seconds is found by the check at 1.5, the fourth
    /// after those at 0, 0.5 and 1.
    /// </summary>
    [Theory]
    [InlineData(-1, 7, false)]
    [InlineData(1.2, 4, true)]
    public void Without_a_video_the_service_is_asked_every_half_second_for_three_seconds_then_the_screen_comes_back(double readyAfter, int checks, bool shown)
    {
        var ads = new Pitlane.Game.Tests.Shop.ScriptedAds { Available = false };
        Ads.RewardedVideoAds.Service = ads;
        try
        {
            using var world = new FacilitiesWorld();
            var order = world.Order(CreationService.ConstructEventId, BuildingType.MARKETING, TimeSpan.FromHours(2));
            var panel = FastTrackingPanelController.Open("Inventory/Buildings/MARKETING", order)!;
            world.Host.RunFrames(2);
            panel.ShowAd();
            var waited = 0f;
            for (var i = 0; i < 400; i++)
            {
                world.Host.RunFrames(1);
                // The time is added up from the engine's unscaled frame times, so the moment the
                // video becomes available does not depend on the length of a frame.
                waited += Engine.Time.UnscaledDeltaTime;
                if (readyAfter >= 0 && waited >= readyAfter)
                {
                    ads.Available = true;
                }
            }
            // The loop runs on after the video is shown or given up, so a check made too late
            // would raise this count as well.
            Assert.Equal(checks, panel.ReadyChecks);
            Assert.Equal(shown ? ["MaketingTimer"] : Array.Empty<string>(), ads.Shows);
            Assert.Equal(0f, Pitlane.Game.Foundation.FaderManager.Instance.m_fader!.Color.A, 3);
            // No reward signal is sent in either case, so showing a video must not by itself
            // shorten the order.
            Assert.Equal(world.Time.GetTime().AddHours(2), order.GetResoTime(), TimeSpan.FromSeconds(30));
        }
        finally
        {
            Ads.RewardedVideoAds.Service = new Ads.DesktopRewardedVideoAds();
        }
    }

    /// <summary>
    /// The finishing action is passed with one opening. If the popup kept it for the next, buying
    /// the driver site would also run the research's action.
    /// </summary>
    [Fact]
    public void The_research_finishing_action_goes_with_its_own_opening_only()
    {
        using var world = new FacilitiesWorld();
        var site = world.Order(CreationService.ConstructEventId, BuildingType.DRIVER, TimeSpan.FromMinutes(30));
        var researchRuns = 0;
        var research = world.Order(ResearchPanelController.EventId, BuildingType.EMPTY, TimeSpan.FromHours(1));
        var panel = FastTrackingPanelController.Open("None", research, () => researchRuns++)!;
        // With no credits the purchase is refused, so the action is still pending when the popup
        // is opened again for the site, this time without an action.
        world.Users.User!.SetCurrency(EconomyService.Hard, 0);
        panel.BuyFastTracking();
        Assert.Equal(0, researchRuns);

        panel = FastTrackingPanelController.Open("Inventory/Buildings/DRIVER", site)!;
        world.Users.User.SetCurrency(EconomyService.Hard, 1000);
        panel.BuyFastTracking();
        Assert.Equal(0, researchRuns);
        Assert.Equal(1, world.Level(BuildingType.DRIVER));
    }

    // A research has no picture of its own: the popup leaves the place empty rather than showing
    // the missing-picture pattern, and a building's fast track after it shows its header again.
    [Fact]
    public void The_research_fast_track_shows_no_picture_and_a_building_after_it_shows_its_own()
    {
        using var world = new FacilitiesWorld();
        var research = world.Order(ResearchPanelController.EventId, BuildingType.EMPTY, TimeSpan.FromHours(1));
        var site = world.Order(CreationService.ConstructEventId, BuildingType.DRIVER, TimeSpan.FromMinutes(30));

        var panel = FastTrackingPanelController.Open(FastTrackingPanelController.NoPicture, research)!;
        // The check is on the hierarchy, so the picture counts as hidden whether it or a parent is
        // switched off.
        Assert.False(panel.buildingImage!.SceneObject.ActiveInHierarchy);

        panel = FastTrackingPanelController.Open("Inventory/Buildings/DRIVER", site)!;
        Assert.True(panel.buildingImage!.SceneObject.ActiveInHierarchy);
        // An active image alone would also pass with the missing-picture pattern, so the sprite is
        // compared with the placeholder too.
        Assert.NotSame(Engine.Art.SpriteRegistry.Current.Placeholder, panel.buildingImage.Sprite);
    }

    // The research's fast track left an empty place above its text: it shows the research building.
    [Fact]
    public void The_research_fast_track_is_headed_by_the_research_building()
    {
        using var world = new FacilitiesWorld();
        var research = Engine.Objects.FindFirst<ResearchPanelController>()!;
        // OpenFastTrackPopup takes no order as an argument; the panel's current event is set first
        // so that there is a research to open the popup on.
        research.currentEvent = world.Order(ResearchPanelController.EventId, BuildingType.EMPTY, TimeSpan.FromHours(1));

        research.OpenFastTrackPopup();

        var panel = FastTrackingPanelController.Current!;
        Assert.True(panel.buildingImage!.SceneObject.ActiveInHierarchy);
        // The registry's sprite for the research building has to be the very same object, which
        // ties the popup's header to that building's picture path.
        Assert.Same(Engine.Art.SpriteRegistry.Current.Get(BuildingIcons.PicturePath(BuildingType.RESEARCH)), panel.buildingImage.Sprite);
        Assert.NotSame(Engine.Art.SpriteRegistry.Current.Placeholder, panel.buildingImage.Sprite);
    }

    [Fact]
    public void Buying_a_research_never_changes_a_building_level()
    {
        using var world = new FacilitiesWorld();
        // The research order carries the factory's number as its item. If the purchase looked at
        // the item without the event id, the factory would rise from level 1 to 2.
        var order = world.Order(ResearchPanelController.EventId, BuildingType.FACTORY, TimeSpan.FromHours(1));
        world.Users.User!.SetCurrency(EconomyService.Hard, 1000);
        FastTrackingPanelController.Open("None", order)!.BuyFastTracking();
        Assert.Equal(1, world.Level(BuildingType.FACTORY));
        Assert.Single(world.Time.GetDoneEvents(ResearchPanelController.EventId));
    }
}
