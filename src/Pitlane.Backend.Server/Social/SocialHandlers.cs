using System.Globalization;
using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Backend.Client.Rules;
using Pitlane.Backend.Server.Content;
using Pitlane.Backend.Server.Handlers;
using Pitlane.Backend.Server.Scripts;
using Pitlane.Backend.Server.Storage;

namespace Pitlane.Backend.Server.Social;

/// <summary>
/// The social requests: "CheckUsername" (the one way a name is claimed), the leaderboard's own
/// entries and pages, the player's stored rating ("LoadPlayerPerf"), and another player's public
/// figures ("PublicData", registered with the content, whose catalogue it reads). Each answers
/// only the fields players see of one another: never currencies, inventory, credentials or devices.
/// </summary>
public static class SocialHandlers
{
    public const string CheckUsername = "CheckUsername";
    public const string PublicDataEvent = "PublicData";

    /// <summary>
    /// The backend's leaderboard functions travel on the script channel under this key, so they
    /// share its session check, its bounds and its one transaction.
    /// </summary>
    public const string Leaderboards = "Leaderboards";
    public const string OwnEntries = "OwnEntries";
    public const string Page = "Page";

    /// <summary>The keys of a leaderboard entry.</summary>
    public const string RankKey = "rank";
    public const string UserNameKey = "userName";
    public const string UserIdKey = "userId";

    public static void Register(BackendServer server)
    {
        ArgumentNullException.ThrowIfNull(server);
        var dispatcher = server.Dispatcher;
        // Names are checked by the rule below, not by the schema, so a bad one answers "INVALID".
        dispatcher.Register(CheckUsername, null, new RecordSchema().Required("username", ValueRule.Text(256)), Claim);
        dispatcher.Register(Leaderboards, OwnEntries, new RecordSchema().Required("leaderboards", ValueRule.List(ValueRule.Text(64, allowEmpty: false), 8, 1)), Own);
        dispatcher.Register(Leaderboards, Page, new RecordSchema()
            .Required("shortCode", ValueRule.Text(64, allowEmpty: false))
            .Required("count", ValueRule.Int(1, Leaderboard.MaxPage))
            .Required("offset", ValueRule.Int(0)), PageOf);
        dispatcher.Register(PlayerRecordHandlers.LoadService, "LoadPlayerPerf", RecordSchema.Empty, LoadPlayerPerf);
    }

    public static void RegisterPublicData(ScriptDispatcher dispatcher, GameContent content)
    {
        ArgumentNullException.ThrowIfNull(dispatcher);
        dispatcher.Register(PublicDataEvent, null, new RecordSchema().Required("requestedPlayerId", ValueRule.Text(64, allowEmpty: false)), c => PublicData(c, content));
    }

    /// <summary>
    /// The trimmed name becomes the caller's public name, the old one freed, in this transaction:
    /// "INVALID" when it breaks the name rule (blank, too long, markup, control characters),
    /// "TAKEN" when another player holds it in any letter case. One's own name is accepted again.
    /// </summary>
    private static BackendRecord? Claim(ScriptContext context)
    {
        var refused = PublicNames.Claim(context.Connection, context.Transaction, context.PlayerId, context.Attributes.GetString("username"));
        if (refused is not null) throw new ScriptException("username", refused);
        return null;
    }

    /// <summary>Per asked leaderboard its list: the player's own entry, or none when the player is not ranked.</summary>
    private static BackendRecord Own(ScriptContext context)
    {
        var reply = new BackendRecord();
        foreach (var code in context.Attributes.GetStringList("leaderboards")!)
        {
            Known(code);
            var own = Leaderboard.Own(context.Connection, context.Transaction, context.PlayerId);
            reply.SetNode(code, own is null ? new JsonArray() : new JsonArray(EntryNode(own)));
        }
        return reply;
    }

    private static BackendRecord PageOf(ScriptContext context)
    {
        Known(context.Attributes.GetString("shortCode")!);
        var rows = Leaderboard.Page(context.Connection, context.Transaction, context.Attributes.GetInt("count")!.Value, context.Attributes.GetInt("offset")!.Value);
        return new BackendRecord().SetNode("data", new JsonArray(rows.Select(r => (JsonNode?)EntryNode(r)).ToArray()));
    }

    private static void Known(string code)
    {
        if (code != Leaderboard.League) throw new ScriptException("shortCode", "unknown leaderboard");
    }

    /// <summary>Points and races travel as text, which is how the game reads them.</summary>
    private static JsonObject EntryNode(Leaderboard.Entry entry) => new()
    {
        [RankKey] = entry.Rank,
        [UserNameKey] = entry.Name,
        [UserIdKey] = entry.PlayerId,
        ["flagID"] = entry.Flag,
        ["points"] = entry.Points.ToString(CultureInfo.InvariantCulture),
        ["playedRaces"] = entry.Races.ToString(CultureInfo.InvariantCulture),
        ["pictureID"] = entry.PictureId,
    };

    /// <summary>The rating "ComputePlayerPerf" keeps; before the first, an empty "data".</summary>
    private static BackendRecord LoadPlayerPerf(ScriptContext context) =>
        new BackendRecord().SetNode("data", PlayerRecords.Read(context, ContentHandlers.PlayerPerfKind) as JsonObject ?? []);

    /// <summary>
    /// Another player's public figures, from its stored records and the catalogue; an unknown
    /// player is an error. Only these keys leave, whatever the records hold.
    /// </summary>
    private static BackendRecord PublicData(ScriptContext context, GameContent content)
    {
        var id = context.Attributes.GetString("requestedPlayerId")!;
        if (Players.ById(context.Connection, context.Transaction, id) is null) throw new ScriptException("requestedPlayerId", "unknown player");
        return new BackendRecord().SetNode("publicData", PublicFigures.Of(context.Connection, context.Transaction, id, content));
    }
}
