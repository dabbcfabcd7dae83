/*
 * Feeds hand-written messages straight into a server connection and checks that each bad one gets
 * an error reply and leaves the stored data unchanged. The constructor signs in, keeps the session
 * token and makes one valid save; a test then sends a single request and looks at the last reply.
 * Cases are functions of the test instance, because a request needs the token of the session it is
 * sent on. Two extra handlers write and then throw, to show that a failed request keeps neither
 * its writes nor its pushes.
 */
using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Scripts;
using Pitlane.Backend.Server.Storage;
using Pitlane.Backend.Tests.Support;

namespace Pitlane.Backend.Server.Tests;

/// <summary>Requests spoken straight onto a server link, so malformed ones can be sent too.</summary>
public class BadRequestTests : IDisposable
{
    private readonly Harness _h = new(server =>
    {
        server.Dispatcher.Register("TestService", "WriteThenFail", RecordSchema.Empty, WriteThenFail);
        server.Dispatcher.Register("TestService", "WriteThenCrash", RecordSchema.Empty, WriteThenCrash);
    });
    private readonly List<JsonObject> _replies = [];
    private readonly ServerConnection _link;
    private readonly string _token;

    /// <summary>
    /// Runs before each test. The valid save at the end stores a record that a bad request could
    /// damage, and proves that the envelope and token built by Script are accepted, so a later
    /// refusal is due to the altered part.
    /// </summary>
    public BadRequestTests()
    {
        _link = _h.Server.Accept(text => { _replies.Add((JsonObject)JsonNode.Parse(text)!); return true; }, () => { });
        _link.Receive("""{"t":"auth.device","id":1,"deviceId":"raw-device"}""");
        // Replies are added during Receive, so the sign-in reply can be read at once.
        _token = (string)_replies[^1]["authToken"]!;
        Send(Script("SaveService", "SavePlayer", new JsonObject { ["data"] = JsonNode.Parse(PlayerRecordTests.SaveRecord("Kept").ToJson()) }));
        Assert.False((bool)_replies[^1]["error"]!);
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Returns the newest reply. If the server sent none, this would be the successful one left by
    /// the constructor, and the tests' check for an error would fail.
    /// </summary>
    private JsonObject Send(string text)
    {
        _link.Receive(text);
        return _replies[^1];
    }

    /// <summary>
    /// Puts the service id into the given attributes and makes them part of the message, so each
    /// call needs a fresh object, since a JSON node can have only one parent. The id is fixed at 7
    /// because several cases search the finished text for it. Without a token argument the
    /// session's own is used.
    /// </summary>
    private string Script(string eventKey, string? serviceId, JsonObject attributes, string? token = null)
    {
        if (serviceId is not null) attributes.Insert(0, "serviceId", serviceId);
        return new JsonObject { ["t"] = "script", ["id"] = 7, ["token"] = token ?? _token, ["eventKey"] = eventKey, ["attributes"] = attributes }.ToJsonString();
    }

    /// <summary>
    /// Parses its argument, so it takes only valid JSON. Saves that hold a list have a "data"
    /// member of their own, which makes "data" appear twice in the nesting.
    /// </summary>
    private static JsonObject Data(string json) => new() { ["data"] = JsonNode.Parse(json) };

    /// <summary>
    /// Each case pairs a label, shown when the check fails, with a function that builds the
    /// request. Most change one thing in an otherwise valid message. For example, 21 and 23
    /// building levels are refused for their number, while the level 4 case has 21 zeros and a 4,
    /// so 22 entries, and only the level is wrong. Cases using Replace depend on the compact text
    /// from Script: if the searched text were not found, the request would go out unaltered.
    /// </summary>
    public static TheoryData<string, Func<BadRequestTests, string>> BadRequests => new()
    {
        { "malformed JSON", _ => """{"t":"script","id":7,""" },
        { "not an object", _ => "[1,2,3]" },
        { "no request id", t => t.Script("LoadService", "LoadAll", []).Replace("\"id\":7,", "", StringComparison.Ordinal) },
        { "unknown message kind", _ => """{"t":"sudo","id":7}""" },
        { "unknown envelope member", t => t.Script("LoadService", "LoadAll", []).Replace("\"t\":", "\"extra\":1,\"t\":", StringComparison.Ordinal) },
        { "unknown script", t => t.Script("NoSuchService", "Anything", []) },
        { "unknown service id", t => t.Script("SaveService", "SaveEverything", Data("{}")) },
        { "service id twice", t => t.Script("SaveService", "SavePlayer", new JsonObject { ["serviceID"] = "SavePlayer", ["data"] = new JsonObject() }) },
        { "missing data", t => t.Script("SaveService", "SavePlayer", []) },
        { "unknown attribute", t => t.Script("LoadService", "LoadAll", new JsonObject { ["sneaky"] = 1 }) },
        { "unknown save member", t => t.Script("SaveService", "SavePlayer", Data("""{"name":"X","godMode":true}""")) },
        { "server-owned member in a save", t => t.Script("SaveService", "SavePlayer", Data("""{"playerId":"someone-else"}""")) },
        { "wrong type", t => t.Script("SaveService", "SavePlayer", Data("""{"level":"ten"}""")) },
        { "fraction where an integer belongs", t => t.Script("SaveService", "SavePlayer", Data("""{"level":2.5}""")) },
        { "integer beyond 32 bits", t => t.Script("SaveService", "SavePlayer", Data("""{"xp":3000000000}""")) },
        { "control character in a text", t => t.Script("SaveService", "SavePlayer", Data("""{"name":"bad\u0007name"}""")) },
        { "oversized text", t => t.Script("SaveService", "SavePlayer", Data($$"""{"name":"{{new string('x', 65)}}"}""")) },
        { "too many building levels", t => t.Script("SaveService", "SavePlayer", Data($"{{\"buildingLevels\":[{string.Join(",", Enumerable.Repeat(0, 23))}]}}")) },
        { "21 building levels", t => t.Script("SaveService", "SavePlayer", Data($"{{\"buildingLevels\":[{string.Join(",", Enumerable.Repeat(0, 21))}]}}")) },
        { "a building at level 4", t => t.Script("SaveService", "SavePlayer", Data($"{{\"buildingLevels\":[{string.Join(",", Enumerable.Repeat(0, 21))},4]}}")) },
        { "a negative video fast-track count", t => t.Script("SaveService", "SavePlayer", Data("""{"fastTrackCount":-1}""")) },
        { "a construction of building 21", t => t.Script("SaveService", "SaveTimedEvents", Data("""{"data":[{"ID":"ConstructBuilding","itemID":21,"endTime":1767225600000}]}""")) },
        { "an upgrade of building 0", t => t.Script("SaveService", "SaveTimedEvents", Data("""{"data":[{"ID":"UpgradeBuilding","itemID":0,"endTime":1767225600000}]}""")) },
        { "a research with five researchers", t => t.Script("SaveService", "SaveTimedEvents", Data("""{"data":[{"ID":"ResearchBlueprints","itemID":-1,"endTime":1767225600000,"researchBlueprints":[2,2,1],"researchRarity":[80,20,0]}]}""")) },
        { "livery with two colours", t => t.Script("SaveService", "SaveLiveryColors", new JsonObject { ["data"] = JsonNode.Parse("""[{"Name":"A","Colors":[1,2]}]""") }) },
        { "a card in slot 13", t => t.Script("SaveService", "SavePlayerInventory", Data("""{"data":[{"Id":1,"Count":1,"Level":1,"IsUsed":true,"Slot":13}]}""")) },
        { "a card in slot -1", t => t.Script("SaveService", "SavePlayerInventory", Data("""{"data":[{"Id":1,"Count":1,"Level":1,"IsUsed":true,"Slot":-1}]}""")) },
        { "card without its level", t => t.Script("SaveService", "SavePlayerInventory", Data("""{"data":[{"Id":1,"Count":1,"IsUsed":false,"Slot":0}]}""")) },
        { "timed event without end time", t => t.Script("SaveService", "SaveTimedEvents", Data("""{"data":[{"ID":"CarOrder","itemID":1014}]}""")) },
        { "timed event with an unreadable end time", t => t.Script("SaveService", "SaveTimedEvents", Data("""{"data":[{"ID":"CarOrder","itemID":1014,"endTime":"soon"}]}""")) },
        { "a key given twice in the envelope", t => t.Script("LoadService", "LoadAll", []).Replace("\"id\":7,", "\"id\":7,\"id\":8,", StringComparison.Ordinal) },
        { "a key given twice in a save", t => Twice(t) },
        { "half of a surrogate pair, escaped", t => Surrogate(t, "a\\ud800b") },
        { "half of a surrogate pair, raw", t => Surrogate(t, "a\ud800b") },
        { "an infinite date", t => t.Script("SaveService", "SaveTimedEvents", Data("""{"data":[{"ID":"CarOrder","itemID":1014,"endTime":1e400}]}""")) },
        { "a date after the year 9999", t => t.Script("SaveService", "SaveTimedEvents", Data("""{"data":[{"ID":"CarOrder","itemID":1014,"endTime":253402300800000}]}""")) },
        { "oversized message", t => t.Script("SaveService", "SavePlayer", Data($$"""{"stats":"{{new string('x', WireJson.MaxMessageBytes)}}"}""")) },
        { "another session's token", t => t.Script("SaveService", "SavePlayer", Data("""{"name":"Intruder"}"""), token: "forged-token") },
        { "no token", t => t.Script("SaveService", "SavePlayer", Data("""{"name":"Anon"}""")).Replace($"\"token\":\"{t._token}\",", "", StringComparison.Ordinal) },
        { "handler that refuses after writing", t => t.Script("TestService", "WriteThenFail", []) },
        { "handler that crashes after writing", t => t.Script("TestService", "WriteThenCrash", []) },
    };

    /// <summary>
    /// A JsonObject cannot hold one key twice, so the second "name" is added to the finished text.
    /// </summary>
    private static string Twice(BadRequestTests t) =>
        t.Script("SaveService", "SavePlayer", Data("""{"name":"First"}""")).Replace("\"name\":\"First\"", "\"name\":\"First\",\"name\":\"Second\"", StringComparison.Ordinal);

    /// <summary>
    /// The name goes in after serialising, so the serialiser cannot alter the broken character. One
    /// caller passes the six characters of the escape, the other the lone surrogate itself.
    /// </summary>
    private static string Surrogate(BadRequestTests t, string name) =>
        t.Script("SaveService", "SavePlayer", Data("""{"name":"PLACEHOLDER"}""")).Replace("PLACEHOLDER", name, StringComparison.Ordinal);

    /// <summary>
    /// Repeats some of the cases above with the text their error must contain, so a refusal for
    /// another reason does not pass.
    /// </summary>
    public static TheoryData<string, Func<BadRequestTests, string>, string> NamedProblems => new()
    {
        { "a key given twice in the envelope", t => t.Script("LoadService", "LoadAll", []).Replace("\"id\":7,", "\"id\":7,\"id\":8,", StringComparison.Ordinal), "id: given twice" },
        { "a key given twice in a save", Twice, "name: given twice" },
        { "half of a surrogate pair, escaped", t => Surrogate(t, "a\\ud800b"), "surrogate" },
        { "half of a surrogate pair, raw", t => Surrogate(t, "a\ud800b"), "surrogate" },
        { "an infinite date", t => t.Script("SaveService", "SaveTimedEvents", Data("""{"data":[{"ID":"CarOrder","itemID":1014,"endTime":1e400}]}""")), "endTime: date out of range" },
    };

    [Theory]
    [MemberData(nameof(NamedProblems))]
    public void Input_the_tree_reader_cannot_hold_is_refused_as_a_bad_request_naming_the_problem(string what, Func<BadRequestTests, string> request, string problem)
    {
        var reply = Send(request(this));

        Assert.True((bool)reply["error"]!, what);
        Assert.Contains(problem, reply["errors"]!.ToJsonString(), StringComparison.Ordinal);
        // An answer mentioning "internal" would mean the input had caused a fault in the server
        // and had not been recognised as a bad request.
        Assert.DoesNotContain("internal", reply["errors"]!.ToJsonString(), StringComparison.Ordinal);
        // The reply must carry the request's id so the sender can match it. Where the envelope
        // holds both 7 and 8, the first one counts.
        Assert.Equal(7, (long)reply["id"]!);
    }

    [Theory]
    [MemberData(nameof(BadRequests))]
    public void A_bad_request_gets_an_error_reply_and_changes_nothing_stored(string what, Func<BadRequestTests, string> request)
    {
        // Taken after the constructor's save, so the dump includes the record named "Kept". For
        // the two test handlers, an equal dump afterwards means that their write was undone.
        var before = _h.Dump();

        var reply = Send(request(this));

        Assert.True((bool)reply["error"]!, what);
        Assert.IsType<JsonObject>(reply["errors"]);
        Assert.Equal(before, _h.Dump());
    }

    [Fact]
    public void Pushes_queued_by_a_request_that_fails_are_never_sent()
    {
        var other = _h.SignedIn("device-B");
        // Has to be set before the request is sent, because the handler reads it to decide whether
        // to queue a push.
        _pushTarget = other.PlayerId;
        var got = new List<string?>();
        other.ScriptMessageReceived += m => got.Add(m.ExtCode);

        Send(Script("TestService", "WriteThenFail", []));
        // Gives a push the chance to arrive; without the pump the list would be empty in any case.
        other.Pump();

        Assert.Empty(got);
    }

    /// <summary>
    /// Static because the handler that reads it is static. While it is null, WriteThenFail queues
    /// no push.
    /// </summary>
    private static string? _pushTarget;

    /// <summary>
    /// Stands for an unexpected fault: the exception is not a ScriptException, yet the request must
    /// still get an error reply and keep nothing.
    /// </summary>
    private static BackendRecord? WriteThenCrash(ScriptContext context)
    {
        PlayerRecords.Write(context, PlayerRecords.Save, new JsonObject { ["name"] = "Overwritten" });
        throw new InvalidOperationException("a fault in the handler");
    }

    /// <summary>
    /// Stands for a deliberate refusal. The throw comes last, so both the write and the push are
    /// already pending when the request fails.
    /// </summary>
    private static BackendRecord? WriteThenFail(ScriptContext context)
    {
        PlayerRecords.Write(context, PlayerRecords.Save, new JsonObject { ["name"] = "Overwritten" });
        if (_pushTarget is not null) context.Push(_pushTarget, "DemotionMessage", "should not leave");
        throw new ScriptException("test", "failed after writing");
    }
}
