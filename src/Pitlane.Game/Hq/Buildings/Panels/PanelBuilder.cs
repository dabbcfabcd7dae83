/*
 * Builds a building's panel in code and wires its controllers together. BuildPanel creates the
 * root, then stacks the crew chief's block, the stat blocks and the departments from top to
 * bottom. A cursor y, passed by reference, starts at 0 and falls by each block's height, so its
 * negated final value is the panel's height. The slots are gathered into one list in layout order,
 * and the stat displays, the driver groups and the panel's price matching all draw on that list.
 * Wiring therefore comes after every department is built.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Cards;
using Pitlane.Game.Hq.Cards;
using Pitlane.Game.Hq.Shell;

namespace Pitlane.Game.Hq.Buildings;

/// <summary>Builds a building's panel from its layout: the stat displays on top, then one block per department with its four slots.</summary>
public sealed partial class BuildingUIController
{
    /// <summary>
    /// Returns null when the building has no layout or the screen has no content to hold it.
    /// Otherwise the panel comes back inactive, and showing it is left to the caller.
    /// </summary>
    private static GenericPanelController? BuildPanel(BuildingUIController screen, BuildingType building)
    {
        if (PanelLayouts.For(building) is not { } layout || screen.PanelContent is not { } content)
        {
            return null;
        }
        var root = UiFactory.Element(content, "Panel " + building);
        var element = root.SceneObject.AddComponent<LayoutElement>();
        // Switched off before the panel component is added, so that its OnEnable, which walks the
        // departments, does not run on a half-built panel.
        root.SceneObject.SetActive(false);
        GenericPanelController panel = building switch
        {
            BuildingType.FACTORY => root.SceneObject.AddComponent<FactoryPanelController>(),
            BuildingType.DRIVER => root.SceneObject.AddComponent<DriverPanelController>(),
            BuildingType.RACING_CREW => root.SceneObject.AddComponent<RacingCrewPanelController>(),
            BuildingType.MARKETING => root.SceneObject.AddComponent<MarketingPanelController>(),
            _ => root.SceneObject.AddComponent<GenericPanelController>(),
        };
        panel.building = building;
        panel.infoPanelName = layout.InfoPanel;
        // Zero is the top edge and lower positions are negative. Each builder places its block
        // from the current value and then lowers it, so the order of calls is the order on screen.
        var y = 0f;
        if (panel is RacingCrewPanelController crew)
        {
            crew.managerView = ManagerBlock(root, crew, ref y);
        }

        // Gives one display per stat column in layout order, a single one for the factory whatever
        // the layout lists, or none when the layout has no stats.
        var statDisplays = StatBlock(root, panel, layout, ref y);
        // The distinct item categories that the panel's slots accept, taken across all
        // departments. Every slot receives this same set, not just its own categories.
        var types = layout.AllSlots.SelectMany(s => s.Filters.slotFilters).Select(f => f.itemCategory).ToHashSet();
        var slots = new List<SlotController>();
        foreach (var department in layout.Departments)
        {
            var block = Department(root, department, ref y, types, screen);
            panel.departments.Add(block.Department);
            slots.AddRange(block.Slots);
        }
        // This order is what GenericPanelController matches to the price list, so departments and
        // their slots must be added in the order of the prices.
        panel.slotControllers = [.. slots];
        // The factory's one display need not match the number of layout entries, so the loop stops
        // at the shorter list.
        for (var s = 0; s < statDisplays.Count && s < layout.Stats.Count; s++)
        {
            // Levels count from 1 and the list from 0: with four slots to a department, level 5
            // reads slots[4], the first slot of the second department. This holds while the layout
            // lists its slots in level order, and a level beyond the list throws.
            statDisplays[s].slotControllers = [.. layout.Stats[s].Slots.Select(level => (AbstractController)slots[level - 1])];
            statDisplays[s].headSlotControllers = [.. layout.Stats[s].HeadSlots.Select(level => (AbstractController)slots[level - 1])];
        }
        // Null when there are no displays; the panel then gives its slots an empty list and
        // computes nothing.
        panel.statController = statDisplays.FirstOrDefault();
        if (building == BuildingType.RESEARCH && screen.researchPanel is { } research)
        {
            // The research team's display is its blueprints, drawn by the research block.
            var blueprints = root.SceneObject.AddComponent<ResearchStatController>();
            blueprints.controller = research;
            blueprints.blueprintTemplate = research.GetBlueprintTemplate();
            // Only the research team's slots feed this display, while panel.slotControllers still
            // holds all of them. Reading the department through the slot works because Department
            // set that back reference.
            blueprints.slotControllers = [.. slots.Where(s => s.department?.department == BuildingType.RESEARCH_TEAM)];
            panel.statController = blueprints;
        }
        if (panel is DriverPanelController drivers)
        {
            // Null when the layout has a single stat column; the driver panel accepts that.
            drivers.SecondStatController = statDisplays.ElementAtOrDefault(1);
            // Filtering keeps the layout order, so element 0 of each group is still the
            // department's first slot, where DriverPanelController looks for the driver.
            drivers.FirstDriverSlotControllers = [.. slots.Where(s => s.department?.department == BuildingType.FIRST_DRIVER)];
            drivers.SecondDriverSlotControllers = [.. slots.Where(s => s.department?.department == BuildingType.SECOND_DRIVER)];
            drivers.TrainingSlotControllers = [.. slots.Where(s => s.department?.department == BuildingType.TRAINING)];
            drivers.scroll = screen.PanelScroll;
        }
        // Must follow the assignment of panel.statController above, since the test reads it. The
        // labels themselves were made in StatBlock.
        if (panel is FactoryPanelController factory && panel.statController is FactoryStatController factoryStats)
        {
            factoryStats.m_carPI = factory.m_PI;
            factoryStats.m_carPITitle = factory.m_PITitle;
            factoryStats.m_carPiBackground = factory.m_carRarity;
        }
        // The cursor has passed every block by now. A cursor at -1500 gives a height of 1500, for
        // the layout element and the root alike.
        element.PreferredHeight = -y;
        root.SizeDelta = new Vector2(0f, -y);
        // Puts the panel ahead of whatever else the content already holds.
        root.Transform.SetAsFirstSibling();
        return panel;
    }

    // The crew chief's block: face, name, two stat bars and the change control.
    private static RacingCrewContentController ManagerBlock(RectTransform root, RacingCrewPanelController crew, ref float y)
    {
        const float height = 220f;
        var block = UiFactory.Panel(root, "Manager", Palette.Panel);
        // Top-centred and 10 below the cursor. The cursor later drops by 240 for a block 220 high,
        // which leaves 10 free underneath too.
        block.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, y - 10f), new Vector2(1060f, height), new Vector2(0.5f, 1f));
        var view = block.SceneObject.AddComponent<RacingCrewContentController>();
        var slot = block.SceneObject.AddComponent<RacingCrewSlotController>();
        slot.Content1 = block.SceneObject;
        var photo = UiFactory.Image(block, "Photo", Color.White, "Placeholder");
        photo.PreserveAspect = true;
        photo.RaycastTarget = false;
        photo.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(170f, 170f), new Vector2(0f, 0.5f));
        view.m_managerPhoto = photo;
        var stats = UiFactory.Element(block, "ManagerStats");
        stats.Place(new Vector2(0f, 1f), new Vector2(220f, -20f), new Vector2(560f, 180f), new Vector2(0f, 1f));
        var caption = CardTiles.Text(stats, "Caption", 26f, Palette.TextMuted, TextAlignment.MiddleLeft);
        caption.Text = Engine.Localisation.Localiser.Current.GetUpper("BuildingUI.CrewChief");
        caption.RectTransform.Place(new Vector2(0f, 1f), Vector2.Zero, new Vector2(560f, 36f), new Vector2(0f, 1f));
        view.m_managerName = CardTiles.Text(stats, "Name", 36f, Palette.Text, TextAlignment.MiddleLeft);
        view.m_managerName.Bold = true;
        // The name is shown as plain text, so characters that look like markup are printed and not
        // interpreted.
        view.m_managerName.RichText = false;
        view.m_managerName.RectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, -36f), new Vector2(560f, 50f), new Vector2(0f, 1f));
        view.m_managerStat1Text = CardTiles.Text(stats, "Stat 1", 28f, Palette.Text, TextAlignment.MiddleLeft);
        view.m_managerStat1Text.RectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, -96f), new Vector2(300f, 40f), new Vector2(0f, 1f));
        view.m_managerStat2Text = CardTiles.Text(stats, "Stat 2", 28f, Palette.Text, TextAlignment.MiddleLeft);
        view.m_managerStat2Text.RectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, -140f), new Vector2(300f, 40f), new Vector2(0f, 1f));
        var progress = UiFactory.Element(block, "ProgressSlot");
        // Lines the bars up with the stat texts. The texts start at 220 and are 300 wide, ending
        // at 520, so the bars begin at 530. Stat 1 has its top at -20 - 96 = -116, the same as
        // this holder.
        progress.Place(new Vector2(0f, 1f), new Vector2(530f, -116f), new Vector2(250f, 84f), new Vector2(0f, 1f));
        // Draws one bar as a filled image stretched over a pill-shaped back. Only the fill is
        // returned, because the view changes its amount while the back stays as it is.
        Image Gauge(string name, float top, Color colour)
        {
            var back = UiFactory.Image(progress, name + " Back", Palette.PanelLight, "UI/Pill", ImageType.Sliced);
            back.RaycastTarget = false;
            back.RectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, top), new Vector2(250f, 24f), new Vector2(0f, 1f));
            var fill = UiFactory.Image(back, name, colour, "UI/White");
            fill.RaycastTarget = false;
            fill.Type = ImageType.Filled;
            fill.RectTransform.Stretch();
            return fill;
        }

        view.m_managerStat1Progress = Gauge("Stat 1 Bar", 0f, Palette.Accent);
        // Offset -44 puts this bar at -116 - 44 = -160, level with the second text at -20 - 140.
        // Moving a text means moving its bar.
        view.m_managerStat2Progress = Gauge("Stat 2 Bar", -44f, Palette.Warning);
        var change = ShellUi.Pill(block, "Change manager", RacingCrewContentController.ChangeKey, Palette.Secondary, 30f);
        change.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0f), new Vector2(-24f, 24f), new Vector2(220f, 84f), new Vector2(1f, 0f));
        // The handler belongs to the panel, whose slots do not exist yet at this point.
        // ChangeChief looks them up at the click, so the early wiring works.
        change.OnClick.AddListener(crew.ChangeChief);
        view.m_changeManagerButton = change;
        y -= height + 20f;
        return view;
    }

    /// <summary>The factory's car slot: the equipped car's card, a size smaller, refreshing the factory's stats when the car changes.</summary>
    private static Garage.GarageSlotController CarSlot(RectTransform car, AbstractStatController stats)
    {
        var holder = UiFactory.Element(car, "Car Slot");
        // The holder takes the scaled size, while the tile inside is laid out at full size and
        // shrunk by its local scale. Both use CarSlotScale, so a tile 100 wide fills a holder 62
        // wide and its contents shrink with it.
        holder.Place(new Vector2(0f, 1f), new Vector2(30f, -20f), CardTiles.TileSize * CarSlotScale, new Vector2(0f, 1f));
        var slot = holder.SceneObject.AddComponent<Garage.GarageSlotController>();
        slot.slotLevel = 1;
        slot.filterList.slotFilters.Add(new SlotFilter(InventoryItem.CAR, [Subcategory.DEFAULT]));
        // Not draggable, unlike the tiles that Department makes with the default setting.
        var tile = CardTiles.Tile(holder, "Car Tile", draggable: false);
        tile.SceneObject.GetComponent<RectTransform>()!.Place(new Vector2(0f, 1f), Vector2.Zero, CardTiles.TileSize, new Vector2(0f, 1f));
        tile.Transform.LocalScale = new Vector3(CarSlotScale, CarSlotScale, 1f);
        slot.itemController = tile;
        // Set here because the car slot is not in the panel's slotControllers, so the loop in
        // GenerateInformation does not reach it.
        slot.StatControllers = [stats];
        return slot;
    }

    private const float CarSlotScale = 0.62f;

    /// <summary>
    /// Builds the displays above the departments and lowers the cursor past them. The factory has a
    /// fixed car block and returns early; other panels get one block per entry in layout.Stats, and
    /// with no entries the cursor stays where it was.
    /// </summary>
    private static List<AbstractStatController> StatBlock(RectTransform root, GenericPanelController panel, PanelLayout layout, ref float y)
    {
        var result = new List<AbstractStatController>();
        if (panel is FactoryPanelController factory)
        {
            var car = UiFactory.Panel(root, "Car", Palette.Panel);
            car.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, y - 10f), new Vector2(1060f, 560f), new Vector2(0.5f, 1f));
            var rarity = UiFactory.Image(car, "Rarity", Palette.RarityCommon, "UI/Pill", ImageType.Sliced);
            rarity.RaycastTarget = false;
            rarity.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-30f, -30f), new Vector2(300f, 110f), new Vector2(1f, 1f));
            factory.m_carRarity = rarity;
            var piTitle = CardTiles.Text(car, "PI title", 30f, Palette.RarityCommon, TextAlignment.MiddleRight);
            piTitle.Bold = true;
            piTitle.Text = "PI";
            piTitle.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-350f, -60f), new Vector2(120f, 50f), new Vector2(1f, 1f));
            factory.m_PITitle = piTitle;
            var pi = CardTiles.Text(rarity, "PI", 48f, Color.White, TextAlignment.MiddleCenter);
            pi.Bold = true;
            pi.RectTransform.Stretch(10f, 6f, 10f, 6f);
            factory.m_PI = pi;
            // Created before the car slot, which needs it as the display to refresh.
            var stats = car.SceneObject.AddComponent<FactoryStatController>();
            factory.m_carSlot = CarSlot(car.RectTransform, stats);
            var name = CardTiles.Text(car, "Car name", 40f, Palette.Text, TextAlignment.MiddleLeft);
            name.Bold = true;
            name.RectTransform.Place(new Vector2(0f, 1f), new Vector2(330f, -150f), new Vector2(700f, 60f), new Vector2(0f, 1f));
            factory.m_carName = name;
            // Four bars at -250, -322, -394 and -466, below the car's tile and name.
            stats.stats = Bars(car, -250f, 1000f, 4, true);
            result.Add(stats);
            // The block is 560 high and starts 10 below the cursor, so 20 remain before the first
            // department.
            y -= 590f;
            return result;
        }
        if (layout.Stats.Count == 0)
        {
            return result;
        }
        var columns = layout.Stats.Count;
        // Two columns of 520 with a gap of 20 fill the same 1060 as a single one. The sizes suit
        // one or two columns.
        var width = columns > 1 ? 520f : 1060f;
        var height = columns > 1 ? 480f : 410f;
        for (var c = 0; c < columns; c++)
        {
            var stat = layout.Stats[c];
            var block = UiFactory.Panel(root, "Stats " + c, Palette.Panel);
            // With two columns the centres are -0.5 * 540 = -270 and 0.5 * 540 = 270, so together
            // they reach from -530 to 530. A third would be centred at 810, outside the panel.
            block.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(columns > 1 ? (c - 0.5f) * (width + 20f) : 0f, y - 10f), new Vector2(width, height), new Vector2(0.5f, 1f));
            AbstractStatController display = stat.Kind == "marketing" ? block.SceneObject.AddComponent<MarketingStatController>() : block.SceneObject.AddComponent<AbstractStatController>();
            display.defaultStatNames = [.. stat.Bars];
            var top = CardTiles.Text(block, "Title", 36f, Palette.Credits, TextAlignment.MiddleLeft);
            top.Bold = true;
            top.RectTransform.Place(new Vector2(0f, 1f), new Vector2(columns > 1 ? 150f : 30f, -20f), new Vector2(width - 180f, 56f), new Vector2(0f, 1f));
            display.topText = top;
            if (panel is DriverPanelController drivers)
            {
                var face = UiFactory.Image(block, "Face", Color.White, "Placeholder");
                face.PreserveAspect = true;
                face.RaycastTarget = false;
                face.RectTransform.Place(new Vector2(0f, 1f), new Vector2(20f, -14f), new Vector2(116f, 116f), new Vector2(0f, 1f));
                // Column 0 is the first driver and column 1 the second, matching BuildPanel, which
                // takes statDisplays[0] and [1] for them.
                if (c == 0)
                {
                    drivers.firstDriverImage = face;
                }
                else
                {
                    drivers.secondDriverImage = face;
                }
            }
            else
            {
                // Other panels have a fixed title, so a localisation key is enough. A driver's
                // title gets no key because DriverPanelController writes the driver's name into
                // topText.
                top.SceneObject.AddComponent<LocalisedText>().Key = "BuildingName." + layout.Building;
            }
            // In two columns the bars start at -150 to clear the face, whose lower edge is at -14
            // - 116 = -130.
            display.stats = Bars(block, columns > 1 ? -150f : -90f, width - 40f, 4, true);
            result.Add(display);
        }
        y -= height + 30f;
        return result;
    }

    private static GenericStatContainer Bars(Component parent, float top, float width, int count, bool building)
    {
        var container = parent.SceneObject.AddComponent<GenericStatContainer>();
        for (var i = 0; i < count; i++)
        {
            // Bars sit 72 apart. The index also picks the colour, so count must not exceed the
            // length of BarColours.
            var bar = CardTiles.Bar(parent.SceneObject.GetComponent<RectTransform>()!, "Bar " + i, new Vector2(0f, top - (i * 72f)), width, FactoryStatController.BarColours[i]);
            bar.isBuilding = building;
            container.statBars.Add(bar);
        }
        return container;
    }

    /// <summary>
    /// Builds one department with its three faces (slots, lock and construction) on top of each
    /// other, and returns its controller and slots. Which face shows is settled later by
    /// SetUnlocked, SetLocked, SetBusy or SetConstruction.
    /// </summary>
    private static (BuildingDepartmentController Department, List<SlotController> Slots) Department(RectTransform root, DepartmentLayout layout, ref float y, IReadOnlyCollection<InventoryItem> types, BuildingUIController screen)
    {
        var block = UiFactory.Element(root, "Department " + layout.Department);
        // Placed by its centre, hence half the height below the cursor: its top edge meets the
        // block above, and the cursor then drops by the full height.
        block.Place(new Vector2(0.5f, 1f), new Vector2(0f, y - (DepartmentHeight * 0.5f)), new Vector2(1060f, DepartmentHeight), new Vector2(0.5f, 0.5f));
        y -= DepartmentHeight;
        var department = block.SceneObject.AddComponent<BuildingDepartmentController>();
        department.department = layout.Department;
        var back = UiFactory.Panel(block, "Back", Palette.Panel);
        back.RaycastTarget = false;
        back.RectTransform.Stretch(0f, 10f, 0f, 0f);
        var title = CardTiles.Text(block, "Title", 36f, Palette.Text, TextAlignment.MiddleLeft);
        title.Bold = true;
        title.RectTransform.Place(new Vector2(0f, 1f), new Vector2(30f, -8f), new Vector2(900f, 56f), new Vector2(0f, 1f));
        title.Text = Engine.Localisation.Localiser.Current.GetUpper("BuildingNameFull." + layout.Department);
        department.title = title;

        var slotsParent = UiFactory.Element(block, "Slots");
        slotsParent.Stretch(0f, 10f, 0f, 70f);
        department.slotsParent = slotsParent.SceneObject;
        var slots = new List<SlotController>();
        for (var i = 0; i < layout.Slots.Count; i++)
        {
            var slotLayout = layout.Slots[i];
            var place = UiFactory.Element(slotsParent, "Slot " + slotLayout.SlotLevel);
            // Centres a row of four: i - 1.5 gives -1.5, -0.5, 0.5 and 1.5 spacings from the
            // middle. A department with another number of slots would sit off centre.
            place.Place(new Vector2(0.5f, 0.5f), new Vector2((i - 1.5f) * SlotSpacing, 0f), CardTiles.TileSize);
            var slot = place.SceneObject.AddComponent<SlotController>();
            slot.slotLevel = slotLayout.SlotLevel;
            slot.swappableSlot = slotLayout.Swappable;
            // Each slot takes a copy of the filters rather than the layout's own object, so that
            // the layout is not shared with a live slot.
            slot.filterList = slotLayout.Filters.Copy();
            slot.m_lockedMessage = slotLayout.LockedMessage;
            // The back reference lets BuildPanel group slots by department, and lets ChangeChief
            // ask whether the slot's department is open.
            slot.department = department;
            slot.PanelItemTypes = types;
            // Buying a slot is handed to the screen; the slot itself only holds the callback.
            slot.Purchase = screen.OpenSlotPurchasePopup;
            place.SceneObject.AddComponent<CardSlot>();
            place.SceneObject.AddComponent<DropZone>();
            var tile = CardTiles.Tile(place, "Tile");
            tile.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, CardTiles.TileSize);
            tile.IsBuildingController = true;
            slot.itemController = tile;
            slots.Add(slot);
        }

        var locked = UiFactory.Panel(block, "Locked", Palette.Background.WithAlpha(0.6f));
        locked.RaycastTarget = false;
        locked.RectTransform.Stretch(20f, 30f, 20f, 80f);
        // What is shut away: the department's picture and name, with why beside them.
        var unlock = UnlockItemController.Build(locked.RectTransform, new Vector2(940f, 220f));
        unlock.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(940f, 220f));
        unlock.description!.FontSize = 32f;
        department.lockedParent = locked.SceneObject;
        // The lock's description doubles as the department's message. SetLocked and SetBusy write
        // it after calling SetBuilding, so their text is the one that stays.
        department.lockedText = unlock.description;
        department.unlockItem = unlock;
        // The lock and the construction cover both start hidden, which leaves the slots showing. A
        // new department therefore counts as open until ToCallWhenEnabled gives it its real state.
        locked.SceneObject.SetActive(false);

        var building = UiFactory.Panel(block, "Under construction", Palette.Background.WithAlpha(0.6f));
        building.RectTransform.Stretch(20f, 30f, 20f, 80f);
        var timer = CardTiles.Text(building, "Timer", 38f, Palette.Credits, TextAlignment.MiddleCenter);
        timer.Bold = true;
        timer.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 70f), new Vector2(900f, 60f));
        department.underConstructionTimer = timer;
        var fast = ShellUi.Pill(building, "Fast track", "FastTracking.Title", Palette.Credits, 36f);
        fast.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -60f), new Vector2(480f, 104f));
        // No listener is added here: SetConstruction attaches OpenFastTrack once there is an event
        // to speed up.
        department.fastTrackButton = fast;
        department.underConstructionParent = building.SceneObject;
        building.SceneObject.SetActive(false);
        return (department, slots);
    }
}
