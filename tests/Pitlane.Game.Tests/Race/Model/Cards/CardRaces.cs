using System.Text.Json.Nodes;
using Pitlane.Game.Cards;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Simulation;
using Pitlane.Game.Tests.Backend;
using Pitlane.Game.Tests.Content;
using Pitlane.Game.Tests.Race.Model.Flow;

namespace Pitlane.Game.Tests.Race.Model.Cards;

/// <summary>Races of the shipped game data with the shipped card catalogue, as the game launches them.</summary>
internal static class CardRaces
{
    /// <summary>The stat scale of the backend's content file.</summary>
    public static StatScale ShippedScale { get; } = ReadScale();

    /// <summary>The class-0 car parts: engine block, exhaust, gearbox, rear wing, front spoiler, diffuser, suspension, steering, brake kit.</summary>
    public static readonly int[] ClassZeroKit = [5101, 5102, 5103, 5201, 5202, 5203, 5301, 5302, 5401];

    /// <summary>The shipped catalogue, its level tables and growth factors, in the world's card service.</summary>
    public static DatabaseService LoadShippedCatalogue(BackendWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var catalogue = world.Catalogue;
        catalogue.LoadCatalogue(ShippedContent.Array("Catalogue.json"));
        catalogue.LoadLevelTables(ShippedContent.Object("CardSimulator.json"));
        DatabaseItem.levelUpStatFactor = [.. ((JsonArray)ShippedContent.Object("Constants.json")["LevelUpStatFactor"]!).Select(v => (float)v!)];
        return catalogue;
    }

    /// <summary>A race of the shipped data where the cards decide (none: the tables' rows), the player's team changed first.</summary>
    public static RaceFlowFixture Race(string circuit, int laps, int seed, IRaceCardStats? cards, Action<RacePlayer>? team = null)
    {
        var race = new RaceFlowFixture(laps: laps, circuit: circuit, shippedData: true, seed: seed, configure: m => m.CardStats = cards);
        if (team is not null)
        {
            team(race.Model.Participants[race.Session.PlayerModel.Id!]);
        }

        return race;
    }

    /// <summary>The class-0 engine and speed parts that a club car can carry within its performance cap: engine block, exhaust, gearbox, rear wing.</summary>
    public static readonly int[] ClassZeroEngineAndWing = [5101, 5102, 5103, 5201];

    /// <summary>A team with the given car parts and its drivers at a level.</summary>
    public static Action<RacePlayer> Upgraded(int[] parts, int partLevel, int driverLevel) => team =>
    {
        team.Upgrades = [.. parts.Select((id, i) => new RacePlayerUpgrade(id, partLevel, i + 1))];
        team.Drivers = [.. team.Drivers.Select(d => d with { Level = driverLevel })];
    };

    private static StatScale ReadScale()
    {
        var c = ShippedContent.Object("Configuration.json");
        float F(string key) => (float)c[key]!;
        return new StatScale(F("baseStat"), F("maxStat"), F("baseTorque"), F("maxTorque"), F("baseBrake"), F("maxBrake"), F("baseAeroDrag"), F("maxAeroDrag"));
    }
}
