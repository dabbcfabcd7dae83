/*
 * Checks which cards LPUtil reports as brand impressions, and under which source name. The
 * constructor ships a small partner list, gives the user two of its three cards and puts a
 * recording IAnalytics into BackendEnvironment. The tests then call LPUtil and compare the
 * recorded sources.
 */
using Pitlane.Game.Backend;
using Pitlane.Game.Backend.Analytics;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Tests.Cards;

namespace Pitlane.Game.Tests.Backend.Analytics;

[Collection(BackendCollection.Name)]
public sealed class BrandImpressionTests : IDisposable
{
    private readonly BackendWorld _world = new BackendWorld().WithCatalogue();
    private readonly SourcesSeen _seen = new();

    public BrandImpressionTests()
    {
        _world.Engine.Ship(LPUtil.ResourcePath, """
            { "cards": [ { "id": 4011, "label": "quick" }, { "id": 4010, "label": "steady" }, { "id": 3002, "label": "exhaust" } ],
              "buildings": { "DRIVER": [4011, 4010], "ENGINE": [3002] } }
            """);
        _world.WithUser();
        // Card 4010 is a partner card left out on purpose, so that ownership can make a
        // difference.
        _world.RestoreInventory(CardFixtures.Saved(4011), CardFixtures.Saved(3002));
        BackendEnvironment.Analytics = _seen;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Owning the card does not matter here: 4010 counts although the player lacks it. 1014 is not
    /// on the partner list, so it has no source and sends nothing.
    /// </summary>
    [Theory]
    [InlineData(4011, "big_card_quick")]
    [InlineData(4010, "big_card_steady")]
    [InlineData(1014, null)]
    public void A_card_shown_large_counts_only_when_it_is_a_partner_card(int cardId, string? source)
    {
        Assert.Equal(source, LPUtil.GetBigCardSource(cardId));

        LPUtil.TryTrackBigCardBrandImpression(cardId);

        Assert.Equal(source is null ? [] : [source], _seen.Sources);
    }

    /// <summary>
    /// DRIVER lists 4011 and 4010, but only the owned 4011 counts. FACTORY has no entry and yields
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(BuildingType.DRIVER, new[] { "card_quick" })]
    [InlineData(BuildingType.ENGINE, new[] { "card_exhaust" })]
    [InlineData(BuildingType.FACTORY, new string[0])]
    public void Opening_a_building_counts_the_partner_cards_of_it_the_player_owns(BuildingType building, string[] sources)
    {
        LPUtil.TryTrackSmallCardBrandImpression(building);

        Assert.Equal(sources, _seen.Sources);
    }

    private sealed class SourcesSeen : IAnalytics
    {
        public List<string> Sources { get; } = [];

        public void SendEvent(string name, IReadOnlyList<KeyValuePair<string, object>>? parameters = null)
        {
            // An event under another name fails the test at once, and Single throws unless exactly
            // one "source" is given.
            Assert.Equal(LPUtil.EventName, name);
            Sources.Add((string)parameters!.Single(p => p.Key == "source").Value);
        }

        public void SetUserAttributes(IReadOnlyList<KeyValuePair<string, object>> attributes)
        {
        }

        public void SetUserId(string userId)
        {
        }

        public void SetCurrentState(string state)
        {
        }
    }
}
