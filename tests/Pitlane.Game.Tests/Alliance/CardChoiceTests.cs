using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Alliance;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Tests.Backend;
using Pitlane.Game.Tests.BuildingScreens;

namespace Pitlane.Game.Tests.Alliance;

/// <summary>Choosing the card to ask the alliance for: only cards the player owns answer a tap.</summary>
[Collection(BackendCollection.Name)]
public sealed class CardChoiceTests
{
    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, true, true)]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    public void While_a_request_is_chosen_a_card_not_owned_answers_no_tap(bool choosing, bool owned, bool answered)
    {
        // The building screens' world loads their English texts into the shared texts: put the former ones back after.
        var texts = Engine.Localisation.Localiser.Current;
        try
        {
            Choose(choosing, owned, answered);
        }
        finally
        {
            Engine.Localisation.Localiser.Current = texts;
        }
    }

    private static void Choose(bool choosing, bool owned, bool answered)
    {
        using var world = new BuildingWorld([BuildingWorld.Saved(1014), BuildingWorld.Saved(5305)]);
        var card = owned ? world.Card(5305) : DatabaseService.Instance.GetItemFromDB(5306)!;
        Assert.Equal(owned, Pitlane.Game.Player.UserService.Instance.HasItem(card.id));
        CardRequestState.Instance.SelectingCardProcess = choosing;
        var canvas = UiFactory.Canvas("Probe canvas", 90);
        var tile = CardTiles.Tile(canvas.SceneObject.GetComponent<RectTransform>()!, "Probe", draggable: false);
        tile.SetItem(card);
        world.Run(2);
        var clicks = 0;
        EventService.Instance!.AddListener<OnCardClicked>(e => clicks += ReferenceEquals(e.Item, tile) ? 1 : 0);

        tile.ClickCard();
        tile.OpenBigCard();
        world.Run(2);

        Assert.Equal(answered ? 1 : 0, clicks);
        var opened = Hq.Shell.UIService.Instance!.m_CardCanvas.SceneObject.ActiveInHierarchy;
        CardRequestState.Instance.SelectingCardProcess = false;
        Assert.Equal(answered, opened);
    }

    // The card choice of an alliance request shows the headquarters' card page, whose taps nobody
    // answered: no card could be chosen.
    [Theory]
    [InlineData(Hq.Shell.PanelTag.INVENTORY, true)]
    [InlineData(Hq.Shell.PanelTag.HQ, false)]
    public void On_the_card_page_a_tap_on_an_owned_card_opens_its_card_view(Hq.Shell.PanelTag page, bool opened)
    {
        var texts = Engine.Localisation.Localiser.Current;
        try
        {
            using var world = new BuildingWorld([BuildingWorld.Saved(1014), BuildingWorld.Saved(5305)]);
            CardRequestState.Instance.SelectingCardProcess = true;
            var canvas = UiFactory.Canvas("Probe canvas", 90);
            var tile = CardTiles.Tile(canvas.SceneObject.GetComponent<RectTransform>()!, "Probe", draggable: false);
            tile.SetItem(world.Card(5305));
            world.Run(2);
            Hq.Shell.UIService.Instance!.currentPanelIndex = (int)page;

            tile.ClickCard();
            world.Run(2);

            var view = Hq.Shell.UIService.Instance.m_CardCanvas;
            CardRequestState.Instance.SelectingCardProcess = false;
            Assert.Equal(opened, view.SceneObject.ActiveInHierarchy);
            Assert.Equal(opened, ReferenceEquals(view.item, world.Card(5305)));
        }
        finally
        {
            Engine.Localisation.Localiser.Current = texts;
        }
    }
}
