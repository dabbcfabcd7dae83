/*
 * Turns the JSON description of the building screens into records that say which departments,
 * slots, card filters and stat displays each panel has. A lookup through For goes to Shipped,
 * which on first use reads the resource text and hands it to Load; Load runs Parse and keeps the
 * result in one static dictionary shared by later lookups. Parse checks as it builds and throws at
 * the first broken rule, so a file is taken whole or not at all. Load logs that exception and
 * keeps an empty set instead. Calling Load directly replaces whatever panels were held before.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Pitlane.Engine;
using Pitlane.Game.Cards;

namespace Pitlane.Game.Hq.Buildings;

/// <summary>One slot of a department: its number (its price entry + 1), what it takes, whether swap mode may fill it.</summary>
public sealed record SlotLayout(int SlotLevel, FilterList Filters, bool Swappable, string LockedMessage);

/// <summary>A department block of a panel: its type and its four slots.</summary>
public sealed record DepartmentLayout(BuildingType Department, IReadOnlyList<SlotLayout> Slots);

/// <summary>A stat display of a panel: its kind, its bar names, the slots it adds up and the head slots that multiply them.</summary>
public sealed record StatLayout(string Kind, IReadOnlyList<string> Bars, IReadOnlyList<int> Slots, IReadOnlyList<int> HeadSlots);

/// <summary>One building's panel: its departments in price-list order, its stat displays, its information popup.</summary>
public sealed record PanelLayout(BuildingType Building, string InfoPanel, IReadOnlyList<DepartmentLayout> Departments, IReadOnlyList<StatLayout> Stats)
{
    /// <summary>
    /// Follows department order, so for a parsed panel the slot levels come out as 1, 2, 3 and so
    /// on without gaps.
    /// </summary>
    public IEnumerable<SlotLayout> AllSlots => Departments.SelectMany(d => d.Slots);
}

/// <summary>A panel file that cannot be used; the message names the file, the panel and the slot.</summary>
public sealed class PanelLayoutException(string message) : Exception(message);

/// <summary>The panels of the building screens, read from "Buildings/Panels" under the data folder.</summary>
public static class PanelLayouts
{
    public const string ResourcePath = "Buildings/Panels";

    /// <summary>
    /// Null means no text has been taken yet; an empty dictionary means a file was taken but gave
    /// no panels. Shipped reads the resource only in the null state.
    /// </summary>
    private static Dictionary<BuildingType, PanelLayout>? s_loaded;

    /// <summary>The shipped panels (read once found); a broken file is reported and gives no panels.</summary>
    public static IReadOnlyDictionary<BuildingType, PanelLayout> Shipped
    {
        get
        {
            if (s_loaded is null)
            {
                // A missing file leaves the field null, so the next access looks again and logs
                // again; the caller gets a fresh empty dictionary.
                if (Resources.LoadText(ResourcePath) is not { } text)
                {
                    Log.Error(ResourcePath + ": the file is missing");
                    return new Dictionary<BuildingType, PanelLayout>();
                }
                Load(text, ResourcePath);
            }
            return s_loaded!;
        }
    }

    /// <summary>Takes the panels of a file's text; a broken one is reported and gives no panels.</summary>
    public static void Load(string text, string file)
    {
        try
        {
            // Assigned only once Parse has returned, so a half-read set of panels is never
            // visible.
            s_loaded = Parse(text, file);
        }
        catch (PanelLayoutException e)
        {
            Log.Error(e.Message);
            // Empty rather than null, so a broken file is reported once and not parsed again on
            // each access.
            s_loaded = [];
        }
    }

    /// <summary>
    /// Gives null when the building has no panel, which is also the answer for every building after
    /// a missing or broken file.
    /// </summary>
    public static PanelLayout? For(BuildingType building) => Shipped.GetValueOrDefault(building);

    public static Dictionary<BuildingType, PanelLayout> Parse(string text, string file)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text);
        }
        catch (JsonException e)
        {
            throw new PanelLayoutException(file + ": not readable JSON (" + e.Message + ")");
        }
        var result = new Dictionary<BuildingType, PanelLayout>();
        if (root?["panels"] is not JsonArray panels)
        {
            throw new PanelLayoutException(file + ": a \"panels\" list is expected");
        }
        for (var p = 0; p < panels.Count; p++)
        {
            // Until the building name has been read, errors can only point to the panel by its
            // zero-based index; afterwards the name takes its place.
            var where = file + ", panel " + p.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (panels[p] is not JsonObject panel)
            {
                throw new PanelLayoutException(where + ": an object is expected");
            }
            var building = Enum<BuildingType>(panel["building"], where, "building");
            where = file + ", panel " + building;
            if (!BuildingHelper.IsBuilding(building) || result.ContainsKey(building))
            {
                throw new PanelLayoutException(where + ": a building named once is expected");
            }
            var departments = new List<DepartmentLayout>();
            // Counts accepted slots across the whole panel and is not reset per department. With
            // four slots each, the second department starts at entry 4, so its first slot must
            // carry slotLevel 5.
            var entry = 0;
            foreach (var node in panel["departments"] as JsonArray ?? throw new PanelLayoutException(where + ": a \"departments\" list is expected"))
            {
                var department = Enum<BuildingType>(node?["department"], where, "department");
                // The second test refuses a building listed as its own department, even if the
                // parent lookup answers with the building itself.
                if (BuildingHelper.GetParentBuildingOrEmpty(department) != building || department == building)
                {
                    throw new PanelLayoutException(where + ", department " + department + ": not a department of " + building);
                }
                var slots = new List<SlotLayout>();
                foreach (var slotNode in node?["slots"] as JsonArray ?? [])
                {
                    var slotWhere = where + ", slot " + (entry + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
                    // A missing or non-numeric level becomes -1, which can't equal entry + 1 (at
                    // least 1) and so fails the next check. Passing that check also proves
                    // slotNode is not null, which the lines below rely on.
                    var level = slotNode?["slotLevel"]?.GetValueKind() == JsonValueKind.Number ? slotNode["slotLevel"]!.GetValue<int>() : -1;
                    if (level != entry + 1)
                    {
                        throw new PanelLayoutException(slotWhere + ": \"slotLevel\" must be its price entry + 1, " + (entry + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
                    }
                    var filters = new FilterList { buildingType = department };
                    foreach (var f in slotNode!["filters"] as JsonArray ?? throw new PanelLayoutException(slotWhere + ": a \"filters\" list is expected"))
                    {
                        var category = Enum<InventoryItem>(f?["category"], slotWhere, "category");
                        var subcategories = (f?["subcategories"] as JsonArray ?? []).Select(s => Enum<Subcategory>(s, slotWhere, "subcategory")).ToList();
                        filters.AddFilter(new SlotFilter(category, subcategories));
                    }
                    if (filters.slotFilters.Count == 0)
                    {
                        throw new PanelLayoutException(slotWhere + ": the slot takes nothing");
                    }
                    // Optional keys: without "swap" the slot is swappable, and without
                    // "lockedMessage" the message is empty.
                    slots.Add(new SlotLayout(level, filters, slotNode["swap"]?.GetValue<bool>() ?? true, slotNode["lockedMessage"]?.GetValue<string>() ?? string.Empty));
                    entry++;
                }
                // A department with no "slots" list gets through the loop with zero slots and is
                // refused here.
                if (slots.Count != BuildingHelper.SlotsPerDepartment)
                {
                    throw new PanelLayoutException(where + ", department " + department + ": four slots are expected");
                }
                departments.Add(new DepartmentLayout(department, slots));
            }
            var stats = new List<StatLayout>();
            foreach (var s in panel["stats"] as JsonArray ?? [])
            {
                var kind = s?["kind"]?.GetValue<string>() ?? "department";
                if (kind is not ("department" or "marketing" or "factory"))
                {
                    throw new PanelLayoutException(where + ": unknown stat display \"" + kind + "\"");
                }
                var bars = (s?["bars"] as JsonArray ?? []).Select(b => b?.GetValue<string>() ?? string.Empty).ToList();
                if (bars.Count > 4)
                {
                    throw new PanelLayoutException(where + ": at most four bars");
                }
                // Must run after the departments loop, when entry holds the panel's slot total:
                // with two departments, 8 passes and 9 is refused. A null element counts as 0 and
                // is refused too. ToList makes the check happen here rather than when the list is
                // first read.
                List<int> Slots(string key) => (s?[key] as JsonArray ?? []).Select(n =>
                {
                    var v = n?.GetValue<int>() ?? 0;
                    return v >= 1 && v <= entry ? v : throw new PanelLayoutException(where + ", slot " + v.ToString(System.Globalization.CultureInfo.InvariantCulture) + ": the panel has no such slot");
                }).ToList();
                stats.Add(new StatLayout(kind, bars, Slots("slots"), Slots("headSlots")));
            }
            result[building] = new PanelLayout(building, panel["infoPanel"]?.GetValue<string>() ?? string.Empty, departments, stats);
        }
        return result;
    }

    private static T Enum<T>(JsonNode? node, string where, string what)
        where T : struct, Enum
    {
        var text = node?.GetValueKind() == JsonValueKind.String ? node.GetValue<string>() : null;
        // TryParse also accepts numbers written as text: "1" would yield the member with value 1
        // and pass IsDefined, so the int test turns it away and only names get through.
        // System.Enum is spelled out because this method's own name hides it.
        return text is not null && System.Enum.TryParse<T>(text, ignoreCase: false, out var value) && System.Enum.IsDefined(value) && !int.TryParse(text, out _)
            ? value
            : throw new PanelLayoutException(where + ": unknown " + what + " \"" + (text ?? node?.ToJsonString() ?? "null") + "\"");
    }
}
