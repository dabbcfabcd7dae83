using System.Globalization;
using Pitlane.Engine;
using Pitlane.Game.Race.Model;

namespace Pitlane.Game.Race.Results;

/// <summary>What the end-of-race quests look at: the race and how the player's two cars ran it.</summary>
public sealed record RaceQuestFacts(RaceMode Mode, bool IsSprint, bool PlayerWon, int Pos1, int Pos2, int Pits1, int Pits2, int Boosts1, int Boosts2,
    bool AutoRaceUsed, int TyreSetsUsed);

/// <summary>The arithmetic of the result and reward screens, kept apart so it can be checked without a race.</summary>
public static class ResultRules
{
    /// <summary>The signed win streak after a race: a win after losses and a loss after wins both give 0.</summary>
    public static int NextWinStreak(int streak, bool victory) => victory
        ? (streak < 0 ? 0 : streak + 1)
        : (streak <= 0 ? streak - 1 : 0);

    /// <summary>
    /// The per-division table's entry for a global division; a division of 0 (below the first
    /// cut-off) takes the first entry rather than reading before the table. 0 for an empty table.
    /// </summary>
    public static int DivisionEntry(IReadOnlyList<int> table, int globalDivision) =>
        table.Count == 0 ? 0 : table[Math.Clamp(globalDivision - 1, 0, table.Count - 1)];

    /// <summary>A sponsor objective: driver 1 one car, driver 2 both cars, at place N (from 1) or better.</summary>
    public static bool CheckCondition(int driver, int position, int pos1, int pos2)
    {
        if (driver == 1 && position is >= 1 and <= 7)
        {
            return pos1 < position || pos2 < position;
        }

        if (driver == 2 && position is >= 2 and <= 7)
        {
            return pos1 < position && pos2 < position;
        }

        if (driver != -1 || position != -1)
        {
            Log.Error("Driver condition doesn't exist");
        }

        return false;
    }

    /// <summary>Cash per race point of a sponsor: its whole rate, raised by the developers' multiplier, rounded down.</summary>
    public static int CashPerPoint(float rate, float multiplier) => (int)MathF.Floor(multiplier * (int)rate);

    /// <summary>The part of this race's cash that fits under the day's cap, from what was earned before it.</summary>
    public static int CashUnderCap(int earnedNow, int earnedBefore, int cap) => Math.Max(0, Math.Min(earnedNow + earnedBefore, cap) - earnedBefore);

    /// <summary>Where a gauge stands between 0 and its maximum; an empty gauge when there is no maximum.</summary>
    public static float Fill(float value, float max) => max <= 0f ? 0f : Math.Clamp(value / max, 0f, 1f);

    /// <summary>
    /// The place a line shows: its rank in the list (the race may report places with gaps for
    /// cars it ended), past the grid for a car out of the race, none for a line without place.
    /// Without a rank the reported place is shown.
    /// </summary>
    public static int LinePlace(int driverPosition, int rank, int carCount) => driverPosition switch
    {
        -1 => -1,
        _ when driverPosition >= carCount || driverPosition > 13 => Math.Max(14, driverPosition),
        _ => rank >= 0 ? rank : driverPosition,
    };

    /// <summary>
    /// A result line's place: "RET" past the last grid slot, "---" for a line without place,
    /// otherwise the place from 1 ("1" to "9", then "10" to "14").
    /// </summary>
    public static string PositionText(int driverPosition) => driverPosition switch
    {
        > 13 => "RET",
        -1 => "---",
        _ => (driverPosition + 1).ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// A result line's time in hundredths: the winner's race time ("1:07.53"), every other car's
    /// gap with a "+" ("+7.53", "+1:07.50"); "RET" for a retired car, "---" without a place or
    /// for a car stopped before it covered the distance with no time to show (<see cref="StoppedTime"/>).
    /// </summary>
    public static string TimeText(int driverPosition, float totalLapTime, bool hasTime = true)
    {
        if (driverPosition == -1 || (!hasTime && driverPosition <= 13))
        {
            return "---";
        }

        if (driverPosition > 13)
        {
            return "RET";
        }

        var t = MathF.Abs(totalLapTime);
        if (!float.IsFinite(t))
        {
            return "---";
        }

        var hundredthsTotal = (long)Math.Round(t * 100.0);
        var minutes = hundredthsTotal / 6000;
        var seconds = hundredthsTotal / 100 % 60;
        var hundredths = hundredthsTotal % 100;
        var sign = driverPosition == 0 ? "" : "+";
        return minutes > 0
            ? string.Create(CultureInfo.InvariantCulture, $"{sign}{minutes}:{seconds:00}.{hundredths:00}")
            : string.Create(CultureInfo.InvariantCulture, $"{sign}{(hundredthsTotal / 100)}.{hundredths:00}");
    }

    /// <summary>
    /// How far a car had come when the race was ended for it (both of the player's cars out of a
    /// local race) before it covered the distance: its completed lap times, the time of the lap it
    /// was on and its distance along the track.
    /// </summary>
    public readonly record struct StoppedRun(IReadOnlyList<float>? Laps, int LapsDone, float LapTime, float Distance)
    {
        /// <summary>The race time so far: the completed laps and the one under way.</summary>
        public float Elapsed => LapsTime(this, LapsDone) + LapTime;
    }

    /// <summary>
    /// The time a stopped car's line reads. The leader of the field reads its race time so far.
    /// Behind a leader still running, every car reads how long the leader took over the distance
    /// it was behind, at the leader's average pace (one pace for the whole field, so the gaps grow
    /// with the places). Behind a leader that had finished, a car reads its gap where it last
    /// crossed the line (its time over the laps it completed less the winner's over the same laps),
    /// and none before it crossed it once.
    /// </summary>
    public static float? StoppedTime(StoppedRun car, StoppedRun leader, bool isLeader, bool leaderFinished)
    {
        if (isLeader)
        {
            return car.Elapsed;
        }

        if (leaderFinished)
        {
            var k = car.LapsDone;
            return k > 0 && leader.LapsDone >= k ? MathF.Max(0f, LapsTime(car, k) - LapsTime(leader, k)) : null;
        }

        return leader.Distance > 0f && leader.Elapsed > 0f ? MathF.Max(0f, leader.Distance - car.Distance) * leader.Elapsed / leader.Distance : null;
    }

    private static float LapsTime(StoppedRun run, int laps)
    {
        var total = 0f;
        for (var k = 0; k < laps && run.Laps is { } times && k < times.Count; k++)
        {
            total += times[k];
        }

        return total;
    }

    /// <summary>Time until the next game day (05:00 UTC), written "2H 5MIN".</summary>
    public static string TimeToDailyReset(DateTime nowUtc)
    {
        var reset = nowUtc.Date.AddHours(5);
        if (reset <= nowUtc)
        {
            reset = reset.AddDays(1);
        }

        var minutes = (int)Math.Ceiling((reset - nowUtc).TotalMinutes);
        return string.Create(CultureInfo.InvariantCulture, $"{minutes / 60}H {minutes % 60}MIN");
    }

    /// <summary>
    /// The end-of-race quest objectives this race advances. Finishing counts every race, a win
    /// objective only a won one, a daily finish every daily race and a daily win only a met
    /// objective. Objectives that compare against a quest's parameters count only when the quest
    /// gives them (<paramref name="parameters"/> returns the quest's parameter one and two).
    /// </summary>
    public static List<string> EndOfRaceObjectives(RaceQuestFacts race, Func<string, (int? One, int? Two)>? parameters = null)
    {
        ArgumentNullException.ThrowIfNull(race);
        parameters ??= _ => (null, null);
        var list = new List<string>();
        var normal = race.Mode is RaceMode.Sprint or RaceMode.Endurance;
        var kind = race.IsSprint ? "SPRINT" : "ENDURANCE";
        bool SamePits(string name) => parameters(name).One is int p && race.Pits1 == race.Pits2 && race.Pits1 == p;
        bool SameBoosts(string name) => parameters(name).One is int p && race.Boosts1 == race.Boosts2 && race.Boosts1 == p;
        bool Top(string name)
        {
            var (one, two) = parameters(name);
            if (one is not int p1 || two is not int p2)
            {
                return false;
            }

            var best = Math.Min(race.Pos1, race.Pos2);
            return (p1 == 1 && best <= p2) || (p1 == 2 && race.Pos1 <= p2 && race.Pos2 <= p2);
        }

        bool Tyres(string name) => parameters(name).One is int p && p >= race.TyreSetsUsed;

        if (race.PlayerWon && normal)
        {
            list.Add("WIN_RACE");
            list.Add("WIN_" + kind);
            Add(list, "WIN_" + kind + "_PIT", SamePits);
            Add(list, "WIN_RACE_PTP", SameBoosts);
            Add(list, "WIN_TOP", Top);
        }

        list.Add("FINISH_RACE");
        list.Add("FINISH_" + kind);
        Add(list, "FINISH_" + kind + "_PIT", SamePits);
        Add(list, "FINISH_RACE_PTP", SameBoosts);
        Add(list, "FINISH_TOP", Top);
        var daily = race.Mode switch
        {
            RaceMode.DailyNormal => "DAILY_CLASSIC",
            RaceMode.DailyFeatured => "DAILY_FEATURED",
            _ => null,
        };
        if (daily is not null)
        {
            list.Add("FINISH_" + daily);
            if (race.PlayerWon)
            {
                list.Add("WIN_" + daily);
            }
        }

        if (race.PlayerWon)
        {
            Add(list, "WIN_TYRES", Tyres);
        }

        Add(list, "FINISH_TIRES", Tyres);
        if (!race.AutoRaceUsed)
        {
            if (race.PlayerWon)
            {
                list.Add("WIN_RACE_NOFAST");
            }

            list.Add("FINISH_RACE_NO_FAST");
        }

        return list;
    }

    /// <summary>The objectives measured against a quest's own figures; they count per quest.</summary>
    public static IReadOnlySet<string> QuestMeasured { get; } = new HashSet<string>(StringComparer.Ordinal)
    {
        "WIN_SPRINT_PIT", "WIN_ENDURANCE_PIT", "WIN_RACE_PTP", "WIN_TOP", "WIN_TYRES",
        "FINISH_SPRINT_PIT", "FINISH_ENDURANCE_PIT", "FINISH_RACE_PTP", "FINISH_TOP", "FINISH_TIRES",
    };

    private static void Add(List<string> list, string name, Func<string, bool> condition)
    {
        if (condition(name))
        {
            list.Add(name);
        }
    }
}
