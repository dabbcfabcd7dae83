using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Tweening;
using Pitlane.Engine.Ui;
using Pitlane.Game.Clock;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Buildings;

/// <summary>
/// The screen of an entered building, in its least form: its name, its level with a running
/// upgrade's countdown, the upgrade order and the way back to the plaza (closed only where the
/// tutorial allows). The research building adds its research controls.
/// </summary>
public sealed class BuildingUIController : Component
{
    public const int SortOrder = 15;

    public Label? m_buildingTitleText;
    public Image? Header;
    public Label? LevelIndicator;
    public Button? CancelButton;
    public Button? UpgradeButton;
    public Label? UpgradeText;
    public SceneObject? Frame;
    public SceneObject? ResearchGroup;
    public Label? Departments;
    public Label? ResearchOdds;
    public Label? ResearchTime;
    public Button? ResearchButton;
    public Button? ResearchFastTrackButton;
    public Button? CollectButton;
    public ResearchPanelController? researchPanel;
    public BuildingType lastOpenedBuilding = BuildingType.EMPTY;

    public static BuildingUIController? Instance { get; private set; }

    public bool IsShown => Frame?.ActiveSelf ?? false;

    /// <summary>Opens the screen on a building (the player service's current building when none is given).</summary>
    public void Show(BuildingType? building = null)
    {
        var target = building ?? UserService.Instance.GetCurrentBuilding();
        if (target == BuildingType.EMPTY)
        {
            Log.Info("no active building yet");
            return;
        }
        UIService.Instance?.DisableBottomPanel();
        lastOpenedBuilding = target;
        Frame?.SetActive(true);
        if (Frame?.GetComponent<RectTransform>() is { } rect)
        {
            Tweens.Kill(rect.Transform);
            rect.Transform.LocalScale = new Vector3(0.9f);
            rect.Transform.ScaleTo(1f, 0.2f).SetEase(Ease.OutQuad);
        }
        researchPanel?.Refresh();
        UpdateLevel();
        CancelInvoke(nameof(UpdateLevel));
        InvokeRepeating(nameof(UpdateLevel), 1f, 1f);
    }

    public void Redraw() => UpdateLevel();

    /// <summary>The title, the level (with the countdown of a running upgrade) and the state of the buttons.</summary>
    public void UpdateLevel()
    {
        var users = UserService.Instance;
        var building = lastOpenedBuilding;
        if (m_buildingTitleText is { } title)
        {
            title.Text = Localiser.Current.GetUpper("BuildingName." + building);
        }
        if (Header is { } header)
        {
            header.SpritePath = BuildingIcons.PicturePath(BuildingHelper.GetParentBuildingOrEmpty(building));
        }
        var level = users.BuildingLevels.GetValueOrDefault(building);
        var levelText = Localiser.Current.GetUpper("Generic.LevelShort") + " " + level.ToString(Localiser.Current.Culture);
        var upgrade = TimeService.Instance.GetTimedEvents(CreationService.UpgradeEventId).Find(e => e.ItemID == (int)building);
        if (upgrade is not null)
        {
            levelText += "  >  " + (level + 1).ToString(Localiser.Current.Culture) + "   <sprite name=\"CHRONO\"> " + TimeService.Instance.GetTimerString(upgrade.GetResoTime());
        }
        if (LevelIndicator is { } indicator)
        {
            indicator.Text = levelText;
        }
        var canUpgrade = upgrade is null && level is > 0 and < UnlockService.MaxLevel && !CreationService.IsConstructing(building);
        if (UpgradeButton is { } button)
        {
            button.Interactable = canUpgrade;
        }
        if (UpgradeText is { } text)
        {
            text.Text = Localiser.Current.GetUpper(level >= UnlockService.MaxLevel ? "BuildingUI.MaxLevel" : upgrade is not null ? "BuildingUI.Upgrading" : "BuildingUI.Upgrade");
        }
        DrawDepartments(building);
        DrawResearch(building == BuildingType.RESEARCH);
    }

    // Each department of the building with its state: built (and its level), under construction, or not yet built.
    private void DrawDepartments(BuildingType building)
    {
        if (Departments is not { } text)
        {
            return;
        }
        var users = UserService.Instance;
        var lines = new List<string>();
        for (var t = 1; t < BuildingHelper.BuildingCount - 1; t++)
        {
            var type = (BuildingType)t;
            if (type == building || BuildingHelper.GetParentBuildingOrEmpty(type) != building)
            {
                continue;
            }
            var level = users.BuildingLevels.GetValueOrDefault(type);
            var state = CreationService.IsConstructing(type) ? "<sprite name=\"CHRONO\">"
                : level > 0 ? "<color=#FFC93C>" + Localiser.Current.GetUpper("Generic.LevelShort") + " " + level.ToString(Localiser.Current.Culture) + "</color>"
                : "<color=#9AA6B8>" + Localiser.Current.Get("BuildingUI.NotBuilt") + "</color>";
            lines.Add(Localiser.Current.Get("BuildingName." + type) + "   " + state);
        }
        text.Text = string.Join("\n", lines);
        text.SceneObject.SetActive(building != BuildingType.RESEARCH);
    }

    private void DrawResearch(bool shown)
    {
        ResearchGroup?.SetActive(shown);
        if (!shown || researchPanel is not { } research)
        {
            return;
        }
        var (common, rare, epic) = research.ShownOdds;
        var odds = new List<string>();
        if (common > 0)
        {
            odds.Add("<color=#A0A8B4>COMMON " + common + "%</color>");
        }
        if (rare > 0)
        {
            odds.Add("<color=#3D8BFF>RARE " + rare + "%</color>");
        }
        if (epic > 0)
        {
            odds.Add("<color=#A64DFF>EPIC " + epic + "%</color>");
        }
        if (ResearchOdds is { } oddsText)
        {
            oddsText.Text = odds.Count > 0 ? string.Join("   ", odds) : Localiser.Current.Get("ResearchBuilding.NoResearcher");
        }
        if (research.View == ResearchView.Running && research.currentEvent is { IsReady: true })
        {
            research.Refresh();
        }
        if (ResearchTime is { } time)
        {
            time.Text = research.View switch
            {
                ResearchView.Running => research.CountdownText() ?? string.Empty,
                ResearchView.Result => Localiser.Current.Get("ResearchBuilding.Done"),
                _ => research.CanResearch ? research.PlannedTimeText() : string.Empty,
            };
        }
        ResearchButton?.SceneObject.SetActive(research.View == ResearchView.Slots);
        if (ResearchButton is { } launch)
        {
            launch.Interactable = research.CanResearch;
        }
        ResearchFastTrackButton?.SceneObject.SetActive(research.View == ResearchView.Running);
        CollectButton?.SceneObject.SetActive(research.View == ResearchView.Result);
    }

    public void UpgradeSelectedBuilding()
    {
        if (Objects.FindFirst<CreationService>() is { } creation && creation.UpgradeBuildingOrder(lastOpenedBuilding))
        {
            SoundManager.Instance.PlaySoundOK();
        }
        UpdateLevel();
    }

    /// <summary>Closes the screen, except at the tutorial steps that keep the player inside.</summary>
    public void HideInfoPanel()
    {
        var users = UserService.Instance;
        var state = users.GetUserTutorialState();
        if (!IsShown || state < (int)TutorialState.HQ_EXIT_FACTORY
            || state is >= (int)TutorialState.HQ_EQUIP_DRIVER1_EMPTYSLOT and <= (int)TutorialState.HQ_EQUIP_DRIVER2_SWAP
            || state == (int)TutorialState.HQ_EQUIP_SPONSOR)
        {
            return;
        }
        if (state is (int)TutorialState.HQ_EXIT_FACTORY or (int)TutorialState.HQ_EXIT_DRIVER)
        {
            users.IncrementTutorialStep();
        }
        else if (state == (int)TutorialState.HQ_EXIT_MARKETING)
        {
            BottomPanelController.Instance?.OnHqClicked();
            users.IncrementTutorialStep();
        }
        UIService.Instance?.EnableBottomPanel();
        UIService.Instance?.CloseInventory();
        CancelInvoke(nameof(UpdateLevel));
        Frame?.SetActive(false);
        SoundManager.Instance.PlaySoundCancel();
        TouchCamera.Instance?.CenterOnBuildings();
        if (HqFacilitiesMessagesController.Instance is { } messages)
        {
            messages.waitExitBuilding = false;
        }
    }

    private void Launch()
    {
        researchPanel?.LaunchResearch();
        UpdateLevel();
    }

    private void Collect()
    {
        researchPanel?.Collect();
        UpdateLevel();
    }

    private void FastTrackResearch() => researchPanel?.OpenFastTrackPopup();

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    public static BuildingUIController Build(Transform? parent)
    {
        var canvas = UiFactory.Canvas("Building Canvas", SortOrder);
        if (parent is not null)
        {
            canvas.Transform.SetParent(parent, worldPositionStays: false);
        }
        var controller = canvas.SceneObject.AddComponent<BuildingUIController>();
        controller.researchPanel = canvas.SceneObject.AddComponent<ResearchPanelController>();
        var frame = UiFactory.Panel(canvas, "Building frame", Palette.Panel);
        frame.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 212f), new Vector2(1070f, 760f), new Vector2(0.5f, 0f));
        controller.Frame = frame.SceneObject;

        var header = UiFactory.Image(frame, "Header", Color.White, "Placeholder");
        header.PreserveAspect = true;
        header.RaycastTarget = false;
        header.RectTransform.Place(new Vector2(0f, 1f), new Vector2(40f, -36f), new Vector2(150f, 150f), new Vector2(0f, 1f));
        controller.Header = header;
        var title = UiFactory.Label(frame, "Title", string.Empty, 60f, Palette.Text, TextAlignment.MiddleLeft);
        title.Bold = true;
        title.Wrap = false;
        title.BestFit = true;
        title.MinSize = 36f;
        title.MaxSize = 60f;
        title.RectTransform.Place(new Vector2(0f, 1f), new Vector2(216f, -40f), new Vector2(700f, 80f), new Vector2(0f, 1f));
        controller.m_buildingTitleText = title;
        var level = UiFactory.Label(frame, "Level", string.Empty, 38f, Palette.Credits, TextAlignment.MiddleLeft);
        level.Bold = true;
        level.Wrap = false;
        level.BestFit = true;
        level.MinSize = 26f;
        level.MaxSize = 38f;
        level.RectTransform.Place(new Vector2(0f, 1f), new Vector2(216f, -122f), new Vector2(790f, 60f), new Vector2(0f, 1f));
        controller.LevelIndicator = level;

        var close = ShellUi.Round(frame, "Close", "Icons/Close", Palette.PanelLight, 104f);
        close.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(-28f, -28f), new Vector2(104f, 104f), new Vector2(1f, 1f));
        close.OnClick.AddListener(controller.HideInfoPanel);
        controller.CancelButton = close;

        var departments = UiFactory.Label(frame, "Departments", string.Empty, 36f, Palette.Text, TextAlignment.UpperLeft);
        departments.LineSpacing = 1.35f;
        departments.RectTransform.Stretch(56f, 220f, 56f, 230f);
        controller.Departments = departments;

        var research = UiFactory.Element(frame, "Research");
        research.Stretch(40f, 200f, 40f, 230f);
        controller.ResearchGroup = research.SceneObject;
        var odds = UiFactory.Label(research, "Odds", string.Empty, 34f, Palette.Text, TextAlignment.MiddleCenter);
        odds.Bold = true;
        odds.Wrap = false;
        odds.BestFit = true;
        odds.MinSize = 24f;
        odds.MaxSize = 34f;
        odds.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(980f, 60f), new Vector2(0.5f, 1f));
        controller.ResearchOdds = odds;
        var time = UiFactory.Label(research, "Time", string.Empty, 32f, Palette.TextMuted, TextAlignment.MiddleCenter);
        time.Wrap = false;
        time.BestFit = true;
        time.MinSize = 24f;
        time.MaxSize = 32f;
        time.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(980f, 56f), new Vector2(0.5f, 1f));
        controller.ResearchTime = time;
        controller.ResearchButton = ResearchAction(research, "Research", "ResearchBuilding.Research", Palette.Secondary, controller.Launch);
        controller.ResearchFastTrackButton = ResearchAction(research, "Research fast track", "ResearchBuilding.FastTrack", Palette.Credits, controller.FastTrackResearch);
        controller.CollectButton = ResearchAction(research, "Collect", "ResearchBuilding.Collect", Palette.Success, controller.Collect);
        research.SceneObject.SetActive(false);

        var upgrade = ShellUi.Pill(frame, "Upgrade", "BuildingUI.Upgrade", Palette.Accent, 44f);
        upgrade.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 56f), new Vector2(620f, 124f), new Vector2(0.5f, 0f));
        upgrade.OnClick.AddListener(controller.UpgradeSelectedBuilding);
        controller.UpgradeButton = upgrade;
        controller.UpgradeText = upgrade.SceneObject.GetComponentInChildren<Label>(includeInactive: true);
        if (controller.UpgradeText?.SceneObject.GetComponent<LocalisedText>() is { } fixedText)
        {
            fixedText.Enabled = false;
        }
        frame.SceneObject.SetActive(false);
        return controller;
    }

    private static Button ResearchAction(RectTransform parent, string name, string key, Color color, Action action)
    {
        var button = ShellUi.Pill(parent, name, key, color, 38f);
        button.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(520f, 110f), new Vector2(0.5f, 0f));
        button.OnClick.AddListener(action);
        return button;
    }
}
