/*
 * Checks the player profile without any backend world: its starting values, how cars and drivers
 * fill their pairs of slots, how many cars that lets the player race, and how a profile is read
 * from JSON. The selection arrays have two places each, and CarsNumber depends on both places
 * being filled for car and driver alike.
 */
using Pitlane.Engine;
using Pitlane.Game.Cards;
using Pitlane.Game.Race.Model;

namespace Pitlane.Game.Tests.Player;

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
        // The same car may fill both places, so a repeated id is not treated as already selected.
        // The third call finds no free place and changes neither the ids nor the levels.
        profile.SelectCar(1014, 2);
        profile.SelectCar(2000, 3);

        Assert.Equal([1014, 1014], profile.SelectedCars);
        Assert.Equal([1, 2], profile.SelectedCarsLevel);
    }

    [Theory]
    [InlineData(true, false, 1)]
    [InlineData(false, true, 1)]
    [InlineData(true, true, 2)]
    public void Two_cars_race_only_with_a_second_car_and_a_second_driver(bool secondCar, bool secondDriver, int cars)
    {
        // One car and one driver are the starting point. Adding just one more of either still
        // gives 1, and so does a new profile with nothing selected.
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

    [Fact]
    public void A_profile_and_its_racing_crew_are_read_from_the_backends_record_in_any_letter_case()
    {
        // The record mixes letter cases and enum forms: itemType is the number 7, while rarity and
        // subcategory are names.
        var profile = Json.Read<PlayerModel>("""
            {"id":"p-7","Name":"Guest","LeaguePoints":130,"GameMode":"TUTO","isHost":true,"SelectedTires":[2,3],
             "RacingCrew":[{"ID":7001,"name":"chief one","level":2,"count":-4,"itemType":7,"itemSubCategory":"CHIEF_MECHANICS",
                            "rarity":"EPIC","itemStats":[{"name":"Pit_Stop_Time","value":12.5}],"IsNew":true,"Cost":300,
                            "AcquisitionTime":"2026-01-02T03:04:05Z"}]}
            """, JsonMode.CaseInsensitive)!;

        Assert.Equal(("p-7", "Guest", 130, GameMode.TUTO, true), (profile.Id, profile.Name, profile.LeaguePoints, profile.GameMode, profile.isHost));
        Assert.Equal([2, 3], profile.SelectedTires);
        var crew = Assert.Single(profile.RacingCrew);
        // Reading also adjusts values: the name turns into capitals and the count of -4 becomes 0.
        Assert.Equal((7001, "CHIEF ONE", 2, 0, InventoryItem.RACING_CREW, Subcategory.CHIEF_MECHANICS, CardRarity.EPIC),
            (crew.id, crew.Name, crew.level, crew.count, crew.itemType, crew.subcategory, crew.cardRarity));
        // The record says IsNew is true, yet the crew member comes back as not new.
        Assert.Equal((12.5f, 300, false), (crew.FindStat("Pit_Stop_Time")!.Value, crew.cost, crew.isNew));
        // Converted to UTC first, so the comparison holds whichever time zone the machine uses.
        Assert.Equal(new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc), crew.acquisitionDate.ToUniversalTime());
    }
}
