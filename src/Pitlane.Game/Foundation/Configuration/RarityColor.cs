/*
 * Pairs one card rarity with one colour as plain, changeable data.
 */
using Pitlane.Engine;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Cards;

namespace Pitlane.Game.Foundation;

public sealed class RarityColor
{
    public CardRarity rarity;
    public Color color;
}
