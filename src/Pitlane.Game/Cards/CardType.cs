namespace Pitlane.Game.Cards;

/// <summary>One rarity's level table: upgrade prices, copies needed and experience per level.</summary>
public sealed class CardType
{
    public List<int> cardPrices = [];
    public List<int> cardCount = [];
    public List<int> xpEarned = [];

#pragma warning disable IDE1006 // the level tables keep the names the catalogue gives them
    /// <summary>Price of going from level <paramref name="index"/> to the next; the last price past the end, 0 for no prices.</summary>
    public int getPrice(int index) => AtClamped(cardPrices, index);

    public int getCount(int index) => AtClamped(cardCount, index);

    public int getXP(int index) => AtClamped(xpEarned, index);
#pragma warning restore IDE1006

    internal static int AtClamped(List<int> list, int index) =>
        list.Count == 0 ? 0 : list[Math.Clamp(index, 0, list.Count - 1)];
}
