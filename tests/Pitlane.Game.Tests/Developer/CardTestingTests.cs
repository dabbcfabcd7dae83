/*
 * Drives the developer's card-testing panel against a fake server and checks the card events it
 * raises and the status it shows. The constructor sets up a player who owns card 4011 alone, a
 * server that echoes the requested item ids, and listeners that note each event as a short string
 * in _events. A test then types into a box, calls the panel's method and runs some frames before
 * it checks the outcome.
 */
using System.Text.Json.Nodes;
using Pitlane.Engine.Ui;
using Pitlane.Game.Cards;
using Pitlane.Game.DevTools;
using Pitlane.Game.Foundation;
using Pitlane.Game.Tests.Backend;
using Pitlane.Game.Tests.Cards;

namespace Pitlane.Game.Tests.Developer;

[Collection(BackendCollection.Name)]
public sealed class CardTestingTests : IDisposable
{
    private readonly BackendWorld _world = new BackendWorld().WithCatalogue();
    private readonly List<string> _events = [];
    private readonly CardTestingPopup _panel;

    public CardTestingTests()
    {
        _world.WithUser();
        _world.RestoreInventory(CardFixtures.Saved(4011));
        // The ids are cloned because a JSON node that already has a parent cannot be placed in a
        // second object.
        _world.Server.Answer = r => FakeServer.Ok(new JsonObject { ["itemIds"] = r.Attributes.GetNode("itemIds")?.DeepClone() });
        _world.Events.AddListener<OnCardAdded>(e => _events.Add("added " + e.Item.id));
        // The suffix tells cards granted in one batch from those granted singly.
        _world.Events.AddListener<OnCardAcquired>(e => _events.Add("acquired " + e.Item.id + (e.BatchAcquisition ? " batch" : "")));
        var holder = UiFactory.Element(UiFactory.Canvas("Popups"), "Holder");
        _panel = (CardTestingPopup)CardTestingPopup.Build(holder);
    }

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData("4011", "added 4011", "Added existing card to ADA QUICK of type DRIVER")]
    [InlineData("4010", "acquired 4010", "Added new card BO STEADY of type DRIVER")]
    [InlineData("777", null, "Wrong ID entered, try again")]
    public void A_card_by_id_is_one_more_copy_a_new_card_or_refused(string typed, string? raised, string status)
    {
        _panel.m_grantCardByID!.Text = typed;

        _panel.AddCardById();
        _world.Frames(0.1f);

        // A null expectation means that no event at all may be raised, as for the unknown id 777.
        Assert.Equal(raised is null ? [] : [raised], _events);
        Assert.Equal(status, _panel.debugContent!.Text);
    }

    [Fact]
    public void Granting_all_gives_every_missing_card_once_and_with_everything_owned_raises_nothing()
    {
        _panel.GrantAll();
        _world.Frames(0.1f);
        // Lists the catalogue in its own order without the owned card, so the order of the events
        // is checked as well as their number.
        var missing = DatabaseService.Instance.GetAllItems().Select(c => c.id).Where(id => id != 4011).Select(id => "acquired " + id + " batch");
        Assert.Equal(missing, _events);
        Assert.Equal("Done", _panel.debugContent!.Text);

        _events.Clear();
        // The player now owns the whole catalogue, and with the list cleared above, any event
        // found below must come from the second grant.
        _world.RestoreInventory([.. DatabaseService.Instance.GetAllItems().Select(c => CardFixtures.Saved(c.id))]);

        _panel.GrantAll();
        _world.Frames(0.1f);
        Assert.Empty(_events);
        Assert.Equal("Done", _panel.debugContent.Text);
    }

    [Fact]
    public void A_box_that_holds_no_whole_number_changes_nothing()
    {
        _panel.m_grantCash!.Text = "";
        _panel.AddCash();
        _panel.m_grantCardByID!.Text = "";
        _panel.AddCardById();
        _world.Frames(0.1f);

        // Neither call may reach the server, so an empty box has to be turned away before a
        // request is built.
        Assert.Empty(_world.Server.Sent);
        Assert.Empty(_events);
    }
}
