/*
 * Registers three requests with the script dispatcher and answers them. Each request's schema
 * bounds the shape and range of its attributes, and the handler then checks what a schema can't
 * express, such as known currency names, repeated ids or a tutorial already done. A currency grant
 * goes through the wallet and a tutorial skip rewrites the player's save and progression, while a
 * card grant only echoes the checked ids in its reply.
 */
using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Content;
using Pitlane.Backend.Server.Scripts;
using Pitlane.Backend.Server.Storage;

namespace Pitlane.Backend.Server.Progression;

/// <summary>
/// The developer's grants ("TestService": "GrantCurrency", "GrantCards", "SkipTutorial"): the only
/// way the developer tools change a player's data, and refused unless the server runs with its
/// developer switch, so a released game's console cannot give anything.
/// </summary>
public static class DeveloperHandlers
{
    /// <summary>
    /// Caps a single request, not the balance it adds to.
    /// </summary>
    public const int MaxGrant = 10_000_000;
    public const int SkipTutorialXp = 60;

    public static void Register(ScriptDispatcher dispatcher, GameContent content, ServerProgression progression)
    {
        dispatcher.Register(ContentHandlers.TestService, "GrantCurrency", new RecordSchema()
            .Required("currency", ValueRule.Text(4, allowEmpty: false))
            .Required("amount", ValueRule.Int(1, MaxGrant)), context => GrantCurrency(context, content));
        dispatcher.Register(ContentHandlers.TestService, "GrantCards", new RecordSchema()
            .Required("itemIds", ValueRule.List(ValueRule.Int(0), 500, 1)), context => GrantCards(context, content));
        dispatcher.Register(ContentHandlers.TestService, "SkipTutorial", RecordSchema.Empty, context => SkipTutorial(context, content, progression));
    }

    /// <summary>
    /// Registration doesn't depend on the switch, so each handler calls this first, before it reads
    /// or writes player data.
    /// </summary>
    private static void RequireSwitch(GameContent content)
    {
        if (!content.Developer) throw new ScriptException("developer", "developer requests are refused unless the server runs with --dev");
    }

    private static BackendRecord GrantCurrency(ScriptContext context, GameContent content)
    {
        RequireSwitch(content);
        var currency = context.Attributes.GetString("currency")!;
        // The schema only limits the length, so "GOLD" gets past it and is refused here.
        if (currency is not ("SOFT" or "HARD")) throw new ScriptException("currency", "must be SOFT or HARD");
        var amount = context.Attributes.GetInt("amount")!.Value;
        return new BackendRecord().SetNode("currencies", Wallet.Add(context, currency, amount)).Set("currency", currency).Set("amount", amount);
    }

    /// <summary>Cards of the catalogue, each id once; the game credits them as cards won.</summary>
    private static BackendRecord GrantCards(ScriptContext context, GameContent content)
    {
        RequireSwitch(content);
        var ids = context.Attributes.GetIntList("itemIds")!;
        if (ids.Distinct().Count() != ids.Count) throw new ScriptException("itemIds", "an id comes twice");
        // Catalogue records without an integer "Id" are dropped, so they can't match a request.
        var known = Json.Records(content.Catalogue).Select(c => Json.Int(c, "Id")).OfType<int>().ToHashSet();
        // The schema admits ids from 0 up, which leaves -1 free to mean "none unknown": with cards
        // 5 and 7 known, [5, 9] yields 9 and throws, while [5, 7] yields -1 and passes.
        if (ids.FirstOrDefault(id => !known.Contains(id), -1) is var unknown and not -1)
        {
            throw new ScriptException("itemIds", $"card {unknown} is not in the catalogue");
        }
        return new BackendRecord().SetNode("itemIds", new JsonArray(ids.Select(i => (JsonNode?)i).ToArray()));
    }

    /// <summary>The tutorial done and its 60 experience, once: a player already past it gets nothing more.</summary>
    private static BackendRecord SkipTutorial(ScriptContext context, GameContent content, ServerProgression progression)
    {
        RequireSwitch(content);
        if (ServerProgression.TutorialFinished(context)) throw new ScriptException("tutorial", "the tutorial is already done");
        // An existing save keeps its other fields; a missing one starts as an empty object.
        var save = PlayerRecords.Read(context, PlayerRecords.Save) as JsonObject ?? [];
        save["tutorialProgression"] = ServerProgression.TutorialDone;
        PlayerRecords.Write(context, PlayerRecords.Save, save);
        var state = progression.Read(context);
        // Added to the stored experience, not set: 10 becomes 70. The level is then recomputed
        // from that total, and no quest is advanced here.
        var xp = (Json.Int(state, "xp") ?? 0) + SkipTutorialXp;
        state["xp"] = xp;
        state["level"] = ProgressionTables.Level(content, xp);
        progression.Write(context, state);
        return new BackendRecord().Set("tutorialProgression", ServerProgression.TutorialDone).SetNode("progression", ServerProgression.Reply(progression.Read(context)));
    }
}
