using System.Numerics;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Engine;
using Pitlane.Game.Backend;
using Pitlane.Game.Economy;
using Pitlane.Game.Player;
using Pitlane.Game.Progression;

namespace Pitlane.Game.Hq.Shell;

/// <summary>
/// The top bar: the team's flag and editable name, cash and credits, the level and the league
/// with their gauges, and the options button. Its full form shows on the headquarters page, its
/// small form (name and currencies) everywhere else.
/// </summary>
public sealed class TopPanelController : Component
{
    public const float FullHeight = 316f;
    public const float SmallHeight = 212f;

    /// <summary>The flag that stands for each language in the options (a language is not a country).</summary>
    public static readonly IReadOnlyDictionary<string, string> LanguageFlags = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
    {
        ["en"] = "GB",
        ["fr"] = "FR",
    };

    // One per running game: tests run several side by side in one process.

    private static readonly PerRuntime<TopPanelController> s_instance = new();


    public static TopPanelController? Instance { get => s_instance.Value; private set => s_instance.Value = value; }

    public Label? m_cashBalance;
    public Label? m_creditsBalance;
    public CanvasGroup? m_showEverywhere;
    public CanvasGroup? m_showMainView;
    public RectTransform? m_background;
    public InputField? m_playerName;
    public Label? m_playerLevel;
    public HQGauge? xpGaugeController;
    public Label? m_playerLeague;
    public HQGauge? lpGaugeController;
    public Button? m_optionsButton;
    public Image? m_flag;

    /// <summary>The team's picture, shown in place of the flag once the player has picked one.</summary>
    public Image? m_picture;
    public Button? cashButton;
    public CanvasGroup? cg;

    /// <summary>The currency counters' gain feedback (flying icons and the rising amount).</summary>
    public HQGaugeWithStars? cashGauge;
    public HQGaugeWithStars? creditsGauge;

    // Read from the services of the running game rather than kept here: a copy in a static outlived
    // its game and handed the curve of one game to the next one started in the same process.

    /// <summary>The level thresholds of experience, lowest first, when the game knows them.</summary>
    public static IReadOnlyList<int> LevelThresholds => Progression.LevelUpService.Instance.levelXPCost;

    /// <summary>The league-point thresholds of the divisions, when the game knows them.</summary>
    public static IReadOnlyList<int> LeagueThresholds => Progression.LeagueUpService.Instance.GetThreshold();

    public bool IsMainView { get; private set; } = true;

    /// <summary>The amounts written with the thousands separators of the language and the currency's icon; -1 leaves that amount as it is.</summary>
    public void UpdateMoneyInterface(int softAmount, int hardAmount)
    {
        if (softAmount != -1 && m_cashBalance is { } cash)
        {
            cash.Text = Money(softAmount, "CASH");
        }

        if (hardAmount != -1 && m_creditsBalance is { } credits)
        {
            credits.Text = Money(hardAmount, "CREDITS");
        }
    }

    public static string Money(int amount, string sprite) => Localiser.Current.FormatNumber(amount) + " <sprite name=\"" + sprite + "\">";

    public void UpdateXPInterface(int oldXp, int newXP, int level, float animationTime, bool playAnim)
    {
        if (m_playerLevel is { } text)
        {
            text.Text = Localiser.Current.GetUpper("Generic.Level") + " " + level.ToString(Localiser.Current.Culture);
        }

        ShowGauge(xpGaugeController, oldXp, newXP, LevelThresholds, ResourceKind.XP, animationTime, playAnim);
        Progression.Tracks.LevelProgressionController.CheckNewMilestone();
    }

    /// <summary>A gauge at its value, or filling from the old value when asked and the thresholds are known.</summary>
    public static void ShowGauge(HQGauge? gauge, int oldValue, int value, IReadOnlyList<int> thresholds, ResourceKind kind, float time, bool playAnim)
    {
        if (gauge is null)
        {
            return;
        }

        if (thresholds.Count < 2)
        {
            gauge.SetValue(value, thresholds);
            return;
        }

        gauge.SetThresholds([.. thresholds]);
        if (playAnim && oldValue != value)
        {
            gauge.StartAnim(oldValue, value, (int)kind, (int)MathF.Round(time));
        }
        else
        {
            gauge.FillBarWithoutAnimation(value);
        }
    }

    public void UpdateLPInterface(int oldPoints, int actualPoints, float time, bool playAnim)
    {
        var leagues = LeagueUpService.Instance;
        if (m_playerLeague is { } text)
        {
            text.Text = Localiser.Current.Get("LeagueName." + leagues.PlayerLeagueAsInt.ToString(System.Globalization.CultureInfo.InvariantCulture))
                + " <sprite name=\"D" + leagues.Division.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\">";
        }

        ShowGauge(lpGaugeController, oldPoints, actualPoints, LeagueThresholds, ResourceKind.Cups, time, playAnim);
        if (playAnim)
        {
            Progression.Tracks.LeagueProgressionController.CheckNewMilestone();
        }
    }

    public void UpdateUser()
    {
        UpdateUserText();
        var user = UserService.Instance.User;
        if (m_flag is { } flag)
        {
            flag.SpritePath = "Map/Flags/" + (user?.selectedFlag ?? "FR") + "_flag";
        }

        if (m_picture is { } picture)
        {
            var sprite = UserService.Instance.profilePicture;
            picture.SceneObject.SetActive(sprite is not null);
            m_flag?.SceneObject.SetActive(sprite is null);
            if (sprite is not null)
            {
                picture.Sprite = sprite;
            }
        }

        UpdateXPInterface(user?.xp ?? 0, Math.Max(0, user?.xp ?? 0), user?.level ?? 1, 0f, false);
        UpdateLPInterface(0, UserService.Instance.LeaguePoints, 0f, false);
    }

    /// <summary>The name field shows the player's name as typed, never read as markup.</summary>
    public void UpdateUserText()
    {
        if (m_playerName is { IsFocused: false } field)
        {
            field.SetTextWithoutNotify(UserService.Instance.User?.username ?? string.Empty);
        }
    }

    /// <summary>The full form on the headquarters page, the small form elsewhere.</summary>
    public void UpdateSimpleView(bool isMainView)
    {
        IsMainView = isMainView;
        if (m_background is { } background)
        {
            background.SizeDelta = new Vector2(background.SizeDelta.X, (isMainView ? FullHeight : SmallHeight) + 40f);
        }

        if (m_showEverywhere is { } everywhere)
        {
            everywhere.Alpha = 1f;
            everywhere.Interactable = true;
            everywhere.BlocksRaycasts = true;
        }

        if (m_showMainView is { } main)
        {
            main.Alpha = isMainView ? 1f : 0f;
            main.Interactable = isMainView;
            main.BlocksRaycasts = isMainView;
        }
    }

    public bool MainViewShown() => m_showMainView?.Interactable ?? false;

    public void SetInterractable(bool value)
    {
        if (cg is { } group)
        {
            group.Interactable = value;
        }
    }

    public void UpdateButtonsTutorial()
    {
        if (m_optionsButton is { } options)
        {
            options.Interactable = true;
        }
    }

    public void OpenOptions() => UIService.Instance?.ShowOptionsMenu(true);

    /// <summary>The cash shortcut leads to the shop once the tutorial is over.</summary>
    public void GoToCashOffers()
    {
        if (UserService.Instance.GetUserTutorialState() == (int)TutorialState.DONE)
        {
            UIService.Instance?.GoToPanel((int)PanelTag.SHOP);
            BottomPanelController.Instance?.OnShopClicked();
        }
    }

    /// <summary>A name typed into the bar: stored when it meets the name rules, otherwise the reason is shown and the old name comes back.</summary>
    public void OnNameEdited(string typed)
    {
        var users = UserService.Instance;
        if (users.User is not { } user)
        {
            return;
        }

        var name = PlayerNames.Clean(typed, out var refusal);
        if (name is null)
        {
            m_playerName?.SetTextWithoutNotify(user.username ?? string.Empty);
            UIService.Instance?.OpenTimedMessageBox(Localiser.Current.Get(refusal!), Localiser.Current.Get("Generic.Ok"), 3, null, false);
            return;
        }

        if (name != user.username)
        {
            // The backend's name check decides; a refused name puts the current one back.
            Social.NameClaim.ChangeTeamName(name, null, _ => m_playerName?.SetTextWithoutNotify(user.username ?? string.Empty));
        }
        else
        {
            m_playerName?.SetTextWithoutNotify(name);
        }
    }

    // The newest bar is the one on screen (a reload of the headquarters builds it again).
    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        m_optionsButton?.OnClick.AddListener(OpenOptions);
        cashButton?.OnClick.AddListener(GoToCashOffers);
        m_playerName?.OnEndEdit.AddListener(OnNameEdited);
        SetInterractable(UserService.Instance.GetUserTutorialState() == (int)TutorialState.DONE);
        UpdateUser();
        UpdateMoneyInterface(UserService.Instance.GetCurrency(EconomyService.Soft), UserService.Instance.GetCurrency(EconomyService.Hard));
    }

    /// <summary>A PNG or JPEG dropped on the window becomes the team's picture.</summary>
    protected override void Update()
    {
        if (SceneObject.Runtime.Input.DroppedFiles is [var dropped, ..] && UserService.Instance.User is not null)
        {
            UserService.Instance.PickProfilePicture(dropped, problem =>
            {
                if (problem is not null)
                {
                    UIService.Instance?.OpenMessageBox(Localiser.Current.Get(problem), string.Empty, false, null, isBottom: false);
                }
            });
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    /// <summary>Builds the bar across the top of <paramref name="canvas"/>.</summary>
    public static TopPanelController Build(Canvas canvas)
    {
        var root = UiFactory.Element(canvas, "TopPanel");
        root.AnchorMin = new Vector2(0f, 1f);
        root.AnchorMax = Vector2.One;
        root.Pivot = new Vector2(0.5f, 1f);
        root.SizeDelta = new Vector2(0f, FullHeight);
        root.AnchoredPosition = Vector2.Zero;
        var bar = root.SceneObject.AddComponent<TopPanelController>();
        bar.cg = root.SceneObject.AddComponent<CanvasGroup>();

        // The panel reaches above the screen's edge so only its lower corners show.
        var background = UiFactory.Panel(root, "Background", Palette.Panel);
        background.RectTransform.AnchorMin = new Vector2(0f, 1f);
        background.RectTransform.AnchorMax = Vector2.One;
        background.RectTransform.Pivot = new Vector2(0.5f, 1f);
        background.RectTransform.AnchoredPosition = new Vector2(0f, 40f);
        background.RectTransform.SizeDelta = new Vector2(0f, FullHeight + 40f);
        bar.m_background = background.RectTransform;
        var stripe = UiFactory.Image(background, "Accent Stripe", Palette.Accent, "UI/Pill", ImageType.Sliced);
        stripe.PixelsPerUnitMultiplier = 4f;
        stripe.RaycastTarget = false;
        stripe.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 2f), new Vector2(220f, 8f), new Vector2(0.5f, 0f));

        var everywhere = UiFactory.Element(root, "Everywhere");
        everywhere.Stretch();
        bar.m_showEverywhere = everywhere.SceneObject.AddComponent<CanvasGroup>();

        var flag = UiFactory.Image(everywhere, "Flag", Color.White, "Map/Flags/FR_flag");
        flag.RectTransform.Place(ShellUi.TopLeft, new Vector2(32f, -52f), new Vector2(84f, 56f));
        bar.m_flag = flag;
        var picture = UiFactory.Image(everywhere, "Picture", Color.White, "Map/Flags/FR_flag");
        picture.PreserveAspect = true;
        picture.RectTransform.Place(ShellUi.TopLeft, new Vector2(32f, -32f), new Vector2(92f, 92f));
        picture.SceneObject.SetActive(false);
        bar.m_picture = picture;
        // The player block (flag or picture) opens the player's profile.
        foreach (var block in new[] { flag, picture })
        {
            var open = block.SceneObject.AddComponent<Button>();
            open.TargetGraphic = block;
            open.OnClick.AddListener(() =>
            {
                if (UserService.Instance.GetUserTutorialState() == (int)TutorialState.DONE)
                {
                    UIService.Instance?.ShowPlayerInfo();
                }
            });
        }

        var field = ShellUi.NameField(everywhere, "Player Name", new Vector2(136f, -36f), new Vector2(600f, 88f), 40f);
        bar.m_playerName = field;

        var options = ShellUi.Round(everywhere, "Options", "Icons/Options", Palette.PanelLight, 96f);
        options.GetComponent<RectTransform>()!.Place(ShellUi.TopRight, new Vector2(-32f, -32f), new Vector2(96f, 96f));
        bar.m_optionsButton = options;

        bar.m_cashBalance = ShellUi.Chip(everywhere, "Cash", new Vector2(32f, -148f), 380f, Palette.Text);
        var plus = ShellUi.Round(bar.m_cashBalance.RectTransform.ParentRect!, "Plus Cash", "Icons/Plus", Palette.Success, 64f);
        plus.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(64f, 64f), new Vector2(0f, 0.5f));
        bar.cashButton = plus;
        bar.m_cashBalance.RectTransform.Stretch(80f, 4f, 26f, 4f);
        bar.m_creditsBalance = ShellUi.Chip(everywhere, "Credits", new Vector2(436f, -148f), 300f, Palette.Text);

        var main = UiFactory.Element(root, "Main View");
        main.Stretch();
        bar.m_showMainView = main.SceneObject.AddComponent<CanvasGroup>();
        var level = UiFactory.Label(main, "Level", string.Empty, 32f, Palette.Experience);
        level.Bold = true;
        level.Wrap = false;
        level.BestFit = true;
        level.MinSize = 22f;
        level.MaxSize = 32f;
        level.RectTransform.Place(ShellUi.TopLeft, new Vector2(32f, -250f), new Vector2(170f, 44f));
        bar.m_playerLevel = level;
        bar.xpGaugeController = ShellUi.Gauge<HQGaugeWithStars>(main, "XP Gauge", new Vector2(200f, -254f), new Vector2(330f, 36f), Palette.Experience);
        bar.xpGaugeController.Unit = " XP";
        var league = UiFactory.Label(main, "League", string.Empty, 32f, Palette.Cups);
        league.Bold = true;
        league.Wrap = false;
        league.BestFit = true;
        league.MinSize = 20f;
        league.MaxSize = 32f;
        league.RectTransform.Place(ShellUi.TopLeft, new Vector2(566f, -250f), new Vector2(230f, 44f));
        bar.m_playerLeague = league;
        bar.lpGaugeController = ShellUi.Gauge<HQGaugeWithStars>(main, "League Gauge", new Vector2(800f, -254f), new Vector2(294f, 36f), Palette.Cups);
        bar.lpGaugeController.Unit = " <sprite name=\"CUPS\">";
        Progression.Tracks.Screens.TrackPopups.BindGauges(level, bar.xpGaugeController, league, bar.lpGaugeController);
        HqGauges.Equip(bar, canvas);
        return bar;
    }
}
