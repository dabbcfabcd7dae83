/*
 * Keeps three running scores for the local player and moves them as race events arrive. The
 * constructor registers the object in the RaceContext and subscribes its handlers, which ignore
 * cars that PlayerSlot does not find among the player's first two. Boosts and pushes in the
 * highest drive mode are scored by comparing the car's place before and after, through Compare. A
 * finish is scored by the final place and by how the tyres driven compare with the
 * ComputeTireStrategy search, which has to be prepared beforehand. DestroyRacePlayerPerfs undoes
 * the registration and the subscriptions.
 */
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;

namespace Pitlane.Game.Race.Simulation;

/// <summary>
/// The values double as indexes into racePlayerStats, so they must stay in step with the order in
/// which Init builds that array and Scores reads it.
/// </summary>
public enum RaceStatType
{
    tireManagement = 0,
    overtaking = 1,
    driverPace = 2,
}

/// <summary>One score of the player's race rating, kept within 0..100.</summary>
public sealed class RacePlayerStat(RaceStatType raceStatType, float baseStat, float bonus, float malus, float factor)
{
    public const float MAX = 100f;

    /// <summary>
    /// The running score, not just its start: each bonus or malus overwrites it, so changes add up
    /// over the race.
    /// </summary>
    public float baseStat = baseStat;
    public RaceStatType raceStatType = raceStatType;
    public float bonus = bonus;
    public float malus = malus;
    public float factor = factor;

    /// <summary>
    /// With the default numbers a score of 50 becomes 50 + 5 × 1 = 55.
    /// </summary>
    public void Bonus() => Set(baseStat + (bonus * factor));

    /// <summary>
    /// Uses givenFactor for this one change and leaves the stored factor as it is.
    /// </summary>
    public void Bonus(float givenFactor) => Set(baseStat + (bonus * givenFactor));

    public void Malus() => Set(baseStat - (malus * factor));

    public void Malus(float givenFactor) => Set(baseStat - (malus * givenFactor));

    /// <summary>
    /// What the clamp cuts off is lost: 98 plus 5 stops at 100, and a malus of 5 then leads to 95,
    /// not 98.
    /// </summary>
    public void Set(float value) => baseStat = SimMath.Clamp(value, 0f, MAX);
}

/// <summary>
/// The player's race rating: tyre strategy, overtaking (boosts) and driver pace (the highest drive
/// mode and the result), each from 50, moved by the player's cars' events and sent at the end of
/// the race. It owns the race's tyre-strategy search, the yardstick of the tyre-strategy score.
/// </summary>
public sealed class RacePlayerPerfs
{
    public const float defaultBaseStat = 50f;
    public const float defaultBonus = 5f;
    public const float defaultMalus = 5f;
    public const float defaultFactor = 1f;

    private readonly RaceContext m_context;
    private readonly List<int> m_finishPlan = new(16);

    public RacePlayerStat[] racePlayerStats = [];
    public ComputeTireStrategy tireStrat = new();
    /// <summary>
    /// Indexed by player slot, as are the three arrays below, hence two entries each.
    /// </summary>
    public int[] posBeforeBoost = [0, 0];
    public int[] posAfterBoost = [0, 0];
    /// <summary>
    /// −1 means that no push is being measured for the slot, as 0 could be taken for a real place.
    /// </summary>
    public int[] posBeforPush = [-1, -1];
    public int[] posAfterPush = [-1, -1];
    /// <summary>
    /// Filled in order of arrival, not by slot; nbCarArrived is the next index to write.
    /// </summary>
    public float[] ratios = [0f, 0f];
    public int nbCarArrived;

    public RacePlayerPerfs(RaceContext context)
    {
        m_context = context;
        context.PlayerPerfs = this;
        // Runs before the listeners are added, so a handler cannot meet the empty racePlayerStats
        // array.
        Init();
        var events = context.Events;
        events.AddListener<OnBoostConfirmed>(HandleBoostConfirmed);
        events.AddListener<OnEndBoost>(HandleEndBoost);
        events.AddListener<OnDriveModeConfirmed>(HandleDriveModeConfirmed);
        events.AddListener<OnCarRetired>(HandleCarRetired);
        events.AddListener<OnRaceFinished>(HandleRaceFinished);
        events.AddListener<OnFreePracticeStateBegin>(HandleFreePracticeStateBegin);
    }

    private RaceModel RaceModel => m_context.RaceModel;

    public RacePlayerStat this[RaceStatType type] => racePlayerStats[(int)type];

    /// <summary>
    /// Builds new objects instead of resetting the old ones, so a stat or array fetched earlier no
    /// longer follows the rating. The listeners and the counters kept in RaceModel are not touched.
    /// </summary>
    public void Init()
    {
        tireStrat = new ComputeTireStrategy();
        racePlayerStats =
        [
            new RacePlayerStat(RaceStatType.tireManagement, defaultBaseStat, defaultBonus, defaultMalus, defaultFactor),
            new RacePlayerStat(RaceStatType.overtaking, defaultBaseStat, defaultBonus, defaultMalus, defaultFactor),
            new RacePlayerStat(RaceStatType.driverPace, defaultBaseStat, defaultBonus, defaultMalus, defaultFactor),
        ];
        posBeforeBoost = [0, 0];
        posAfterBoost = [0, 0];
        posBeforPush = [-1, -1];
        posAfterPush = [-1, -1];
        ratios = [0f, 0f];
        nbCarArrived = 0;
    }

    public void DestroyRacePlayerPerfs()
    {
        // Another instance may have taken this place in the context since; it must stay
        // registered.
        if (m_context.PlayerPerfs == this)
        {
            m_context.PlayerPerfs = null;
        }

        // Without these removals the event service would go on calling this object and keep it in
        // memory.
        var events = m_context.Events;
        events.RemoveListener<OnBoostConfirmed>(HandleBoostConfirmed);
        events.RemoveListener<OnEndBoost>(HandleEndBoost);
        events.RemoveListener<OnDriveModeConfirmed>(HandleDriveModeConfirmed);
        events.RemoveListener<OnCarRetired>(HandleCarRetired);
        events.RemoveListener<OnRaceFinished>(HandleRaceFinished);
        events.RemoveListener<OnFreePracticeStateBegin>(HandleFreePracticeStateBegin);
    }

    /// <summary>Prepares the search for the race's laps and runs it over the tyres the weather offers.</summary>
    public void ComputeStrategies(int lapNb, bool sprintRace = false)
    {
        var track = RaceModel.RacingTrackService;
        // Without a track there is nothing to search on, and tireStrat keeps the state it had.
        if (track is null)
        {
            return;
        }

        tireStrat.Init(lapNb, RaceModel);
        var weather = m_context.Weather;
        // A race without weather is searched with the soft and medium tyres only.
        TireType[] tires = weather?.GetAvailableTires() ?? [TireType.Soft, TireType.Medium];
        tireStrat.ComputeBestStrategy(track, tires, m_context.Tables.WeatherModel.Get(m_context.CurrentWeather), sprintRace);
    }

    /// <summary>The tutorial race's search, run when its opponents have arrived.</summary>
    public void TutoTireStrat() => ComputeStrategies(RaceModel.LapNb, sprintRace: true);

    /// <summary>The three scores as the race-end request carries them.</summary>
    public (float TireStrat, float Overtaking, float DriverPace) Scores =>
        (racePlayerStats[0].baseStat, racePlayerStats[1].baseStat, racePlayerStats[2].baseStat);

    /// <summary>The plan a car drove, in tyre type ids: its starting tyre, then the tyre fitted at the end of each lap or −1.</summary>
    public List<int> DrivenStrategy(int indexCar)
    {
        var strategy = new List<int>(RaceModel.LapNb);
        FillDrivenStrategy(indexCar, strategy);
        return strategy;
    }

    /// <summary>
    /// Refills the caller's list, so one list can serve many calls. With 5 laps, tyre 1 equipped on
    /// lap 0 and tyre 2 on lap 3, the result is 1, −1, −1, 2, −1.
    /// </summary>
    private void FillDrivenStrategy(int indexCar, List<int> strategy)
    {
        var lapNb = RaceModel.LapNb;
        strategy.Clear();
        for (var k = 0; k < lapNb; k++)
        {
            strategy.Add(-1);
        }

        foreach (var tire in RaceModel.RacingTiresUsed[indexCar] ?? [])
        {
            // Laps outside the race would index past the list, so they are skipped; when two sets
            // share a lap, the later entry wins.
            if (tire.equippedLap >= 0 && tire.equippedLap < lapNb)
            {
                strategy[tire.equippedLap] = tire.TireStats.Id;
            }
        }
    }

    /// <summary>The slot (0 or 1) of one of the player's cars, or −1.</summary>
    private int PlayerSlot(int indexCar)
    {
        var model = RaceModel;
        if (!model.Participants.TryGetValue(m_context.Profile.Id, out var owner))
        {
            return -1;
        }

        var k = owner.Positions.IndexOf(indexCar);
        // A third car or beyond counts as not found, because the arrays per slot hold two entries.
        return k is >= 0 and < 2 ? k : -1;
    }

    /// <summary>
    /// −1 stands for an unknown place while the race model has no CarsAI.
    /// </summary>
    private int PlaceOf(int indexCar) => RaceModel.CarsAI?.GetPositionByIndex(indexCar) ?? -1;

    /// <summary>
    /// A smaller place is better, so going from 6 to 4 earns the bonus and from 4 to 6 the malus;
    /// an unchanged place leaves the score alone.
    /// </summary>
    private static void Compare(RacePlayerStat stat, int before, int after, string what)
    {
        if (after > before)
        {
            if (SimLog.Enabled)
            {
                SimLog.Info("Applying Malus: Worse position after " + what);
            }

            stat.Malus();
        }
        else if (after < before)
        {
            if (SimLog.Enabled)
            {
                SimLog.Info("Applying Bonus: Better position after " + what);
            }

            stat.Bonus();
        }
    }

    private void HandleFreePracticeStateBegin(OnFreePracticeStateBegin e)
    {
        _ = e;
        tireStrat.Init(RaceModel.LapNb, RaceModel);
        // A tutorial game only gets its search prepared here; the search itself waits for
        // TutoTireStrat.
        if (!m_context.Profile.IsTutorialGame)
        {
            ComputeStrategies(RaceModel.LapNb);
        }
    }

    private void HandleBoostConfirmed(OnBoostConfirmed e)
    {
        var k = PlayerSlot(e.indexCar);
        if (k < 0)
        {
            return;
        }

        // Remembered until the boost ends, when HandleEndBoost measures the gain or loss against
        // it.
        posBeforeBoost[k] = PlaceOf(e.indexCar);
        RaceModel.pushToPassUsed[k] += 1;
    }

    private void HandleEndBoost(OnEndBoost e)
    {
        var k = PlayerSlot(e.indexCar);
        if (k < 0)
        {
            return;
        }

        posAfterBoost[k] = PlaceOf(e.indexCar);
        Compare(racePlayerStats[(int)RaceStatType.overtaking], posBeforeBoost[k], posAfterBoost[k], "push to pass");
    }

    private void HandleDriveModeConfirmed(OnDriveModeConfirmed e)
    {
        var k = PlayerSlot(e.indexCar);
        if (k < 0)
        {
            return;
        }

        // Entering mode TWO opens a push and notes the place; confirming TWO again moves that
        // starting point. The first other mode afterwards closes it.
        if (e.driverState == DriverState.TWO)
        {
            posBeforPush[k] = PlaceOf(e.indexCar);
        }
        else if (posBeforPush[k] != -1)
        {
            posAfterPush[k] = PlaceOf(e.indexCar);
        }

        if (posBeforPush[k] != -1 && posAfterPush[k] != -1)
        {
            Compare(racePlayerStats[(int)RaceStatType.driverPace], posBeforPush[k], posAfterPush[k], "driveMode change");
            // Both marks are cleared so that the next change between lower modes does not score
            // the same push again.
            posBeforPush[k] = -1;
            posAfterPush[k] = -1;
        }
    }

    private void HandleCarRetired(OnCarRetired e)
    {
        if (PlayerSlot(e.indexCar) < 0)
        {
            return;
        }

        var tire = racePlayerStats[(int)RaceStatType.tireManagement];
        // HandleRaceFinished may have overwritten the malus with a value of its own, so the
        // default is restored first. Doubled, it costs 10 points: 50 becomes 40.
        tire.malus = defaultMalus;
        tire.Malus(2f);
        racePlayerStats[(int)RaceStatType.driverPace].Malus(2f);
        if (e.retirementType == RetirementType.BROKEN)
        {
            RaceModel.carBroken += 1;
        }
        else
        {
            // Every retirement type other than BROKEN is counted here.
            RaceModel.outOfFuel += 1;
        }
    }

    private void HandleRaceFinished(OnRaceFinished e)
    {
        var c = e.indexCar;
        if (PlayerSlot(c) < 0)
        {
            return;
        }

        // One list for every finish of the player's cars: the comparison keeps nothing of it.
        var strategy = m_finishPlan;
        FillDrivenStrategy(c, strategy);
        var finalPlaces = RaceModel.CarsAI?.m_finalPositionsByIndex;
        // Without a final place for this car, its own index is used, which leads to the malus
        // branch below.
        var place = finalPlaces is not null && c < finalPlaces.Length ? finalPlaces[c] : c;
        var overtaking = racePlayerStats[(int)RaceStatType.overtaking];
        var pace = racePlayerStats[(int)RaceStatType.driverPace];
        // The car's index serves as the place to beat: car 5 needs a final place below 5 for the
        // bonus, and an equal place takes the malus.
        if (place < c)
        {
            SimLog.Info("Applying Bonus: Better position for the whole race");
            overtaking.Bonus();
            pace.Bonus();
        }
        else
        {
            SimLog.Info("Applying Malus: Worse position for the whole race");
            overtaking.Malus();
            pace.Malus();
        }

        var ratio = tireStrat.CompareViableStrat(strategy, m_context.Profile.Id);
        // Arrivals beyond the array are still counted but their ratio is not stored.
        if (nbCarArrived < ratios.Length)
        {
            ratios[nbCarArrived] = ratio;
        }

        nbCarArrived += 1;
        var tire = racePlayerStats[(int)RaceStatType.tireManagement];
        // Maps the ratio to points: 0 gives −5, 0.5 gives 2.5 and 1 gives 10, with the break-even
        // at one third.
        var s = SimMath.Lerp(-5f, 10f, ratio);
        if (s >= 0f)
        {
            tire.bonus = s;
            tire.Bonus(1f);
        }
        else
        {
            // Malus subtracts its amount, so the negative points are stored with their sign
            // turned; the factor 1 applies them unscaled.
            tire.malus = -s;
            tire.Malus(1f);
        }
    }
}
