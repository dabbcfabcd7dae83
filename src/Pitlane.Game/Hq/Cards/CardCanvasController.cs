using System.Globalization;
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Animation;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Ui;
using Pitlane.Game.Backend;
using Pitlane.Game.Cards;
using Pitlane.Game.DevTools;
using Pitlane.Game.Economy;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Hq.Packs;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Player;
using Pitlane.Game.Progression;

namespace Pitlane.Game.Hq.Cards;

/// <summary>
/// The full-screen view of one card: picture, category, name, shown level, copies toward the
/// next level, stat lines with the next level's gain and a sponsor objective. From it the player
/// upgrades the card for cash, equips it (through the building screens' swap mode), unequips it
/// or closes the view.
/// </summary>
public sealed class CardCanvasController : Component, IEventHandler<OnCardAdded>, IEventHandler<OnCardUpgraded>
{
    public const float UpgradeLength = 1.2f;

    public Image? m_itemImage;
    public Label? m_itemType;
    public Label? m_itemName;
    public Label? m_cardLevel;
    public Label? m_progressText;
    public Label? upgradeXP;
    public Label? objectiveText;
    public Label? m_carName;
    public Label? m_category;
    public SceneObject? m_progressParent;
    public Image? m_progressBar;
    public SceneObject? m_stats;
    public SceneObject? m_baseParent;
    public SceneObject? m_blueprintParent;
    public Image? rarityIcon;
    public Image? frame;
    public List<Label> statNames = [];
    public List<Label> statValues = [];
    public List<Label> statBonusValues = [];
    public Button? cancelButton;
    public Button? upgradeButton;
    public Button? equipButton;
    public Button? unequipButton;
    public Label? upgradeButtonText;
    public Label? equipButtonText;
    public Label? unequipButtonText;
    public Button? secondEquipButton;
    public Label? secondEquipButtonText;
    public Button? equipCardButton;
    public Button? addCardToInventoryButton;
    public Button? addCardButton;

    /// <summary>Asks the player's alliance for copies of the shown card (members, cards with a wanted amount).</summary>
    public Button? requestButton;
    public Animator UpgradeAnimator = null!;
    public float countAnimTime = 0.6f;

    public Item? item;
    public AbstractItemController? itemCont;
    public bool canBeUpgrade;
    public bool StartAnimCount;
    public float timer;
    public float displayValue;
    public int startValue = -1;
    public int endValue;
    private int m_upgradesThisPlay;

    public static CardCanvasController? Instance { get; set; }

    public bool IsOpen => SceneObject.ActiveSelf;

    public bool IsProgressActive => m_progressParent is { ActiveInHierarchy: true };

    public Button? UpgradeButton => upgradeButton;

    public bool Upgrading => UpgradeAnimator.Machine.GetBool("BoolUpgradeCard");

    public void SetItem(Item card)
    {
        ArgumentNullException.ThrowIfNull(card);
        UIService.Instance?.ShowAll(false);
        Show(card);
    }

    /// <summary>Shows the card in this view, leaving the headquarters' interface as it is.</summary>
    public void Show(Item card)
    {
        ArgumentNullException.ThrowIfNull(card);
        item = card;
        SceneObject.SetActive(true);
        if (m_itemImage is { } picture)
        {
            picture.Sprite = SpritePackerService.Instance.GetSprite(card.iconId.ToString(CultureInfo.InvariantCulture));
        }

        UpdateItemInfo(false);
        Backend.Analytics.LPUtil.TryTrackBigCardBrandImpression(card.id);
    }

    /// <summary>Opens the view for a tapped widget's card.</summary>
    public void GenerateInformation(Item card, AbstractItemController? widget)
    {
        itemCont = widget;
        SetItem(card);
    }

    public void UpdateItemInfo(bool isPopup)
    {
        if (item is not { } card)
        {
            return;
        }

        var loc = Localiser.Current;
        var colour = RarityColours.Of(card.cardRarity);
        if (frame is { } border)
        {
            border.Color = colour;
        }

        if (rarityIcon is { } icon)
        {
            icon.SceneObject.SetActive(card.cardRarity is CardRarity.RARE or CardRarity.EPIC);
            icon.Color = colour;
        }

        if (m_progressBar is { } bar)
        {
            bar.Color = colour;
        }

        var blueprint = card.itemType == InventoryItem.CAR;
        m_baseParent?.SetActive(!blueprint);
        m_blueprintParent?.SetActive(blueprint);
        if (blueprint)
        {
            Set(m_carName, card.DisplayName);
            Set(m_category, loc.Get("CarCategory." + card.gTcategory));
        }
        else
        {
            Set(m_itemType, ItemController.KindName(card.subcategory));
            Set(m_itemName, card.ShownName);
        }

        m_stats?.SetActive(!blueprint);
        if (!isPopup)
        {
            UpdateButtons();
            UpdateUpgradePrice();
        }

        SetStats();
        Set(m_cardLevel, blueprint ? string.Empty : ItemRewardController.FakeLevel(card).ToString(CultureInfo.InvariantCulture));
        var owned = UserService.Instance.HasItem(card.id);
        if (owned)
        {
            if (m_progressBar is { } fill)
            {
                fill.FillAmount = card.IsMaxLevel ? 1f : card.cardThreshold > 0 ? Math.Clamp(card.count / (float)card.cardThreshold, 0f, 1f) : 0f;
            }

            Set(m_progressText, card.IsMaxLevel ? loc.Get("Generic.MAX") : ProgressText(card.count, card.cardThreshold));
            m_progressParent?.SetActive(!blueprint);
        }
        else
        {
            Set(m_cardLevel, blueprint ? string.Empty : "-");
            if (m_progressBar is { } fill)
            {
                fill.FillAmount = 0f;
            }

            Set(m_progressText, loc.Get("Inventory.NOTOWNED"));
            m_progressParent?.SetActive(false);
        }
    }

    private static string ProgressText(float count, int threshold) =>
        "<sprite name=\"CARDCOUNT\"> " + count.ToString("0", CultureInfo.InvariantCulture) + "/" + threshold.ToString(CultureInfo.InvariantCulture);

    private void UpdateButtons()
    {
        if (item is not { } card)
        {
            return;
        }

        var owned = UserService.Instance.HasItem(card.id);
        addCardButton?.SceneObject.SetActive(DeveloperAccess.Granted);
        addCardToInventoryButton?.SceneObject.SetActive(DeveloperAccess.Granted && !owned);
        // Over the workshop a card goes into the workshop's current slot.
        equipCardButton?.SceneObject.SetActive(owned && !card.isUsed && card.itemType is not (InventoryItem.LIVERY or InventoryItem.BUILDING)
            && Garage.GarageManager.instance is not null && Objects.FindFirst<Garage.WorkshopTab>() is { IsOpen: true });
        ShowRequestButton(card, owned);
        if (card.itemType is InventoryItem.LIVERY or InventoryItem.BUILDING)
        {
            Log.Error("THIS SHOULDN'T HAPPEN ANYMORE. Livery and Building shouldn't be used as items.");
            return;
        }

        if (card.itemType == InventoryItem.CAR)
        {
            upgradeButton?.SceneObject.SetActive(false);
            upgradeXP?.SceneObject.SetActive(false);
            equipButton?.SceneObject.SetActive(false);
            unequipButton?.SceneObject.SetActive(false);
            secondEquipButton?.SceneObject.SetActive(false);
            canBeUpgrade = false;
            return;
        }

        canBeUpgrade = Upgradable(card);
        upgradeButton?.SceneObject.SetActive(canBeUpgrade);
        upgradeXP?.SceneObject.SetActive(canBeUpgrade);
        var loc = Localiser.Current;
        var departments = ItemToBuildingMapper.ItemToDepartmentsMapped(card);
        if (departments.Count == 0)
        {
            Log.Info("This item cannot go into any building. Maybe it's a blueprint ?");
            equipButton?.SceneObject.SetActive(false);
            unequipButton?.SceneObject.SetActive(false);
            secondEquipButton?.SceneObject.SetActive(false);
            return;
        }

        bool Built(BuildingType department) => UserService.Instance.BuildingLevels.GetValueOrDefault(department) > 0;
        // From a list tile the two departments of a driver or public-relations card each get their own button.
        var twoWays = departments.Count >= 2 && !card.isUsed && itemCont is not null
            && itemCont.SceneObject.GetComponentInParent<SlotController>() is null;
        if (equipButton is { } equip)
        {
            equip.SceneObject.SetActive(owned && Built(departments[0]) && itemCont is not { isInSwapMode: true });
            Set(equipButtonText, loc.GetUpper(twoWays && departments[0] == BuildingType.FIRST_DRIVER ? "BuildingUI.EquipFirstDriver"
                : twoWays && departments[0] == BuildingType.SPONSOR ? "BuildingUI.EquipSponsor"
                : card.isUsed ? "BuildingUI.Replace" : "BuildingUI.Equip"));
        }

        if (secondEquipButton is { } second)
        {
            second.SceneObject.SetActive(owned && departments.Count >= 2 && Built(departments[1]) && !card.isUsed);
            Set(secondEquipButtonText, loc.GetUpper(departments.Count >= 2 && departments[1] == BuildingType.MERCHANDISING
                ? "BuildingUI.EquipMerchandising" : "BuildingUI.EquipSecondDriver"));
        }

        if (unequipButton is { } unequip)
        {
            unequip.SceneObject.SetActive(owned && card.isUsed);
            unequip.Interactable = card.subcategory != Subcategory.DRIVER;
            Set(unequipButtonText, loc.GetUpper(card.subcategory == Subcategory.DRIVER ? "BuildingUI.CantUnequip" : "BuildingUI.Unequip"));
        }

        PlaceEquipButtons();
    }

    /// <summary>The shown equip buttons share the row: one takes the middle, two take a half each.</summary>
    private void PlaceEquipButtons()
    {
        var shown = new[] { equipButton, secondEquipButton, unequipButton }.Where(b => b is { SceneObject.ActiveSelf: true }).ToList();
        for (var i = 0; i < shown.Count; i++)
        {
            if (shown[i]!.SceneObject.GetComponent<RectTransform>() is { } place)
            {
                place.AnchoredPosition = new System.Numerics.Vector2(shown.Count == 1 ? 0f : i == 0 ? -212f : 212f, place.AnchoredPosition.Y);
            }
        }
    }

    // While the player picks a card to ask the alliance for, the card shows no upgrade: the
    // request is what the view is for then. Both the buttons and the price follow this one rule.
    private static bool Upgradable(Item card) =>
        card.itemType != InventoryItem.CAR && card.IsUpgradable && UserService.Instance.HasItem(card.id) && !Alliance.CardRequestState.Choosing;

    private (Vector2 Min, Vector2 Max, Vector2 Position, Vector2 Size, Vector2 Pivot, float Text)? m_requestCorner;

    /// <summary>
    /// The request for an owned card that alliances take, while the player is in one. A card the
    /// player has already asked for would be refused by the backend: the quick request beside the
    /// back arrow goes, and the request of the alliance's card choice says so and cannot be pressed.
    /// </summary>
    private void ShowRequestButton(Item card, bool owned)
    {
        if (requestButton is not { } request)
        {
            return;
        }

        var choosing = Alliance.CardRequestState.Choosing;
        var asked = Alliance.AllianceService.AskedFor(card);
        request.SceneObject.SetActive(owned && UserService.Instance.User?.teamId is { } team && team != Alliance.AllianceService.NoTeam
            && Alliance.AllianceService.IsRequestable(card) && (choosing || !asked));
        request.Interactable = !asked;
        if (request.SceneObject.GetComponentInChildren<LocalisedText>(includeInactive: true) is { } text)
        {
            text.Key = asked ? "Alliance.AlreadyRequested" : "Alliance.RequestCard";
        }

        PlaceRequestButton(choosing);
    }

    /// <summary>Where the request button stands: the upgrade's place while a request's card is chosen, else where the view was built with it (beside the back arrow).</summary>
    private void PlaceRequestButton(bool choosing)
    {
        if (requestButton?.SceneObject.GetComponent<RectTransform>() is not { } place || upgradeButton?.SceneObject.GetComponent<RectTransform>() is not { } upgrade)
        {
            return;
        }

        var label = requestButton.SceneObject.GetComponentInChildren<Label>(includeInactive: true);
        m_requestCorner ??= (place.AnchorMin, place.AnchorMax, place.AnchoredPosition, place.SizeDelta, place.Pivot, label?.FontSize ?? 0f);
        var (min, max, position, size, pivot, text) = choosing
            ? (upgrade.AnchorMin, upgrade.AnchorMax, upgrade.AnchoredPosition, upgrade.SizeDelta, upgrade.Pivot, upgradeButtonText?.FontSize ?? m_requestCorner.Value.Text)
            : m_requestCorner.Value;
        if (label is not null)
        {
            label.FontSize = text;
        }

        place.AnchorMin = min;
        place.AnchorMax = max;
        place.AnchoredPosition = position;
        place.SizeDelta = size;
        place.Pivot = pivot;
    }

    private void UpdateUpgradePrice()
    {
        if (upgradeButton is not { } upgrade || item is not { } card)
        {
            return;
        }

        var upgradable = Upgradable(card);
        upgrade.SceneObject.SetActive(upgradable);
        var loc = Localiser.Current;
        var table = DatabaseService.Instance.cardSimulatorDictionary.GetValueOrDefault(card.cardRarity);
        if (upgradeXP is { } xp && table is not null && card.level < table.xpEarned.Count)
        {
            xp.SceneObject.SetActive(upgradable);
            xp.Text = loc.Get("Generic.UPGRADE_CARD", table.xpEarned[card.level].ToString("N0", loc.Culture));
        }

        if (card.IsMaxLevel)
        {
            upgrade.SceneObject.SetActive(false);
            upgradeXP?.SceneObject.SetActive(false);
            return;
        }

        upgrade.Interactable = upgradable && EconomyService.Instance.CanBuyItem(EconomyService.Soft, card.Cost);
        Set(upgradeButtonText, loc.Get("Generic.UPGRADE") + " " + loc.Get("Generic.For") + " " + string.Format(loc.Culture, "{0:n0}", card.Cost) + " <sprite name=\"CASH\">");
    }

    /// <summary>Stat lines from the last stat up; zero stats are left out of the display only, the card keeps them.</summary>
    private void SetStats()
    {
        if (item?.itemStats is not { } stats)
        {
            m_stats?.SetActive(false);
            return;
        }

        foreach (var label in statNames.Concat(statValues).Concat(statBonusValues))
        {
            label.SceneObject.SetActive(false);
        }

        foreach (var label in statNames)
        {
            label.RectTransform.ParentRect?.SceneObject.SetActive(false);
        }

        var lines = CardStatLines.Read(stats, statNames.Count);
        var colour = RarityColours.Of(item.cardRarity);
        var record = DatabaseService.Instance.GetItemFromInternalDB(item.id);
        for (var line = 0; line < lines.Shown.Count; line++)
        {
            var stat = lines.Shown[line];
            statNames[line].RectTransform.ParentRect?.SceneObject.SetActive(true);
            statNames[line].SceneObject.SetActive(true);
            statValues[line].SceneObject.SetActive(true);
            statNames[line].Text = Localiser.Current.Get("ItemStat." + (stat.name ?? string.Empty).ToUpperInvariant());
            statValues[line].Text = ItemRewardController.StatValueText(stat);
            statValues[line].Color = colour;
            var bonus = statBonusValues[line];
            if (canBeUpgrade && record?.GetStatsForLevelUp(stat, item.level + 1, lookAhead: true) is { } next)
            {
                var gain = (int)(next.value - stat.value);
                bonus.SceneObject.SetActive(gain != 0);
                bonus.Text = gain > 0 ? "+" + gain.ToString(CultureInfo.InvariantCulture) : gain.ToString(CultureInfo.InvariantCulture);
            }
        }

        if (lines.Overflow)
        {
            Log.Error(CardStatLines.OverflowError);
            return;
        }

        if (objectiveText is { } text)
        {
            text.RectTransform.ParentRect?.SceneObject.SetActive(lines.HasObjective);
            if (lines.HasObjective)
            {
                text.Text = Localiser.Current.Get(lines.ObjectiveKey);
            }
        }
    }

    /// <summary>The upgrade button: the upgrade clip plays, and its events count the copies down and pay.</summary>
    public void StartUpgradeAnim()
    {
        if (item is not { IsUpgradable: true } || Upgrading)
        {
            return;
        }

        m_upgradesThisPlay = 0;
        UpgradeAnimator.Machine.SetBool("BoolUpgradeCard", true);
    }

    public void StartDecrementation()
    {
        if (upgradeButton is { } upgrade)
        {
            upgrade.Interactable = false;
        }

        if (item is { } card)
        {
            timer = 0f;
            startValue = card.count;
            endValue = card.count - card.cardThreshold;
            StartAnimCount = true;
        }
    }

    /// <summary>Pays for the upgrade and levels the card, once per play and only when the payment went through.</summary>
    public void OnUpgradeButtonClicked()
    {
        if (m_upgradesThisPlay++ > 0 || item is not { } card)
        {
            return;
        }

        if (!LoadingService.Instance.IsGSAvailable())
        {
            return;
        }

        var price = card.Cost;
        if (!EconomyService.Instance.BuyItem(EconomyService.Soft, price))
        {
            StartAnimCount = false;
            UIService.Instance?.OpenMessageBox(Localiser.Current.Get("Generic.NotEnoughCash"), string.Empty, false, null, isBottom: true);
            return;
        }

        UserService.Instance.LevelUpItem(card);
        SoundManager.Instance.PlaySound("UpgradeCard", 1f);

        BackendEnvironment.Analytics.SendEvent("card_upgrade",
        [
            new("new_lvl", card.level),
            new("rarity", card.cardRarity.ToString()),
            new("card_id", card.id),
            new("cash_spent", price),
        ]);
        // The experience is the backend's: the top bar moves when its reply brings the figure, so a
        // credit it refuses (an upgrade to a level already credited, after a restart) is never shown.
        ProgressionRequests.CreditCardUpgrade(card.id, card.level);
        StartAnimCount = false;
    }

    public void UpdateButtonByAnimation()
    {
        UpdateButtons();
        UpdateUpgradePrice();
    }

    public void EndUpgradeAnim()
    {
        UpgradeAnimator.Machine.SetBool("BoolUpgradeCard", false);
        UpdateItemInfo(false);
    }

    public void OnCancelClicked()
    {
        if (Upgrading)
        {
            return;
        }

        Close();
    }

    /// <summary>Puts the view away and gives back the headquarters' interface it hid.</summary>
    public void Close()
    {
        SceneObject.SetActive(false);
        UIService.Instance?.ShowAll(true);
    }

    public void Equip()
    {
        if (item is not { } card)
        {
            return;
        }

        Close();
        var screen = BuildingUIController.Instance;
        screen?.Inventory?.CloseInventory();
        if (itemCont?.SceneObject.GetComponentInParent<SlotController>() is { department: { } own } slot && screen?.Inventory?.Swapper is { } swapper)
        {
            swapper.OpenFromSlot(own, Array.IndexOf(SlotsOf(own), slot));
            return;
        }

        if (screen?.CurrentPanelController is not { } panel || !panel.departments.Any(d => FindSlot(d, card)))
        {
            Log.Error("Didn't find a suitable department and index. super weird");
        }
    }

    /// <summary>The second department's equip: the second driver's seat, or merchandising for a public-relations card.</summary>
    public void EquipSecondDriver()
    {
        if (item is not { } card)
        {
            return;
        }

        Close();
        BuildingUIController.Instance?.Inventory?.CloseInventory();
        var departments = BuildingUIController.Instance?.CurrentPanelController?.departments;
        var second = departments is { Count: >= 2 } ? departments[1] : null;
        if (second is null
            || (card.itemType == InventoryItem.DRIVER && second.department != BuildingType.SECOND_DRIVER)
            || (card.subcategory == Subcategory.PUBLIC_RELATION && second.department != BuildingType.MERCHANDISING))
        {
            Log.Error("There is no second driver/marchandising department. This shouldn't be possible");
            return;
        }

        if (!FindSlot(second, card))
        {
            Log.Error("Didn't find a suitable index for second driver department. super weird");
        }
    }

    public bool FindSlot(BuildingDepartmentController dpt) => item is { } card && FindSlot(dpt, card);

    /// <summary>
    /// Opens swap mode on the department's first unlocked slot that takes the card; a department
    /// not built yet takes nothing, even when its slots would fit.
    /// </summary>
    private static bool FindSlot(BuildingDepartmentController dpt, Item card)
    {
        var users = UserService.Instance;
        var prices = BuildingHelper.GetDepartmentSlots(dpt.department, users.BuildingSlots);
        var slots = SlotsOf(dpt);
        // A slot priced below 1 is bought (or free); the others are for sale.
        var index = Enumerable.Range(0, slots.Length)
            .FirstOrDefault(i => prices is { } p && i < p.Count && p[i] < 1 && slots[i].filterList.MatchesFilters(card), -1);
        if (index < 0)
        {
            return false;
        }

        if (users.BuildingLevels.GetValueOrDefault(dpt.department) <= 0)
        {
            Log.Error("Trying to equip an item in a locked department");
            return false;
        }

        // A team at work (a running research) keeps its cards until the work is collected.
        if (dpt.IsBusy)
        {
            return false;
        }

        if (BuildingUIController.Instance?.Inventory?.Swapper is not { } swapper)
        {
            return false;
        }

        swapper.OpenFromInventory(dpt, index, card);
        return true;
    }

    private static SlotController[] SlotsOf(BuildingDepartmentController dpt) => dpt.Slots;

    /// <summary>Puts the card into the workshop's current slot.</summary>
    public void OnEquipCardButtonClicked()
    {
        if (item is not { } card)
        {
            return;
        }

        OnCancelClicked();
        Garage.GarageManager.instance?.EquipItemInCurrentSlot(card);
    }

    /// <summary>Developer action: a fresh copy of a card not owned, handed to the player as a won card.</summary>
    public void OnAddCardToInventoryButtonClicked()
    {
        if (!DeveloperAccess.Granted || item is not { } card)
        {
            return;
        }

        if (DatabaseService.Instance.GetNewItemFromDB(card.id, 0, 0) is not { } fresh)
        {
            Log.Warning("Error retrieving new item to add to inventory");
            return;
        }

        EventService.Instance?.TriggerEvent(new OnCardAcquired(fresh, false));
        OnCancelClicked();
    }

    /// <summary>Takes the card out of its slot and keeps that in the saved inventory.</summary>
    public void Unequip()
    {
        if (item is not { } card)
        {
            return;
        }

        UserService.Instance.RemoveItemFromSlot(card);
        UserService.Instance.SaveInventoryToGS();
        OnCancelClicked();
    }

    /// <summary>Closes the card, leaves the card choice and sends the request from the social page.</summary>
    public void OnRequestButtonClicked()
    {
        if (item is not { } card)
        {
            return;
        }

        OnCancelClicked();
        Alliance.CardRequestState.Instance.SelectingCardProcess = false;
        UIService.Instance?.ShowSocial();
        Alliance.AllianceService.Instance.SendCardRequest(card);
    }

    /// <summary>Developer action: copies of the card, twice its level.</summary>
    public void OnAddCardButtonClicked()
    {
        if (DeveloperAccess.Granted && item is { } card)
        {
            EventService.Instance?.TriggerEvent(new OnCardAdded(card, Math.Max(1, card.level * 2)));
        }
    }

    public void Handle(OnCardAdded eventData)
    {
        if (SceneObject.ActiveSelf)
        {
            UpdateItemInfo(false);
        }
    }

    public void Handle(OnCardUpgraded eventData) => UpdateItemInfo(false);

    protected override void Awake()
    {
        EventService.Instance?.AddListener<OnCardAdded>(Handle);
        EventService.Instance?.AddListener<OnCardUpgraded>(Handle);
    }

    protected override void OnDestroy()
    {
        if (EventService.Instance is { } bus)
        {
            bus.RemoveListener<OnCardAdded>(Handle);
            bus.RemoveListener<OnCardUpgraded>(Handle);
        }

        if (Instance == this)
        {
            Instance = null;
        }
    }

    protected override void Update()
    {
        if (!StartAnimCount || item is not { } card)
        {
            return;
        }

        if (timer > countAnimTime)
        {
            StartAnimCount = false;
            return;
        }

        timer += Time.DeltaTime;
        displayValue = MathF.Round(startValue + ((endValue - startValue) * Math.Clamp(timer / countAnimTime, 0f, 1f)), MidpointRounding.ToEven);
        Set(m_progressText, card.IsMaxLevel ? Localiser.Current.Get("Generic.MAX") : ProgressText(displayValue, card.cardThreshold));
    }

    /// <summary>The upgrade clip: its events count down, pay, refresh the buttons and end the play.</summary>
    public void AddUpgradeClip()
    {
        var clip = new AnimationClip("Upgrade", UpgradeLength);
        clip.AddEvent(0.1f, "StartDecrementation", StartDecrementation);
        clip.AddEvent(0.6f, "OnUpgradeButtonClicked", OnUpgradeButtonClicked);
        clip.AddEvent(0.9f, "UpdateButtonByAnimation", UpdateButtonByAnimation);
        clip.AddEvent(UpgradeLength, "EndUpgradeAnim", EndUpgradeAnim);
        UpgradeAnimator.Machine
            .AddState(new AnimationClip("Idle", 1f, loop: true))
            .AddState(clip, exitTo: "Idle")
            .AddBoolTransition("Idle", "Upgrade", "BoolUpgradeCard", true);
        UpgradeAnimator.Machine.Play("Idle");
    }

    private static void Set(Label? label, string text)
    {
        if (label is { } l)
        {
            l.Text = text;
        }
    }
}
