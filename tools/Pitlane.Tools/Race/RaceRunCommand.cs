using System.Globalization;
using Pitlane.Engine;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Tools.Race;

/// <summary>
/// race run --circuit ID --laps N --seed S [--cars N] [--hash] [--circuits FILE] [--data FILE]
/// race hashes [--record] [--file FILE]
///
/// Game data: --data FILE, else the backend's GameData.json of the repository, else the fixture.
///
/// Runs a whole race of 14 cars (seven computer teams) headless on a shipped circuit and prints
/// each car's place, total and best lap times and points, then, with --hash, a hash of the final
/// race state: the same arguments give the same hash on every run. --cars races a smaller grid.
/// "race hashes" reruns the races of the pinned hash table (<see cref="RaceHashTable"/>) and
/// reports those whose hash moved; with --record it writes today's hashes into the table instead.
/// </summary>
public static class RaceRunCommand
{
    public const string DefaultCircuitsFile = RaceInputs.DefaultCircuitsFile;

    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (args.Length > 0 && args[0] == "hashes")
        {
            return RaceHashTable.Run(args[1..], output, error);
        }

        if (args.Length == 0 || args[0] != "run")
        {
            return Usage(error);
        }

        int circuitId;
        int cars;
        int laps;
        int seed;
        bool printHash;
        string? circuitsPath;
        string? dataPath;
        try
        {
            var options = RaceInputs.ParseOptions(args[1..], "--hash");
            circuitId = RaceInputs.RequiredInt(options, "--circuit");
            laps = RaceInputs.RequiredInt(options, "--laps");
            seed = RaceInputs.RequiredInt(options, "--seed");
            cars = RaceInputs.OptionalInt(options, "--cars", RaceModel.MaxCars);
            printHash = options.ContainsKey("--hash");
            circuitsPath = options.GetValueOrDefault("--circuits");
            dataPath = options.GetValueOrDefault("--data");
        }
        catch (FormatException e)
        {
            error.WriteLine("race run: " + e.Message);
            return Usage(error);
        }

        if (laps < 1 || laps > ComputeTireStrategy.MaxLaps)
        {
            error.WriteLine("race run: --laps must be between 1 and " + ComputeTireStrategy.MaxLaps.ToString(CultureInfo.InvariantCulture));
            return 2;
        }

        if (cars < 1 || cars > RaceModel.MaxCars)
        {
            error.WriteLine("race run: --cars must be between 1 and " + RaceModel.MaxCars.ToString(CultureInfo.InvariantCulture));
            return 2;
        }

        try
        {
            var circuitsFile = circuitsPath ?? RaceInputs.Locate(RaceInputs.DefaultCircuitsFile) ?? throw new FileNotFoundException("no circuits file: pass --circuits FILE or run from the repository");
            var read = RaceInputs.CircuitAndData(circuitsFile, circuitId, dataPath);
            if (read.Circuit is not { RacingTrack: not null } circuit)
            {
                error.WriteLine($"race run: circuit {circuitId} is not in {circuitsFile}");
                return 1;
            }

            var (tables, raceModel) = read.Tables;
            return RaceInputs.Quietly(error, () => RunRace(circuit, tables, raceModel, laps, seed, cars, printHash, output));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or System.Text.Json.JsonException or UnauthorizedAccessException)
        {
            error.WriteLine("race run: " + e.Message);
            return 1;
        }
    }

    private static int RunRace(CircuitVO circuit, RaceTables tables, RaceModel raceModel, int laps, int seed, int cars, bool printHash, TextWriter output)
    {
        var results = new SortedDictionary<int, OnRaceResultEventArgs>();
        raceModel.OnRaceResult += (_, e) => results[e.Position] = e;
        var race = HeadlessRace.Create(circuit, tables, raceModel, laps, seed, carCount: cars);
        race.CountPasses = true;

        // A stuck car must not hold the runner for ever.
        var completed = race.RunToEnd(RaceInputs.TimeBound(circuit, laps));
        var model = race.RaceModel;
        var multiplier = model.TimerMultiplier;
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(inv, $"circuit {circuit.Id} {circuit.Name} laps {laps} seed {seed}: {(completed ? "race complete" : "race NOT complete")} after {race.Steps} steps ({race.Steps * HeadlessRace.Step:F2} s simulated)"));
        var weather = race.Context.Weather;
        if (weather is not null)
        {
            output.WriteLine(weather.ToString());
        }

        foreach (var (from, to, at) in race.WeatherChanges)
        {
            output.WriteLine(string.Create(inv, $"weather changed {(Weather)from} -> {(Weather)to} at {at:F2} laps"));
        }

        output.WriteLine(string.Create(inv, $"overtakes {race.Overtakes}, pit stops {race.PitStops.Count}"));
        output.WriteLine("place car team                      total(s)  shown    best lap  points  plan          stops");
        foreach (var (position, result) in results)
        {
            var car = result.CarIndex;
            var best = BestLap(model.CarLapTimerList[car]);
            var retired = model.MemoryAlignedCars[car].retired;
            var place = retired ? "RET" : (position + 1).ToString(inv);
            var total = race.Drivers.m_carLapTimerSumDeducted[car];
            output.WriteLine(string.Create(inv, $"{place,5} {car,3} {Truncate(model.AlignedParticipantNames[car], 24),-24} {total,9:F2} {total * multiplier,8:F2} {best,9:F2} {result.Points,6}  {Plan(model, car),-12}  {Stops(race, car)}"));
        }

        if (printHash)
        {
            output.WriteLine(string.Create(inv, $"hash {race.StateHash():x16}"));
        }

        return completed ? 0 : 3;
    }

    /// <summary>The tyre plan the car's team chose for it: starting tyre, then the tyre of each lap end (- for no stop).</summary>
    private static string Plan(RaceModel model, int car)
    {
        foreach (var entity in model.AIEntities)
        {
            var slot = entity.CarIndexes.IndexOf(car);
            if (slot >= 0)
            {
                return string.Join(",", entity.TireSelection.myTireStrats[slot].Select(t => t == -1 ? "-" : t.ToString(CultureInfo.InvariantCulture)));
            }
        }

        return "";
    }

    /// <summary>The car's stops: lap count at the box and the tyre fitted (type id).</summary>
    private static string Stops(HeadlessRace race, int car) =>
        string.Join(" ", race.PitStops.Where(p => p.Car == car).Select(p => string.Create(CultureInfo.InvariantCulture, $"L{p.Lap}:{p.TireIndex + 1}")));

    internal static float BestLap(float[]? laps)
    {
        var best = 0f;
        foreach (var lap in laps ?? [])
        {
            if (lap > 0f && (best == 0f || lap < best))
            {
                best = lap;
            }
        }

        return best;
    }

    internal static string Truncate(string? text, int length) => text is null ? "" : (text.Length <= length ? text : text[..length]);

    private static int Usage(TextWriter error)
    {
        error.WriteLine("usage: race run --circuit ID --laps N --seed S [--cars N] [--hash] [--circuits FILE] [--data FILE]");
        error.WriteLine("       race hashes [--record] [--file FILE]");
        return 2;
    }
}
