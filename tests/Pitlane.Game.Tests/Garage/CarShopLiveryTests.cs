using Pitlane.Engine;
using Pitlane.Game.Hq.Customization;
using Pitlane.Game.Hq.Liveries;
using Pitlane.Game.Tests.Backend;
using static Pitlane.Game.Tests.Garage.GarageWorld;

namespace Pitlane.Game.Tests.Garage;

/// <summary>The car shop's livery row under a car not owned yet: its icons, the preview and the livery the car is unlocked in.</summary>
[Collection(BackendCollection.Name)]
public sealed class CarShopLiveryTests
{
    private static GarageWorld World() => new(purchased: [Partner], saved: [Saved(Partner, 2, 10, used: true), Saved(ClubRare, 1, 7)]);

    // Shows a car on the podium as a step to it does.
    private static void Show(GarageWorld world, int id)
    {
        world.Garage.SelectCar(world.Garage.allCars.First(c => c.id == id));
        world.Garage.PutOnPodium(world.Garage.SelectedModel);
        world.Host.RunFrames(2);
    }

    [Fact]
    public void An_unowned_car_shows_one_icon_per_livery_and_is_unlocked_in_the_one_chosen()
    {
        using var world = World();
        world.OpenWorkshop();
        Show(world, ClubRare);
        var shop = (CustomizationCarshop)world.Garage.Presentation;
        Assert.Equal(ClubRare, world.Garage.SelectedCarId);
        Assert.Equal([100201, 100202, 100203], shop.liveryIconClones.Select(i => i.iconID));
        Assert.Equal(['A', 'B', 'C'], shop.liveryIconClones.Select(i => ((LiveryPaint)i.IconImage!).Letter));
        // The worn (first) livery is preselected and cannot be chosen again.
        Assert.False(shop.liveryIconClones[0].toggle!.Interactable);

        shop.liveryIconClones[2].toggle!.IsOn = true;
        Assert.True(LiverySwitcher.Instance.IsRunning);
        world.Host.RunSeconds(2f);
        Assert.Equal(2, world.Garage.podiumCar!.CarLiveryIndex);
        Assert.Equal(2, shop.SelectedLiveryIndex);

        Assert.True(world.Garage.Unlock(world.Garage.SelectedCarItem!, instantPurchase: true, includePurchaseAnim: true));

        Assert.Equal(100203, world.User.usedLiveries![ClubRare]);
        Assert.Contains(100203, world.User.ownedLiveries!);
    }

    [Fact]
    public void An_owned_car_shows_no_icons_and_leaving_the_podium_it_wears_its_own_livery()
    {
        using var world = World();
        world.OpenWorkshop();
        Show(world, ClubRare);
        var shop = (CustomizationCarshop)world.Garage.Presentation;
        shop.liveryIconClones[1].toggle!.IsOn = true;
        world.Host.RunSeconds(2f);
        var clubRare = world.Garage.podiumCar!;

        Show(world, Partner);

        Assert.Empty(shop.liveryIconClones);
        // The car left behind keeps its own preview; the owned car on the podium wears its worn livery.
        Assert.Equal(1, clubRare.CarLiveryIndex);
        Assert.Same(LiveryPaints.MaterialFor(100202), clubRare.BodyPaint!.mesh.Material);
        Assert.Equal(0, world.Garage.podiumCar!.CarLiveryIndex);
    }
}
