/*
 * Tests asking alliance members for a card and giving copies of it, including refusals, a race
 * between donors, late saves and expiry. Most tests set up a team and an open request, pump and
 * clear the set-up pushes, act, then compare replies, pushes and inventories. Given copies are
 * tracked as deltas: "LoadAll" applies a pending delta to the saved inventory until a save lists
 * its id in "appliedDeltas". Time moves only where a test advances the harness clock.
 */
using Pitlane.Backend.Client;
using static Pitlane.Backend.Server.Tests.Alliances.AllianceWorld;
using static Pitlane.Backend.Tests.Support.Harness;

namespace Pitlane.Backend.Server.Tests.Alliances;

public class CardRequestTests
{
    private static readonly int Common = CardOf(0);
    private static readonly int Rare = CardOf(1);
    private static readonly int Legendary = CardOf(3);

    [Fact]
    public void A_request_is_refused_for_no_alliance_an_unowned_or_unrequestable_card_or_a_second_time()
    {
        using var w = new AllianceWorld();
        var alice = w.Player("alice", cards: [(Common, 1), (Legendary, 1)]);
        var loner = w.Player("loner", cards: [(Common, 1)]);
        var team = Created(alice, "Team");
        Ok(Request(alice, Common));
        // Delivers the pushes caused by the set-up so they can be cleared. Without this they would
        // arrive at the later pump and break the check for zero pushes.
        w.PumpAll();
        alice.Pushes.Clear();
        // Taken after the accepted request, so the comparison below covers only what the refused
        // ones might have stored.
        var before = w.H.Dump();

        // Each call fails for its own reason: the loner has the card but no alliance, the
        // legendary card is owned but may not be requested, the rare one is not owned, and the
        // common one already has an open request.
        Assert.True(Request(loner, Common).HasErrors);
        Assert.True(Request(alice, Legendary).HasErrors);
        Assert.True(Request(alice, Rare).HasErrors);
        Assert.True(Request(alice, Common).HasErrors);
        w.PumpAll();

        Assert.Equal(before, w.H.Dump());
        Assert.Equal(0, w.PushCount);
        // Single also shows that the refused second request added no entry beside the first, which
        // still stands at count 0.
        var open = History(alice, team).ScriptData.GetRecordList("cardRequests")!.Single();
        Assert.Equal((alice.Id, "alice", Common, 0), (open.GetString("playerId"), open.GetString("username"), open.GetInt("itemId"), open.GetInt("count")));
    }

    [Fact]
    public void A_donation_is_refused_to_oneself_across_alliances_and_without_a_copy()
    {
        using var w = new AllianceWorld();
        var asker = w.Player("asker", cards: [(Common, 1)]);
        // The card is listed with a count of 0, so this covers a donor who knows the card but has
        // no copy to give.
        var empty = w.Player("empty", cards: [(Common, 0)]);
        var foreign = w.Player("foreign", cards: [(Common, 5)]);
        var team = Created(asker, "Team");
        Ok(Join(empty, team));
        // The foreign player has five copies and an alliance of its own, so only the difference in
        // alliance can be the reason for its refusal.
        Created(foreign, "Other");
        Ok(Request(asker, Common));
        w.PumpAll();
        foreach (var m in w.All) m.Pushes.Clear();
        var before = w.H.Dump();

        Assert.True(Script(asker.Client, GiveRequest(asker, Common)).HasErrors);
        Assert.True(Script(empty.Client, GiveRequest(asker, Common)).HasErrors);
        Assert.True(Script(foreign.Client, GiveRequest(asker, Common)).HasErrors);
        w.PumpAll();

        Assert.Equal(before, w.H.Dump());
        Assert.Equal(0, w.PushCount);
    }

    [Fact]
    public void Ten_donors_at_once_give_only_the_copies_still_wanted_and_no_copy_is_made_or_lost()
    {
        using var w = new AllianceWorld();
        var asker = w.Player("asker", cards: [(Rare, 1)]);
        var team = Created(asker, "Team");
        // Ten donors with two copies each hold 20, and with the asker's one there are 21 copies in
        // all. That total has to be the same at the end.
        var donors = Enumerable.Range(0, 10).Select(i => w.Player("donor" + i, cards: [(Rare, 2)])).ToList();
        foreach (var d in donors) Ok(Join(d, team));
        Ok(Request(asker, Rare));
        // A request is complete at five copies, so three gifts made in turn leave two for the ten
        // donors to compete for.
        for (var i = 0; i < 3; i++) Ok(Script(donors[i].Client, GiveRequest(asker, Rare)));
        w.PumpAll();
        foreach (var m in w.All) m.Pushes.Clear();

        var replies = new ScriptReply?[10];
        // Each callback writes only its own array slot, so the threads need no lock. The replies
        // are read after PumpAll.
        Parallel.For(0, 10, i => donors[i].Client.Send(GiveRequest(asker, Rare), r => replies[i] = r));
        w.PumpAll();

        // Coming too late is not an error: those donors get a normal reply marked "expired". Two
        // of the ten replies lack the mark, one for each copy still wanted.
        Assert.All(replies, r => Assert.False(r!.HasErrors, r.ErrorsJson));
        Assert.Equal(2, replies.Count(r => !r!.ScriptData.ContainsKey("expired")));
        // The fourth copy brings an update and the fifth closes the request, so the asker sees
        // exactly these two messages in this order, even though the gifts raced.
        Assert.Equal(["UpdateCardRequestMessage", "RemoveCardRequestMessage"], asker.Pushes.Select(p => p.ExtCode));
        // The update reports 4 copies, so 4 + 1 = 5 is the full number.
        Assert.Equal(5, asker.Pushes[0].Data.GetInt("count") + 1);
        Assert.True(asker.Pushes[1].Data.ContainsKey("completed"));
        Assert.Equal(1 + 5, CountIn(LoadAll(asker), Rare));
        // The donors keep 20 - 5 = 15 and the asker has 6, which makes the 21 copies of the start.
        Assert.Equal(10 * 2 - 5, donors.Sum(d => CountIn(LoadAll(d), Rare)));
        Assert.Empty(History(asker, team).ScriptData.GetRecordList("cardRequests")!);
    }

    [Fact]
    public void An_offline_or_mid_save_requester_gets_each_copy_once()
    {
        using var w = new AllianceWorld();
        var asker = w.Player("asker", cards: [(Common, 1)]);
        var donor = w.Player("donor", cards: [(Common, 3)]);
        var team = Created(asker, "Team");
        Ok(Join(donor, team));
        Ok(Request(asker, Common));

        var given = Script(donor.Client, GiveRequest(asker, Common));
        w.PumpAll();
        // The id names this one copy. The asker has to send it back in a save to show that its
        // inventory already includes the copy.
        var delta = asker.Pushes.Last().Data.GetString("deltaId")!;
        // The requester's save was on its way before the push: it does not hold the copy.
        Ok(Script(asker.Client, Save(Inventory((Common, 1)))));
        // The save says 1 and lists no delta, so the pending copy is added on top: 1 + 1 = 2.
        Assert.Equal(2, CountIn(LoadAll(asker), Common));
        Assert.Equal([delta], LoadAll(asker).ScriptData.GetStringList("inventoryDeltas"));
        // The next save holds it and says so: the copy is counted once.
        Ok(Script(asker.Client, Save(Inventory((Common, 2)), delta)));
        // The save now says 2 and names the delta, so nothing more is added. Were the delta still
        // pending, the answer would be 3.
        Assert.Equal(2, CountIn(LoadAll(asker), Common));
        Assert.Null(LoadAll(asker).ScriptData.GetStringList("inventoryDeltas"));
        // The donor's copy left with the reply; until its save lists it, "LoadAll" takes it off.
        Assert.Equal(2, CountIn(LoadAll(donor), Common));
        // The donor's side works the same way with a delta of its own, taken from its reply: 3 - 1
        // = 2 is saved together with the id, so the copy is not taken off a second time.
        Ok(Script(donor.Client, Save(Inventory((Common, 2)), given.ScriptData.GetString("deltaId")!)));
        Assert.Equal(2, CountIn(LoadAll(donor), Common));
    }

    [Fact]
    public void A_request_expires_after_a_day_and_is_removed_without_completion()
    {
        using var w = new AllianceWorld();
        var asker = w.Player("asker", cards: [(Common, 1)]);
        var donor = w.Player("donor", cards: [(Common, 3)]);
        var team = Created(asker, "Team");
        Ok(Join(donor, team));
        Ok(Request(asker, Common));
        w.PumpAll();
        donor.Pushes.Clear();
        // Exactly 24 hours is enough; the request need not be older than that.
        w.H.Clock.Advance(TimeSpan.FromHours(24));

        var reply = Script(donor.Client, GiveRequest(asker, Common));
        w.PumpAll();

        // The late gift is what the donor sees answered with "expired". The removal message lacks
        // "completed", which sets it apart from a request that was filled.
        Assert.True(reply.ScriptData.ContainsKey("expired"));
        Assert.Equal(["RemoveCardRequestMessage"], donor.Pushes.Select(p => p.ExtCode));
        Assert.False(donor.Pushes[0].Data.ContainsKey("completed"));
        // An expired request takes no copy, so the donor still has all 3.
        Assert.Equal(3, CountIn(LoadAll(donor), Common));
        Ok(Request(asker, Common)); // a new one may be asked for
    }

    /// <summary>
    /// Builds an inventory save with the cards under a "data" member inside the request's data.
    /// "appliedDeltas" is set only when ids are given, so a save without them says nothing about
    /// pending copies.
    /// </summary>
    private static ScriptRequest Save(System.Text.Json.Nodes.JsonArray cards, params string[] applied)
    {
        var data = new BackendRecord().SetNode("data", cards);
        if (applied.Length > 0) data.Set("appliedDeltas", applied);
        return new ScriptRequest("SaveService").SetServiceId("SavePlayerInventory").SetData(data);
    }
}
