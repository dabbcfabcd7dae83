/*
 * Drives the card collection viewer headless and compares what its tiles, close-up and hint show
 * with the card data behind them. The constructor adds a user, turns the developer switch on,
 * opens the viewer and runs one frame, so each test starts from an open grid. The expected order
 * comes from sorting the database's cards with the game's own sort, and the shown order is read
 * back from the active tiles. The developer switch is static state, so Dispose turns it off again
 * before the world goes.
 */
using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Cards;
using Pitlane.Game.DevTools;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.Developer;

/// <summary>The card collection viewer over the small test catalogue, headless.</summary>
[Collection(BackendCollection.Name)]
public sealed class CollectionTests : IDisposable
{
    private readonly BackendWorld _world = new BackendWorld().WithCatalogue();
    private readonly CollectionManager _viewer;

    public CollectionTests()
    {
        _world.WithUser();
        DeveloperAccess.Switch = true;
        // Open can return null. The switch is set first and the result is taken as present, so a
        // refused opening would show up as a null reference on first use.
        _viewer = CollectionManager.Open()!;
        _world.Engine.Host.RunFrames(1);
    }

    public void Dispose()
    {
        DeveloperAccess.Switch = false;
        _world.Dispose();
    }

    /// <summary>
    /// Gives the expected order: the list is sorted in place and then read for its ids, so a
    /// comparison with the grid covers both the choice of cards and their sequence.
    /// </summary>
    private static List<int> Sorted(InventorySortOptions option)
    {
        var cards = DatabaseService.Instance.GetAllItems();
        InventorySort.SortItemsBy(cards, option);
        return [.. cards.Select(c => c.id)];
    }

    /// <summary>
    /// Hidden tiles are left out. A tile's itemId is an index into allItems and not the card's own
    /// id, hence the lookup before ids are compared.
    /// </summary>
    private List<int> GridIds() => [.. _viewer.cards.Where(c => c.SceneObject.ActiveSelf).Select(c => _viewer.allItems[c.itemId].id)];

    private void Press(Key key)
    {
        _world.Engine.Host.ScriptedInput.PressKey(key);
        // The frames let the viewer take up the key press before the caller looks at the result.
        _world.Engine.Host.RunFrames(2);
    }

    [Fact]
    public void The_grid_shows_the_whole_catalogue_by_rarity_then_by_the_chosen_order_and_keeps_it_while_hidden()
    {
        Assert.Equal(Sorted(InventorySortOptions.RARITY), GridIds());
        Assert.Equal(CollectionManager.SortNames, _viewer.dropDown!.Options);
        Assert.Equal(["RARITY", "ITEMTYPE", "ID", "LEVEL", "CARDCOUNT", "POWER", "OWNED", "BUNDLE"], CollectionManager.SortNames);

        // The enum's number serves as the option's index, so SortNames has to stand in the enum's
        // order; a name moved alone would make the box sort by something else.
        _viewer.dropDown.Value = (int)InventorySortOptions.ID;
        Assert.Equal(Sorted(InventorySortOptions.ID), GridIds());
        var tiles = _viewer.cards.Count;

        // Closing only hides the viewer: the same instance is read after reopening. An unchanged
        // fetch count and tile count show that the grid was neither loaded nor built a second
        // time.
        _viewer.Close();
        CollectionManager.Open();
        _world.Engine.Host.RunFrames(1);

        Assert.Equal(Sorted(InventorySortOptions.ID), GridIds());
        Assert.Equal(1, _viewer.Fetches);
        Assert.Equal(tiles, _viewer.cards.Count);
    }

    [Fact]
    public void A_tapped_tile_opens_its_card_in_the_three_presentations_and_the_arrows_wrap_round()
    {
        // Starting from the last card puts both wraps within one press each: with five cards the
        // index goes 4, then 0, then 4 again.
        var last = _viewer.allItems.Count - 1;
        _viewer.cards[last].Open();
        var card = _viewer.allItems[last];

        Assert.True(_viewer.CloseUpOpen);
        Assert.Equal(card.id.ToString(System.Globalization.CultureInfo.InvariantCulture), _viewer.m_cardId!.Text);
        // The three presentations must hold the very same card object, not an equal one.
        Assert.Same(card, _viewer.m_bigCardController!.item);
        Assert.Same(card, _viewer.m_3dCardController!.Item);
        Assert.Same(card, _viewer.m_buildingCardController!.item);

        Press(Key.RightArrow);
        Assert.Equal(0, _viewer.currentCardId);
        Press(Key.LeftArrow);
        Assert.Equal(last, _viewer.currentCardId);
        Assert.Same(card, _viewer.m_3dCardController.Item);
    }

    // In a window wider than the layout the small card view's backdrop reached for the window's
    // edge: a dark band stood out past the close-up's side.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void The_close_ups_card_view_keeps_inside_the_close_up_whatever_the_windows_shape(int width, int height)
    {
        _world.Engine.Host.WindowWidth = width;
        _world.Engine.Host.WindowHeight = height;
        // The window's size is set before the close-up opens, and the frames after it let the
        // layout settle before rectangles are read.
        _viewer.OpenThreeCards(0);
        _world.Engine.Host.RunFrames(3);

        var closeUp = _viewer.m_threeCardsParent!.GetComponent<RectTransform>()!.ScreenRect;
        foreach (var image in _viewer.m_bigCardController!.SceneObject.GetComponentsInChildren<Image>())
        {
            var shown = image.RectTransform.ScreenRect;
            // Only the left and right edges are checked, with half a unit allowed for rounding.
            Assert.True(shown.X >= closeUp.X - 0.5f && shown.XMax <= closeUp.XMax + 0.5f, $"{image.SceneObject.Name} {shown} leaves the close-up {closeUp}");
        }
    }

    // A hint shrunk below small print on one line, in English and the longer French.
    [Theory]
    [InlineData("Tap a card; arrow keys browse")]
    [InlineData("Touchez une carte ; les flèches font défiler")]
    public void The_hint_beside_the_sort_box_reads_in_small_print_without_touching_it(string text)
    {
        var back = _viewer.SceneObject;
        var hint = back.GetComponentsInChildren<Label>(includeInactive: true).First(l => l.SceneObject.Name == "Hint");
        hint.Text = text;
        // Corners are taken in canvas units for both boxes, so the gap below can be compared with
        // a layout distance.
        var sort = _viewer.dropDown!.GetComponent<RectTransform>()!.GetCanvasCorners();
        var box = hint.RectTransform.GetCanvasCorners();

        var layout = hint.Layout();
        Assert.False(layout.Overflows, $"\"{text}\" runs out of its box");
        Assert.True(layout.FittedSize >= 26f - 0.01f, $"\"{text}\" shrinks to {layout.FittedSize:F1} units");
        // The gap runs from the sort box's rightmost corner to the hint's leftmost: a sort box
        // ending at 300 needs a hint starting at 312 or later.
        Assert.True(box.Min(c => c.X) - sort.Max(c => c.X) >= 12f, "the hint's box reaches the sort box");
    }

    [Fact]
    public void Opening_the_close_up_leaves_the_headquarters_interface_and_the_games_card_view_alone()
    {
        // The instance may be null here; the check then demands that it is still null after the
        // close-up opens.
        var before = Hq.Cards.CardCanvasController.Instance;
        _viewer.OpenThreeCards(0);

        Assert.Same(before, Hq.Cards.CardCanvasController.Instance);
        Assert.True(_viewer.m_bigCardController!.IsOpen);
    }

    [Fact]
    public void A_tile_shows_the_blueprint_caption_for_a_car_and_a_rarity_mark_only_for_rare_and_epic_cards()
    {
        // Cards and tile controllers are paired by position, so this also relies on both lists
        // keeping the same order.
        foreach (var (card, tile) in _viewer.allItems.Zip(_viewer.controllers))
        {
            var car = card.itemType == InventoryItem.CAR;
            Assert.Equal(car, tile.m_blueprintInfo!.ActiveSelf);
            Assert.Equal(!car, tile.m_baseInfo!.ActiveSelf);
            Assert.Equal(card.cardRarity is CardRarity.RARE or CardRarity.EPIC, tile.m_rarityIcon!.SceneObject.ActiveSelf);
        }

        // These two checks keep the loop from passing on a catalogue that holds only cars or no
        // car at all.
        Assert.Contains(_viewer.allItems, c => c.itemType == InventoryItem.CAR);
        Assert.Contains(_viewer.allItems, c => c.itemType != InventoryItem.CAR);
    }
}
