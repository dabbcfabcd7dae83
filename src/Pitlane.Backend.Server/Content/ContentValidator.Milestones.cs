/*
 * Checks Milestones.json against the other content and reports each broken rule through Fault.
 * Milestones() walks the "levels" and "league" tracks; a record with an id of its own gets an id
 * check for its track (LevelId or LeagueId) and then MilestoneContent, which checks what it
 * unlocks or pays. After both tracks, CategoryLevelsAgree and BuildingsOpen read the level track
 * again, because their rules concern the whole track and not one record. The checker reads the
 * content from _c and the card catalogue from _cards, and uses helpers such as Text and
 * KnownBoosters from the same partial class.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pitlane.Backend.Server.Progression;

namespace Pitlane.Backend.Server.Content;

public static partial class ContentValidator
{
    /// <summary>Building names a level milestone may create (the game's building types, EMPTY and LASTENUM aside).</summary>
    public static readonly IReadOnlyList<string> BuildingNames =
    [
        "FACTORY", "DRIVER", "RACING_CREW", "MARKETING", "RECYCLING", "HUMAN_RESOURCES", "CHASSIS", "AERODYNAMICS", "ENGINE", "RESEARCH",
        "FIRST_DRIVER", "SECOND_DRIVER", "TRAINING", "SPONSOR", "MERCHANDISING", "PITLANE_CREW", "RACE_INTEL", "RESEARCH_TEAM", "RECRUITMENT", "STAFF",
    ];

    /// <summary>
    /// The human-resources building and its departments: the game knows their types but the
    /// headquarters has no plot or screen for them, so a milestone creating one opens nothing.
    /// </summary>
    private static readonly HashSet<string> NotOnThePlaza = ["HUMAN_RESOURCES", "RECRUITMENT", "STAFF"];

    /// <summary>The departments a building has from its construction on.</summary>
    private static readonly HashSet<string> FirstDepartments = ["CHASSIS", "FIRST_DRIVER", "SECOND_DRIVER", "SPONSOR", "PITLANE_CREW", "RESEARCH_TEAM", "RECRUITMENT"];

    /// <summary>
    /// What a new team gains through its level milestones (the factory and its chassis department
    /// stand from the start), each with the building whose screen shows it.
    /// </summary>
    private static readonly (string Type, string? Parent)[] OpenedByMilestones =
    [
        ("DRIVER", null), ("MARKETING", null), ("RACING_CREW", null), ("RESEARCH", null),
        ("ENGINE", null), ("AERODYNAMICS", null), ("TRAINING", "DRIVER"), ("MERCHANDISING", "MARKETING"), ("RACE_INTEL", "RACING_CREW"), ("RECYCLING", "RESEARCH"),
    ];

    /// <summary>
    /// Fields that open something. MilestoneContent counts one as an unlock when it is a non-empty
    /// array or the value true, so an empty list or a false dailyRaces unlocks nothing. A key added
    /// here also becomes an accepted milestone field through MilestoneKeys.
    /// </summary>
    private static readonly string[] UnlockKeys = ["buildings", "tracks", "bundles", "carCategories", "dailyRaces"];
    private static readonly string[] PayKeys = ["softCurrency", "hardCurrency", "boosters", "cards"];
    /// <summary>
    /// Must stay below UnlockKeys and PayKeys: static fields are initialised in textual order, and
    /// spreading an array that is still null would throw when the type is first used.
    /// </summary>
    private static readonly string[] MilestoneKeys = ["id", "pointsValue", .. UnlockKeys, .. PayKeys];

    private sealed partial class Checker
    {
        /// <summary>
        /// Milestones.json: ids where the tracks put them, once each; a record that either unlocks
        /// or pays, never both; names and ids that exist; steps strictly between their division and
        /// the next, so what a track shows is what a claim pays.
        /// </summary>
        private void Milestones()
        {
            const string file = GameContent.MilestonesFile;
            // The number of entries in the experience curve is also the highest level a milestone
            // may name, so lengthening the curve widens what LevelId accepts.
            var levels = ProgressionTables.LevelXp(_c).Count;
            var divisions = ProgressionTables.Divisions(_c);
            var divisionIds = divisions.Select(d => d.Id).ToHashSet(StringComparer.Ordinal);
            foreach (var (track, isLevel) in new[] { ("levels", true), ("league", false) })
            {
                // Created anew for each track, so ids must be unique within a track, while the
                // same id in both tracks is no duplicate here.
                var seen = new HashSet<string>(StringComparer.Ordinal);
                foreach (var m in Json.Records(Json.List(_c.Milestones, track)))
                {
                    var id = Json.Text(m, "id");
                    var record = $"{track} {id ?? "?"}";
                    // Add returns false for an id already seen, so the first record with an id is
                    // kept and later ones are rejected. The continue skips the other checks of
                    // this loop, which need an id to name the record in their messages.
                    if (id is null || !seen.Add(id))
                    {
                        Fault(file, record, "id", id is null ? "a milestone needs an id" : "this id comes twice", rejected: true);
                        continue;
                    }
                    // Matching is exact, so a misspelt or differently cased field is reported and
                    // not silently ignored. The record is still checked further afterwards.
                    foreach (var key in ((JsonObject)m).Select(p => p.Key).Where(k => !MilestoneKeys.Contains(k)))
                    {
                        Fault(file, record, key, key is "blueprints" ? "blueprints are never unlocked: unlock car categories" : "is not a milestone field");
                    }
                    if (isLevel) LevelId(file, record, id, levels);
                    else LeagueId(file, record, id, m, divisions, divisionIds);
                    MilestoneContent(file, record, id, m, isLevel);
                }
            }
            CategoryLevelsAgree(file);
            BuildingsOpen(file);
        }

        /// <summary>
        /// Every building the plaza shows and every department a building does not start with is
        /// created by one level milestone, a department no earlier than its building: the building
        /// screen shows a department no milestone opens as waiting for level 100. A department a
        /// building starts with comes with it, so a milestone naming it would open nothing.
        /// </summary>
        private void BuildingsOpen(string file)
        {
            // Holds, for each building type, the lowest level that creates it and the milestone
            // that does. If ENGINE is named at levels 9 and 6, the entry ends as level 6 whatever
            // the order of the records.
            var opened = new Dictionary<string, (int Level, string Id)>(StringComparer.Ordinal);
            foreach (var m in Json.Records(Json.List(_c.Milestones, "levels")))
            {
                var id = Json.Text(m, "id") ?? string.Empty;
                // "Level " is six characters long, so the number starts at index 6;
                // NumberStyles.None takes digits only, with no sign or spaces. An id of another
                // form has no level to compare and is passed over, as LevelId has already reported
                // it.
                if (!id.StartsWith("Level ", StringComparison.Ordinal) || !int.TryParse(id.AsSpan(6), NumberStyles.None, CultureInfo.InvariantCulture, out var level)) continue;
                foreach (var name in Json.Texts(m, "buildings") ?? [])
                {
                    // Upper case matches the spelling of the building tables, so "Engine" and
                    // "ENGINE" count as one type. MilestoneContent folds names the same way; the
                    // two must agree or a name could pass there and be missed here.
                    var type = name.ToUpperInvariant();
                    if (FirstDepartments.Contains(type)) Fault(file, "levels " + id, "buildings", $"{type} comes with its building: a milestone naming it opens nothing");
                    else if (!opened.TryGetValue(type, out var first) || level < first.Level) opened[type] = (level, id);
                }
            }
            // Relies on every parent also having an entry of its own with a null parent. A missing
            // parent is therefore reported by that entry, and the order check below can skip it.
            foreach (var (type, parent) in OpenedByMilestones)
            {
                if (!opened.TryGetValue(type, out var at))
                {
                    Fault(file, "levels", "buildings", $"no level milestone creates {type}: it stays locked");
                }
                else if (parent is not null && opened.TryGetValue(parent, out var built) && built.Level > at.Level)
                {
                    Fault(file, "levels " + at.Id, "buildings", $"{type} opens before its building {parent} (level {Text(built.Level)})");
                }
            }
        }

        /// <summary>
        /// The garage shows each car category's level from the load-all table until the level
        /// milestones arrive, then from the milestones: both must give the same level.
        /// </summary>
        private void CategoryLevelsAgree(string file)
        {
            // Without a readable table there is nothing to compare the milestones with, so the
            // check ends without a fault.
            if (Json.Ints(_c.Constants, "CarCategoryUnlockLevels") is not { } table) return;
            var opened = new Dictionary<int, (int Level, string Id)>();
            foreach (var m in Json.Records(Json.List(_c.Milestones, "levels")))
            {
                var id = Json.Text(m, "id") ?? string.Empty;
                if (!id.StartsWith("Level ", StringComparison.Ordinal) || !int.TryParse(id.AsSpan(6), NumberStyles.None, CultureInfo.InvariantCulture, out var level)) continue;
                foreach (var category in Json.Ints(m, "carCategories") ?? [])
                {
                    if (!opened.TryGetValue(category, out var first) || level < first.Level) opened[category] = (level, id);
                }
            }
            // The position in the table is the category number. With a table of [1, 5] and
            // category 1 first opened at level 7, the loop reports that it opens at level 5 in the
            // constants, not at level 7. A category beyond the table's end is not compared.
            for (var category = 0; category < table.Count; category++)
            {
                // When no milestone opens the category, TryGetValue leaves found at its default
                // with Level 0. That 0 differs from any real level in the table, and the message
                // below turns it into "no level".
                var record = opened.TryGetValue(category, out var found) ? "levels " + found.Id : "levels";
                if (found.Level != table[category]) Fault(file, record, "carCategories", $"car category {Text(category)} opens at level {Text(table[category])} in the constants' CarCategoryUnlockLevels, not at {(found.Level == 0 ? "no level" : "level " + Text(found.Level))}");
            }
        }

        /// <summary>
        /// Accepts exactly the prefix "Level ", then digits giving 1 to the curve's length. With a
        /// curve of 50 levels "Level 50" passes, while "Level 0", "Level 51" and "level 5" are
        /// faults.
        /// </summary>
        private void LevelId(string file, string record, string id, int levels)
        {
            if (!id.StartsWith("Level ", StringComparison.Ordinal) || !int.TryParse(id.AsSpan(6), NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1 || n > levels)
            {
                Fault(file, record, "id", $"must be \"Level N\" with N a level of the curve (1 to {Text(levels)})");
            }
        }

        /// <summary>
        /// Handles two forms of id: a plain one names a division and must carry no points, while
        /// one containing "_step" marks a point between two divisions and must carry them. The
        /// order of the divisions list matters, since the entry after a division gives the upper
        /// bound for its steps.
        /// </summary>
        private void LeagueId(string file, string record, string id, JsonObject m, List<(string Id, int Points)> divisions, HashSet<string> divisionIds)
        {
            var step = id.IndexOf("_step", StringComparison.Ordinal);
            if (step < 0)
            {
                if (!divisionIds.Contains(id)) Fault(file, record, "id", "is neither \"Starter\" nor a division of the cut-offs");
                if (m["pointsValue"] is not null) Fault(file, record, "pointsValue", "a division is reached at its cut-off: give no points");
                return;
            }
            // The text before "_step" must equal a division's id exactly. For an id "X_step2",
            // step is 1, the division is "X" and the number is read from index 6, five characters
            // after the underscore.
            var division = divisions.FindIndex(d => d.Id == id[..step]);
            // FindIndex gives -1 for an unknown division, and index 0 is the first entry of the
            // list; below 1 refuses both, so steps start from the second entry.
            if (division < 1 || !int.TryParse(id.AsSpan(step + 5), NumberStyles.None, CultureInfo.InvariantCulture, out var k) || k < 1)
            {
                Fault(file, record, "id", "a step is a division's id, \"_step\" and a number from 1");
                return;
            }
            var low = divisions[division].Points;
            // The last division has no successor, so its steps are bounded only by int.MaxValue.
            // Elsewhere both ends are excluded: between cut-offs of 100 and 200, the points 101 to
            // 199 pass.
            var high = division + 1 < divisions.Count ? divisions[division + 1].Points : int.MaxValue;
            if (Json.Int(m, "pointsValue") is not { } points || points <= low || points >= high)
            {
                Fault(file, record, "pointsValue", $"must lie strictly between the division's {Text(low)} and the next division's points");
            }
        }

        /// <summary>
        /// Checks the fields both tracks share; isLevel matters only for buildings. Each rule
        /// reports on its own, so one record can yield several faults, and absent fields pass
        /// because they read as null or as an empty list.
        /// </summary>
        private void MilestoneContent(string file, string record, string id, JsonObject m, bool isLevel)
        {
            var unlocks = UnlockKeys.Any(k => m[k] is JsonArray { Count: > 0 } || m[k]?.GetValueKind() == JsonValueKind.True);
            var pays = ProgressionTables.IsConsumable(m);
            if (unlocks && pays) Fault(file, record, "-", "a milestone either unlocks or pays, not both");
            // Looks at amounts above 0 only, so a record may carry both currency fields if one of
            // them is 0. Negative amounts are caught by the loop below.
            if ((Json.Int(m, "softCurrency") ?? 0) > 0 && (Json.Int(m, "hardCurrency") ?? 0) > 0) Fault(file, record, "hardCurrency", "at most one currency: cash or credits");
            foreach (var key in new[] { "softCurrency", "hardCurrency" })
            {
                if (Json.Int(m, key) is < 0) Fault(file, record, key, "must not be below 0");
            }
            var boosters = Json.List(m, "boosters");
            if (boosters is { Count: > 1 }) Fault(file, record, "boosters", "at most one booster");
            // An entry that is not a string becomes null instead of being dropped, so it is
            // reported as an unknown booster. Buildings and tracks below use the same pattern.
            foreach (var name in boosters?.Select(b => b?.GetValueKind() == JsonValueKind.String ? b.GetValue<string>() : null) ?? [])
            {
                if (name is null || !KnownBoosters().Contains(name)) Fault(file, record, "boosters", $"\"{name}\" is not a booster of Boosters.json");
            }
            foreach (var card in Json.Ints(m, "cards") ?? [])
            {
                if (!_cards.ContainsKey(card)) Fault(file, record, "cards", $"card {Text(card)} is not in the catalogue");
            }
            var buildings = Json.List(m, "buildings");
            if (buildings is { Count: > 0 } && !isLevel) Fault(file, record, "buildings", "only level milestones create buildings");
            foreach (var name in buildings?.Select(b => b?.GetValueKind() == JsonValueKind.String ? b.GetValue<string>() : null) ?? [])
            {
                // Starting departments such as CHASSIS pass here because they are real building
                // names; BuildingsOpen reports them with its own reason.
                if (name is null || !BuildingNames.Contains(name.ToUpperInvariant())) Fault(file, record, "buildings", $"\"{name}\" is not a building");
                else if (NotOnThePlaza.Contains(name.ToUpperInvariant())) Fault(file, record, "buildings", $"{name.ToUpperInvariant()} has no plot on the headquarters plaza and no screen: the milestone would open nothing the player can reach");
            }
            // Null means no circuits content is loaded, and then no track name can be called
            // unknown. Scene names are compared without regard to case, unlike the bundle ids
            // below, which must match exactly.
            var scenes = _c.Circuits is null ? null : Json.Records(_c.Circuits).Select(c => Json.Text(c, "SceneName")).OfType<string>().ToHashSet(StringComparer.OrdinalIgnoreCase);
            foreach (var track in Json.List(m, "tracks")?.Select(t => t?.GetValueKind() == JsonValueKind.String ? t.GetValue<string>() : null) ?? [])
            {
                if (track is null || (scenes is not null && !scenes.Contains(track))) Fault(file, record, "tracks", $"\"{track}\" is not a shipped circuit's scene");
            }
            var bundles = Json.Records(_c.Catalogue).SelectMany(c => Json.Texts(c, "BundleId") ?? []).ToHashSet(StringComparer.Ordinal);
            foreach (var bundle in Json.Texts(m, "bundles") ?? [])
            {
                if (!bundles.Contains(bundle)) Fault(file, record, "bundles", $"\"{bundle}\" is no bundle of the catalogue");
            }
            foreach (var category in Json.Ints(m, "carCategories") ?? [])
            {
                if (category is < 0 or > 3) Fault(file, record, "carCategories", "must be a car category 0 to 3");
            }
            // The id must be exactly "Level 4", so a record of the league track that sets the flag
            // is reported too. A false value is accepted anywhere.
            if (m["dailyRaces"]?.GetValueKind() == JsonValueKind.True && id != "Level 4") Fault(file, record, "dailyRaces", "only \"Level 4\" opens the daily races");
        }
    }
}
