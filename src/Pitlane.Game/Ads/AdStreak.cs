/*
 * Runs the popup that pays one reward per rewarded video and keeps the progress on the user.
 * OnEnable reads the stage and hooks the video events; ShowAd and Update wait for a video; the
 * rewarded and closed events together lead to OnAdSeen, GrantReward and StagePaid, which saves and
 * redraws. The field adsSeen ties this together as the index of the next place, both in the
 * league's rewards and in the buttons, so Build must add the buttons in reward order.
 * AdStreakItemUi draws one place in the state UpdateUi gives it and sends its click back to
 * ShowAd.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Backend;
using Pitlane.Game.Cards;
using Pitlane.Game.Clock;
using Pitlane.Game.Economy;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Hq.Shell.Popups;
using Pitlane.Game.Hq.Shop;
using Pitlane.Game.Player;

namespace Pitlane.Game.Ads;

/// <summary>What a streak place pays.</summary>
public enum AdRewardType
{
    /// <summary>
    /// The names are matched, case included, against the table's "rewardType" text, so renaming a
    /// member makes its records drop out.
    /// </summary>
    CARD = 0,
    BOOSTER = 1,
    CASH = 2,
    CREDITS = 3,
}

/// <summary>
/// The rewarded-ad streak popup: one place per video for the player's league; each video seen
/// to its end pays the next place. The streak starts with its first paid video and lasts three
/// hours. A streak place counts as paid once its reward is credited (a booster once drawn).
/// </summary>
public sealed class AdStreak : PopupInfo
{
    public const string TemplateName = "AdStreak";
    /// <summary>
    /// Names the placement when asking for a video and filters the rewarded events that come back.
    /// </summary>
    public const string AdPlacementName = "DailyRewards";
    public const float AvailabilityWait = 3f;
    /// <summary>
    /// Seconds between two checks while waiting. AvailabilityWait is a whole multiple of it, so the
    /// sixth check is the one that gives up.
    /// </summary>
    public const float AvailabilityStep = 0.5f;
    public static readonly TimeSpan StreakLength = TimeSpan.FromHours(3);

    public sealed record Reward(AdRewardType rewardType, string ID, int quantity);

    /// <summary>
    /// Parsed rewards, kept together with the table they came from; the two are always replaced as
    /// a pair.
    /// </summary>
    private static List<List<Reward>>? s_rewards;
    private static JsonArray? s_rewardsSource;

    /// <summary>
    /// One entry per place, indexed by stage.
    /// </summary>
    public List<AdStreakItemUi> buttons = [];
    public Label? countDownText;
    public DateTime lastAdStreak;
    /// <summary>
    /// The moment the streak runs out, derived from lastAdStreak and StreakLength.
    /// </summary>
    public DateTime nextAdStreak;
    public bool isTimerLaunched;
    /// <summary>
    /// The number of places paid, and so the index of the next one; -1 until the stage is first
    /// read.
    /// </summary>
    public int adsSeen = -1;
    public bool isNextAdAvailable;
    /// <summary>
    /// The two halves of a finished video: payment needs both, in whichever order they arrive.
    /// </summary>
    public bool adRewarded;
    public bool adClosed;

    private float m_timerClock;
    /// <summary>
    /// Unscaled seconds spent waiting for a video; negative while no wait is running.
    /// </summary>
    private float m_waitClock = -1f;
    /// <summary>
    /// True while a booster draw is under way, which blocks the next video.
    /// </summary>
    private bool m_paying;

    /// <summary>The reward lists per league (LEAGUE_4 first, the legend league fifth).</summary>
    public static IReadOnlyList<List<Reward>> Rewards
    {
        get
        {
            // Read again whenever a new load has replaced the table.
            var source = LoadingService.Instance.adStreakResponse;
            // Compared by reference, so a table edited in place is not noticed; only a new array
            // or ForgetRewards causes another parse. A missing table parses to an empty list,
            // which is cached as well.
            if (s_rewards is null || !ReferenceEquals(source, s_rewardsSource))
            {
                s_rewardsSource = source;
                s_rewards = LoadRewards(source);
            }

            return s_rewards;
        }
    }

    public static void ForgetRewards()
    {
        s_rewards = null;
        s_rewardsSource = null;
    }

    /// <summary>One list per league; a record whose reward type is unknown is left out with an error line.</summary>
    public static List<List<Reward>> LoadRewards(JsonArray? table)
    {
        var result = new List<List<Reward>>();
        // Each league entry adds a list, even an empty one, because LeagueRewards finds leagues by
        // position and a gap would shift the later ones. A null table gives no lists.
        foreach (var league in table ?? [])
        {
            var list = new List<Reward>();
            foreach (var node in (league as JsonObject)?["rewards"] as JsonArray ?? [])
            {
                if (node is not JsonObject record)
                {
                    continue;
                }

                var type = KeyedData.Text(record, "rewardType");
                // TryParse also accepts numbers as text, so "7" would parse to a value with no
                // name; IsDefined turns it away.
                if (!Enum.TryParse<AdRewardType>(type, ignoreCase: false, out var kind) || !Enum.IsDefined(kind))
                {
                    BackendEnvironment.Log.Error("Ad streak reward of unknown type \"" + type + "\" left out");
                    continue;
                }

                // A missing ID becomes empty text and a missing quantity becomes 0, so the record
                // keeps its place in the streak.
                list.Add(new Reward(kind, KeyedData.Text(record, "ID") ?? string.Empty, KeyedData.Int(record, "quantity") ?? 0));
            }

            result.Add(list);
        }

        return result;
    }

    /// <summary>The league's list; none (and an error line) for a league outside the five or a missing list.</summary>
    public static List<Reward>? LeagueRewards(LeagueType league)
    {
        // These positions must match the order of the leagues in the table.
        var index = league switch
        {
            LeagueType.LEAGUE_4 => 0,
            LeagueType.LEAGUE_3 => 1,
            LeagueType.LEAGUE_2 => 2,
            LeagueType.LEAGUE_1 => 3,
            LeagueType.LEAGUE_LEGEND => 4,
            _ => -1,
        };
        // Also covers a table with fewer than five leagues.
        if (index < 0 || index >= Rewards.Count)
        {
            BackendEnvironment.Log.Error("No ad streak for league " + league);
            return null;
        }

        return Rewards[index];
    }

    /// <summary>
    /// Without a loaded user, the LEAGUE_4 list is used.
    /// </summary>
    public static LeagueType PlayerLeague => UserService.Instance.User?.leagueType ?? LeagueType.LEAGUE_4;

    /// <summary>The stage read now: the player's, or 0 once the streak's three hours have passed.</summary>
    public static int StreakStage(User user, DateTime now) => now >= GameDates.Add(user.lastAdStreak, StreakLength) ? 0 : user.adStreakStage;

    /// <summary>A streak can be watched: the player's league has one and places are left.</summary>
    public static bool IsStreakAvailable() =>
        UserService.Instance.User is { } user && LeagueRewards(PlayerLeague) is { } list && StreakStage(user, TimeService.Instance.GetTime()) < list.Count;

    /// <summary>
    /// Refreshes adsSeen from the user and the game's clock. With two places paid and a streak
    /// begun at 10:00, it gives 2 at 12:59 and 0 from 13:00 on. The stage stored on the user is
    /// left alone until the next payment overwrites it.
    /// </summary>
    public int GetStreakStage()
    {
        adsSeen = UserService.Instance.User is { } user ? StreakStage(user, TimeService.Instance.GetTime()) : 0;
        return adsSeen;
    }

    public bool ShouldResetStreak() => TimeService.Instance.GetTime() >= nextAdStreak;

    protected override void OnEnable()
    {
        var ads = RewardedVideoAds.Service;
        ads.Rewarded += RewardedVideoAdRewardedEvent;
        ads.Closed += RewardedVideoAdClosedEvent;
        ads.AvailabilityChanged += RewardedVideoAvailabilityChangedEvent;
        ads.ValidateIntegration();
        // Assumed until ShowAd really asks, so the next place opens as clickable.
        isNextAdAvailable = true;
        lastAdStreak = UserService.Instance.User?.lastAdStreak ?? default;
        nextAdStreak = GameDates.Add(lastAdStreak, StreakLength);
        // GetStreakStage also sets adsSeen, which SetUi needs, so it has to run first. The
        // countdown runs only when the streak has a paid place.
        isTimerLaunched = GetStreakStage() > 0;
        SetUi();
        UpdateTimer();
    }

    /// <summary>
    /// Takes the handlers off again so a hidden popup does not react to videos, and ends any wait
    /// in progress.
    /// </summary>
    protected override void OnDisable()
    {
        var ads = RewardedVideoAds.Service;
        ads.Rewarded -= RewardedVideoAdRewardedEvent;
        ads.Closed -= RewardedVideoAdClosedEvent;
        ads.AvailabilityChanged -= RewardedVideoAvailabilityChangedEvent;
        m_waitClock = -1f;
    }

    public void SetUi()
    {
        var list = LeagueRewards(PlayerLeague) ?? [];
        if (list.Count != buttons.Count)
        {
            BackendEnvironment.Log.Warning("There aren't the same number of buttons and rewards.This should not happen");
        }

        // Places beyond the end of the league's list are hidden; with no list at all, every place
        // is.
        for (var i = 0; i < buttons.Count; i++)
        {
            buttons[i].SceneObject.SetActive(i < list.Count);
            if (i < list.Count)
            {
                buttons[i].SetReward(list[i]);
            }
        }

        UpdateUi();
    }

    public void UpdateUi()
    {
        for (var i = 0; i < buttons.Count; i++)
        {
            // With adsSeen at 2, places 0 and 1 are CLICKED, 3 and 4 are WAITING, and place 2 is
            // CLICKABLE, or UNAVAILABLE while no video is ready or a booster is being drawn.
            buttons[i].SetClickable(i > adsSeen ? AdStreakItemUi.State.WAITING
                : i < adsSeen ? AdStreakItemUi.State.CLICKED
                : isNextAdAvailable && !m_paying ? AdStreakItemUi.State.CLICKABLE : AdStreakItemUi.State.UNAVAILABLE);
        }
    }

    public void UpdateTimer()
    {
        // The label is set by Build after the popup is created, so an early call finds none.
        if (countDownText is not { } text)
        {
            return;
        }

        var loc = Localiser.Current;
        if (!isTimerLaunched)
        {
            text.Text = loc.Get("AdStreak.WatchAdStart");
            return;
        }

        var left = nextAdStreak - TimeService.Instance.GetTime();
        // Held at zero so that a streak that runs out while the popup is open does not count below
        // it.
        if (left < TimeSpan.Zero)
        {
            left = TimeSpan.Zero;
        }

        // Two units are shown: hours and minutes from one hour up, minutes and seconds below.
        // 2:05:40 shows 2 and 5, and 0:59:30 shows 59 and 30, each with its localised suffix.
        var hours = (int)left.TotalHours;
        var time = hours > 0
            ? hours.ToString(CultureInfo.InvariantCulture) + loc.Get("Timer.ShortHour") + " " + left.Minutes.ToString(CultureInfo.InvariantCulture) + loc.Get("Timer.ShortMinute")
            : left.Minutes.ToString(CultureInfo.InvariantCulture) + loc.Get("Timer.ShortMinute") + " " + left.Seconds.ToString(CultureInfo.InvariantCulture) + loc.Get("Timer.ShortSecond");
        text.Text = loc.Get("Timer.ResetIn", time);
    }

    /// <summary>A place's watch button: shows the next video, waiting up to three seconds for one to be available.</summary>
    public void ShowAd()
    {
        // A second press during a wait or a booster draw does nothing, nor does one while
        // IsGSAvailable is false.
        if (m_waitClock >= 0f || m_paying || !LoadingService.Instance.IsGSAvailable())
        {
            return;
        }

        // Cleared so that half a result left by an earlier video cannot complete this one.
        adRewarded = false;
        adClosed = false;
        FaderManager.Instance.FadeOut(FadeTime);
        isNextAdAvailable = RewardedVideoAds.CanShow(AdPlacementName);
        // Starts the wait before the first try. If a video is ready, TryShow stops the clock at
        // once; otherwise Update goes on asking.
        m_waitClock = 0f;
        TryShow();
    }

    /// <summary>Seconds of each fade to black before a video and back after it.</summary>
    public const float FadeTime = 0.5f;

    // The screen comes back a moment after the video is asked for, so the video rises out of the black.
    private static IEnumerator FadeBackAfter(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        FaderManager.Instance.FadeIn(FadeTime);
    }

    /// <summary>
    /// Shows the video if the last check found one, gives up once the wait is over, and otherwise
    /// leaves the clock running for the next check.
    /// </summary>
    private void TryShow()
    {
        if (isNextAdAvailable)
        {
            m_waitClock = -1f;
            BackendEnvironment.Analytics.SendEvent("rewarded_video_start");
            RewardedVideoAds.Service.ShowRewardedVideo(AdPlacementName);
            // On the fader, which outlives the popup, so the screen always comes back.
            FaderManager.Instance.StartRoutine(FadeBackAfter(0.2f));
            return;
        }

        if (m_waitClock >= AvailabilityWait)
        {
            // isNextAdAvailable is false here, so UpdateUi marks the next place unavailable. It
            // stays so until the service reports a video again or the popup is reopened.
            m_waitClock = -1f;
            UpdateUi();
            FaderManager.Instance.FadeIn(FadeTime);
        }
    }

    protected override void Update()
    {
        m_timerClock += Time.DeltaTime;
        // The countdown text is rebuilt once a second rather than every frame.
        if (m_timerClock >= 1f)
        {
            m_timerClock = 0f;
            UpdateTimer();
        }

        if (m_waitClock >= 0f)
        {
            var before = m_waitClock;
            // Unscaled, so the wait passes at its normal pace even when game time is slowed or
            // stopped.
            m_waitClock += Time.UnscaledDeltaTime;
            // True on the frame that crosses a multiple of the step: from 0.48 to 0.52 the whole
            // part goes from 0 to 1. A long frame that crosses several steps makes one check.
            if ((int)(m_waitClock / AvailabilityStep) > (int)(before / AvailabilityStep))
            {
                isNextAdAvailable = RewardedVideoAds.CanShow(AdPlacementName);
                TryShow();
            }
        }
    }

    public void RewardedVideoAdRewardedEvent(string placement)
    {
        if (placement != AdPlacementName)
        {
            return;
        }

        // Pays only if the video has already closed; otherwise the closed event does it.
        adRewarded = true;
        if (adClosed)
        {
            OnAdSeen();
        }
    }

    public void RewardedVideoAdClosedEvent()
    {
        // A video closed without a reward pays nothing unless the rewarded event still follows.
        adClosed = true;
        if (adRewarded)
        {
            OnAdSeen();
        }
    }

    public void RewardedVideoAvailabilityChangedEvent(bool available)
    {
        // Only good news is taken: a report of no video leaves the button as it is, and ShowAd
        // finds out when pressed.
        if (available)
        {
            isNextAdAvailable = true;
            UpdateUi();
        }
    }

    public void OnAdSeen()
    {
        // Both flags go down before paying, so a repeat of either event alone cannot pay again.
        adRewarded = false;
        adClosed = false;
        FaderManager.Instance.FadeIn(FadeTime);
        GrantReward(PlayerLeague, adsSeen);
    }

    /// <summary>Pays a stage; the stage counts once the reward is credited (a failed booster draw leaves it to be watched again).</summary>
    public void GrantReward(LeagueType league, int stage)
    {
        // Covers a league with no list, the stage -1 of a popup not yet enabled, and a stage past
        // the last place.
        if (LeagueRewards(league) is not { } list || stage < 0 || stage >= list.Count)
        {
            BackendEnvironment.Log.Warning("Player already claimed all rewards");
            return;
        }

        var reward = list[stage];
        var economy = EconomyService.Instance;
        switch (reward.rewardType)
        {
            case AdRewardType.CREDITS:
                // Currency is credited within the call, so the stage can be counted straight away.
                economy.AddCash(EconomyService.Hard, reward.quantity, false, true);
                StagePaid(stage);
                break;
            case AdRewardType.CASH:
                economy.AddCash(EconomyService.Soft, reward.quantity, false, true);
                StagePaid(stage);
                break;
            case AdRewardType.BOOSTER:
                BackendEnvironment.Log.Info("AdStreak calls AddBoosterToQueue");
                // Set before UpdateUi, so the place shows as unavailable while the draw runs.
                m_paying = true;
                UpdateUi();
                // The stage is counted in the callback, not here. The lambda keeps the stage it
                // was asked to pay and does not read adsSeen again.
                EarnedBoosters.Draw(reward.ID, () =>
                {
                    m_paying = false;
                    StagePaid(stage);
                });
                break;
            default:
                StagePaid(stage);
                break;
        }
    }

    /// <summary>
    /// Records a paid place: streak clock, count, save, and then what is shown.
    /// </summary>
    private void StagePaid(int stage)
    {
        EconomyService.Instance.UpdateCurrency();
        // Only the first place starts the clock, so later videos do not extend it: begun at 10:00,
        // the streak ends at 13:00 even if the third video is seen at 12:30.
        if (stage == 0)
        {
            lastAdStreak = TimeService.Instance.GetTime();
            nextAdStreak = GameDates.Add(lastAdStreak, StreakLength);
            isTimerLaunched = true;
        }

        // Set from the paid stage rather than incremented, so counting the same stage twice gives
        // the same result.
        adsSeen = stage + 1;
        BackendEnvironment.Analytics.SendEvent("rewarded_video_end");
        if (adsSeen >= 5)
        {
            BackendEnvironment.Analytics.SendEvent("ads_streak_finished");
        }

        // Must come before the IsStreakAvailable test below, which reads the stage and the start
        // time from the user, not from this popup.
        SaveCurrentState();
        UpdateTimer();
        UpdateUi();
        // Stage 4 is the fifth and last place that Build makes.
        if (stage >= 4)
        {
            Objects.FindFirst<Hq.Banners.BannersController>()?.RefreshBanners();
        }

        // Closes the popup once the league's list is used up, which may be before the fifth place
        // if the list is shorter.
        if (!IsStreakAvailable())
        {
            ExitPopup();
        }
    }

    public void SaveCurrentState()
    {
        if (UserService.Instance.User is { } user)
        {
            // Both fields are written before the save is requested, since StreakStage judges one
            // by the other.
            user.adStreakStage = adsSeen;
            user.lastAdStreak = lastAdStreak;
            UserService.Instance.RequestSaveUserToGS();
        }
    }

    public static PopupInfo Build(RectTransform holder)
    {
        var popup = PopupLayout.Standard<AdStreak>(holder, "AdStreak.Title", "AdStreak.Text", "Generic.Ok", new Vector2(1060f, 1200f));
        popup.MainText!.RectTransform.Stretch(56f, 900f, 56f, 140f);
        popup.countDownText = PopupLayout.Line(holder, "Countdown", -260f, 38f, Palette.Warning);
        var row = UiFactory.Element(holder, "Places");
        row.Place(new Vector2(0.5f, 1f), new Vector2(0f, -340f), new Vector2(980f, 620f), new Vector2(0.5f, 1f));
        for (var i = 0; i < 5; i++)
        {
            var place = AdStreakItemUi.Build(row, i, popup);
            // Three places in the upper row and two in the lower, shifted by half a step to sit
            // centred. With the 10 added below, the left edges are 10, 330 and 650, then 170 and
            // 490. Two rows of 300 with a gap of 20 fill the height of 620.
            var x = (i % 3) * 320f + (i >= 3 ? 160f : 0f);
            var y = i >= 3 ? -320f : 0f;
            place.GetComponent<RectTransform>()!.Place(ShellUi.TopLeft, new Vector2(x + 10f, y), new Vector2(300f, 300f));
            popup.buttons.Add(place);
        }

        // Built while the host already shows another popup, the streak woke before its places
        // existed: what it showed on waking is laid out again now that they do.
        if (popup.IsActiveAndEnabled)
        {
            popup.SetUi();
        }

        return popup;
    }
}

/// <summary>One streak place: its reward, its state and its watch button.</summary>
public sealed class AdStreakItemUi : Component
{
    /// <summary>
    /// Marked new because it hides an inherited member of the same name. CLICKED stands for a place
    /// already paid, WAITING for one whose turn has not come.
    /// </summary>
    public new enum State
    {
        WAITING = 0,
        CLICKABLE = 1,
        CLICKED = 2,
        UNAVAILABLE = 3,
    }

    public AdStreak? manager;
    public State state;
    public CanvasGroup? cg;
    /// <summary>
    /// Covers the reward and the number only, so they can vanish while the unavailable text stays
    /// visible; cg covers the whole place.
    /// </summary>
    public CanvasGroup? contentCg;
    public Button? watchButton;
    public Image? rewardImage;
    public Image? boosterImage;
    /// <summary>
    /// Parent of the booster picture, so switching it shows or hides both.
    /// </summary>
    public SceneObject? boosterShadow;
    public Label? countText;
    public Label? unavailableText;
    public SceneObject? check;

    public void SetReward(AdStreak.Reward rew)
    {
        switch (rew.rewardType)
        {
            case AdRewardType.CREDITS:
            case AdRewardType.CASH:
                rewardImage?.SceneObject.SetActive(true);
                if (rewardImage is { } image)
                {
                    image.Sprite = SpritePackerService.Instance.GetSprite(rew.rewardType == AdRewardType.CASH ? "Cash_small" : "Credit_small");
                }

                boosterShadow?.SetActive(false);
                break;
            case AdRewardType.BOOSTER:
                rewardImage?.SceneObject.SetActive(false);
                boosterShadow?.SetActive(true);
                if (boosterImage is { } booster)
                {
                    booster.Sprite = BoosterNameToSprite.Get(rew.ID);
                }

                break;
            default:
                return;
        }

        if (countText is { } count)
        {
            // A single reward shows no count: 1 gives empty text and 2 gives "x2".
            count.Text = rew.quantity < 2 ? string.Empty : "x" + rew.quantity.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void SetClickable(State s)
    {
        state = s;
        if (watchButton is { } watch)
        {
            // A waiting place shows its button but cannot be pressed; in the CLICKED and
            // UNAVAILABLE states the button is hidden.
            watch.Interactable = s == State.CLICKABLE;
            watch.SceneObject.SetActive(s is State.CLICKABLE or State.WAITING);
        }

        if (cg is { } group)
        {
            group.Alpha = s == State.CLICKED ? 0.5f : 1f;
        }

        unavailableText?.SceneObject.SetActive(s == State.UNAVAILABLE);
        if (contentCg is { } content)
        {
            // Hidden by alpha rather than switched off, which leaves the reward and booster
            // pictures in the active state SetReward chose.
            content.Alpha = s == State.UNAVAILABLE ? 0f : 1f;
        }

        check?.SetActive(s == State.CLICKED);
    }

    public static AdStreakItemUi Build(RectTransform parent, int index, AdStreak manager)
    {
        var back = UiFactory.Panel(parent, "Place " + index, Palette.PanelLight);
        var place = back.SceneObject.AddComponent<AdStreakItemUi>();
        place.manager = manager;
        place.cg = back.SceneObject.AddComponent<CanvasGroup>();
        // The number, reward and count go under this element; the button, tick and unavailable
        // text go on the panel itself, outside contentCg.
        var content = UiFactory.Element(back, "Content");
        content.Stretch();
        place.contentCg = content.SceneObject.AddComponent<CanvasGroup>();
        var number = UiFactory.Label(content, "Number", (index + 1).ToString(CultureInfo.InvariantCulture), 30f, Palette.TextMuted, TextAlignment.MiddleLeft);
        number.Bold = true;
        number.RectTransform.Place(ShellUi.TopLeft, new Vector2(18f, -10f), new Vector2(60f, 44f));
        var reward = UiFactory.Image(content, "Reward", Color.White);
        reward.PreserveAspect = true;
        reward.RaycastTarget = false;
        reward.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(130f, 130f), new Vector2(0.5f, 1f));
        place.rewardImage = reward;
        var shadow = UiFactory.Image(content, "Booster Shadow", Palette.Shadow, "UI/Circle");
        shadow.RaycastTarget = false;
        shadow.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(120f, 24f), new Vector2(0.5f, 1f));
        var booster = UiFactory.Image(shadow, "Booster", Color.White);
        booster.PreserveAspect = true;
        booster.RaycastTarget = false;
        booster.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(100f, 140f), new Vector2(0.5f, 0f));
        place.boosterShadow = shadow.SceneObject;
        place.boosterImage = booster;
        var count = UiFactory.Label(content, "Count", string.Empty, 32f, Palette.Text, TextAlignment.MiddleCenter);
        count.Bold = true;
        count.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -168f), new Vector2(280f, 44f), new Vector2(0.5f, 1f));
        place.countText = count;
        var watch = ShellUi.Pill(back, "Watch", "AdStreak.Watch", Palette.Success, 30f);
        watch.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(260f, 76f), new Vector2(0.5f, 0f));
        // Passes no index: each place calls the same ShowAd, and the popup pays the place at
        // adsSeen, the one UpdateUi makes clickable.
        watch.OnClick.AddListener(manager.ShowAd);
        place.watchButton = watch;
        var check = ShellUi.TickBadge(back, "Check");
        check.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(70f, 70f), new Vector2(0.5f, 0f));
        place.check = check.SceneObject;
        var unavailable = ShellUi.Text(back, "Unavailable", "AdStreak.Unavailable", 28f, Palette.Warning, TextAlignment.MiddleCenter);
        unavailable.Wrap = true;
        unavailable.RectTransform.Stretch(12f, 12f, 12f, 12f);
        place.unavailableText = unavailable;
        return place;
    }
}
