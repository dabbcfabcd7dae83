/*
 * Signs a device in on an in-process server link, stores some rows, then sends one malformed
 * content request per case and compares database dumps. xUnit builds a new instance for each case,
 * so the constructor's sign-in and seeding run again and no case sees what another stored. The
 * cases build raw JSON through Script, which needs the token taken in the constructor. Send
 * delivers the text and reads the answer from the shared reply list. Messages are written by hand,
 * not by the client library, so wrong types, missing keys and extra keys can be expressed.
 */
using System.Text.Json.Nodes;
using Pitlane.Backend.Server.Content;
using Pitlane.Backend.Tests.Support;

namespace Pitlane.Backend.Server.Tests.Content;

/// <summary>Malformed content requests spoken straight onto a server link: each is refused and leaves the whole database as it was.</summary>
public class ContentBadRequestTests : IDisposable
{
    private readonly Harness _h = new(server => ContentHandlers.Register(server, GameContent.Load(GameContent.DefaultFolder)));
    /// <summary>
    /// Filled by the callback given to Accept, in arrival order, so the last entry answers the
    /// latest Receive.
    /// </summary>
    private readonly List<JsonObject> _replies = [];
    private readonly ServerConnection _link;
    private readonly string _token;

    public ContentBadRequestTests()
    {
        // The link must exist before anything is received, and its callback parses each outgoing
        // message into the list. The cast to JsonObject fails the test if the server sends
        // anything but an object.
        _link = _h.Server.Accept(text => { _replies.Add((JsonObject)JsonNode.Parse(text)!); return true; }, () => { });
        // Sign-in comes before the seeding calls because Script puts the token from this reply
        // into each message it builds.
        _link.Receive("""{"t":"auth.device","id":1,"deviceId":"raw-device"}""");
        _token = (string)_replies[^1]["authToken"]!;
        // Stored rows of every kind the new requests touch, so a wrong write would show in the dump.
        Assert.False(Send(Script("SaveService", "SavePlayer", new JsonObject { ["data"] = JsonNode.Parse(PlayerRecordTests.SaveRecord("Kept").ToJson()) }))["error"]!.GetValue<bool>());
        // The seeding requests are asserted to succeed: a refused one would leave fewer rows for
        // the before and after dumps to compare.
        Assert.False(Send(Script("LoadService", "LoadShopNew", []))["error"]!.GetValue<bool>());
        Assert.False(Send(Script("LoadService", "LoadAll", []))["error"]!.GetValue<bool>());
        // Credits card 4010 at level 2 once. The "card upgrade credited twice" case sends the same
        // pair again and depends on this first credit having been accepted.
        Assert.False(Send(Script("ProgressionRewardsService", "CreditCardUpgrade", new JsonObject { ["itemId"] = 4010, ["level"] = 2 }))["error"]!.GetValue<bool>());
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Expects the server to answer within Receive, since the last reply is read straight after it
    /// with no waiting or pumping.
    /// </summary>
    private JsonObject Send(string text)
    {
        _link.Receive(text);
        return _replies[^1];
    }

    /// <summary>
    /// Builds the text of a script message. The service id is inserted as the first attribute of
    /// the object passed in, so that object is changed and belongs to this one message. A null
    /// serviceId leaves the key out, as the HardReset case needs, and serviceKey lets the
    /// activities cases spell it "serviceID".
    /// </summary>
    private string Script(string eventKey, string? serviceId, JsonObject attributes, string serviceKey = "serviceId")
    {
        if (serviceId is not null) attributes.Insert(0, serviceKey, serviceId);
        return new JsonObject { ["t"] = "script", ["id"] = 7, ["token"] = _token, ["eventKey"] = eventKey, ["attributes"] = attributes }.ToJsonString();
    }

    /// <summary>
    /// Starts from a complete set of draw attributes and alters one key, so the case differs from
    /// the set in that key alone. A null value removes the key, a known key is replaced and an
    /// unknown one is added: ("pos1", -1) changes a position, ("raceType", null) drops it and
    /// ("bonus", 1000) adds a ninth attribute.
    /// </summary>
    private static JsonObject DrawAttributes(string key, JsonNode? value)
    {
        var attributes = new JsonObject { ["pos1"] = 0, ["pos2"] = 1, ["sponsorMultiplier"] = 100, ["objectiveIncome"] = 10, ["teamPos"] = 0, ["oppPos"] = 1, ["lpDiff"] = 5, ["raceType"] = 0 };
        if (value is null) attributes.Remove(key);
        else attributes[key] = value;
        return attributes;
    }

    /// <summary>
    /// Works as DrawAttributes does, for race credits. The default key names a race that no request
    /// here opens, so passing "never-issued" again, as the first case does, keeps the set complete
    /// and leaves the unknown race as the subject.
    /// </summary>
    private static JsonObject RaceCredit(string key, JsonNode? value)
    {
        var attributes = new JsonObject { ["raceKey"] = "never-issued", ["pos1"] = 0, ["pos2"] = 1, ["teamPos"] = 0, ["oppPos"] = 1, ["raceType"] = 0 };
        if (value is null) attributes.Remove(key);
        else attributes[key] = value;
        return attributes;
    }

    /// <summary>
    /// Each row pairs a label for the failure message with a function instead of finished text. The
    /// data is static and is made without a test instance, while the message needs the token of the
    /// instance that will send it, so the text is built only when the test runs.
    /// </summary>
    public static TheoryData<string, Func<ContentBadRequestTests, string>> BadRequests => new()
    {
        { "race credit for a race never opened", t => t.Script("ProgressionRewardsService", "CreditRace", RaceCredit("raceKey", "never-issued")) },
        { "race credit with the key as a number", t => t.Script("ProgressionRewardsService", "CreditRace", RaceCredit("raceKey", 12)) },
        { "race credit without a key", t => t.Script("ProgressionRewardsService", "CreditRace", RaceCredit("raceKey", null)) },
        { "race credit asking its own experience", t => t.Script("ProgressionRewardsService", "CreditRace", RaceCredit("xp", 5000)) },
        { "race credit with a negative position", t => t.Script("ProgressionRewardsService", "CreditRace", RaceCredit("pos1", -1)) },
        { "card upgrade credited twice", t => t.Script("ProgressionRewardsService", "CreditCardUpgrade", new JsonObject { ["itemId"] = 4010, ["level"] = 2 }) },
        { "card upgrade of a card not in the catalogue", t => t.Script("ProgressionRewardsService", "CreditCardUpgrade", new JsonObject { ["itemId"] = 999999, ["level"] = 2 }) },
        { "card upgrade beyond the card's levels", t => t.Script("ProgressionRewardsService", "CreditCardUpgrade", new JsonObject { ["itemId"] = 4010, ["level"] = 60 }) },
        { "card upgrade to the first level", t => t.Script("ProgressionRewardsService", "CreditCardUpgrade", new JsonObject { ["itemId"] = 4010, ["level"] = 1 }) },
        { "card upgrade with its experience", t => t.Script("ProgressionRewardsService", "CreditCardUpgrade", new JsonObject { ["itemId"] = 4011, ["level"] = 2, ["xp"] = 900 }) },
        { "tutorial experience at a step that grants none", t => t.Script("ProgressionRewardsService", "TutorialXp", new JsonObject { ["state"] = 36 }) },
        { "tutorial experience once the tutorial is done", t => t.Script("ProgressionRewardsService", "TutorialXp", new JsonObject { ["state"] = 37 }) },
        { "tutorial experience as text", t => t.Script("ProgressionRewardsService", "TutorialXp", new JsonObject { ["state"] = "60" }) },
        { "level milestones from another level", t => t.Script("ProgressionRewardsService", "GetLevelMilestones", new JsonObject { ["level"] = 3 }) },
        { "league milestones without a level", t => t.Script("ProgressionRewardsService", "GetLeagueMilestones", []) },
        { "daily experience limit with a level", t => t.Script("LoadService", "LoadDailyLimitXP", new JsonObject { ["level"] = 3 }) },
        { "unknown booster", t => t.Script("BundleService", "DrawBooster", new JsonObject { ["bundleName"] = "TIN" }) },
        { "booster name of another case", t => t.Script("BundleService", "DrawBooster", new JsonObject { ["bundleName"] = "gold" }) },
        { "booster name as a number", t => t.Script("BundleService", "DrawBooster", new JsonObject { ["bundleName"] = 5 }) },
        { "booster without a name", t => t.Script("BundleService", "DrawBooster", []) },
        { "booster with a price", t => t.Script("BundleService", "DrawBooster", new JsonObject { ["bundleName"] = "GOLD", ["price"] = 0 }) },
        { "draw position below 0", t => t.Script("BundleService", "Draw", DrawAttributes("pos1", -1)) },
        { "draw position beyond any grid", t => t.Script("BundleService", "Draw", DrawAttributes("pos2", 64)) },
        { "draw team rank beyond the grid", t => t.Script("BundleService", "Draw", DrawAttributes("teamPos", 14)) },
        { "draw race type unknown", t => t.Script("BundleService", "Draw", DrawAttributes("raceType", 99)) },
        { "draw sponsor cash negative", t => t.Script("BundleService", "Draw", DrawAttributes("sponsorMultiplier", -5)) },
        { "draw position as a fraction", t => t.Script("BundleService", "Draw", DrawAttributes("pos1", 1.5)) },
        { "draw position as text", t => t.Script("BundleService", "Draw", DrawAttributes("pos1", "1")) },
        { "draw without its race type", t => t.Script("BundleService", "Draw", DrawAttributes("raceType", null)) },
        { "draw with an extra key", t => t.Script("BundleService", "Draw", DrawAttributes("bonus", 1000)) },
        { "misspelt activities operation", t => t.Script("ActivitiesService", "GetActivites", [], "serviceID") },
        { "activities with an extra key", t => t.Script("ActivitiesService", "GetActivities", new JsonObject { ["day"] = 3 }, "serviceID") },
        { "misspelt shop operation", t => t.Script("LoadService", "LoadShopnew", []) },
        { "shop with data", t => t.Script("LoadService", "LoadShopNew", new JsonObject { ["data"] = new JsonObject() }) },
        { "league rewards with a league", t => t.Script("LoadService", "LoadLeagueRewards", new JsonObject { ["league"] = 4 }) },
        { "new day with a service id", t => t.Script("CheckNewDay", "Today", []) },
        { "hard reset with an attribute", t => t.Script("HardReset", null, new JsonObject { ["playerId"] = "someone-else" }) },
        { "next day without the developer switch", t => t.Script("TestService", "UpdateLeague", []) },
        { "boosters with an extra key", t => t.Script("BundleService", "GetAllBoosters", new JsonObject { ["league"] = 1 }) },
    };

    /// <summary>
    /// Runs once per row. A refusal must show in three ways: the error flag is true, "errors" is an
    /// object, and the dump is equal to the one taken before.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadRequests))]
    public void A_bad_content_request_gets_an_error_reply_and_changes_nothing_stored(string what, Func<ContentBadRequestTests, string> request)
    {
        // Taken after the constructor's seeding and before the request, so the seeded rows are
        // part of the comparison and a changed or deleted row shows as well as an added one.
        var before = _h.Dump();

        var reply = Send(request(this));

        Assert.True((bool)reply["error"]!, what);
        Assert.IsType<JsonObject>(reply["errors"]);
        Assert.Equal(before, _h.Dump());
    }
}
