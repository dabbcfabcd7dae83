/*
 * Turns the result view and the reward view into JSON objects and rebuilds them, keeping no state
 * between calls. Each Write has a matching reader, and the two agree only through the literal key
 * names, so a key renamed or added on one side must be changed on the other. The readers return
 * null when a required block is missing, and otherwise fill absent values with defaults, so a
 * partial record still gives a view. File access and text parsing are left to the caller, who
 * passes JSON objects in and out.
 */
using System.Text.Json.Nodes;
using Pitlane.Game.Backend;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Selection;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Race.Results;

/// <summary>What the result screen shows: the race mode, every line in list order and the duel block.</summary>
public sealed record ResultView(RaceMode Mode, int CarCount, List<RaceResultEntry> Lines, VersusView Versus);

/// <summary>
/// The end-of-race screens written to and read from JSON: a headless race's screens are captured
/// after its end, and the scene launcher shows them again from the file.
/// </summary>
public static class ResultCapture
{
    /// <summary>
    /// Builds a fresh node tree on each call. A JsonNode can have only one parent, so the caller
    /// can attach the result to a larger document without detaching it first.
    /// </summary>
    public static JsonObject Write(ResultView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        var v = view.Versus;
        return new JsonObject
        {
            ["mode"] = view.Mode.ToString(),
            ["carCount"] = view.CarCount,
            ["lines"] = new JsonArray([.. view.Lines.Select(l => (JsonNode)new JsonObject
            {
                // The time keeps three decimals, so 83.45678 is written as 83.457 and doesn't read
                // back exactly. Of each tyre only the type's number is kept, which ties captured
                // records to the numeric values of TireType. Null paints stay null rather than
                // becoming an empty array.
                ["position"] = l.DriverPosition,
                ["driver"] = l.DriverName,
                ["time"] = Math.Round(l.TotalLapTime, 3),
                ["timed"] = l.HasTime,
                ["points"] = l.Points,
                ["player"] = l.IsPlayerDriver,
                ["rival"] = l.IsOpponent,
                ["car"] = l.CarName,
                ["tyres"] = new JsonArray([.. l.TiresUsed.Select(t => (JsonNode)(int)t.Type)]),
                ["paints"] = l.PaintIds is { } paints ? new JsonArray([.. paints.Select(i => (JsonNode)i)]) : null,
            })]),
            ["duel"] = new JsonObject
            {
                ["playerName"] = v.PlayerName, ["playerFlag"] = v.PlayerFlag, ["playerCups"] = v.PlayerCups, ["playerPoints"] = v.PlayerPoints,
                ["rivalName"] = v.RivalName, ["rivalFlag"] = v.RivalFlag, ["rivalCups"] = v.RivalCups, ["rivalPoints"] = v.RivalPoints,
                ["victory"] = v.Victory, ["special"] = v.IsSpecialRace, ["objective"] = v.ObjectiveText, ["comparator"] = v.ShowComparator,
                ["hasRival"] = v.HasRival,
            },
        };
    }

    /// <summary>Reads a result screen; a record without lines or duel gives none.</summary>
    public static ResultView? ReadResult(JsonObject? data)
    {
        // Only the presence of both blocks is checked: an empty "lines" array passes and gives a
        // view with no entries.
        if (data is null || KeyedData.List(data, "lines") is not { } lines || KeyedData.Record(data, "duel") is not { } d)
        {
            return null;
        }

        var entries = new List<RaceResultEntry>();
        // Array elements that aren't objects, nulls included, are skipped, so there can be fewer
        // entries than elements; the order of the rest is kept.
        foreach (var line in lines.OfType<JsonObject>())
        {
            var tyres = KeyedData.List(line, "tyres") is { } t ? KeyedData.IntList(t).Select(type => new RacingTire { Type = (TireType)type }).ToList() : [];
            // The two 1f arguments are constants because Write stores nothing for them. A missing
            // position or points becomes -1, which keeps it apart from a real 0.
            entries.Add(new RaceResultEntry(KeyedData.Int(line, "position") ?? -1, KeyedData.Text(line, "driver") ?? "", (float)(KeyedData.Double(line, "time") ?? 0d),
                KeyedData.Int(line, "points") ?? -1, KeyedData.Bool(line, "player") ?? false, KeyedData.Bool(line, "rival") ?? false, tyres, 1f, 1f,
                KeyedData.Text(line, "car") ?? "")
            {
                // HasTime falls back to true, so a line without "timed" counts as timed even if
                // its time fell back to 0.
                PaintIds = KeyedData.List(line, "paints") is { } paints ? KeyedData.IntList(paints) : null,
                HasTime = KeyedData.Bool(line, "timed") ?? true,
            });
        }

        // A missing "hasRival" means there is a rival, unlike the other flags here, which fall
        // back to false.
        var versus = new VersusView(KeyedData.Text(d, "playerName") ?? "", KeyedData.Text(d, "playerFlag") ?? "", KeyedData.Int(d, "playerCups") ?? 0,
            KeyedData.Int(d, "playerPoints") ?? 0, KeyedData.Text(d, "rivalName") ?? "", KeyedData.Text(d, "rivalFlag") ?? "", KeyedData.Int(d, "rivalCups") ?? 0,
            KeyedData.Int(d, "rivalPoints") ?? 0, KeyedData.Bool(d, "victory") ?? false, KeyedData.Bool(d, "special") ?? false, KeyedData.Text(d, "objective") ?? "",
            KeyedData.Bool(d, "comparator") ?? false, KeyedData.Bool(d, "hasRival") ?? true);
        // The mode is matched by its exact, case-sensitive name; a missing or unknown name gives
        // Sprint.
        var mode = Enum.TryParse<RaceMode>(KeyedData.Text(data, "mode"), out var m) ? m : RaceMode.Sprint;
        // The car count is read on its own, not counted from the entries, so the two may differ.
        return new ResultView(mode, KeyedData.Int(data, "carCount") ?? RaceModel.MaxCars, entries, versus);
    }

    public static JsonObject Write(RewardView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        var reward = new JsonObject
        {
            ["playerName"] = view.PlayerName, ["flag"] = view.Flag, ["won"] = view.Won, ["racePoints"] = view.RacePoints,
            ["sponsors"] = new JsonArray([.. view.Sponsors.Select(s => (JsonNode)new JsonObject
            {
                ["empty"] = s.IsEmpty, ["noMarketing"] = s.IsNoMarketing, ["name"] = s.Name, ["cardId"] = s.CardId, ["racePoints"] = s.RacePoints,
                ["cashPerPoint"] = s.CashPerPoint, ["met"] = s.Met, ["objective"] = s.ObjectiveText, ["objectiveCash"] = s.ObjectiveCash,
            })]),
            ["level"] = view.Level, ["xpReward"] = view.XpReward, ["league"] = view.League, ["division"] = view.Division, ["cups"] = view.Cups,
        };
        // The key is left out when there is no wait text, and ReadReward turns the missing key
        // back into null.
        if (view.XpWait is { } wait)
        {
            reward["xpWait"] = wait;
        }

        // As with the wait text, a missing "gauge" stands for no gauge; one whose numbers are all
        // 0 is still written.
        if (view.Gauge is { } g)
        {
            reward["gauge"] = new JsonObject { ["current"] = g.Current, ["new"] = g.New, ["cap"] = g.Cap, ["locked"] = g.Locked, ["stored"] = g.Stored };
        }

        return reward;
    }

    /// <summary>Reads a reward screen; a record without sponsors gives none.</summary>
    public static RewardView? ReadReward(JsonObject? data)
    {
        if (data is null || KeyedData.List(data, "sponsors") is not { } sponsors)
        {
            return null;
        }

        // A sponsor record without "empty" reads as an empty line, so {} gives an empty sponsor,
        // not a nameless filled one.
        var lines = sponsors.OfType<JsonObject>().Select(s => new SponsorLine(KeyedData.Bool(s, "empty") ?? true, KeyedData.Bool(s, "noMarketing") ?? false,
            KeyedData.Text(s, "name") ?? "", KeyedData.Int(s, "cardId") ?? 0, KeyedData.Int(s, "racePoints") ?? 0, KeyedData.Int(s, "cashPerPoint") ?? 0,
            KeyedData.Bool(s, "met") ?? false, KeyedData.Text(s, "objective") ?? "", KeyedData.Int(s, "objectiveCash") ?? 0)).ToList();
        var gauge = KeyedData.Record(data, "gauge") is { } g
            ? new GaugeView(KeyedData.Int(g, "current") ?? 0, KeyedData.Int(g, "new") ?? 0, KeyedData.Int(g, "cap") ?? 0, KeyedData.Bool(g, "locked") ?? false,
                KeyedData.Int(g, "stored") ?? 0)
            : null;
        // Level, league and division fall back to 1, while points and cups fall back to 0.
        return new RewardView(KeyedData.Text(data, "playerName") ?? "", KeyedData.Text(data, "flag") ?? "", KeyedData.Bool(data, "won") ?? false,
            KeyedData.Int(data, "racePoints") ?? 0, lines, gauge, KeyedData.Int(data, "level") ?? 1, KeyedData.Text(data, "xpReward") ?? "",
            KeyedData.Text(data, "xpWait"), KeyedData.Int(data, "league") ?? 1, KeyedData.Int(data, "division") ?? 1, KeyedData.Int(data, "cups") ?? 0);
    }
}
