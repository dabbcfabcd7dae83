using Pitlane.Game.Economy;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Hq.Shell.Popups;
using Pitlane.Game.Hq.Shop;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.Shop;

/// <summary>The popups that read the shop, over the headquarters and the in-process backend.</summary>
[Collection(BackendCollection.Name)]
public sealed class ShopPopupTests
{
    [Fact]
    public void A_refusal_before_the_shop_page_was_ever_shown_still_offers_the_packs_that_cover_it()
    {
        using var world = new ShopWorld();

        ShellPopups.NotEnough(EconomyService.Hard, 16);
        world.Pump(() => Engine.Objects.FindFirst<NotEnoughCurrencyPopup>() is { } p && p.shopButtons.Any(b => b.SceneObject.ActiveSelf));

        var popup = Engine.Objects.FindFirst<NotEnoughCurrencyPopup>()!;
        Assert.Equal(ShellPopups.NotEnoughCurrency, PopupController.Instance!.lastOpenedPanel);
        Assert.Equal(["CreditsTiny", "CreditsSmall", "CreditsMedium"], popup.shopButtons.Where(b => b.SceneObject.ActiveSelf).Select(b => b.data!.ItemId));
    }
}
