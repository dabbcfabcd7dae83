using System.Text.Json.Nodes;
using Pitlane.Engine;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Simulation;
using Pitlane.Tools.Track;

namespace Pitlane.Benchmarks;

/// <summary>
/// The races the benchmarks run: circuit 22 from the shipped circuits when they are there,
/// otherwise a circuit of about 2.2 km built by the track tool; the runner's game-data fixture.
/// </summary>
internal static class BenchRace
{
    private static readonly Lazy<CircuitVO> LoadedCircuit = new(LoadCircuit);
    private static readonly Lazy<string> GameData = new(() => File.ReadAllText(Locate(Path.Combine("tools", "Pitlane.Tools", "Race", "fixture-game-data.json"))
        ?? throw new FileNotFoundException("fixture-game-data.json")));

    public static CircuitVO Circuit => LoadedCircuit.Value;

    public static string CircuitName => $"{Circuit.Id} {Circuit.Name} ({Circuit.Lenght} m)";

    /// <summary>Fresh tables and race model from the fixture (a race changes its model).</summary>
    public static (RaceTables Tables, RaceModel Model) Read()
    {
        // Without a race screen no one listens to the race's events, and each would log a warning.
        Log.Fallback.MinimumLevel = LogLevel.Error;
        return RaceGameData.Read(GameData.Value);
    }

    public static HeadlessRace Create(int laps, int seed = 42, int carCount = RaceModel.MaxCars) => Create(Read(), laps, seed, carCount);

    public static HeadlessRace Create((RaceTables Tables, RaceModel Model) data, int laps, int seed = 42, int carCount = RaceModel.MaxCars) =>
        HeadlessRace.Create(Circuit, data.Tables, data.Model, laps, seed, carCount: carCount);

    private static CircuitVO LoadCircuit()
    {
        var shipped = Locate(Path.Combine("data", "Circuits.json"));
        if (shipped is not null)
        {
            var found = CircuitsFile.ReadFile(shipped).FirstOrDefault(c => c.Id == 22);
            if (found.RacingTrack is not null)
            {
                return found;
            }
        }

        var description = new CircuitDescription
        {
            Record = new JsonObject { ["Id"] = 922, ["Name"] = "BenchLoop", ["SceneName"] = "BenchLoop", ["Type"] = 0, ["LapNb"] = 4 },
            Layout = new LayoutDescription
            {
                StartYaw = 90f,
                Segments = ["S* 400", "R 90 80", "S* 300", "R 90 60", "S 600", "R 90 60", "S 300", "R 90 80", "S 200"],
            },
        };
        return CircuitBuilder.Build(description).Circuit;
    }

    internal static string? Locate(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, relative);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return File.Exists(relative) ? relative : null;
    }
}
