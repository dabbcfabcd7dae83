namespace Pitlane.Game.Hq.Shop;

/// <summary>What a shop row sells; stored as its number in backend records.</summary>
public enum OfferType
{
    SPECIAL_OFFER = 0,
    CARD = 1,
    BOOSTER = 2,
    CREDITS = 3,
    CASH = 4,
}
