using System.Globalization;
using System.Text.Json.Nodes;
using Pitlane.Game.Backend;
using Pitlane.Game.Cards;
using Pitlane.Game.Hq.Buildings;

namespace Pitlane.Game.Progression.Tracks;

/// <summary>
/// Reads the milestone records both tracks are served, and keeps the level at which each
/// building type opens for the building screens.
/// </summary>
public static class ProgressionController
{
    /// <summary>Building type to the level whose milestone unlocks it; emptied when the level milestones arrive.</summary>
    public static Dictionary<BuildingType, int> BuildingUnlockLevels => TrackData.Instance.BuildingUnlockLevels;

    /// <summary>The level shown for a building no level milestone opens.</summary>
    public const int UnknownUnlockLevel = 100;

    /// <summary>The level that opens a building (the building screens show it), <see cref="UnknownUnlockLevel"/> when no level milestone does.</summary>
    public static int UnlockLevel(BuildingType type) => BuildingUnlockLevels.TryGetValue(type, out var level) ? level : UnknownUnlockLevel;

    /// <summary>
    /// The number after the first blank of an id ("Level 7" gives 7); null for ids without one,
    /// such as the league's, so they record no unlock level.
    /// </summary>
    public static int? NumberAfterBlank(string id)
    {
        var blank = id.IndexOf(' ', StringComparison.Ordinal);
        return blank >= 0 && int.TryParse(id.AsSpan(blank + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;
    }

    /// <summary>
    /// One milestone record of a track reply; null (logged) when a required member is missing or
    /// of the wrong kind. Card ids the catalogue lacks are left out; buildings match by name
    /// ignoring case and record their unlock level when the id carries one.
    /// </summary>
    public static Milestone? GenerateMilestoneFromGSData(JsonObject data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var id = KeyedData.Text(data, "id");
        var consumable = KeyedData.Bool(data, "isConsumable");
        var points = KeyedData.Int(data, "pointsValue");
        var soft = KeyedData.Int(data, "softCurrency");
        var hard = KeyedData.Int(data, "hardCurrency");
        string[] lists = ["buildings", "tracks", "blueprints", "cards", "bundles", "boosters"];
        if (id is null || consumable is null || points is null || soft is null || hard is null || lists.Any(k => KeyedData.List(data, k) is null))
        {
            BackendEnvironment.Log.Error("A milestone record lacks a required member and is left out: " + data.ToJsonString());
            return null;
        }

        var milestone = new Milestone { id = id, isConsumable = consumable.Value, pointsValue = points.Value };
        var level = NumberAfterBlank(id);
        foreach (var name in Names(data, "buildings", "buildingName"))
        {
            for (var type = BuildingType.EMPTY; type < BuildingType.LASTENUM; type++)
            {
                if (string.Equals(type.ToString(), name, StringComparison.OrdinalIgnoreCase))
                {
                    milestone.unlocks.buildings.Add(type);
                    if (level is int n)
                    {
                        BuildingUnlockLevels[type] = n;
                    }
                }
            }
        }

        milestone.unlocks.tracks.AddRange(Names(data, "tracks", "trackName"));
        milestone.unlocks.bundles.AddRange(Names(data, "bundles", "BundleName"));
        milestone.unlocks.blueprints.AddRange(Cards(data, "blueprints"));
        milestone.unlocks.cards.AddRange(Cards(data, "cards"));
        milestone.consumable.cards.AddRange(milestone.unlocks.blueprints);
        milestone.consumable.cards.AddRange(milestone.unlocks.cards);
        if (KeyedData.List(data, "carCategories") is { } categories)
        {
            milestone.unlocks.carCategories.AddRange(KeyedData.IntList(categories));
        }

        milestone.unlocks.dailyRaces = KeyedData.Bool(data, "dailyRaces") ?? false;
        milestone.consumable.boosters.AddRange(Names(data, "boosters", "boosterName"));
        milestone.consumable.softCurrency = soft.Value;
        milestone.consumable.hardCurrency = hard.Value;
        return milestone;
    }

    private static IEnumerable<string> Names(JsonObject data, string list, string key) =>
        (KeyedData.List(data, list) ?? []).OfType<JsonObject>().Select(r => KeyedData.Text(r, key)).OfType<string>().Where(n => n.Length > 0);

    private static IEnumerable<Item> Cards(JsonObject data, string list) =>
        (KeyedData.List(data, list) ?? []).OfType<JsonObject>().Select(r => KeyedData.Int(r, "itemId")).OfType<int>()
            .Select(id => DatabaseService.Instance.GetItemFromDB(id)).OfType<Item>();

    /// <summary>Every record of a reply's list, in order, unreadable ones left out, claimed ones marked.</summary>
    public static List<Milestone> ReadAll(JsonArray? records, IReadOnlyCollection<string> claimed) =>
        (records ?? []).OfType<JsonObject>().Select(GenerateMilestoneFromGSData).OfType<Milestone>()
            .Select(m =>
            {
                m.isClaimed = claimed.Contains(m.id);
                return m;
            }).ToList();

    /// <summary>The last milestone whose points are reached, at or above; 0 below all.</summary>
    public static int CurrentIndex(IReadOnlyList<Milestone> milestones, int points)
    {
        var i = 0;
        while (i < milestones.Count - 1 && points >= milestones[i + 1].pointsValue)
        {
            i++;
        }

        return i;
    }
}
