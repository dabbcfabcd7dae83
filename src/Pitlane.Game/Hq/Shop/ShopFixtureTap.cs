using Pitlane.Engine;

namespace Pitlane.Game.Hq.Shop;

/// <summary>
/// For a picture of a shop popup alone: once the page's tiles and booster contents are in, taps
/// the tile of the fixture's "tap" offer (an item id such as "BlueprintPack"), as a player would.
/// </summary>
public sealed class ShopFixtureTap : Component
{
    public string itemId = string.Empty;

    protected override void Update()
    {
        if (GetComponent<ShopController>() is not { finishedLoadingCards: true } shop || shop.m_loadPanel is { ActiveSelf: true })
        {
            return;
        }

        if (shop.Tiles.FirstOrDefault(t => t.data?.ItemId == itemId) is { } tile)
        {
            Enabled = false;
            tile.BuyItem();
        }
    }
}
