/*
 * Runs the garage's car list, from choosing the car on show to unlocking and equipping it. Awake
 * claims the single instance and hooks CheckDeliveries into the time service, Start builds the
 * list, and OnEnter rebuilds it, picks a car and then lines up the models. Blueprints, finished
 * orders and direct purchases meet in Unlock, which selects the car, levels its card, records
 * ownership and a livery, and saves. allCars and carSelectedIndex are shared with the podium code,
 * which pairs models with cars by index. Code that reorders the list must therefore be followed by
 * AlignModels.
 */
using System.Globalization;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Game.Backend;
using Pitlane.Game.Cards;
using Pitlane.Game.Clock;
using Pitlane.Game.Economy;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Player;
using Pitlane.Game.Race.Scene.Cars;

namespace Pitlane.Game.Hq.Garage;

/// <summary>
/// The garage: every car the workshop shows and where each stands for the player, the car shown on
/// entry, unlocking from blueprints (automatically, bought, or delivered by a car order) and
/// equipping. Its 3D side, the podium, is in the other half of the class.
/// </summary>
public sealed partial class GarageManager : Component
{
    public const string CarOrderEvent = "CarOrder";
    public const string FirstOpenWorkshopKey = "FirstOpenWorkshop";
    /// <summary>
    /// Prefix of a settings key; the car's category number is appended, and InstantiateCar sets the
    /// value to 0.
    /// </summary>
    public const string HighlightKey = "HighlightGR";
    public const string UnlockPopup = "GRUnlockPopup";

    // One per running game: tests run several side by side in one process.

    private static readonly PerRuntime<GarageManager> s_perRuntime = new();


    public static GarageManager? instance { get => s_perRuntime.Value; set => s_perRuntime.Value = value; }

    /// <summary>
    /// Display order, replaced as a whole by SetupCars. An index into it goes stale when that
    /// happens, so look cars up again afterwards.
    /// </summary>
    public List<Item> allCars = [];
    public int carSelectedIndex;
    /// <summary>
    /// Entry car for a player with nothing equipped; OnEnter clamps it to the list.
    /// </summary>
    public int randomFirstCarIndex;
    /// <summary>
    /// Counts from 0, while the user service is given slots from 1, hence the + 1 in
    /// EquipItemInCurrentSlot.
    /// </summary>
    public int currentSlot;
    /// <summary>
    /// Set once the blueprint button has been switched on, so EnableBlueprintButton does not do it
    /// again.
    /// </summary>
    public bool canClickBP;
    public int curTutoStep;
    public WorkshopUI? workshop;

    /// <summary>The game's own generator for the livery of a new car (never the race's).</summary>
    public Random liveryRandom = new();

    /// <summary>The car shop's livery row and the headquarters car display, through their ports.</summary>
    public IGaragePresentation Presentation { get; set; } = IGaragePresentation.None;

    /// <summary>The car records by id; by default the game data's.</summary>
    public Func<int, CarVO?> CarRecords { get; set; } = DefaultRecord;

    /// <summary>
    /// A one-time request: OnEnter shows this car in place of its own choice and then clears it.
    /// CheckBlueprints sets it before the workshop opens.
    /// </summary>
    public Item? CarToShow { get; set; }

    /// <summary>
    /// Stays true until OnEnter runs with the tutorial done, and OnDisable sets it again. While it
    /// is true, OnEnter and SelectCategory skip restoring the podium livery.
    /// </summary>
    public bool FirstOpen { get; set; } = true;

    public Item? SelectedCarItem => carSelectedIndex >= 0 && carSelectedIndex < allCars.Count ? allCars[carSelectedIndex] : null;

    public int SelectedCarId => SelectedCarItem?.id ?? -1;

    private static UserService Users => UserService.Instance;

    /// <summary>
    /// Hands out the player's own list, made on first use, so Add and Remove on it change the
    /// player. Without a user it is a new empty list at each call, and changes to it are kept
    /// nowhere.
    /// </summary>
    private static List<int> Purchased => Users.User is { } user ? user.purchasedCars ??= [] : [];

    public static CarVO? DefaultRecord(int id) =>
        ApplicationManager.instance is { } manager && manager.CarModel.Exists(id) ? manager.CarModel.Get(id) : null;

    /// <summary>The player's car cards: every car card held.</summary>
    public static List<Item> PlayerCars() => Users.Inventory is { } inventory ? inventory.Where(c => c.itemType == InventoryItem.CAR).ToList() : [];

    public static Item? EquippedCar() => Users.GetEquipedItemsByType(InventoryItem.CAR, Subcategory.DEFAULT, false).FirstOrDefault();

    /// <summary>The player's own card of the car when held, else the card given.</summary>
    public static Item OwnCard(Item car) => Users.GetInventoryItem(car.id) ?? car;

    public CarUnlockStatus GetCarUnlockStatus(Item car) =>
        GarageRules.Status(car.id, EquippedCar(), Users.GetInventoryItem(car.id), Purchased, Users.PlayerLevel, CarCategoryUnlockLevels.For(car.gTcategory));

    /// <summary>The player's car cards first, then every other car of the catalogue, in display order.</summary>
    public void SetupCars()
    {
        var cars = PlayerCars();
        foreach (var car in DatabaseService.Instance.GetAllItemsByType(InventoryItem.CAR, Subcategory.DEFAULT))
        {
            // The player's cards go in first, so a catalogue item equal to a held card is left out
            // and the held one, with its count and level, stays.
            if (!cars.Contains(car))
            {
                cars.Add(car);
            }
        }

        allCars = cars;
        SortCars();
        // Only makes room for new cars. Models stay in their old slots although the cars may have
        // moved; AlignModels sorts that out.
        while (carModels.Count < allCars.Count)
        {
            carModels.Add(null);
        }
    }

    public void SortCars()
    {
        // Each status is worked out once before sorting, so the comparison sees fixed values. Ids
        // must be unique in the list, since ToDictionary throws on a repeated key.
        var statuses = allCars.ToDictionary(c => c.id, GetCarUnlockStatus);
        allCars.Sort((a, b) => GarageRules.Compare(a, statuses[a.id], b, statuses[b.id]));
    }

    public void CheckCarUnlockStatus()
    {
        if (SelectedCarItem is { } car)
        {
            workshop?.SetCarStatus(GetCarUnlockStatus(car), car);
        }
    }

    /// <summary>Refreshes the workshop for the selected car.</summary>
    public void UpdateUI()
    {
        if (SelectedCarItem is not { } car)
        {
            return;
        }

        CheckCarUnlockStatus();
        if (workshop is { } screen)
        {
            var record = CarRecords(car.id);
            screen.DisplayName(Title(car), record?.Team ?? string.Empty, car.gTcategory, (int)car.cardRarity, car);
            // Stats come from the player's own card when there is one, while the title and rarity
            // use the list's item.
            screen.DisplayStats(OwnCard(car), EquippedCar()?.id == car.id);
            screen.DisplayRarity(car, (int)car.cardRarity);
            screen.m_catSelect?.SelectCategory(car.gTcategory);
        }

        // Sent on each refresh that finds this car selected, not once per visit.
        if (car.id == GarageRules.PartnerCarId)
        {
            BackendEnvironment.Analytics.SendEvent("brand_impression_korvane", [new("source", "rivida_concessionnaire")]);
        }
    }

    public static string DisplayName(Item car) => car.name ?? car.id.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A car's name as the workshop, the factory and the car's presentation title it: the name in the
    /// player's language, in capitals; the catalogue's own where the texts have none.
    /// </summary>
    public static string Title(Item car) =>
        GameTexts.Get("ItemType." + car.Name, DisplayName(car)).ToUpperInvariant();

    /// <summary>The shell opens the workshop tab: choose the car to show and bring the podium in line.</summary>
    public void OnEnter()
    {
        var state = Users.GetUserTutorialState();
        // States are whole numbers, so this reads as DONE or later. The livery has to be restored
        // before SetupCars, because RecordOfModel finds the car by index and the sort may move it.
        if (state > (int)TutorialState.DONE - 1 && !FirstOpen)
        {
            RestorePodiumLivery();
        }

        if (workshop is { } screen)
        {
            screen.LeftButtonStatus = false;
        }

        if (podium is { } turntable)
        {
            turntable.LocalRotation = System.Numerics.Quaternion.Identity;
        }

        screenIsTouched = false;
        curTutoStep = state;
        SetupCars();
        var statuses = allCars.Select(GetCarUnlockStatus).ToList();
        if (EquippedCar() is null)
        {
            // An empty list gives index 0, and SelectedCarItem is then null.
            carSelectedIndex = Math.Clamp(randomFirstCarIndex, 0, Math.Max(0, allCars.Count - 1));
        }
        else
        {
            // A negative index means the rules found no entry car; the category search then
            // decides.
            var entry = GarageRules.EntryIndex(allCars, statuses);
            if (entry >= 0)
            {
                carSelectedIndex = entry;
            }
            else
            {
                OpenLatestCategory();
            }
        }

        Log.Info("Workshop opens on car " + SelectedCarId.ToString(CultureInfo.InvariantCulture) + " of " + allCars.Count.ToString(CultureInfo.InvariantCulture) + " (inventory " + (Users.Inventory?.Count ?? -1).ToString(CultureInfo.InvariantCulture) + ", equipped " + (EquippedCar()?.id ?? -1).ToString(CultureInfo.InvariantCulture) + ", held " + PlayerCars().Count.ToString(CultureInfo.InvariantCulture) + ")");
        // Needs the final carSelectedIndex, as it builds that car's model and hides the others. It
        // also has to precede SelectCar, which looks models up by slot.
        AlignModels();
        if (CarToShow is { } shown)
        {
            SelectCar(shown);
            CarToShow = null;
        }

        // Taken again from the selected model, since without CarToShow nothing on this path has
        // called PutOnPodium.
        podiumCar = SelectedModel?.GetComponent<CarLiverySwapper>();
        LoadNeighbours(carSelectedIndex);
        UpdateUI();
        if (podiumCar is { } swapper)
        {
            swapper.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
            // Cleared together with the car's own rotation, so a later PutOnPodium does not bring
            // back the turn from the last visit.
            previousEulerAngles = System.Numerics.Quaternion.Identity;
        }

        RefreshArrows();
        if (state == (int)TutorialState.DONE)
        {
            if (podiumCar is { } car)
            {
                Presentation.SwitchMaterial(car);
            }

            FirstOpen = false;
        }
    }

    /// <summary>The first car of the highest category the player reaches from the equipped car.</summary>
    public void OpenLatestCategory()
    {
        // An equipped card missing from the list gives -1, raised to 0 so that the search starts
        // at the first car.
        var start = EquippedCar() is { } equipped ? Math.Max(0, allCars.IndexOf(equipped)) : 0;
        carSelectedIndex = GarageRules.LatestCategoryIndex(allCars, start, Users.PlayerLevel, CarCategoryUnlockLevels.For);
    }

    public void SelectCategory(int newCat)
    {
        if (!FirstOpen)
        {
            RestorePodiumLivery();
        }

        // The tab already stands on this category, so the shown car stays, even if it is not the
        // category's first. The livery has been restored by then.
        if (workshop?.m_catSelect is { } tabs && tabs.selectedCategory == newCat)
        {
            return;
        }

        // The first match in display order is shown; a category without cars changes nothing.
        var index = allCars.FindIndex(c => c.gTcategory == newCat);
        if (index < 0)
        {
            Log.Error("no car with this category");
            return;
        }

        SwitchToCar(index);
        SoundManager.Instance.PlaySound("Transition_02", 0.4f);
        UpdateUI();
        PutOnPodium(SelectedModel);
    }

    /// <summary>
    /// Goes through the category first so that the tab follows, which may briefly select that
    /// category's first car. A car missing from the list leaves that one on show. The workshop is
    /// not refreshed for the exact car here; OnEnter calls UpdateUI afterwards.
    /// </summary>
    public void SelectCar(Item car)
    {
        SelectCategory(car.gTcategory);
        var index = allCars.IndexOf(car);
        if (index >= 0)
        {
            SwitchToCar(index);
            PutOnPodium(SelectedModel);
        }
    }

    /// <summary>Unlocks every held car whose blueprints are complete and that was never built, in inventory order.</summary>
    public void CheckBlueprints(bool includeAnim)
    {
        // Copied to a list before the loop, because Unlock adds to the purchased list this filter
        // reads. A car with 10 of 10 blueprints qualifies, one with 9 does not.
        var complete = PlayerCars().Where(c => c.count >= c.cardThreshold && !Purchased.Contains(c.id)).ToList();
        foreach (var car in complete)
        {
            CarToShow = car;
            if (Settings.GetInt(FirstOpenWorkshopKey, 1) == 1)
            {
                // The popup's confirm unlocks this car, whatever the workshop shows by then.
                var popup = PopupController.Instance?.OpenPanel(UnlockPopup, false, false, true);
                if (popup?.ConfirmButton is { } confirm)
                {
                    var chosen = car;
                    // Clears earlier listeners, so one confirm does not also unlock a car from a
                    // previous opening of the panel.
                    confirm.OnClick.RemoveAllListeners();
                    confirm.OnClick.AddListener(() =>
                    {
                        BottomPanelController.Instance?.OnWorkshopClicked();
                        Unlock(chosen, instantPurchase: false, includePurchaseAnim: true);
                        PopupController.Instance?.ClosePopup();
                    });
                }

                // Cleared here and not on confirm, so a second complete car in the same loop takes
                // the direct path below.
                Settings.SetInt(FirstOpenWorkshopKey, 0);
                continue;
            }

            BottomPanelController.Instance?.OnWorkshopClicked();
            Unlock(car, instantPurchase: false, includeAnim);
            Users.RequestSaveUserToGS();
            // Opening the workshop was needed only for the unlock; without the animation the
            // player is taken back to the headquarters.
            if (!includeAnim)
            {
                BottomPanelController.Instance?.OnHqClicked();
            }
        }
    }

    /// <summary>Builds the selected car.</summary>
    public void UnlockSelectedCar(bool instantPurchase, bool includePurchaseAnim)
    {
        if (SelectedCarItem is { } car)
        {
            Unlock(car, instantPurchase, includePurchaseAnim);
        }
    }

    /// <summary>
    /// Builds the named car: it is selected first, so the unlock never lands on another car. A car
    /// short of blueprints is refused unless it was paid for.
    /// </summary>
    public bool Unlock(Item car, bool instantPurchase, bool includePurchaseAnim)
    {
        var index = allCars.IndexOf(car);
        // The car may have come in since the list was built, so the list is rebuilt once before
        // giving up.
        if (index < 0)
        {
            SetupCars();
            index = allCars.IndexOf(car);
        }

        if (index < 0)
        {
            Log.Error("Cannot unlock car " + car.id.ToString(CultureInfo.InvariantCulture) + ": not in the garage");
            return false;
        }

        var own = Users.GetInventoryItem(car.id);
        // A paid car passes with any count, or with no card at all. Past this check, own can be
        // null only for a paid car.
        if (!instantPurchase && (own is null || own.count < own.cardThreshold))
        {
            Log.Error("Cannot unlock car " + car.id.ToString(CultureInfo.InvariantCulture) + ": blueprints incomplete");
            return false;
        }

        if (index != carSelectedIndex)
        {
            SwitchToCar(index);
            PutOnPodium(SelectedModel);
        }

        var state = Users.GetUserTutorialState();
        if (own is null)
        {
            own = DatabaseService.Instance.GetNewItemFromDB(car.id, 1, 0) ?? car;
            EventService.Instance?.TriggerEvent(new OnCardAcquired(own, false));
            // The event normally leads to the card being stored. If the player still lacks it, the
            // service is called directly, so the saves below include the card.
            if (!Users.HasItem(own.id))
            {
                Users.Handle(new OnCardAcquired(own, false));
            }
        }

        // The slot now holds the player's card, which Equip reads through SelectedCarItem. The
        // list is not sorted here, so the models keep their slots.
        allCars[index] = own;
        // A paid car short of blueprints is topped up before LevelUp: 4 of 10 becomes 10.
        if (own.count < own.cardThreshold)
        {
            own.count = own.cardThreshold;
        }

        own.LevelUp(1);
        if (!Purchased.Contains(own.id))
        {
            Purchased.Add(own.id);
        }

        var record = CarRecords(own.id);
        var liveries = record?.Liveries ?? [];
        // With the animation, the player gets the livery seen on the model; without it, one is
        // drawn at random.
        var liveryIndex = includePurchaseAnim
            ? (SelectedModel?.GetComponent<CarLiverySwapper>()?.CarLiveryIndex ?? 0)
            : GarageRules.RandomLiveryIndex(liveries.Count, liveryRandom);
        // An index outside the record's list, as with a car that has no liveries, records neither
        // an owned nor a used livery.
        if (liveryIndex >= 0 && liveryIndex < liveries.Count && Users.User is { } user)
        {
            var livery = liveries[liveryIndex];
            user.ownedLiveries ??= [];
            if (!user.ownedLiveries.Contains(livery))
            {
                user.ownedLiveries.Add(livery);
            }

            (user.usedLiveries ??= [])[own.id] = livery;
        }

        Users.SaveInventoryToGS();
        if (includePurchaseAnim)
        {
            // Equips the selected car, which is this one because of the switch above. Equip starts
            // the presentation itself in the HQ_EQUIP_CAR state, so only DONE is handled below.
            Equip();
            if (Users.User is { } player)
            {
                player.lastCarUsed = own.id;
            }

            Users.RequestSaveUserToGS();
            if (state == (int)TutorialState.DONE)
            {
                Presentation.StartNewPurchaseModeAnim();
            }
        }

        UpdateUI();
        // Paid unlocks are left out because CheckDeliveries sends this event itself; a car order
        // is thus reported once.
        if (!instantPurchase)
        {
            BackendEnvironment.Analytics.SendEvent("car_delivery", [new("car_name", DisplayName(own)), new("car_category", own.gTcategory)]);
        }

        Progression.QuestsService.Instance.IncrementQuestObjective(Progression.QuestsService.GET_NEW_CAR, 1);
        return true;
    }

    /// <summary>Builds the cars of finished car orders; an order for a car the garage does not know stays, logged.</summary>
    public void CheckDeliveries()
    {
        // The time service holds this method as a delegate, so it may be called after the garage
        // has been destroyed.
        if (!Objects.IsAlive(this))
        {
            return;
        }

        foreach (var order in TimeService.Instance.GetDoneEvents(CarOrderEvent))
        {
            var car = allCars.Find(c => c.id == order.ItemID);
            if (car is null)
            {
                Log.Error("Car order for an unknown car " + order.ItemID.ToString(CultureInfo.InvariantCulture) + " kept");
                continue;
            }

            // Neither refusal in Unlock applies: the car comes from allCars, and instantPurchase
            // skips the blueprint check. The order is cleared only after the car is built.
            Unlock(car, instantPurchase: true, includePurchaseAnim: true);
            BackendEnvironment.Analytics.SendEvent("car_delivery", [new("car_name", DisplayName(car)), new("car_category", car.gTcategory)]);
            TimeService.Instance.ClearEvent(order);
        }
    }

    /// <summary>Gives the selected car its missing blueprints for nothing: a developer action only.</summary>
    public void BuyMissingBlueprints()
    {
        if (!DevTools.DeveloperAccess.Granted || SelectedCarItem is not { } car)
        {
            return;
        }

        // The card has to be acquired first, so that OwnCard returns the held one and the
        // blueprints are added to it.
        if (!Users.HasItem(car.id))
        {
            EventService.Instance?.TriggerEvent(new OnCardAcquired(car, false));
        }

        var own = OwnCard(car);
        // Adds just the shortfall: a card at 4 of 10 gets 6. The car is not unlocked here; the
        // refreshed workshop shows its new status.
        EventService.Instance?.TriggerEvent(new OnCardAdded(own, own.cardThreshold - own.count));
        Users.SaveInventoryToGS();
        UpdateUI();
        BackendEnvironment.Analytics.SendEvent("car_direct_purchase", [new("car_name", DisplayName(own)), new("car_category", own.gTcategory)]);
    }

    /// <summary>Equips the selected car; the equipped car's id leads the purchased list.</summary>
    public void Equip()
    {
        if (SelectedCarItem is not { } selected)
        {
            return;
        }

        var state = Users.GetUserTutorialState();
        var old = EquippedCar();
        var car = OwnCard(selected);
        // Remove reports whether the id was there, so it is moved to the front without a
        // duplicate: equipping 3 in [5, 8, 3] gives [3, 5, 8]. An id not yet in the list is
        // inserted in front. With nothing equipped before, the list stays as it is.
        if (old is not null && Purchased.Remove(car.id))
        {
            Purchased.Insert(0, car.id);
        }
        else if (old is not null && !Purchased.Contains(car.id))
        {
            Purchased.Insert(0, car.id);
        }

        SwitchEquippedCar(old, car);
        UpdateUI();
        if (state == (int)TutorialState.HQ_EQUIP_CAR)
        {
            Presentation.StartNewPurchaseModeAnim();
        }

        UIService.Instance?.UpdateTopPanelUser();
        PlayEngine(CarRecords(car.id)?.Name);
    }

    public void SwitchEquippedCar(Item? oldItem, Item newItem)
    {
        // Read before the flags change, as the two cards trade them: a new card not in use passes
        // false to the old one and then becomes used itself.
        var wasUsed = newItem.isUsed;
        if (oldItem is not null && !ReferenceEquals(oldItem, newItem))
        {
            oldItem.SetUsed(wasUsed);
        }

        newItem.SetUsed(true);
        Users.RequestSaveUserToGS();
        Users.SaveInventoryToGS();
    }

    /// <summary>The car's team logo; without a car or a team, none (the logo keeps what it shows).</summary>
    public Sprite? GetLogoCar(Item? car) =>
        car is not null && CarRecords(car.id)?.Team is { Length: > 0 } team ? TeamLogoArt.Get(team, SpriteRegistry.Current) : null;

    public void EquipItemInCurrentSlot(Item item)
    {
        var card = Users.GetInventoryItem(item.id) ?? item;
        var old = Users.GetEquipedItemByNumber(currentSlot + 1, card.itemType, Subcategory.DEFAULT);
        // Compares ids, since the same card may be present as two objects.
        if (old is not null && old.id == card.id)
        {
            Log.Info("Can't swap the item with itself");
            return;
        }

        if (card.itemType == InventoryItem.LIVERY)
        {
            Log.Error("We should not use liveries as Items anymore.");
            return;
        }

        Users.SwapItemFromSlot(old, card, currentSlot + 1);
    }

    /// <summary>How many colours a livery paints: up to its first -1, none when it has no colours.</summary>
    public static int GetLiveryColorCount(string liveryName)
    {
        // Names are looked up in capitals. A missing table, an unknown name and an empty list all
        // count as no colours.
        if (ApplicationManager.instance?.DefaultLiveries is not { } table
            || !table.TryGetValue(liveryName.ToUpperInvariant(), out var colors) || colors.Count == 0)
        {
            return 0;
        }

        // -1 ends the list early: [3, 7, -1, -1] gives 2, and [3, 7] without an end mark also
        // gives 2.
        var end = colors.IndexOf(-1);
        return end < 0 ? colors.Count : end;
    }

    public int GetRandomLiveryIndex(Item car) => GarageRules.RandomLiveryIndex(CarRecords(car.id)?.Liveries?.Count ?? 0, liveryRandom);

    // The synthesised engine of the model, at 0.8.
    private static void PlayEngine(string? modelName)
    {
        if (modelName is not { Length: > 0 })
        {
            return;
        }

        // The sound for this model has to exist before PlaySound asks for it by path.
        GameSounds.EnsureCarEngine(EngineRuntime.RequireCurrent(), modelName);
        SoundManager.Instance.PlaySound(GameSounds.CarEngineFolder + modelName, 0.8f);
    }

    protected override void Awake()
    {
        // A second garage removes its own scene object and leaves the first one's instance and
        // delivery hook untouched. An instance that is no longer alive is replaced.
        if (instance is not null && instance != this && Objects.IsAlive(instance))
        {
            Objects.Destroy(SceneObject);
            return;
        }

        instance = this;
        TimeService.DeliveryCheck = CheckDeliveries;
    }

    protected override void Start()
    {
        // Comes first because the unlocks started by CheckBlueprints look their cars up in
        // allCars.
        SetupCars();
        if (Users.GetUserTutorialState() == (int)TutorialState.DONE)
        {
            CheckBlueprints(false);
        }

        EnableBlueprintButton();
    }

    protected override void OnDestroy()
    {
        // A duplicate destroyed by Awake was not the instance, so it must not clear the working
        // garage's hook.
        if (instance == this)
        {
            instance = null;
            TimeService.DeliveryCheck = null;
        }
    }

    private void EnableBlueprintButton()
    {
        // Called from Start and OnEnable, since the tutorial may be unfinished or the workshop not
        // yet set at the first try. canClickBP changes only once the button was really switched
        // on.
        if (Users.GetUserTutorialState() == (int)TutorialState.DONE && !canClickBP && workshop is { } screen)
        {
            screen.BlueprintButtonClickable = true;
            canClickBP = true;
        }
    }
}
