/*
 * Tests the ad streak, in which watching videos earns a row of rewards, and the banner strip that
 * leads to it. ScriptedAds replaces the video service and raises its signals when told to, so a
 * test decides whether a video was rewarded, closed or missing, and in what order. AdStreakTests
 * puts it in the static RewardedVideoAds.Service over a ShellWorld, sets the player's stage and
 * last video time, opens the popup and steps simulated time. The static service and the cached
 * rewards are put back in Dispose.
 */
using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Engine;
using Pitlane.Game.Ads;
using Pitlane.Game.Backend;
using Pitlane.Game.Economy;
using Pitlane.Game.Hq.Banners;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Player;
using Pitlane.Game.Tests.Backend;
using Pitlane.Game.Tests.Content;
using Pitlane.Game.Tests.Shell;

namespace Pitlane.Game.Tests.Shop;

/// <summary>A rewarded-video service whose signals the test raises.</summary>
internal sealed class ScriptedAds : IRewardedVideoAds
{
    public bool Available { get; set; } = true;

    /// <summary>
    /// Placement names in the order in which videos were asked for, so a test can tell that one was
    /// shown, or that none was.
    /// </summary>
    public List<string> Shows { get; } = [];

    public event Action<string>? Rewarded;

    public event Action? Closed;

    public event Action<bool>? AvailabilityChanged;

    public bool IsRewardedVideoAvailable() => Available;

    public bool IsPlacementCapped(string placement) => false;

    public void ShowRewardedVideo(string placement) => Shows.Add(placement);

    public void ValidateIntegration()
    {
    }

    /// <summary>
    /// Signals are raised synchronously and independently of ShowRewardedVideo, which lets a test
    /// send them in the wrong order or twice.
    /// </summary>
    public void Reward() => Rewarded?.Invoke(AdStreak.AdPlacementName);

    public void Reward(string placement) => Rewarded?.Invoke(placement);

    public void Close() => Closed?.Invoke();

    /// <summary>
    /// Raises the event without touching Available, so the two can disagree; a test that needs both
    /// must set both.
    /// </summary>
    public void Become(bool available) => AvailabilityChanged?.Invoke(available);
}

/// <summary>The ad streak popup and the banner strip over the headquarters, with scripted videos.</summary>
[Collection(BackendCollection.Name)]
public sealed class AdStreakTests : IDisposable
{
    private readonly ShellWorld _world;
    private readonly ScriptedAds _ads = new();

    public AdStreakTests()
    {
        _world = new ShellWorld();
        RewardedVideoAds.Service = _ads;
        // The streak's table comes from the shipped constants, so expected rewards such as the 500
        // cash of the first place follow that data. The clone leaves the shared document
        // untouched.
        LoadingService.Instance.adStreakResponse = (JsonArray)ShippedContent.Object("Constants.json")["AdStreakRewards"]!.DeepClone();
        // Has to follow the new response, so that the streak reads its rewards from it and not
        // from what an earlier test left.
        AdStreak.ForgetRewards();
    }

    public void Dispose()
    {
        RewardedVideoAds.Service = new DesktopRewardedVideoAds();
        AdStreak.ForgetRewards();
        _world.Dispose();
    }

    /// <summary>
    /// The game's own clock, started at ShellWorld.Start; ages given in minutes are counted back
    /// from it and not from the machine's time.
    /// </summary>
    private DateTime Now => Pitlane.Game.Clock.TimeService.Instance.GetTime();

    private AdStreak Open()
    {
        var popup = (AdStreak)PopupController.Ensure().OpenPanel(AdStreak.TemplateName, false, true, true)!;
        _world.Host.RunFrames(2);
        return popup;
    }

    /// <summary>
    /// Three hours are 180 minutes and the limit is exclusive: at 179 stage 2 still stands, at
    /// exactly 180 it is back to 0.
    /// </summary>
    [Theory]
    [InlineData(179, 2)]
    [InlineData(180, 0)]
    [InlineData(300, 0)]
    public void The_stage_holds_for_three_hours_after_the_first_video(int minutesAgo, int stage)
    {
        _world.User.adStreakStage = 2;
        _world.User.lastAdStreak = Now.AddMinutes(-minutesAgo);

        Assert.Equal(stage, AdStreak.StreakStage(_world.User, Now));
        Assert.Equal(stage, Open().adsSeen);
    }

    /// <summary>
    /// Payment needs both signals, in either order. A close alone pays nothing, and a repeated pair
    /// after the first pays nothing more.
    /// </summary>
    [Theory]
    [InlineData("rewarded closed", 500)]
    [InlineData("closed rewarded", 500)]
    [InlineData("closed", 0)]
    [InlineData("rewarded closed rewarded closed", 500)]
    public void A_video_pays_once_when_it_ran_to_its_end_and_was_closed(string signals, int cash)
    {
        var popup = Open();
        var before = _world.User.GetCurrency(EconomyService.Soft);
        popup.ShowAd();
        foreach (var signal in signals.Split(' '))
        {
            if (signal == "rewarded")
            {
                _ads.Reward();
            }
            else
            {
                _ads.Close();
            }
        }

        _world.Host.RunFrames(3);
        Assert.Equal([AdStreak.AdPlacementName], _ads.Shows);
        Assert.Equal(before + cash, _world.User.GetCurrency(EconomyService.Soft));
        // The stage moves with the payment: an unpaid video leaves it at 0 and the first place
        // clickable, so the player can try again.
        Assert.Equal(cash > 0 ? 1 : 0, _world.User.adStreakStage);
        Assert.Equal(cash > 0 ? AdStreakItemUi.State.CLICKED : AdStreakItemUi.State.CLICKABLE, popup.buttons[0].state);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_screen_goes_black_while_a_video_is_fetched_and_comes_back_whether_one_came_or_not(bool available)
    {
        var popup = Open();
        _ads.Available = available;
        var fader = FaderManager.Instance.m_fader!;

        popup.ShowAd();
        // Early enough to catch the fade under way; the 4 seconds after it outlast the
        // three-second wait for a missing video, so both cases have ended by then.
        _world.Host.RunSeconds(0.15);
        Assert.True(fader.Color.A > 0.1f, "fading to black: " + fader.Color.A);
        _world.Host.RunSeconds(4);

        // RaycastTarget must be off again too, or the invisible fader would go on catching taps.
        Assert.Equal((0f, false), (fader.Color.A, fader.RaycastTarget));
        Assert.Equal(available ? 1 : 0, _ads.Shows.Count);
    }

    // The banner can open the streak while another popup (the calendar, say) is up: the streak
    // then wakes before its places are built, and must still lay them out.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_place_shows_its_reward_and_state_whether_or_not_a_popup_was_already_up(bool overAnother)
    {
        _world.User.adStreakStage = 2;
        _world.User.lastAdStreak = Now.AddMinutes(-30);
        if (overAnother)
        {
            PopupController.Ensure().OpenPanel(Hq.Calendar.ConnectionCalendarPopup.TemplateName, false, true, true);
            _world.Host.RunFrames(2);
        }

        var popup = Open();

        var states = popup.buttons.Select(b => b.state).ToArray();
        // With stage 2, places 0 and 1 are done, place 2 is next and the last two wait their turn.
        Assert.Equal([AdStreakItemUi.State.CLICKED, AdStreakItemUi.State.CLICKED, AdStreakItemUi.State.CLICKABLE, AdStreakItemUi.State.WAITING, AdStreakItemUi.State.WAITING], states);
        Assert.All(popup.buttons, b =>
        {
            Assert.Equal(b.state == AdStreakItemUi.State.CLICKED, b.check!.ActiveSelf);
            Assert.False(b.unavailableText!.SceneObject.ActiveSelf);
            // A place shows its reward in one of two images; whichever is in use must have a
            // sprite, or the place would look empty.
            Assert.True(b.rewardImage!.SceneObject.ActiveSelf ? b.rewardImage.Sprite is not null : b.boosterImage!.Sprite is not null);
        });
    }

    [Fact]
    public void With_no_video_for_three_seconds_the_place_turns_unavailable_until_videos_come_back()
    {
        var popup = Open();
        _ads.Available = false;
        popup.ShowAd();
        _world.Host.RunSeconds(2.9);
        Assert.Equal(AdStreakItemUi.State.CLICKABLE, popup.buttons[0].state);
        // 2.9 + 0.3 = 3.2 seconds, just past the limit, while the check before it stood just
        // inside.
        _world.Host.RunSeconds(0.3);
        Assert.Equal(AdStreakItemUi.State.UNAVAILABLE, popup.buttons[0].state);
        Assert.Empty(_ads.Shows);

        // Only the event is raised here, with Available still false, so the place recovers by
        // listening and not by asking the service again.
        _ads.Become(true);
        Assert.Equal(AdStreakItemUi.State.CLICKABLE, popup.buttons[0].state);
    }

    [Fact]
    public void The_fifth_reward_closes_the_popup_ends_the_streak_and_takes_the_banner_away()
    {
        // Four places are done and the last video was 30 minutes ago, inside the three hours, so
        // the next reward is the fifth and last.
        _world.User.adStreakStage = 4;
        _world.User.lastAdStreak = Now.AddMinutes(-30);
        var banners = Objects.FindFirst<BannersController>()!;
        var popup = Open();

        popup.ShowAd();
        _ads.Reward();
        _ads.Close();
        _world.World.Frames(0.1f);
        _world.Host.RunFrames(3);

        Assert.Equal(5, _world.User.adStreakStage);
        Assert.Contains("ads_streak_finished", _world.World.Analytics.Events);
        Assert.False(PopupController.Instance!.IsShown);
        Assert.False(banners.canShowRightNotifications[1]);
        Assert.Contains(_world.World.Server.Sent, r => r.Attributes.GetString("serviceId") == "DrawBooster");
    }

    [Fact]
    public void A_streak_booster_whose_draw_fails_is_asked_again_and_the_stage_counts_once_credited()
    {
        _world.User.adStreakStage = 1;
        _world.User.lastAdStreak = Now.AddMinutes(-30);
        // Only the first draw fails: failures-- > 0 is true at 1 and false from 0 on. The service
        // id is tested first, so other requests do not use up the failure.
        var failures = 1;
        _world.World.Server.Answer = r => r.Attributes.GetString("serviceId") == "DrawBooster" && failures-- > 0
            ? ScriptReply.LocalError("error", "timeout")
            : FakeServer.Ok();
        var popup = Open();

        popup.ShowAd();
        _ads.Reward();
        _ads.Close();
        _world.World.Frames(0.1f);
        // The failed draw must not advance the stage, or the player would lose the booster; the
        // place is blocked meanwhile.
        Assert.Equal(1, _world.User.adStreakStage);
        Assert.Equal(AdStreakItemUi.State.UNAVAILABLE, popup.buttons[1].state);

        // Five steps of half a second give the retry time to be sent and answered; the count below
        // expects two draws in all, the failed one and its repeat.
        _world.World.Frames(0.5f, 0.5f, 0.5f, 0.5f, 0.5f);
        _world.Host.RunFrames(3);
        Assert.Equal(2, _world.World.Server.Sent.Count(r => r.Attributes.GetString("serviceId") == "DrawBooster"));
        Assert.Equal(2, _world.User.adStreakStage);
    }

    [Theory]
    [InlineData(LeagueType.LEAGUE_LEGEND, 5)]
    [InlineData(LeagueType.DEFAULT, 0)]
    public void A_league_outside_the_five_has_no_streak(LeagueType league, int places)
    {
        _world.User.leagueType = league;
        // Cleared so that the log check below sees only what the lookup for this league writes.
        _world.World.Log.Lines.Clear();
        Assert.Equal(places, AdStreak.LeagueRewards(league)?.Count ?? 0);
        Assert.Equal(places > 0, AdStreak.IsStreakAvailable());
        Assert.Equal(places == 0, _world.World.Log.Has("No ad streak for league"));
    }

    [Fact]
    public void An_unknown_reward_type_is_left_out_with_an_error()
    {
        var table = AdStreak.LoadRewards(JsonNode.Parse("""[{"rewards": [{"rewardType": "CASH", "quantity": 2500}, {"rewardType": "HAT"}, {"rewardType": "BOOSTER", "ID": "GOLD"}]}]""")!.AsArray());

        // The bad entry is skipped and reading goes on: BOOSTER, which stands after HAT, is still
        // there and the order is kept.
        Assert.Equal([AdRewardType.CASH, AdRewardType.BOOSTER], table[0].Select(r => r.rewardType));
        Assert.True(_world.World.Log.Has("unknown type \"HAT\""));
    }

    /// <summary>
    /// The pass starts at slot 1 and wraps round to slot 0, so with slots 0 and 1 showable the
    /// order is 1, 0. No showable slot gives an empty pass.
    /// </summary>
    [Theory]
    [InlineData(new[] { true, true, false }, new[] { 1, 0 })]
    [InlineData(new[] { false, true, false }, new[] { 1 })]
    [InlineData(new[] { false, false, false }, new int[0])]
    public void A_banner_pass_shows_each_showable_banner_once_starting_after_the_first(bool[] slots, int[] order) =>
        Assert.Equal(order, BannersController.Pass(slots));

    [Fact]
    public void A_banner_that_has_slid_away_is_put_away_rather_than_left_beside_the_layout()
    {
        _world.User.adStreakStage = 2;
        _world.User.lastAdStreak = Now.AddMinutes(-30);
        var banners = Objects.FindFirst<BannersController>()!;
        var adStreak = banners.banners[1].SceneObject;

        banners.ResetAnim(0f);
        _world.Host.RunSeconds(BannersController.SlideSeconds + 0.1f);
        Assert.True(adStreak.ActiveInHierarchy);

        // Waits out the banner's time on show and its slide away, plus a small margin; Shown is
        // then -1, meaning no banner.
        _world.Host.RunSeconds(banners.notificationTimer + BannersController.SlideSeconds + 0.1f);
        Assert.Equal(-1, banners.Shown);
        Assert.False(adStreak.ActiveSelf);
    }

    /// <summary>
    /// A finished streak hides the banner while its three hours run. At 181 minutes it has expired:
    /// the banner returns and the refresh itself writes stage 0 to the player.
    /// </summary>
    [Theory]
    [InlineData(5, 30, false, 5)]
    [InlineData(5, 181, true, 0)]
    [InlineData(2, 30, true, 2)]
    public void The_ad_streak_banner_shows_while_videos_are_left_in_the_streak(int stage, int minutesAgo, bool shows, int stageAfter)
    {
        _world.User.adStreakStage = stage;
        _world.User.lastAdStreak = Now.AddMinutes(-minutesAgo);
        var banners = Objects.FindFirst<BannersController>()!;

        banners.RefreshBanners();

        Assert.Equal(shows, banners.canShowRightNotifications[1]);
        Assert.False(banners.canShowRightNotifications[0], "sign-in is not offered in this edition");
        Assert.False(banners.canShowRightNotifications[2], "the daily gift is never offered");
        Assert.Equal(stageAfter, _world.User.adStreakStage);
    }
}
