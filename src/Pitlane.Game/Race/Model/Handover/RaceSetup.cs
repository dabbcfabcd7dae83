/*
 * Holds the plain data that carries a chosen line-up into a race. A setup groups the lap count,
 * the player's car-and-driver teams and the crew cards, while a grid entry keeps parallel lists of
 * car, upgrade and driver ids with their levels. Nothing is validated or calculated here; the one
 * step with an effect is the driver lookup, which fills an empty seat on first read.
 */
using Pitlane.Game.Cards;
using Pitlane.Game.Player;

namespace Pitlane.Game.Race.Model;

/// <summary>One of the player's car-and-driver teams with its race-ready figures.</summary>
public sealed class DriverCarTeam
{
    /// <summary>The catalogue driver a team without a driver races with.</summary>
    public const int StandInDriverId = 4001;

    public Item? m_car;
    public Item? m_driver;
    public TransferCarStats m_carStats;
    public TransferDriverStats m_driverStats;

    public DriverCarTeam(Item? car, Item? driver, TransferCarStats carStats, TransferDriverStats driverStats)
    {
        m_car = car;
        m_driver = driver;
        m_carStats = carStats;
        m_driverStats = driverStats;
    }

    public Item? Car => m_car;

    public Item? Driver => m_driver ??= DatabaseService.Instance.GetItemFromDB(StandInDriverId);

    public TransferCarStats CarStats => m_carStats;

    public TransferDriverStats DriverStats => m_driverStats;
}

/// <summary>What a launched race is set up with: lap count, the player's teams and the racing crew.</summary>
public sealed class RaceSetup
{
    public int m_LapNb;
    public DriverCarTeam[] m_playerCar = [];
    public Item[] m_supportStaff = [];

    public RaceSetup()
    {
    }

    /// <summary>
    /// Keeps the caller's arrays themselves and leaves the lap count at 0 until it is set.
    /// </summary>
    public RaceSetup(DriverCarTeam[] teams, Item[] supportStaff)
    {
        m_playerCar = teams;
        m_supportStaff = supportStaff;
    }

    public int LapNb { get => m_LapNb; set => m_LapNb = value; }

    public DriverCarTeam[] PlayerCar { get => m_playerCar; set => m_playerCar = value; }

    public Item[] SupportStaff { get => m_supportStaff; set => m_supportStaff = value; }
}

public enum RaceMode
{
    Sprint = 0,
    Endurance = 1,
    DailyNormal = 2,
    DailyFeatured = 3,
    Seasonal = 4,
}

/// <summary>One entry of a race's grid profiles.</summary>
public sealed class RacingPlayer
{
    public RacingPlayer(string? name, PlayerType type, int carAmount)
    {
        Name = name;
        Type = type;
        // An observer drives no car, so both arrays stay null for it. Changing Type afterwards
        // does not create them.
        if (type != PlayerType.Observer)
        {
            CarGridPosition = new int[carAmount];
            Tires = new Simulation.TireType[carAmount];
        }
    }

    public int ID { get; set; }

    public PlayerType Type { get; set; }

    public string? Name { get; set; }

    public List<int> CarsItemID { get; } = [];

    public List<int> CarsItemLevel { get; } = [];

    public List<int> UpgradeID { get; } = [];

    public List<int> UpgradeLevel { get; } = [];

    public List<int> DriversItemID { get; } = [];

    public List<int> DriversItemLevel { get; } = [];

    public Simulation.TireType[]? Tires { get; }

    public int[]? CarGridPosition { get; }
}
