/*
 * Builds races for the tests from files found by climbing from the test binaries' folder towards
 * the root. The game-data text and the circuits file are each loaded once, on first use, and kept
 * for the whole test run. Race reads the tables and model from that text on every call, and
 * MakeLocalPlayer then alters the model of the race it is given.
 */
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Tests.Race.Simulation;

/// <summary>The headless runner's game-data fixture, read from the repository, and races built on it.</summary>
internal static class RaceFixture
{
    /// <summary>
    /// Lazy also keeps an exception from its factory, so a missing file fails every later use as
    /// well.
    /// </summary>
    private static readonly Lazy<string> Json = new(() => File.ReadAllText(FindFixture()));

    public static (RaceTables Tables, RaceModel RaceModel) Data() => RaceGameData.Read(Json.Value);

    public static string GameDataText => Json.Value;

    public static HeadlessRace Race(int laps = 3, int seed = 42, SimOptions? options = null, CircuitVO? circuit = null, bool agents = true)
    {
        var (tables, model) = Data();
        var race = HeadlessRace.Create(circuit ?? OvalCircuit.Build(laps), tables, model, laps, seed, options: options);
        if (!agents)
        {
            // Switched off after creation, so that only the test's own orders act on the cars.
            foreach (var entity in race.RaceModel.AIEntities)
            {
                entity.EnableAI(false);
            }
        }

        return race;
    }

    /// <summary>Makes the team of the given car the local player's.</summary>
    public static RacePlayer MakeLocalPlayer(HeadlessRace race, int carIndex)
    {
        var model = race.RaceModel;
        // Goes from car index to participant id to participant; the profile must then carry the
        // same id as that participant.
        var owner = model.Participants[model.AlignedParticipantIds[carIndex]];
        owner.Type = PlayerType.Real;
        ((RaceProfile)model.Profile).Id = owner.Id;
        return owner;
    }

    /// <summary>
    /// Callers share this one array, so a change to an element would be seen by other tests.
    /// </summary>
    private static readonly Lazy<CircuitVO[]> ShippedFile = new(() => CircuitsFile.ReadFile(FindAbove(Path.Combine("data", "Circuits.json"))));

    /// <summary>The shipped circuits (data/Circuits.json).</summary>
    public static CircuitVO[] ShippedCircuits() => ShippedFile.Value;

    /// <summary>
    /// An id that is not in the file gives the type's default value, not an exception.
    /// </summary>
    public static CircuitVO Shipped(int id) => Array.Find(ShippedFile.Value, c => c.Id == id);

    private static string FindAbove(string relative)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null)
        {
            var candidate = Path.Combine(dir.FullName, relative);
            if (File.Exists(candidate))
            {
                return candidate;
            }

            // Parent is null at the root, which ends the loop and leads to the exception.
            dir = dir.Parent;
        }

        throw new FileNotFoundException(relative + " not found above " + AppContext.BaseDirectory);
    }

    private static string FindFixture()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null)
        {
            var candidate = Path.Combine(dir.FullName, "tools", "Pitlane.Tools", "Race", "fixture-game-data.json");
            if (File.Exists(candidate))
            {
                return candidate;
            }

            dir = dir.Parent;
        }

        throw new FileNotFoundException("fixture-game-data.json not found above " + AppContext.BaseDirectory);
    }
}
