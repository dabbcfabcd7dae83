using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Player;

namespace Pitlane.Game.Backend.Analytics;

/// <summary>
/// Brand impressions of the partners' cards: when one is shown large, and when the player opens a
/// building whose department holds one. Which cards count, and under which building, is data
/// ("Analytics/BrandCards.json") so a partner change needs no build.
/// </summary>
public static class LPUtil
{
    public const string ResourcePath = "Analytics/BrandCards.json";
    public const string EventName = "brand_impression_korvane";

    /// <summary>The card id → label map, in the table's order.</summary>
    public static IReadOnlyDictionary<int, string> KorvaneItemDict => Table.Labels;

    public static string? GetBigCardSource(int cardId) =>
        KorvaneItemDict.TryGetValue(cardId, out var label) ? "big_card_" + label : null;

    public static void TryTrackBigCardBrandImpression(int cardId)
    {
        if (GetBigCardSource(cardId) is { } source)
        {
            BackendEnvironment.Analytics.SendEvent(EventName, [new("source", source)]);
        }
    }

    public static void TryTrackSmallCardBrandImpression(BuildingType building)
    {
        if (!Table.buildings.TryGetValue(building.ToString(), out var cards))
        {
            return;
        }

        foreach (var id in cards)
        {
            if (KorvaneItemDict.TryGetValue(id, out var label))
            {
                TryTrackSmallCard(id, label);
            }
        }
    }

    public static void TryTrackSmallCard(int cardId, string label)
    {
        if (UserService.Instance?.GetItemById(cardId) is not null)
        {
            BackendEnvironment.Analytics.SendEvent(EventName, [new("source", "card_" + label)]);
        }
    }

    // Read at each use: it is used a few times a session, and each engine (each test) has its own data folder.
    private static BrandCards Table => ShippedJson.Read<BrandCards>(ResourcePath, "brand cards");

    private sealed class BrandCards
    {
        public List<BrandCard> cards { get; set; } = [];

        public Dictionary<string, List<int>> buildings { get; set; } = [];

        private Dictionary<int, string>? _labels;

        public IReadOnlyDictionary<int, string> Labels => _labels ??= BuildLabels();

        private Dictionary<int, string> BuildLabels()
        {
            var labels = new Dictionary<int, string>();
            foreach (var card in cards)
            {
                labels.TryAdd(card.id, card.label);
            }

            return labels;
        }
    }

    private sealed class BrandCard
    {
        public int id { get; set; }

        public string label { get; set; } = "";
    }
}
