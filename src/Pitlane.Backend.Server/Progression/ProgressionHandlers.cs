using System.Globalization;
using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Content;
using Pitlane.Backend.Server.Scripts;
using Pitlane.Backend.Server.Storage;

namespace Pitlane.Backend.Server.Progression;

/// <summary>
/// The requests that grant experience, league points and race points, every amount taken from the
/// server's tables and never from the request, and the tables the game shows progress against:
/// "ProgressionRewardsService" "CreditRace", "ReleaseRace", "CreditCardUpgrade", "TutorialXp",
/// "GetLevelMilestones", "GetLeagueMilestones", "ClaimMilestone"; "LoadService" "LoadDailyLimitXP". Every reply
/// that changes progression carries the server's fields under "progression".
/// </summary>
public static class ProgressionHandlers
{
    public const string Service = "ProgressionRewardsService";

    /// <summary>Races opened and not yet credited kept per player; older ones are forgotten.</summary>
    public const int MaxOpenRaces = 20;

    /// <summary>The tutorial steps that set the experience: entering the factory, the end of the first race.</summary>
    public const int TutorialEnterFactory = 37, TutorialFirstRaceEnd = 60;

    public static ServerProgression Register(BackendServer server, GameContent content, GameDays days, Random random)
    {
        var progression = new ServerProgression(content, days);
        var quests = new QuestHandlers(content, days, progression, random);
        quests.Register(server.Dispatcher);
        RacePassHandlers.Register(server.Dispatcher, progression, quests, random);
        var dispatcher = server.Dispatcher;
        var milestones = new RecordSchema().Required("level", ValueRule.Int(0, 0));
        dispatcher.Register(Service, "GetLevelMilestones", milestones, _ => new BackendRecord().SetNode("levelProgression", ProgressionTables.LevelMilestones(content)));
        dispatcher.Register(Service, "GetLeagueMilestones", milestones, _ => new BackendRecord().SetNode("leagueProgression", ProgressionTables.LeagueMilestones(content)));
        dispatcher.Register(Service, "ClaimMilestone", new RecordSchema().Required("milestoneId", ValueRule.Text(64, allowEmpty: false)),
            context => ClaimMilestone(context, progression, quests, random));
        dispatcher.Register(ContentHandlers.LoadService, "LoadDailyLimitXP", RecordSchema.Empty, _ => new BackendRecord().SetNode("dailyLimitXP", ProgressionTables.DailyLimits(content)));
        dispatcher.Register(Service, "CreditRace", new RecordSchema()
            .Required("raceKey", ValueRule.Text(64, allowEmpty: false))
            .Required("pos1", ValueRule.Int(0, BundleHandlers.MaxPosition))
            .Required("pos2", ValueRule.Int(0, BundleHandlers.MaxPosition))
            .Required("teamPos", ValueRule.Int(-1, 13))
            .Required("oppPos", ValueRule.Int(-1, 13))
            .Required("raceType", ValueRule.Int(0, 9))
            .Optional("daily", ValueRule.Bool())
            .Optional("retired1", ValueRule.Bool())
            .Optional("retired2", ValueRule.Bool())
            .Optional("won", ValueRule.Bool()), context => CreditRace(context, progression, quests));
        dispatcher.Register(Service, "CreditCardUpgrade", new RecordSchema()
            .Required("itemId", ValueRule.Int(0))
            .Required("level", ValueRule.Int(2, 100)), context => CreditCardUpgrade(context, progression, quests));
        dispatcher.Register(Service, "TutorialXp", new RecordSchema()
            .Required("state", ValueRule.Int(0, 68)), context => TutorialXp(context, progression, quests));
        dispatcher.Register(Service, "ReleaseRace", new RecordSchema().Required("raceKey", ValueRule.Text(64, allowEmpty: false)), context => ReleaseRace(context, progression));
        DeveloperHandlers.Register(dispatcher, content, progression);
        server.Options.LoadAllContent.Add(progression);
        server.Options.SaveContent.Add(progression);
        return progression;
    }

    /// <summary>
    /// Opens a race for the player and adds its key to the opponents reply ("RaceKey"); "CreditRace"
    /// pays a key once. A sprint or endurance race after the tutorial stakes the league points of
    /// a lost race at once ("LeagueStake", with the server's figures under "progression"), so a
    /// player who leaves the race keeps the loss; the credit gives the stake back before it applies
    /// the outcome. A daily or seasonal race stakes nothing: a seasonal one earns no league points
    /// and a daily one no gains at all (its challenge pays it). Only the newest <see cref="MaxOpenRaces"/> uncredited keys stay open, so a game asking
    /// for opponents again and again does not grow the database.
    /// </summary>
    public static void IssueRaceKey(ScriptContext context, ServerProgression progression, SpecialRace special, BackendRecord reply)
    {
        ArgumentNullException.ThrowIfNull(progression);
        ArgumentNullException.ThrowIfNull(reply);
        var key = Guid.NewGuid().ToString("N");
        var before = Json.Int(progression.Read(context), "leaguePoints") ?? 0;
        var stake = special != SpecialRace.None ? 0 : TakeStake(context, progression);
        using (var insert = context.Command("INSERT INTO race_keys (player_id, race_key, issued_ms, league_stake, special, points_before) VALUES ($p, $k, $now, $stake, $special, $before)"))
        {
            insert.Parameters.AddWithValue("$p", context.PlayerId);
            insert.Parameters.AddWithValue("$k", key);
            insert.Parameters.AddWithValue("$now", PlayerRecords.NowMs(context.Now));
            insert.Parameters.AddWithValue("$stake", stake);
            insert.Parameters.AddWithValue("$special", (int)special);
            insert.Parameters.AddWithValue("$before", before);
            insert.ExecuteNonQuery();
        }
        using var trim = context.Command("""
            DELETE FROM race_keys WHERE player_id = $p AND credited_ms IS NULL AND rowid NOT IN
                (SELECT rowid FROM race_keys WHERE player_id = $p AND credited_ms IS NULL ORDER BY issued_ms DESC, rowid DESC LIMIT $max)
            """);
        trim.Parameters.AddWithValue("$p", context.PlayerId);
        trim.Parameters.AddWithValue("$max", MaxOpenRaces);
        trim.ExecuteNonQuery();
        reply.Set("RaceKey", key).Set("LeagueStake", stake);
        if (stake > 0) reply.SetNode("progression", ServerProgression.Reply(progression.Read(context)));
    }

    /// <summary>
    /// The league points a lost race costs at the player's division ("LoserPoints"), taken now;
    /// the total never goes below 0, and what was actually taken is the stake. Nothing is staked
    /// before the tutorial is done.
    /// </summary>
    private static int TakeStake(ScriptContext context, ServerProgression progression)
    {
        if (!ServerProgression.TutorialFinished(context)) return 0;
        var content = progression.Content;
        var table = Json.Ints(content.Constants, "LoserPoints") ?? [];
        if (table.Count == 0) return 0;
        var state = progression.Read(context);
        var before = Json.Int(state, "leaguePoints") ?? 0;
        var loss = Math.Min(0, table[Math.Clamp(BundleHandlers.Division(content, before) - 1, 0, table.Count - 1)]);
        var after = (int)Math.Max(0, (long)before + loss);
        if (after == before) return 0;
        state["leaguePoints"] = after;
        state["league"] = ProgressionTables.League(content, after);
        progression.Write(context, state);
        return before - after;
    }

    /// <summary>
    /// The league points the race being run began with, before its stake: what its reward is
    /// measured at, as its credit measures it. The race being run is the player's latest key while
    /// it is open (the game asks for the reward before the credit); a key opened before the points
    /// were kept counts the stored points with its stake. With no open race (a race run without a
    /// key, or one already credited), the stored points.
    /// </summary>
    public static int PointsBeforeOpenRace(ScriptContext context, int stored)
    {
        ArgumentNullException.ThrowIfNull(context);
        using var select = context.Command("SELECT points_before, league_stake, credited_ms FROM race_keys WHERE player_id = $p ORDER BY issued_ms DESC, rowid DESC LIMIT 1");
        select.Parameters.AddWithValue("$p", context.PlayerId);
        using var reader = select.ExecuteReader();
        if (!reader.Read() || !reader.IsDBNull(2)) return stored;
        return reader.IsDBNull(0) ? (int)Math.Min(int.MaxValue, stored + reader.GetInt64(1)) : (int)reader.GetInt64(0);
    }

    /// <summary>How long after its opening a race may be called off with its stake given back: the search's cancel comes before the race can start.</summary>
    public static readonly TimeSpan ReleaseWindow = TimeSpan.FromSeconds(30);

    /// <summary>
    /// A race called off on the versus screen, before it started: its stake is given back and its
    /// key closed, so it can be neither credited nor counted. Refused for a key not open, or past
    /// <see cref="ReleaseWindow"/> (the race was run; its stake stays).
    /// </summary>
    private static BackendRecord ReleaseRace(ScriptContext context, ServerProgression progression)
    {
        var key = context.Attributes.GetString("raceKey")!;
        long stake, issued;
        using (var select = context.Command("SELECT league_stake, issued_ms FROM race_keys WHERE player_id = $p AND race_key = $k AND credited_ms IS NULL"))
        {
            select.Parameters.AddWithValue("$p", context.PlayerId);
            select.Parameters.AddWithValue("$k", key);
            using var reader = select.ExecuteReader();
            if (!reader.Read()) throw new ScriptException("raceKey", "no open race of this player has this key");
            stake = reader.GetInt64(0);
            issued = reader.GetInt64(1);
        }
        if (PlayerRecords.NowMs(context.Now) - issued > (long)ReleaseWindow.TotalMilliseconds) throw new ScriptException("raceKey", "this race has started; its stake stays");
        using (var delete = context.Command("DELETE FROM race_keys WHERE player_id = $p AND race_key = $k"))
        {
            delete.Parameters.AddWithValue("$p", context.PlayerId);
            delete.Parameters.AddWithValue("$k", key);
            delete.ExecuteNonQuery();
        }
        var state = progression.Read(context);
        if (stake > 0)
        {
            var points = (int)Math.Min(int.MaxValue, (Json.Int(state, "leaguePoints") ?? 0) + stake);
            state["leaguePoints"] = points;
            state["league"] = ProgressionTables.League(progression.Content, points);
            progression.Write(context, state);
        }
        return new BackendRecord().Set("leagueStake", (int)stake).SetNode("progression", ServerProgression.Reply(state));
    }

    /// <summary>
    /// A race's gains: the experience of the two final positions (the reward draw's table and
    /// victory bonus), the league points of the player's division for a won or lost duel (never
    /// below 0 in total) and the team's race points, those of both cars' positions ("RacePointsSprint"
    /// for a sprint, "RacePointsEndurance" otherwise; none for a car "retired1" or "retired2" marks), the
    /// figure the reward screen shows and pays sponsors for. A key the server did not issue is refused; a key
    /// already credited answers with the credit it gave, "alreadyCredited" set, and changes nothing,
    /// so a lost reply can be asked for again. The league points the race staked at its opening are
    /// given back before the outcome is applied. A daily race (opened as one, or credited as
    /// "daily") is credited with no gains (its challenge pays it), which lets its quests count; a
    /// stake credited that way stays taken. A seasonal race earns no league points. Experience is held to what races may still
    /// give today ("xpEarnable" is what is left). The league points follow the duel the result
    /// screen called ("won": the teams' race points, a tie the player's), which the team ranks
    /// can contradict (ranks sum the places, points do not fall evenly with them); without it, the
    /// ranks decide.
    /// </summary>
    private static BackendRecord CreditRace(ScriptContext context, ServerProgression progression, QuestHandlers quests)
    {
        var a = context.Attributes;
        var key = a.GetString("raceKey")!;
        string? stored;
        int stake;
        SpecialRace special;
        using (var select = context.Command("SELECT credit, league_stake, special FROM race_keys WHERE player_id = $p AND race_key = $k"))
        {
            select.Parameters.AddWithValue("$p", context.PlayerId);
            select.Parameters.AddWithValue("$k", key);
            using var reader = select.ExecuteReader();
            if (!reader.Read()) throw new ScriptException("raceKey", "no race of this player has this key");
            stored = reader.IsDBNull(0) ? null : reader.GetString(0);
            stake = (int)reader.GetInt64(1);
            special = (SpecialRace)reader.GetInt64(2);
        }
        var state = progression.Read(context);
        if (stored is not null)
        {
            var again = (JsonObject)JsonNode.Parse(stored)!;
            return new BackendRecord().Set("xp", Json.Int(again, "xp") ?? 0).Set("leaguePoints", Json.Int(again, "leaguePoints") ?? 0)
                .Set("racePoints", Json.Int(again, "racePoints") ?? 0).Set("alreadyCredited", true).Set("xpEarnable", progression.XpEarnableToday(context, state))
                .SetNode("progression", ServerProgression.Reply(state));
        }
        if (special == SpecialRace.Daily || a.GetBool("daily") == true)
        {
            var none = new JsonObject { ["xp"] = 0, ["leaguePoints"] = 0, ["racePoints"] = 0, ["daily"] = true };
            MarkCredited(context, key, none);
            return new BackendRecord().Set("xp", 0).Set("leaguePoints", 0).Set("racePoints", 0).Set("alreadyCredited", false)
                .Set("xpEarnable", progression.XpEarnableToday(context, state)).SetNode("progression", ServerProgression.Reply(state));
        }
        var content = progression.Content;
        var sprint = a.GetInt("raceType") == 0;
        var pos1 = a.GetInt("pos1")!.Value;
        var pos2 = a.GetInt("pos2")!.Value;
        var victory = a.GetInt("teamPos") < a.GetInt("oppPos");
        var xp = Math.Min(progression.XpEarnableToday(context, state), BundleHandlers.RaceXp(content, sprint, pos1, pos2, victory));
        // The stake comes back first: the outcome is measured from the points before the race.
        var oldPoints = (int)Math.Min(int.MaxValue, (long)(Json.Int(state, "leaguePoints") ?? 0) + stake);
        var table = Json.Ints(content.Constants, (a.GetBool("won") ?? victory) ? "WinnerPoints" : "LoserPoints") ?? [];
        var division = BundleHandlers.Division(content, oldPoints);
        var cups = table.Count > 0 && special == SpecialRace.None ? table[Math.Clamp(division - 1, 0, table.Count - 1)] : 0;
        var raceTable = Json.Ints(content.Constants, sprint ? "RacePointsSprint" : "RacePointsEndurance") ?? [];
        var racePoints = CarRacePoints(raceTable, pos1, a.GetBool("retired1") == true) + CarRacePoints(raceTable, pos2, a.GetBool("retired2") == true);

        var oldLevel = Json.Int(state, "level") ?? 1;
        var oldRacePoints = Json.Int(state, "totalRacePoints") ?? 0;
        AddXp(content, state, xp);
        progression.CountRaceXp(context, state, xp);
        var newPoints = (int)Math.Max(0, (long)oldPoints + cups);
        state["leaguePoints"] = newPoints;
        state["league"] = ProgressionTables.League(content, newPoints);
        state["totalRacePoints"] = oldRacePoints + racePoints;
        progression.Write(context, state);
        AdvanceQuests(context, content, quests, xp, oldLevel, Json.Int(state, "level") ?? 1);
        quests.Advance(context, "COLLECT_CUPS", newPoints - oldPoints);
        quests.Advance(context, "COLLECT_RACEPOINT", racePoints);
        quests.Advance(context, "PASS_TIER", RacePassHandlers.Tier(content, oldRacePoints + racePoints) - RacePassHandlers.Tier(content, oldRacePoints));
        state = progression.Read(context);

        MarkCredited(context, key, new JsonObject { ["xp"] = xp, ["leaguePoints"] = newPoints - oldPoints, ["racePoints"] = racePoints });
        return new BackendRecord().Set("xp", xp).Set("leaguePoints", newPoints - oldPoints).Set("racePoints", racePoints)
            .Set("alreadyCredited", false).Set("xpEarnable", progression.XpEarnableToday(context, state)).SetNode("progression", ServerProgression.Reply(state));
    }

    // A retired car's place comes from the order the cars stopped in and scores nothing, as on the result screen.
    private static int CarRacePoints(List<int> table, int position, bool retired) => !retired && position < table.Count ? table[position] : 0;

    private static void MarkCredited(ScriptContext context, string key, JsonObject credit)
    {
        using var update = context.Command("UPDATE race_keys SET credited_ms = $now, credit = $c WHERE player_id = $p AND race_key = $k AND credited_ms IS NULL");
        update.Parameters.AddWithValue("$now", PlayerRecords.NowMs(context.Now));
        update.Parameters.AddWithValue("$c", credit.ToJsonString());
        update.Parameters.AddWithValue("$p", context.PlayerId);
        update.Parameters.AddWithValue("$k", key);
        if (update.ExecuteNonQuery() == 0) throw new ScriptException("raceKey", "this race was already credited");
    }

    /// <summary>
    /// The experience of one card upgrade: the level table of the card's rarity, entry level − 1.
    /// Paid once per card and level; an unknown card, a level beyond its table or a second credit
    /// is refused.
    /// </summary>
    private static BackendRecord CreditCardUpgrade(ScriptContext context, ServerProgression progression, QuestHandlers quests)
    {
        var content = progression.Content;
        var id = context.Attributes.GetInt("itemId")!.Value;
        var level = context.Attributes.GetInt("level")!.Value;
        var card = Json.Records(content.Catalogue).FirstOrDefault(c => Json.Int(c, "Id") == id) ?? throw new ScriptException("itemId", "no card of this id");
        var rarity = Json.Int(card, "CardRarity") ?? 0;
        var rarityName = rarity >= 0 && rarity < ContentValidator.Rarities.Count ? ContentValidator.Rarities[rarity] : "";
        var table = Json.Ints(Json.Object(content.CardSimulator, rarityName), "xpEarned") ?? [];
        if (level - 1 >= table.Count) throw new ScriptException("level", "beyond this card's levels");
        Once(context, string.Create(CultureInfo.InvariantCulture, $"card:{id}:{level}"), "this card's upgrade to this level was already credited");
        var state = progression.Read(context);
        var oldLevel = Json.Int(state, "level") ?? 1;
        AddXp(content, state, table[level - 1]);
        progression.Write(context, state);
        AdvanceQuests(context, content, quests, table[level - 1], oldLevel, Json.Int(state, "level") ?? 1);
        state = progression.Read(context);
        return new BackendRecord().Set("xp", table[level - 1]).SetNode("progression", ServerProgression.Reply(state));
    }

    /// <summary>
    /// The tutorial's own experience: entering the factory sets it to 10, the end of the first race
    /// tops it up to 200. Each once, and only while the stored tutorial is not done.
    /// </summary>
    private static BackendRecord TutorialXp(ScriptContext context, ServerProgression progression, QuestHandlers quests)
    {
        var step = context.Attributes.GetInt("state")!.Value;
        if (step is not (TutorialEnterFactory or TutorialFirstRaceEnd)) throw new ScriptException("state", "this tutorial step grants no experience");
        if (ServerProgression.TutorialFinished(context)) throw new ScriptException("state", "the tutorial is done");
        Once(context, "tutorial:" + step.ToString(CultureInfo.InvariantCulture), "this tutorial step was already credited");
        var state = progression.Read(context);
        var xp = Json.Int(state, "xp") ?? 0;
        var target = step == TutorialEnterFactory ? 10 : Math.Max(xp, 200);
        AddXp(progression.Content, state, target - xp);
        progression.Write(context, state);
        return new BackendRecord().Set("xp", target - xp).SetNode("progression", ServerProgression.Reply(state));
    }

    /// <summary>The experience objectives the server advances after a gain: the experience, and one level-up whatever the levels crossed.</summary>
    private static void AdvanceQuests(ScriptContext context, GameContent content, QuestHandlers quests, int xp, int oldLevel, int newLevel)
    {
        quests.Advance(context, "COLLECT_XP", xp);
        if (newLevel != oldLevel) quests.Advance(context, "REACH_LEVEL_UP", 1);
    }

    private static void Once(ScriptContext context, string credit, string refusal)
    {
        using var insert = context.Command("INSERT OR IGNORE INTO progression_credits (player_id, credit, credited_ms) VALUES ($p, $c, $now)");
        insert.Parameters.AddWithValue("$p", context.PlayerId);
        insert.Parameters.AddWithValue("$c", credit);
        insert.Parameters.AddWithValue("$now", PlayerRecords.NowMs(context.Now));
        if (insert.ExecuteNonQuery() == 0) throw new ScriptException("credit", refusal);
    }

    /// <summary>Adds experience (held within 32 bits) and recomputes the level from the curve.</summary>
    public static void AddXp(GameContent content, JsonObject state, int amount)
    {
        var xp = (int)Math.Clamp((long)(Json.Int(state, "xp") ?? 0) + amount, 0, int.MaxValue);
        state["xp"] = xp;
        state["level"] = ProgressionTables.Level(content, xp);
    }

    /// <summary>
    /// Pays or unlocks a milestone of either track once: it must be one of the served milestones,
    /// reached (experience or league points at or above its points) and not claimed before. Cash
    /// and credits go to the stored balance, the booster is drawn here; the reply lists what the
    /// game shows and does (cards to credit, buildings to create, tracks to announce). A division
    /// moves the division quests on.
    /// </summary>
    private static BackendRecord ClaimMilestone(ScriptContext context, ServerProgression progression, QuestHandlers quests, Random random)
    {
        var id = context.Attributes.GetString("milestoneId")!;
        var content = progression.Content;
        var level = ProgressionTables.LevelMilestones(content).OfType<JsonObject>().FirstOrDefault(m => Json.Text(m, "id") == id);
        var league = level is null ? ProgressionTables.LeagueMilestones(content).OfType<JsonObject>().FirstOrDefault(m => Json.Text(m, "id") == id) : null;
        var milestone = level ?? league ?? throw new ScriptException("milestoneId", "no milestone has this id");
        var state = progression.Read(context);
        var points = Json.Int(state, level is not null ? "xp" : "leaguePoints") ?? 0;
        if (points < (Json.Int(milestone, "pointsValue") ?? 0)) throw new ScriptException("milestoneId", "this milestone is not reached");
        var claimed = (JsonArray)state["reachedMilestones"]!;
        if (ServerProgression.Claimed(claimed, id)) throw new ScriptException("milestoneId", "this milestone is already claimed");
        claimed.Add(id);
        var reply = new BackendRecord().Set("milestoneId", id);
        if (milestone["isConsumable"]?.GetValue<bool>() == true)
        {
            var soft = Json.Int(milestone, "softCurrency") ?? 0;
            var hard = Json.Int(milestone, "hardCurrency") ?? 0;
            if (soft > 0) reply.SetNode("currencies", Wallet.Add(context, "SOFT", soft)).Set("cash", soft);
            if (hard > 0) reply.SetNode("currencies", Wallet.Add(context, "HARD", hard)).Set("credits", hard);
            if (Json.Records(Json.List(milestone, "boosters")).Select(b => Json.Text(b, "boosterName")).FirstOrDefault() is { } booster)
            {
                reply.SetNode("boosters", new JsonArray(new JsonObject { ["name"] = booster, ["itemsId"] = BundleHandlers.DrawCards(context, content, booster, random) }));
            }
            var cards = Json.Records(Json.List(milestone, "cards")).Select(c => Json.Int(c, "itemId")).OfType<int>().Select(c => (JsonNode?)c).ToArray();
            if (cards.Length > 0) reply.SetNode("cards", new JsonArray(cards));
        }
        else
        {
            foreach (var key in new[] { "buildings", "tracks", "bundles", "carCategories" })
            {
                if (Json.List(milestone, key) is { Count: > 0 } list) reply.SetNode(key, list.DeepClone());
            }
            if (milestone["dailyRaces"]?.GetValue<bool>() == true) reply.Set("dailyRaces", true);
        }
        progression.Write(context, state);
        if (league is not null && id != "Starter" && !id.Contains("_step", StringComparison.Ordinal)) quests.Advance(context, "REACH_DIVISION_UP", 1);
        return reply.SetNode("progression", ServerProgression.Reply(progression.Read(context)));
    }
}
