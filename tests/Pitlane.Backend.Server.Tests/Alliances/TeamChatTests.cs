/*
 * Tests the alliance chat: who receives a line, which lines are refused, how fast a member may
 * write and what the history keeps. Lines are sent through the AllianceWorld helpers and read
 * either from each member's Lines after a pump or from the history reply. The limit on bursts
 * depends on the harness clock, so the tests advance that clock instead of waiting.
 */
using static Pitlane.Backend.Server.Tests.Alliances.AllianceWorld;

namespace Pitlane.Backend.Server.Tests.Alliances;

public class TeamChatTests
{
    [Fact]
    public void A_line_is_trimmed_goes_to_every_member_in_order_and_to_nobody_else()
    {
        using var w = new AllianceWorld();
        var alice = w.Player("alice");
        var bob = w.Player("bob");
        var stranger = w.Player("stranger");
        var team = Created(alice, "Team");
        // With an alliance of its own, the stranger is refused for not belonging to this team, not
        // for lacking one.
        Created(stranger, "Elsewhere");
        Ok(Join(bob, team));

        Ok(Chat(alice, team, "  one  "));
        Ok(Chat(bob, team, "<size=2000>two"));
        Assert.True(Chat(stranger, team, "spy").HasErrors);
        w.PumpAll();

        // The sender gets its own line too. Outer spaces are gone, while the markup in the second
        // line arrives unchanged.
        foreach (var m in new[] { alice, bob }) Assert.Equal([("one", "alice"), ("<size=2000>two", "bob")], m.Lines.Select(l => (l.Message!, l.Who!)));
        Assert.Empty(stranger.Lines);
        Assert.True(History(stranger, team).HasErrors);
    }

    /// <summary>
    /// Three spaces are refused like the empty text, since trimming leaves nothing; 141 characters
    /// are too many.
    /// </summary>
    public static TheoryData<string> BadLines => new() { "", "   ", new string('x', 141) };

    [Theory]
    [MemberData(nameof(BadLines))]
    public void An_empty_or_long_line_is_refused(string line)
    {
        using var w = new AllianceWorld();
        var alice = w.Player("alice");
        var team = Created(alice, "Team");
        var before = w.H.Dump();

        Assert.True(Chat(alice, team, line).HasErrors);
        w.PumpAll();

        Assert.Equal(before, w.H.Dump());
        Assert.Empty(alice.Lines);
    }

    [Fact]
    public void A_burst_of_lines_is_limited_until_time_passes_and_history_keeps_the_newest_50()
    {
        using var w = new AllianceWorld();
        var alice = w.Player("alice");
        var team = Created(alice, "Team");
        // Five lines at the same clock time pass and the sixth is refused.
        for (var i = 0; i < 5; i++) Ok(Chat(alice, team, "line " + i));
        Assert.True(Chat(alice, team, "too fast").HasErrors);
        // With the first step in the loop, 11 seconds pass before the next line. After that, one
        // line every 3 seconds stays within the limit.
        w.H.Clock.Advance(TimeSpan.FromSeconds(8));
        for (var i = 5; i < 60; i++)
        {
            w.H.Clock.Advance(TimeSpan.FromSeconds(3));
            Ok(Chat(alice, team, "line " + i));
        }

        var history = History(alice, team).ScriptData.GetRecordList("messages")!;

        Assert.Equal(Enumerable.Range(10, 50).Reverse().Select(i => "line " + i), history.Select(m => m.GetString("message")));
        Assert.True(history[0].GetLong("when") > history[1].GetLong("when"));
    }
}
