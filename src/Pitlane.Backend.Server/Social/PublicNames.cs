using Microsoft.Data.Sqlite;
using Pitlane.Backend.Client.Rules;
using Pitlane.Backend.Server.Storage;

namespace Pitlane.Backend.Server.Social;

/// <summary>
/// The team names other players see (leaderboard, alliance members, team chat). A name belongs to
/// one player whatever its letter case; claiming a new one frees the old.
/// </summary>
public static class PublicNames
{
    public const string Taken = "TAKEN";
    public const string Invalid = "INVALID";

    /// <summary>
    /// Gives <paramref name="typed"/>, trimmed, to the player when it meets the name rule and no
    /// other player holds it in any letter case; null on success, else <see cref="Taken"/> or
    /// <see cref="Invalid"/>. The unique index decides between two players claiming at once.
    /// </summary>
    public static string? Claim(SqliteConnection c, SqliteTransaction t, string playerId, string? typed)
    {
        if (PublicNameRule.Clean(typed, out _) is not string name) return Invalid;
        using (var holder = BackendDatabase.Command(c, t, "SELECT player_id FROM public_names WHERE name = $n"))
        {
            holder.Parameters.AddWithValue("$n", name);
            if (holder.ExecuteScalar() is string owner && owner != playerId) return Taken;
        }
        using var claim = BackendDatabase.Command(c, t, """
            INSERT INTO public_names (player_id, name) VALUES ($p, $n)
            ON CONFLICT (player_id) DO UPDATE SET name = excluded.name
            """);
        claim.Parameters.AddWithValue("$p", playerId);
        claim.Parameters.AddWithValue("$n", name);
        try
        {
            claim.ExecuteNonQuery();
        }
        catch (SqliteException failure) when (failure.SqliteErrorCode == 19)
        {
            return Taken;
        }
        return null;
    }

    /// <summary>The player's public name, null when it has none.</summary>
    public static string? Of(SqliteConnection c, SqliteTransaction? t, string playerId)
    {
        using var read = BackendDatabase.Command(c, t, "SELECT name FROM public_names WHERE player_id = $p");
        read.Parameters.AddWithValue("$p", playerId);
        return read.ExecuteScalar() as string;
    }

    /// <summary>
    /// The name shown for a player: its public name; else a saved name that meets the rule and no
    /// other player holds (records written before the names were kept); else null.
    /// </summary>
    public static string? Shown(SqliteConnection c, SqliteTransaction? t, string playerId, string? savedName)
    {
        if (Of(c, t, playerId) is { } name) return name;
        if (PublicNameRule.Clean(savedName, out _) is not string saved) return null;
        using var holder = BackendDatabase.Command(c, t, "SELECT 1 FROM public_names WHERE name = $n");
        holder.Parameters.AddWithValue("$n", saved);
        return holder.ExecuteScalar() is null ? saved : null;
    }
}
