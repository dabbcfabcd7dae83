/*
 * Drives the queue in PlayerCommands by hand on a headless race whose AI is switched off. Each
 * test makes the owner of car 0 the local player, queues orders by the player's car slot, then
 * calls ApplyOrders in place of a simulation step. Results are read from the drivers' arrays, the
 * boost event and, for an online race, the messages captured by RecordingLink.
 */
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Tests.Race.Simulation;

/// <summary>The player's pit-stop, tyre and boost orders, queued by <see cref="PlayerCommands"/> and carried out at the next step.</summary>
public sealed class PlayerOrdersTests
{
    [Theory]
    [InlineData(RaceType.Local)]
    [InlineData(RaceType.Online)]
    public void Pit_tyre_and_boost_orders_wait_for_the_next_step_then_reach_the_driver_and_in_a_real_time_race_the_frame_stamped_orders(RaceType type)
    {
        var race = RaceFixture.Race(agents: false);
        var player = RaceFixture.MakeLocalPlayer(race, 0);
        var commands = new PlayerCommands(race.Context, race.Drivers);
        var car = player.Positions[0];
        var model = race.RaceModel;
        model.Type = type;
        var sent = new List<(int Op, int Frame, int Car, int Value)>();
        if (type == RaceType.Online)
        {
            // The link only records, so nothing sent ever comes back to be applied during the
            // test.
            model.Realtime = new RecordingLink(sent);
        }

        var boosts = new List<int>();
        race.Context.Events.AddListener<OnBoostPressed>(e => boosts.Add(e.indexCar));

        commands.SwitchTire(0, 2);
        commands.SwitchPitStop(0, true);
        commands.PressBoost(0);
        // Queuing alone must change nothing: the pit flag and the boost event are checked before
        // the orders are applied.
        Assert.False(race.Drivers.m_pitStopOrder[car]);
        Assert.Empty(boosts);
        var frame = model.CurrentFrame;
        commands.ApplyOrders();

        Assert.Equal([car], boosts);
        if (type == RaceType.Online)
        {
            // A real-time race's orders go out stamped ahead and apply only when they come back.
            Assert.False(race.Drivers.m_pitStopOrder[car]);
            // Orders leave in the order they were queued, and the pit order's true travels as 1.
            Assert.Equal([(RaceEvent.SwitchTireEvent, frame + model.OrderLead, car, 2), (RaceEvent.PitStopEvent, frame + model.OrderLead, car, 1)], sent);
        }
        else
        {
            Assert.True(race.Drivers.m_pitStopOrder[car] && race.Drivers.m_enterPitStopTempValue[car]);
            Assert.Empty(sent);
            Assert.Equal(2, race.Drivers.IndexTireChosen[car]);
        }

        // A second call finds the queue emptied, so the boost is not raised twice.
        commands.ApplyOrders();
        Assert.Equal([car], boosts);
    }

    [Fact]
    public void Orders_for_a_slot_without_a_car_are_dropped()
    {
        var race = RaceFixture.Race(agents: false);
        RaceFixture.MakeLocalPlayer(race, 0);
        var commands = new PlayerCommands(race.Context, race.Drivers);
        var boosts = 0;
        race.Context.Events.AddListener<OnBoostPressed>(_ => boosts++);
        // Slot 5 lies past the player's cars and -1 before the first; neither may throw or raise
        // the event.
        commands.PressBoost(5);
        commands.PressBoost(-1);
        commands.ApplyOrders();
        Assert.Equal(0, boosts);
    }

    private sealed class RecordingLink(List<(int Op, int Frame, int Car, int Value)> sent) : IRealtimeRaceLink
    {
        public bool IsHost => true;

        public int Send(int opCode, Pitlane.Backend.Client.RealtimeDelivery delivery, Pitlane.Backend.Client.RealtimeData data)
        {
            // Keys 1, 2 and 3 carry frame, car and value; a missing one becomes -1 and so fails
            // the comparison.
            sent.Add((opCode, data.GetInt(1) ?? -1, data.GetInt(2) ?? -1, data.GetInt(3) ?? -1));
            return 1;
        }
    }
}
