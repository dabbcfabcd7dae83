/*
 * Drives one building's panel: enabling it puts each department under construction, locked or
 * open, and GenerateInformation fills the slots and the stat displays. That method hands the
 * displays to the slots, lets CheckForNewSlots initialise each slot with the price at its
 * position, and then reads SlotItem from the slots for faces, names and stats. The order of
 * slotControllers is shared state: prices, portraits and the crew chief depend on it. The factory,
 * driver and crew panels override parts of this path, and the marketing panel adds nothing to it.
 */
using Pitlane.Engine;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Ui;
using Pitlane.Game.Cards;
using Pitlane.Game.Clock;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Buildings;

/// <summary>
/// A building's panel: its departments (each locked, being built or open), its slots matched by
/// position to the building's slot prices, and its stat displays.
/// </summary>
public class GenericPanelController : Component
{
    /// <summary>
    /// Position carries meaning: index i takes price i of m_buildingSlots, and index 0 is the card
    /// shown as the main character or the crew chief. Reordering the array would give slots each
    /// other's prices.
    /// </summary>
    public AbstractController[] slotControllers = [];
    public AbstractStatController? statController;
    public List<BuildingDepartmentController> departments = [];
    public BuildingType building;
    public string infoPanelName = string.Empty;
    public Button? infoButton;
    public Image? mainCharacter;
    public BuildingUIController? buildingUi;
    public List<int> m_buildingSlots = [];

    public List<BuildingDepartmentController> Departments => departments;

    /// <summary>The building whose slot prices the panel reads.</summary>
    protected virtual BuildingType PriceList => building;

    public virtual void ToCallWhenEnabled()
    {
        if (infoButton is { } info)
        {
            // This runs at every enable, so the old listener goes first; otherwise one click after
            // three enables would call OpenInfoPanel three times.
            info.OnClick.RemoveAllListeners();
            info.OnClick.AddListener(OpenInfoPanel);
        }
        // The info panel opens unasked once the tutorial is done and while its seen flag still
        // reads 0. OpenInfoPanel sets the flag to 1, so the next enable skips this.
        if (UserService.Instance.GetUserTutorialState() >= (int)TutorialState.DONE && infoPanelName.Length > 0
            && LocalSettingsKeys.InformationPanelSeen(infoPanelName).Get() == 0)
        {
            OpenInfoPanel();
        }
        var orders = TimeService.Instance.GetTimedEvents(CreationService.ConstructEventId);
        foreach (var department in departments)
        {
            // A running order is looked for before the level, so a department at level 0 that is
            // being built shows its countdown and not the lock.
            if (orders.Find(e => e.ItemID == (int)department.department) is { } order)
            {
                department.SetConstruction(order);
            }
            else if (UserService.Instance.BuildingLevels.GetValueOrDefault(department.department) <= 0)
            {
                // A department missing from BuildingLevels reads as level 0 and lands here too.
                department.SetLocked();
            }
            else
            {
                department.SetUnlocked();
            }
        }
    }

    public void OpenInfoPanel()
    {
        if (infoPanelName.Length == 0)
        {
            return;
        }
        if (PopupController.HasTemplate(infoPanelName))
        {
            PopupController.Ensure().OpenPanel(infoPanelName, true, true, true);
        }
        // The flag is set even when the name has no template, so the panel does not try again at
        // each enable.
        LocalSettingsKeys.InformationPanelSeen(infoPanelName).Set(1);
    }

    public virtual void GenerateInformation(BuildingType targetBuilding, bool updateStats)
    {
        // Set before CheckForNewSlots, because the base PriceList returns this field and decides
        // which prices are read.
        building = targetBuilding;
        foreach (var slot in slotControllers)
        {
            slot.StatControllers = statController is null ? [] : [statController];
        }
        CheckForNewSlots();
        if (statController is not null && updateStats)
        {
            statController.ComputeStats();
        }
    }

    public virtual void CheckForNewSlots()
    {
        // A building with no price list gets an empty one. With two prices for four slots, indexes
        // 0 and 1 get theirs and the other two take the fallback below.
        m_buildingSlots = UserService.Instance.BuildingSlots.GetValueOrDefault(PriceList) ?? [];
        for (var i = 0; i < slotControllers.Length; i++)
        {
            // A list shorter than the panel leaves the rest for sale at no known price: never open.
            slotControllers[i].InitialiseSlot(i < m_buildingSlots.Count ? m_buildingSlots[i] : int.MaxValue);
        }
        if (mainCharacter is { } face)
        {
            var first = slotControllers.Length > 0 ? slotControllers[0].SlotItem : null;
            // An empty first slot or an unused card hides the portrait. With no card the old
            // sprite path stays behind the hidden image until another card replaces it.
            face.SceneObject.SetActive(first is { isUsed: true });
            if (first is not null)
            {
                face.SpritePath = CrewFaces.Ensure(Engine.Art.SpriteRegistry.Current, first.id);
            }
        }
    }

    protected override void OnEnable() => ToCallWhenEnabled();
}

/// <summary>The factory: the equipped car's slot, name and PI over the part departments; always the factory's prices.</summary>
public sealed class FactoryPanelController : GenericPanelController
{
    public Label? m_carName;
    public Image? m_carRarity;
    public Label? m_PI;
    public Label? m_PITitle;
    public Garage.GarageSlotController? m_carSlot;

    protected override BuildingType PriceList => BuildingType.FACTORY;

    protected override void Awake()
    {
        // BuildPanel makes the same three assignments for panels built in code, so a label added
        // here belongs there as well.
        if (statController is FactoryStatController factory)
        {
            factory.m_carPI = m_PI;
            factory.m_carPITitle = m_PITitle;
            factory.m_carPiBackground = m_carRarity;
        }
    }

    public override void ToCallWhenEnabled()
    {
        if (UserService.Instance.GetEquippedCar() is null)
        {
            // This is logged without stopping: the panel still opens, and GenerateInformation then
            // shows the no-car text and computes no stats.
            Log.Error("You shouldn't be able to enter the factory building without any equipped cars");
        }
        base.ToCallWhenEnabled();
    }

    public override void GenerateInformation(BuildingType targetBuilding, bool updateStats)
    {
        // The base steps are repeated here rather than called, because the base would run
        // ComputeStats without the bonus cards.
        building = targetBuilding;
        var bonus = new List<Item>();
        foreach (var slot in slotControllers)
        {
            slot.StatControllers = statController is null ? [] : [statController];
        }
        CheckForNewSlots();
        foreach (var slot in slotControllers)
        {
            if (slot.SlotItem is { } card)
            {
                // Gathered after CheckForNewSlots, since SlotItem is read from the initialised
                // slots. Empty slots add nothing.
                bonus.Add(card);
            }
        }
        var car = UserService.Instance.GetEquipedItemsByType(InventoryItem.CAR, Subcategory.DEFAULT, false).FirstOrDefault();
        // The car slot is separate from slotControllers and has no place in the price list, so it
        // is initialised with 0, car or no car.
        m_carSlot?.InitialiseSlot(0);
        if (car is not null)
        {
            if (m_carName is { } name)
            {
                name.Text = Garage.GarageManager.Title(car);
            }
            var color = Packs.RarityColours.Of(car.cardRarity);
            if (m_carRarity is { } rarity)
            {
                rarity.Color = color;
            }
            if (m_PITitle is { } title)
            {
                title.Color = color;
            }
        }
        else if (m_carName is { } name)
        {
            // The rarity and PI colours keep their last values in this case.
            name.Text = Localiser.Current.Get("BuildingUI.NoCar");
        }
        if (updateStats && car is not null)
        {
            statController?.ComputeStats(bonus);
        }
    }
}

/// <summary>The drivers: two drivers with their coaches and a shared training block, each driver with its own stat display; always the drivers' prices.</summary>
public sealed class DriverPanelController : GenericPanelController
{
    public AbstractController[] FirstDriverSlotControllers = [];
    public AbstractController[] SecondDriverSlotControllers = [];
    public AbstractController[] TrainingSlotControllers = [];
    public AbstractStatController? SecondStatController;
    public Image? firstDriverImage;
    public Image? secondDriverImage;
    public ScrollRect? scroll;

    protected override BuildingType PriceList => BuildingType.DRIVER;

    public override void GenerateInformation(BuildingType targetBuilding, bool updateStats)
    {
        building = BuildingType.DRIVER;
        // Seating comes before the slots are initialised, because it may move free drivers into
        // seats 1 and 5. SeatDrivers saves its own changes, so its result is not needed here.
        DriverSlotController.SeatDrivers(out _, out _);
        foreach (var slot in FirstDriverSlotControllers)
        {
            slot.StatControllers = statController is null ? [] : [statController];
        }
        foreach (var slot in SecondDriverSlotControllers)
        {
            slot.StatControllers = SecondStatController is null ? [] : [SecondStatController];
        }
        foreach (var slot in TrainingSlotControllers)
        {
            // A training card concerns both drivers, so its slot is tied to both displays; OfType
            // drops one that is null.
            slot.StatControllers = [.. new[] { statController, SecondStatController }.OfType<AbstractStatController>()];
        }
        CheckForNewSlots();
        if (updateStats)
        {
            Driver(FirstDriverSlotControllers, statController, firstDriverImage, 1);
            Driver(SecondDriverSlotControllers, SecondStatController, secondDriverImage, 2);
        }
    }

    private static void Driver(AbstractController[] slots, AbstractStatController? stats, Image? face, int number)
    {
        // The driver is the first slot's card; name and face both come from it.
        var driver = slots.Length > 0 ? slots[0].SlotItem : null;
        if (stats?.topText is { } top)
        {
            // Without a named driver the title is the localised word followed by the block's
            // number, 1 or 2.
            top.Text = driver is { name: not null } ? driver.Name! : Localiser.Current.GetUpper("Generic.Driver") + " " + number.ToString(Localiser.Current.Culture);
        }
        Face(face, driver);
        stats?.ComputeStats();
    }

    private static void Face(Image? face, Item? driver)
    {
        if (face is null)
        {
            return;
        }
        face.SceneObject.SetActive(driver is { isUsed: true });
        if (driver is not null)
        {
            face.SpritePath = CrewFaces.Ensure(Engine.Art.SpriteRegistry.Current, driver.id);
        }
    }

    public override void CheckForNewSlots()
    {
        base.CheckForNewSlots();
        // The faces follow the base call because they read the cards of freshly initialised slots.
        // This also keeps them right when GenerateInformation is asked not to update stats.
        Face(firstDriverImage, FirstDriverSlotControllers.FirstOrDefault()?.SlotItem);
        Face(secondDriverImage, SecondDriverSlotControllers.FirstOrDefault()?.SlotItem);
    }

    protected override void Update()
    {
        var state = UserService.Instance.GetUserTutorialState();
        if (scroll is null || state < (int)TutorialState.HQ_EQUIP_DRIVER1_EMPTYSLOT)
        {
            return;
        }
        // Scrolling is switched off again in each frame of the equip steps, up to and including
        // this one.
        if (state <= (int)TutorialState.HQ_EQUIP_DRIVER2_SWAP)
        {
            scroll.Vertical = false;
        }
        if (state == (int)TutorialState.HQ_SCROLL_DRIVER)
        {
            scroll.Vertical = true;
            if (scroll.VerticalNormalizedPosition > 0.55f)
            {
                // Moves at 0.75 a second, so going from 1 to 0.55 takes 0.6 seconds. The clamp
                // stops at 0.55, which fails the test above in the next frame and lets the
                // tutorial step advance.
                scroll.VerticalNormalizedPosition = Math.Max(0.55f, scroll.VerticalNormalizedPosition - (0.75f * Time.DeltaTime));
            }
            else
            {
                UserService.Instance.IncrementTutorialStep();
            }
        }
    }
}

/// <summary>The racing crew's panel: the base behaviour, and its crew chief shown in the manager view.</summary>
public sealed class RacingCrewPanelController : GenericPanelController
{
    public RacingCrewContentController? managerView;

    public override void GenerateInformation(BuildingType targetBuilding, bool updateStats)
    {
        base.GenerateInformation(targetBuilding, updateStats);
        // Follows the base call, which initialises the slot read here. An unused card counts as no
        // chief and passes null.
        managerView?.Show(slotControllers.Length > 0 && slotControllers[0].SlotItem is { isUsed: true } chief ? chief : null);
    }

    /// <summary>
    /// The manager view's change control. The chief sits in the crew's first slot, so changing it is
    /// choosing that slot's card: the free cards that fit are offered, and with none the chooser
    /// says so, where the building's inventory would open empty and silent. While that slot takes
    /// no card (its department closed), the inventory still opens.
    /// </summary>
    public void ChangeChief()
    {
        // ChooseCardFor opens swap mode as it answers, so it is tested last. It also returns false
        // when swap mode is already open, and the inventory call below then runs.
        if (slotControllers.FirstOrDefault() is SlotController { IsLocked: false, department: { IsOpen: true, IsBusy: false } department } seat
            && department.ChooseCardFor(seat))
        {
            return;
        }
        buildingUi?.OpenInventoryCurrentBuilding();
    }
}

/// <summary>The marketing panel (the base behaviour).</summary>
public sealed class MarketingPanelController : GenericPanelController;
