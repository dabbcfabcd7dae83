using System.Numerics;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Engine;
using Pitlane.Game.Backend;
using Pitlane.Game.Foundation;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Shell;

/// <summary>
/// The bottom tab bar, the headquarters' navigation: each of six tabs switches the page, the top
/// bar's form and the 3D view (through the game event the view answers), clears its highlight and
/// shows itself selected. The tutorial opens the tabs one at a time (<see cref="BottomTab"/>).
/// </summary>
public sealed class BottomPanelController : Component, Foundation.IEventHandler<OnSceneLoadedEvent>
{
    public const float Height = 196f;

    private readonly Dictionary<string, BottomPanelButton> m_buttons = new(StringComparer.Ordinal);

    // One per running game: tests run several side by side in one process.

    private static readonly PerRuntime<BottomPanelController> s_instance = new();


    public static BottomPanelController? Instance { get => s_instance.Value; private set => s_instance.Value = value; }

    public BottomPanelButton? previousButton;

    public BottomPanelButton? SelectedButton { get; private set; }

    /// <summary>The home view of the headquarters page, faded out while the facilities or the workshop are shown.</summary>
    public CanvasGroup? HomeView { get; set; }

    /// <summary>The pages' object, hidden while the facilities are shown.</summary>
    public SceneObject? MainMenuObject { get; set; }

    public SceneObject? raycastObstacle;

    public bool IsInFacilities { get; set; }

    /// <summary>Set while the main view presents a newly bought car.</summary>
    public bool ConsiderPurchase { get; set; }

    public IReadOnlyDictionary<string, BottomPanelButton> Buttons => m_buttons;

    public BottomPanelButton? HqButton => m_buttons.GetValueOrDefault("HQ");

    public BottomPanelButton? FacilitiesButton => m_buttons.GetValueOrDefault("Facilities");

    /// <summary>Raised after a tab press has done its work, with the tab.</summary>
    public event Action<BottomTab>? TabPressed;

    /// <summary>
    /// Raised when a press is about to change the page, with the tab: before the new page shows,
    /// so a view put away here is not among the cameras a full page switches off and brings back.
    /// </summary>
    public event Action<BottomTab>? TabLeaving;

    public void OnShopClicked() => Press(BottomTab.Named("Shop"));

    public void OnHqClicked() => Press(BottomTab.Named("HQ"));

    public void OnInventoryClicked() => Press(BottomTab.Named("Inventory"));

    public void OnFacilitiesClicked() => Press(BottomTab.Named("Facilities"));

    public void OnWorkshopClicked() => Press(BottomTab.Named("Workshop"));

    public void OnLeaderBoardClicked() => Press(BottomTab.Named("Leaderboard"));

    private bool m_calendarWaits;

    // At start the bar is up before the headquarters' view is built: the calendar waits for the
    // load, so the popup host finds the view's cameras and keeps the 3D off behind it.
    private void OpenCalendarOnceLoaded()
    {
        if (!m_calendarWaits || Objects.FindFirst<ChangeScene>() is { isLoading: true })
        {
            return;
        }

        m_calendarWaits = false;
        Calendar.ConnectionCalendarPopup.OpenIfDue();
    }

    protected override void Update() => OpenCalendarOnceLoaded();

    /// <summary>One tab's press, in the order every tab follows.</summary>
    public void Press(BottomTab tab)
    {
        var users = UserService.Instance;
        var state = users.GetUserTutorialState();
        if (tab.Name != "Shop" || state == (int)TutorialState.DONE)
        {
            TabLeaving?.Invoke(tab);
        }

        if (tab.Page != PanelTag.INVENTORY)
        {
            Alliance.CardRequestState.Cancel();
        }

        if (tab.Name == "Facilities")
        {
            ActivateFacilitiesCamera(true);
        }

        if (MainMenuObject is { } pages)
        {
            pages.SetActive(tab.Name != "Facilities");
        }

        if (tab.Name == "Shop" && state != (int)TutorialState.DONE)
        {
            return;
        }

        if (tab.AnalyticsState is { } analytics)
        {
            BackendEnvironment.Analytics.SetCurrentState(analytics);
        }

        if (Backend.Analytics.ScreenViews.ForTab(tab.Name) is { } screen)
        {
            BackendEnvironment.Analytics.TrackScreenView(screen);
        }

        TopPanelController.Instance?.UpdateSimpleView(tab.FullTopBar);
        if (tab.Name == "HQ" && state == (int)TutorialState.HQ_ENTER_GARAGE)
        {
            users.ShortDelayedIncrementTutorialStep(0.05f);
        }

        UIService.Instance?.GoToPanel((int)tab.Page);
        if (tab.Name == "HQ")
        {
            m_calendarWaits = true;
            OpenCalendarOnceLoaded();
        }

        if (tab.Event?.Invoke() is { } gameEvent)
        {
            EventService.Instance?.TriggerEvent(gameEvent);
        }

        Select(tab);

        if (HomeView is { } home && tab.Name is "HQ" or "Facilities" or "Workshop")
        {
            var shown = tab.Name == "HQ";
            home.Alpha = shown ? 1f : 0f;
            home.Interactable = shown;
            home.BlocksRaycasts = shown;
        }

        if (tab.Name != "Facilities")
        {
            ActivateFacilitiesCamera(false);
        }

        if (tab.HighlightKey is { } key && Settings.GetInt(key, 0) != 0)
        {
            Settings.SetInt(key, 0);
            Settings.Save();
            RefreshButtons();
        }

        SoundMenu();
        if (tab.Name == "Facilities")
        {
            Onboarding.RacingCrewHint.Check(this);
        }

        TabPressed?.Invoke(tab);
    }

    /// <summary>Marks a tab selected without pressing it (a page opened from elsewhere, under that tab).</summary>
    public void Select(BottomTab tab)
    {
        if (m_buttons.TryGetValue(tab.Name, out var button))
        {
            previousButton = SelectedButton;
            SelectedButton = button;
            UpdateButtonsLayout();
        }
    }

    /// <summary>Draws the selection: the new tab raised, the one before lowered; pressing the selected tab again redraws nothing.</summary>
    public void UpdateButtonsLayout()
    {
        if (SelectedButton is not { } selected)
        {
            return;
        }

        if (previousButton is { } previous)
        {
            if (previous.Tab?.Name != selected.Tab?.Name)
            {
                selected.SelectButton();
                previous.UnselectButton();
            }
        }
        else
        {
            selected.SelectButton();
        }
    }

    public void RefreshButtons()
    {
        foreach (var button in m_buttons.Values)
        {
            button.RefreshButton();
        }
    }

    /// <summary>Which tabs the tutorial lets the player press.</summary>
    public void UpdateButtonsTutorial()
    {
        var state = UserService.Instance.GetUserTutorialState();
        foreach (var button in m_buttons.Values)
        {
            if (button.Button is { } control && button.Tab is { } tab)
            {
                control.Interactable = tab.IsOpen(state);
            }
        }
    }

    public void DisableBottomBar() => SetEnabled(false);

    public void EnableBottomBar() => SetEnabled(true);

    public void ActivateFacilitiesCamera(bool value) => IsInFacilities = value;

    public void ActivateRaycastObstacle(bool value) => raycastObstacle?.SetActive(value);

    /// <summary>The tab sound, only when the tab changed.</summary>
    public void SoundMenu()
    {
        if (SelectedButton?.Tab?.Name != previousButton?.Tab?.Name)
        {
            SoundManager.Instance.PlaySoundCancel();
        }
    }

    public void Handle(OnSceneLoadedEvent eventData) => OnHqClicked();

    // The newest bar is the one on screen (a reload of the headquarters builds it again).
    protected override void Awake() => Instance = this;

    protected override void OnEnable()
    {
        // Back from elsewhere after the tutorial: the shop calls until the first daily offer is bought.
        var user = UserService.Instance.User;
        if (UserService.Instance.GetUserTutorialState() == (int)TutorialState.DONE && !(user?.boughtOffers is { Count: > 0 } offers && offers[0] > 0))
        {
            Settings.SetInt("ShouldHighlightShop", 1);
            RefreshButtons();
        }
    }

    protected override void Start()
    {
        previousButton = null;
        SelectedButton = HqButton;
        UpdateButtonsLayout();
        foreach (var button in m_buttons.Values)
        {
            if (button != SelectedButton)
            {
                button.UnselectButton();
            }
        }

        EventService.Instance?.AddListener<OnSceneLoadedEvent>(Handle);
        ActivateFacilitiesCamera(false);
        ActivateRaycastObstacle(false);
        UpdateButtonsTutorial();
        RefreshButtons();
    }

    protected override void OnDestroy()
    {
        EventService.Instance?.RemoveListener<OnSceneLoadedEvent>(Handle);
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    private void SetEnabled(bool enabled)
    {
        foreach (var button in m_buttons.Values)
        {
            if (button.Button is { } control && button.Tab?.Name != "Leaderboard")
            {
                control.Enabled = enabled;
            }
        }
    }

    /// <summary>Builds the bar across the bottom of <paramref name="canvas"/>.</summary>
    public static BottomPanelController Build(Canvas canvas)
    {
        var root = UiFactory.Element(canvas, "BottomPanel");
        root.AnchorMin = Vector2.Zero;
        root.AnchorMax = new Vector2(1f, 0f);
        root.Pivot = new Vector2(0.5f, 0f);
        root.SizeDelta = new Vector2(0f, Height);
        root.AnchoredPosition = Vector2.Zero;
        var background = UiFactory.Panel(root, "Background", Palette.Panel);
        background.RectTransform.Stretch(0f, -40f, 0f, 36f);
        var bar = root.SceneObject.AddComponent<BottomPanelController>();
        var width = 1126f / BottomTab.All.Count;
        for (var i = 0; i < BottomTab.All.Count; i++)
        {
            var tab = BottomTab.All[i];
            var back = UiFactory.Image(root, tab.Name, Palette.PanelLight.WithAlpha(0f), "UI/Panel", ImageType.Sliced);
            back.RectTransform.Place(Vector2.Zero, new Vector2((i * width) + 6f, 8f), new Vector2(width - 12f, BottomPanelButton.UnselectedHeight), Vector2.Zero);
            var control = back.SceneObject.AddComponent<Button>();
            control.TargetGraphic = back;
            var icon = UiFactory.Image(back, "Icon", Palette.Text, Engine.Art.ShellIcons.TabPath(tab.Name));
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
            icon.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -26f), new Vector2(80f, 80f), new Vector2(0.5f, 1f));
            var label = ShellUi.Text(back, "Label", tab.TextKey, 26f, Palette.Text, TextAlignment.MiddleCenter, upper: true, bold: true);
            label.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(width - 16f, 40f), new Vector2(0.5f, 0f));
            var button = back.SceneObject.AddComponent<BottomPanelButton>();
            button.Tab = tab;
            button.Button = control;
            button._background = back;
            button._icon = icon;
            button.Text = label;
            bar.m_buttons[tab.Name] = button;
            control.OnClick.AddListener(() => bar.Press(tab));
        }

        var blocker = UiFactory.Image(canvas, "Touch Blocker", Color.Black.WithAlpha(0f));
        blocker.RectTransform.Stretch();
        bar.raycastObstacle = blocker.SceneObject;
        return bar;
    }
}
