/*
 * Checks the strip that the workshop's paint button raises, from its scroll width to its cards,
 * prices, pictures and closing. Apart from the width calculation, each test builds a world whose
 * podium car wears a bought livery, taps the paint button, lets the host run and then inspects the
 * strip's objects. The number of colours given to that livery decides which colour buttons
 * respond. The tests share a collection, which keeps xUnit from running them in parallel over the
 * same static services.
 */
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Game.Backend;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Hq.Garage;
using Pitlane.Game.Tests.Backend;
using static Pitlane.Game.Tests.Garage.GarageWorld;

namespace Pitlane.Game.Tests.Garage;

/// <summary>The workshop's strip of the podium car's liveries and the paint colours, opened by the paint button.</summary>
[Collection(BackendCollection.Name)]
public sealed class MiniInventoryTests
{
    /// <summary>
    /// Content width is cards times room, and only the excess over the visible width counts: 6 ×
    /// 216 = 1296, less 800, leaves 496. Three cards need 648, which fits, so the result is 0 and
    /// not negative.
    /// </summary>
    [Theory]
    // cards, one card's room, visible width, how far the content reaches beyond it
    [InlineData(6, 216f, 800f, 496f)]
    [InlineData(3, 216f, 800f, 0f)]
    [InlineData(0, 216f, 800f, 0f)]
    public void The_content_reaches_beyond_the_visible_width_only_by_what_does_not_fit(int cards, float room, float visible, float offset) =>
        Assert.Equal(offset, MiniInventoryController.ContentRightOffset(room, cards, visible));

    /// <summary>
    /// The podium car owns and wears livery 101402, while its other two liveries stay unobtained.
    /// The caller must dispose the returned world.
    /// </summary>
    private static GarageWorld World(int colours)
    {
        var world = new GarageWorld(purchased: [Partner], saved: [Saved(Partner, 2, 10, used: true)]);
        world.User.ownedLiveries = [101402];
        world.User.usedLiveries = new() { [Partner] = 101402 };
        // The livery data is in place before the workshop opens, so the screen can find it from
        // its first frame.
        var manager = new SceneObject("Application").AddComponent<ApplicationManager>();
        manager.LiveryModel.Add(new LiveryVO { ID = 101402, CarID = Partner, Name = "Nerea_B" });
        // The key is the livery's name in upper case. For two colours the list is 1, 2, -1, and
        // the closing -1 does not make a third button pressable.
        manager.DefaultLiveries["NEREA_B"] = [.. Enumerable.Range(1, colours), -1];
        world.OpenWorkshop();
        return world;
    }

    private static MiniInventoryController Strip(GarageWorld world) => world.Screen.wims!.miniInventory!;

    [Theory]
    // colours the worn livery paints, which colour buttons can be pressed
    [InlineData(2, new[] { true, true, false })]
    [InlineData(3, new[] { true, true, true })]
    public void The_paint_button_raises_the_podium_cars_liveries_with_colour_buttons_for_the_colours_it_paints(int colours, bool[] pressable)
    {
        using var world = World(colours);
        // Looked up before the tap, so the same panel object is followed as it hides and later
        // returns.
        var status = Tests.Shell.ShellWorld.Under(world.Screen.SceneObject, "Status Panel");

        world.Tap("Customise");
        // Two seconds let the strip finish rising, since its height is compared with the end
        // position exactly.
        world.Host.RunSeconds(2);

        var strip = Strip(world);
        var selector = world.Screen.wims!;
        Assert.Equal(WorkshopInventoryMode.CUSTOMISATION, selector.currentMode);
        Assert.True(strip.isOpen);
        Assert.Equal(strip.endInventoryHeight, strip.stripRect!.AnchoredPosition.Y);
        Assert.False(status.ActiveSelf);
        Assert.Equal(["LIVERY", "COLOR 1", "COLOR 2", "COLOR 3"], selector.texts.Select(t => t.Text));
        // The first button is the livery one, so it is skipped to line the three flags up with the
        // colour buttons.
        Assert.Equal(pressable, selector.buttons.Skip(1).Select(b => b.Interactable));
        // Only the podium car's liveries: the bought one first, the others not obtained.
        Assert.Equal([101402], strip.items.Select(c => c.id));
        // Sorted because the order of the unobtained cards is not part of what is tested.
        Assert.Equal([101401, 101403], strip.unobtainedItems.Select(c => c.id).Order());
        // Inactive tiles are left out because pooled ones may remain under the screen. One owned
        // and two unobtained liveries make the three expected.
        var tiles = strip.inventoryScreen!.SceneObject.GetComponentsInChildren<AltItemController>().Where(t => t.SceneObject.ActiveSelf).ToList();
        Assert.Equal(3, tiles.Count);
        Assert.False(strip.noCardMessage!.SceneObject.ActiveSelf);

        // A colour button shows the swatches, in place of the cards.
        selector.buttons[1].OnClick.Invoke();
        world.Host.RunFrames(2);
        // Searches the children again, since the earlier list holds only the tiles that were
        // active before the colour button was pressed.
        Assert.DoesNotContain(strip.inventoryScreen.SceneObject.GetComponentsInChildren<AltItemController>(), t => t.SceneObject.ActiveSelf);
        Assert.All(strip.swatches, s => Assert.True(s.SceneObject.ActiveSelf));

        // The paint button again puts the strip away and gives the status panel back.
        world.Tap("Customise");
        world.Host.RunSeconds(2);
        Assert.False(strip.isOpen);
        Assert.False(strip.SceneObject.ActiveSelf);
        Assert.True(status.ActiveSelf);
        Assert.Equal(WorkshopInventoryMode.HIDDEN, selector.currentMode);
    }

    [Fact]
    public void A_livery_the_team_lacks_reads_the_credits_it_is_bought_for_and_a_held_card_its_cash_upgrade_price()
    {
        using var world = World(2);
        world.Tap("Customise");
        world.Host.RunSeconds(2);

        var tiles = Strip(world).inventoryScreen!.SceneObject.GetComponentsInChildren<AltItemController>().Where(t => t.SceneObject.ActiveSelf).ToList();
        // Covers 101401 and 101403, which both cost 400 although their rarities are 0 and 1.
        foreach (var tile in tiles.Where(t => t.item!.id != 101402))
        {
            var icon = tile.costImage!.GetComponent<Engine.Ui.Image>()!;
            Assert.Equal("400", tile.costText!.Text);
            // Assert.Same accepts two nulls, so this first proves that there is an icon to
            // compare.
            Assert.True(SpriteRegistry.Current.Exists(AltItemController.CreditsIcon));
            Assert.Same(SpriteRegistry.Current.Get(AltItemController.CreditsIcon), icon.Sprite);
        }

        // The same tile, taken from the pool for a held card, goes back to the cash of its upgrade.
        var reused = tiles.First(t => t.item!.id != 101402);
        var held = tiles.Single(t => t.item!.id == 101402).item!;
        // Calling SetItem directly stands for the pool's reuse. No frame runs afterwards, so the
        // icon must change within the call itself.
        reused.SetItem(held);
        Assert.True(SpriteRegistry.Current.Exists(AltItemController.CashIcon));
        Assert.Same(SpriteRegistry.Current.Get(AltItemController.CashIcon), reused.costImage!.GetComponent<Engine.Ui.Image>()!.Sprite);
    }

    [Fact]
    public void Each_livery_card_shows_its_car_painted_in_that_livery_answered_under_its_letter()
    {
        using var world = World(2);
        // Comes before the strip opens, so a picture kept from another test cannot stand in for
        // one made here.
        GarageCarPictures.Forget();
        world.Tap("Customise");
        world.Host.RunSeconds(2);

        var name = Records[Partner].Name!;
        var tiles = Strip(world).inventoryScreen!.SceneObject.GetComponentsInChildren<AltItemController>().Where(t => t.SceneObject.ActiveSelf).ToList();
        // ToDictionary throws on a repeated id, so this also proves that each livery has a single
        // active tile.
        var shown = tiles.ToDictionary(t => t.item!.id, t => t.cardImage!.Sprite);
        // Letters follow the order of the car's livery list. The tile, the kept picture and the
        // registry path must all give the same sprite object, not merely equal ones.
        foreach (var (livery, letter) in new[] { (101401, "A"), (101402, "B"), (101403, "C") })
        {
            var shot = GarageCarPictures.KeptSmallLivery(name, letter);
            Assert.NotNull(shot);
            Assert.Same(shot, shown[livery]);
            Assert.Same(shot, SpriteRegistry.Current.Get(GarageCarPictures.SmallLiveryPath(name, letter)));
        }

        // No studio car or camera is left behind.
        Assert.Null(Objects.FindByName("PictureCar " + name, includeInactive: true));
        Assert.Null(Objects.FindByName("Picture Camera", includeInactive: true));
    }

    [Fact]
    public void Leaving_the_workshop_with_the_strip_up_brings_the_status_panel_back_and_a_car_without_liveries_says_so()
    {
        using var world = World(1);
        var status = Tests.Shell.ShellWorld.Under(world.Screen.SceneObject, "Status Panel");
        world.Tap("Customise");
        // Three frames, not the two seconds used elsewhere, so the workshop is left soon after the
        // tap without waiting for the strip to settle.
        world.Host.RunFrames(3);

        world.Shell.Tap("HQ", world.Shell.Bar.SceneObject);
        world.OpenWorkshop();

        Assert.False(Strip(world).isOpen);
        Assert.True(status.ActiveSelf);
        Assert.Equal(WorkshopInventoryMode.HIDDEN, world.Screen.wims!.currentMode);

        // The GT3 car next to it has no livery cards: the strip still rises, with its message.
        world.Garage.SelectCar(world.Garage.allCars.Find(c => c.id == Gt3)!);
        world.Tap("Customise");
        world.Host.RunSeconds(2);
        Assert.True(Strip(world).isOpen);
        Assert.True(Strip(world).noCardMessage!.SceneObject.ActiveSelf);
    }
}
