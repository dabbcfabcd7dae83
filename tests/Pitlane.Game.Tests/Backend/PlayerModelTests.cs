/*
 * Pins down the starting values of PlayerModel and how its paired car and driver slots fill up.
 * The model is plain state with no services behind it, so these tests need no BackendWorld and
 * stay out of the shared collection.
 */
using Pitlane.Game.Race.Model;

namespace Pitlane.Game.Tests.Backend;

public sealed class PlayerModelTests
{
    [Fact]
    public void A_new_profile_races_one_car_on_soft_tyres_with_practice_and_no_tutorial_step()
    {
        var profile = new PlayerModel();

        Assert.Equal((1, -1, true, GameMode.DEBUG), (profile.CarsNumber(), profile.TutoStep, profile.PracticeMode, profile.GameMode));
        Assert.Equal([1, 1], profile.SelectedTires);
        Assert.All(new[] { profile.SelectedCars, profile.SelectedDrivers, profile.SelectedAeroSetups }, a => Assert.Equal(2, a.Length));
    }

    [Fact]
    public void Selecting_fills_the_first_empty_slot_and_a_full_pair_stays_as_it_is()
    {
        var profile = new PlayerModel();

        profile.SelectCar(1014, 1);
        // The same car id may be chosen twice: it takes the second slot instead of being merged
        // with the first. The third choice then finds no empty slot, and neither its id nor its
        // level is stored.
        profile.SelectCar(1014, 2);
        profile.SelectCar(2000, 3);

        Assert.Equal([1014, 1014], profile.SelectedCars);
        Assert.Equal([1, 2], profile.SelectedCarsLevel);
    }

    /// <summary>
    /// A second car alone, or a second driver alone, leaves the count at 1; only both together give
    /// 2.
    /// </summary>
    [Theory]
    [InlineData(true, false, 1)]
    [InlineData(false, true, 1)]
    [InlineData(true, true, 2)]
    public void Two_cars_race_only_with_a_second_car_and_a_second_driver(bool secondCar, bool secondDriver, int cars)
    {
        var profile = new PlayerModel();
        profile.SelectCar(1014, 1);
        profile.SelectDriver(4011, 1);
        if (secondCar)
        {
            profile.SelectCar(1014, 1);
        }

        if (secondDriver)
        {
            profile.SelectDriver(4010, 1);
        }

        Assert.Equal(cars, profile.CarsNumber());
    }
}
