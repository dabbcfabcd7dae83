/*
 * Checks what the building panels show and save when a BuildingWorld is seeded with chosen cards,
 * levels, cash and construction orders. A test usually enters a building, reads its departments,
 * slots and stat controller, then changes the player's data or taps a control and reads them
 * again. Changes made directly to the player's data are followed by CheckForNewSlots or
 * GenerateInformation before the screen is read. Where saving matters, frames are run first and
 * the cards or slot prices are then loaded back from the backend, so that the local state and the
 * stored one are both compared.
 */
using System.Text.Json.Nodes;
using Pitlane.Game.Cards;
using Pitlane.Game.Economy;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Player;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.BuildingScreens;

/// <summary>The building screens over the real backend: departments, slots, purchases and the cards in them.</summary>
[Collection(BackendCollection.Name)]
public sealed class BuildingPanelTests
{
    /// <summary>
    /// Below 2000, so BuildingWorld.Saved marks it in use although no slot is given; the other
    /// cards here are in use only when saved with a slot.
    /// </summary>
    private const int Car = 1014;
    private const int ChassisHead = 5502;
    private const int Suspension = 5305;
    private const int ClubSuspension = 5301;
    private const int BrakeKit = 5403;
    private const int EngineBlock = 5107;
    private const int DriverA = 4010;
    private const int DriverB = 4011;
    private const int Coach = 2001;

    [Fact]
    public void Departments_show_locked_with_their_level_being_built_with_a_countdown_or_open_with_cards_frames_and_prices()
    {
        // The engine department is at level 1 in DefaultLevels and gets a two-hour order on top;
        // aerodynamics has no level there at all, which gives the locked case.
        using var world = new BuildingWorld(
            [BuildingWorld.Saved(Car), BuildingWorld.Saved(ChassisHead, slot: 1), BuildingWorld.Saved(Suspension, slot: 2)],
            orders: w => w.Order("ConstructBuilding", BuildingType.ENGINE, TimeSpan.FromHours(2)));
        // Kept well under the level 100 that the aerodynamics department asks for, so its text
        // names the level.
        world.Users.User!.level = 7;
        world.Enter(BuildingType.FACTORY);

        Assert.True(world.Department(BuildingType.CHASSIS).IsOpen);
        // A running construction wins over the level the department already has.
        Assert.True(world.Department(BuildingType.ENGINE).IsUnderConstruction);
        Assert.StartsWith("Ready in ", world.Department(BuildingType.ENGINE).underConstructionTimer!.Text, StringComparison.Ordinal);
        Assert.True(world.Department(BuildingType.AERODYNAMICS).IsLocked);
        Assert.Equal("Reach level 100 to build this department", world.Department(BuildingType.AERODYNAMICS).lockedText!.Text);
        // The locked block names what it keeps shut and shows its building's picture.
        var unlock = world.Department(BuildingType.AERODYNAMICS).unlockItem!;
        Assert.Equal("AERODYNAMICS", unlock.title!.Text);
        Assert.Same(Engine.Art.SpriteRegistry.Current.Get("8001"), unlock.image!.Sprite);

        Assert.Equal(ChassisHead, world.Slot(1).SlotItem!.id);
        Assert.Equal(Suspension, world.Slot(2).SlotItem!.id);
        // A slot's price is the entry one below its number: slot 3 reads entry 2 of the factory's
        // list, which BuildingWorld sets to 30000.
        Assert.Equal("30,000 <sprite name=\"CASH\">", world.Slot(3).itemController!.slotPrice!.Text);
        Assert.True(world.Slot(3).IsLocked);
        Assert.True(world.Slot(3).itemController!.slotLockedBackground!.ActiveSelf);
        // A slot for sale shows a padlock over its price.
        var padlock = world.Slot(3).itemController!.slotLockedBackground!.Transform.Find("Lock")!.SceneObject.GetComponent<Engine.Ui.Image>()!;
        Assert.Same(Engine.Art.SpriteRegistry.Current.Get(Pitlane.Game.Race.Results.ResultArt.Lock), padlock.Sprite);
        Assert.False(world.Slot(3).itemController!.hasItem);

        // A price of 0 means the slot is owned. Clearing entry 2 opens slot 3, but the shown panel
        // is checked again only through the call that follows.
        world.Users.BuildingSlots[BuildingType.FACTORY][2] = 0;
        world.Screen.CheckForNewSlots();
        Assert.Null(world.Slot(3).SlotItem);
        Assert.True(world.Slot(3).itemController!.noCardBackground!.ActiveSelf);
        // An open slot without a card has no SlotItem, yet its item controller holds a placeholder
        // of type EMPTY that carries the slot number.
        Assert.Equal(InventoryItem.EMPTY, world.Slot(3).itemController!.item!.itemType);
        Assert.Equal(3, world.Slot(3).itemController!.item!.slot);
    }

    // A bubble on a building screen keeps off the section titles of the panel shown, also after
    // the screen turned from one building's panel to another's.
    [Fact]
    public void A_bubble_over_a_slot_keeps_clear_of_the_shown_panels_section_titles()
    {
        using var world = new BuildingWorld([BuildingWorld.Saved(Car), BuildingWorld.Saved(DriverA, slot: 1), BuildingWorld.Saved(DriverB, slot: 5)]);
        world.Enter(BuildingType.FACTORY);
        world.Screen.TogglePanel(BuildingType.DRIVER);
        world.Run(4);
        var slot = world.Slot(DriverSlotController.FirstSeat).itemController!.SceneObject.GetComponent<Engine.Ui.RectTransform>()!;

        var clear = Pitlane.Game.Tutorial.TutorialDirector.HqKeepClear(slot).ToList();

        var titles = world.Panel.departments.Select(d => d.title!).Where(t => t.SceneObject.ActiveInHierarchy).ToList();
        Assert.Equal(3, titles.Count);
        // Whole rectangles are compared, so the list must hold the words of the drivers' panel now
        // shown; those of the factory's panel would not match.
        Assert.All(titles, t => Assert.Contains(Pitlane.Game.Tutorial.TutorialDirector.WordsScreenRect(t)!.Value, clear));
    }

    /// <summary>
    /// Both drivers are saved with slot 0 and not in use, so the seats checked here are given on
    /// entering: the first goes to slot 1, the second to slot 5, past the coach already in slot 2.
    /// </summary>
    [Fact]
    public void The_drivers_panel_reads_the_drivers_prices_and_keeps_the_second_driver_in_slot_5()
    {
        using var world = new BuildingWorld([BuildingWorld.Saved(Car), BuildingWorld.Saved(DriverA), BuildingWorld.Saved(DriverB), BuildingWorld.Saved(Coach, slot: 2)]);
        // Shown through one of its departments, the panel still reads the drivers' list.
        world.Enter(BuildingType.SECOND_DRIVER);

        Assert.Equal((1, true), (world.Card(DriverA).slot, world.Card(DriverA).isUsed));
        Assert.Equal((5, true), (world.Card(DriverB).slot, world.Card(DriverB).isUsed));
        Assert.Equal(DriverA, world.Slot(1).SlotItem!.id);
        Assert.Equal(Coach, world.Slot(2).SlotItem!.id);
        Assert.Equal(DriverB, world.Slot(5).SlotItem!.id);
        Assert.True(world.Slot(7).IsLocked);
        Assert.Equal("30,000 <sprite name=\"CASH\">", world.Slot(7).itemController!.slotPrice!.Text);
        Assert.Equal("CLARA WEISSMOOR", ((DriverPanelController)world.Panel).statController!.topText!.Text);
        // The new seat is first a local change; these frames pump the client so that it reaches
        // the backend before the stored cards are read.
        world.Run(10);
        Assert.Equal((5, true), world.StoredCards()[DriverB]);
    }

    /// <summary>
    /// Checks the refusal in three places, as each could be left behind: the slot on screen, the
    /// player's own card, and the card stored by the backend. Slot 0 with false means the card is
    /// back in the inventory.
    /// </summary>
    [Fact]
    public void A_card_its_slot_refuses_leaves_the_slot_and_the_change_is_saved()
    {
        // An engine card saved in the chassis head's slot, a class-0 part under a class-2 car.
        using var world = new BuildingWorld([BuildingWorld.Saved(Car), BuildingWorld.Saved(EngineBlock, slot: 1), BuildingWorld.Saved(5301, slot: 2)]);
        world.Enter(BuildingType.FACTORY);
        world.Run(10);

        Assert.Null(world.Slot(1).SlotItem);
        Assert.Null(world.Slot(2).SlotItem);
        Assert.Equal((0, false), (world.Card(EngineBlock).slot, world.Card(EngineBlock).isUsed));
        var stored = world.StoredCards();
        Assert.Equal((0, false), stored[EngineBlock]);
        Assert.Equal((0, false), stored[5301]);
    }

    /// <summary>
    /// The first row has exactly the price, 30000, and ends with 0 cash and an open slot. The
    /// second is one short at the tap: 29999 stays, the slot remains locked and the missing amount
    /// is 1. Equality therefore counts as enough.
    /// </summary>
    [Theory]
    [InlineData(0, true, 0)]
    [InlineData(1, false, 1)]
    public void Buying_slot_6_of_the_drivers_decides_at_the_tap(int short_, bool bought, int missing)
    {
        // Starts with the full price in both rows, so that a shortfall can only come from the
        // change made while the popup is open.
        using var world = new BuildingWorld([BuildingWorld.Saved(Car), BuildingWorld.Saved(DriverA, slot: 1)], cash: 30000);
        world.Enter(BuildingType.DRIVER);
        world.Tap(world.Slot(7).itemController!.frame!);
        world.Run(30);
        // currentSlot is the price entry, not the slot's number: tapping slot 7 gives 6, the same
        // index that is read from BuildingSlots below.
        Assert.Equal(6, world.Screen.currentSlot);
        Assert.True(PopupController.Instance is { IsShown: true, lastOpenedPanel: BuildingUIController.UnlockSlotPopup });
        Assert.Equal(6, world.Screen.currentSlot);
        // The price stands under the sentence naming the building, with no empty band between them.
        var offer = PopupController.Instance!.SceneObject.GetComponentsInChildren<PopupInfo>().First(p => p.SceneObject.ActiveInHierarchy);
        Assert.InRange(Pitlane.Game.Tests.Shell.PopupHostTests.BandUnderText(offer), 0f, 2f * Hq.Shell.Popups.PopupFitsText.Gap);

        // Cash may change while the popup is open: the tap reads it again.
        world.Users.User!.SetCurrency("SOFT", 30000 - short_);
        var confirm = PopupController.Instance!.SceneObject.GetComponentsInChildren<Engine.Ui.Button>().First(b => b.SceneObject.Name == "Confirm" && b.SceneObject.ActiveInHierarchy);
        world.TapButton(confirm);
        world.Run(20);

        // Buying sets the entry to 0, the mark of an owned slot; a refused purchase must leave the
        // price as it was.
        Assert.Equal(bought ? 0 : 30000, world.Users.BuildingSlots[BuildingType.DRIVER][6]);
        Assert.Equal(bought ? 0 : 29999, world.Users.GetCurrency(EconomyService.Soft));
        Assert.Equal(!bought, world.Slot(7).IsLocked);
        if (bought)
        {
            Assert.Contains("purchase_item", world.Shell.World.Analytics.Events);
            // The stored slots are a list of objects keyed by building, so the one holding DRIVER
            // is searched for before its price list is read.
            var record = world.LoadAll()["playerPref"]!["buildingSlots"]!.AsArray()
                .Select(n => n!.AsObject()).First(o => o.ContainsKey("DRIVER"))["DRIVER"]!.AsArray();
            Assert.Equal(0, record[6]!.GetValue<int>());
        }
        else
        {
            Assert.Contains("not_enough_currency", world.Shell.World.Analytics.Events);
            Assert.Equal(missing, world.Screen.LastMissingCash);
        }
    }

    [Fact]
    public void The_racing_crew_shows_its_chief_from_the_first_slot_with_two_stat_bars_and_without_one_only_the_change_control()
    {
        // The racing crew is not in DefaultLevels; the building and its PITLANE_CREW department
        // both get a level, on a copy of the shared dictionary.
        var levels = new Dictionary<BuildingType, int>(BuildingWorld.DefaultLevels) { [BuildingType.RACING_CREW] = 1, [BuildingType.PITLANE_CREW] = 1 };
        using var world = new BuildingWorld([BuildingWorld.Saved(1014), BuildingWorld.Saved(3001, slot: 1)], levels);
        world.Enter(BuildingType.RACING_CREW);
        var crew = Assert.IsType<RacingCrewPanelController>(world.Panel);
        var view = crew.managerView!;
        var chief = world.Card(3001);
        // Stats with a value of 0 are skipped, because the first bar of the view is expected to
        // show the first stat that gives something.
        var first = chief.itemStats.First(s => s.value != 0f);

        Assert.Same(chief, view.manager);
        Assert.Equal((chief.Name ?? "").ToUpperInvariant(), view.m_managerName!.Text);
        Assert.StartsWith(Engine.Localisation.Localiser.Current.Get("ItemStat." + first.name.ToUpperInvariant()), view.m_managerStat1Text!.Text, StringComparison.Ordinal);
        // The bar is filled by value / 100 and held between 0 and 1: a stat of 45 fills 0.45, and
        // one of 120 would just fill it.
        Assert.Equal(Math.Clamp(first.value / 100f, 0f, 1f), view.m_managerStat1Progress!.FillAmount, 3);
        Assert.True(view.m_managerPhoto!.Enabled);
        var button = view.m_changeManagerButton!.SceneObject.GetComponent<Engine.Ui.RectTransform>()!;
        // Read while a chief is seated, because the same rectangle is laid out differently once
        // the seat is empty; the last assertion shows that it had a size of its own before.
        var corner = button.SizeDelta;

        // Emptying the seat changes the player's data; the panel is then generated again so that
        // the view can be read without its chief.
        world.Users.RemoveItemFromSlot(chief);
        world.Screen.GenerateInformation(true);
        Assert.Null(view.manager);
        Assert.False(view.m_managerPhoto.Enabled);
        Assert.False(view.SceneObject.GetComponent<Engine.Ui.RectTransform>()!.Transform.Find("ManagerStats")!.SceneObject.ActiveSelf);
        // Anchors from zero to one stretch the control over its whole parent, in the place the
        // photo and stats leave free.
        Assert.Equal((System.Numerics.Vector2.Zero, System.Numerics.Vector2.One), (button.AnchorMin, button.AnchorMax));
        // The empty seat says what the tap does; "CHANGE" over the whole block had nothing to change.
        string Says() => view.m_changeManagerButton!.SceneObject.GetComponentInChildren<Engine.Ui.LocalisedText>()!.Key;
        Assert.Equal(RacingCrewContentController.EmptyKey, Says());

        world.TapButton(view.m_changeManagerButton);
        Assert.True(world.Screen.Inventory!.Swapper!.IsShown);
        Assert.NotEqual(System.Numerics.Vector2.Zero, corner);
    }

    // Changing the chief chooses the card of its seat, the crew's first slot: the free crew cards are
    // offered, and with none the chooser says so rather than an empty inventory opening.
    [Theory]
    [InlineData(0, new[] { 3001, 3002 })]
    [InlineData(0, new int[0])]
    [InlineData(3001, new[] { 3002 })]
    [InlineData(3001, new int[0])]
    public void The_change_control_offers_the_free_crew_cards_for_the_chiefs_seat_and_says_when_there_is_none(int chief, int[] free)
    {
        var levels = new Dictionary<BuildingType, int>(BuildingWorld.DefaultLevels) { [BuildingType.RACING_CREW] = 1, [BuildingType.PITLANE_CREW] = 1 };
        // A chief of 0 stands for an empty seat, so no card is saved for it; the free cards are
        // saved without a slot and are therefore not in use.
        JsonObject[] seated = chief == 0 ? [] : [BuildingWorld.Saved(chief, slot: 1)];
        using var world = new BuildingWorld([BuildingWorld.Saved(1014), .. seated, .. free.Select(id => BuildingWorld.Saved(id))], levels);
        world.Enter(BuildingType.RACING_CREW);
        var crew = Assert.IsType<RacingCrewPanelController>(world.Panel);
        var swapper = world.Screen.Inventory!.Swapper!;

        world.TapButton(crew.managerView!.m_changeManagerButton!);
        world.Run(5);

        Assert.True(swapper.IsShown);
        Assert.False(world.Screen.inventory!.SceneObject.ActiveInHierarchy);
        // The seat is the chooser's target whether it is filled or not; the equipped side is the
        // slot controller itself, not a card.
        Assert.Same(crew.slotControllers[0], swapper.highlightedEquippedCard);
        var flow = swapper.coverFlow!;
        Assert.Equal(free.Length, flow.cardCount);
        Assert.Equal(free.Length == 0, flow.m_noCardsMessage!.ActiveInHierarchy);
        // With no free card nothing is centred, and the case ends here after the message has been
        // checked. Otherwise the centred item is kept before the tap, so the test need not know
        // which of several cards comes first.
        if (swapper.HighlightedInventoryCard is not { item: { } offered } centred)
        {
            return;
        }
        world.Tap(centred.frame!);
        world.Run(5);
        Assert.False(swapper.IsShown);
        Assert.Same(offered, crew.managerView.manager);
    }

    [Fact]
    public void A_car_reaching_its_maximum_pi_opens_the_popup_with_its_front_view_and_max_over_max()
    {
        using var world = new BuildingWorld([BuildingWorld.Saved(1014)]);
        world.Enter(BuildingType.FACTORY);
        var stats = Assert.IsType<FactoryStatController>(world.Panel.statController);
        Assert.False(world.Facilities.PopupShown(FactoryStatController.MaxPopupName));
        // The popup needs a template under this name; one is registered only when none is there,
        // so an existing template is kept.
        if (!PopupController.HasTemplate(FactoryStatController.MaxPopupName))
        {
            PopupController.RegisterTemplate(FactoryStatController.MaxPopupName, holder => Pitlane.Game.Hq.Shell.Popups.PopupLayout.Standard<PopupInfo>(holder, "WorkshopUI.PIMaxTitle", "WorkshopUI.PIMaxText", "Generic.Ok", new System.Numerics.Vector2(960f, 760f), "Placeholders/Car"));
        }

        // The car's maximum falls below what it has: its PI is held there, and the popup says so.
        var car = world.Card(1014);
        // The cast drops the fraction before 10 is taken off: a PI of 250.7 would give a maximum
        // of 240, and the popup would end in 240/240.
        var max = (int)stats.currentPI - 10;
        car.itemStats.First(s => string.Equals(s.name, "PIMAX", StringComparison.OrdinalIgnoreCase)).value = max;
        world.Screen.GenerateInformation(true);

        Assert.True(world.Facilities.PopupShown(FactoryStatController.MaxPopupName));
        // Several popup infos can sit under the controller, so the active one with both a picture
        // and a text is picked.
        var popup = PopupController.Instance!.SceneObject.GetComponentsInChildren<PopupInfo>(includeInactive: false).First(p => p.MainImage is not null && p.MainText is not null && p.SceneObject.ActiveInHierarchy);
        Assert.Same(Engine.Art.SpriteRegistry.Current.Get("Pictures/CarFrontViews/" + car.Name), popup.MainImage!.Sprite);
        Assert.EndsWith(max + "/" + max, popup.MainText!.Text, StringComparison.Ordinal);
    }

    // Parts give a flat bonus and a percentage of one kind (a GT3 brake kit: reliability 10 and 4 %).
    // The preview is what the bars show once the card is in: 74 reliability with the chief's 5 % shows
    // 77 and 91 with the brake kit in a free slot (it previewed +3 from the percentage alone); trading
    // the GT3 suspension for a club one takes its 10 and 4 % off the handling and gives 4 and 2 %.
    [Theory]
    [InlineData(0, BrakeKit, "+0 +0 +14 +0")]
    [InlineData(Suspension, ClubSuspension, "+0 +0 +0 -8")]
    [InlineData(Suspension, Suspension + 1, "+0 +0 +0 +0")]
    public void A_factory_swap_previews_everything_the_part_gives_its_bar(int slotted, int candidate, string preview)
    {
        using var world = new BuildingWorld([BuildingWorld.Saved(Car), BuildingWorld.Saved(ChassisHead, slot: 1), BuildingWorld.Saved(Suspension, slot: 2), BuildingWorld.Saved(BrakeKit), BuildingWorld.Saved(ClubSuspension), BuildingWorld.Saved(Suspension + 1)]);
        world.Enter(BuildingType.FACTORY);
        var stats = Assert.IsType<FactoryStatController>(world.Panel.statController);
        // The totals before the swap, in the order of the bars. The third is reliability, so the
        // first row's +14 takes 77 to 91; the fourth is handling, so the second row's -8 takes 89
        // to 81.
        Assert.Equal([59, 64, 77, 89], stats.Last.Totals);

        // A slotted value of 0 means a free slot, represented by an item of type EMPTY as in an
        // open slot on the panel. The third row trades 5305 for 5306 and expects no change on the
        // four bars.
        var old = slotted == 0 ? new Item { itemType = InventoryItem.EMPTY } : world.Card(slotted);
        stats.PreviewSwap(old, world.Card(candidate), isEmptySlot: slotted == 0);

        Assert.Equal(preview, string.Join(' ', stats.stats!.statBars.Select(b => b.BonusText)));
    }
}
