/*
 * Checks how cards, the card view and the card page behave while
 * CardRequestState.Instance.SelectingCardProcess is set, mostly against the same action with it
 * clear. Each test builds a BuildingWorld with the saved cards 1014 and 5305, sets the flag, acts
 * on a tile, the view or the page, calls world.Run so that the scene catches up, and reads the
 * scene objects. The flag, the request list and Localiser.Current are reached through statics, so
 * a test has to leave them as the next one expects.
 */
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
    /// <summary>
    /// One row alone expects silence: a choice under way and a card not owned. The other three keep
    /// the rule from spreading to owned cards or to ordinary browsing.
    /// </summary>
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
            // The world lives inside this call and is disposed when it returns, so the texts are
            // put back only after the world is gone.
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
        // Card 5305 is in the saved inventory, while 5306 is taken straight from the database. The
        // assertion below proves that premise before the tap is judged.
        var card = owned ? world.Card(5305) : DatabaseService.Instance.GetItemFromDB(5306)!;
        Assert.Equal(owned, Pitlane.Game.Player.UserService.Instance.HasItem(card.id));
        CardRequestState.Instance.SelectingCardProcess = choosing;
        var canvas = UiFactory.Canvas("Probe canvas", 90);
        var tile = CardTiles.Tile(canvas.SceneObject.GetComponent<RectTransform>()!, "Probe", draggable: false);
        tile.SetItem(card);
        world.Run(2);
        var clicks = 0;
        // Clicks from other tiles are left out by comparing the reference, so the count speaks for
        // this tile alone.
        EventService.Instance!.AddListener<OnCardClicked>(e => clicks += ReferenceEquals(e.Item, tile) ? 1 : 0);

        // Both ways into a card are tried: the click event and the large view. The count must be
        // exactly one when answered, so OpenBigCard may not raise a second click.
        tile.ClickCard();
        tile.OpenBigCard();
        world.Run(2);

        Assert.Equal(answered ? 1 : 0, clicks);
        // Read while the choice is still under way and asserted after the flag is cleared, so
        // clearing it cannot change the result.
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
            // The index is written directly, without navigating. Flag and card are the same in
            // both rows, so the page alone decides whether the tap opens the view.
            Hq.Shell.UIService.Instance!.currentPanelIndex = (int)page;

            tile.ClickCard();
            world.Run(2);

            var view = Hq.Shell.UIService.Instance.m_CardCanvas;
            // Cleared before the assertions, so that a failing one does not leave the choice
            // running for later tests.
            CardRequestState.Instance.SelectingCardProcess = false;
            Assert.Equal(opened, view.SceneObject.ActiveInHierarchy);
            // Where nothing may open, the view must not have taken the card either, even while
            // hidden.
            Assert.Equal(opened, ReferenceEquals(view.item, world.Card(5305)));
        }
        finally
        {
            Engine.Localisation.Localiser.Current = texts;
        }
    }

    // The card view opened from the alliance's card choice offered "Upgrade for 20" where the
    // request belongs: the price refresh showed the upgrade again after the buttons had hidden it.
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void While_a_request_is_chosen_the_card_view_offers_the_request_and_no_upgrade(bool choosing, bool upgrade)
    {
        var texts = Engine.Localisation.Localiser.Current;
        try
        {
            // Ten copies make 5305 upgradable, as asserted further down. Without that, a missing
            // upgrade button would prove nothing about the choice.
            using var world = new BuildingWorld([BuildingWorld.Saved(1014), BuildingWorld.Saved(5305, count: 10)]);
            // The player has a team in both rows, and the request button is expected in both. Only
            // the upgrade depends on the flag.
            world.Users.User!.teamId = "team-1";
            CardRequestState.Instance.SelectingCardProcess = choosing;
            var view = Hq.Shell.UIService.Instance!.m_CardCanvas;

            view.GenerateInformation(world.Card(5305), null);
            // The checks must see the view after its refreshes have run, not just the state
            // GenerateInformation leaves behind.
            world.Run(2);

            CardRequestState.Instance.SelectingCardProcess = false;
            Assert.True(world.Card(5305).IsUpgradable);
            Assert.Equal((upgrade, upgrade), (view.upgradeButton!.SceneObject.ActiveSelf, view.upgradeXP!.SceneObject.ActiveSelf));
            Assert.True(view.requestButton!.SceneObject.ActiveSelf);
            // Chosen from the alliance, the request takes the upgrade's place.
            var request = view.requestButton.GetComponent<RectTransform>()!;
            var upgradePlace = view.upgradeButton.GetComponent<RectTransform>()!;
            // When choosing, position and size must both match the upgrade button's. Otherwise at
            // least one of them must differ, so the two buttons do not cover each other exactly.
            Assert.Equal(choosing, request.AnchoredPosition == upgradePlace.AnchoredPosition && request.SizeDelta == upgradePlace.SizeDelta);
        }
        finally
        {
            Engine.Localisation.Localiser.Current = texts;
        }
    }

    // The request stood on a card the player had already asked for, which the backend refuses:
    // the press logged an error and nothing came of it.
    [Theory]
    // choosing from the alliance, already asked, shown, pressable, word
    [InlineData(false, false, true, true, "REQUEST")]
    [InlineData(false, true, false, false, "ALREADY ASKED")]
    [InlineData(true, false, true, true, "REQUEST")]
    [InlineData(true, true, true, false, "ALREADY ASKED")]
    public void A_card_already_asked_for_offers_no_second_request(bool choosing, bool asked, bool shown, bool pressable, string word)
    {
        // Using declarations are disposed in reverse order, so this one goes last, after the
        // shipped texts and the world.
        using var kept = Foundation.ShippedTexts.KeepCurrent();
        using var world = new BuildingWorld([BuildingWorld.Saved(1014), BuildingWorld.Saved(5305, count: 10)]);
        // Created after the world, which loads its own texts into the shared ones. In the other
        // order the words compared below could come from the world's texts.
        using var texts = new Foundation.ShippedTexts("en");
        var user = world.Users.User!;
        user.teamId = "team-1";
        // The controller is a shared instance, so requests from an earlier test would make the
        // card count as asked for in rows that expect it free.
        CardRequestsController.Instance.ClearAll();
        if (asked)
        {
            CardRequestsController.Instance.CreateCardRequest(UiFactory.Canvas("Chat", 10), user.username ?? "me", user.playerId!, world.Card(5305), 2);
        }

        try
        {
            CardRequestState.Instance.SelectingCardProcess = choosing;
            var view = Hq.Shell.UIService.Instance!.m_CardCanvas;
            view.GenerateInformation(world.Card(5305), null);
            world.Run(2);

            var request = view.requestButton!;
            Assert.Equal(shown, request.SceneObject.ActiveSelf);
            Assert.Equal(pressable, request.Interactable);
            // The label must be searched with inactive objects included: in the row where the
            // button is hidden it sits under an inactive object, and its word is checked all the
            // same.
            Assert.Equal(word, request.SceneObject.GetComponentInChildren<Label>(includeInactive: true)!.Text);
        }
        finally
        {
            // This runs before the usings above are disposed, so the world still exists while the
            // flag and the requests are cleared.
            CardRequestState.Instance.SelectingCardProcess = false;
            CardRequestsController.Instance.ClearAll();
        }
    }

    // The card page reached from the alliance's REQUEST CARDS had no way back but the bar.
    [Fact]
    public void The_card_page_of_a_request_has_a_back_arrow_that_ends_the_choice_and_returns_to_the_alliance()
    {
        var texts = Engine.Localisation.Localiser.Current;
        try
        {
            using var world = new BuildingWorld([BuildingWorld.Saved(1014), BuildingWorld.Saved(5305)]);
            // Searched among inactive objects too, because the page has not been opened yet at
            // this point.
            var page = Objects.FindFirst<InventoryPanelController>(includeInactive: true)!;
            var shell = Hq.Shell.UIService.Instance!;
            shell.bottomPanelController!.OnInventoryClicked();
            world.Run(2);
            Assert.False(page.backButton!.SceneObject.ActiveInHierarchy);

            // The flag is raised while the page is already open, so the arrow has to appear on a
            // later run without the page being opened again.
            CardRequestState.Instance.SelectingCardProcess = true;
            world.Run(2);
            Assert.True(page.backButton.SceneObject.ActiveInHierarchy);

            world.TapButton(page.backButton);
            world.Run(2);
            // The test does not clear the flag itself: the arrow has to do so as well as switch
            // the shell to the SOCIAL panel.
            Assert.False(CardRequestState.Instance.SelectingCardProcess);
            Assert.Equal((int)Hq.Shell.PanelTag.SOCIAL, shell.currentPanelIndex);
        }
        finally
        {
            Engine.Localisation.Localiser.Current = texts;
        }
    }
}
