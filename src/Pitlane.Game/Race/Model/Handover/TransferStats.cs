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
            FromTotals(UserService.Instance.GetCarInventory(car).getTotalCarStats(car!), StatScale.Configured);
        }
    }

    /// <summary>From the car card and the given upgrade cards.</summary>
    public TransferCarStats(Item? car, IEnumerable<Item?> upgrades)
        : this(car, upgrades, StatScale.Configured)
    {
    }

    /// <summary>From the car card and the given upgrade cards, on the given stat scale.</summary>
    public TransferCarStats(Item? car, IEnumerable<Item?> upgrades, StatScale scale)
    {
        if (Check(car, "<color=red>no car found, giving 0 values"))
        {
            FromTotals(CarInventory.getTotalCarStats(car!, upgrades), scale);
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
        stats.FromTotals(new CarInventory.CarStats(acceleration, topSpeed, reliability, handling, 0f, 0f, 0f, 0f), StatScale.Configured);
        return stats;
    }

    private void FromTotals(CarInventory.CarStats totals, StatScale scale)
    {
        var baseStat = scale.BaseStat;
        var maxStat = scale.MaxStat;
        m_torque = scale.BaseTorque + ((totals.acceleration - baseStat) / ((maxStat - baseStat) / (scale.MaxTorque - scale.BaseTorque)));
        m_brake = scale.BaseBrake + ((totals.handling - baseStat) / ((maxStat - baseStat) / (scale.MaxBrake - scale.BaseBrake)));
        m_aeroDrag = scale.BaseAeroDrag - (((totals.topSpeed - baseStat) / (maxStat - baseStat)) / (scale.MaxAeroDrag - scale.BaseAeroDrag));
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

    /// <summary>The driver card's special stats plus the bonuses of the upgrade cards that serve the driver's slot.</summary>
    public TransferDriverStats(Item? driver, IEnumerable<Item?> upgrades)
    {
        ArgumentNullException.ThrowIfNull(upgrades);
        if (driver is null)
        {
            BackendEnvironment.Log.Warning("<color=red>no driver found, giving 0 values");
            return;
        }

        if (driver.itemType != InventoryItem.DRIVER)
        {
            BackendEnvironment.Log.Warning("<color=blue>Trying to generate driver stats with a non driver item : </color>" + driver.itemType);
            return;
        }

        var cards = upgrades as IReadOnlyCollection<Item?> ?? [.. upgrades];
        float Stat(DRIVER_STAT stat, string bonus) => driver.GetSpecialDriverStat(stat) + DriverInventory.GetTotalBonus(cards, bonus, driver.slot);
        Velocity = Stat(DRIVER_STAT.VELOCITY, "Velocity");
        Overtaking = Stat(DRIVER_STAT.OVERTAKING, "Overtaking");
        Defending = Stat(DRIVER_STAT.DEFENDING, "Defending");
        TireManagement = Stat(DRIVER_STAT.TIRE_MANAGEMENT, "Tire_Management");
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

/// <summary>
/// The scale that turns car card stats into physics: a stat from <see cref="BaseStat"/> to
/// <see cref="MaxStat"/> maps each figure from its base to its max.
/// </summary>
public readonly record struct StatScale(
    float BaseStat, float MaxStat, float BaseTorque, float MaxTorque, float BaseBrake, float MaxBrake, float BaseAeroDrag, float MaxAeroDrag)
{
    /// <summary>The scale the configuration holds now.</summary>
    public static StatScale Configured
    {
        get
        {
            var c = Configuration.Instance;
            return new StatScale(c.baseStat, c.maxStat, c.baseTorque, c.maxTorque, c.baseBrake, c.maxBrake, c.baseAeroDrag, c.maxAeroDrag);
        }
    }

    /// <summary>Every range is open: a scale with a zero range would turn every card into infinities.</summary>
    public bool IsUsable => MaxStat > BaseStat && MaxTorque != BaseTorque && MaxBrake != BaseBrake && MaxAeroDrag != BaseAeroDrag;
}
