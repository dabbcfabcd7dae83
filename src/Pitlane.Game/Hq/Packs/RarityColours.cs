/*
 * Searches the configured list on each call, so the first entry for the rarity wins over the
 * palette, and a rarity with neither an entry nor a palette case of its own gets the common
 * colour.
 */
using Pitlane.Game.Cards;

namespace Pitlane.Game.Hq.Packs;

/// <summary>The colour of a card rarity: the configured one, else the game palette's.</summary>
public static class RarityColours
{
    public static Engine.Rendering.Color Of(CardRarity rarity)
    {
        if (Foundation.Configuration.Instance.rarityColors.Find(c => c.rarity == rarity) is { } configured)
        {
            return configured.color;
        }

        return rarity switch
        {
            CardRarity.RARE => Engine.Art.Palette.RarityRare,
            CardRarity.EPIC => Engine.Art.Palette.RarityEpic,
            CardRarity.LEGENDARY => Engine.Art.Palette.RarityLegendary,
            CardRarity.BLUEPRINT => Engine.Art.Palette.RarityBlueprint,
            _ => Engine.Art.Palette.RarityCommon,
        };
    }
}
