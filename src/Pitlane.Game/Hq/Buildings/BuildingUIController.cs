using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Tweening;
using Pitlane.Engine.Ui;
using Pitlane.Game.Backend;
using Pitlane.Game.Clock;
using Pitlane.Game.Economy;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Hq.Shell.Popups;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Buildings;

/// <summary>
/// The screen of an entered building, in its least form: its name, its level with a running
/// upgrade's countdown, the upgrade order and the way back to the plaza (closed only where the
/// tutorial allows). The research building adds its research controls.
/// </summary>
public sealed partial class BuildingUIController : Component,
    Foundation.IEventHandler<OnCardPlacementDone>, Foundation.IEventHandler<BuildingLevelUpdated>, Foundation.IEventHandler<OnCardClicked>
{
    public const int SortOrder = 15;
    public const string UnlockSlotPopup = "UnlockSlot";
    public const string SlotPurchaseAlreadyDone = "This slot has already been purchased, this shouldn't happen";

    public Label? m_buildingTitleText;
    public Image? Header;
    public Label? LevelIndicator;
    public Button? CancelButton;
    public Button? UpgradeButton;
    public Label? UpgradeText;
    public Button? inventoryButton;
    public SceneObject? newLabel;
    public Button? NextButton;
    public Button? PreviousButton;
    public SceneObject? Frame;
    public SceneObject? ResearchGroup;
    public Label? Departments;
    public Label? ResearchOdds;
    public Label? ResearchTime;
    public Button? ResearchButton;
    public Button? ResearchFastTrackButton;
    public Button? CollectButton;
    public ResearchPanelController? researchPanel;
    public BuildingInventory? inventory;
    public BuildingType lastOpenedBuilding = BuildingType.EMPTY;

    /// <summary>The panel of each parent building.</summary>
    public Dictionary<BuildingType, GenericPanelController> toggleDictionary = [];
    public GenericPanelController? currentPanel;
    public int currentSlot = -1;

    private bool m_backToHq;
    private bool m_listening;

    // One per running game: tests run several side by side in one process.

    private static readonly PerRuntime<BuildingUIController> s_instance = new();


    public static BuildingUIController? Instance { get => s_instance.Value; private set => s_instance.Value = value; }

    public bool IsShown => Frame?.ActiveSelf ?? false;

    public GenericPanelController? CurrentPanelController => currentPanel;

    public BuildingInventory? Inventory => inventory;

    public BuildingType LastOpenedBuilding => lastOpenedBuilding;

    public Button? GetCancelButton() => CancelButton;

    /// <summary>Builds the panel of a parent building on first use.</summary>
    public Func<BuildingUIController, BuildingType, GenericPanelController?>? PanelFactory { get; set; }

    /// <summary>Opens the screen on a building (the player service's current building when none is given).</summary>
    public void Show(BuildingType? building = null)
    {
        var target = building ?? UserService.Instance.GetCurrentBuilding();
        if (target == BuildingType.EMPTY)
        {
            Log.Info("no active building yet");
            return;
        }
        Backend.Analytics.LPUtil.TryTrackSmallCardBrandImpression(target);
        UserService.Instance.SetCurrentBuilding(target);
        // Every showing, not only a change of building: a drag would carry the camera off the building shown.
        if (UIService.Instance is { } shell)
        {
            shell.canDrag = false;
        }
        Frame?.SetActive(true);
        // Whatever opened the screen, the racing-crew bubble never stays over it.
        Onboarding.RacingCrewHint.OnBuildingEntered(target);
        if (Frame?.GetComponent<RectTransform>() is { } rect)
        {
            Tweens.Kill(rect.Transform);
            rect.Transform.LocalScale = new Vector3(0.9f);
            rect.Transform.ScaleTo(1f, 0.2f).SetEase(Ease.OutQuad);
        }
        researchPanel?.Refresh();
        TogglePanel(target);
        KeepResearchActionInView();
        // Two fingers on the screen scroll and scale nothing while a building is open.
        Input.MultiTouchEnabled = false;
        newLabel?.SetActive(LocalSettingsKeys.HasNewCard(target).Get() == 1);
        CancelInvoke(nameof(Tick));
        InvokeRepeating(nameof(Tick), 1f, 1f);
    }

    /// <summary>Shows the panel of a building's parent and redraws it.</summary>
    public void TogglePanel(BuildingType bType)
    {
        UIService.Instance?.DisableBottomPanel();
        currentPanel?.SceneObject.SetActive(false);
        // Every building shares the one list: another building opened where the last one was scrolled to.
        if (bType != lastOpenedBuilding && PanelScroll is { } scroll)
        {
            scroll.StopMovement();
            scroll.VerticalNormalizedPosition = 1f;
        }
        lastOpenedBuilding = bType;
        var parent = BuildingHelper.GetParentBuildingOrEmpty(bType);
        currentPanel = PanelOf(parent);
        if (Header is { } header)
        {
            header.SpritePath = BuildingIcons.PicturePath(parent);
        }
        currentPanel?.SceneObject.SetActive(true);
        UpdateLevel();
    }

    private GenericPanelController? PanelOf(BuildingType parent)
    {
        if (toggleDictionary.TryGetValue(parent, out var panel))
        {
            return panel;
        }
        if (PanelFactory?.Invoke(this, parent) is { } made)
        {
            made.buildingUi = this;
            toggleDictionary[parent] = made;
            return made;
        }
        return null;
    }

    public void Redraw() => UpdateLevel();

    /// <summary>The title, the level line and the buttons, then the panel with its stats.</summary>
    public void UpdateLevel()
    {
        if (m_buildingTitleText is { } title)
        {
            title.Text = Localiser.Current.GetUpper("BuildingName." + lastOpenedBuilding);
        }
        Tick();
        GenerateInformation(true);
    }

    public void GenerateInformation(bool updateStats) => currentPanel?.GenerateInformation(lastOpenedBuilding, updateStats);

    public void CheckForNewSlots() => currentPanel?.CheckForNewSlots();

    // Once a second: the level line with a running upgrade's countdown, the buttons and the research.
    private void Tick()
    {
        var users = UserService.Instance;
        var building = lastOpenedBuilding;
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
        var stepping = OwnedBuildings().Count > 1;
        NextButton?.SceneObject.SetActive(stepping);
        PreviousButton?.SceneObject.SetActive(stepping);
        DrawDepartments(building);
        DrawResearch(BuildingHelper.GetParentBuildingOrEmpty(building) == BuildingType.RESEARCH);
    }

    // A building without a panel of its own lists its departments with their states.
    private void DrawDepartments(BuildingType building)
    {
        if (Departments is not { } text)
        {
            return;
        }
        text.SceneObject.SetActive(currentPanel is null);
        if (currentPanel is not null)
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
            odds.Add("<color=#A0A8B4>" + Localiser.Current.GetUpper("Rarity.COMMON") + " " + common + "%</color>");
        }
        if (rare > 0)
        {
            odds.Add("<color=#3D8BFF>" + Localiser.Current.GetUpper("Rarity.RARE") + " " + rare + "%</color>");
        }
        if (epic > 0)
        {
            odds.Add("<color=#A64DFF>" + Localiser.Current.GetUpper("Rarity.EPIC") + " " + epic + "%</color>");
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
        research.ShowGroups();
        LockResearchTeam(research.View != ResearchView.Slots);
    }

    // The research block closes the panel, and its button (start, speed up, collect) is the one thing
    // the screen asks of the player: a panel taller than the scroll area must not open with it cut off.
    private void KeepResearchActionInView()
    {
        if (ResearchGroup is not { ActiveInHierarchy: true } || PanelScroll is not { Content: { } content, Viewport: { } viewport } scroll)
        {
            return;
        }
        var action = new[] { ResearchButton, ResearchFastTrackButton, CollectButton }.FirstOrDefault(b => b is { SceneObject.ActiveInHierarchy: true });
        if (action?.GetComponent<RectTransform>() is not { } rect)
        {
            return;
        }
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        if (rect.ScreenRect.YMin < viewport.ScreenRect.YMin)
        {
            scroll.VerticalNormalizedPosition = 0f;
        }
    }

    // The order was made from the team as it stood and collecting gives those cards back, so the
    // team's slots take no change from launch to collection.
    private void LockResearchTeam(bool locked)
    {
        if (currentPanel is null)
        {
            return;
        }
        foreach (var department in currentPanel.departments)
        {
            if (department.department != BuildingType.RESEARCH_TEAM)
            {
                continue;
            }
            if (locked && department.IsOpen)
            {
                department.SetBusy(Localiser.Current.Get("ResearchBuilding.TeamBusy"));
            }
            else if (!locked && department.IsBusy)
            {
                department.SetUnlocked();
            }
        }
    }

    public void UpgradeSelectedBuilding()
    {
        if (Objects.FindFirst<CreationService>() is { } creation && creation.UpgradeBuildingOrder(lastOpenedBuilding))
        {
            SoundManager.Instance.PlaySoundOK();
        }
        LevelIndicator?.SceneObject.SetActive(true);
        Tick();
    }

    /// <summary>The price of a slot of the building shown, or 0 when it is open or unknown.</summary>
    private int SlotPrice(int slot) =>
        UserService.Instance.BuildingSlots.GetValueOrDefault(PriceListOf(lastOpenedBuilding)) is { } prices && slot >= 0 && slot < prices.Count ? prices[slot] : 0;

    // The panels read their building's list whatever department is shown.
    private static BuildingType PriceListOf(BuildingType building) => BuildingHelper.GetParentBuildingOrEmpty(building) is var parent && parent != BuildingType.EMPTY ? parent : building;

    /// <summary>A slot's purchase control: the popup with the price; its button decides when it is pressed.</summary>
    public void OpenSlotPurchasePopup(int slot)
    {
        if (UserService.Instance.GetUserTutorialState() < (int)TutorialState.DONE)
        {
            return;
        }
        currentSlot = slot;
        var price = SlotPrice(slot);
        if (price < 1)
        {
            Log.Info(SlotPurchaseAlreadyDone);
            return;
        }
        if (PopupController.Ensure().OpenPanel(UnlockSlotPopup, false, true, true) is not { } popup)
        {
            return;
        }
        var parent = PriceListOf(lastOpenedBuilding);
        if (popup.MainImage is { } picture)
        {
            picture.SpritePath = BuildingIcons.PicturePath(parent);
        }
        if (popup.Title is { } title)
        {
            title.Text = Localiser.Current.GetUpper("Documentation.Unlock_Title");
        }
        if (popup.MainText is { } text)
        {
            text.Text = Localiser.Current.Get("Documentation.Unlock_Text1", Localiser.Current.Get("BuildingNameFull." + parent));
        }
        if (popup.ConfirmButton is { } confirm)
        {
            confirm.OnClick.RemoveAllListeners();
            // Read at the tap: the cash may have changed while the popup was open.
            confirm.OnClick.AddListener(() => ConfirmSlotPurchase(slot));
        }
        if (popup.ConfirmButtonText is { } confirmText)
        {
            confirmText.Text = price.ToString("N0", Localiser.Current.Culture) + " <sprite name=\"CASH\">";
        }
        BackendEnvironment.Analytics.SendEvent("purchase_popup", [new("item_name", "Slot"), new("currency", "CASH"), new("currency_amount", price)]);
    }

    private void ConfirmSlotPurchase(int slot)
    {
        currentSlot = slot;
        var price = SlotPrice(slot);
        PopupController.Instance?.ExitPopup();
        if (price >= 1 && EconomyService.Instance.GetCurrency(EconomyService.Soft) < price)
        {
            OpenNotEnoughPopup(price);
            return;
        }
        BuyNewSlot();
    }

    public void BuyNewSlot()
    {
        if (!LoadingService.Instance.IsGSAvailable())
        {
            return;
        }
        var price = SlotPrice(currentSlot);
        if (price < 1)
        {
            Log.Info(SlotPurchaseAlreadyDone);
            return;
        }
        if (EconomyService.Instance.GetCurrency(EconomyService.Soft) < price || !EconomyService.Instance.BuyItem(EconomyService.Soft, price))
        {
            return;
        }
        UserService.Instance.BuildingSlots[PriceListOf(lastOpenedBuilding)][currentSlot] = 0;
        CheckForNewSlots();
        UserService.Instance.RequestSaveUserToGS();
        SoundManager.Instance.PlaySound("UnlockSlot", 1f);
        var department = currentPanel is { } panel && currentSlot / BuildingHelper.SlotsPerDepartment < panel.departments.Count
            ? panel.departments[currentSlot / BuildingHelper.SlotsPerDepartment].department.ToString() : string.Empty;
        BackendEnvironment.Analytics.SendEvent("purchase_item",
        [
            new("item_name", "Slot " + ((currentSlot % BuildingHelper.SlotsPerDepartment) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + department),
            new("currency", "CASH"),
            new("currency_amount", price),
        ]);
    }

    public void OpenNotEnoughPopup(int slotPrice)
    {
        BackendEnvironment.Analytics.SendEvent("not_enough_currency", [new("item_name", "Slot")]);
        var missing = slotPrice - EconomyService.Instance.GetCurrency(EconomyService.Soft);
        LastMissingCash = missing;
        if (PopupController.HasTemplate(ShellPopups.NotEnoughCurrency)
            && PopupController.Ensure().OpenPanel(ShellPopups.NotEnoughCurrency, false, true, true) is Shop.NotEnoughCurrencyPopup popup)
        {
            popup.SetNotEnoughCash(missing);
            if (popup.Title is { } title)
            {
                title.Text = Localiser.Current.GetUpper("BuildingUI.PurchaseSlot");
            }
            return;
        }
        ShellPopups.NotEnough(EconomyService.Soft, missing);
    }

    /// <summary>The amount the last not-enough popup named.</summary>
    public int LastMissingCash { get; private set; }

    public void CancelSlotPurchase()
    {
        PopupController.Instance?.ExitPopup();
        CheckForNewSlots();
    }

    /// <summary>
    /// The owned buildings (level above 0) in the level table's order, among those the plaza
    /// stands: a team that was once given the human-resources building would otherwise step
    /// onto a screen with no slots and no way to build anything in it.
    /// </summary>
    private static List<BuildingType> OwnedBuildings() =>
        [.. UserService.Instance.GetOwnedBuildings().Where(b => Array.IndexOf(FacilitiesManager.ShownBuildings, b) >= 0).OrderBy(b => (int)b)];

    public void GoToNextBuilding() => Step(+1);

    public void GoToPreviousBuilding() => Step(-1);

    private void Step(int direction)
    {
        var owned = OwnedBuildings();
        if (owned.Count == 0)
        {
            return;
        }
        var at = owned.IndexOf(UserService.Instance.GetCurrentBuilding());
        var next = at < 0 ? (direction > 0 ? 0 : owned.Count - 1) : (at + direction + owned.Count) % owned.Count;
        inventory?.Swapper?.CloseIfShown();
        UserService.Instance.SetCurrentBuilding(owned[next]);
        // Reached by the arrows the racing crew is met all the same: its plaza bubble asking for a tap on it goes for good.
        Onboarding.RacingCrewHint.OnBuildingEntered(owned[next]);
        TogglePanel(owned[next]);
        KeepResearchActionInView();
        newLabel?.SetActive(LocalSettingsKeys.HasNewCard(owned[next]).Get() == 1);
        if (FacilitiesManager.Instance is { } plaza)
        {
            TouchCamera.Instance?.ZoomOn(plaza.GetBuildingPosition(owned[next]));
        }
    }

    public void OpenInventoryCurrentBuilding()
    {
        inventory?.Swapper?.CloseIfShown();
        newLabel?.SetActive(false);
        LocalSettingsKeys.HasNewCard(lastOpenedBuilding).Set(0);
        Settings.Save();
        inventory?.OpenInventory(BuildingHelper.GetParentBuildingOrEmpty(lastOpenedBuilding));
    }

    /// <summary>The card view sent the player here: the next close also returns to the headquarters page, once.</summary>
    public void SetUpgradeBackButton() => m_backToHq = true;

    public void Handle(OnCardPlacementDone eventData)
    {
        if (currentPanel is { } panel && panel.SceneObject.ActiveInHierarchy)
        {
            GenerateInformation(eventData?.IsRemoved ?? false);
        }
    }

    public void Handle(BuildingLevelUpdated eventData)
    {
        if (currentPanel is { } panel && panel.SceneObject.ActiveInHierarchy && eventData?.BuildingType == lastOpenedBuilding)
        {
            UpdateLevel();
        }
    }

    /// <summary>A tapped tile outside swap mode: a slot for sale offers its purchase, an empty open slot the choice of its card, any card opens its card view.</summary>
    public void Handle(OnCardClicked eventData)
    {
        if (!IsShown || eventData?.Item is not { } tile || eventData.IsInSwapMode)
        {
            return;
        }
        var slot = tile.SceneObject.GetComponentInParent<SlotController>();
        if (slot is { IsLocked: true })
        {
            OpenSlotPurchasePopup(slot.PriceIndex);
            return;
        }
        // An open slot without a card has no card to show: its tap goes straight to choosing one.
        // The first run's prompts open the chooser themselves, each at its own step.
        if (slot is { department: { IsOpen: true, IsBusy: false } department } && !tile.ShowsRealCard
            && UserService.Instance.GetUserTutorialState() >= (int)TutorialState.DONE)
        {
            department.ChooseCardFor(slot);
            return;
        }
        if (tile.ShowsRealCard && tile.item is { } card && UIService.Instance is { } ui)
        {
            ui.m_CardCanvas.GenerateInformation(card, tile);
        }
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
        // The tutorial's last building sends the player home for its final popup, which opens at
        // once over a still picture of the view: the camera stands at the home (the cars) before
        // it, rather than gliding there from the building, and the plaza's glide below is skipped.
        var home = state == (int)TutorialState.HQ_EXIT_MARKETING;
        if (home)
        {
            BottomPanelController.Instance?.OnHqClicked();
            TouchCamera.Instance?.SceneObject.GetComponent<Scenes.HeadquartersViewCamera>()?.JumpTo(Scenes.HeadquartersViewCamera.Main);
            users.IncrementTutorialStep();
        }
        UIService.Instance?.EnableBottomPanel();
        if (UIService.Instance is { } shell)
        {
            shell.canDrag = true;
        }
        UIService.Instance?.CloseInventory();
        inventory?.Swapper?.CloseIfShown();
        inventory?.CloseInventory();
        CancelInvoke(nameof(Tick));
        currentPanel?.SceneObject.SetActive(false);
        Frame?.SetActive(false);
        SoundManager.Instance.PlaySoundCancel();
        // Through the view's own close: the bars it hid come back with the plaza.
        if (UIService.Instance?.m_CardCanvas is { IsOpen: true } card)
        {
            card.Close();
        }
        if (!home)
        {
            TouchCamera.Instance?.CenterOnBuildings();
        }

        Input.MultiTouchEnabled = true;
        if (HqFacilitiesMessagesController.Instance is { } messages)
        {
            messages.waitExitBuilding = false;
        }
        if (m_backToHq)
        {
            m_backToHq = false;
            BottomPanelController.Instance?.OnHqClicked();
        }
        else if (BottomPanelController.Instance is { } bar)
        {
            // Back on the facilities view: a racing-crew hint put away for the screen points again.
            Onboarding.RacingCrewHint.Check(bar);
        }
    }

    private void Launch()
    {
        researchPanel?.LaunchResearch();
        UpdateLevel();
    }

    private void Collect()
    {
        if (researchPanel?.Collect() is null)
        {
            UpdateLevel();
            return;
        }
        // The pack-opening screen shows the parts over the headquarters, not under this screen.
        HideInfoPanel();
        if (IsShown)
        {
            UpdateLevel();
        }
    }

    private void FastTrackResearch() => researchPanel?.OpenFastTrackPopup();

    protected override void Awake()
    {
        Instance = this;
    }

    protected override void Start()
    {
        if (EventService.Instance is { } bus)
        {
            bus.AddListener<OnCardPlacementDone>(Handle);
            bus.AddListener<BuildingLevelUpdated>(Handle);
            bus.AddListener<OnCardClicked>(Handle);
            m_listening = true;
        }
    }

    protected override void OnDestroy()
    {
        if (m_listening && EventService.Instance is { } bus && Objects.IsAlive(bus))
        {
            bus.RemoveListener<OnCardPlacementDone>(Handle);
            bus.RemoveListener<BuildingLevelUpdated>(Handle);
            bus.RemoveListener<OnCardClicked>(Handle);
        }
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }
}
