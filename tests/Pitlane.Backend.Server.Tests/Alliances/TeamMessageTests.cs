/*
 * Sends raw team messages over a connection that never signs in, and checks that each is refused
 * with a named fault and leaves the stored data as it was. No client is involved, so the text
 * reaches the server just as written.
 */
using System.Text.Json.Nodes;
using Pitlane.Backend.Tests.Support;

namespace Pitlane.Backend.Server.Tests.Alliances;

/// <summary>The team message kinds are checked like every other message before anything acts on them.</summary>
public class TeamMessageTests
{
    /// <summary>
    /// The first four are refused for their shape although nobody is signed in, so the shape is
    /// checked before the sign-in. The last is well formed and therefore gets as far as
    /// "NOTAUTHORIZED".
    /// </summary>
    public static TheoryData<string, string> Bad => new()
    {
        { """{"t":"team.list","id":1,"teamType":"Alliance","extra":1}""", "extra: unknown member" },
        { """{"t":"team.join","id":1}""", "teamId: missing" },
        { """{"t":"team.chat.send","id":1,"teamId":"x","message":7}""", "message: text expected" },
        { """{"t":"team.create","id":1,"teamName":"A","teamType":"Alliance","scriptData":{"description":"","logo":"","region":"EUROPE"}}""", "scriptData.isPublic: missing" },
        { """{"t":"team.leave","id":1,"teamId":"x"}""", "NOTAUTHORIZED" },
    };

    [Theory]
    [MemberData(nameof(Bad))]
    public void A_malformed_or_unsigned_team_message_is_refused_naming_the_fault(string message, string fault)
    {
        using var h = new Harness();
        var replies = new List<string>();
        var connection = h.Server.Accept(text => { replies.Add(text); return true; }, () => { });
        var before = h.Dump();

        connection.Receive(message);

        // The reply is there as soon as Receive returns, so nothing is pumped. Single also rules
        // out a second reply to the same message.
        var reply = JsonNode.Parse(Assert.Single(replies))!;
        Assert.True((bool)reply["error"]!);
        Assert.Contains(fault, reply["errors"]!.ToJsonString(), StringComparison.Ordinal);
        Assert.Equal(before, h.Dump());
    }
}
