/*
 * Checks the pools of card widgets kept by the catalogue service. BuildCardsPool fills one pool
 * per template, SpawnCard takes a widget from the pool chosen by altCard and puts it under a
 * parent, and DespawnCard returns it for reuse. The templates must be set before either of the
 * first two is called, which the constructor does.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.Cards;

[Collection(BackendCollection.Name)]
public sealed class CardWidgetPoolTests : IDisposable
{
    private readonly BackendWorld _world = new BackendWorld().WithCatalogue();

    /// <summary>
    /// Each template carries the controller that the tests later look up on spawned widgets, so
    /// those widgets must be made from it with their components.
    /// </summary>
    public CardWidgetPoolTests()
    {
        var card = new SceneObject("CardTemplate");
        card.AddComponent<ItemController>();
        var alt = new SceneObject("AltCardTemplate");
        alt.AddComponent<AltItemController>();
        _world.Catalogue.m_cardPrefab = card;
        _world.Catalogue.m_altCardPrefab = alt;
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Each_pool_holds_one_and_a_half_widgets_per_catalogue_entry_inactive_and_numbered()
    {
        _world.Catalogue.BuildCardsPool();

        // The catalogue has eight records, and 8 × 1.5 gives 12.
        Assert.Equal(12, _world.Catalogue.availableCards.Count);
        // The last widget made comes first when the pool is listed, so Card11 leads and number 0
        // is at the end.
        Assert.Equal(Enumerable.Range(0, 12).Select(i => "Card" + i).Reverse(), _world.Catalogue.availableCards.Select(w => w.Name));
        Assert.Equal("AltCard0", _world.Catalogue.availableAltCards.Last().Name);
        Assert.All(_world.Catalogue.availableAltCards, w => Assert.False(w.ActiveSelf));
    }

    [Fact]
    public void A_spawned_widget_is_active_under_its_parent_and_a_despawned_one_returns_to_its_pool()
    {
        _world.Catalogue.BuildCardsPool();
        var parent = new SceneObject("Grid").Transform;

        var widget = _world.Catalogue.SpawnCard(parent, altCard: false)!;
        // Scale and the building flag are changed on purpose, to leave traces that reuse has to
        // clear.
        widget.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        widget.GetComponent<ItemController>()!.IsBuildingController = true;

        // Card11 was made last and is handed out first, which leaves 11.
        Assert.Equal(("Card11", true, 11), (widget.Name, widget.ActiveSelf, _world.Catalogue.availableCards.Count));
        Assert.Same(parent, widget.Transform.Parent);

        _world.Catalogue.DespawnCard(widget);
        var again = _world.Catalogue.SpawnCard(parent, altCard: false)!;

        // The widget returned last is the next one taken, so this is the changed widget and the
        // two checks below do test the reset.
        Assert.Same(widget, again);
        Assert.Equal(Vector3.One, again.Transform.LocalScale);
        Assert.False(again.GetComponent<ItemController>()!.IsBuildingController);
    }

    [Fact]
    public void An_empty_pool_makes_a_new_widget_from_its_template()
    {
        // BuildCardsPool was not called, so the pool is empty. SpawnCard then makes a widget and
        // logs the template's name, rather than returning null.
        var widget = _world.Catalogue.SpawnCard(new SceneObject("Grid").Transform, altCard: true);

        Assert.NotNull(widget!.GetComponent<AltItemController>());
        Assert.True(_world.Log.Has("Creating new card AltCardTemplate"));
    }
}
