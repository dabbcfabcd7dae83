using System.Globalization;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;

namespace Pitlane.Game.Race.Simulation;

/// <summary>
/// A team agent: a level, the team's cars, a seed and a switch. Its dice succeed one time in 2
/// (Hard), 3 (Medium) or 4 (Easy), drawn from the race's generator in whatever state the last
/// re-seed left it; any other level never acts on its dice.
/// </summary>
public abstract class AIType(AIType.Level level, List<int> carIndexes, bool active)
{
    public enum Level
    {
        Easy = 0,
        Medium = 1,
        Hard = 2,
    }

    protected static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public Level AILevel { get; } = level;

    public List<int> carIndexes { get; } = carIndexes;

    public int m_randomSeed { get; protected set; }

    public bool m_active { get; private set; } = active;

    protected RaceContext Context { get; private set; } = null!;

    protected RaceModel m_raceModel => Context.RaceModel;

    /// <summary>Registers the agent's handlers with the race's event bus.</summary>
    public void Bind(RaceContext context)
    {
        Context = context;
        RegisterEvents(context.Events);
    }

    public void Attach(RaceContext context) => Context = context;

    public abstract void InitRandomSeedState(List<float> perlin);

    public abstract void UpdateType(float delta);

    public void InitRandomSeed(List<float>? randomPerlin)
    {
        if (randomPerlin is not null && carIndexes.Count > 0 && carIndexes[0] < randomPerlin.Count)
        {
            m_randomSeed = SimMath.RoundToInt(randomPerlin[carIndexes[0]]);
        }
    }

    public void EnableAI(bool value) => m_active = value;

    protected abstract void RegisterEvents(EventService events);

    /// <summary>The slot of a car in the team (0 or 1), or −1 when the car is not the team's.</summary>
    protected int SlotOf(int indexCar) => carIndexes.IndexOf(indexCar);

    protected bool ThrowDice()
    {
        var n = AILevel switch
        {
            Level.Hard => 2,
            Level.Medium => 3,
            Level.Easy => 4,
            _ => 0,
        };

        return n > 0 && Context.Random.Range(0, n) == 0;
    }

    protected bool KnownLevel => AILevel is Level.Easy or Level.Medium or Level.Hard;

    /// <summary>Asks for a stop with a tyre (type id − 1), as a frame-stamped order too in a real-time race.</summary>
    protected void RequestPit(int indexCar, int tireId)
    {
        if (m_raceModel.Type == RaceType.Online)
        {
            m_raceModel.AddPendingEvent(new RaceEvent(m_raceModel.CurrentFrame, RaceEvent.PitStopEvent, indexCar, 1));
        }

        Context.Events.TriggerEvent(new OnMustPitStopAI(indexCar, tireId));
    }
}

/// <summary>Drive modes by the gap to the leader, and the emergencies of low reliability and low fuel.</summary>
public sealed class AIDriveMode(AIType.Level level, List<int> carIndexes, bool active) : AIType(level, carIndexes, active)
{
    /// <summary>Below this share of its reliability a car is saved by the lowest drive mode.</summary>
    internal const float LowReliability = 0.3f;

    /// <summary>With fuel for fewer laps than this a car is saved too, and called in.</summary>
    internal const float LowFuelLaps = 1f;

    public bool[] emergencyFuel = new bool[2];
    public bool[] emergencyReliability = new bool[2];

    /// <summary>
    /// Whether any of the first n cars is short of reliability or of fuel for a lap: only for such a
    /// car can <see cref="UpdateType"/> act. Both figures move every step, so this is asked every time.
    /// </summary>
    public static bool AnyCarShort(RaceModel model, int n)
    {
        var reliability = model.MemoryAlignedRacingReliability;
        var gas = model.MemoryAlignedRacingGas;
        for (var c = 0; c < n; c++)
        {
            if (reliability[c].currentAmount < LowReliability || gas[c].lapRemaining < LowFuelLaps)
            {
                return true;
            }
        }

        return false;
    }

    public override void InitRandomSeedState(List<float> perlin)
    {
        InitRandomSeed(perlin);
        Context.Random.InitState(m_randomSeed);
    }

    public override void UpdateType(float delta)
    {
        _ = delta;
        if (!m_active)
        {
            return;
        }

        for (var s = 0; s < carIndexes.Count && s < 2; s++)
        {
            var c = carIndexes[s];
            if (m_raceModel.MemoryAlignedRacingReliability[c].currentAmount < LowReliability && m_raceModel.MemoryAlignedDriveModes[c] != DriverState.MINUSTWO && !emergencyReliability[s])
            {
                m_raceModel.SwitchDriveMode(c, (int)DriverState.MINUSTWO, m_raceModel.CurrentFrame);
                emergencyReliability[s] = true;
                if (SimLog.Enabled)
                {
                    SimLog.Info("emergency reliability ! Car index = " + c.ToString(Inv));
                }
            }

            if (m_raceModel.MemoryAlignedRacingGas[c].lapRemaining < LowFuelLaps && !emergencyFuel[s])
            {
                m_raceModel.SwitchDriveMode(c, (int)DriverState.MINUSTWO, m_raceModel.CurrentFrame);
                emergencyFuel[s] = true;
                Context.Events.TriggerEvent(new OnAIEntityEmergencyPit(c));
                if (SimLog.Enabled)
                {
                    SimLog.Info("emergency fuel ! Car index = " + c.ToString(Inv));
                }
            }
        }
    }

    /// <summary>A car behind the leader pushes; the leader eases; a car saving itself recovers once its gap stops growing.</summary>
    public void SwitchDriveMode(int indexCar, bool isBetter, int position)
    {
        var c = indexCar;
        if (m_raceModel.MemoryAlignedRacingReliability[c].currentAmount < 0.35f || m_raceModel.MemoryAlignedRacingGas[c].lapRemaining < 1f)
        {
            return;
        }

        int mode;
        switch (m_raceModel.MemoryAlignedDriveModes[c])
        {
            case DriverState.MINUSTWO when position != 0:
                mode = isBetter ? (int)DriverState.MINUSTWO : (int)DriverState.NEUTRAL;
                break;
            case DriverState.NEUTRAL when position != 0:
                mode = (int)DriverState.TWO;
                break;
            case DriverState.TWO when position == 0:
                mode = (int)DriverState.NEUTRAL;
                break;
            default:
                return;
        }

        m_raceModel.SwitchDriveMode(c, mode, m_raceModel.CurrentFrame);
    }

    protected override void RegisterEvents(EventService events)
    {
        events.AddListener<OnReachedCarGapSector>(HandleReachedCarGapSector);
        events.AddListener<OnDriveModeConfirmed>(HandleDriveModeConfirmed);
        events.AddListener<OnPitStopGarageEnter>(HandlePitStopGarageEnter);
    }

    private void HandleReachedCarGapSector(OnReachedCarGapSector e)
    {
        if (!m_active || SlotOf(e.indexCar) < 0)
        {
            return;
        }

        if (ThrowDice())
        {
            SwitchDriveMode(e.indexCar, e.previousCarGap < e.carGap, e.position);
        }
    }

    private void HandleDriveModeConfirmed(OnDriveModeConfirmed e)
    {
        var s = SlotOf(e.indexCar);
        if (m_active && s is >= 0 and < 2)
        {
            emergencyReliability[s] = false;
        }
    }

    private void HandlePitStopGarageEnter(OnPitStopGarageEnter e)
    {
        var s = SlotOf(e.indexCar);
        if (m_active && s is >= 0 and < 2)
        {
            emergencyFuel[s] = false;
        }
    }
}

/// <summary>The team's tyre plans: the starting tyre at the race start, and a stop request one lap before each planned stop.</summary>
public sealed class AITireSelection(AIType.Level level, List<int> carIndexes, bool active, string id) : AIType(level, carIndexes, active)
{
    public string Id { get; } = id;

    public List<int>[] myTireStrats = [[], []];

    public int[] currentLap = new int[2];

    public override void InitRandomSeedState(List<float> perlin)
    {
        InitRandomSeed(perlin);
        Context.Random.InitState(m_randomSeed);
    }

    public override void UpdateType(float delta) => _ = delta;

    /// <summary>Plan number i + the team's seed of the race's search; a single soft stint without a search.</summary>
    public void SetStrat(int i)
    {
        var search = Context.PlayerPerfs?.tireStrat;
        myTireStrats[i] = search is null ? [0] : search.GetViableStrat(i + m_randomSeed, Id) ?? [(int)TireType.Soft];
    }

    public int GetFirstTire(int i) => Context.PlayerPerfs is null ? (int)TireType.Soft : myTireStrats[i][0];

    /// <summary>At the end of lap k − 1 asks for the stop planned at the end of lap k.</summary>
    public void TireStrategy(int indexCar, int position, int currentLap)
    {
        var strat = myTireStrats[indexCar];
        var k = currentLap + 1;
        if (k < strat.Count && strat[k] != -1)
        {
            RequestPit(position, strat[k] - 1);
        }
    }

    protected override void RegisterEvents(EventService events)
    {
        events.AddListener<OnMatchmakingFinished>(HandleMatchmakingFinished);
        events.AddListener<OnLapDone>(HandleLapDone);
        events.AddListener<OnAIEntityEmergencyPit>(HandleEmergencyPit);
    }

    private void HandleMatchmakingFinished(OnMatchmakingFinished e)
    {
        _ = e;
        for (var i = 0; i < carIndexes.Count && i < 2; i++)
        {
            SetStrat(i);
        }

        if (!m_active)
        {
            return;
        }

        for (var i = 0; i < carIndexes.Count && i < 2; i++)
        {
            var c = carIndexes[i];
            var tyre = GetFirstTire(i);
            if (tyre is < (int)TireType.Soft or > (int)TireType.Wet)
            {
                continue;
            }

            ref var fitted = ref m_raceModel.MemoryAlignedRacingTires[c];
            fitted.SelectTire((TireType)tyre, 0);
            var used = m_raceModel.RacingTiresUsed[c] ??= [];
            if (used.Count == 0)
            {
                used.Add(fitted);
            }
            else
            {
                used[0] = fitted;
            }

            m_raceModel.CarsAI?.OnSwitchedTire(c, tyre - 1);
        }
    }

    private void HandleLapDone(OnLapDone e)
    {
        var i = SlotOf(e.indexCar);
        if (!m_active || i is < 0 or >= 2)
        {
            return;
        }

        currentLap[i] += 1;
        if (KnownLevel)
        {
            TireStrategy(i, e.indexCar, e.currentLap);
        }
    }

    /// <summary>Stops at once for the tyre planned next, or for the same compound when no stop was planned there.</summary>
    private void HandleEmergencyPit(OnAIEntityEmergencyPit e)
    {
        var i = SlotOf(e.indexCar);
        if (!m_active || i is < 0 or >= 2)
        {
            return;
        }

        var m = currentLap[i];
        var strat = myTireStrats[i];
        if (m + 1 >= strat.Count)
        {
            return;
        }

        if (SimLog.Enabled)
        {
            SimLog.Info(string.Format(Inv, "Emergency AI PIT : index {0}, current lap {1}", e.indexCar, m + 1));
        }

        var tyre = strat[m + 1] - 1;
        if (tyre < 0)
        {
            tyre = m_raceModel.MemoryAlignedRacingTires[e.indexCar].TireStats.Id - 1;
        }

        RequestPit(e.indexCar, tyre);
    }
}

/// <summary>Boosts at gap sectors while the car's gap to the leader is not growing and it has fuel and condition to spare.</summary>
public sealed class AIBoost : AIType
{
    public AIBoost(Level level, List<int> carIndexes, bool active)
        : base(level, carIndexes, active)
    {
    }

    public override void InitRandomSeedState(List<float> perlin)
    {
        InitRandomSeed(perlin);
        Context.Random.InitState(m_randomSeed);
    }

    public override void UpdateType(float delta) => _ = delta;

    protected override void RegisterEvents(EventService events)
    {
        events.AddListener<OnReachedCarGapSector>(HandleReachedCarGapSector);
    }

    private void HandleReachedCarGapSector(OnReachedCarGapSector e)
    {
        var c = e.indexCar;
        if (!m_active || SlotOf(c) < 0)
        {
            return;
        }

        if (m_raceModel.MemoryAlignedRacingGas[c].currentAmount < 0.3f || m_raceModel.MemoryAlignedRacingReliability[c].currentAmount < 0.3f)
        {
            return;
        }

        if (ThrowDice() && !(e.previousCarGap < e.carGap))
        {
            m_raceModel.UseBoost(m_raceModel.CurrentFrame, c);
        }
    }
}
