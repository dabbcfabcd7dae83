/*
 * Checks who may hold a public name, whether it is claimed with "CheckUsername" or arrives in a
 * save. Check sends a claim and Refusal reduces the reply to a reason or null, so most tests are a
 * short series of claims by two players whose order decides who holds what. PublicName reads the
 * name back from the leaderboard. A refused claim is an error reply, whereas a save with an
 * unusable name still succeeds and only leaves the public name alone.
 */
using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Security;
using Pitlane.Backend.Tests.Support;
using static Pitlane.Backend.Tests.Support.Harness;

namespace Pitlane.Backend.Server.Tests.Social;

/// <summary>"CheckUsername", the one way a public name is claimed, and saved names that become public only when free and valid.</summary>
public sealed class PublicNameTests : IDisposable
{
    private readonly Harness _h = new(signInLimits: SignInLimits.Off);

    public void Dispose() => _h.Dispose();

    private static ScriptReply Check(BackendClient client, string name) => Script(client, new ScriptRequest("CheckUsername").Set("username", name));

    /// <summary>
    /// Null stands for an accepted claim; otherwise the reason is read from the "username" key of
    /// the errors.
    /// </summary>
    private static string? Refusal(ScriptReply reply) => reply.HasErrors ? BackendRecord.Parse(reply.ErrorsJson)!.GetString("username") : null;

    /// <summary>
    /// Finds the viewer's own row by user id, so it works only for a player past the tutorial and
    /// within the first 50 rows; without a row the result is null.
    /// </summary>
    private string? PublicName(BackendClient viewer)
    {
        var rows = LeaderboardTests.PageOf(viewer, 50, 0).ScriptData.GetRecordList("data")!;
        return rows.SingleOrDefault(r => r.GetString("userId") == viewer.PlayerId)?.GetString("userName");
    }

    /// <summary>
    /// The last column is the expected refusal, null when the name is accepted. Twenty characters
    /// pass and 21 fail, which fixes the limit.
    /// </summary>
    public static TheoryData<string, string, string?> Names => new()
    {
        { "blank", "   ", "INVALID" },
        { "empty", "", "INVALID" },
        { "markup", "Team<i>", "INVALID" },
        { "21 characters", new string('x', 21), "INVALID" },
        { "20 characters", new string('x', 20), null },
        { "held by another, other case", "TAKEN team", "TAKEN" },
        { "held by another, trimmed", "  Taken Team ", "TAKEN" },
        { "one's own name again", "Mine", null },
        { "one's own name, other case", "MINE", null },
        { "free", "Brand New", null },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Names_are_trimmed_checked_and_unique_ignoring_case(string why, string typed, string? refusal)
    {
        // Both names are claimed before the tested one, so each case runs against one name held by
        // another player and one held by the caller.
        var holder = _h.SignedIn("device-holder");
        Assert.Null(Refusal(Check(holder, "Taken Team")));
        var me = _h.SignedIn("device-me");
        Assert.Null(Refusal(Check(me, "Mine")));
        Assert.True(refusal == Refusal(Check(me, typed)), why);
    }

    [Fact]
    public void A_new_name_frees_the_old_one_for_others()
    {
        var first = _h.SignedIn("device-1");
        var second = _h.SignedIn("device-2");
        Assert.Null(Refusal(Check(first, "Alpha")));
        Assert.Equal("TAKEN", Refusal(Check(second, "alpha")));
        // Claiming "Beta" releases "Alpha", so the claim that was refused a moment ago now
        // succeeds.
        Assert.Null(Refusal(Check(first, "Beta")));
        Assert.Null(Refusal(Check(second, "alpha")));
        // The old name has a new holder, so its first owner cannot take it back.
        Assert.Equal("TAKEN", Refusal(Check(first, "ALPHA")));
    }

    [Fact]
    public async Task Two_players_claiming_one_name_at_once_one_wins()
    {
        // Whether the claims really overlap depends on thread timing, so the race is run five
        // times, with new players and a new name each round.
        for (var round = 0; round < 5; round++)
        {
            var a = _h.SignedIn("device-a" + round);
            var b = _h.SignedIn("device-b" + round);
            var name = "Race" + round;
            // Holds each task until both have arrived, so neither claim is finished before the
            // other task has started.
            using var start = new Barrier(2);
            var replies = new ScriptReply?[2];
            var runs = new[] { a, b }.Select((client, i) => Task.Run(() =>
            {
                start.SignalAndWait();
                client.Send(new ScriptRequest("CheckUsername").Set("username", name), r => replies[i] = r);
            })).ToArray();
            await Task.WhenAll(runs);
            // Replies are delivered by Pump, not by Send, so both clients are pumped until both
            // slots are filled, at most four times.
            for (var i = 0; i < 4 && replies.Any(r => r is null); i++)
            {
                a.Pump();
                b.Pump();
            }
            // Exactly one claim may win, and the other must be refused as TAKEN rather than fail
            // for some other reason.
            Assert.Single(replies, r => r is { HasErrors: false });
            Assert.Single(replies, r => r is { HasErrors: true } && Refusal(r) == "TAKEN");
        }
    }

    [Fact]
    public void A_saved_name_becomes_public_only_when_free_and_valid()
    {
        var holder = _h.SignedIn("device-holder");
        Assert.False(Script(holder, new ScriptRequest("SaveService").SetServiceId("SavePlayer").SetData(LeaderboardTests.Save("Owner"))).HasErrors);
        var other = _h.SignedIn("device-other");
        Assert.False(Script(other, new ScriptRequest("SaveService").SetServiceId("SavePlayer").SetData(LeaderboardTests.Save("Other"))).HasErrors);
        Assert.Equal("Other", PublicName(other));
        // A saved name another holds, or one against the rule, leaves the public name as it was.
        Assert.False(Script(other, new ScriptRequest("SaveService").SetServiceId("SavePlayer").SetData(LeaderboardTests.Save("owner"))).HasErrors);
        Assert.Equal("Other", PublicName(other));
        // Thirty characters break the limit of 20, yet the save itself is still accepted.
        Assert.False(Script(other, new ScriptRequest("SaveService").SetServiceId("SavePlayer").SetData(LeaderboardTests.Save(new string('y', 30)))).HasErrors);
        Assert.Equal("Other", PublicName(other));
        // The attempt to save "owner" must not have touched the holder's name either.
        Assert.Equal("Owner", PublicName(holder));
    }
}
