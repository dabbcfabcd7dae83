/*
 * Plays the building screens through real taps and drags in a BuildingWorld that each test seeds
 * with its own saved cards. A card reaches a slot in two ways: dragged from the building's
 * inventory, or picked in swap mode, where the swapper borrows the department, shows the fitting
 * cards in a CoverFlow and puts the department back on closing. Tests that equip a card check the
 * card itself or the slot showing it, and two of them the stored cards as well. Other tests cover
 * stepping between buildings, the inventory's layout and the tutorial's hold on closing. world.Run
 * lets frames pass so that input, layout and scrolling take effect before anything is read.
 */
using System.Numerics;
using Pitlane.Engine.Ui;
using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Player;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.BuildingScreens;

/// <summary>Dragging cards onto slots, the building inventory, swap mode and its cover flow.</summary>
[Collection(BackendCollection.Name)]
public sealed class SwapAndInventoryTests
{
    /// <summary>
    /// Card id of the car, which every world in these tests owns.
    /// </summary>
    private const int Car = 1014;

    [Fact]
    public void A_dragged_driver_makes_exactly_the_fitting_open_slots_blink_and_its_drop_equips_and_is_stored()
    {
        using var world = new BuildingWorld([BuildingWorld.Saved(Car), BuildingWorld.Saved(4010, slot: 1), BuildingWorld.Saved(4012), BuildingWorld.Saved(4013), BuildingWorld.Saved(2001)]);
        world.Enter(BuildingType.DRIVER);
        var blinking = new List<int>();
        EventService.Instance!.TriggerEvent(new OnCardToPlaceSelected(world.Card(2001)));
        // AddRange reads the blinking slots at once. A query kept for later would run after the
        // next event has stopped the blinking and find none.
        blinking.AddRange(world.Panel.slotControllers.OfType<SlotController>().Where(s => s.itemController!.IsBlinking).Select(s => s.slotLevel));
        // A null card with slot 0 ends the selection without placing anything, which also stops
        // the blinking.
        EventService.Instance.TriggerEvent(new OnCardPlacementDone(null!, 0, false));
        // A coach fits the open coach slots of both drivers, never a seat nor a slot for sale.
        Assert.Equal([2, 6], blinking);
        EventService.Instance.TriggerEvent(new OnCardToPlaceSelected(world.Card(4013)));
        // Slot 1 blinks although 4010 sits in it: a taken seat is still a target for another
        // driver, so both seats, 1 and 5, are offered.
        Assert.Equal([1, 5], world.Panel.slotControllers.OfType<SlotController>().Where(s => s.itemController!.IsBlinking).Select(s => s.slotLevel));
        EventService.Instance.TriggerEvent(new OnCardPlacementDone(null!, 0, false));
        Assert.DoesNotContain(world.Panel.slotControllers, s => s.itemController!.IsBlinking);

        world.Screen.OpenInventoryCurrentBuilding();
        world.Run(5);
        var coach = world.Screen.Inventory!.sections.SelectMany(s => s.itemsInSection).First(t => t.item!.id == 2001);
        var target = world.Reachable(world.Slot(2).itemController!.frame!);
        // The card's centre is read last, just before the drag, so it fits the layout as it stands
        // then.
        var from = coach.frame!.RectTransform.ScreenRect.Center;
        world.Drag(from, target);
        world.Run(10);

        // The drop has to reach three places: the card's own slot and isUsed, the slot's display,
        // and the stored cards that a later load reads.
        Assert.Equal((2, true), (world.Card(2001).slot, world.Card(2001).isUsed));
        Assert.Equal(2001, world.Slot(2).SlotItem!.id);
        Assert.Equal((2, true), world.StoredCards()[2001]);
    }

    [Fact]
    public void The_factory_inventory_lists_its_groups_in_order_and_grows_438_units_a_row_of_four()
    {
        JsonCards cards = [BuildingWorld.Saved(Car), BuildingWorld.Saved(5501), BuildingWorld.Saved(5503), BuildingWorld.Saved(5305), BuildingWorld.Saved(5306), BuildingWorld.Saved(5301),
            BuildingWorld.Saved(5302), BuildingWorld.Saved(5303), BuildingWorld.Saved(5107)];
        // The cards fall into two heads (5501, 5503), five chassis cards (5301 to 5303, 5305,
        // 5306) and one engine card (5107).
        using var world = new BuildingWorld([.. cards]);
        world.Enter(BuildingType.FACTORY);
        // A value of 1 marks the card as new. Closing the inventory has to turn it into 2, seen,
        // and clear the building's new-card flag.
        LocalSettingsKeys.CardSeen(5305).Set(1);
        world.Screen.OpenInventoryCurrentBuilding();
        var inventory = world.Screen.Inventory!;
        // The factory's fourth group, aerodynamics, has no card here and therefore gets no
        // section.
        Assert.Equal(["HEADS OF DEPARTMENT", "CHASSIS", "ENGINE"], inventory.sections.Select(s => s.title!.Text));
        Assert.Equal([2, 5, 1], inventory.sections.Select(s => s.itemsInSection.Count));
        // Each begun row of four adds 438: two cards and one card need one row each, five cards
        // need two rows, so 876.
        Assert.Equal([InventorySection.TitleHeight + 438f, InventorySection.TitleHeight + 876f, InventorySection.TitleHeight + 438f], inventory.sections.Select(s => s.Height));
        // The content is 200 units taller than its sections together.
        Assert.Equal(inventory.sections.Sum(s => s.Height) + 200f, inventory.ContentHeight);

        inventory.CloseInventory();
        Assert.Equal(2, LocalSettingsKeys.CardSeen(5305).Get());
        Assert.Equal(0, LocalSettingsKeys.HasNewCard(BuildingType.FACTORY).Get());
    }

    // The buildings share one list: the next building opened scrolled where the last one was left,
    // its first rows (the crew chief's button) out of sight.
    [Theory]
    [InlineData(BuildingType.DRIVER, 1, BuildingType.MARKETING)]
    [InlineData(BuildingType.DRIVER, -1, BuildingType.FACTORY)]
    [InlineData(BuildingType.FACTORY, 1, BuildingType.DRIVER)]
    public void Stepping_to_another_building_shows_it_from_its_top(BuildingType from, int direction, BuildingType to)
    {
        // Both driver seats are filled, 4010 in slot 1 and 4011 in slot 5.
        using var world = new BuildingWorld([BuildingWorld.Saved(Car), BuildingWorld.Saved(4010, slot: 1), BuildingWorld.Saved(4011, slot: 5)]);
        world.Enter(from);
        world.Screen.HideInfoPanel();
        var scroll = world.Screen.PanelScroll!;
        // Normalised position 0 is the bottom of the list and 1 its top.
        scroll.VerticalNormalizedPosition = 0f;
        world.Run(5);
        // Without this check a list too short to scroll would already rest at 0, and the final
        // assertion would pass without proving anything.
        Assert.True(scroll.Content!.AnchoredPosition.Y > 1f, "the list is scrolled down before the step");

        if (direction > 0)
        {
            world.Screen.GoToNextBuilding();
        }
        else
        {
            world.Screen.GoToPreviousBuilding();
        }

        world.Run(5);
        Assert.Equal(to, world.Screen.LastOpenedBuilding);
        // An anchored Y of 0 is the top of the content; half a unit of tolerance absorbs rounding
        // in the layout.
        Assert.Equal(0f, scroll.Content.AnchoredPosition.Y, 0.5f);
    }

    // Met through the arrows, the racing crew kept its plaza bubble asking the player to tap its
    // building to meet the team.
    [Theory]
    [InlineData(BuildingType.DRIVER, 1)]
    [InlineData(BuildingType.MARKETING, -1)]
    public void Stepping_onto_the_racing_crew_meets_it_as_entering_it_does(BuildingType from, int direction)
    {
        // The default levels are copied before the change, because the dictionary is shared with
        // other tests. At level 1 the racing crew becomes a stop between DRIVER and MARKETING; in
        // the test above, which passes no levels, the same step from DRIVER goes straight to
        // MARKETING.
        var levels = new Dictionary<BuildingType, int>(BuildingWorld.DefaultLevels) { [BuildingType.RACING_CREW] = 1 };
        using var world = new BuildingWorld([BuildingWorld.Saved(Car)], levels);
        world.Enter(from);
        // Entering the first building must not have met the crew already, or the step would prove
        // nothing.
        Assert.Equal(0, LocalSettingsKeys.HasSeenRacingCrew.Get());

        if (direction > 0)
        {
            world.Screen.GoToNextBuilding();
        }
        else
        {
            world.Screen.GoToPreviousBuilding();
        }

        // No frame runs after the step, so the building and its seen flag have to be set within
        // the call itself.
        Assert.Equal(BuildingType.RACING_CREW, world.Screen.LastOpenedBuilding);
        Assert.Equal(1, LocalSettingsKeys.HasSeenRacingCrew.Get());
    }

    // A building whose cards the player has none of opened a blank sheet under its title.
    [Theory]
    [InlineData(new[] { 5501 }, false)]
    [InlineData(new int[0], true)]
    public void An_inventory_without_a_card_of_the_building_says_so(int[] parts, bool told)
    {
        // 5501 is a factory card and gives one section. With no parts the player owns just the
        // car, which gets no section, so the message has to appear.
        using var world = new BuildingWorld([BuildingWorld.Saved(Car), .. parts.Select(id => BuildingWorld.Saved(id))]);
        world.Enter(BuildingType.FACTORY);
        world.Screen.OpenInventoryCurrentBuilding();

        Assert.Equal(told, world.Screen.Inventory!.NoCardsShown);
        Assert.Equal(told, world.Screen.Inventory.sections.Count == 0);
    }

    /// <summary>
    /// A named list type gives the collection expression in the factory test something to build,
    /// which var can't do.
    /// </summary>
    private sealed class JsonCards : List<System.Text.Json.Nodes.JsonObject>;

    [Fact]
    public void In_swap_mode_the_new_cards_badges_stand_whole_inside_the_cover_flow()
    {
        using var world = new BuildingWorld([BuildingWorld.Saved(Car), BuildingWorld.Saved(5502, slot: 1), BuildingWorld.Saved(5305, slot: 2), BuildingWorld.Saved(5306), BuildingWorld.Saved(5403)]);
        // A value of 1 marks both unequipped cards as new, so each of the two cards offered in the
        // row carries a badge.
        LocalSettingsKeys.CardSeen(5306).Set(1);
        LocalSettingsKeys.CardSeen(5403).Set(1);
        world.Enter(BuildingType.FACTORY);
        var swapper = world.Screen.Inventory!.Swapper!;
        // The slot is given by its index within the department: index 1 is the chassis slot with
        // level 2, where 5305 sits.
        swapper.OpenFromSlot(world.Department(BuildingType.CHASSIS), 1);
        world.Run(30);

        // All the rectangles are screen rectangles, so the row, the cards and the badges can be
        // compared directly although they have different parents.
        var row = swapper.coverFlow!.SceneObject.GetComponent<Engine.Ui.RectTransform>()!.ScreenRect;
        var badges = swapper.coverFlow.SceneObject.GetComponentsInChildren<ItemController>()
            .Select(t => t.newImage).OfType<Engine.SceneObject>().Where(b => b.ActiveInHierarchy)
            .Select(b => b.GetComponent<Engine.Ui.RectTransform>()!.ScreenRect).ToList();
        // The count comes before the loops, which would pass without a single check if no badge
        // were visible.
        Assert.Equal(2, badges.Count);
        foreach (var card in swapper.coverFlow.SceneObject.GetComponentsInChildren<ItemController>().Where(t => t.frame is { SceneObject.ActiveInHierarchy: true }))
        {
            var frame = card.frame!.RectTransform.ScreenRect;
            // Height alone is checked, with half a pixel of tolerance, as cards may run past the
            // row's sides.
            Assert.True(frame.YMin >= row.YMin - 0.5f && frame.YMax <= row.YMax + 0.5f, $"card {frame} in the row {row}");
        }

        foreach (var badge in badges)
        {
            Assert.True(badge.YMin >= row.YMin - 0.5f && badge.YMax <= row.YMax + 0.5f, $"badge {badge} in the row {row}");
        }
    }

    [Fact]
    public void Swap_mode_previews_the_centred_card_equips_it_on_a_tap_and_puts_the_department_back()
    {
        // 5306 and 5403 have no slot and both fit chassis slot 2, which makes them the two
        // candidates. The equipped 5305 is not offered against itself.
        using var world = new BuildingWorld([BuildingWorld.Saved(Car), BuildingWorld.Saved(5502, slot: 1), BuildingWorld.Saved(5305, slot: 2), BuildingWorld.Saved(5306), BuildingWorld.Saved(5403)]);
        world.Enter(BuildingType.FACTORY);
        var chassis = world.Department(BuildingType.CHASSIS);
        // The department's parent is kept because swap mode moves the department's own object, not
        // a copy, and has to return it to this parent on closing.
        var home = chassis.Transform.Parent;
        var swapper = world.Screen.Inventory!.Swapper!;
        swapper.OpenFromSlot(chassis, 1);
        world.Run(5);

        Assert.True(swapper.IsShown);
        Assert.NotSame(home, chassis.Transform.Parent);
        Assert.Same(world.Slot(2), swapper.highlightedEquippedCard);
        var flow = swapper.coverFlow!;
        Assert.Equal(2, flow.cardCount);
        var centred = swapper.HighlightedInventoryCard!;
        Assert.True(centred.IsHighlighted);
        // The handling bar previews the steering (10) against the suspension (10); reliability shows the brake's gain when it is centred.
        var handling = world.Panel.statController!.stats!.statBars[3];
        Assert.Equal("+0", handling.BonusText);

        // The item is taken before the tap, since the tap closes swap mode and the highlighted
        // card can't be relied on afterwards.
        var newCard = centred.item!;
        world.Tap(centred.frame!);
        world.Run(5);

        Assert.False(swapper.IsShown);
        Assert.Same(home, chassis.Transform.Parent);
        Assert.Equal((2, true), (newCard.slot, newCard.isUsed));
        // The replaced card has to be released as well: slot 0 and not in use. Otherwise two cards
        // would claim slot 2.
        Assert.Equal((0, false), (world.Card(5305).slot, world.Card(5305).isUsed));
        Assert.Equal(newCard.id, world.Slot(2).SlotItem!.id);
        Assert.Equal((2, true), world.StoredCards()[newCard.id]);
    }

    // The factory's chassis head, the first driver's coach and a coach slot with no free coach to offer.
    [Theory]
    [InlineData(BuildingType.FACTORY, BuildingType.CHASSIS, 1, new[] { 5502 }, 5502)]
    [InlineData(BuildingType.DRIVER, BuildingType.FIRST_DRIVER, 2, new[] { 2001 }, 2001)]
    [InlineData(BuildingType.DRIVER, BuildingType.SECOND_DRIVER, 6, new int[0], 0)]
    public void A_tap_on_an_open_empty_slot_opens_swap_mode_on_it_and_the_centred_card_fills_it(BuildingType building, BuildingType departmentType, int slotLevel, int[] free, int equipped)
    {
        // The seeded cards leave the slot under test empty in each row: 1 at the chassis, 2 and 6
        // for the drivers' coaches. The ids in free are added without a slot, so they are the
        // candidates.
        using var world = new BuildingWorld([BuildingWorld.Saved(Car), BuildingWorld.Saved(5305, slot: 2), BuildingWorld.Saved(4010, slot: 1), BuildingWorld.Saved(4012, slot: 5), .. free.Select(id => BuildingWorld.Saved(id))]);
        world.Enter(building);
        var department = world.Department(departmentType);
        var home = department.Transform.Parent;
        var swapper = world.Screen.Inventory!.Swapper!;
        var slot = world.Slot(slotLevel);
        // The slot must start out empty, because a tap on a filled one would be a different case.
        Assert.False(slot.itemController!.ShowsRealCard);

        world.Tap(slot.itemController.frame!);
        world.Run(5);

        Assert.True(swapper.IsShown);
        Assert.Same(department, swapper.currentdepartment);
        Assert.Same(slot, swapper.highlightedEquippedCard);
        Assert.Equal(free.Length, swapper.coverFlow!.cardCount);
        // With nothing to swipe, the row says so and the swipe hint goes.
        Assert.Equal((free.Length == 0, free.Length > 0), (swapper.coverFlow.m_noCardsMessage!.ActiveInHierarchy, swapper.coverFlow.m_swipeHint!.ActiveInHierarchy));
        // The tap must lead to swap mode alone, with the card canvas still off.
        Assert.False(world.Shell.Ui.m_CardCanvas.SceneObject.ActiveSelf);
        // Without candidates nothing is highlighted and there is no card to tap, so the last row
        // leaves swap mode through Close.
        if (swapper.HighlightedInventoryCard is { } centred)
        {
            world.Tap(centred.frame!);
        }
        else
        {
            swapper.Close();
        }
        world.Run(5);

        Assert.False(swapper.IsShown);
        Assert.Same(home, department.Transform.Parent);
        // An empty slot has no item and reads as 0, the value the row without a free coach
        // expects.
        Assert.Equal(equipped, slot.SlotItem?.id ?? 0);
    }

    /// <summary>
    /// Columns are candidates, placeholders, the position let go at and the position of rest. Cards
    /// plus placeholders make an odd number in each row (5, 7, 9), so one tile can stand in the
    /// middle. Cards lie 303 apart: 400 is nearest to one step, 303. With five cards, -900 is
    /// nearest to three steps, -909, but just two cards lie on that side, so it rests at -606. With
    /// two cards, -400 returns to 0, as no card lies there.
    /// </summary>
    [Theory]
    [InlineData(1, 4, 0, 0)]
    [InlineData(2, 5, 400, 303)]
    [InlineData(2, 5, -400, 0)]
    [InlineData(5, 4, -400, -303)]
    [InlineData(5, 4, -900, -606)]
    [InlineData(5, 4, 700, 606)]
    public void The_cover_flow_pads_both_sides_and_snaps_only_to_cards_that_exist(int candidates, int placeholders, float letGo, float rest)
    {
        using var world = new BuildingWorld([BuildingWorld.Saved(Car)]);
        world.Enter(BuildingType.FACTORY);
        var flow = world.Screen.Inventory!.Swapper!.coverFlow!;
        // The cards come from the database by consecutive ids from 5301, so the row doesn't depend
        // on what the player owns.
        var items = Enumerable.Range(0, candidates).Select(i => DatabaseService.Instance.GetItemFromDB(5301 + i)!).ToList();
        flow.InitializeCards(items, items[0]);
        Assert.Equal(candidates, flow.Cards.Count());
        Assert.Equal(placeholders, flow.PlaceholderCount);
        Assert.Equal(rest, CoverFlow.SnapTarget(letGo, candidates));
        if (candidates == 2)
        {
            // The second card lies left of the middle one.
            Assert.True(flow.Cards.Last().GetComponent<RectTransform>()!.AnchoredPosition.X < 0f);
        }
    }

    [Fact]
    public void Dragging_the_row_snaps_to_a_card_and_highlights_the_card_centred_a_short_drag_keeps_the_middle_one()
    {
        using var world = new BuildingWorld([BuildingWorld.Saved(Car), BuildingWorld.Saved(5502, slot: 1), BuildingWorld.Saved(5501), BuildingWorld.Saved(5503), BuildingWorld.Saved(5505)]);
        world.Enter(BuildingType.FACTORY);
        var swapper = world.Screen.Inventory!.Swapper!;
        // Index 0 is the head slot, filled by 5502. Of the three unequipped cards saved here just
        // one fits it, so the row has a single resting place, 0.
        swapper.OpenFromSlot(world.Department(BuildingType.CHASSIS), 0);
        world.Run(3);
        var flow = swapper.coverFlow!;
        var middle = swapper.HighlightedInventoryCard!;
        var row = flow.GetComponent<RectTransform>()!;
        var centre = row.ScreenRect.Center;
        // Screen pixels per layout unit, which lets the drag be given in the row's own units at
        // any window size. It relies on the row having a fixed width, where SizeDelta.X equals its
        // width.
        var unit = row.ScreenRect.Width / row.SizeDelta.X;

        // 40 units is well short of half the 303 between cards, so the row has to fall back to the
        // middle card.
        world.Drag(centre, centre + new Vector2(-40f * unit, 0f));
        world.Run(40);
        Assert.Equal(0f, flow.Position, 1);
        Assert.Same(middle, swapper.HighlightedInventoryCard);
        Assert.Equal(1, flow.cardCount);
    }

    [Fact]
    public void A_tap_on_a_side_card_scrolls_until_it_is_centred()
    {
        using var world = new BuildingWorld([BuildingWorld.Saved(Car)]);
        world.Enter(BuildingType.FACTORY);
        var swapper = world.Screen.Inventory!.Swapper!;
        swapper.OpenFromSlot(world.Department(BuildingType.CHASSIS), 1);
        var flow = swapper.coverFlow!;
        var items = Enumerable.Range(0, 5).Select(i => DatabaseService.Instance.GetItemFromDB(5301 + i)!).ToList();
        // Replaces the row that opening built with five known cards, giving two on each side of
        // the middle one.
        flow.InitializeCards(items, items[0]);
        world.Run(2);
        // With cards 303 apart, the one further right than 500 is two steps out, at 606. Reaching
        // it means scrolling past the neighbour at 303.
        var side = flow.Cards.First(c => c.GetComponent<RectTransform>()!.AnchoredPosition.X > 500f);
        flow.ScrollToCard(side);
        world.Run(120);
        Assert.Same(side, swapper.HighlightedInventoryCard);
        // The row moves against the card: to centre a card at 606 its position has to become -606.
        Assert.Equal(-side.GetComponent<RectTransform>()!.AnchoredPosition.X, flow.Position, 1);
        // Both flags have to drop once the card is centred, or the row would still count as
        // moving.
        Assert.False(flow.isScrolling || flow.IsSnapping);
    }

    [Theory]
    [InlineData(TutorialState.HQ_SCROLL_DRIVER, true, TutorialState.HQ_SCROLL_DRIVER)]
    [InlineData(TutorialState.HQ_EXIT_DRIVER, false, TutorialState.HQ_EXIT_DRIVER + 1)]
    public void The_tutorial_keeps_the_player_inside_or_lets_the_close_advance_it(TutorialState state, bool stays, TutorialState after)
    {
        using var world = new BuildingWorld([BuildingWorld.Saved(Car), BuildingWorld.Saved(4010, slot: 1)]);
        world.Enter(BuildingType.DRIVER);
        // The tutorial step is kept twice, as a number and as a name, so both are set together.
        // This happens after Enter, so the close is the first call to meet the step.
        world.Users.User!.tutoState = (int)state;
        world.Users.User.tutorialProgresion = state.ToString();
        world.Screen.HideInfoPanel();
        Assert.Equal(stays, world.Screen.IsShown);
        if (!stays)
        {
            // HQ_EXIT_DRIVER waits for the close, so leaving has to move the tutorial on by one
            // step.
            Assert.Equal((int)after, world.Users.GetUserTutorialState());
        }
    }

    [Fact]
    public void At_the_scrolling_step_the_drivers_panel_scrolls_itself_down_then_advances_the_tutorial()
    {
        using var world = new BuildingWorld([BuildingWorld.Saved(Car), BuildingWorld.Saved(4010, slot: 1), BuildingWorld.Saved(4011, slot: 5)]);
        world.Enter(BuildingType.DRIVER);
        // The panel starts at its top. No input follows, so any movement comes from the screen
        // itself.
        world.Screen.PanelScroll!.VerticalNormalizedPosition = 1f;
        world.Users.User!.tutoState = (int)TutorialState.HQ_SCROLL_DRIVER;
        world.Users.User.tutorialProgresion = nameof(TutorialState.HQ_SCROLL_DRIVER);
        world.Run(120);
        Assert.True(world.Screen.PanelScroll.VerticalNormalizedPosition <= 0.55f);
        // The step has to advance as well, by exactly one within the 120 frames.
        Assert.Equal((int)TutorialState.HQ_SCROLL_DRIVER + 1, world.Users.GetUserTutorialState());
    }

    [Fact]
    public void Sent_here_by_the_card_view_the_next_close_also_returns_to_the_headquarters_page_once()
    {
        using var world = new BuildingWorld([BuildingWorld.Saved(Car)]);
        world.Enter(BuildingType.FACTORY);
        Hq.Shell.BottomPanelController.Instance!.OnFacilitiesClicked();
        // Asks for the next close to go back to the HQ tab. The Facilities tab is selected before
        // it, so that the change of tab can be seen.
        world.Screen.SetUpgradeBackButton();
        world.Screen.HideInfoPanel();
        world.Run(3);
        Assert.Equal("HQ", Hq.Shell.BottomPanelController.Instance.SelectedButton?.Tab?.Name);

        // The same visit without SetUpgradeBackButton has to stay on Facilities, which shows that
        // the first close used the request up.
        Hq.Shell.BottomPanelController.Instance.OnFacilitiesClicked();
        world.Enter(BuildingType.FACTORY);
        world.Screen.HideInfoPanel();
        world.Run(3);
        Assert.Equal("Facilities", Hq.Shell.BottomPanelController.Instance.SelectedButton?.Tab?.Name);
    }
}
