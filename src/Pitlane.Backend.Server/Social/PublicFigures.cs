/*
 * Builds the JSON object that shows one player to another, from that player's stored records and
 * the content catalogue. Of first fills in figures that need no catalogue, then looks for the used
 * car card and, when there is one, adds its index, rarity and livery. Entry joins an inventory
 * card to its catalogue entry by Id, and Stats turns that entry into a lookup by stat name, which
 * CarTotals.Compute takes for the car and its parts. No state is kept between calls, and nothing
 * is written to the database.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Pitlane.Backend.Client.Rules;
using Pitlane.Backend.Server.Content;
using Pitlane.Backend.Server.Storage;

namespace Pitlane.Backend.Server.Social;

/// <summary>
/// The figures the team comparison shows of another player, built key by key from that player's
/// stored save, inventory, rating and progression, so nothing else of the records can leave.
/// </summary>
public static class PublicFigures
{
    private const int CarType = 1;
    private static readonly int[] PartTypes = [4, 6, 3, 5]; // aero, brakes, engine, chassis: the car's part cards

    /// <summary>
    /// Does not check that the player exists; SocialHandlers.PublicData does so before calling.
    /// </summary>
    public static JsonObject Of(SqliteConnection c, SqliteTransaction? t, string playerId, GameContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var save = PlayerRecords.Read(c, t, playerId, PlayerRecords.Save) as JsonObject;
        var progression = PlayerRecords.Read(c, t, playerId, Progression.ServerProgression.Kind);
        var perf = PlayerRecords.Read(c, t, playerId, ContentHandlers.PlayerPerfKind);
        var cards = Json.Records(PlayerRecords.Read(c, t, playerId, PlayerRecords.Inventory) as JsonArray).ToList();
        // Points and level come from the progression first, then the save, then a default. The
        // equipped count is one less than the used cards, floored at zero: 5 used give 4, none
        // gives 0. The livery, pi, maxPi and carRarity values here stand only when no car is found
        // below.
        var figures = new JsonObject
        {
            ["pictureId"] = Json.Text(save, "PictureUploadID") ?? "",
            ["flag"] = Json.Text(save, "selectedFlag") ?? "GB",
            ["teamName"] = PublicNames.Of(c, t, playerId) ?? "",
            ["leaguePoints"] = Json.Int(progression, "leaguePoints") ?? Json.Int(save, "leaguePoints") ?? 0,
            ["level"] = Json.Int(progression, "level") ?? Json.Int(save, "level") ?? 1,
            ["currentLivery"] = "",
            ["totalRaceCompleted"] = Json.Int(save, "totalRaceCompeted") ?? 0,
            ["totalRaceWon"] = Json.Int(save, "totalRaceWon") ?? 0,
            ["tireStrategy"] = Json.Int(perf, "tireStrat") ?? 0,
            ["overtaking"] = Json.Int(perf, "overtaking") ?? 0,
            ["driverPace"] = Json.Int(perf, "driverPace") ?? 0,
            ["cardsOwned"] = cards.Count,
            ["cardsEquipped"] = Math.Max(0, cards.Count(Used) - 1),
            ["carsOwned"] = Json.List(save, "purchasedCars")?.Count ?? 0,
            ["distanceDriven"] = (float)(Json.Number(save, "totalMetersTraveled") ?? 0),
            ["pi"] = 0,
            ["maxPi"] = 0,
            ["carRarity"] = 0,
        };
        // Grouping keeps the first entry of a repeated Id, where ToDictionary alone would throw.
        var catalogue = Json.Records(content.Catalogue).Where(e => Json.Int(e, "Id") is not null).GroupBy(e => Json.Int(e, "Id")!.Value).ToDictionary(g => g.Key, g => g.First());
        var car = cards.FirstOrDefault(card => Used(card) && Entry(catalogue, card) is { } e && Json.Int(e, "ItemType") == CarType);
        if (car is null || Entry(catalogue, car) is not { } carEntry) return figures;
        var carId = Json.Int(car, "Id")!.Value;
        var factors = Json.Numbers(content.Constants, "LevelUpStatFactor") ?? [];
        // A part counts only with a Slot above 0, so a missing Slot leaves it out. The query is
        // lazy and runs when it is enumerated, not here.
        var parts = PartTypes.SelectMany(type => cards.Where(card => (Json.Int(card, "Slot") ?? 0) > 0 && Entry(catalogue, card) is { } e && Json.Int(e, "ItemType") == type))
            .Select(card => Stats(Entry(catalogue, card)!, Json.Int(card, "Level") ?? 1, factors));
        var carStats = Stats(carEntry, 1, []);
        var totals = CarTotals.Compute(carStats, parts);
        // The cast drops the fraction: 512.9 becomes 512.
        figures["pi"] = (int)totals.Pi;
        figures["maxPi"] = (int)(carStats("PIMAX") ?? 0);
        figures["carRarity"] = Json.Int(carEntry, "CardRarity") ?? 0;
        figures["currentLivery"] = Livery(save, carId);
        return figures;
    }

    /// <summary>
    /// Only a JSON true counts; a missing flag, a number or a text means not used.
    /// </summary>
    private static bool Used(JsonObject card) => card["IsUsed"] is JsonValue v && v.TryGetValue<bool>(out var used) && used;

    private static JsonObject? Entry(Dictionary<int, JsonObject> catalogue, JsonObject card) =>
        Json.Int(card, "Id") is int id && catalogue.TryGetValue(id, out var entry) ? entry : null;

    /// <summary>A card's stats by upper-case name at its level (cars do not grow with levels; the factor is its rarity's).</summary>
    private static Func<string, float?> Stats(JsonObject entry, int level, IReadOnlyList<double> factors)
    {
        var rarity = Json.Int(entry, "CardRarity") ?? 0;
        // A rarity outside the list falls back to 1: with three factors, rarity 2 takes the last
        // and rarity 3 takes 1.
        var factor = rarity >= 0 && rarity < factors.Count ? (float)factors[rarity] : 1f;
        var grows = Json.Int(entry, "ItemType") != CarType;
        var stats = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var stat in Json.Records(Json.List(entry, "ItemStats")))
        {
            if (Json.Text(stat, "Name") is not string name || Json.Int(stat, "Value") is not int value) continue;
            var upper = name.ToUpperInvariant();
            // Names differing only in case share one key, and the first keeps it.
            if (!stats.ContainsKey(upper)) stats[upper] = grows ? CarTotals.StatAtLevel(name, value, level, factor) : value;
        }
        // Keys are upper case and compared ordinally, so callers must ask for "PIMAX", not
        // "PiMax"; an absent stat gives null.
        return name => stats.TryGetValue(name, out var v) ? v : null;
    }

    /// <summary>The livery the car races in: its used livery, else its first ("_A"), as the game falls back.</summary>
    private static string Livery(JsonObject? save, int carId)
    {
        // For car 101, used liveries 10203 and 10102 give "10102", the first in list order that
        // starts with "101"; with no match the result is "10101".
        var prefix = carId.ToString(CultureInfo.InvariantCulture);
        foreach (var livery in Json.Ints(save, "usedLiveries") ?? [])
        {
            var text = livery.ToString(CultureInfo.InvariantCulture);
            if (text.Length > 4 && text.StartsWith(prefix, StringComparison.Ordinal)) return text;
        }
        return prefix + "01";
    }
}
