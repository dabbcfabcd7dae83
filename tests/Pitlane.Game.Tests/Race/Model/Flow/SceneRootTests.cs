/*
 * Checks what the scene root and race model do around a race: slow motion, the messages of a
 * real-time race, rejoining and teardown. Each test builds a RaceFlowFixture and acts on it
 * through an event, a direct model call or Destroy, then reads the effect from the device, the
 * recorded messages or the model.
 */
using Pitlane.Backend.Client;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;

namespace Pitlane.Game.Tests.Race.Model.Flow;

public class SceneRootTests
{
    [Fact]
    public void Slow_motion_fades_one_fixed_step_per_frame_a_new_one_replaces_it_and_the_start_grid_restores_normal_speed()
    {
        var race = new RaceFlowFixture(laps: 1, circuit: "Catalunya");
        var device = race.Device;

        race.Events.TriggerEvent(new OnSlowMotion(0.1f, 0.5f, 1f));
        // The first fade step is taken as the event arrives. Going from 1 to 0.5 in 0.1 seconds
        // takes five fixed steps of 0.02 seconds, so each lowers the scale by 0.1.
        Assert.Equal(0.9f, device.TimeScale, 3);
        for (var i = 0; i < 5; i++)
        {
            race.Root.LateFrame(1f / 60f);
        }

        Assert.Equal(0.5f, device.TimeScale, 3);
        race.Events.TriggerEvent(new OnSlowMotion(0.5f, 1f, 0.5f));
        // The new fade runs from 0.5 to 1 in 0.5 seconds, which is 25 steps of 0.02, and its first
        // step replaces the old fade at once.
        Assert.Equal(0.52f, device.TimeScale, 3);
        race.Events.TriggerEvent(new OnStartGrid(9f));
        Assert.Equal(1f, device.TimeScale);
        // More frames than the replaced fade had steps, to show that the speed stays at 1 once the
        // start grid has restored it.
        for (var i = 0; i < 30; i++)
        {
            race.Root.LateFrame(1f / 60f);
        }

        Assert.Equal(1f, device.TimeScale);
    }

    [Fact]
    public void In_a_real_time_race_each_of_the_players_cars_sends_its_end_and_no_race_end_is_tracked()
    {
        var sent = new List<(int Code, BackendRecord Data)>();
        var analytics = new RecordingAnalytics();
        var race = new RaceFlowFixture(laps: 1, circuit: "Catalunya", services: new RaceModelServices
        {
            Analytics = analytics,
            SendRealtime = (code, data) => sent.Add((code, data)),
        });
        race.RunUntil(RacingState.RACE);
        // Switched to online only now, so the flow up to the race runs as a local one and only the
        // finish below takes the real-time path.
        race.Model.Type = RaceType.Online;

        race.Model.RaceEndedEvent(race.Model.Participants["player-1"].Positions[0], 25, 98.5f, 0);

        // Only one of the player's two cars has finished, and its message goes out without waiting
        // for the other.
        var message = Assert.Single(sent);
        Assert.Equal(4001, message.Code);
        Assert.Equal("player-1", message.Data.GetString("1"));
        // The points and the time passed to RaceEndedEvent arrive under keys 4 and 5.
        Assert.Equal(25, message.Data.GetInt("4"));
        Assert.Equal(98.5f, message.Data.GetFloat("5"));
        Assert.Equal(2, message.Data.GetInt("7"));
        Assert.DoesNotContain(analytics.Events, e => e.Name == "race_end");
    }

    [Fact]
    public void A_rejoined_race_reports_the_race_from_the_start()
    {
        var race = new RaceFlowFixture(laps: 1, circuit: "Catalunya", reconnection: true);

        // No step has been taken: the scene is in the race as soon as it is built, and the
        // practice state was never created.
        Assert.Equal(RacingState.RACE, race.Root.State);
        Assert.Null(race.Root.Flow.m_freePracticeState);
        Assert.Equal("reconnection", race.Root.Hud.Group);
    }

    [Fact]
    public void Tearing_the_scene_down_resets_the_race_with_its_participants()
    {
        var race = new RaceFlowFixture(laps: 1, circuit: "Catalunya");
        race.RunUntil(RacingState.RACE);

        race.Root.Destroy();

        // The race model outlives the scene, so the participants and car count have to be cleared
        // for the next race.
        Assert.Empty(race.Model.Participants);
        Assert.Equal(0, race.Model.CarCount);
        Assert.Null(race.Root.Rating);
    }
}
