using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;
using Pitlane.Game.Clock;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Buildings;

/// <summary>
/// The label over a building: its icon, and for two seconds after each touch (always during the
/// tutorial) its name with its level, or the countdown of its construction. Follows its building
/// on screen, shown on the headquarters page only.
/// </summary>
[ExecutionOrder(900)]
public sealed class BuildingBillboard : Component
{
    public const string NamePrefix = "Billboard_";

    /// <summary>Seconds the right-hand part stays open after a touch.</summary>
    public const float OpenSeconds = 2f;

    public Label? title;
    public SceneObject? lightParent;
    public SceneObject? rightParent;
    public SceneObject? dailyIncome;
    public SceneObject? newLabel;
    public SceneObject? highlight;
    public Image? icon;
    public Label? level;
    public Label? lightLevel;
    public SceneObject? upgradeIcon;
    public SceneObject? callToAction;
    public RectTransform? display;
    public CanvasGroup? cg;

    public Transform? building;

    public Button? iconButton;
    public float buildingHeight = 4f;
    public bool updateLevelRequired = true;
    public float shouldDisplayRight = -1f;
    public TimedEvent? timedEvent;

    public BuildingType BuildingType { get; set; }

    /// <summary>Whether the right-hand part (name and level or countdown) is open now.</summary>
    public bool IsOpen => rightParent?.ActiveSelf ?? false;

    public bool IsDisplayed => display?.SceneObject.ActiveSelf ?? false;

    public RectTransform? HighlightTarget => icon?.RectTransform;

    public void SetBuilding(Transform model, float height)
    {
        building = model;
        buildingHeight = height;
        updateLevelRequired = true;
    }

    /// <summary>The order the fast-tracking changed is shown from now on.</summary>
    public void HoldOrder(TimedEvent order) => timedEvent = order;

    public void StartHighlight(bool on) => highlight?.SetActive(on);

    /// <summary>What a tap on the icon does: the same as a tap on the building under it.</summary>
    public void TapBuilding()
    {
        if (building is { } model && Objects.IsAlive(model.SceneObject))
        {
            model.SceneObject.GetComponent<BuildingModel>()?.Tap();
        }
    }

    public static BuildingBillboard Build(Canvas canvas, BuildingType type)
    {
        var root = UiFactory.Element(canvas, NamePrefix + type);
        root.Place(Vector2.Zero, Vector2.Zero, new Vector2(1f, 1f));
        var billboard = root.SceneObject.AddComponent<BuildingBillboard>();
        billboard.BuildingType = type;
        billboard.cg = root.SceneObject.AddComponent<CanvasGroup>();
        var display = UiFactory.Element(root, "Display");
        display.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96f, 96f));
        billboard.display = display;

        var glow = UiFactory.Image(display, "Highlight", Palette.Credits.WithAlpha(0.55f), "UI/Circle");
        glow.RaycastTarget = false;
        glow.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(136f, 136f));
        glow.SceneObject.SetActive(false);
        billboard.highlight = glow.SceneObject;

        // Open look: a dark pill to the icon's right with the name over the level or countdown.
        var right = UiFactory.Element(display, "Right");
        right.Place(new Vector2(0.5f, 0.5f), new Vector2(24f, 0f), new Vector2(336f, 92f), new Vector2(0f, 0.5f));
        // The pill with the name and the level comes first: an entering prompt puts it away to
        // speak from its place.
        var texts = UiFactory.Panel(right, "Pill", Palette.Panel.WithAlpha(0.92f));
        texts.RaycastTarget = false;
        texts.RectTransform.Stretch();
        var name = UiFactory.Label(texts, "Title", string.Empty, 30f, Palette.Text, Pitlane.Engine.Text.TextAlignment.MiddleLeft);
        name.Bold = true;
        name.Wrap = false;
        name.BestFit = true;
        name.MinSize = 22f;
        name.MaxSize = 30f;
        name.RaycastTarget = false;
        name.RectTransform.Stretch(40f, 40f, 16f, 6f);
        billboard.title = name;
        var lvl = UiFactory.Label(texts, "Level", string.Empty, 26f, Palette.Credits, Pitlane.Engine.Text.TextAlignment.MiddleLeft);
        lvl.Bold = true;
        lvl.Wrap = false;
        lvl.RaycastTarget = false;
        lvl.RectTransform.Stretch(40f, 6f, 16f, 50f);
        billboard.level = lvl;
        var arrow = UiFactory.Image(right, "Upgrade", Palette.Success, "UI/Arrow");
        arrow.RaycastTarget = false;
        arrow.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(34f, 34f), new Vector2(1f, 0.5f));
        arrow.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        arrow.SceneObject.SetActive(false);
        billboard.upgradeIcon = arrow.SceneObject;
        billboard.callToAction = arrow.SceneObject;
        billboard.rightParent = right.SceneObject;

        // The icon is what the tutorial's prompts point at, so a tap on it counts as one on the
        // building; the rest of the label lets taps and drags through to the plaza.
        var ring = UiFactory.Image(display, "Icon ring", Palette.Text, "UI/Circle");
        ring.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96f, 96f));
        var press = ring.SceneObject.AddComponent<Button>();
        press.TargetGraphic = ring;
        press.OnClick.AddListener(billboard.TapBuilding);
        billboard.iconButton = press;
        var picture = UiFactory.Image(display, "Icon", Color.White, BuildingIcons.IconPath(type));
        picture.RaycastTarget = false;
        picture.PreserveAspect = true;
        picture.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(88f, 88f));
        billboard.icon = picture;

        // Closed look: the level in a small badge on the icon.
        var badge = UiFactory.Image(display, "Light", Palette.Panel, "UI/Circle");
        badge.RaycastTarget = false;
        badge.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(34f, -30f), new Vector2(44f, 44f));
        var badgeText = UiFactory.Label(badge, "Level", string.Empty, 26f, Palette.Credits, Pitlane.Engine.Text.TextAlignment.MiddleCenter);
        badgeText.Bold = true;
        badgeText.Wrap = false;
        badgeText.RaycastTarget = false;
        badgeText.RectTransform.Stretch();
        billboard.lightLevel = badgeText;
        billboard.lightParent = badge.SceneObject;

        var income = UiFactory.Image(display, "Daily income", Palette.Cash, "UI/Circle");
        income.RaycastTarget = false;
        income.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-34f, 34f), new Vector2(36f, 36f));
        income.SceneObject.SetActive(false);
        billboard.dailyIncome = income.SceneObject;
        var fresh = UiFactory.Image(display, "New", Palette.Accent, "UI/Circle");
        fresh.RaycastTarget = false;
        fresh.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(34f, 34f), new Vector2(30f, 30f));
        fresh.SceneObject.SetActive(false);
        billboard.newLabel = fresh.SceneObject;
        return billboard;
    }

    protected override void OnEnable()
    {
        if (EventService.Instance is { } bus)
        {
            bus.AddListener<BuildingLevelUpdated>(Handle);
            bus.AddListener<DailyIncomeCollected>(Handle);
        }
        CheckDailyIncome();
    }

    protected override void OnDisable()
    {
        if (EventService.Instance is { } bus && Objects.IsAlive(bus))
        {
            bus.RemoveListener<BuildingLevelUpdated>(Handle);
            bus.RemoveListener<DailyIncomeCollected>(Handle);
        }
    }

    private void Handle(BuildingLevelUpdated e)
    {
        if (e.BuildingType == BuildingType)
        {
            updateLevelRequired = true;
        }
    }

    private void Handle(DailyIncomeCollected e)
    {
        if (BuildingType == BuildingType.MARKETING)
        {
            dailyIncome?.SetActive(false);
        }
    }

    /// <summary>The marketing billboard's marker while a day's income waits to be collected.</summary>
    public void CheckDailyIncome()
    {
        if (BuildingType != BuildingType.MARKETING || UIService.Instance is null || !TimeService.Instance.IsClockSet)
        {
            return;
        }
        if (UIService.DailyIncomeAvailable())
        {
            dailyIncome?.SetActive(true);
        }
    }

    protected override void LateUpdate()
    {
        if (cg is { } group)
        {
            group.Alpha = FacilitiesManager.PackOpeningOpen() ? 0f : 1f;
        }
        newLabel?.SetActive(Settings.GetInt(NewCardKey(), 0) == 1);
        if (building is null || !Objects.IsAlive(building.SceneObject))
        {
            return;
        }

        var users = UserService.Instance;
        var time = TimeService.Instance;
        // An order the clock has let go of (its building finished and taken in) leaves the level to show.
        if (timedEvent is { } held && !time.timeEvents.Contains(held) && !time.doneEvents.Contains(held))
        {
            timedEvent = null;
        }
        if (timedEvent is null)
        {
            timedEvent = CreationService.FindOrder(time.timeEvents, CreationService.ConstructEventId, (int)BuildingType)
                ?? CreationService.FindOrder(time.doneEvents, CreationService.ConstructEventId, (int)BuildingType);
        }
        if (timedEvent is { } order)
        {
            shouldDisplayRight = OpenSeconds;
            ShowOrder(order, users, time);
        }
        else
        {
            ShowLevel(users);
        }

        var input = SceneObject.Runtime.Input;
        var tutorial = users.GetUserTutorialState() != (int)TutorialState.DONE;
        if (input.TouchCount > 0 || input.GetMouseButton((int)Engine.MouseButton.Left) || tutorial)
        {
            shouldDisplayRight = OpenSeconds;
        }
        rightParent?.SetActive(shouldDisplayRight > 0f);
        lightParent?.SetActive(shouldDisplayRight <= 0f);
        if (shouldDisplayRight > 0f)
        {
            shouldDisplayRight -= Time.DeltaTime;
        }

        // The home and workshop tabs share the headquarters page with the plaza but look through
        // their own cameras, which would put the plaza's labels over the car.
        if ((UIService.Instance is { } ui && ui.currentPanelIndex != (int)PanelTag.HQ) || BottomPanelController.Instance is { IsInFacilities: false })
        {
            display?.SceneObject.SetActive(false);
            return;
        }
        display?.SceneObject.SetActive(true);
        Place();
    }

    private void ShowOrder(TimedEvent order, UserService users, TimeService time)
    {
        if (order.IsReady)
        {
            upgradeIcon?.SetActive(false);
            SetTitle(ShownName());
            SetLevel(string.Empty);
            return;
        }
        var left = order.GetResoTime() - time.GetTime();
        if (users.GetUserTutorialState() == (int)TutorialState.HQ_FINISH_DRIVER_CONSTRUCTION && left < TimeSpan.FromSeconds(30))
        {
            // In that tutorial step the construction never ends by itself: the player fast-tracks it (free).
            order.SaveDateTime(GameDates.Add(time.GetTime(), TimeSpan.FromMinutes(5)));
            left = TimeSpan.FromMinutes(5);
        }
        upgradeIcon?.SetActive(false);
        SetTitle("<sprite name=\"CHRONO\"> " + time.GetTimerString(GameDates.Add(time.GetTime(), left)));
        SetLevel(ShownName());
        Set(lightLevel, string.Empty);
    }

    private void ShowLevel(UserService users)
    {
        var value = users.BuildingLevels.GetValueOrDefault(BuildingType);
        SetTitle(ShownName());
        if (updateLevelRequired)
        {
            var text = value <= 0 ? string.Empty : Localiser.Current.GetUpper("Generic.LevelShort") + " " + value.ToString(System.Globalization.CultureInfo.CurrentCulture);
            SetLevel(text);
            Set(lightLevel, value <= 0 ? string.Empty : value.ToString(System.Globalization.CultureInfo.CurrentCulture));
            updateLevelRequired = false;
        }
        var status = users.UnlockService?.GetUnlockStatus(BuildingType) ?? BuildingUnlockStatus.LOCKED;
        if (status == BuildingUnlockStatus.UPGRADE_CONSTRUCTION)
        {
            SetLevel(Localiser.Current.GetUpper("Generic.LevelShort") + " " + value.ToString(System.Globalization.CultureInfo.CurrentCulture) + "  <sprite name=\"CHRONO\">");
            updateLevelRequired = true;
        }
        if (status != BuildingUnlockStatus.WAITING_UPGRADE)
        {
            callToAction?.SetActive(false);
            upgradeIcon?.SetActive(false);
        }
    }

    // Each frame's texts and keys, made once per building and language so a frame builds no string.
    private (BuildingType Type, Localiser? In, string Name, string Key) m_texts;

    private void RefreshTexts()
    {
        if (m_texts.Type != BuildingType || m_texts.Key is null || !ReferenceEquals(m_texts.In, Localiser.Current))
        {
            m_texts = (BuildingType, Localiser.Current, Localiser.Current.Get("BuildingName." + BuildingType), BuildingType + "hasNewCard");
        }
    }

    private string ShownName()
    {
        RefreshTexts();
        return m_texts.Name;
    }

    private string NewCardKey()
    {
        RefreshTexts();
        return m_texts.Key;
    }

    private void SetTitle(string text) => Set(title, text);

    private void SetLevel(string text) => Set(level, text);

    private static void Set(Label? label, string text)
    {
        if (label is not null && label.Text != text)
        {
            label.Text = text;
        }
    }

    /// <summary>Where the building itself is on screen (window pixels, like a tap's), or null while it is not in view.</summary>
    public Vector2? BuildingScreenPoint()
    {
        if (Camera.Main is not { } camera || building is null || !Objects.IsAlive(building.SceneObject))
        {
            return null;
        }
        var screen = camera.WorldToScreenPoint(building.Position + new Vector3(0f, buildingHeight * 0.3f, 0f), SceneObject.Runtime.ScreenSpace);
        return screen.Z <= camera.NearClip ? null : new Vector2(screen.X, screen.Y);
    }

    private void Place()
    {
        if (display is null || building is null)
        {
            return;
        }
        // A popup switches the plaza's camera off: a label left where it stood would float over the blank view.
        if (Camera.Main is not { } camera)
        {
            display.SceneObject.SetActive(false);
            return;
        }
        var runtime = SceneObject.Runtime;
        var world = building.Position + new Vector3(0f, buildingHeight + 0.6f, 0f);
        var screen = camera.WorldToScreenPoint(world, runtime.ScreenSpace);
        if (screen.Z <= camera.NearClip || display.Canvas is not { } canvas)
        {
            display.SceneObject.SetActive(false);
            return;
        }
        display.CanvasPosition = BuildingBillboards.Place(canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y)), canvas.Size.Y);
    }
}
