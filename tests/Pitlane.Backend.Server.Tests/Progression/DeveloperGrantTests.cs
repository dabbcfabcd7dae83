/*
 * Checks the TestService grants of currency, cards and a skipped tutorial, which the server gives
 * only while its content has Developer set. The tests hold the same GameContent object the server
 * was built with, so they turn the switch on directly. Refusals are proved by comparing a dump of
 * the store from before the request with one from after it, and accepted grants by their replies.
 */
using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Content;
using Pitlane.Backend.Tests.Support;
using static Pitlane.Backend.Tests.Support.Harness;

namespace Pitlane.Backend.Server.Tests.Progression;

/// <summary>The developer's grants: given only by a server started with its developer switch, each checked.</summary>
public class DeveloperGrantTests : IDisposable
{
    /// <summary>
    /// Shared with the server through the constructor's callback. Field initialisers run before the
    /// constructor body, so the content is loaded by the time the server registers it.
    /// </summary>
    private readonly GameContent _content = GameContent.Load(GameContent.DefaultFolder);
    private readonly Harness _h;

    public DeveloperGrantTests() => _h = new Harness(server => ContentHandlers.Register(server, _content));

    public void Dispose() => _h.Dispose();

    private static ScriptRequest Test(string service) => new ScriptRequest("TestService").SetServiceId(service);

    /// <summary>
    /// Each entry holds a function, so the request is built when the test runs. The text only
    /// labels the case.
    /// </summary>
    public static TheoryData<string, Func<ScriptRequest>> Grants => new()
    {
        { "cash", () => Test("GrantCurrency").Set("currency", "SOFT").Set("amount", 5000) },
        { "credits", () => Test("GrantCurrency").Set("currency", "HARD").Set("amount", 1000) },
        { "cards", () => Test("GrantCards").Set("itemIds", new[] { 1001, 4012 }) },
        { "the tutorial", () => Test("SkipTutorial") },
    };

    [Theory]
    [MemberData(nameof(Grants))]
    public void Without_the_developer_switch_a_grant_is_refused_and_nothing_changes(string what, Func<ScriptRequest> grant)
    {
        var client = _h.SignedIn("device-player");
        // Taken after the sign-in, so anything the sign-in itself stores does not count as a
        // change.
        var before = _h.Dump();

        var reply = Script(client, grant());

        Assert.Contains("--dev", reply.ErrorsJson, StringComparison.Ordinal);
        Assert.Equal(before, _h.Dump());
        // Uses the label, since a theory parameter left unused draws an analyser warning.
        Assert.NotEmpty(what);
    }

    [Fact]
    public void With_the_switch_each_grant_gives_exactly_what_it_names()
    {
        // Set after the server was built; it still takes effect because the handlers read this
        // same object.
        _content.Developer = true;
        var client = _h.SignedIn("device-developer");

        var cash = Script(client, Test("GrantCurrency").Set("currency", "SOFT").Set("amount", 5000));
        var cards = Script(client, Test("GrantCards").Set("itemIds", new[] { 1001, 4012 }));
        var skip = Script(client, Test("SkipTutorial"));
        // The second skip must be refused, or its 60 experience could be collected again and
        // again.
        var again = Script(client, Test("SkipTutorial"));

        Assert.Equal(5000, cash.ScriptData.GetRecordList("currencies")!.Single(c => c.GetString("type") == "SOFT").GetInt("value"));
        Assert.Equal([1001, 4012], cards.ScriptData.GetIntList("itemIds"));
        Assert.Equal("DONE", skip.ScriptData.GetString("tutorialProgression"));
        Assert.Equal(60, skip.ScriptData.GetRecord("progression")!.GetInt("xp"));
        Assert.Contains("already done", again.ErrorsJson, StringComparison.Ordinal);
    }

    /// <summary>
    /// The amounts sit just outside the limits: 0, and 10,000,001 against a ceiling of ten million.
    /// The list of 1001 and 999999 starts with a card the server does know, so it shows that one
    /// bad id refuses the whole grant.
    /// </summary>
    public static TheoryData<string, Func<ScriptRequest>> BadGrants => new()
    {
        { "no amount", () => Test("GrantCurrency").Set("currency", "SOFT").Set("amount", 0) },
        { "a negative amount", () => Test("GrantCurrency").Set("currency", "HARD").Set("amount", -50) },
        { "over ten million", () => Test("GrantCurrency").Set("currency", "SOFT").Set("amount", 10_000_001) },
        { "another currency", () => Test("GrantCurrency").Set("currency", "GOLD").Set("amount", 5) },
        { "an unknown card", () => Test("GrantCards").Set("itemIds", new[] { 1001, 999999 }) },
        { "a card twice", () => Test("GrantCards").Set("itemIds", new[] { 1001, 1001 }) },
        { "no card", () => Test("GrantCards").Set("itemIds", Array.Empty<int>()) },
    };

    [Theory]
    [MemberData(nameof(BadGrants))]
    public void A_bad_grant_is_refused_and_changes_nothing_even_with_the_switch(string what, Func<ScriptRequest> grant)
    {
        // With the switch on, a refusal must come from checking the request and not from the
        // missing switch.
        _content.Developer = true;
        var client = _h.SignedIn("device-developer");
        var before = _h.Dump();

        Assert.True(Script(client, grant()).HasErrors, what);
        Assert.Equal(before, _h.Dump());
    }
}
