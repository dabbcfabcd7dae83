using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;

namespace Pitlane.Game.Race.Simulation;

/// <summary>
/// A whole race without a scene: the circuit, a grid of computer teams, the simulator and a
/// deterministic hash of the race state. The headless runner, the benchmark and the determinism
/// tests drive races through it, exactly as the race scene's fixed step does.
/// </summary>
public sealed class HeadlessRace
{
    public const float Step = 0.02f;

    private HeadlessRace(RaceContext context, RaceSimulator simulator)
    {
        Context = context;
        Simulator = simulator;
    }

    public RaceContext Context { get; }

    public RaceSimulator Simulator { get; }

    public RaceModel RaceModel => Context.RaceModel;

    public AICars Drivers => Simulator.RacingCarService.m_carsAI;

    public int Steps { get; private set; }

    /// <summary>
    /// Sets up a local race of computer teams on the circuit: 14 cars (teams 1..7) unless a smaller
    /// grid is asked for (two cars a team, an odd count ending on a one-car team). The seed drives
    /// every set-up draw (team ids, the shared random values that seed the drivers), so equal seeds
    /// give equal races.
    /// </summary>
    public static HeadlessRace Create(CircuitVO circuit, RaceTables tables, RaceModel raceModel, int laps, int seed, EventService? events = null, SimOptions? options = null, int carCount = RaceModel.MaxCars)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(carCount, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(carCount, RaceModel.MaxCars);
        events ??= new EventService();
        raceModel.Tables = tables;
        raceModel.Events = events;
        raceModel.Type = RaceType.Local;
        raceModel.Participants.Clear();
        var context = new RaceContext(raceModel, events) { Options = options ?? new SimOptions() };
        context.Options.FixedLapNb = true;
        context.Options.LapNb = laps;
        raceModel.Options = context.Options;

        var track = new RacingTrackService(circuit, context.Options, raceModel);
        track.Init();
        raceModel.RacingTrackService = track;
        raceModel.CircuitId = circuit.Id;

        var setup = new SimRandom(seed);
        raceModel.LapNb = laps;
        raceModel.GenerateAIs(carCount, null, setup);
        raceModel.FillRandomPerlin(setup);
        WatchFirstTeam(raceModel);
        raceModel.InitMemoryAlignedArrays(debug: true);
        GridPlacement.PlaceCars(raceModel, track);

        // The weather is drawn before the race, from the race's shared values, as both devices of a match would.
        var weather = new WeatherCondition();
        weather.Init(circuit, laps, tables, raceModel.Profile, new SimRandom(WeatherSeed(raceModel)));

        // The race scene's order: simulator (car service, AI driving, agents), weather, rating, player orders.
        var cars = new RacingCarService(context);
        var simulator = new RaceSimulator(cars, track, laps);
        weather.RegisterEvents(context);
        _ = new RacePlayerPerfs(context);
        if (raceModel.Participants.TryGetValue(raceModel.Profile.Id, out var local) && local.Type == PlayerType.Real)
        {
            _ = new PlayerCommands(context, cars.m_carsAI);
        }

        var race = new HeadlessRace(context, simulator);
        events.AddListener<OnPitStop>(race.HandlePitStop);
        events.AddListener<OnWeatherChanged>(race.HandleWeatherChanged);

        events.TriggerEvent(new OnFreePracticeStateBegin());
        foreach (var entity in raceModel.AIEntities)
        {
            entity.EnableAI(true);
        }

        events.TriggerEvent(new OnMatchmakingFinished());
        raceModel.RaiseOnReadyEvent();
        events.TriggerEvent(new OnRaceStarted());
        return race;
    }

    /// <summary>The seed of the race's weather draw: the first of the race's shared random values, bit for bit.</summary>
    public static int WeatherSeed(RaceModel raceModel) =>
        raceModel.MemoryAlignedRandomPerlin.Count > 0 ? BitConverter.SingleToInt32Bits(raceModel.MemoryAlignedRandomPerlin[0]) : 0;

    // Room for two stops a car and a few weather changes, so that noting them allocates nothing in a step.

    /// <summary>Stops made, per car: the lap count at each stop and the tyre fitted.</summary>
    public List<(int Car, int Lap, int TireIndex)> PitStops { get; } = new(RaceModel.MaxCars * 2);

    /// <summary>Weather changes: from, to, and the leader's progress in laps when it came.</summary>
    public List<(int From, int To, float Laps)> WeatherChanges { get; } = new(4);

    /// <summary>Counts <see cref="Overtakes"/> after each step (the runner's report; off for benchmarks).</summary>
    public bool CountPasses { get; set; }

    /// <summary>Passes on the road: a car going from behind to ahead of another, neither in the pit lane, finished or out.</summary>
    public int Overtakes { get; private set; }

    /// <summary>Told of each pass <see cref="Overtakes"/> counts: the car now ahead, then the car passed.</summary>
    public Action<int, int>? PassMade { get; set; }

    /// <summary>
    /// A headless race of computer teams has no player; the weather change and the race rating
    /// watch the first team as if it were the player's, which changes nothing else.
    /// </summary>
    private static void WatchFirstTeam(RaceModel raceModel)
    {
        if (raceModel.Profile is RaceProfile { Id: "" } profile && raceModel.Participants.Count > 0)
        {
            profile.Id = raceModel.Participants.GetAt(0).Key;
        }
    }

    private void HandlePitStop(OnPitStop e) => PitStops.Add((e.indexCar, Drivers.m_currentLapNb[e.indexCar], (int)e.tireType));

    private void HandleWeatherChanged(OnWeatherChanged e) => WeatherChanges.Add((e.previous, e.current, RaceModel.progression[Drivers.m_aiPosition[0]]));

    /// <summary>Margin by which a car must lead another before the order between them counts as changed.</summary>
    private const float PassMargin = 2f;

    private int[] m_ahead = [];

    private void CountOvertakes()
    {
        var ai = Drivers;
        var n = RaceModel.CarCount;
        var distance = ai.m_carProgressDistance;
        var fresh = m_ahead.Length != n * n;
        if (fresh)
        {
            m_ahead = new int[n * n];
        }

        var cars = RaceModel.MemoryAlignedCars;
        for (var c = 0; c < n; c++)
        {
            for (var d = c + 1; d < n; d++)
            {
                var lead = distance[c] - distance[d];
                var now = lead > PassMargin ? 1 : (lead < -PassMargin ? -1 : 0);
                ref var was = ref m_ahead[(c * n) + d];
                if (!OnRoad(c) || !OnRoad(d))
                {
                    // A car in the pit lane keeps the distance it had at the entrance: the order against it is
                    // unknown until it is back on the road, or its exit would count as passing every car that went by.
                    was = 0;
                    continue;
                }

                if (now == 0)
                {
                    continue;
                }

                if (!fresh && was != 0 && was != now)
                {
                    Overtakes++;
                    PassMade?.Invoke(now > 0 ? c : d, now > 0 ? d : c);
                }

                was = now;
            }
        }

        bool OnRoad(int k) => !ai.m_pitStop[k] && !ai.m_finish[k] && !cars[k].retired && !cars[k].broken;
    }

    public void StepOnce() => StepOnce(Step);

    /// <summary>One step of <paramref name="delta"/> seconds (a tuning run may step finer or coarser than the race scene).</summary>
    public void StepOnce(float delta)
    {
        Simulator.Update(delta);
        Steps++;
        if (CountPasses)
        {
            CountOvertakes();
        }
    }

    /// <summary>"finished", "retired" (retired or broken) or "running".</summary>
    public string CarState(int car)
    {
        ref var state = ref RaceModel.MemoryAlignedCars[car];
        return Drivers.HasFinished(car) ? "finished" : (state.retired || state.broken ? "retired" : "running");
    }

    /// <summary>Cars done with the race: finished, or retired or broken, so that none can hold a run.</summary>
    public int ArrivedCount()
    {
        var count = 0;
        for (var car = 0; car < RaceModel.CarCount; car++)
        {
            count += CarState(car) == "running" ? 0 : 1;
        }

        return count;
    }

    /// <summary>Steps until every car has finished or retired, or the simulated time runs out.</summary>
    public bool RunToEnd(float maxSeconds)
    {
        var maxSteps = (int)(maxSeconds / Step);
        while (!RaceModel.RaceCompleted && Steps < maxSteps)
        {
            StepOnce();
        }

        return RaceModel.RaceCompleted;
    }

    /// <summary>
    /// A 64-bit FNV-1a hash of the race state in a fixed field order: motion, laps and times,
    /// tyres, fuel, condition, boosts, drive modes, the running order and the race generator.
    /// </summary>
    public ulong StateHash() => StateHashOf(Context, Drivers);

    /// <summary>The state hash of any race, headless or in the race scene (whose two devices of a real-time race compare it).</summary>
    public static ulong StateHashOf(RaceContext context, AICars ai)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(ai);
        var hash = new StateHasher();
        var model = context.RaceModel;
        hash.Add(model.CurrentFrame);
        for (var i = 0; i < model.CarCount; i++)
        {
            ref var car = ref model.MemoryAlignedCars[i];
            hash.Add(car.position.x);
            hash.Add(car.position.y);
            hash.Add(car.velocity.x);
            hash.Add(car.velocity.y);
            hash.Add(car.angle);
            hash.Add(car.angularVelocity);
            hash.Add(car.steerAngle);
            hash.Add(car.throttle);
            hash.Add(car.brake);
            hash.Add(car.boost);
            hash.Add(car.retired ? 1 : 0);
            hash.Add(car.broken ? 1 : 0);
            hash.Add(ai.m_progressDistance[i]);
            hash.Add(ai.m_carProgressDistance[i]);
            hash.Add(ai.m_currentLapNb[i]);
            hash.Add(ai.m_carLapTimerSum[i]);
            hash.Add(ai.offset[i]);
            var tire = model.MemoryAlignedRacingTires[i];
            hash.Add(tire.tireDegradation);
            hash.Add(tire.tireTrueEfficiency);
            hash.Add(model.MemoryAlignedRacingGas[i].currentCapacity);
            hash.Add(model.MemoryAlignedRacingReliability[i].currentValue);
            var boost = model.RacingBoost[i];
            hash.Add(boost?.BoostCount ?? 0);
            hash.Add(boost?.m_timeElapsed ?? 0f);
            hash.Add((int)model.MemoryAlignedDriveModes[i]);
            hash.Add(ai.m_aiPosition[i]);
            hash.Add(ai.m_finalPositionsByIndex[i]);
            hash.Add(model.MemoryAlignedRacingLines[i]);
            hash.Add(ai.m_pitStop[i] ? 1 : 0);
            hash.Add(car.garage ? 1 : 0);
            hash.Add(car.pitstop ? 1 : 0);
            hash.Add((int)tire.Type);
            hash.Add(model.MemoryAlignedCarGaps[i]);
        }

        hash.Add(context.CurrentWeather);

        var (x, y, z, w) = context.Random.State;
        hash.Add((int)x);
        hash.Add((int)y);
        hash.Add((int)z);
        hash.Add((int)w);
        return hash.Value;
    }

    private struct StateHasher()
    {
        private const ulong Prime = 1099511628211UL;

        public ulong Value { get; private set; } = 14695981039346656037UL;

        public void Add(float value) => Add(BitConverter.SingleToInt32Bits(value));

        public void Add(int value)
        {
            var v = Value;
            for (var b = 0; b < 4; b++)
            {
                v ^= (byte)(value >> (8 * b));
                v *= Prime;
            }

            Value = v;
        }
    }
}
