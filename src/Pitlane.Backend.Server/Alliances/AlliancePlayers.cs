using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Content;
using Pitlane.Backend.Server.Progression;
using Pitlane.Backend.Server.Scripts;
using Pitlane.Backend.Server.Storage;

namespace Pitlane.Backend.Server.Alliances;

/// <summary>
/// The public facts about any player that the alliance screens show (name, logo, league, league
/// points, language, tutorial state): never a whole record of another player.
/// </summary>
internal static class AlliancePlayers
{
    /// <summary>The league (game numbering) a team without stored progress plays in: the lowest.</summary>
    public const int Lowest = 4;

    public static JsonObject? Save(ScriptContext context, string playerId) =>
        PlayerRecords.Read(context.Connection, context.Transaction, playerId, PlayerRecords.Save) as JsonObject;

    private static JsonObject? Progress(ScriptContext context, string playerId) =>
        PlayerRecords.Read(context.Connection, context.Transaction, playerId, ServerProgression.Kind) as JsonObject;

    /// <summary>The server's league of the player (game numbering, LEAGUE_4 = 4); a player with no progress is in the lowest.</summary>
    public static int League(ScriptContext context, string playerId) =>
        Json.Int(Progress(context, playerId), "league") ?? Json.Int(Save(context, playerId), "league") ?? Lowest;

    public static int LeaguePoints(ScriptContext context, string playerId) =>
        Json.Int(Progress(context, playerId), "leaguePoints") ?? Json.Int(Save(context, playerId), "leaguePoints") ?? 0;

    /// <summary>The name other players see: the saved team name, else the account's display name, else "Guest".</summary>
    public static string Name(ScriptContext context, string playerId)
    {
        if (Json.Text(Save(context, playerId), "name") is { Length: > 0 } saved) return saved;
        return Players.ById(context.Connection, context.Transaction, playerId)?.DisplayName is { Length: > 0 } shown ? shown : "Guest";
    }

    public static bool Exists(ScriptContext context, string playerId) => Players.ById(context.Connection, context.Transaction, playerId) is not null;

    /// <summary>League type value (LEAGUE_4 4 ... LEAGUE_1 1, LEGEND 5) to the league index member records carry.</summary>
    public static int LeagueIndex(int league) => league switch
    {
        4 => 1,
        3 => 2,
        2 => 3,
        1 => 4,
        5 => 5,
        _ => 0,
    };

    /// <summary>A member record: "name", "playerId", "logo", "teamId", "tutorialProgression", "languageCode", "league" (index), "leaguePoints".</summary>
    public static BackendRecord Member(ScriptContext context, string playerId, string teamId)
    {
        var save = Save(context, playerId);
        return new BackendRecord()
            .Set("name", Name(context, playerId))
            .Set("playerId", playerId)
            .Set("logo", Json.Text(save, "logo") ?? "")
            .Set("teamId", teamId)
            .Set("tutorialProgression", Json.Text(save, "tutorialProgression") ?? "")
            .Set("languageCode", Json.Text(save, "languageCode") ?? "")
            .Set("league", LeagueIndex(League(context, playerId)))
            .Set("leaguePoints", LeaguePoints(context, playerId));
    }
}
