/*
 * Sorts card ids into five lists by rarity, filled one card at a time through AddCard.
 */
namespace Pitlane.Game.Cards;

/// <summary>One booster: the ids of the cards it can hold, one list per rarity.</summary>
public sealed class Bundle
{
    public string bundleId;
    public List<int> common = [];
    public List<int> rare = [];
    public List<int> epic = [];
    public List<int> legendary = [];
    public List<int> blueprint = [];

    public Bundle(string bundleId)
    {
        this.bundleId = bundleId;
    }

    public void AddCard(DatabaseItem card)
    {
        var list = card.cardRarity switch
        {
            CardRarity.COMMON => common,
            CardRarity.RARE => rare,
            CardRarity.EPIC => epic,
            CardRarity.LEGENDARY => legendary,
            CardRarity.BLUEPRINT => blueprint,
            _ => null,
        };
        // A rarity outside the five leaves the list null, so that card is skipped without an
        // error; an id added twice is listed twice.
        list?.Add(card.id);
    }
}
