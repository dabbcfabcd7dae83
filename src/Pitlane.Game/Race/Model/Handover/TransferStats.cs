using Pitlane.Game.Backend;
using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;
using Pitlane.Game.Player;

namespace Pitlane.Game.Race.Model;

/// <summary>A car card's race-ready figures: engine torque, braking, aero drag and reliability in percent.</summary>
public sealed class TransferCarStats
{
    public float m_torque;
    public float m_brake;
    public float m_aeroDrag;
    public float m_reliability;

    public TransferCarStats()
    {
    }

    /// <summary>From the car's totals with its equipped parts.</summary>
    public TransferCarStats(Item? car)
    {
        if (Check(car, "<color=red>No car found, giving 0 values</color>"))
        {
            FromTotals(UserService.Instance.GetCarInventory(car).getTotalCarStats(car!));
        }
    }

    /// <summary>From the car card and the given upgrade cards.</summary>
    public TransferCarStats(Item? car, IEnumerable<Item?> upgrades)
    {
        if (Check(car, "<color=red>no car found, giving 0 values"))
        {
            FromTotals(CarInventory.getTotalCarStats(car!, upgrades));
        }
    }

    public float Torque { get => m_torque; set => m_torque = value; }

    public float Brake { get => m_brake; set => m_brake = value; }

    public float AeroDrag { get => m_aeroDrag; set => m_aeroDrag = value; }

    public float Reliability { get => m_reliability; set => m_reliability = value; }

    public void SetStats(float torque, float brake, float aeroDrag, float reliability)
    {
        m_torque = torque;
        m_brake = brake;
        m_aeroDrag = aeroDrag;
        m_reliability = reliability;
    }

    /// <summary>
    /// Maps the card totals onto the physics ranges of the configuration. The drag line divides the
    /// stat fraction by the drag range, as the tuning tables were balanced against.
    /// </summary>
    public static TransferCarStats FromTotals(float acceleration, float topSpeed, float reliability, float handling)
    {
        var stats = new TransferCarStats();
        stats.FromTotals(new CarInventory.CarStats(acceleration, topSpeed, reliability, handling, 0f, 0f, 0f, 0f));
        return stats;
    }

    private void FromTotals(CarInventory.CarStats totals)
    {
        var baseStat = Configuration.BaseStat;
        var maxStat = Configuration.MaxStat;
        var config = Configuration.Instance;
        m_torque = config.baseTorque + ((totals.acceleration - baseStat) / ((maxStat - baseStat) / (config.maxTorque - config.baseTorque)));
        m_brake = config.baseBrake + ((totals.handling - baseStat) / ((maxStat - baseStat) / (config.maxBrake - config.baseBrake)));
        m_aeroDrag = config.baseAeroDrag - (((totals.topSpeed - baseStat) / (maxStat - baseStat)) / (config.maxAeroDrag - config.baseAeroDrag));
        m_reliability = 100f * Math.Clamp(totals.reliability / maxStat, 0f, 1f);
    }

    private static bool Check(Item? car, string missing)
    {
        if (car is null)
        {
            BackendEnvironment.Log.Warning(missing);
            return false;
        }

        if (car.itemType != InventoryItem.CAR)
        {
            BackendEnvironment.Log.Warning("<color=blue>Trying to generate car stats with a non car item : </color>" + car.itemType);
            return false;
        }

        return true;
    }
}

/// <summary>A driver card's race-ready skills.</summary>
public sealed class TransferDriverStats
{
    public TransferDriverStats()
    {
    }

    /// <summary>The driver's special stats plus those of the driver-slot card placed in <paramref name="slotID"/>.</summary>
    public TransferDriverStats(Item? driver, int slotID)
    {
        if (driver is null)
        {
            return;
        }

        var filters = new Hq.Buildings.FilterList { slotFilters = [new Hq.Buildings.SlotFilter(InventoryItem.DRIVER, [Subcategory.DEFAULT])] };
        var slotCard = UserService.Instance.GetItemWithSlotFilters(filters, slotID);
        float Stat(DRIVER_STAT stat) => driver.GetSpecialDriverStat(stat) + (slotCard?.GetSpecialDriverStat(stat) ?? 0);
        Velocity = Stat(DRIVER_STAT.VELOCITY);
        Overtaking = Stat(DRIVER_STAT.OVERTAKING);
        Defending = Stat(DRIVER_STAT.DEFENDING);
        TireManagement = Stat(DRIVER_STAT.TIRE_MANAGEMENT);
    }

    public float Velocity { get; set; }

    public float Overtaking { get; set; }

    public float Defending { get; set; }

    public float TireManagement { get; set; }

    public void SetDefaultValues()
    {
        Velocity = 0f;
        Overtaking = 0f;
        Defending = 0f;
        TireManagement = 0f;
    }
}

/// <summary>The racing crew's bonuses.</summary>
public sealed class TransferCrewStats
{
    public TransferCrewStats()
    {
    }

    /// <summary>The bonuses summed over every given card, whatever its slot.</summary>
    public TransferCrewStats(IEnumerable<Item?> upgrades)
    {
        ArgumentNullException.ThrowIfNull(upgrades);
        var cards = upgrades as IReadOnlyCollection<Item?> ?? [.. upgrades];
        PitstopReduction = DriverInventory.GetTotalBonus(cards, "Pit_Stop_Time", 0);
        CarSetup = DriverInventory.GetTotalBonus(cards, "Car_Setup", 0);
        CarData = DriverInventory.GetTotalBonus(cards, "Car_Data", 0);
        Meteorology = DriverInventory.GetTotalBonus(cards, "Meteorology", 0);
    }

    public float PitstopReduction { get; set; }

    public float CarSetup { get; set; }

    public float CarData { get; set; }

    public float Meteorology { get; set; }

    public void SetDefaultValues()
    {
        PitstopReduction = 0f;
        CarSetup = 0f;
        CarData = 0f;
        Meteorology = 0f;
    }
}
