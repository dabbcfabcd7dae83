using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Social;

namespace Pitlane.Game.Tests.Social;

/// <summary>Which car and livery the social screens draw for a team's livery id.</summary>
public sealed class TeamCarPictureTests
{
    [Theory]
    [InlineData("101402", 1014, 101402)]
    [InlineData("1014", 1014, 1014)]
    [InlineData("", null, null)]
    [InlineData("101", null, null)]
    [InlineData("10x402", null, null)]
    [InlineData(null, null, null)]
    public void A_livery_id_names_its_car_by_its_first_four_digits_and_anything_else_names_none(string? id, int? car, int? livery)
    {
        var found = TeamCarPicture.FromLiveryId(id);

        Assert.Equal((car, livery), (found?.CarId, found?.LiveryId));
    }

    // A team may name a livery its car does not have (an old one, another model's): the car is
    // drawn in its first livery rather than the studio's placeholder paint.
    [Theory]
    [InlineData(101402, 1)]
    [InlineData(101403, 2)]
    [InlineData(101499, 0)]
    [InlineData(0, 0)]
    public void A_livery_takes_its_place_on_the_car_and_one_the_car_lacks_its_first(int liveryId, int index)
    {
        var car = new CarVO { Id = 1014, Name = "Nerea", Liveries = [101401, 101402, 101403] };

        Assert.Equal(index, TeamCarPicture.LiveryIndex(car, liveryId));
    }
}
