using Pitlane.Game.Cards;

namespace Pitlane.Game.Race.Model;

/// <summary>
/// The local player's profile for the next race: identity, the cars, drivers and placed cards the
/// player brings, the two selected cars and drivers with set-ups and tyres, the game mode and the
/// data of a nearby match. It is rebuilt before every race and never saved.
/// </summary>
public sealed class PlayerModel
{
    public const int MAX_PLAYER_CARS = 2;

    public string? Id { get; set; } = "";

    public string? Name { get; set; } = "";

    public int SkillScore { get; set; }

    public int LeaguePoints { get; set; }

    public int League { get; set; }

    public int Level { get; set; }

    public int XP { get; set; }

    public int Logo { get; set; }

    public string? ProfilePictureID { get; set; }

    public List<PlayerCard> Upgrades { get; set; } = [];

    public List<PlayerCar> Cars { get; set; } = [];

    public List<PlayerDriver> Drivers { get; set; } = [];

    public int[] SelectedCars { get; set; } = new int[MAX_PLAYER_CARS];

    public int[] SelectedCarsLevel { get; set; } = new int[MAX_PLAYER_CARS];

    public int[] SelectedDrivers { get; set; } = new int[MAX_PLAYER_CARS];

    public int[] SelectedDriversLevel { get; set; } = new int[MAX_PLAYER_CARS];

    public int[] SelectedAeroSetups { get; set; } = new int[MAX_PLAYER_CARS];

    public int[] SelectedSuspensionSetups { get; set; } = new int[MAX_PLAYER_CARS];

    public int[] SelectedTireSetups { get; set; } = new int[MAX_PLAYER_CARS];

    /// <summary>Starting tyre per car; 1 is the soft tyre.</summary>
    public int[] SelectedTires { get; set; } = [1, 1];

    public List<Item> RacingCrew { get; set; } = [];

    public bool PracticeMode { get; set; } = true;

    public List<float>? MemoryAlignedRandomPerlin { get; set; }

    public List<string>? NearbyOtherOpponentsId { get; set; }

    public GameMode GameMode { get; set; } = GameMode.DEBUG;

    public bool NearbyMode { get; set; }

    public string? MatchGroup { get; set; }

    public string? OpponentName { get; set; }

    public string? OpponentId { get; set; }

    public int OpponentPoints { get; set; }

#pragma warning disable IDE1006 // the profile's field names are the keys of the backend's record
    public bool isHost { get; set; }
#pragma warning restore IDE1006

    public int LastRaceId { get; set; }

    /// <summary>Tutorial race step: -1 none, 0 the first race, 1 the second, 2 the first race after the tutorial.</summary>
    public int TutoStep { get; set; } = -1;

    /// <summary>Puts the car into the first empty car slot; with both taken nothing changes.</summary>
    public void SelectCar(int carId, int level) => FillFirstEmpty(SelectedCars, SelectedCarsLevel, carId, level);

    public void SelectDriver(int driverId, int level) => FillFirstEmpty(SelectedDrivers, SelectedDriversLevel, driverId, level);

    /// <summary>Two cars race only when both the second car and the second driver are selected.</summary>
    public int CarsNumber() => SelectedCars[1] != 0 && SelectedDrivers[1] != 0 ? 2 : 1;

    private static void FillFirstEmpty(int[] ids, int[] levels, int id, int level)
    {
        var slot = Array.IndexOf(ids, 0);
        if (slot < 0)
        {
            return;
        }

        ids[slot] = id;
        levels[slot] = level;
    }
}

/// <summary>One car card the player brings, with its level.</summary>
public sealed class PlayerCar
{
    public int CarId { get; set; }

    public int Level { get; set; }
}

/// <summary>One driver card the player brings, with its level and slot (0: not placed).</summary>
public sealed class PlayerDriver
{
    public int DriverId { get; set; }

    public int Level { get; set; }

    public int Slot { get; set; }
}

/// <summary>One placed card that acts on the race, with its level and slot.</summary>
public sealed class PlayerCard
{
    public int CardId { get; set; }

    public int Level { get; set; }

    public int Slot { get; set; }
}

/// <summary>A building with its placed cards.</summary>
public sealed class PlayerBuilding
{
#pragma warning disable IDE1006 // the record's key name
    public int buildingId { get; set; }
#pragma warning restore IDE1006

    public List<PlayerCard> Cards { get; set; } = [];
}

/// <summary>Mode of a race; the numbers travel in backend messages.</summary>
public enum GameMode
{
    DEBUG = 0,
    RACE = 1,
    FREEPRACTICE = 2,
    NEARBY = 3,
    TUTO = 4,
}
