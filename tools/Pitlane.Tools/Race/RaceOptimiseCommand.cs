using System.Globalization;
using System.Text.Json;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;
using Pitlane.Game.DevTools.Physics;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Tools.Race;

/// <summary>
/// race optimise --circuit ID [--laps 12] [--out FILE] [--seed S] [--cars N] [--circuits FILE] [--data FILE]
///
/// The tuning run: a race of computer cars with the tuning switches (no contact detection, tyres held at
/// full efficiency), stepped until every car has finished or retired, or at most 1,000,000 steps when one
/// cannot finish. Prints each car's time and best lap; the track's speed sectors go only to --out.
/// </summary>
public static class RaceOptimiseCommand
{
    public const int DefaultLaps = 12;
    public const int MaxLaps = 100;
    public const int MaxSteps = 1_000_000;

    /// <summary>The run's switches: no detection, no tyre wear, tyres held at 100 % efficiency.</summary>
    public static SimOptions Switches() => OptimisationRun.Switches();

    /// <summary><paramref name="maxSteps"/> bounds the run; only tests lower it.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error, int maxSteps = MaxSteps)
    {
        int circuitId;
        int laps;
        int seed;
        int cars;
        string? outPath;
        string? circuitsPath;
        string? dataPath;
        try
        {
            var options = RaceInputs.ParseOptions(args);
            circuitId = RaceInputs.RequiredInt(options, "--circuit");
            laps = RaceInputs.OptionalInt(options, "--laps", DefaultLaps);
            seed = RaceInputs.OptionalInt(options, "--seed", 1);
            cars = RaceInputs.OptionalInt(options, "--cars", RaceModel.MaxCars);
            outPath = options.GetValueOrDefault("--out");
            circuitsPath = options.GetValueOrDefault("--circuits");
            dataPath = options.GetValueOrDefault("--data");
        }
        catch (FormatException e)
        {
            error.WriteLine("race optimise: " + e.Message);
            return Usage(error);
        }

        if (laps < 1 || laps > MaxLaps)
        {
            error.WriteLine("race optimise: --laps must be between 1 and " + MaxLaps.ToString(CultureInfo.InvariantCulture));
            return 2;
        }

        if (cars < 1 || cars > RaceModel.MaxCars)
        {
            error.WriteLine("race optimise: --cars must be between 1 and " + RaceModel.MaxCars.ToString(CultureInfo.InvariantCulture));
            return 2;
        }

        try
        {
            var circuitsFile = circuitsPath ?? RaceInputs.Locate(RaceInputs.DefaultCircuitsFile) ?? throw new FileNotFoundException("no circuits file: pass --circuits FILE or run from the repository");
            var read = RaceInputs.CircuitAndData(circuitsFile, circuitId, dataPath);
            if (read.Circuit is not { RacingTrack: not null } circuit)
            {
                error.WriteLine($"race optimise: circuit {circuitId} is not in {circuitsFile}");
                return 1;
            }

            var (tables, raceModel) = read.Tables;
            return RaceInputs.Quietly(error, () => Optimise(circuit, tables, raceModel, laps, seed, cars, maxSteps, outPath, output, error));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or JsonException or UnauthorizedAccessException)
        {
            error.WriteLine("race optimise: " + e.Message);
            return 1;
        }
    }

    private static int Optimise(CircuitVO circuit, RaceTables tables, RaceModel raceModel, int laps, int seed, int cars, int maxSteps, string? outPath, TextWriter output, TextWriter error)
    {
        var race = HeadlessRace.Create(circuit, tables, raceModel, laps, seed, options: Switches(), carCount: cars);
        var arrived = RunUntilArrived(race, maxSteps);
        var model = race.RaceModel;
        var inv = CultureInfo.InvariantCulture;
        var n = model.CarCount;
        output.WriteLine(string.Create(inv, $"circuit {circuit.Id} {circuit.Name} laps {laps} seed {seed}: {arrived} of {n} cars arrived after {race.Steps} steps ({race.Steps * HeadlessRace.Step:F2} s simulated)"));
        if (arrived < n)
        {
            // Said on the error stream too, so a script reading only the times still learns the run was cut.
            error.WriteLine(string.Create(inv, $"race optimise: stopped at {race.Steps} steps with {n - arrived} car(s) still running"));
        }

        output.WriteLine("car team                      state     time(s)  best lap  laps");
        for (var car = 0; car < n; car++)
        {
            output.WriteLine(string.Create(inv, $"{car,3} {RaceRunCommand.Truncate(model.AlignedParticipantNames[car], 24),-24} {State(race, car),-8} {race.Drivers.m_carLapTimerSumDeducted[car],9:F2} {RaceRunCommand.BestLap(model.CarLapTimerList[car]),9:F2} {race.Drivers.m_currentLapNb[car],5}"));
        }

        if (outPath is not null)
        {
            File.WriteAllText(outPath, SectorsJson(circuit.SpeedSectors));
            output.WriteLine("speed sectors written to " + outPath);
        }

        return arrived == n ? 0 : 3;
    }

    /// <summary>
    /// Steps until every car has arrived, a retired or broken car counting as arrived so it cannot hold the
    /// run, or until <paramref name="maxSteps"/>. Returns the cars arrived.
    /// </summary>
    public static int RunUntilArrived(HeadlessRace race, int maxSteps)
    {
        ArgumentNullException.ThrowIfNull(race);
        var arrived = race.ArrivedCount();
        while (arrived < race.RaceModel.CarCount && race.Steps < maxSteps)
        {
            race.StepOnce();
            arrived = race.ArrivedCount();
        }

        return arrived;
    }

    private static string State(HeadlessRace race, int car) => race.CarState(car);

    /// <summary>The speed sectors as the circuits file holds them: one set per racing line, starts and limits.</summary>
    public static string SectorsJson(SpeedSectors sectors) => OptimisationRun.SectorsJson(sectors);

    private static int Usage(TextWriter error)
    {
        error.WriteLine("usage: race optimise --circuit ID [--laps 12] [--out FILE] [--seed S] [--cars N] [--circuits FILE] [--data FILE]");
        return 2;
    }
}
