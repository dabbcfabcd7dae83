/*
 * Tests two small parts of the flow on their own, without a scene: a controller that has no steps,
 * and the countdown, which collects time through Run and announces its end through the event
 * service.
 */
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Tests.Foundation;

namespace Pitlane.Game.Tests.Race.Model.Flow;

public class RaceStateControllerTests
{
    [Fact]
    public void The_empty_flow_reports_no_step_and_one_pass_completes_it()
    {
        var flow = new RaceStateController();

        Assert.Equal(RacingState.NONE, flow.GetCurrentState());
        flow.Update(0.02f);
        Assert.True(flow.IsFinished);
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.1f, 6)]
    public void The_countdown_announces_its_end_once_on_the_run_after_the_one_that_reached_its_total(float total, int runs)
    {
        var events = new EventService();
        var finished = 0;
        events.AddListener<OnRaceCountdownFinished>(_ => finished++);
        var countdown = new RaceCountDown(events);
        // A run before Init must neither announce an end nor count towards the total.
        countdown.Run(0.02f);
        countdown.Init(total);

        // For a total of 0.1, five runs of 0.02 reach it silently and the sixth announces the end;
        // for 0 the first run does.
        for (var i = 0; i < runs - 1; i++)
        {
            countdown.Run(0.02f);
        }

        Assert.Equal(0, finished);
        countdown.Run(0.02f);
        // One run more than needed, to show that the announcement is not repeated.
        countdown.Run(0.02f);
        Assert.Equal(1, finished);
    }
}
