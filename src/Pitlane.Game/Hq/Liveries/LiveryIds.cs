using System.Globalization;
using Pitlane.Game.Foundation;
using Pitlane.Game.Player;
using Pitlane.Game.Race.Scene.Cars;

namespace Pitlane.Game.Hq.Liveries;

/// <summary>
/// Livery ids: the car's four digits, "0", then the livery's number counted from 1 in the car's
/// order. A car shows at most five liveries, lettered A to E.
/// </summary>
public static class LiveryIds
{
    /// <summary>The letters shown on screens for the liveries of a car, in its order.</summary>
    public static readonly string[] LiveryName = ["A", "B", "C", "D", "E"];

    /// <summary>The id of livery number <paramref name="number"/> (from 1) of car <paramref name="carId"/>.</summary>
    public static int Form(int carId, int number) =>
        int.Parse(carId.ToString(CultureInfo.InvariantCulture) + "0" + number.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);

    /// <summary>"_A" for livery 1 and on; see <see cref="CarLiverySwapper.GetLiveryLetter"/>.</summary>
    public static string Suffix(int? liveryId) => CarLiverySwapper.GetLiveryLetter(liveryId);

    /// <summary>The letter (without "_") of a livery id: "A" for the first.</summary>
    public static char Letter(int? liveryId) => Suffix(liveryId)[1];

    /// <summary>The position of a livery id in the car's list; -1 when it is not there.</summary>
    public static int IndexIn(CarVO car, int liveryId) => car.Liveries?.IndexOf(liveryId) ?? -1;

    /// <summary>
    /// The index a team's livery takes on one of its cars. A team names one livery id, a livery of
    /// one of its cars (<paramref name="teamLiveries"/>: the lists of all its cars); a car of
    /// another model wears its own livery at the same place in its list, and its first when it has
    /// none there, when the team names none, or when no car of the team has that id.
    /// </summary>
    public static int IndexOn(IReadOnlyList<int>? carLiveries, int liveryId, IEnumerable<IReadOnlyList<int>?> teamLiveries)
    {
        if (carLiveries is not { Count: > 0 } list || liveryId == 0)
        {
            return 0;
        }

        var own = IndexOf(list, liveryId);
        if (own >= 0)
        {
            return own;
        }

        foreach (var other in teamLiveries)
        {
            if (other is not null && IndexOf(other, liveryId) is var place and >= 0)
            {
                return place < list.Count ? place : 0;
            }
        }

        return 0;
    }

    private static int IndexOf(IReadOnlyList<int> list, int id)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] == id)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The livery id the player's car wears: the stored one, else the car's first.</summary>
    public static int? Worn(CarVO car, User? user)
    {
        if (user?.usedLiveries is { } used && used.TryGetValue(car.Id, out var id))
        {
            return id;
        }

        return car.Liveries is { Count: > 0 } list ? list[0] : null;
    }

    /// <summary>
    /// The index of the worn livery in the car's list: 0 when nothing is stored, -1 when the stored
    /// id is not in the list (the swapper reports that and shows livery 0).
    /// </summary>
    public static int WornIndex(CarVO car, User? user) =>
        user?.usedLiveries is { } used && used.TryGetValue(car.Id, out var id) ? IndexIn(car, id) : 0;
}
