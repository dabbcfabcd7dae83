using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Scripts;
using Pitlane.Backend.Server.Storage;

namespace Pitlane.Backend.Server.Content;

/// <summary>"LoadService" "LoadShopNew" (the shop's catalogue) and "LoadLeagueRewards" (end-of-race reward maps).</summary>
public static class ShopHandlers
{
    /// <summary>The game day of the player's last offer day, to announce a new one once.</summary>
    public const string OfferDayKind = "shopOfferDay";

    public static void Register(ScriptDispatcher dispatcher, GameContent content, GameDays days)
    {
        dispatcher.Register(ContentHandlers.LoadService, "LoadShopNew", RecordSchema.Empty, context => LoadShopNew(context, content, days));
        dispatcher.Register(ContentHandlers.LoadService, "LoadLeagueRewards", RecordSchema.Empty,
            _ => new BackendRecord().SetNode("rewards", content.LeagueRewards.DeepClone()));
    }

    /// <summary>
    /// The standard rows as the content lists them, and the daily offers of the game day with their
    /// minimum levels. An offer day is a game day (from 05:00 UTC). "newOffers" is true exactly at
    /// the player's first shop load of an offer day: the game then clears its bought-offer counters,
    /// so a second true the same day would sell the day's offers twice. A reply lost after it was
    /// sent leaves the counters as they were, which errs on the side of selling less. A day the
    /// clock goes back to (a developer's next day undone, a device's date moved back) is no new
    /// offer day: cleared counters there, and again on the later day, sold that day's offers twice.
    /// </summary>
    private static BackendRecord LoadShopNew(ScriptContext context, GameContent content, GameDays days)
    {
        var today = days.Today(context.Now);
        var last = BackendRecord.ToLong(PlayerRecords.Read(context, OfferDayKind));
        var newOffers = last is not { } seen || today.Number > seen;
        if (newOffers) PlayerRecords.Write(context, OfferDayKind, JsonValue.Create(today.Number));
        var (offers, levels) = DailyDraws.DailyOffers(content, today);
        return new BackendRecord()
            .SetNode("StandardItems", Json.List(content.Shop, "StandardItems")?.DeepClone() ?? new JsonArray())
            .Set("newOffers", newOffers)
            .SetNode("DailyOffers", offers)
            .SetNode("DailyOfferMinLevels", levels);
    }
}
