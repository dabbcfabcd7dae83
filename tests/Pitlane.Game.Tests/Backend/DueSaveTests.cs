/*
 * Checks what happens to two kinds of save between a failed reply and the next write: repeated
 * sends with growing waits, an immediate write at quit or pause, and no further write after a
 * success. Each test starts a save through Save and then runs World.Frames, which delivers the
 * fake server's waiting replies before it ticks the user service. The results are read from the
 * requests FakeServer has recorded for the service id.
 */
using Pitlane.Game.Clock;
using Pitlane.Game.Tests.Clock;

namespace Pitlane.Game.Tests.Backend;

/// <summary>The timed-event and livery-colour saves stay due after a failed reply.</summary>
[Collection(BackendCollection.Name)]
public sealed class DueSaveTests
{
    private static readonly DateTime Start = new(2026, 3, 3, 10, 0, 0, DateTimeKind.Utc);

    public static TheoryData<string> Saves => new() { "SaveTimedEvents", "SaveLiveryColors" };

    private static void Save(ClockWorld clock, string serviceId)
    {
        if (serviceId == "SaveTimedEvents")
        {
            clock.Time.SaveTimeEvents();
        }
        else
        {
            clock.World.Users.SaveLiveryColorsToGS();
        }
    }

    [Theory]
    [MemberData(nameof(Saves))]
    public void A_failed_save_is_sent_again_with_a_growing_wait_until_it_goes_through(string serviceId)
    {
        using var clock = new ClockWorld(Start);
        var world = clock.World;
        var failures = 3;
        // The service id is tested before failures--, so requests of other services succeed
        // without using up a failure. The first three matching requests fail, and later ones go
        // through.
        world.Server.Answer = r => FakeServer.ServiceIdOf(r) == serviceId && failures-- > 0 ? FakeServer.Failure("request timeout") : FakeServer.Ok();

        Save(clock, serviceId);
        var sendFrames = new List<int> { 0 };
        // 400 frames make 20 s. The three waits end near frame 140, and a further doubled wait of
        // 8 s would end near frame 300, so a save repeated after its success would show up as a
        // fourth gap.
        for (var frame = 1; frame <= 400; frame++)
        {
            var before = world.Server.Count(serviceId);
            world.Frames(0.05f);
            if (world.Server.Count(serviceId) > before)
            {
                sendFrames.Add(frame);
            }
        }

        // Waits of 1, 2 and 4 s (20, 40 and 80 frames of 0.05 s), each counted from the failed reply.
        var gaps = sendFrames.Zip(sendFrames.Skip(1), (a, b) => b - a).ToList();
        Assert.Equal(3, gaps.Count);
        Assert.InRange(gaps[0], 20, 22);
        Assert.InRange(gaps[1], 40, 42);
        Assert.InRange(gaps[2], 80, 82);
        Assert.Equal(3, world.Analytics.Events.Count(e => e == "Timeout"));
    }

    [Theory]
    [InlineData("SaveTimedEvents", false)]
    [InlineData("SaveTimedEvents", true)]
    [InlineData("SaveLiveryColors", false)]
    [InlineData("SaveLiveryColors", true)]
    public void A_failed_save_still_waiting_is_written_at_once_at_quit_or_pause(string serviceId, bool pause)
    {
        using var clock = new ClockWorld(Start);
        var world = clock.World;
        var failures = 1;
        world.Server.Answer = r => FakeServer.ServiceIdOf(r) == serviceId && failures-- > 0 ? FakeServer.Failure("boom") : FakeServer.Ok();
        Save(clock, serviceId);
        // Delivers the failure but moves time by only 16 ms, well inside the first wait of 1 s, so
        // the save is still due when the pause or quit comes.
        world.Frames(0.016f);
        Assert.Equal(1, world.Server.Count(serviceId));

        if (pause)
        {
            world.Engine.Host.Runtime.SetPaused(true);
        }
        else
        {
            world.Engine.Host.Runtime.Quit();
        }

        // No frame has run since the pause or quit, so the second request must have been sent
        // inside that call.
        Assert.Equal(2, world.Server.Count(serviceId));
        // The 5 s frame outlasts the first wait, so a retry left scheduled beside the write at
        // quit or pause would appear as a third request.
        world.Frames(0.016f, 5f, 0.016f);
        Assert.Equal(2, world.Server.Count(serviceId));
    }

    [Theory]
    [MemberData(nameof(Saves))]
    public void A_save_that_went_through_is_not_written_again_at_quit(string serviceId)
    {
        using var clock = new ClockWorld(Start);
        Save(clock, serviceId);
        clock.World.Frames(0.016f);

        clock.World.Engine.Host.Runtime.Quit();

        Assert.Equal(1, clock.World.Server.Count(serviceId));
    }
}
