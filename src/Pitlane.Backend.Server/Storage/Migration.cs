namespace Pitlane.Backend.Server.Storage;

/// <summary>One step of the schema: the statements that take the database from version − 1 to version.</summary>
public sealed record Migration(int Version, string Description, IReadOnlyList<string> Statements);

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
    ];

    public static int Latest => All[^1].Version;
}
