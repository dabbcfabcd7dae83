/*
 * Runs the card view on top of a real building screen, to check its equip buttons, its texts and
 * where swap mode opens. Most tests start from OpenFromInventory, which saves a car and three
 * drivers, opens the driver building's inventory and fills the view from the tile of one card.
 * They then press a button by calling its handler, let the world run, and read the swapper, the
 * log or the labels. The language tests load the shipped texts after the screen is up and fill the
 * view again, because a label takes its text when the view is filled.
 */
using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Cards;
using Pitlane.Game.DevTools;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Hq.Cards;
using Pitlane.Game.Tests.Backend;
using Pitlane.Game.Tests.BuildingScreens;

namespace Pitlane.Game.Tests.Packs;

/// <summary>The card view's equip buttons over a real building screen: which department and slot the swap mode opens on.</summary>
[Collection(BackendCollection.Name)]
public sealed class CardViewEquipTests
{
    /// <summary>
    /// The ids of the cards saved into the test inventory. OpenFromInventory puts one driver in
    /// slot 1 and one in slot 5, and leaves the car and the free driver without a slot.
    /// </summary>
    private const int Car = 1014;
    private const int SeatedDriver = 4010;
    private const int SecondSeatDriver = 4011;
    private const int FreeDriver = 4012;

    /// <summary>
    /// Names the button a theory row presses, since the two handlers are separate methods.
    /// </summary>
    public enum Press
    {
        Equip,
        SecondEquip,
    }

    /// <summary>
    /// The inventory is opened and the world run before the tiles are searched. First throws if the
    /// card has no tile, so a card foreign to this building fails here. The world is handed over
    /// undisposed, and the caller has to put it in a using. Without levels given, null is passed on
    /// to BuildingWorld.
    /// </summary>
    private static (BuildingWorld World, CardCanvasController View) OpenFromInventory(int card, IReadOnlyDictionary<BuildingType, int>? levels = null)
    {
        var world = new BuildingWorld([BuildingWorld.Saved(Car), BuildingWorld.Saved(SeatedDriver, slot: 1), BuildingWorld.Saved(SecondSeatDriver, slot: 5), BuildingWorld.Saved(FreeDriver)], levels);
        world.Enter(BuildingType.DRIVER);
        world.Screen.OpenInventoryCurrentBuilding();
        world.Run(5);
        var tile = world.Screen.Inventory!.sections.SelectMany(s => s.itemsInSection).First(t => t.item!.id == card);
        var view = Hq.Shell.UIService.Instance!.m_CardCanvas;
        view.GenerateInformation(tile.item!, tile);
        return (world, view);
    }

    [Theory]
    [InlineData(Press.Equip, BuildingType.FIRST_DRIVER)]
    [InlineData(Press.SecondEquip, BuildingType.SECOND_DRIVER)]
    public void A_driver_off_the_seats_is_offered_both_seats_and_each_button_opens_swap_mode_on_its_own(Press press, BuildingType department)
    {
        var (w, view) = OpenFromInventory(FreeDriver);
        using var world = w;
        // Confirms the starting point: a driver in no seat has slot 0 and is not marked as used,
        // which is the case where both buttons are offered.
        Assert.Equal((false, 0), (world.Card(FreeDriver).isUsed, world.Card(FreeDriver).slot));
        Assert.Equal(("EQUIP AS DRIVER 1", "EQUIP AS DRIVER 2"), (view.equipButtonText!.Text, view.secondEquipButtonText!.Text));
        Assert.True(view.equipButton!.SceneObject.ActiveSelf && view.secondEquipButton!.SceneObject.ActiveSelf);

        if (press == Press.Equip)
        {
            view.Equip();
        }
        else
        {
            view.EquipSecondDriver();
        }
        world.Run(3);

        var swapper = world.Screen.Inventory!.Swapper!;
        // Both the card view and the inventory have to give way before the swapper is seen.
        Assert.False(view.IsOpen);
        Assert.False(world.Screen.Inventory.IsOpen);
        Assert.True(swapper.IsShown);
        Assert.Equal(department, swapper.currentdepartment!.department);
        // The seat, the first slot of either department.
        Assert.Equal(0, Array.IndexOf(swapper.currentdepartment.slotsParent!.GetComponentsInChildren<SlotController>(includeInactive: true), swapper.highlightedEquippedCard));
    }

    // The card view's buttons and kind line read in capitals like every other button and card face
    // ("Equip as driver 1" and "Driver" were in mixed case), and keep inside their boxes.
    [Theory]
    [InlineData("en", "EQUIP AS DRIVER 1", "EQUIP AS DRIVER 2", "DRIVER")]
    [InlineData("fr", "ÉQUIPER EN PILOTE 1", "ÉQUIPER EN PILOTE 2", "PILOTE")]
    public void A_free_drivers_buttons_and_kind_are_in_capitals_inside_their_boxes(string language, string first, string second, string kind)
    {
        var (w, view) = OpenFromInventory(FreeDriver);
        using var world = w;
        // The building screen sets up its own texts; the view is filled again in the shipped ones.
        using var texts = new Foundation.ShippedTexts(language);
        var tile = world.Screen.Inventory!.sections.SelectMany(s => s.itemsInSection).First(t => t.item!.id == FreeDriver);
        view.GenerateInformation(tile.item!, tile);

        Assert.Equal((first, second, kind), (view.equipButtonText!.Text, view.secondEquipButtonText!.Text, view.m_itemType!.Text));
        foreach (var label in new[] { view.equipButtonText, view.secondEquipButtonText, view.m_itemType })
        {
            // Layout() reports whether the text still overflows at the size it was fitted to; the
            // message names that size to help when a translation grows too long.
            Assert.False(label.Layout().Overflows, $"\"{label.Text}\" runs out of its box at {label.Layout().FittedSize}");
        }
    }

    // Side by side the two equip pills left a long French label touching their rounded ends: the
    // text keeps at least a quarter of the pill's height clear at each end, in either language.
    [Theory]
    [InlineData("en")]
    [InlineData("fr")]
    public void A_free_drivers_equip_labels_stay_clear_of_their_pills_rounded_ends(string language)
    {
        var (w, view) = OpenFromInventory(FreeDriver);
        using var world = w;
        using var texts = new Foundation.ShippedTexts(language);
        var tile = world.Screen.Inventory!.sections.SelectMany(s => s.itemsInSection).First(t => t.item!.id == FreeDriver);
        view.GenerateInformation(tile.item!, tile);

        foreach (var button in new[] { view.equipButton!, view.secondEquipButton! })
        {
            var pill = button.SceneObject.GetComponent<RectTransform>()!.Rect.Size;
            var label = button.SceneObject.GetComponentInChildren<Label>(includeInactive: true)!;
            // Half the pill's height is taken off its width, a quarter for each end of a centred
            // label. A pill of 200 by 60 allows a text of up to 170, leaving 15 on either side.
            // The lower bound of 1 rejects an empty label.
            Assert.InRange(label.Layout().PreferredSize.X, 1f, pill.X - (pill.Y / 2f));
        }
    }

    // The card view printed the catalogue's English name of a part on French screens.
    [Theory]
    [InlineData("fr", "SUSPENSION DE DÉPART")]
    [InlineData("en", "STARTER SUSPENSION")]
    public void A_parts_card_view_names_it_in_the_players_language(string language, string shown)
    {
        const int StarterSuspension = 2100;
        // A part belongs to the factory's inventory, so this test builds its own world instead of
        // using OpenFromInventory, which enters the driver building.
        using var world = new BuildingWorld([BuildingWorld.Saved(Car), BuildingWorld.Saved(StarterSuspension)]);
        world.Enter(BuildingType.FACTORY);
        world.Screen.OpenInventoryCurrentBuilding();
        world.Run(5);
        // The language has to be in place before GenerateInformation, which writes the name being
        // checked.
        using var texts = new Foundation.ShippedTexts(language);
        var tile = world.Screen.Inventory!.sections.SelectMany(s => s.itemsInSection).First(t => t.item!.id == StarterSuspension);
        var view = Hq.Shell.UIService.Instance!.m_CardCanvas;

        view.GenerateInformation(tile.item!, tile);

        Assert.Equal(shown, view.m_itemName!.Text);
    }

    [Fact]
    public void A_second_seat_not_built_offers_no_second_button_and_equipping_there_is_refused_with_its_log()
    {
        // The default levels are copied and one entry is replaced, so the shared defaults stay
        // untouched and the second seat is the one department changed.
        var levels = new Dictionary<BuildingType, int>(BuildingWorld.DefaultLevels) { [BuildingType.SECOND_DRIVER] = 0 };
        var (w, view) = OpenFromInventory(FreeDriver, levels);
        using var world = w;
        using var log = Log.Capture();
        Assert.False(view.secondEquipButton!.SceneObject.ActiveSelf);

        // The button is hidden, so the handler is called directly to reach the refusal behind it.
        // The log capture is already running, because both errors are expected from this call.
        view.EquipSecondDriver();
        world.Run(3);

        Assert.False(world.Screen.Inventory!.Swapper!.IsShown);
        Assert.True(log.Contains(LogLevel.Error, "Trying to equip an item in a locked department"));
        Assert.True(log.Contains(LogLevel.Error, "Didn't find a suitable index for second driver department"));
    }

    [Fact]
    public void A_seated_driver_has_no_second_button_and_its_equip_reads_replace()
    {
        var (w, view) = OpenFromInventory(SeatedDriver);
        using var world = w;
        Assert.False(view.secondEquipButton!.SceneObject.ActiveSelf);
        // The driver already holds a seat, so the first button offers a replacement instead of
        // naming a seat.
        Assert.Equal("REPLACE", view.equipButtonText!.Text);
    }

    [Fact]
    public void The_developer_button_gives_a_card_not_owned_as_a_won_card()
    {
        var (w, view) = OpenFromInventory(FreeDriver);
        using var world = w;
        // The flag is static and outlives the test, so the finally block sets it back even when an
        // assertion throws.
        DeveloperAccess.BuildGrants = true;
        try
        {
            Item? acquired = null;
            EventService.Instance!.AddListener<OnCardAcquired>(e => acquired = e.Item);
            // Card 4020 is taken from the catalogue and is not among the four saved cards, so the
            // view treats it as not owned.
            var missing = DatabaseService.Instance.GetItemFromDB(4020)!;
            view.SetItem(missing);
            Assert.True(view.addCardToInventoryButton!.SceneObject.ActiveSelf);
            view.OnAddCardToInventoryButtonClicked();

            Assert.Equal(4020, acquired!.id);
            // The card won must be an object of its own. If the catalogue's item were handed over,
            // later changes to the player's card would alter the catalogue as well.
            Assert.NotSame(missing, acquired);
            Assert.False(view.IsOpen);
        }
        finally
        {
            DeveloperAccess.BuildGrants = false;
        }
    }
}
