using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Backend;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Race.Hud;

/// <summary>
/// The start menu of a new player's first race: a race button over the title while the game gets
/// ready, then "matching players" over the closed curtain until the tutorial race is started in its
/// garage. It outlives the change to the circuit scene; the press and the garage's start may come in
/// either order, and the second of them confirms the race and takes the menu away.
/// </summary>
public sealed class TutoRaceStartMenu : Component
{
    public const string ObjectName = "TutoRaceStartMenu";

    /// <summary>Above the loading curtain: the menu is what the player sees while the race is prepared behind it.</summary>
    public const int SortOrder = CurtainBuilder.SortOrder + 10;

    public const string ShowMeKey = "Generic.SHOWME";
    public const string MatchingPlayersKey = "Tutorial.MatchingPlayers";

    public Button? raceButton;
    public Label? raceButtonText;
    public SceneObject? loadingBar;
    public bool buttonPressed;
    public bool matchFound;

    /// <summary>The background's fade; stands where an animator's "Bg" would.</summary>
    public CanvasGroup? background;

    /// <summary>What the press tells to go on loading; the boot sequence of the first scene unless a test sets it.</summary>
    public Action? ContinueLoading { get; set; }

    /// <summary>The scene of the tutorial race, which the curtain closes for.</summary>
    public Func<string> TutorialScene { get; set; } = () => SceneNames.TutorialCircuit;

    /// <summary>The event bus the confirmation goes to.</summary>
    public EventService? Events { get; set; }

    private EventDelegate<OnMatchmakingFinished>? m_onMatchmakingFinished;
    private bool m_confirmed;
    private float m_spin;

    /// <summary>The menu of this run, while one is present.</summary>
    public static TutoRaceStartMenu? Current =>
        Objects.FindFirst<TutoRaceStartMenu>() is { } menu && Objects.IsAlive(menu) ? menu : null;

    /// <summary>The menu, built in code with its canvas, unless one is already present.</summary>
    public static TutoRaceStartMenu Show(Action? continueLoading, EventService? events, Func<string>? tutorialScene = null)
    {
        if (Current is { } present)
        {
            return present;
        }

        var canvas = UiFactory.Canvas(ObjectName, SortOrder);
        var menu = canvas.SceneObject.AddComponent<TutoRaceStartMenu>();
        menu.ContinueLoading = continueLoading;
        menu.Events = events;
        menu.TutorialScene = tutorialScene ?? menu.TutorialScene;
        Build(menu, canvas);
        return menu;
    }

    /// <summary>
    /// The garage has started the tutorial race: a present menu hears it; with no menu (a race opened
    /// from the launcher or a fixture) nothing else would ever confirm, so the race is confirmed here.
    /// </summary>
    public static void TutorialRaceStarted(EventService events)
    {
        ArgumentNullException.ThrowIfNull(events);
        if (Current is { } menu)
        {
            menu.Events ??= events;
            menu.MatchmakingDone();
        }
        else
        {
            events.TriggerEvent(new OnTutoUIConfirmation());
        }
    }

    public void MatchmakingDone()
    {
        matchFound = true;
        ShowButton();
        if (buttonPressed)
        {
            ConfirmAndQuit();
        }
    }

    /// <summary>Hides the loading bar and shows the race button.</summary>
    public void ShowButton()
    {
        loadingBar?.SetActive(false);
        raceButton?.SceneObject.SetActive(true);
    }

    public void OnButtonClicked()
    {
        if (buttonPressed)
        {
            return;
        }

        buttonPressed = true;
        if (raceButton is not null)
        {
            raceButton.Interactable = false;
        }

        SetCaption(MatchingPlayersKey, "Matching players…");
        loadingBar?.SetActive(!matchFound);
        SoundManager.Instance.PlaySound("Card_Select", 0.7f);
        ContinueLoading?.Invoke();
        Transition.GetOrCreateInstance().Fade([TutorialScene()]);
        if (matchFound)
        {
            ConfirmAndQuit();
        }
    }

    protected override void Awake()
    {
        Objects.KeepAcrossScenes(SceneObject);
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    protected override void Start()
    {
        buttonPressed = false;
        matchFound = false;
        SetCaption(ShowMeKey, "SHOW ME");
        if (raceButton is not null)
        {
            raceButton.OnClick.RemoveAllListeners();
            raceButton.OnClick.AddListener(OnButtonClicked);
        }

        m_onMatchmakingFinished = _ => MatchmakingDone();
        (Events ?? EventService.Instance)?.AddListener(m_onMatchmakingFinished);
        StartRoutine(ShowBackground());
    }

    protected override void Update()
    {
        if (loadingBar is { ActiveSelf: true })
        {
            m_spin = (m_spin + (Time.UnscaledDeltaTime * 240f)) % 360f;
            loadingBar.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -m_spin * MathF.PI / 180f);
        }
    }

    protected override void OnDestroy()
    {
        SceneManager.SceneLoaded -= OnSceneLoaded;
        if (m_onMatchmakingFinished is not null)
        {
            (Events ?? EventService.Instance)?.RemoveListener(m_onMatchmakingFinished);
        }
    }

    // The background shows once the menu is on screen; the race button with it, so a press can
    // always start what the menu waits for.
    private System.Collections.IEnumerator ShowBackground()
    {
        yield return new WaitForEndOfFrame();
        if (background is not null)
        {
            background.FadeTo(1f, 0.25f);
        }

        if (!buttonPressed)
        {
            raceButton?.SceneObject.SetActive(true);
        }
    }

    // A player who reaches the headquarters without the tutorial race (a device that had played
    // before) must not keep a menu waiting for a race that will not come.
    private void OnSceneLoaded(Engine.Scene scene, LoadMode mode)
    {
        if (scene.Name == SceneNames.HQ && !m_confirmed)
        {
            m_confirmed = true;
            (Events ?? EventService.Instance)?.TriggerEvent(new OnTutoUIConfirmation());
            Objects.Destroy(SceneObject);
        }
    }

    private void ConfirmAndQuit()
    {
        if (m_confirmed)
        {
            return;
        }

        m_confirmed = true;
        (Events ?? EventService.Instance)?.TriggerEvent(new OnTutoUIConfirmation());
        Transition.GetOrCreateInstance().FadeOut();
        Objects.Destroy(SceneObject);
    }

    private void SetCaption(string key, string fallback)
    {
        if (raceButtonText is not null)
        {
            raceButtonText.Text = GameTexts.Get(key, fallback);
        }
    }

    private static void Build(TutoRaceStartMenu menu, Canvas canvas)
    {
        // The first launch's own picture, so the menu reads as the continuation of the terms screen.
        var bg = UiFactory.Image(canvas, "Background", Palette.Text, Scenes.FirstLaunchBackground.Ensure(SpriteRegistry.Current));
        bg.RectTransform.Stretch(0f, 0f, 0f, 0f);
        menu.background = bg.SceneObject.AddComponent<CanvasGroup>();
        menu.background.Alpha = 0f;

        var glow = UiFactory.Panel(bg, "Title Panel", Palette.Panel);
        glow.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 380f), new Vector2(960f, 560f));
        var title = UiFactory.Label(glow, "Title", "PITLANE", 128f, Palette.Text, TextAlignment.MiddleCenter);
        title.Bold = true;
        title.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 110f), new Vector2(900f, 180f));
        var stripe = UiFactory.Image(glow, "Stripe", Palette.Accent);
        stripe.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(640f, 12f));
        var line = UiFactory.Label(glow, "Welcome",
            GameTexts.Get("Tutorial.FirstRaceWelcome", "Your team is on the grid. Ready for your first race?"),
            40f, Palette.TextMuted, TextAlignment.MiddleCenter);
        line.Wrap = true;
        line.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -130f), new Vector2(860f, 180f));

        var button = UiFactory.Button(bg, "Race Button", string.Empty, Palette.Accent, Palette.Text, 56f);
        ((Graphic)button.TargetGraphic!).RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 360f), new Vector2(720f, 150f));
        button.SceneObject.SetActive(false);
        menu.raceButton = button;
        menu.raceButtonText = button.Transform.Find("Label")?.SceneObject.GetComponent<Label>();

        var spinner = UiFactory.Image(bg, "Loading Spinner", Palette.Secondary, "UI/Ring", ImageType.Filled);
        spinner.FillMethod = FillMethod.Radial360;
        spinner.FillAmount = 0.75f;
        spinner.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 600f), new Vector2(96f, 96f));
        spinner.RaycastTarget = false;
        menu.loadingBar = spinner.SceneObject;
        spinner.SceneObject.SetActive(false);
    }
}
