using System.Text.Json.Nodes;

namespace Pitlane.Backend.Server.Content;

/// <summary>
/// What the server schedules per game day and per week, drawn from the content pools by a
/// generator seeded with the day (or the week): every player sees the same draw, and asking again
/// the same day gives the same answer.
/// </summary>
public static class DailyDraws
{
    /// <summary>Daily challenges a day holds; the featured one is the last.</summary>
    public const int DailyChallengeCount = 5;

    /// <summary>The index the game counts as the featured daily race, so the featured challenge sits there.</summary>
    public const int FeaturedIndex = DailyChallengeCount - 1;

    /// <summary>Daily offers the shop shows at most, the credits offer included.</summary>
    public const int MaxDailyOffers = 6;

    private static readonly string[] RaceLists = ["dailyRaces", "practice", "weeklySprintRaces", "weeklyEnduRaces"];

    /// <summary>A generator seeded by a day or week number and the list it draws, so the lists differ from each other.</summary>
    public static Random Seeded(long number, int list) => new(unchecked((int)(number * 1_000_003L + list * 7_919L)));

    /// <summary>Up to <paramref name="count"/> distinct entries of the pool in the drawn order.</summary>
    public static List<T> Pick<T>(IReadOnlyList<T> pool, int count, Random random)
    {
        var items = pool.ToList();
        var take = Math.Clamp(count, 0, items.Count);
        for (var i = 0; i < take; i++)
        {
            var j = random.Next(i, items.Count);
            (items[i], items[j]) = (items[j], items[i]);
        }
        return items.GetRange(0, take);
    }

    /// <summary>
    /// The activities record of a game day. "Date" is the day's start (05:00 UTC) in milliseconds, so
    /// the game takes a new record exactly once a game day and keeps its challenge progress within
    /// it. The daily races, the practice list and the daily challenges change every day, the weekly
    /// lists and challenges every Monday. Four daily challenges come from the daily pool and the
    /// featured one from the featured pool, always at index 4: the game counts the launch of index 4
    /// as the featured race whatever the card reads. Circuits this server does not have are left out
    /// of the race lists.
    /// </summary>
    public static JsonObject Activities(GameContent content, GameDay day)
    {
        var pools = content.Activities;
        var known = content.Circuits is null ? null : Json.Records(content.Circuits).Select(c => Json.Int(c, "Id")).OfType<int>().ToHashSet();
        var record = new JsonObject { ["Date"] = day.StartMs };
        for (var list = 0; list < RaceLists.Length; list++)
        {
            var key = RaceLists[list];
            var drawn = Json.Object(pools, key);
            var pool = (Json.Ints(drawn, "pool") ?? []).Where(id => known is null || known.Contains(id)).ToList();
            var number = list < 2 ? day.Number : day.Week;
            record[key] = Ints(Pick(pool, Json.Int(drawn, "count") ?? pool.Count, Seeded(number, list)));
        }
        var daily = Pick(Json.Records(Json.List(pools, "dailyChallenges")).ToList(), FeaturedIndex, Seeded(day.Number, 10));
        var featured = Pick(Json.Records(Json.List(pools, "featuredChallenges")).ToList(), 1, Seeded(day.Number, 11));
        var dailyList = new JsonArray();
        foreach (var (template, i) in daily.Concat(featured).Select((t, i) => (t, i)))
            dailyList.Add(Challenge(template, $"D{i + 1}-{day.Number}", i == FeaturedIndex ? 1 : 0));
        record["dailyChallenges"] = dailyList;
        var weekly = Pick(Json.Records(Json.List(pools, "weeklyChallenges")).ToList(), Json.Int(pools, "weeklyChallengeCount") ?? 1, Seeded(day.Week, 12));
        record["weeklyChallenges"] = new JsonArray(weekly.Select((t, i) => (JsonNode)Challenge(t, $"W{i + 1}-{day.Week}", 0)).ToArray());
        return record;
    }

    private static JsonObject Challenge(JsonObject template, string id, int featured)
    {
        var challenge = new JsonObject { ["ID"] = id };
        foreach (var (key, value) in template) challenge[key] = value?.DeepClone();
        challenge["featured"] = featured;
        return challenge;
    }

    /// <summary>
    /// The daily offers of a game day: the credits offer first (the game credits credits only for the
    /// offer of index 0), then up to five drawn from the pool. Each offer comes with the level it
    /// opens at, in the same order.
    /// </summary>
    public static (JsonArray Offers, JsonArray MinLevels) DailyOffers(GameContent content, GameDay day)
    {
        var daily = Json.Object(content.Shop, "DailyOffers");
        var offers = new JsonArray();
        var levels = new JsonArray();
        var first = Json.Object(daily, "first");
        var drawn = Pick(Json.Records(Json.List(daily, "pool")).ToList(), Json.Int(daily, "perDay") ?? 0, Seeded(day.Number, 20));
        foreach (var offer in (first is null ? drawn : drawn.Prepend(first)).Take(MaxDailyOffers))
        {
            var copy = new JsonObject();
            foreach (var (key, value) in offer)
            {
                if (key != "minLevel") copy[key] = value?.DeepClone();
            }
            offers.Add(copy);
            levels.Add(Json.Int(offer, "minLevel") ?? 1);
        }
        return (offers, levels);
    }

    /// <summary>
    /// The player's own calendar week: the content's weeks in turn, one for every seven days the
    /// player has come back, with today at the day the player is on.
    /// </summary>
    public static JsonObject? CalendarWeek(GameContent content, long week, int currentDay)
    {
        if (CalendarWeekOf(content, week) is not { } shown) return null;
        var copy = (JsonObject)shown.DeepClone();
        copy["CurrentDay"] = currentDay;
        return copy;
    }

    /// <summary>The days of the player's week <paramref name="week"/>; 0 without any week in the content.</summary>
    public static int CalendarDayCount(GameContent content, long week) =>
        CalendarWeekOf(content, week) is { } shown ? Json.Records(Json.List(shown, "Days")).Count() : 0;

    private static JsonObject? CalendarWeekOf(GameContent content, long week)
    {
        var weeks = Json.Records(Json.List(content.CalendarWeeks, "weeks")).ToList();
        return weeks.Count == 0 ? null : weeks[(int)(((week % weeks.Count) + weeks.Count) % weeks.Count)];
    }

    private static JsonArray Ints(IEnumerable<int> values) => new(values.Select(v => (JsonNode)v).ToArray());
}
