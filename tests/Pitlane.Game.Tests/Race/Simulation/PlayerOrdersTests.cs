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
        var boosts = new List<int>();
        race.Context.Events.AddListener<OnBoostPressed>(e => boosts.Add(e.indexCar));

        commands.SwitchTire(0, 2);
        commands.SwitchPitStop(0, true);
        commands.PressBoost(0);
        Assert.False(race.Drivers.m_pitStopOrder[car]);
        Assert.Empty(boosts);
        var frame = model.CurrentFrame;
        commands.ApplyOrders();

        Assert.True(race.Drivers.m_pitStopOrder[car] && race.Drivers.m_enterPitStopTempValue[car]);
        Assert.Equal([car], boosts);
        var stamped = model.PendingEvents.TryGetValue(frame, out var orders) ? orders.Select(o => (o.Type, o.CarIndex, o.Value)).ToList() : [];
        if (type == RaceType.Online)
        {
            Assert.Equal([(RaceEvent.SwitchTireEvent, car, 2), (RaceEvent.PitStopEvent, car, 1)], stamped);
        }
        else
        {
            Assert.Empty(stamped);
            Assert.Equal(2, race.Drivers.IndexTireChosen[car]);
        }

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
        commands.PressBoost(5);
        commands.PressBoost(-1);
        commands.ApplyOrders();
        Assert.Equal(0, boosts);
    }
}
