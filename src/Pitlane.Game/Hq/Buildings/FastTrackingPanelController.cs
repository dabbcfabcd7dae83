using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Ui;
using Pitlane.Game.Backend;
using Pitlane.Game.Clock;
using Pitlane.Game.Economy;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Hq.Shell.Popups;
using Pitlane.Game.Notifications;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Buildings;

/// <summary>
/// The "FastTracking" popup: a running order finished at once for credits at a price per hour
/// left, or brought 30 minutes closer by a rewarded video (at most three until the next
/// construction ends). Every opening sets picture, order, callback and car name afresh.
/// </summary>
public sealed class FastTrackingPanelController : PopupInfo
{
    public const string TemplateName = "FastTracking";

    public const int MaxVideos = 3;

    public static readonly TimeSpan VideoGain = TimeSpan.FromMinutes(30);

    public Image? buildingImage;
    public Button? adButton;
    public Button? creditsButton;
    public Label? creditsAmountText;
    public Label? countdown;
    public string adPlacementID = "DefaultRewardedVideo";
    public int adsSeen;
    public TimedEvent? currentTimedEvent;
    public string prefix = "{0}";
    public DateTime eventTimer;

    /// <summary>Run once after a credits purchase, then cleared; set afresh (or cleared) by every opening.</summary>
    public Action? Callback { get; set; }

    public string? CarName { get; set; }

    /// <summary>How long the screen takes to fade out before a video and back in after it (real seconds).</summary>
    public const float FadeTime = 0.5f;

    /// <summary>While no video is ready the service is asked again every half second, for three seconds.</summary>
    public const float ReadyRetry = 0.5f;

    public const float ReadyWait = 3f;

    /// <summary>The pause between starting a video and fading the screen back in.</summary>
    public const float AfterShowWait = 0.2f;

    public bool adRewarded;
    public bool adClosed;

    private Routine? m_adRoutine;
    private bool m_videoRequested;
    private Ads.IRewardedVideoAds? m_ads;
    private bool m_hintPutAway;

    /// <summary>The times the video service was asked whether a video is ready, in the last video routine.</summary>
    public int ReadyChecks { get; private set; }

    public static FastTrackingPanelController? Current { get; private set; }

    public static string PlacementFor(int itemId) => itemId switch
    {
        1 => "CarsFactoryTimer",
        2 => "DriversTimer",
        3 => "RacingCrewTimer",
        4 => "MaketingTimer",
        10 => "ResearchTimer",
        _ => "DefaultRewardedVideo",
    };

    /// <summary>Opens the popup over an order, in the fixed order: picture, order, callback and car name, countdown.</summary>
    public static FastTrackingPanelController? Open(string picture, TimedEvent order, Action? callback = null, string? carName = null)
    {
        if (PopupController.Ensure().OpenPanel(TemplateName, false, true, true) is not FastTrackingPanelController panel)
        {
            return null;
        }
        panel.OpenUI(picture);
        panel.SetTimedEvent(order);
        panel.Callback = callback;
        panel.CarName = carName;
        panel.SetTimer(Localiser.Current.Get("BuildingUI.RemainingTime"), order.GetResoTime());
        return panel;
    }

    /// <summary>The picture name that shows no picture (a research has no building header of its own).</summary>
    public const string NoPicture = "None";

    public void OpenUI(string picture)
    {
        if (buildingImage is { } image)
        {
            // The popup is kept between openings: a building's header after a research must show again.
            image.SceneObject.SetActive(picture != NoPicture);
            if (picture != NoPicture)
            {
                image.SpritePath = picture;
            }
        }
        UpdatePrice();
        SetAdButton();
    }

    public void SetTimedEvent(TimedEvent order)
    {
        currentTimedEvent = order;
        adPlacementID = PlacementFor(order.ItemID);
        UpdatePrice();
    }

    public void SetTimer(string format, DateTime end)
    {
        prefix = format;
        eventTimer = end;
        UpdateTimer();
        CancelInvoke(nameof(UpdateTimer));
        InvokeRepeating(nameof(UpdateTimer), 1f, 1f);
    }

    public int GetFastTrackPrice() => currentTimedEvent is { } order ? TimeService.Instance.GetFastTrackPrice(order.GetResoTime()) : 0;

    public string PriceText(int price) => price == 0
        ? Localiser.Current.GetUpper("Shop.Free")
        : TopPanelController.Money(price, "CREDITS");

    public const string PaidTextKey = "FastTracking.Text";

    public const string FreeTextKey = "FastTracking.FreeText";

    public void UpdatePrice()
    {
        var price = GetFastTrackPrice();
        if (creditsAmountText is { } text)
        {
            text.Text = PriceText(price);
        }

        // The line above the button says what it costs: a free finish is not one "with credits".
        if (MainText?.SceneObject.GetComponent<LocalisedText>() is { Key: PaidTextKey or FreeTextKey } line)
        {
            line.Key = price == 0 ? FreeTextKey : PaidTextKey;
        }
    }

    /// <summary>The video button, pressable while fewer than three videos were watched since the last construction ended.</summary>
    public void SetAdButton()
    {
        adsSeen = UserService.Instance.User?.fastTrackCount ?? 0;
        if (adButton is not { } button)
        {
            return;
        }
        button.SceneObject.SetActive(UserService.Instance.GetUserTutorialState() == (int)Player.TutorialState.DONE);
        button.Interactable = adsSeen < MaxVideos;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(ShowAd);
    }

    /// <summary>The video button: fades the screen out, waits up to three seconds for a video, shows it and fades back in.</summary>
    public void ShowAd()
    {
        if (m_adRoutine is not null || !Backend.LoadingService.Instance.IsGSAvailable())
        {
            return;
        }
        adRewarded = false;
        adClosed = false;
        m_adRoutine = StartRoutine(ShowAdRoutine());
    }

    private System.Collections.IEnumerator ShowAdRoutine()
    {
        var elapsed = 0f;
        ReadyChecks = 0;
        var ready = VideoReady();
        FaderManager.Instance.FadeOut(FadeTime);
        while (!ready && elapsed < ReadyWait)
        {
            yield return new WaitForSecondsRealtime(ReadyRetry);
            elapsed += ReadyRetry;
            ready = VideoReady();
        }
        if (ready)
        {
            // Coming back from the video must not count as a long stay in the background.
            Backend.LoadingService.DisableNextIdleReset?.Invoke();
            m_videoRequested = true;
            (m_ads ?? Ads.RewardedVideoAds.Service).ShowRewardedVideo(adPlacementID);
            yield return new WaitForSecondsRealtime(AfterShowWait);
        }
        FaderManager.Instance.FadeIn(FadeTime);
        m_adRoutine = null;
    }

    private bool VideoReady()
    {
        ReadyChecks++;
        return Ads.RewardedVideoAds.CanShow(adPlacementID);
    }

    // The two halves of a watched video come in either order; the second one pays.
    private void OnVideoRewarded(string placement)
    {
        if (!m_videoRequested || placement != adPlacementID)
        {
            return;
        }
        adRewarded = true;
        if (adClosed)
        {
            m_videoRequested = false;
            OnAdSeen();
        }
    }

    private void OnVideoClosed()
    {
        if (!m_videoRequested)
        {
            return;
        }
        adClosed = true;
        if (adRewarded)
        {
            m_videoRequested = false;
            OnAdSeen();
        }
    }

    public void UpdateTimer()
    {
        if (eventTimer <= TimeService.Instance.GetTime())
        {
            CancelInvoke(nameof(UpdateTimer));
            PopupController.Instance?.ExitPopup();
            BuildingUIController.Instance?.HideInfoPanel();
            return;
        }
        if (countdown is { } text)
        {
            text.Text = string.Format(Localiser.Current.Culture, prefix, TimeService.Instance.GetTimerString(eventTimer));
        }
        UpdatePrice();
    }

    /// <summary>Pays the credits and finishes the order now; too few credits open the not-enough path and change nothing.</summary>
    public void BuyFastTracking()
    {
        var price = GetFastTrackPrice();
        var economy = EconomyService.Instance;
        var balance = economy.GetCurrency(EconomyService.Hard);
        if (balance < price)
        {
            ShellPopups.NotEnough(EconomyService.Hard, price - balance);
            return;
        }
        if (!economy.BuyItem(EconomyService.Hard, price))
        {
            return;
        }
        var time = TimeService.Instance;
        if (currentTimedEvent is { } order)
        {
            time.SetEventDone(order);
            // The finished order must survive a restart like any other change of the list.
            time.SaveTimeEvents();
            if (order.EventID == CreationService.ConstructEventId)
            {
                UserService.Instance.BuildingLevels[(BuildingType)order.ItemID] = 1;
            }
        }
        var callback = Callback;
        Callback = null;
        callback?.Invoke();
        UserService.Instance.RequestSaveUserToGS();
        PopupController.Instance?.ExitPopup();
        if (price > 0 && currentTimedEvent is { } paid)
        {
            var parameters = new List<KeyValuePair<string, object>>();
            if (paid.EventID == CreationService.ConstructEventId)
            {
                parameters.Add(new("source", "construction"));
                parameters.Add(new("facility", ((BuildingType)paid.ItemID).ToString()));
                NotificationService.CancelLocalNotification(new NewBuildingNotificationToken((BuildingType)paid.ItemID));
            }
            else if (paid.EventID == "CarOrder")
            {
                parameters.Add(new("source", "delivery"));
                parameters.Add(new("car", CarName ?? string.Empty));
            }
            parameters.Add(new("credits", price));
            BackendEnvironment.Analytics.SendEvent("fast_track", parameters);
        }
    }

    /// <summary>A watched video: the order ends 30 minutes sooner; one that ends within them closes the screens.</summary>
    public void OnAdSeen()
    {
        if (UserService.Instance.User is { } user)
        {
            user.fastTrackCount++;
        }
        // The cap is read again after every video, not only when the popup opens.
        SetAdButton();
        if (currentTimedEvent is not { } order)
        {
            BackendEnvironment.Log.Warning("A fast-tracking video was watched without an order.");
            return;
        }
        var time = TimeService.Instance;
        var finishesNow = order.GetResoTime() - time.GetTime() <= VideoGain;
        order.SaveDateTime(order.GetResoTime() - VideoGain);
        foreach (var billboard in Objects.FindAll<BuildingBillboard>())
        {
            if ((int)billboard.BuildingType == order.ItemID)
            {
                billboard.HoldOrder(order);
            }
        }
        UpdatePrice();
        UserService.Instance.RequestSaveUserToGS();
        time.SaveTimeEvents();
        var construction = order.EventID == CreationService.ConstructEventId;
        if (construction)
        {
            NotificationService.CancelLocalNotification(new NewBuildingNotificationToken((BuildingType)order.ItemID));
        }
        if (finishesNow)
        {
            BuildingUIController.Instance?.HideInfoPanel();
            PopupController.Instance?.ExitPopup();
            return;
        }
        eventTimer = order.GetResoTime();
        UpdateTimer();
        if (construction)
        {
            NotificationService.SafeScheduleLocalNotification(new NewBuildingNotificationToken((BuildingType)order.ItemID), order.GetResoTime());
        }
    }

    protected override void OnEnable()
    {
        Current = this;
        // The onboarding bubble stands above every popup; it waits until the popup is gone.
        m_hintPutAway = Onboarding.RacingCrewHint.Shown;
        Onboarding.RacingCrewHint.PutAway();
        if (m_ads is null)
        {
            m_ads = Ads.RewardedVideoAds.Service;
            m_ads.Rewarded += OnVideoRewarded;
            m_ads.Closed += OnVideoClosed;
        }
        SetAdButton();
    }

    protected override void OnDisable()
    {
        if (m_ads is { } ads)
        {
            m_ads = null;
            ads.Rewarded -= OnVideoRewarded;
            ads.Closed -= OnVideoClosed;
        }
        m_videoRequested = false;
        if (m_adRoutine is not null)
        {
            // A popup closed while it waited for a video must not leave the screen dark.
            StopRoutine(m_adRoutine);
            m_adRoutine = null;
            FaderManager.Instance.FadeIn(FadeTime);
        }
        CancelInvoke(nameof(UpdateTimer));
        if (ReferenceEquals(Current, this))
        {
            Current = null;
        }
        if (m_hintPutAway && BuildingUIController.Instance is not { IsShown: true } && BottomPanelController.Instance is { } bar && Objects.IsAlive(bar))
        {
            Onboarding.RacingCrewHint.Check(bar);
        }
        m_hintPutAway = false;
    }

    public static PopupInfo Build(RectTransform holder)
    {
        var size = new Vector2(960f, 820f);
        var panel = PopupLayout.Standard<FastTrackingPanelController>(holder, "FastTracking.Title", PaidTextKey, "Shop.Free", size, "Placeholder");
        panel.buildingImage = panel.MainImage;
        if (panel.MainImage is { } picture)
        {
            picture.RectTransform.SizeDelta = new Vector2(200f, 200f);
        }
        if (panel.MainText is { } text)
        {
            text.RectTransform.Stretch(56f, 330f, 56f, 360f);
        }
        panel.countdown = PopupLayout.Line(holder, "Countdown", -440f, 44f, Palette.Text);
        panel.creditsButton = panel.ConfirmButton;
        panel.creditsAmountText = panel.ConfirmButtonText;
        if (panel.creditsAmountText?.SceneObject.GetComponent<LocalisedText>() is { } fixedText)
        {
            fixedText.Enabled = false;
        }
        if (panel.ConfirmButton is { } credits)
        {
            credits.SceneObject.Name = "Credits";
            credits.OnClick.RemoveAllListeners();
            credits.OnClick.AddListener(panel.BuyFastTracking);
            credits.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 186f), new Vector2(520f, 116f), new Vector2(0.5f, 0f));
        }
        var video = ShellUi.Pill(holder, "Video", "FastTracking.Video", Palette.Secondary, 34f);
        video.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 48f), new Vector2(520f, 116f), new Vector2(0.5f, 0f));
        video.SceneObject.SetActive(false);
        panel.adButton = video;
        return panel;
    }
}
