using System.Globalization;
using Pitlane.Backend.Client;
using Pitlane.Engine;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;
using Pitlane.Game.Backend;
using Pitlane.Game.Cards;
using Pitlane.Game.Clock;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Shop;

/// <summary>
/// The shop page: the catalogue asked for at every showing, the booster contents once (asked
/// again with a growing pause until they come), one tile per row under its section, the offer
/// countdowns, and the scroll to the cash packs the top bar asks for.
/// </summary>
public sealed class ShopController : Component
{
    public const string LoadErrorPrefix = "Error loading shop: ";
    public const string BoostersErrorPrefix = "Error loading boosters: ";

    // One per running game: tests run several side by side in one process.

    private static readonly PerRuntime<ShopController> s_instance = new();


    public static ShopController? Instance { get => s_instance.Value; private set => s_instance.Value = value; }

    public List<ShopItemData> shopItems = [];
    public List<ShopItemData> cashItems = [];
    public List<ShopItemData> creditsItems = [];
    public Dictionary<string, int> cardsInBoosters = new(StringComparer.Ordinal);
    public Dictionary<string, float> blueprintDropRate = new(StringComparer.Ordinal);
    public bool finishedLoadingCards;
    public int[] DailyOfferMinLevels = [];
    public bool keepScrolling;
    public RectTransform? scrollToHeader;

    // Set by the builder.
    public SceneObject? m_loadPanel;
    public RectTransform? m_dailyCardsParent;
    public RectTransform? m_boostersParent;
    public RectTransform? m_blueprintBoostersParent;
    public RectTransform? m_creditsParent;
    public RectTransform? m_cashParent;
    public RectTransform? m_creditsHeader;
    public RectTransform? m_cashHeader;
    public List<Label> m_dailyTimers = [];
    public List<Label> m_weeklyTimers = [];
    public ScrollRect? m_scroll;
    public Func<ShopItemData, RectTransform, ShopItemController>? m_tileFactory;

    private readonly List<Camera> mainCams = [];
    private readonly RetryBackoff m_boosterBackoff = new();
    private bool m_shownOnce;
    private bool m_boostersAsked;
    private float m_timerClock;
    private float m_lastTarget = -1f;

    public int ListBuilds { get; private set; }

    public IReadOnlyList<ShopItemController> Tiles =>
        [.. new[] { m_dailyCardsParent, m_boostersParent, m_blueprintBoostersParent, m_creditsParent, m_cashParent }
            .Where(p => p is not null)
            .SelectMany(p => p!.SceneObject.GetComponentsInChildren<ShopItemController>(includeInactive: true))];

    /// <summary>Asks for the catalogue; on its reply the lists are rebuilt and <paramref name="callback"/> runs. A failure checks the connection and asks again.</summary>
    public void LoadShopData(Action? callback)
    {
        var request = BackendRequests.Script("LoadService", "LoadShopNew");
        BackendCalls.Send(request, LoadErrorPrefix, ErrorPolicy.Recheck, reply =>
        {
            ApplyCatalogue(reply.ScriptData);
            callback?.Invoke();
            if (m_saveAfterCatalogue)
            {
                m_saveAfterCatalogue = false;
                UserService.Instance.RequestSaveUserToGS();
            }
        });
    }

    private bool m_saveAfterCatalogue;

    public void ApplyCatalogue(BackendRecord data)
    {
        BackendEnvironment.Log.Warning("ShopData : " + data.ToJson());
        var catalogue = ShopCatalogue.Read(data);
        shopItems = catalogue.ShopItems;
        cashItems = catalogue.CashItems;
        creditsItems = catalogue.CreditsItems;
        DailyOfferMinLevels = catalogue.DailyOfferMinLevels;
        if (UserService.Instance.User is { } user)
        {
            if (catalogue.NewOffers)
            {
                user.boughtOffers = [0, 0, 0, 0, 0, 0];
                user.shopResetDate = GameDates.Add(TimeService.Instance.GetTime().Date, TimeSpan.FromDays(1));
                m_saveAfterCatalogue = true;
            }

            user.dailyOffersData = catalogue.DailyOffersData;
        }
    }

    /// <summary>
    /// Asks for the booster contents. A failure is asked again after a growing pause (1, 2, 4 … 30 s);
    /// the tiles show meanwhile and are redrawn with their card counts when the contents come.
    /// </summary>
    public void LoadCardsInBoosters()
    {
        m_boostersAsked = true;
        var request = BackendRequests.Script("BundleService", "GetAllBoosters");
        BackendEnvironment.Backend.Send(request, reply =>
        {
            if (reply.HasErrors)
            {
                BackendReplies.ReportError(reply, BoostersErrorPrefix);
                BackendScheduler.After(m_boosterBackoff.NextDelay(), LoadCardsInBoosters);
                return;
            }

            m_boosterBackoff.Reset();
            var contents = BoosterContents.Read(reply.ScriptData);
            cardsInBoosters = contents.CardsInBoosters;
            blueprintDropRate = contents.BlueprintDropRate;
            finishedLoadingCards = true;
            foreach (var tile in Tiles)
            {
                tile.UpdateDisplay();
            }
        });
    }

    public void StartLoadShopItems() => LoadShopItems();

    /// <summary>Every tile made again from the catalogue, under its section; the credits section shows only with tiles.</summary>
    public void LoadShopItems()
    {
        ListBuilds++;
        foreach (var parent in new[] { m_dailyCardsParent, m_boostersParent, m_blueprintBoostersParent, m_creditsParent, m_cashParent })
        {
            if (parent is null)
            {
                continue;
            }

            foreach (var child in Children(parent))
            {
                child.SetActive(false);
                Objects.Destroy(child);
            }
        }

        foreach (var row in shopItems)
        {
            if (ParentOf(row) is { } parent && m_tileFactory is { } make)
            {
                var tile = make(row, parent);
                tile.shopController = this;
                tile.SetData(row);
            }
        }

        var credits = m_creditsParent is { } c && Children(c).Any(t => t.ActiveSelf);
        m_creditsHeader?.SceneObject.SetActive(credits);
        m_creditsParent?.SceneObject.SetActive(credits);
        m_loadPanel?.SetActive(false);
        UpdateTimers();
        if (scrollToHeader is not null)
        {
            keepScrolling = true;
        }
    }

    private static List<SceneObject> Children(RectTransform parent)
    {
        var transform = parent.SceneObject.Transform;
        var list = new List<SceneObject>(transform.ChildCount);
        for (var i = 0; i < transform.ChildCount; i++)
        {
            list.Add(transform.GetChild(i).SceneObject);
        }

        return list;
    }

    /// <summary>The section a row's tile goes under; none for special offers.</summary>
    public RectTransform? ParentOf(ShopItemData row) => row.Kind switch
    {
        OfferType.CARD => m_dailyCardsParent,
        OfferType.BOOSTER when row.IsBlueprint => m_blueprintBoostersParent,
        OfferType.BOOSTER => row.IsDaily ? m_dailyCardsParent : m_boostersParent,
        OfferType.CREDITS => row.IsDaily ? m_dailyCardsParent : m_creditsParent,
        OfferType.CASH => row.IsDaily ? m_dailyCardsParent : m_cashParent,
        _ => null,
    };

    /// <summary>The tile template of a row.</summary>
    public static string TemplateOf(ShopItemData row) => row.Kind switch
    {
        OfferType.CARD => "DailyCard",
        OfferType.BOOSTER when row.IsBlueprint => row.Amount < 2 ? "BlueprintBooster" : "BlueprintBoosterPack",
        OfferType.BOOSTER => "Booster",
        OfferType.CREDITS or OfferType.CASH => "Cash",
        _ => string.Empty,
    };

    public void UpdateTimers()
    {
        var time = TimeService.Instance;
        foreach (var label in m_dailyTimers)
        {
            label.Text = TimerLine(time.NextDailyReset, label.Color);
        }

        foreach (var label in m_weeklyTimers)
        {
            label.Text = TimerLine(time.NextWeeklyReset, label.Color);
        }
    }

    /// <summary>"New offers in …" with the chronometer; a passed reset reads 0.</summary>
    public static string TimerLine(DateTime end, Color color)
    {
        var time = TimeService.Instance;
        var left = end > time.GetTime() ? time.GetTimerString(end) : "0" + Localiser.Current.Get("Timer.ShortSecond");
        return "<sprite name=\"CHRONO\" color=#" + ShopTimerText.Hex(color) + "> " + Localiser.Current.Get("Shop.NewOffers", left);
    }

    // The game day turned while the page shows: the clock moves on to the next reset at once (its
    // own check comes once a minute) and the page asks for the new day's offers, instead of
    // counting "0s" over the day before's tiles.
    private void ReloadIfDayTurned()
    {
        var time = TimeService.Instance;
        if (!time.IsClockSet || time.GetTime() < time.NextDailyReset || m_loadPanel is { ActiveSelf: true })
        {
            return;
        }

        time.CheckTime();
        if (time.GetTime() < time.NextDailyReset)
        {
            m_loadPanel?.SetActive(true);
            LoadShopData(StartLoadShopItems);
        }
    }

    public void OnBuyDailyOffer(int dailyOfferIndex)
    {
        if (UserService.Instance.User is not { } user || dailyOfferIndex < 0)
        {
            return;
        }

        while (user.boughtOffers.Count <= dailyOfferIndex)
        {
            user.boughtOffers.Add(0);
        }

        user.boughtOffers[dailyOfferIndex]++;
    }

    /// <summary>A refunded daily purchase is buyable again.</summary>
    public void OnRefundDailyOffer(int dailyOfferIndex)
    {
        if (UserService.Instance.User is { } user && dailyOfferIndex >= 0 && dailyOfferIndex < user.boughtOffers.Count && user.boughtOffers[dailyOfferIndex] > 0)
        {
            user.boughtOffers[dailyOfferIndex]--;
        }
    }

    /// <summary>The minimum level of a daily offer; none listed is no lock.</summary>
    public int MinLevel(int dailyIndex) =>
        dailyIndex >= 0 && dailyIndex < DailyOfferMinLevels.Length ? DailyOfferMinLevels[dailyIndex] : 0;

    /// <summary>Cards of a rarity (or "TOTAL") in a booster at the player's league.</summary>
    public int CardsInBooster(string suffix, string boosterName) =>
        cardsInBoosters.GetValueOrDefault(boosterName + ((int)(UserService.Instance.User?.leagueType ?? LeagueType.LEAGUE_4)).ToString(CultureInfo.InvariantCulture) + suffix);

    public void ScrollToCash()
    {
        scrollToHeader = m_cashHeader;
        if (SceneObject.ActiveInHierarchy && m_loadPanel is not { ActiveSelf: true })
        {
            keepScrolling = true;
        }
    }

    protected override void Awake()
    {
        if (Instance is { } other && Objects.IsAlive(other) && !ReferenceEquals(other, this))
        {
            Objects.Destroy(this);
            return;
        }

        Instance = this;
    }

    protected override void OnEnable()
    {
        if (!m_shownOnce)
        {
            m_shownOnce = true;
            if (!m_boostersAsked)
            {
                LoadCardsInBoosters();
            }
        }

        BackendEnvironment.Analytics.SetCurrentState("in_shop");
        BackendEnvironment.Analytics.TrackScreenView(Backend.Analytics.ScreenViews.Shop);
        m_loadPanel?.SetActive(true);
        LoadShopData(StartLoadShopItems);
        mainCams.Clear();
        foreach (var camera in Objects.FindAll<Camera>())
        {
            if (camera.Enabled)
            {
                mainCams.Add(camera);
                camera.Enabled = false;
            }
        }
    }

    protected override void OnDisable()
    {
        foreach (var camera in mainCams)
        {
            if (Objects.IsAlive(camera))
            {
                camera.Enabled = true;
            }
        }

        mainCams.Clear();
        keepScrolling = false;
    }

    protected override void Update()
    {
        m_timerClock += Time.DeltaTime;
        if (m_timerClock >= 1f)
        {
            m_timerClock = 0f;
            ReloadIfDayTurned();
            UpdateTimers();
        }

        // A touch anywhere takes the page back from the glide.
        if (keepScrolling && TouchBegan())
        {
            keepScrolling = false;
            scrollToHeader = null;
        }

        if (keepScrolling)
        {
            Scroll();
        }
    }

    private static bool TouchBegan()
    {
        if (Input.GetMouseButtonDown(0))
        {
            return true;
        }

        for (var i = 0; i < Input.TouchCount; i++)
        {
            if (Input.GetTouch(i).Phase == TouchPhase.Began)
            {
                return true;
            }
        }

        return false;
    }

    // Glides the content until the target header sits in the upper middle band of the view.
    private void Scroll()
    {
        if (scrollToHeader is not { } header || m_scroll?.Content is not { } content || m_scroll.Viewport is not { } view)
        {
            keepScrolling = false;
            return;
        }

        // Window pixels, y down: the header's distance from the content's top against the scrollable height.
        var height = content.ScreenRect.Height - view.ScreenRect.Height;
        if (height <= 1f)
        {
            // The layout has not run yet; the next frame tries again.
            return;
        }

        // This scroll view's vertical position grows as the content moves up, from 0 at its top.
        var target = Math.Clamp((header.ScreenRect.Y - content.ScreenRect.Y) / height, 0f, 1f);
        var now = m_scroll.VerticalNormalizedPosition;
        var step = Math.Max(3000f / Math.Max(1f, content.Rect.Height), 0.05f) * Time.DeltaTime;
        var settled = Math.Abs(target - m_lastTarget) < 0.001f;
        m_lastTarget = target;
        if (Math.Abs(target - now) <= step && settled)
        {
            m_scroll.VerticalNormalizedPosition = target;
            keepScrolling = false;
            scrollToHeader = null;
            return;
        }

        m_scroll.VerticalNormalizedPosition = now + Math.Sign(target - now) * step;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }
}
