using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Simulation;
using Pitlane.Tools.Track;

namespace Pitlane.Tools.Race;

/// <summary>
/// race profile --circuit ID|launch --seed S [--laps N] [--car K] [--car-id ID] [--efficiency P] [--csv FILE] [--png FILE] [--circuits FILE] [--data FILE]
/// race table [--seeds S,S] [--laps N] [--circuits FILE] [--data FILE]
///
/// profile: runs a 14-car race and reads the speed trace of car K (grid slot, default 0, the pole): the standing
/// start (0-100 and 0-200 km/h), top speed, each corner's minimum on its best lap, braking distances and the
/// lateral load; and for the whole race the passes, the passes undone within 10 s, the leader changes, stops,
/// retirements and the tyres, fuel and condition left at the end. --car-id races every car with that car's
/// table row; --efficiency holds every tyre at P per cent (a worn tyre, slicks in the rain). "launch" is a 2 km straight between two hairpins, for the standing start and the braking
/// from top speed. --csv writes every step of the watched car, --png plots its best lap.
///
/// table: one line per shipped circuit over the seeds (default 42 and 7), full races (the circuit's own laps) unless
/// --laps says otherwise: length, best lap, its average speed
/// against a GT car's on the real circuit, passes, undone passes, leader changes, stops and retirements.
/// </summary>
public static class RaceProfileCommand
{
    /// <summary>A pass the same two cars swap back within this many seconds counts as undone.</summary>
    public const float UndoWindow = 10f;

    public const int LaunchCircuitId = 990;

    /// <summary>
    /// A GT car's average lap speed on the real circuit of each name (real lap length over a typical GT
    /// race lap), km/h: what the circuits' best laps are held against.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, float> RealAverageKmh = new Dictionary<string, float>(StringComparer.Ordinal)
    {
        ["Imola"] = 175f,
        ["Interlagos"] = 165f,
        ["Hungaroring"] = 152f,
        ["Sepang"] = 161f,
        ["Montreal"] = 162f,
        ["Shanghai"] = 156f,
        ["Mexico"] = 149f,
        ["Silverstone"] = 177f,
        ["Catalunya"] = 163f,
        ["Buddh"] = 162f,
        ["Sochi"] = 171f,
        ["LagunaSeca"] = 157f,
        ["Bahrain"] = 163f,
        ["YasMarina"] = 165f,
    };

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        try
        {
            return args.Length > 0 && args[0] == "profile" ? Profile(args[1..], output, error)
                : args.Length > 0 && args[0] == "table" ? Table(args[1..], output, error)
                : Usage(error);
        }
        catch (FormatException e)
        {
            error.WriteLine("race: " + e.Message);
            return Usage(error);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or System.Text.Json.JsonException or UnauthorizedAccessException)
        {
            error.WriteLine("race: " + e.Message);
            return 1;
        }
    }

    /// <summary>Everything one profiled race measured.</summary>
    public sealed record Report(
        CircuitVO Circuit, int Laps, int Seed, string CarName, bool Completed, string Weather,
        float? ZeroTo100, float? ZeroTo200, float TopSpeed, int BestLap, float BestLapTime, float FieldBestLap,
        List<CornerMinimum> Minima, List<BrakingZone> Braking, float? Braking200To80, float[] Lateral,
        int Passes, int Undone, int LeaderChanges, int ShownLeaderChanges, int Stops, int Retirements,
        (float Min, float Mean) Tyre, (float Min, float Mean) Fuel, (float Min, float Mean) Condition, int[] DriveModes,
        List<TraceSample> Trace)
    {
        public List<TraceSample> BestLapTrace => SpeedTraceFigures.Lap(Trace, BestLap);

        public float AverageKmh => FieldBestLap > 0f ? Circuit.Lenght / FieldBestLap * SpeedTraceFigures.Kmh : 0f;
    }

    /// <summary>
    /// Runs one race and measures it; <paramref name="carId"/> above 0 gives every car that table row, and
    /// <paramref name="efficiency"/> above 0 holds every car's tyres at that efficiency in per cent, whatever their
    /// wear and the weather.
    /// </summary>
    public static Report Measure(CircuitVO circuit, string gameData, int laps, int seed, int watched = 0, int carId = 0, int efficiency = 0)
    {
        var (tables, model) = RaceInputs.Fresh(gameData);
        var options = new SimOptions { EnableFixedDegradation = efficiency > 0, FixedDegradation = efficiency };
        var race = HeadlessRace.Create(circuit, tables, model, laps, seed, options: options);
        if (carId > 0)
        {
            if (!tables.CarModel.Exists(carId))
            {
                throw new InvalidDataException($"no car {carId} in the game data");
            }

            GiveEveryoneCar(model, tables, tables.CarModel.Get(carId)!);
        }

        if (watched < 0 || watched >= model.CarCount)
        {
            throw new FormatException($"--car must be a grid slot 0 to {model.CarCount - 1}");
        }

        var recorder = new RaceRecorder(race, watched);
        var completed = recorder.RunToEnd(RaceInputs.TimeBound(circuit, laps));
        var trace = recorder.Trace;
        var best = SpeedTraceFigures.BestLap(trace);
        var lapTimes = SpeedTraceFigures.LapTimes(trace);
        var lap = SpeedTraceFigures.Lap(trace, best);
        var fieldBest = Enumerable.Range(0, model.CarCount).Select(c => RaceRunCommand.BestLap(model.CarLapTimerList[c])).Where(t => t > 0f).DefaultIfEmpty(0f).Min();

        var tyres = new List<float>();
        var fuel = new List<float>();
        var condition = new List<float>();
        var modes = new int[5];
        var retirements = 0;
        for (var c = 0; c < model.CarCount; c++)
        {
            tyres.Add(model.MemoryAlignedRacingTires[c].tireEfficiency);
            fuel.Add(model.MemoryAlignedRacingGas[c].currentAmount);
            condition.Add(model.MemoryAlignedRacingReliability[c].currentAmount);
            modes[Math.Clamp((int)model.MemoryAlignedDriveModes[c], 0, 4)]++;
            retirements += model.MemoryAlignedCars[c].retired ? 1 : 0;
        }

        return new Report(
            circuit, laps, seed, model.MemoryAlignedCarStats[watched].Name ?? "", completed, race.Context.Weather?.ToString() ?? "",
            SpeedTraceFigures.TimeTo(trace, 100f / SpeedTraceFigures.Kmh), SpeedTraceFigures.TimeTo(trace, 200f / SpeedTraceFigures.Kmh),
            SpeedTraceFigures.TopSpeed(trace), best, best >= 0 ? lapTimes[best] : 0f, fieldBest,
            SpeedTraceFigures.CornerMinima(lap), SpeedTraceFigures.BrakingZones(lap),
            SpeedTraceFigures.BrakingDistance(trace, 200f / SpeedTraceFigures.Kmh, 80f / SpeedTraceFigures.Kmh),
            SpeedTraceFigures.LateralPercentiles(trace, 0.5f, 0.95f, 0.99f, 1f),
            recorder.Passes.Count, RaceRecorder.Undone(recorder.Passes, UndoWindow), recorder.LeaderChanges, recorder.ShownLeaderChanges, race.PitStops.Count, retirements,
            (tyres.Min(), tyres.Average()), (fuel.Min(), fuel.Average()), (condition.Min(), condition.Average()), modes, trace);
    }

    /// <summary>Every car races with the same table row; the fuel and condition records follow the new row.</summary>
    private static void GiveEveryoneCar(RaceModel model, RaceTables tables, CarVO car)
    {
        var track = model.RacingTrackService!;
        var modeZeroFuel = tables.DriveModeModel.Get(0)!.FuelModifier;
        for (var c = 0; c < model.CarCount; c++)
        {
            model.MemoryAlignedCarStats[c] = car;
            model.MemoryAlignedRacingGas[c] = new RacingGas(car, track.ArcLength, track.m_samplingAmount, modeZeroFuel, tables.PushToPassModel);
            model.MemoryAlignedRacingReliability[c] = new RacingReliability(car, model.ReliabilityThreshold, model.ReliabilityCrashMaxRatio, model.PitStopReliability, tables.PushToPassModel);
        }
    }

    /// <summary>A 2 km straight from the lap line to a hairpin, back along another, for standing starts and braking from top speed.</summary>
    public static CircuitVO LaunchCircuit()
    {
        var description = new CircuitDescription
        {
            Record = new JsonObject
            {
                ["Id"] = LaunchCircuitId,
                ["Name"] = "Launch",
                ["SceneName"] = "Launch",
                ["Type"] = 0,
                ["LapNb"] = 2,
                ["Lenght"] = 4200,
                ["WeatherConfiguration"] = new JsonArray(0),
            },
            Layout = new LayoutDescription { StartYaw = 90f, Segments = ["S* 2000", "R 180 40", "S 2000", "R 180 40"] },
        };
        var circuit = CircuitBuilder.Build(description).Circuit;
        circuit.WeatherConfiguration = [0];
        return circuit;
    }

    private static int Profile(string[] args, TextWriter output, TextWriter error)
    {
        var options = RaceInputs.ParseOptions(args);
        var seed = RaceInputs.RequiredInt(options, "--seed");
        var laps = RaceInputs.OptionalInt(options, "--laps", 4);
        var watched = RaceInputs.OptionalInt(options, "--car", 0);
        var carId = RaceInputs.OptionalInt(options, "--car-id", 0);
        var efficiency = RaceInputs.OptionalInt(options, "--efficiency", 0);
        if (efficiency < 0 || efficiency > 200)
        {
            throw new FormatException("--efficiency is a tyre efficiency in per cent, 1 to 200");
        }

        if (laps < 2 || laps > ComputeTireStrategy.MaxLaps)
        {
            error.WriteLine("race profile: --laps must be between 2 and " + ComputeTireStrategy.MaxLaps.ToString(CultureInfo.InvariantCulture));
            return 2;
        }

        var which = options.TryGetValue("--circuit", out var text) ? text : throw new FormatException("--circuit is required");
        CircuitVO circuit;
        if (which == "launch")
        {
            circuit = LaunchCircuit();
        }
        else
        {
            var id = RaceInputs.RequiredInt(options, "--circuit");
            circuit = RaceInputs.Circuits(options.GetValueOrDefault("--circuits"), out var file).FirstOrDefault(c => c.Id == id);
            if (circuit.RacingTrack is null)
            {
                error.WriteLine($"race profile: circuit {id} is not in {file}");
                return 1;
            }
        }

        var gameData = RaceInputs.GameDataText(options.GetValueOrDefault("--data"));
        var report = RaceInputs.Quietly(error, () => Measure(circuit, gameData, laps, seed, watched, carId, efficiency));
        Write(report, output);
        if (options.TryGetValue("--csv", out var csv))
        {
            WriteCsv(csv, report.Trace);
            output.WriteLine("trace written to " + csv);
        }

        if (options.TryGetValue("--png", out var png))
        {
            var title = string.Create(CultureInfo.InvariantCulture, $"{circuit.Name} LAP {report.BestLap + 1}  {report.BestLapTime:F2} S");
            SpeedTracePlot.Write(png, report.BestLapTrace, title);
            output.WriteLine("best lap plotted to " + png);
        }

        return report.Completed ? 0 : 3;
    }

    public static void Write(Report r, TextWriter output)
    {
        var inv = CultureInfo.InvariantCulture;
        string Kmh(float v) => (v * SpeedTraceFigures.Kmh).ToString("F0", inv);
        string Time(float? t) => t is { } s ? s.ToString("F2", inv) + " s" : "not reached before slowing";
        output.WriteLine(string.Create(inv, $"circuit {r.Circuit.Id} {r.Circuit.Name} ({r.Circuit.Lenght} m), laps {r.Laps}, seed {r.Seed}, car {r.CarName}: {(r.Completed ? "race complete" : "race NOT complete")}"));
        output.WriteLine(r.Weather);
        output.WriteLine($"standing start: 0-100 km/h {Time(r.ZeroTo100)}, 0-200 km/h {Time(r.ZeroTo200)}");
        output.WriteLine($"top speed {Kmh(r.TopSpeed)} km/h");
        output.WriteLine(string.Create(inv, $"best lap {r.BestLap + 1}: {r.BestLapTime:F2} s; field's best lap {r.FieldBestLap:F2} s, {r.AverageKmh:F1} km/h"));
        output.WriteLine("corner minima km/h (at m): " + string.Join(" ", r.Minima.Select(m => $"{Kmh(m.Speed)}({m.LapDistance.ToString("F0", inv)})")));
        output.WriteLine("corner braking km/h>km/h:m: " + string.Join(" ", r.Braking.Select(b => $"{Kmh(b.From)}>{Kmh(b.To)}:{b.Metres.ToString("F0", inv)}")));
        output.WriteLine("braking 200-80 km/h, brakes on: " + (r.Braking200To80 is { } m ? m.ToString("F0", inv) + " m" : "not measured (no braking across those speeds)"));
        output.WriteLine(string.Create(inv, $"lateral load: p50 {r.Lateral[0]:F2} g, p95 {r.Lateral[1]:F2} g, p99 {r.Lateral[2]:F2} g, max {r.Lateral[3]:F2} g"));
        output.WriteLine(string.Create(inv, $"race: passes {r.Passes}, undone within {UndoWindow:F0} s {r.Undone} ({Percent(r.Undone, r.Passes)} %), leader changes {r.LeaderChanges} ({r.ShownLeaderChanges} in the standings), stops {r.Stops}, retirements {r.Retirements}"));
        output.WriteLine(string.Create(inv, $"at the end: tyre efficiency min {r.Tyre.Min:F2} mean {r.Tyre.Mean:F2}; fuel min {r.Fuel.Min:F2} mean {r.Fuel.Mean:F2}; condition min {r.Condition.Min:F2} mean {r.Condition.Mean:F2}; drive modes {string.Join(" ", r.DriveModes.Select((n, m) => $"{m}:{n}"))}"));
    }

    private static string Percent(int part, int whole) => whole == 0 ? "0" : (100f * part / whole).ToString("F0", CultureInfo.InvariantCulture);

    private static void WriteCsv(string path, IReadOnlyList<TraceSample> trace)
    {
        var inv = CultureInfo.InvariantCulture;
        var text = new StringBuilder("time_s,lap,lap_distance_m,speed_kmh,limit_kmh,throttle,brake,lateral_g,on_road\n");
        foreach (var s in trace)
        {
            text.Append(string.Create(inv, $"{s.Time:F2},{s.Lap},{s.LapDistance:F2},{s.Speed * SpeedTraceFigures.Kmh:F2},{s.Limit * SpeedTraceFigures.Kmh:F1},{s.Throttle:F1},{s.Brake:F1},{s.LateralG:F3},{(s.OnRoad ? 1 : 0)}\n"));
        }

        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        File.WriteAllText(path, text.ToString());
    }

    private static int Table(string[] args, TextWriter output, TextWriter error)
    {
        var options = RaceInputs.ParseOptions(args);
        var laps = RaceInputs.OptionalInt(options, "--laps", 0);
        var seeds = (options.GetValueOrDefault("--seeds") ?? "42,7").Split(',')
            .Select(s => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw new FormatException($"--seeds: '{s}' is not a whole number")).ToArray();
        var circuits = RaceInputs.Circuits(options.GetValueOrDefault("--circuits"), out _);
        var gameData = RaceInputs.GameDataText(options.GetValueOrDefault("--data"));
        var reports = RaceInputs.Quietly(error, () => circuits.Select(c => seeds.Select(s => Measure(c, gameData, laps > 0 ? laps : Math.Clamp(c.LapNb, 2, ComputeTireStrategy.MaxLaps), s)).ToList()).ToList());
        WriteTable(reports, output);
        return reports.All(rs => rs.All(r => r.Completed)) ? 0 : 3;
    }

    /// <summary>The markdown table of the circuits: figures over all seeds (best lap the best of them, counts per race).</summary>
    public static void WriteTable(IReadOnlyList<IReadOnlyList<Report>> circuits, TextWriter output)
    {
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine("| Circuit | Length (m) | Best lap (s) | Average (km/h) | Real GT (km/h) | Passes | Undone in 10 s | Leader changes | In the standings | Stops | Retirements |");
        output.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var reports in circuits)
        {
            var circuit = reports[0].Circuit;
            var best = reports.Select(r => r.FieldBestLap).Where(t => t > 0f).DefaultIfEmpty(0f).Min();
            var average = best > 0f ? circuit.Lenght / best * SpeedTraceFigures.Kmh : 0f;
            var real = RealAverageKmh.TryGetValue(circuit.Name ?? "", out var kmh) ? kmh.ToString("F0", inv) : "-";
            var passes = reports.Sum(r => r.Passes);
            var undone = reports.Sum(r => r.Undone);
            float PerRace(Func<Report, int> f) => (float)reports.Sum(f) / reports.Count;
            output.WriteLine(string.Create(inv,
                $"| {circuit.Name} | {circuit.Lenght} | {best:F2} | {average:F1} | {real} | {PerRace(r => r.Passes):F1} | {PerRace(r => r.Undone):F1} ({Percent(undone, passes)} %) | {PerRace(r => r.LeaderChanges):F1} | {PerRace(r => r.ShownLeaderChanges):F1} | {PerRace(r => r.Stops):F1} | {PerRace(r => r.Retirements):F1} |"));
        }
    }

    private static int Usage(TextWriter error)
    {
        error.WriteLine("usage: race profile --circuit ID|launch --seed S [--laps N] [--car K] [--car-id ID] [--efficiency P] [--csv FILE] [--png FILE] [--circuits FILE] [--data FILE]");
        error.WriteLine("       race table [--seeds S,S] [--laps N] [--circuits FILE] [--data FILE]");
        return 2;
    }
}
