/*
 * Taps the blueprint link in the workshop for a car still being collected and checks which tab the
 * shell's bar then has selected.
 */
using Pitlane.Game.Player;
using Pitlane.Game.Tests.Backend;
using static Pitlane.Game.Tests.Garage.GarageWorld;

namespace Pitlane.Game.Tests.Garage;

[Collection(BackendCollection.Name)]
public sealed class WorkshopBlueprintTests
{
    [Theory]
    [InlineData(TutorialState.DONE, "Shop")]
    [InlineData(TutorialState.HQ_EQUIP_CAR, "Workshop")]
    public void The_blueprint_link_of_a_collecting_car_leads_to_the_shop_once_the_tutorial_is_over(TutorialState state, string tab)
    {
        using var world = new GarageWorld(state: state, purchased: [Partner], saved: [Saved(Partner, 2, 10, used: true), Saved(ClubRare, 1, 7)]);
        world.OpenWorkshop();
        // The equipped Partner is already owned, so the test selects ClubRare, which has 7 cards
        // and is not among the purchased cars.
        world.Garage.SelectCar(world.Garage.allCars.Find(c => c.id == ClubRare)!);
        world.Host.RunFrames(2);

        world.Tap("WorkshopBlueprint");

        Assert.Equal(tab, world.Shell.Bar.SelectedButton?.Tab?.Name);
    }
}
