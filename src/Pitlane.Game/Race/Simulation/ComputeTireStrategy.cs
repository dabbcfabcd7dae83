using System.Diagnostics;
using System.Globalization;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;

namespace Pitlane.Game.Race.Simulation;

/// <summary>A tyre plan and its simulated race time.</summary>
public sealed class TireStrategyContainer(float time, List<int> strat)
{
    public float time = time;

    public List<int> strat = strat;
}

/// <summary>
/// The pre-race tyre-plan search: every plan over the two tyre types the weather offers (a
/// starting tyre, then at each lap end a tyre to fit or −1 for no stop), driven through a coarse
/// lap-by-lap model of wear and fuel for each participant; the plans that never run dry are ranked
/// by race time. The AI tyre selection takes its plans from here and the race rating compares the
/// player's plan with them.
/// </summary>
public sealed class ComputeTireStrategy
{
    public const float delta = 0.017f;
    public const float speed = 50f;
    public const float timePitstop = 6f;
    public const float speedModif = 64f;

    /// <summary>The longest race the search is run for; the circuit data refuses longer races.</summary>
    public const int MaxLaps = 8;

    /// <summary>Efficiency below which a plan counts as making no progress (as if it ran dry).</summary>
    private const float NoProgressShare = 0.01f;

    private RaceModel m_raceModel = null!;
    private RaceTables m_tables = null!;
    private RacingTire carTyre;
    private RacingGas[] carFuel = [];

    public int nbLap;
    public int minLapTyre = int.MaxValue;

    public OrderedDictionary<string, List<TireStrategyContainer>> viableStrategies { get; } = [];

    /// <summary>The plans of the last search, in order of first appearance.</summary>
    public List<List<int>> Plans { get; private set; } = [];

    public void Init(int nbLap, RaceModel raceModel)
    {
        m_raceModel = raceModel;
        m_tables = raceModel.Tables;
        carTyre = new RacingTire(m_tables, TireType.Soft);
        carFuel = new RacingGas[raceModel.Participants.Count];
        this.nbLap = nbLap;
    }

    /// <summary>Runs the search for the offered tyres and fills <see cref="viableStrategies"/>. The sprint flag changes nothing.</summary>
    public void ComputeBestStrategy(RacingTrackService track, TireType[] tires, WeatherVO? weather, bool sprintRace = false)
    {
        _ = sprintRace;
        var clock = Stopwatch.StartNew();
        if (UnusableTyre(tires, weather) is { } fault)
        {
            // A grip of 0 makes every plan stand still (or divide by zero): no plan is better than a wrong one.
            SimLog.Error("Tyre-strategy search refused: " + fault);
            Plans = [];
            viableStrategies.Clear();
            return;
        }

        var t0 = (int)tires[0];
        var t1 = (int)tires[1];
        var lapLength = track.Length[SimMath.Clamp(1, 0, track.Length.Count - 1)];

        foreach (var tire in (ReadOnlySpan<int>)[t0, t1])
        {
            carTyre.SelectTire((TireType)tire, 0);
            var laps = carTyre.NbLapsBeforeSubPerf(lapLength, 1);
            if (laps < minLapTyre)
            {
                minLapTyre = Math.Max((int)SimMath.Floor(laps) - 1, 2);
            }
        }

        // The plans grow as 3^(laps − 1); circuits are refused beyond the bound, and a race that
        // still comes here longer is planned on one compound rather than searched for ever.
        if (nbLap > MaxLaps)
        {
            SimLog.Error(string.Create(CultureInfo.InvariantCulture, $"Tyre-strategy search refused for {nbLap} laps (at most {MaxLaps})"));
        }

        var sequences = nbLap > MaxLaps ? [] : CachedSequences(nbLap - 1, t0 == t1);
        var values = (ReadOnlySpan<int>)[-1, t0, t1];
        var plans = new List<List<int>>();
        Span<int> candidate = stackalloc int[Math.Max(nbLap, 1)];
        foreach (var start in (ReadOnlySpan<int>)[t0, t1])
        {
            foreach (var digits in sequences)
            {
                if (values[digits[0]] != -1)
                {
                    continue;
                }

                candidate[0] = start;
                for (var k = 0; k < digits.Count; k++)
                {
                    candidate[k + 1] = values[digits[k]];
                }

                if (!FitsTooSoonIn(candidate, minLapTyre))
                {
                    plans.Add([.. candidate]);
                }
            }
        }

        Plans = plans;
        viableStrategies.Clear();
        m_firstTyre = t0;
        m_memo = SharePlanPrefixes && nbLap is >= 2 and <= MaxLaps ? new PlanMemo() : null;
        var p = 0;
        foreach (var participant in m_raceModel.Participants.Values)
        {
            var car = participant.Positions.Count > 0 ? participant.Positions[0] : p;
            var containers = new List<TireStrategyContainer>();
            foreach (var plan in plans)
            {
                var time = Simulate(plan, p, car, track, lapLength, weather);
                if (time != float.MaxValue)
                {
                    containers.Add(new TireStrategyContainer(time, plan));
                }
            }

            if (containers.Count == 0 && nbLap >= 1)
            {
                // No plan survives: the team still needs one to start on, so it runs one compound throughout.
                var single = new List<int>(nbLap) { t0 };
                for (var k = 1; k < nbLap; k++)
                {
                    single.Add(-1);
                }

                containers.Add(new TireStrategyContainer(Simulate(single, p, car, track, lapLength, weather), single));
            }

            viableStrategies[participant.Id] = Rank(containers);
            p++;
        }

        var inv = CultureInfo.InvariantCulture;
        SimLog.Info(string.Format(inv, "<color=red>Compute Tire Strategy done. Track ID {4}. Track Type {3}. Combo list count {0}. Time Elapsed : {1} ms. speedModif {2}.</color>", plans.Count, clock.ElapsedMilliseconds, (int)speedModif, track.Type, track.ID));
    }

    /// <summary>The first offered tyre whose table gives it no grip: its performance, a wear level or the weather's grip at or below 0.</summary>
    private string? UnusableTyre(TireType[] tires, WeatherVO? weather)
    {
        foreach (var tire in tires.Take(2))
        {
            var id = (int)tire;
            if (!m_tables.TireModel.Exists(id))
            {
                return string.Create(CultureInfo.InvariantCulture, $"tyre {id} is not in the tyre table");
            }

            var stats = m_tables.TireModel.Get(id);
            var field = !(stats.TirePerf > 0f) ? "TirePerf"
                : stats.Levels is not { Count: >= 3 } levels || levels.Any(l => !(l > 0f)) ? "Levels"
                : null;
            if (field is not null)
            {
                return string.Create(CultureInfo.InvariantCulture, $"tyre {id} has a {field} of 0 or less");
            }

            if (!(RacingTire.At(weather?.Grip, id - 1, 1f) > 0f))
            {
                return string.Create(CultureInfo.InvariantCulture, $"weather {weather?.Id} gives tyre {id} a Grip of 0 or less");
            }
        }

        return null;
    }

    /// <summary>
    /// Plans by race time; equal times keep the order in which the plans were formed. A list of more
    /// than ten is cut to its first nine (ten stay ten).
    /// </summary>
    public static List<TireStrategyContainer> Rank(List<TireStrategyContainer> containers)
    {
        var ranked = containers.Select((c, i) => (c, i)).OrderBy(x => x.c.time).ThenBy(x => x.i).Select(x => x.c).ToList();
        if (ranked.Count > 10)
        {
            ranked.RemoveRange(9, ranked.Count - 9);
        }

        return ranked;
    }

    /// <summary>Plan number i (wrapping) of a participant; null when it has none.</summary>
    public List<int>? GetViableStrat(int i, string participantId)
    {
        if (!viableStrategies.TryGetValue(participantId, out var list) || list.Count == 0)
        {
            return null;
        }

        var n = list.Count;
        return list[((i % n) + n) % n].strat;
    }

    /// <summary>1 for the best plan, falling by 1/n a place; 0.5 for a plan not in the list.</summary>
    public float CompareViableStrat(List<int> plan, string participantId)
    {
        if (!viableStrategies.TryGetValue(participantId, out var list))
        {
            return 0.5f;
        }

        var n = list.Count;
        for (var k = 0; k < n; k++)
        {
            if (list[k].strat.SequenceEqual(plan))
            {
                return SimMath.Clamp01((float)(n - k) / n);
            }
        }

        return 0.5f;
    }

    /// <summary>
    /// Every sequence of m lap-end decisions over {−1, t0, t1}, in the order the bit-pattern search
    /// first meets them (see <see cref="CachedSequences"/>).
    /// </summary>
    public static List<List<int>> LapEndSequences(int m, int t0, int t1)
    {
        var values = new[] { -1, t0, t1 };
        var result = new List<List<int>>();
        foreach (var digits in CachedSequences(m, t0 == t1))
        {
            result.Add([.. digits.Select(d => values[d])]);
        }

        return result;
    }

    // The sequences of each length, for two distinct tyres and for one: built once, never changed.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(int Length, bool SameTyres), int[][]> s_sequences = new();

    /// <summary>
    /// The lap-end sequences of length m as digits (0 for −1, 1 for t0, 2 for t1; only 0 and 1
    /// when the tyres are the same), made once per length and kept: the order is that of the
    /// bit-pattern search, which the plans' order (and so every tie between equal race times)
    /// follows. Lengths beyond the longest race are made afresh each time.
    /// </summary>
    public static IReadOnlyList<IReadOnlyList<int>> CachedSequences(int m, bool sameTyres)
    {
        if (m <= 0)
        {
            return [];
        }

        if (m >= MaxLaps)
        {
            return EnumerateSequences(m, sameTyres);
        }

        return s_sequences.GetOrAdd((m, sameTyres), static key => EnumerateSequences(key.Length, key.SameTyres));
    }

    /// <summary>
    /// Multisets by increasing count of t1, then t0, then −1 (the smallest bit pattern of each),
    /// each padded with −1 and walked through all its orderings with Heap's algorithm, keeping
    /// each sequence the first time it comes. Sequences are coded in base 3, the code kept up to
    /// date swap by swap, so duplicates are dropped without lists.
    /// </summary>
    private static int[][] EnumerateSequences(int m, bool sameTyres)
    {
        var result = new List<int[]>();
        var d2 = sameTyres ? 1 : 2;
        var seen = new bool[Pow3(m)];
        var digits = new int[m];
        var weight = new int[m];
        var counters = new int[m];
        for (var k = m - 1; k >= 0; k--)
        {
            weight[k] = k == m - 1 ? 1 : weight[k + 1] * 3;
        }

        for (var c = 0; c <= m; c++)
        {
            for (var b = 0; b <= m; b++)
            {
                for (var a = 0; a <= m; a++)
                {
                    var count = a + b + c;
                    if (count < 1 || count > m)
                    {
                        continue;
                    }

                    var k = 0;
                    for (var x = 0; x < a; x++)
                    {
                        digits[k++] = 0;
                    }

                    for (var x = 0; x < b; x++)
                    {
                        digits[k++] = 1;
                    }

                    for (var x = 0; x < c; x++)
                    {
                        digits[k++] = d2;
                    }

                    while (k < m)
                    {
                        digits[k++] = 0;
                    }

                    var code = Code(digits);
                    Keep(code);
                    Array.Clear(counters);
                    var j = 1;
                    while (j < m)
                    {
                        if (counters[j] < j)
                        {
                            var other = j % 2 == 1 ? counters[j] : 0;
                            var dj = digits[j];
                            var dother = digits[other];
                            code += ((dother - dj) * weight[j]) + ((dj - dother) * weight[other]);
                            digits[j] = dother;
                            digits[other] = dj;
                            Keep(code);
                            counters[j] += 1;
                            j = 1;
                        }
                        else
                        {
                            counters[j] = 0;
                            j += 1;
                        }
                    }
                }
            }
        }

        return [.. result];

        void Keep(int code)
        {
            if (!seen[code])
            {
                seen[code] = true;
                result.Add((int[])digits.Clone());
            }
        }
    }

    /// <summary>True when a fitting (the start included) is followed by another within the shortest stint.</summary>
    public static bool FitsTooSoon(List<int> plan, int minLapTyre) => FitsTooSoonIn(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(plan), minLapTyre);

    private static bool FitsTooSoonIn(ReadOnlySpan<int> plan, int minLapTyre)
    {
        for (var i = 0; i < plan.Length; i++)
        {
            if (plan[i] == -1)
            {
                continue;
            }

            for (var j = i + 1; j < plan.Length && j <= i + minLapTyre - 1; j++)
            {
                if (plan[j] != -1)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// Plans that begin alike share the simulation of the laps they have in common (on unless set
    /// off): the state at each lap end is kept under the decisions that led to it and a later plan
    /// goes on from the deepest one it shares. Off, every plan is driven from its start; the times
    /// and the ranking are the same either way.
    /// </summary>
    public bool SharePlanPrefixes { get; set; } = true;

    private PlanMemo? m_memo;

    private enum StepOutcome
    {
        SameLap,
        NewLap,
        Failed,
    }

    /// <summary>What a plan's drive carries from step to step besides the tyre and the fuel.</summary>
    private struct PlanRun
    {
        public int Lap;
        public float Time;
        public float Distance;
        public float Efficiency;
    }

    /// <summary>The figures every step of a search reads and none changes.</summary>
    private readonly struct PlanInputs(List<float> tireModifier, float fuelModifier, float tireRatio, float boostImpact, WeatherVO? weather, float lapLength, float timeLimit)
    {
        public readonly List<float> TireModifier = tireModifier;
        public readonly float FuelModifier = fuelModifier;
        public readonly float TireRatio = tireRatio;
        public readonly float BoostImpact = boostImpact;
        public readonly WeatherVO? Weather = weather;
        public readonly float LapLength = lapLength;
        public readonly float TimeLimit = timeLimit;
    }

    /// <summary>The race time of a plan for participant p driving its car, or the largest float when it runs dry or makes no progress.</summary>
    private float Simulate(List<int> plan, int p, int car, RacingTrackService track, float lapLength, WeatherVO? weather)
    {
        var model = m_raceModel;
        var mode = m_tables.DriveModeModel.Get((int)DriverState.ONE);
        var boostImpact = m_tables.PushToPassModel?.TireImpact ?? 1f;
        carTyre.SelectTire((TireType)plan[0], 0);
        carFuel[p] = new RacingGas(model.MemoryAlignedCarStats[car], track.ArcLength, track.m_samplingAmount, m_tables.DriveModeModel.Get(0).FuelModifier, m_tables.PushToPassModel);
        ref var gas = ref carFuel[p];

        var inputs = new PlanInputs(mode.TireModifier, mode.FuelModifier * model.CurrentGasRatio, model.CurrentTireRatio, boostImpact, weather, lapLength, nbLap * lapLength / (speed * NoProgressShare));
        var run = new PlanRun { Efficiency = 1f };
        if (!SharePlanPrefixes || m_memo is not { } memo || plan.Count != nbLap)
        {
            return Drive(plan, ref run, ref gas, in inputs, null, 0);
        }

        // The first step is driven in full: the tyre carries the distance of the plan before into it.
        // From the state after it on, a plan's drive depends on its own decisions alone.
        var first = Step(plan, ref run, ref gas, in inputs);
        if (first == StepOutcome.Failed)
        {
            return float.MaxValue;
        }

        if (first == StepOutcome.NewLap)
        {
            return Drive(plan, ref run, ref gas, in inputs, null, 0);
        }

        var start = plan[0] == m_firstTyre ? 0 : 1;
        if (memo.Root(start, in run, in carTyre, in gas) is { } failedAtStart)
        {
            carTyre = failedAtStart.Tyre;
            gas = failedAtStart.Gas;
            return float.MaxValue;
        }

        // The deepest state these decisions lead to that an earlier plan reached.
        var slot = -1;
        var code = 0;
        for (var lap = 1; lap <= nbLap; lap++)
        {
            if (lap < nbLap)
            {
                code = (code * 3) + Digit(plan[lap]);
            }

            if (!memo.TryFind(start, lap, code, out var found))
            {
                break;
            }

            slot = found;
            if (memo.At(start, slot).End != PlanEnd.Running)
            {
                break;
            }
        }

        if (slot >= 0)
        {
            ref var node = ref memo.At(start, slot);
            carTyre = node.Tyre;
            gas = node.Gas;
            switch (node.End)
            {
                case PlanEnd.Failed:
                    return float.MaxValue;
                case PlanEnd.Finished:
                    return node.Run.Time;
                default:
                    run = node.Run;
                    break;
            }
        }

        return Drive(plan, ref run, ref gas, in inputs, memo, start);
    }

    /// <summary>Drives a plan on from where run stands to its end; with a memo, keeps each lap end reached, the end and a lap that fails.</summary>
    private float Drive(List<int> plan, ref PlanRun run, ref RacingGas gas, in PlanInputs inputs, PlanMemo? memo, int start)
    {
        var code = 0;
        for (var lap = 1; lap <= run.Lap && lap < nbLap; lap++)
        {
            code = (code * 3) + Digit(plan[lap]);
        }

        while (run.Lap < nbLap)
        {
            var lapBefore = run.Lap;
            var outcome = Step(plan, ref run, ref gas, in inputs);
            if (run.Lap != lapBefore && run.Lap < nbLap)
            {
                code = (code * 3) + Digit(plan[run.Lap]);
            }

            if (outcome == StepOutcome.Failed)
            {
                // Every plan that shares the decisions so far fails at this same step.
                memo?.Keep(start, run.Lap, code, PlanEnd.Failed, in run, in carTyre, in gas);
                return float.MaxValue;
            }

            if (outcome == StepOutcome.NewLap)
            {
                memo?.Keep(start, run.Lap, code, run.Lap < nbLap ? PlanEnd.Running : PlanEnd.Finished, in run, in carTyre, in gas);
            }
        }

        return run.Time;
    }

    /// <summary>One step of a plan's drive: wear, fuel and time over the step's distance, and the fitting at a lap end.</summary>
    private StepOutcome Step(List<int> plan, ref PlanRun run, ref RacingGas gas, in PlanInputs inputs)
    {
        run.Distance += delta * (run.Efficiency * speed) * speedModif;
        run.Efficiency = carTyre.ComputeTireEFficiency(run.Distance, inputs.TireModifier, inputs.TireRatio, false, inputs.BoostImpact, inputs.Weather);
        gas.ComputeGasConsumption(run.Distance, inputs.FuelModifier, false);
        run.Time += delta * speedModif;
        var outcome = StepOutcome.SameLap;
        if (run.Distance - (inputs.LapLength * run.Lap) > inputs.LapLength)
        {
            if (run.Lap < nbLap - 1 && plan[run.Lap + 1] != -1)
            {
                carTyre.SelectTire((TireType)plan[run.Lap + 1], run.Lap);
                run.Time += timePitstop;
                gas.FillGas();
            }

            run.Lap += 1;
            outcome = StepOutcome.NewLap;
        }

        return gas.emptyFuel || run.Efficiency <= 0f || run.Time > inputs.TimeLimit ? StepOutcome.Failed : outcome;
    }

    private int Digit(int decision) => decision == -1 ? 0 : decision == m_firstTyre ? 1 : 2;

    private int m_firstTyre;

    private enum PlanEnd : byte
    {
        Running,
        Finished,
        Failed,
    }

    /// <summary>
    /// The lap-end states of the plans driven so far, by starting tyre and the decisions since (a
    /// plan's end and the lap a drive fails in too): valid while the state after the first step is
    /// the same as when they were kept. It is compared bit for bit; a different one clears them.
    /// </summary>
    private sealed class PlanMemo
    {
        private readonly Dictionary<int, int>[] m_index = [[], []];
        private readonly List<PlanNode>[] m_nodes = [[], []];
        private readonly PlanNode[] m_roots = new PlanNode[2];
        private readonly bool[] m_hasRoot = new bool[2];

        /// <summary>Keeps the state after the first step as the root of its starting tyre; the end of a drive that fails before lap 1 when one did.</summary>
        public PlanNode? Root(int start, in PlanRun run, in RacingTire tyre, in RacingGas gas)
        {
            ref var root = ref m_roots[start];
            if (!m_hasRoot[start] || !SameState(in root, in run, in tyre, in gas))
            {
                m_hasRoot[start] = true;
                root = new PlanNode { Run = run, Tyre = tyre, Gas = gas };
                m_index[start].Clear();
                m_nodes[start].Clear();
            }

            return TryFind(start, 0, 0, out var failed) ? At(start, failed) : null;
        }

        public bool TryFind(int start, int lap, int code, out int slot) => m_index[start].TryGetValue(Key(lap, code), out slot);

        public ref PlanNode At(int start, int slot) => ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(m_nodes[start])[slot];

        public void Keep(int start, int lap, int code, PlanEnd end, in PlanRun run, in RacingTire tyre, in RacingGas gas)
        {
            if (m_index[start].TryAdd(Key(lap, code), m_nodes[start].Count))
            {
                m_nodes[start].Add(new PlanNode { End = end, Run = run, Tyre = tyre, Gas = gas });
            }
            else
            {
                At(start, m_index[start][Key(lap, code)]) = new PlanNode { End = end, Run = run, Tyre = tyre, Gas = gas };
            }
        }

        private static int Key(int lap, int code) => (code * 16) + lap;

        // Every field a later step reads; the tyre's distance since the last step is written before it is read.
        private static bool SameState(in PlanNode root, in PlanRun run, in RacingTire tyre, in RacingGas gas) =>
            root.Run.Lap == run.Lap && Same(root.Run.Time, run.Time) && Same(root.Run.Distance, run.Distance) && Same(root.Run.Efficiency, run.Efficiency)
            && SameTyre(in root.Tyre, in tyre) && SameGas(in root.Gas, in gas);

        private static bool SameTyre(in RacingTire a, in RacingTire b)
        {
            if (!ReferenceEquals(a.m_tables, b.m_tables) || a.Type != b.Type || a.equippedLap != b.equippedLap
                || a.TireStats.Id != b.TireStats.Id || !Same(a.TireStats.TirePerf, b.TireStats.TirePerf)
                || !ReferenceEquals(a.TireStats.Levels, b.TireStats.Levels) || !ReferenceEquals(a.TireStats.Slope, b.TireStats.Slope)
                || !Same(a.tireDegradation, b.tireDegradation) || !Same(a.tireEfficiency, b.tireEfficiency)
                || !Same(a.tireTrueEfficiency, b.tireTrueEfficiency) || !Same(a.distanceReached, b.distanceReached)
                || !Same(a.lifeTimeMeter, b.lifeTimeMeter) || !Same(a.driverTyreManagement, b.driverTyreManagement)
                || a.degradationThreshold.Length != b.degradationThreshold.Length)
            {
                return false;
            }

            for (var k = 0; k < a.degradationThreshold.Length; k++)
            {
                if (!Same(a.degradationThreshold[k], b.degradationThreshold[k]))
                {
                    return false;
                }
            }

            return true;
        }

        private static bool SameGas(in RacingGas a, in RacingGas b) =>
            ReferenceEquals(a.m_pushToPassModel, b.m_pushToPassModel) && Same(a.currentAmount, b.currentAmount)
            && Same(a.currentCapacity, b.currentCapacity) && Same(a.economy, b.economy) && Same(a.capacity, b.capacity)
            && Same(a.lapRemaining, b.lapRemaining) && a.lapRemainingDecimals == b.lapRemainingDecimals
            && Same(a.distanceTemp, b.distanceTemp) && Same(a.previousDistance, b.previousDistance)
            && a.emptyFuel == b.emptyFuel && Same(a.lapLength, b.lapLength);

        private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
    }

    /// <summary>The state a plan's decisions led to at a lap end, or how its drive ended (the time then in Run).</summary>
    private struct PlanNode
    {
        public PlanEnd End;
        public PlanRun Run;
        public RacingTire Tyre;
        public RacingGas Gas;
    }

    private static int Code(int[] digits)
    {
        var code = 0;
        foreach (var d in digits)
        {
            code = (code * 3) + d;
        }

        return code;
    }

    private static int Pow3(int m)
    {
        var r = 1;
        for (var i = 0; i < m; i++)
        {
            r *= 3;
        }

        return r;
    }
}

/// <summary>Orderings of a list in place (Heap's algorithm) and bit counting.</summary>
public static class Permutations
{
    /// <summary>Calls back on every ordering of the array, rearranged in place; stops (true) when the callback asks.</summary>
    public static bool ForAllPermutation<T>(T[] items, Func<T[], bool> callback)
    {
        var n = items.Length;
        if (n < 2)
        {
            return callback(items);
        }

        Span<int> c = stackalloc int[n];
        if (callback(items))
        {
            return true;
        }

        var j = 1;
        while (j < n)
        {
            if (c[j] < j)
            {
                if (j % 2 == 1)
                {
                    Swap(ref items[j], ref items[c[j]]);
                }
                else
                {
                    Swap(ref items[j], ref items[0]);
                }

                if (callback(items))
                {
                    return true;
                }

                c[j] += 1;
                j = 1;
            }
            else
            {
                c[j] = 0;
                j += 1;
            }
        }

        return false;
    }

    public static int CountBits(int bitPattern) => System.Numerics.BitOperations.PopCount((uint)bitPattern);

    public static void Swap<T>(ref T a, ref T b) => (a, b) = (b, a);
}
