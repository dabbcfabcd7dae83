/*
 * Draws the podium car's details and its status panel, and turns the player's presses into
 * purchases, orders, category changes and customisation. SetCarStatus picks the panel and stores
 * currentCar, which the purchase, order and delivery methods then act on. DisplayStats works out
 * the PI and, for a newly shown car, starts a count-up that Update advances frame by frame.
 * Navigation, equipping and unlocking go to the current GarageManager, and the customisation strip
 * is driven through wims. The label, button and panel references may be null, and whatever is
 * missing is skipped.
 */
using System.Globalization;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;
using Pitlane.Game.Backend;
using Pitlane.Game.Cards;
using Pitlane.Game.Clock;
using Pitlane.Game.Economy;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Hq.Shell.Popups;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Garage;

/// <summary>
/// The workshop's interface over the podium car: name, logo, rarity, stats and PI, the category
/// tabs and arrows, and one panel by the car's status (locked, collecting with the price of the
/// missing blueprints, on order, owned or equipped).
/// </summary>
public sealed class WorkshopUI : Component
{
    public const float AnimTimePI = 1.7f;
    public const string BlueprintsPopup = "BlueprintsPopup";
    public const string PIMaxPopup = "PIMaxPopup";

    public CarShopCategorySelection? m_catSelect;
    public WorkshopInventoryModeSelector? wims;
    public Button? m_customiseButton;
    public Label? m_carName;
    public Label? m_carPI;
    public Label? m_carCategory;
    public Image? m_carRarityBg;
    public Label? m_carRarity;
    public Image? m_carLogo;
    public Button? m_leftButton;
    public Button? m_rightButton;
    public SimpleStatController[] m_stats = [];
    public SceneObject? m_blueprintsPanel;
    public Image? m_blueprintsFill;
    public Label? m_ratioValue;
    public Label? m_ratioMax;
    public Button? m_blueprintsButton;
    public SceneObject? m_instantPurchaseParent;
    public Label? m_instantPurchaseMainText;
    public Button? m_instantPurchaseButton;
    public Label? m_instantPurchaseCost;
    public SceneObject? m_instantDeliveryParent;
    public Button? m_instantDeliveryButton;
    public Label? m_instantDeliveryCost;
    public Label? m_instantDeliveryTimer;
    public SceneObject? m_completeBlueprintsParent;

    /// <summary>"Blueprints complete" beside the equip control: said only when the count is.</summary>
    public Label? m_completeText;
    public SceneObject? m_excessBlueprintsParent;
    public Label? m_excessText;
    public Button? m_equipButton;
    public Label? m_equipLabel;
    public SceneObject? m_lockedParent;
    public Label? m_lockedText;
    public SceneObject? m_maskToHide;
    public Button? m_documentationButton;
    public List<SceneObject> newLabels = [];

    /// <summary>
    /// Set by SetCarStatus, preferring the player's own inventory item; purchases, orders and the
    /// delivery timer work on it.
    /// </summary>
    public Item? currentCar;
    /// <summary>
    /// The order behind the delivery timer, kept between ticks so that it need not be searched for
    /// each time.
    /// </summary>
    public TimedEvent? carArrival;
    public int instantDeliveryCost;
    public int curTutoState;
    public Item? ActualCar;
    /// <summary>
    /// The stat sum cut to a whole number; it is the value at which the count-up stops.
    /// </summary>
    public int SavePi;
    /// <summary>
    /// Null when the car has no PIMAX stat, in which case the PI is written without a maximum.
    /// </summary>
    public float? SaveMaxPi;
    /// <summary>
    /// True while the count-up runs; Update then owns the PI label and DisplayStats leaves it
    /// alone.
    /// </summary>
    public bool StartCount;
    public float timer;
    public float startValuePI;
    public float endValuePI;
    public float displayValuePI;

    /// <summary>The status the panel shows.</summary>
    public CarUnlockStatus ShownStatus { get; private set; }

    /// <summary>The amount the last not-enough message asked for.</summary>
    public int LastMissingCredits { get; private set; }

    /// <summary>
    /// The car whose PI was last counted up, so that refreshing the same car does not restart the
    /// animation.
    /// </summary>
    private int m_countedCarId = -1;

    public bool LeftButtonStatus
    {
        get => m_leftButton?.SceneObject.ActiveSelf ?? false;
        set => m_leftButton?.SceneObject.SetActive(value);
    }

    public bool RightButtonStatus
    {
        get => m_rightButton?.SceneObject.ActiveSelf ?? false;
        set => m_rightButton?.SceneObject.SetActive(value);
    }

    public bool BlueprintButtonClickable
    {
        get => m_blueprintsButton?.Interactable ?? false;
        set
        {
            if (m_blueprintsButton is { } button)
            {
                button.Interactable = value;
            }
        }
    }

    /// <summary>
    /// Read afresh at each use and null when there is no garage, so callers use a null check or a
    /// fallback.
    /// </summary>
    private static GarageManager? Garage => GarageManager.instance;

    /// <summary>
    /// Shows the panel for a status and refills its texts and listeners. It can be called
    /// repeatedly for the same car, so each branch replaces earlier listeners and timers instead of
    /// adding to them.
    /// </summary>
    public void SetCarStatus(CarUnlockStatus status, Item car)
    {
        ShownStatus = status;
        // The inventory item carries the player's own blueprint count; the given car stands in
        // when the player has none.
        currentCar = UserService.Instance.GetInventoryItem(car.id) ?? car;
        var count = currentCar.count;
        var threshold = currentCar.cardThreshold;
        // WAITING_ORDER leaves the ratio, the bar and the panels as the previous status left them.
        if (status != CarUnlockStatus.WAITING_ORDER)
        {
            SetText(m_ratioValue, count.ToString(CultureInfo.InvariantCulture));
            SetText(m_ratioMax, "/" + threshold.ToString(CultureInfo.InvariantCulture));
            if (m_blueprintsFill is { } fill)
            {
                // The cast avoids integer division: 3 of 10 fills 0.3, and 12 of 10 is held at 1.
                // A threshold of zero or less gives a full bar.
                fill.FillAmount = threshold > 0 ? Math.Clamp(count / (float)threshold, 0f, 1f) : 1f;
            }
        }

        var state = UserService.Instance.GetUserTutorialState();
        // Strictly more: 10 of 10 is complete, and 11 of 10 has one extra.
        var excess = count > threshold;
        switch (status)
        {
            case CarUnlockStatus.LOCKED:
                Show(locked: true);
                m_documentationButton?.SceneObject.SetActive(false);
                m_maskToHide?.SetActive(false);
                SetText(m_lockedText, Localiser.Current.Get("CarShop.LockedCar", CarCategoryUnlockLevels.For(car.gTcategory)));
                return;
            case CarUnlockStatus.GATHERING_BLUEPRINTS:
            {
                Show(purchase: true);
                m_maskToHide?.SetActive(true);
                // This one value goes to the panel, the popup and the final charge, so the player
                // pays the price that was displayed.
                var price = InstantPurchasePrice(currentCar);
                SetText(m_instantPurchaseMainText, Localiser.Current.Get("WorkshopUI.InstantPurchase", threshold - count));
                SetText(m_instantPurchaseCost, Credits(price));
                if (m_instantPurchaseButton is { } buy)
                {
                    // The listener keeps this local because the currentCar field may name another
                    // car by the time of the press.
                    var shown = currentCar;
                    buy.OnClick.RemoveAllListeners();
                    buy.OnClick.AddListener(() => OpenInstantPurchasePopup(shown, price));
                }

                m_documentationButton?.SceneObject.SetActive(true);
                return;
            }

            case CarUnlockStatus.WAITING_ORDER:
                return;
            case CarUnlockStatus.ORDERED:
                Show(delivery: true);
                m_maskToHide?.SetActive(true);
                // May find nothing; RefreshDeliveryTimer searches again while carArrival is null.
                carArrival = TimeService.Instance.GetTimedEvents(GarageManager.CarOrderEvent).Find(e => e.ItemID == car.id);
                // Cancelled first so that repeated calls do not stack timers. The refresh then
                // runs at once and every half second.
                CancelInvoke(nameof(RefreshDeliveryTimer));
                InvokeRepeating(nameof(RefreshDeliveryTimer), 0f, 0.5f);
                if (m_instantDeliveryButton is { } fast)
                {
                    fast.OnClick.RemoveAllListeners();
                    fast.OnClick.AddListener(OpenFastTrackPopup);
                }

                m_documentationButton?.SceneObject.SetActive(true);
                return;
            case CarUnlockStatus.ARRIVED:
                Show(complete: !excess, excessGroup: excess);
                m_maskToHide?.SetActive(true);
                // Called after the panel is set, so whatever the unlock displays comes on top of
                // the arrived state and is not overwritten by it.
                Garage?.UnlockSelectedCar(false, true);
                return;
            case CarUnlockStatus.OWNED:
                // Extra blueprints show only once the tutorial is done. With 12 of 10 the player
                // sees the complete line during the tutorial and the extra count after it.
                Show(complete: state != (int)TutorialState.DONE || !excess, excessGroup: state == (int)TutorialState.DONE && excess);
                m_documentationButton?.SceneObject.SetActive(false);
                m_maskToHide?.SetActive(true);
                SetEquip(equipped: false);
                return;
            default:
                // The equipped panel. The blueprint panel is hidden only while the garage is in
                // its new purchase mode; without a garage it shows.
                Show(complete: !excess, excessGroup: excess, blueprints: !(Garage?.Presentation.InNewPurchaseMode ?? false));
                m_documentationButton?.SceneObject.SetActive(false);
                m_maskToHide?.SetActive(true);
                SetEquip(equipped: true);
                return;
        }
    }

    // The equip control of the owned and equipped panels: a button for an owned car, a badge for the equipped one.
    private void SetEquip(bool equipped)
    {
        if (m_equipButton is { } button)
        {
            // The same control serves both cases: disabling it is what turns the button into a
            // badge.
            button.Interactable = !equipped;
            if (button.TargetGraphic is { } graphic)
            {
                graphic.Color = equipped ? Palette.PanelLight : Palette.Success;
            }
        }

        SetText(m_equipLabel, Localiser.Current.Get(equipped ? "CarShop.Equipped" : "CarShop.Equip").ToUpperInvariant());
        if (currentCar is { } car)
        {
            // Written whatever its sign, since Show decides whether it is seen. 12 blueprints
            // against a threshold of 10 gives 2.
            SetText(m_excessText, Localiser.Current.Get("CarShop.ExtraBlueprints", car.count - car.cardThreshold));
        }
    }

    /// <summary>
    /// Sets each group on every call, so a group the caller leaves out is switched off. The
    /// blueprint panel is the exception and stays on unless refused.
    /// </summary>
    private void Show(bool locked = false, bool purchase = false, bool delivery = false, bool complete = false, bool excessGroup = false, bool blueprints = true)
    {
        m_lockedParent?.SetActive(locked);
        m_instantPurchaseParent?.SetActive(purchase);
        m_instantDeliveryParent?.SetActive(delivery);
        // The parent is on for both cases; the complete line and the extra group inside the choice
        // are switched separately below.
        m_completeBlueprintsParent?.SetActive(complete || excessGroup);
        m_excessBlueprintsParent?.SetActive(excessGroup);
        // A car given or bought outright is owned with fewer blueprints than it takes, and the
        // extra count takes the line's place when it shows.
        m_completeText?.SceneObject.SetActive(!excessGroup && currentCar is { } car && car.count >= car.cardThreshold);
        m_blueprintsPanel?.SetActive(blueprints);
    }

    public void DisplayName(string name, string team, int gt, int rarity, Item car)
    {
        SetText(m_carName, name);
        SetText(m_carCategory, Localiser.Current.Get("CarCategory." + gt.ToString(CultureInfo.InvariantCulture)));
        if (m_carRarityBg is { } background)
        {
            background.Color = Palette.Rarity(rarity);
        }

        if (m_carPI is { } pi)
        {
            pi.Color = rarity == (int)CardRarity.EPIC ? Palette.Text : Palette.TextDark;
        }

        // The garage's logo for the car comes first, then the team's art if a team is named.
        if (m_carLogo is { } logo && (Garage?.GetLogoCar(car) ?? (team.Length > 0 ? TeamLogoArt.Get(team, SpriteRegistry.Current) : null)) is { } badge)
        {
            logo.Sprite = badge;
            logo.Color = Color.White;
        }
    }

    public void DisplayRarity(Item car, int rarity)
    {
        // A common car has no rarity background, though its rarity text is still written.
        m_carRarityBg?.SceneObject.SetActive(car.cardRarity != CardRarity.COMMON);
        SetText(m_carRarity, Localiser.Current.Get("Rarity." + rarity.ToString(CultureInfo.InvariantCulture)).ToUpperInvariant());
    }

    /// <summary>
    /// The car's stats on the lines, their sum as the PI against the car's maximum: for the car the
    /// team races, with its fitted parts as the factory counts them; for any other its own stats.
    /// </summary>
    public void DisplayStats(Item car, bool isEquipped)
    {
        ActualCar = car;
        var sum = 0f;
        // Null for a car that is not equipped, which makes each line below fall back to the car's
        // own stat value.
        var totals = isEquipped ? Buildings.CarFigures.Fitted(car) : null;
        for (var i = 0; i < m_stats.Length; i++)
        {
            var line = m_stats[i];
            // A line and a stat share their index, so the PIMAX entry hides its own line instead
            // of moving the others up. It is also kept out of the sum, being the limit and not a
            // part of the PI.
            if (car.itemStats.Count > i && !IsMax(car.itemStats[i].name))
            {
                line.SceneObject.SetActive(true);
                var value = totals?.Of(car.itemStats[i].name) ?? car.itemStats[i].value;
                line.SetStat(car.itemStats[i].name ?? string.Empty, value, 500f);
                line.SetColor(Buildings.FactoryStatController.BarColourOf(car.itemStats[i].name));
                sum += value;
            }
            else
            {
                line.SceneObject.SetActive(false);
            }
        }

        SaveMaxPi = car.itemStats.FirstOrDefault(s => IsMax(s.name))?.value;
        // The cast drops the fraction, so a sum of 812.7 counts up to 812, the same figure the
        // floor below writes.
        SavePi = (int)sum;
        // A running count-up writes the label itself, and writing the final figure here would make
        // it jump.
        if (!StartCount)
        {
            WritePI(MathF.Floor(sum));
        }

        // Must come after SavePi is set, because the animation copies it as its end value.
        if (car.id != m_countedCarId)
        {
            m_countedCarId = car.id;
            ValueAnimationCarSelection();
        }
    }

    /// <summary>
    /// Ignores case, and a null name is simply not a match.
    /// </summary>
    private static bool IsMax(string? name) => string.Equals(name, "PIMAX", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// With a value of 812 and a maximum of 900.5 the label ends in "812/900"; with no maximum it
    /// ends in "812".
    /// </summary>
    private void WritePI(float value)
    {
        var text = Localiser.Current.Get("WorkshopUI.PI") + " " + value.ToString(CultureInfo.InvariantCulture);
        if (SaveMaxPi is { } max)
        {
            text += "/" + MathF.Floor(max).ToString(CultureInfo.InvariantCulture);
        }

        SetText(m_carPI, text);
    }

    /// <summary>Starts the PI count-up: from 0 to the shown car's PI, whatever the car before showed.</summary>
    public void ValueAnimationCarSelection()
    {
        StartCount = true;
        timer = 0f;
        startValuePI = 0f;
        displayValuePI = 0f;
        // The end value is fixed here for the whole run, whereas Update checks for completion
        // against SavePi.
        endValuePI = SavePi;
        // Shows the zero at once, so the previous car's PI does not linger until the next Update.
        WritePI(0f);
    }

    public void SetUpAnimationCarSelection()
    {
    }

    /// <summary>
    /// The single source of the price for the panel and for other callers, so they cannot disagree.
    /// </summary>
    public static int InstantPurchasePrice(Item car) => GarageRules.InstantPurchasePrice(car, ItemLevelingService.BlueprintCost);

    /// <summary>
    /// Fills the purchase popup for a car and wires its confirm button. Nothing is charged here:
    /// confirming leads to CheckInstantPurchasePrice, which checks the balance at that moment.
    /// </summary>
    public void OpenInstantPurchasePopup(Item car, int price)
    {
        var popup = PopupController.Ensure().OpenPanel(CarInstantPurchasePopupInfo.TemplateName, false, true, true) as CarInstantPurchasePopupInfo;
        // The cast gives null when the opened panel is not of the expected type, and there is then
        // nothing to fill.
        if (popup is null)
        {
            return;
        }

        if (popup.MainImage is { } picture)
        {
            var record = Garage?.CarRecords(car.id);
            // A car without a record is pictured with livery index 0.
            var livery = record is { } known ? GarageLivery.UsedIndex(known, UserService.Instance.User) : 0;
            StartRoutine(GarageCarPictures.Show(picture, car.id, record, livery, CarView.Front));
        }

        SetText(popup.Count, car.count.ToString(CultureInfo.InvariantCulture));
        SetText(popup.Max, "/" + car.cardThreshold.ToString(CultureInfo.InvariantCulture));
        SetText(popup.Title, GarageManager.Title(car));
        SetText(popup.MainText, Localiser.Current.Get("CarShop.InstantPurchasePopupText", car.cardThreshold - car.count));
        if (popup.Blueprints is { } blueprints)
        {
            blueprints.Color = Palette.Rarity((int)car.cardRarity);
        }

        if (popup.ConfirmButton is { } confirm)
        {
            // Cleared so that one press makes one purchase, at this price only.
            confirm.OnClick.RemoveAllListeners();
            SetText(popup.ConfirmButtonText, Credits(price));
            confirm.OnClick.AddListener(() =>
            {
                // Closed before the check, because the check may open the not-enough popup, which
                // a later close could shut.
                PopupController.Instance?.ClosePopup();
                CheckInstantPurchasePrice(price);
            });
        }
    }

    /// <summary>Builds the shown car for credits when the balance covers the price; the price is taken once.</summary>
    public void CheckInstantPurchasePrice(int price)
    {
        var economy = EconomyService.Instance;
        var balance = economy.GetCurrency(EconomyService.Hard);
        // A balance equal to the price is enough.
        if (balance < price)
        {
            OpenNotEnoughPopup(price);
            return;
        }

        if (currentCar is not { } car || Garage is not { } garage)
        {
            return;
        }

        // Sent before the unlock, so the missing count is read before unlocking can change the
        // car.
        BackendEnvironment.Analytics.SendEvent("car_direct_purchase",
        [
            new("car_name", GarageManager.DisplayName(car)), new("car_category", car.gTcategory), new("missing_blueprint", car.cardThreshold - car.count),
            new("car_price", price), new("car_rarity", car.cardRarity.ToString()),
        ]);
        // The charge depends on Unlock returning true, so a refused unlock costs nothing.
        if (garage.Unlock(car, instantPurchase: true, includePurchaseAnim: true))
        {
            economy.AddCash(EconomyService.Hard, -price, false, false);
            economy.UpdateCurrency();
        }
    }

    public void OpenNotEnoughPopup(int price)
    {
        // The shortfall, not the price: a price of 300 with a balance of 120 asks for 180.
        LastMissingCredits = price - EconomyService.Instance.GetCurrency(EconomyService.Hard);
        ShellPopups.NotEnough(EconomyService.Hard, LastMissingCredits);
    }

    /// <summary>Starts a car order for the shown car, due in a second.</summary>
    public void OrderCar()
    {
        if (currentCar is not { } car)
        {
            return;
        }

        var order = new TimedEvent { EventID = GarageManager.CarOrderEvent, ItemID = car.id };
        order.SaveDateTime(TimeService.Instance.GetTime().AddSeconds(1));
        // The event must be registered before SetCarStatus below, whose ORDERED branch looks it up
        // to start the timer.
        TimeService.Instance.AddTimedEvent(order);
        Progression.QuestsService.Instance.IncrementQuestObjective(Progression.QuestsService.LAUNCH_CAR_DELIVERY, 1);
        SetCarStatus(CarUnlockStatus.ORDERED, car);
    }

    /// <summary>
    /// Run by name every half second from the ORDERED branch of SetCarStatus. Timer text and price
    /// are both derived from the order's GetResoTime, so the fast-track price is worked out anew at
    /// each tick.
    /// </summary>
    public void RefreshDeliveryTimer()
    {
        if (currentCar is { } car)
        {
            carArrival ??= TimeService.Instance.GetTimedEvents(GarageManager.CarOrderEvent).Find(e => e.ItemID == car.id);
        }

        // With no order found, the texts and the price keep their last values.
        if (carArrival is not { } order)
        {
            return;
        }

        SetText(m_instantDeliveryTimer, "<sprite name=\"CHRONO\">" + TimeService.Instance.GetTimerString(order.GetResoTime()));
        instantDeliveryCost = TimeService.Instance.GetFastTrackPrice(order.GetResoTime());
        SetText(m_instantDeliveryCost, Credits(instantDeliveryCost));
    }

    public void OpenFastTrackPopup() => PopupController.Ensure().OpenPanel("FastTracking", false, true, true);

    public void OpenBlueprintsInfos() => PopupController.Ensure().OpenPanel(BlueprintsPopup, true, true, true);

    /// <summary>A tab press: only once the tutorial is done.</summary>
    public void SelectCategory(int cat)
    {
        if (UserService.Instance.GetUserTutorialState() != (int)TutorialState.DONE)
        {
            return;
        }

        Garage?.SelectCategory(cat);
        // Clears this category's "new" flag before RefreshNewLabels reads it back, so the label
        // goes out with the press.
        Settings.SetInt(GarageManager.HighlightKey + cat.ToString(CultureInfo.InvariantCulture), 0);
        Settings.Save();
        RefreshNewLabels();
    }

    public void RefreshNewLabels()
    {
        for (var i = 0; i < newLabels.Count; i++)
        {
            // The label's position is the category number in the key. A flag that was never stored
            // reads as 0 and keeps the label hidden.
            newLabels[i].SetActive(Settings.GetInt(GarageManager.HighlightKey + i.ToString(CultureInfo.InvariantCulture), 0) == 1);
        }
    }

    /// <summary>The customisation strip: the podium car's liveries and the paint colours.</summary>
    public void StartCustoMode()
    {
        if (wims is { } selector)
        {
            selector.SceneObject.SetActive(true);
            selector.SetUp(WorkshopInventoryMode.CUSTOMISATION);
        }

        Garage?.UpdateUI();
    }

    public void ExitCustoMode()
    {
        if (wims is { } selector)
        {
            // Going through HIDDEN resets the selector's mode. Without it, ToggleCustoMode would
            // still see CUSTOMISATION, and the next SetUp would return early as unchanged.
            selector.SetUp(WorkshopInventoryMode.HIDDEN);
            selector.SceneObject.SetActive(false);
        }

        Garage?.UpdateUI();
    }

    /// <summary>The paint button: opens the strip, or puts it away when it is up.</summary>
    public void ToggleCustoMode()
    {
        // A missing selector does not match the pattern, so the press goes to StartCustoMode,
        // which still updates the garage's interface.
        if (wims is { currentMode: WorkshopInventoryMode.CUSTOMISATION })
        {
            ExitCustoMode();
        }
        else
        {
            StartCustoMode();
        }
    }

    public void PreviousCar() => Garage?.OnLeftClicked();

    public void NextCar() => Garage?.OnRightClicked();

    public void Equip() => Garage?.Equip();

    /// <summary>Developer action: one more blueprint for the car.</summary>
    public void Debug_AddOneBlueprint(Item car)
    {
        if (!DevTools.DeveloperAccess.Granted)
        {
            return;
        }

        // An owned car gets one card added to it; a car the player lacks is announced as newly
        // acquired.
        if (UserService.Instance.GetInventoryItem(car.id) is { } own)
        {
            EventService.Instance?.TriggerEvent(new OnCardAdded(own, 1));
        }
        else
        {
            EventService.Instance?.TriggerEvent(new OnCardAcquired(car, false));
        }

        UserService.Instance.SaveInventoryToGS();
    }

    /// <summary>Shown each time the workshop tab opens.</summary>
    public void Initialise()
    {
        curTutoState = UserService.Instance.GetUserTutorialState();
        var done = curTutoState == (int)TutorialState.DONE;
        // The arrows can only be switched off here: before the tutorial is done both are hidden,
        // and afterwards each keeps the state it had.
        LeftButtonStatus = done && LeftButtonStatus;
        RightButtonStatus = done && RightButtonStatus;
        m_catSelect?.WriteNames();
        RefreshNewLabels();
        if (wims is { } selector)
        {
            // The workshop opens with the strip put away, even if it was up when last left.
            selector.SetUp(WorkshopInventoryMode.HIDDEN);
            selector.SceneObject.SetActive(false);
        }
    }

    protected override void OnDisable()
    {
        // During teardown the selector may be destroyed before this component, so it is checked
        // before use.
        if (wims is { } selector && Objects.IsAlive(selector))
        {
            selector.SetUp(WorkshopInventoryMode.HIDDEN);
            selector.SceneObject.SetActive(false);
        }
    }

    protected override void Update()
    {
        if (!StartCount)
        {
            return;
        }

        // The fraction is elapsed time over AnimTimePI: after 0.85 of the 1.7 seconds it is 0.5,
        // which CountUpValue turns into the figure to show.
        if (displayValuePI < SavePi)
        {
            timer += Time.DeltaTime;
            displayValuePI = GarageRules.CountUpValue(startValuePI, endValuePI, timer / AnimTimePI);
        }

        // Tested after the step, so the count can end in the frame that reaches the target. A PI
        // of 0 ends on the first pass.
        if (displayValuePI >= SavePi)
        {
            displayValuePI = SavePi;
            StartCount = false;
            endValuePI = startValuePI;
        }

        // Also runs in the frame that ends the count, which leaves the exact final PI on the
        // label.
        WritePI(displayValuePI);
    }

    private static string Credits(int price) => price.ToString(CultureInfo.InvariantCulture) + " <sprite name=\"CREDITS\">";

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }
}
