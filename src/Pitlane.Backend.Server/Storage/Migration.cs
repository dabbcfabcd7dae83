using Microsoft.Data.Sqlite;
using Pitlane.Backend.Server.Security;

namespace Pitlane.Backend.Server.Storage;

/// <summary>
/// One step of the schema: the statements that take the database from version − 1 to version,
/// then, for steps SQL alone cannot do, code run in the same transaction.
/// </summary>
public sealed record Migration(int Version, string Description, IReadOnlyList<string> Statements, Action<SqliteConnection, SqliteTransaction>? Apply = null);

/// <summary>Every schema step, oldest first. Steps are never edited once shipped; a change is a new step.</summary>
public static class Migrations
{
    public static readonly IReadOnlyList<Migration> All =
    [
        new(1, "players, devices and per-player records",
        [
            """
            CREATE TABLE players (
                player_id     TEXT PRIMARY KEY,
                display_name  TEXT,
                user_name     TEXT UNIQUE COLLATE NOCASE,
                password_hash TEXT,
                created_ms    INTEGER NOT NULL
            )
            """,
            """
            CREATE TABLE devices (
                device_id  TEXT PRIMARY KEY,
                player_id  TEXT NOT NULL REFERENCES players(player_id) ON DELETE CASCADE,
                device_os  TEXT,
                created_ms INTEGER NOT NULL
            )
            """,
            "CREATE INDEX devices_by_player ON devices(player_id)",
            // Whole records the game writes and reads back as they are (save, inventory, timed events...).
            """
            CREATE TABLE player_records (
                player_id  TEXT NOT NULL REFERENCES players(player_id) ON DELETE CASCADE,
                kind       TEXT NOT NULL,
                body       TEXT NOT NULL,
                updated_ms INTEGER NOT NULL,
                PRIMARY KEY (player_id, kind)
            )
            """,
        ]),
        new(2, "file store",
        [
            """
            CREATE TABLE upload_tickets (
                ticket     TEXT PRIMARY KEY,
                player_id  TEXT NOT NULL REFERENCES players(player_id) ON DELETE CASCADE,
                expires_ms INTEGER NOT NULL
            )
            """,
            """
            CREATE TABLE uploads (
                upload_id    TEXT PRIMARY KEY,
                player_id    TEXT NOT NULL REFERENCES players(player_id) ON DELETE CASCADE,
                content_type TEXT NOT NULL,
                data         BLOB NOT NULL,
                created_ms   INTEGER NOT NULL
            )
            """,
        ]),
        new(3, "device ids kept only as keyed hashes",
        [
            "CREATE TABLE server_keys (name TEXT PRIMARY KEY, value BLOB NOT NULL)",
        ], HashDeviceIds),
        new(4, "server-owned progression: race keys and one-time credits",
        [
            // A race the opponents reply opened; credited once, its credit kept for a resend.
            """
            CREATE TABLE race_keys (
                player_id   TEXT NOT NULL REFERENCES players(player_id) ON DELETE CASCADE,
                race_key    TEXT NOT NULL,
                issued_ms   INTEGER NOT NULL,
                credited_ms INTEGER,
                credit      TEXT,
                PRIMARY KEY (player_id, race_key)
            )
            """,
            // Gains the server grants once: a card upgrade per card and level, a tutorial step.
            """
            CREATE TABLE progression_credits (
                player_id   TEXT NOT NULL REFERENCES players(player_id) ON DELETE CASCADE,
                credit      TEXT NOT NULL,
                credited_ms INTEGER NOT NULL,
                PRIMARY KEY (player_id, credit)
            )
            """,
        ], KeepSavedProgression),
        new(5, "account tokens, the one-time reward of linking an account, upload tickets per hour",
        [
            // Only the hash of a token is kept; a stolen copy of the file signs nobody in.
            """
            CREATE TABLE account_tokens (
                token_hash BLOB PRIMARY KEY,
                player_id  TEXT NOT NULL REFERENCES players(player_id) ON DELETE CASCADE,
                created_ms INTEGER NOT NULL,
                used_ms    INTEGER NOT NULL
            )
            """,
            "CREATE INDEX account_tokens_by_player ON account_tokens(player_id)",
            // Upload tickets a player had this hour, used or not, so tickets cannot be asked for without end.
            "CREATE TABLE upload_ticket_log (player_id TEXT NOT NULL REFERENCES players(player_id) ON DELETE CASCADE, issued_ms INTEGER NOT NULL)",
            "CREATE INDEX upload_ticket_log_by_player ON upload_ticket_log(player_id, issued_ms)",
            // Apart from the progression credits, which a progress reset clears: the reward stays given.
            """
            CREATE TABLE account_rewards (
                player_id  TEXT PRIMARY KEY REFERENCES players(player_id) ON DELETE CASCADE,
                granted_ms INTEGER NOT NULL
            )
            """,
        ]),
        new(6, "nearby lobby, nearby pairings and race matchmaking requests",
        [
            // A player in nearby matchmaking offers one pending match, listed to the others.
            """
            CREATE TABLE nearby_lobby (
                player_id  TEXT PRIMARY KEY REFERENCES players(player_id) ON DELETE CASCADE,
                pending_id TEXT NOT NULL UNIQUE,
                entered_ms INTEGER NOT NULL,
                seen_ms    INTEGER NOT NULL
            )
            """,
            // Two players paired nearby: the joiner hosts; launched once the host confirmed the circuit.
            """
            CREATE TABLE nearby_matches (
                match_id    TEXT PRIMARY KEY,
                host_id     TEXT NOT NULL REFERENCES players(player_id) ON DELETE CASCADE,
                guest_id    TEXT NOT NULL REFERENCES players(player_id) ON DELETE CASCADE,
                match_group TEXT NOT NULL UNIQUE,
                random      TEXT NOT NULL,
                circuit_id  INTEGER,
                launched    INTEGER NOT NULL DEFAULT 0,
                created_ms  INTEGER NOT NULL
            )
            """,
            // A race matchmaking request waiting for the other request of its match group.
            """
            CREATE TABLE race_requests (
                match_group TEXT NOT NULL,
                player_id   TEXT NOT NULL REFERENCES players(player_id) ON DELETE CASCADE,
                request     TEXT NOT NULL,
                created_ms  INTEGER NOT NULL,
                PRIMARY KEY (match_group, player_id)
            )
            """,
        ]),
        new(7, "alliances: members and roles, applications, invitations, team chat, card requests, inventory deltas",
        [
            """
            CREATE TABLE alliances (
                team_id     TEXT PRIMARY KEY,
                name        TEXT NOT NULL UNIQUE COLLATE NOCASE,
                description TEXT NOT NULL,
                logo        TEXT NOT NULL,
                region      TEXT NOT NULL,
                is_public   INTEGER NOT NULL,
                max_members INTEGER NOT NULL,
                created_ms  INTEGER NOT NULL
            )
            """,
            // One alliance per player: the player is the key.
            """
            CREATE TABLE alliance_members (
                player_id TEXT PRIMARY KEY REFERENCES players(player_id) ON DELETE CASCADE,
                team_id   TEXT NOT NULL REFERENCES alliances(team_id) ON DELETE CASCADE,
                role      TEXT NOT NULL CHECK (role IN ('owner', 'admin', 'member')),
                joined_ms INTEGER NOT NULL,
                seq       INTEGER NOT NULL
            )
            """,
            "CREATE INDEX alliance_members_by_team ON alliance_members(team_id, seq)",
            """
            CREATE TABLE alliance_applications (
                team_id    TEXT NOT NULL REFERENCES alliances(team_id) ON DELETE CASCADE,
                player_id  TEXT NOT NULL REFERENCES players(player_id) ON DELETE CASCADE,
                created_ms INTEGER NOT NULL,
                seq        INTEGER NOT NULL,
                PRIMARY KEY (team_id, player_id)
            )
            """,
            "CREATE INDEX alliance_applications_by_player ON alliance_applications(player_id, seq)",
            """
            CREATE TABLE alliance_invitations (
                team_id    TEXT NOT NULL REFERENCES alliances(team_id) ON DELETE CASCADE,
                player_id  TEXT NOT NULL REFERENCES players(player_id) ON DELETE CASCADE,
                inviter_id TEXT NOT NULL,
                created_ms INTEGER NOT NULL,
                seq        INTEGER NOT NULL,
                PRIMARY KEY (team_id, player_id)
            )
            """,
            "CREATE INDEX alliance_invitations_by_player ON alliance_invitations(player_id, seq)",
            // The sender's public name is kept with the line, as it was when sent.
            """
            CREATE TABLE alliance_chat (
                line_id   INTEGER PRIMARY KEY,
                team_id   TEXT NOT NULL REFERENCES alliances(team_id) ON DELETE CASCADE,
                player_id TEXT NOT NULL,
                who       TEXT NOT NULL,
                message   TEXT NOT NULL,
                sent_ms   INTEGER NOT NULL
            )
            """,
            "CREATE INDEX alliance_chat_by_team ON alliance_chat(team_id, line_id)",
            "CREATE INDEX alliance_chat_by_sender ON alliance_chat(player_id, sent_ms)",
            """
            CREATE TABLE card_requests (
                request_id INTEGER PRIMARY KEY,
                team_id    TEXT NOT NULL REFERENCES alliances(team_id) ON DELETE CASCADE,
                player_id  TEXT NOT NULL REFERENCES players(player_id) ON DELETE CASCADE,
                username   TEXT NOT NULL,
                item_id    INTEGER NOT NULL,
                wanted     INTEGER NOT NULL,
                count      INTEGER NOT NULL DEFAULT 0,
                created_ms INTEGER NOT NULL,
                expires_ms INTEGER NOT NULL,
                closed_ms  INTEGER
            )
            """,
            "CREATE UNIQUE INDEX card_requests_open ON card_requests(player_id, item_id) WHERE closed_ms IS NULL",
            "CREATE INDEX card_requests_by_team ON card_requests(team_id, created_ms)",
            // Copies the server moved between inventories; a save that lists a delta has it in.
            """
            CREATE TABLE inventory_deltas (
                delta_id   TEXT PRIMARY KEY,
                player_id  TEXT NOT NULL REFERENCES players(player_id) ON DELETE CASCADE,
                item_id    INTEGER NOT NULL,
                change     INTEGER NOT NULL,
                created_ms INTEGER NOT NULL,
                applied_ms INTEGER
            )
            """,
            "CREATE INDEX inventory_deltas_open ON inventory_deltas(player_id) WHERE applied_ms IS NULL",
        ]),
        new(SocialStep, "public team names and the league leaderboard",
        [
            // The name other players see; one player per name whatever its letter case.
            """
            CREATE TABLE public_names (
                player_id TEXT PRIMARY KEY REFERENCES players(player_id) ON DELETE CASCADE,
                name      TEXT NOT NULL UNIQUE COLLATE NOCASE
            )
            """,
            // One row per player past the tutorial, rewritten with every save or progression change.
            """
            CREATE TABLE leaderboard (
                player_id  TEXT PRIMARY KEY REFERENCES players(player_id) ON DELETE CASCADE,
                flag       TEXT NOT NULL,
                races      INTEGER NOT NULL,
                picture_id TEXT NOT NULL,
                points     INTEGER NOT NULL,
                reached_ms INTEGER NOT NULL
            )
            """,
            "CREATE INDEX leaderboard_order ON leaderboard(points DESC, reached_ms, player_id)",
        ], Social.Leaderboard.FillFromSaves),
        new(9, "the league points a race stakes, and special races",
        [
            // What the race's opening took from the league points, given back by its credit; keys
            // opened before this step staked nothing and are credited as before.
            "ALTER TABLE race_keys ADD COLUMN league_stake INTEGER NOT NULL DEFAULT 0",
            // A seasonal race (1) earns no league points, a daily one (2) no gains: its challenge pays it.
            "ALTER TABLE race_keys ADD COLUMN special INTEGER NOT NULL DEFAULT 0",
        ]),
        new(10, "the league points a race began with",
        [
            // The race's reward is measured at the division of these points, before the stake; keys
            // opened before this step have none and are measured from the stored points and their stake.
            "ALTER TABLE race_keys ADD COLUMN points_before INTEGER",
        ]),
    ];

    /// <summary>The step of the public names and the leaderboard (after the alliance tables' step when both are there).</summary>
    private const int SocialStep = 8;

    public const string DeviceKeyName = "device";

    public static int Latest => All[^1].Version;

    /// <summary>
    /// Players saved before the server owned their progression keep it: the server-owned fields of
    /// each stored save become that player's progression record.
    /// </summary>
    private static void KeepSavedProgression(SqliteConnection connection, SqliteTransaction transaction)
    {
        var saves = new List<(string Player, string Body)>();
        using (var select = BackendDatabase.Command(connection, transaction, "SELECT player_id, body FROM player_records WHERE kind = 'save'"))
        using (var reader = select.ExecuteReader())
        {
            while (reader.Read()) saves.Add((reader.GetString(0), reader.GetString(1)));
        }
        foreach (var (player, body) in saves)
        {
            if (System.Text.Json.Nodes.JsonNode.Parse(body) is not System.Text.Json.Nodes.JsonObject save) continue;
            var kept = new System.Text.Json.Nodes.JsonObject();
            foreach (var key in ProgressionKeys)
            {
                if (save[key] is { } value) kept[key] = value.DeepClone();
            }
            if (kept.Count == 0) continue;
            using var insert = BackendDatabase.Command(connection, transaction, "INSERT OR IGNORE INTO player_records (player_id, kind, body, updated_ms) VALUES ($p, 'progression', $b, 0)");
            insert.Parameters.AddWithValue("$p", player);
            insert.Parameters.AddWithValue("$b", kept.ToJsonString());
            insert.ExecuteNonQuery();
        }
    }

    /// <summary>The server-owned save keys as this step knew them (a shipped step never changes).</summary>
    private static readonly string[] ProgressionKeys =
    [
        "xp", "level", "leaguePoints", "league", "totalRacePoints", "questsProgress", "questPoints",
        "questPointsRewardProgress", "reachedMilestones", "lastFreeChallenge",
    ];

    /// <summary>Makes this database's device key and replaces every stored device id by its hash.</summary>
    private static void HashDeviceIds(SqliteConnection connection, SqliteTransaction transaction)
    {
        var key = DeviceIdHash.NewKey();
        using (var insert = BackendDatabase.Command(connection, transaction, "INSERT INTO server_keys (name, value) VALUES ($n, $v)"))
        {
            insert.Parameters.AddWithValue("$n", DeviceKeyName);
            insert.Parameters.AddWithValue("$v", key);
            insert.ExecuteNonQuery();
        }
        var ids = new List<string>();
        using (var select = BackendDatabase.Command(connection, transaction, "SELECT device_id FROM devices"))
        using (var reader = select.ExecuteReader())
        {
            while (reader.Read()) ids.Add(reader.GetString(0));
        }
        foreach (var id in ids)
        {
            using var update = BackendDatabase.Command(connection, transaction, "UPDATE devices SET device_id = $h WHERE device_id = $d");
            update.Parameters.AddWithValue("$h", DeviceIdHash.Hash(key, id));
            update.Parameters.AddWithValue("$d", id);
            update.ExecuteNonQuery();
        }
    }
}
