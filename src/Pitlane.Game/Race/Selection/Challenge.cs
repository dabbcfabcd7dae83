/*
 * Builds challenges from backend records, decides whether one of their races may be played, and
 * tracks completion through to the save data. FromRecord picks a maker by the record's type,
 * creates the object and lets its virtual FromGSData fill it, so loading must come before any
 * completion or save call. Saved progress is then laid over it by LoadSaveData, which ignores a
 * record with another ID. Race results arrive as text ids at CheckCompletion, which passes them to
 * the kind's own Complete while currentlyPlaying is set. Three kinds keep one completion flag; the
 * weekly series keeps a list of flags, matched to its races by index.
 */
using System.Text.Json.Nodes;
using Pitlane.Engine;
using Pitlane.Game.Backend;
using Pitlane.Game.Cards;
using Pitlane.Game.Clock;
using Pitlane.Game.Player;

namespace Pitlane.Game.Race.Selection;

/// <summary>
/// An older kind of challenge: a series of circuits with a reward. The kind a record names in
/// "type" is looked up in a fixed table of the four kinds; no other name builds anything.
/// </summary>
public abstract class Challenge
{
    public bool collected;
    /// <summary>
    /// Gates CheckCompletion. Neither FromGSData nor LoadSaveData sets it, so a freshly loaded
    /// challenge ignores completion ids until it is turned on.
    /// </summary>
    public bool currentlyPlaying;
    public string ID = string.Empty;
    public string name = string.Empty;
    public List<int> races = [];
    public int cashReward;
    public int cardRewardID;

    /// <summary>
    /// The keys are the class names themselves, compared with case, so renaming a class also
    /// changes the "type" text that records must carry.
    /// </summary>
    private static readonly Dictionary<string, Func<Challenge>> Kinds = new(StringComparer.Ordinal)
    {
        [nameof(OneCarChallenge)] = () => new OneCarChallenge(),
        [nameof(CarLockedChallenge)] = () => new CarLockedChallenge(),
        [nameof(FinalPositionChallenge)] = () => new FinalPositionChallenge(),
        [nameof(WeeklySeriesChallenge)] = () => new WeeklySeriesChallenge(),
    };

    public virtual bool isDaily => true;

    /// <summary>The maker of the kind the record names, or none (logged) for any other name.</summary>
    public static Func<Challenge>? KindOf(JsonObject record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var type = KeyedData.Text(record, "type") ?? string.Empty;
        if (Kinds.TryGetValue(type, out var make))
        {
            return make;
        }

        Log.Warning("Type : " + type + " not recognized.");
        return null;
    }

    public static Challenge? FromRecord(JsonObject record)
    {
        if (KindOf(record) is not { } make)
        {
            return null;
        }

        var challenge = make();
        challenge.FromGSData(record);
        return challenge;
    }

    public abstract bool CanPlayChallenge(int raceIndex);

    public abstract bool IsCompleted();

    /// <summary>Records a completion; nothing changes unless the challenge is being played.</summary>
    public bool CheckCompletion(string completionId)
    {
        ArgumentNullException.ThrowIfNull(completionId);
        // The result tells whether the whole challenge is complete, not whether this id matched:
        // an unrelated id still returns true once the challenge is done.
        return currentlyPlaying ? Complete(completionId) : IsCompleted();
    }

    /// <summary>
    /// Missing fields fall back to empty text, zero or an empty list instead of failing. Overrides
    /// call this first; the weekly series needs races filled before it can size its own lists.
    /// </summary>
    public virtual void FromGSData(JsonObject record)
    {
        ArgumentNullException.ThrowIfNull(record);
        ID = KeyedData.Text(record, "ID") ?? string.Empty;
        name = KeyedData.Text(record, "name") ?? string.Empty;
        cashReward = KeyedData.Int(record, "cashReward") ?? 0;
        cardRewardID = KeyedData.Int(record, "cardRewardID") ?? 0;
        races = KeyedData.List(record, "races") is { } list ? KeyedData.IntList(list) : [];
    }

    public virtual JsonObject ToSaveData() => new() { ["ID"] = ID, ["completed"] = IsCompleted() };

    public virtual void LoadSaveData(JsonObject record)
    {
        ArgumentNullException.ThrowIfNull(record);
        // Both the ID and a readable flag are required; otherwise the current state stays as it
        // is.
        if (KeyedData.Text(record, "ID") == ID && KeyedData.Bool(record, "completed") is bool done)
        {
            SetCompleted(done);
        }
    }

    /// <summary>
    /// Reached through CheckCompletion, which has already checked for null and for
    /// currentlyPlaying. Returns the completion state after the id has been applied.
    /// </summary>
    protected abstract bool Complete(string completionId);

    protected abstract void SetCompleted(bool done);
}

/// <summary>A challenge with a single completion flag.</summary>
public abstract class SingleChallenge : Challenge
{
    public bool completed;

    public override bool IsCompleted() => completed;

    protected override void SetCompleted(bool done) => completed = done;
}

/// <summary>Raced with exactly one car or exactly one driver equipped.</summary>
public sealed class OneCarChallenge : SingleChallenge
{
    public override bool CanPlayChallenge(int raceIndex)
    {
        // Either count being exactly one is enough: two cars with one driver passes, two of each
        // does not, and neither does none of each.
        var users = UserService.Instance;
        return users.GetEquipedItemsByType(InventoryItem.CAR, Subcategory.DEFAULT, false).Count == 1
            || users.GetEquipedItemsByType(InventoryItem.DRIVER, Subcategory.DRIVER, false).Count == 1;
    }

    /// <summary>
    /// The id is not examined; any completion reported during play completes this kind.
    /// </summary>
    protected override bool Complete(string completionId) => completed = true;
}

/// <summary>Completed by racing a given card.</summary>
public sealed class CarLockedChallenge : SingleChallenge
{
    public int itemID;

    public override bool CanPlayChallenge(int raceIndex) => true;

    public override void FromGSData(JsonObject record)
    {
        base.FromGSData(record);
        itemID = KeyedData.Int(record, "itemID") ?? 0;
    }

    protected override bool Complete(string completionId)
    {
        // The whole id must match, so item 42 accepts "Item42" but not "Item421". A mismatch
        // leaves an earlier completion standing.
        if (completionId == "Item" + itemID.ToString(System.Globalization.CultureInfo.InvariantCulture))
        {
            completed = true;
        }

        return completed;
    }
}

/// <summary>Completed by finishing at a target place or better.</summary>
public sealed class FinalPositionChallenge : SingleChallenge
{
    public int targetPosition = 1;

    public override bool CanPlayChallenge(int raceIndex) => true;

    public override void FromGSData(JsonObject record)
    {
        base.FromGSData(record);
        targetPosition = KeyedData.Int(record, "targetPosition") ?? 1;
    }

    protected override bool Complete(string completionId)
    {
        // The number starts after the eight letters of "Position". With a target of 3, "Position3"
        // completes the challenge and "Position4" does not; text that is not a number is ignored.
        if (completionId.StartsWith("Position", StringComparison.Ordinal)
            && int.TryParse(completionId.AsSpan(8), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var place)
            && targetPosition >= place)
        {
            completed = true;
        }

        return completed;
    }
}

/// <summary>A week of races, one opening each day, completed race by race.</summary>
public sealed class WeeklySeriesChallenge : Challenge
{
    /// <summary>
    /// Runs parallel to races: the flag at an index belongs to the race at that index.
    /// </summary>
    public List<bool> completed = [];
    public List<DateTime> raceUnlockDates = [];

    public override bool isDaily => false;

    /// <summary>
    /// Only calendar days are compared, so a race opens at the start of its day whatever time its
    /// unlock date carries. An index outside the list is simply not playable.
    /// </summary>
    public override bool CanPlayChallenge(int raceIndex) =>
        raceIndex >= 0 && raceIndex < raceUnlockDates.Count && raceUnlockDates[raceIndex].Date <= TimeService.Instance.GetTime().Date;

    /// <summary>
    /// The count check matters because All is true for an empty list, which would make a series
    /// without flags count as complete.
    /// </summary>
    public override bool IsCompleted() => completed.Count > 0 && completed.All(c => c);

    public override void FromGSData(JsonObject record)
    {
        base.FromGSData(record);
        // An entry that is not a boolean becomes false rather than being dropped, which keeps
        // later flags aligned with their races.
        completed = KeyedData.List(record, "completed") is { } flags
            ? [.. flags.Select(f => f is JsonValue v && v.TryGetValue<bool>(out var b) && b)]
            : [.. races.Select(_ => false)];
        // Gives each race a flag when the record lists too few: five races with three flags gain
        // two false ones.
        while (completed.Count < races.Count)
        {
            completed.Add(false);
        }

        var start = KeyedData.Date(record, "genDate") ?? StartOfWeek(TimeService.Instance.GetTime());
        // The race at index 0 opens on the start date, index 1 a day later, and so on.
        raceUnlockDates = [.. races.Select((_, i) => start.AddDays(i))];
    }

    /// <summary>
    /// "completed" is an array here, not the single boolean of the base, so LoadSaveData is
    /// overridden to read the same shape.
    /// </summary>
    public override JsonObject ToSaveData() => new() { ["ID"] = ID, ["completed"] = new JsonArray([.. completed.Select(c => (JsonNode)c)]) };

    public override void LoadSaveData(JsonObject record)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (KeyedData.Text(record, "ID") == ID && KeyedData.List(record, "completed") is { } flags)
        {
            completed = [.. flags.Select(f => f is JsonValue v && v.TryGetValue<bool>(out var b) && b)];
        }
    }

    protected override bool Complete(string completionId)
    {
        if (completionId.Contains("Race", StringComparison.Ordinal))
        {
            for (var i = 0; i < races.Count && i < completed.Count; i++)
            {
                // Skipping finished entries and stopping at the first match lets a repeated race
                // be completed once per entry: with races 4, 7, 4, the first "Race4" marks index 0
                // and the second marks index 2.
                if (!completed[i] && completionId == "Race" + races[i].ToString(System.Globalization.CultureInfo.InvariantCulture))
                {
                    completed[i] = true;
                    break;
                }
            }
        }

        return IsCompleted();
    }

    protected override void SetCompleted(bool done)
    {
        for (var i = 0; i < completed.Count; i++)
        {
            completed[i] = done;
        }
    }

    /// <summary>
    /// DayOfWeek counts from Sunday as 0, so a Wednesday (3) goes back three days to Sunday at
    /// midnight.
    /// </summary>
    private static DateTime StartOfWeek(DateTime now) => now.Date.AddDays(-(int)now.DayOfWeek);
}
