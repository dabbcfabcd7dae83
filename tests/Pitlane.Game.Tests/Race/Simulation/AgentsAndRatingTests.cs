/*
 * Checks decisions taken around the drivers: team agents, the player's rating, scripted tutorial
 * orders and the player's own mode choices. Most tests raise an event on the race's bus or run a
 * step, then read the order flags and chosen values left in Drivers. An order shows as
 * m_switchDriveModeOrder or m_pitStopOrder set for a car, with its value in a neighbouring array,
 * so tests clear a flag before looking for a new order. The race's own agents are switched off
 * where they could give orders of their own.
 */
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Tests.Race.Simulation;

/// <summary>Team agents' dice and decisions, the player's race rating, tutorial scripts and player drive-mode orders.</summary>
public sealed class AgentsAndRatingTests
{
    /// <summary>A race with the race's own agents off and one hand-made entity for cars 2 and 3.</summary>
    private static (HeadlessRace Race, AIEntity Entity) WithEntity(AIType.Level level, int laps = 4)
    {
        var race = RaceFixture.Race(laps: laps, agents: false);
        var vo = new AiVO { DriveModeLevel = (int)level, TireSelectionLevel = (int)level, BoostLevel = (int)level };
        var entity = new AIEntity(race.RaceModel.AlignedParticipantIds[2], vo, [2, 3], active: true);
        // The random state is set up before Bind, after which the entity answers events raised on
        // the race's bus.
        entity.InitRandomSeed(race.RaceModel.MemoryAlignedRandomPerlin);
        entity.InitRandomSeedState(race.Context);
        entity.Bind(race.Context);
        return (race, entity);
    }

    [Theory]
    [InlineData(AIType.Level.Hard, 2)]
    [InlineData(AIType.Level.Medium, 3)]
    [InlineData(AIType.Level.Easy, 4)]
    public void The_drive_mode_agent_orders_at_one_gap_sector_in_two_three_or_four(AIType.Level level, int n)
    {
        var (race, _) = WithEntity(level);
        var ai = race.Drivers;
        var model = race.RaceModel;
        const int draws = 20000;
        var orders = 0;
        for (var k = 0; k < draws; k++)
        {
            // Mode and flag are reset before each draw, so every event meets the same neutral car
            // and a flag left from the last draw is not counted again.
            model.MemoryAlignedDriveModes[2] = DriverState.NEUTRAL;
            ai.m_switchDriveModeOrder[2] = false;
            race.Context.Events.TriggerEvent(new OnReachedCarGapSector(2, 3, 1f, 1f, 10f, k % 10));
            if (ai.m_switchDriveModeOrder[2])
            {
                orders++;
                Assert.Equal((int)DriverState.TWO, ai.m_tempDriveMode[2]);
            }
        }

        // With 20000 draws the spread of the share is about 0.0035 at one in two, so a tolerance
        // of 0.015 leaves a correct die ample room while still telling the levels apart.
        Assert.InRange(orders / (double)draws, (1.0 / n) - 0.015, (1.0 / n) + 0.015);
    }

    /// <summary>
    /// Position 0 is the leader, and null in the last column means that no order may be raised. A
    /// neutral car behind whose gap grew is sent to TWO, while the leader in TWO is eased to
    /// NEUTRAL. A car in MINUSTWO goes to NEUTRAL only when the gap did not grow.
    /// </summary>
    [Theory]
    [InlineData(DriverState.NEUTRAL, 2, true, DriverState.TWO)]
    [InlineData(DriverState.TWO, 0, true, DriverState.NEUTRAL)]
    [InlineData(DriverState.MINUSTWO, 3, false, DriverState.NEUTRAL)]
    [InlineData(DriverState.MINUSTWO, 3, true, DriverState.MINUSTWO)]
    [InlineData(DriverState.MINUSONE, 3, false, null)]
    [InlineData(DriverState.TWO, 4, false, null)]
    public void The_gap_rule_pushes_cars_behind_and_eases_the_leader(DriverState mode, int position, bool gapGrew, DriverState? ordered)
    {
        var (race, entity) = WithEntity(AIType.Level.Hard);
        race.RaceModel.MemoryAlignedDriveModes[2] = mode;
        entity.DriveMode.SwitchDriveMode(2, gapGrew, position);
        Assert.Equal(ordered is not null, race.Drivers.m_switchDriveModeOrder[2]);
        if (ordered is not null)
        {
            Assert.Equal((int)ordered, race.Drivers.m_tempDriveMode[2]);
        }
    }

    [Fact]
    public void Low_reliability_orders_the_lowest_mode_once_and_low_fuel_asks_for_an_emergency_stop()
    {
        var (race, entity) = WithEntity(AIType.Level.Medium);
        var model = race.RaceModel;
        var ai = race.Drivers;
        // Slot 1 belongs to car 3, the entity's second car. This plan holds a starting tyre and no
        // stops, so a pit request can only come from the fuel emergency.
        entity.TireSelection.myTireStrats[1] = [2, -1, -1, -1];
        var pits = new List<OnMustPitStopAI>();
        race.Context.Events.AddListener<OnMustPitStopAI>(pits.Add);

        model.MemoryAlignedDriveModes[2] = DriverState.TWO;
        model.MemoryAlignedRacingReliability[2].currentAmount = 0.29f;
        entity.UpdateEntity(0.02f);
        Assert.Equal(0, ai.m_tempDriveMode[2]);
        // The flag is cleared and the car put in the lowest mode, as if the order had been carried
        // out; the next update must then raise nothing.
        ai.m_switchDriveModeOrder[2] = false;
        model.MemoryAlignedDriveModes[2] = DriverState.MINUSTWO;
        entity.UpdateEntity(0.02f);
        Assert.False(ai.m_switchDriveModeOrder[2]);

        // Less than one lap of fuel is left. The second update runs in the same state to show that
        // the stop is asked for only once.
        model.MemoryAlignedRacingGas[3].lapRemaining = 0.8f;
        entity.UpdateEntity(0.02f);
        entity.UpdateEntity(0.02f);
        Assert.True(ai.m_switchDriveModeOrder[3]);
        Assert.Equal(0, ai.m_tempDriveMode[3]);
        var pit = Assert.Single(pits);
        Assert.Equal(3, pit.indexCar);
        // Tyre ids in the stats start at 1 and those in the request at 0, so this asks for the
        // tyre type the car already has.
        Assert.Equal(model.MemoryAlignedRacingTires[3].TireStats.Id - 1, pit.tireID);
        Assert.True(ai.m_pitStopOrder[3]);
    }

    public static TheoryData<int, string?> ShortCars() => new()
    {
        { 0, "reliability" },
        { -1, "reliability" },
        { 5, "fuel" },
        { -1, "fuel" },
        { 5, null },
    };

    /// <summary>
    /// Through the race's own step rather than the agent called by hand: a car short of reliability
    /// or of fuel for a lap, whichever car of the field it is (-1 for the last), is put in the lowest
    /// mode in that very step, and only then (the step passes the teams over while no car is short).
    /// </summary>
    [Theory]
    [MemberData(nameof(ShortCars))]
    public void A_car_short_of_reliability_or_fuel_is_saved_in_the_step_it_falls_short(int car, string? shortOf)
    {
        var race = RaceFixture.Race(laps: 4);
        var model = race.RaceModel;
        var ai = race.Drivers;
        // The last car is looked up at run time because the size of the field belongs to the race.
        var c = car < 0 ? model.CarCount - 1 : car;
        for (var k = 0; k < 20; k++)
        {
            race.StepOnce();
        }

        var emergencies = new List<OnAIEntityEmergencyPit>();
        race.Context.Events.AddListener<OnAIEntityEmergencyPit>(emergencies.Add);
        var agents = model.AIEntities.Select(e => e.DriveMode).ToList();
        // Exactly one team may hold the car. Its slot in that team's list is the index into the
        // emergency flags read below.
        var agent = Assert.Single(agents, a => a.carIndexes.Take(2).Contains(c));
        var slot = agent.carIndexes.IndexOf(c);
        // No flag may be up after the 20 opening steps; otherwise the checks below could not tell
        // that the tested step raised it.
        Assert.All(agents, a => Assert.DoesNotContain(true, a.emergencyReliability.Concat(a.emergencyFuel)));
        model.MemoryAlignedDriveModes[c] = DriverState.TWO;
        // The step's reliability and fuel passes work the shares out again before the agents look.
        if (shortOf == "reliability")
        {
            ref var reliability = ref model.MemoryAlignedRacingReliability[c];
            // The raw value is lowered and not the share, since a share written here would be
            // overwritten within the step; 0.29 of the base comes out as a share of 0.29.
            reliability.currentValue = 0.29f * reliability.baseReliability;
        }
        else if (shortOf == "fuel")
        {
            ref var gas = ref model.MemoryAlignedRacingGas[c];
            gas.currentCapacity = 0.001f * gas.capacity;
        }

        race.StepOnce();
        Assert.Equal(shortOf == "reliability", agent.emergencyReliability[slot]);
        Assert.Equal(shortOf == "fuel", agent.emergencyFuel[slot]);
        // Counting over all the teams catches a flag raised for the wrong car; the row without a
        // shortage expects none.
        Assert.Equal(shortOf is not null ? 1 : 0, agents.Sum(a => a.emergencyReliability.Concat(a.emergencyFuel).Count(f => f)));
        if (shortOf is not null)
        {
            Assert.True(ai.m_switchDriveModeOrder[c]);
            Assert.Equal((int)DriverState.MINUSTWO, ai.m_tempDriveMode[c]);
        }

        // Only a fuel shortage asks for an emergency stop; low reliability changes the mode alone.
        Assert.Equal(shortOf == "fuel" ? [c] : [], emergencies.Select(e => e.indexCar));
    }

    [Fact]
    public void A_planned_stop_is_asked_for_one_lap_ahead_with_the_planned_tyre()
    {
        var (race, entity) = WithEntity(AIType.Level.Easy);
        // Each entry stands for a lap: the first is the starting tyre, -1 means no stop, and a
        // number is the tyre to fit.
        entity.TireSelection.myTireStrats[0] = [2, -1, 3, -1];
        var pits = new List<OnMustPitStopAI>();
        race.Context.Events.AddListener<OnMustPitStopAI>(pits.Add);
        for (var lap = 1; lap <= 3; lap++)
        {
            // Finishing lap 1 looks at entry 2, which holds 3, and requests tyre id 3 - 1 = 2. Lap
            // 2 meets -1 and lap 3 runs past the end of the plan, so the count stays at one.
            race.Context.Events.TriggerEvent(new OnLapDone(2, lap));
            Assert.Equal(lap == 1 ? 1 : (lap > 1 ? 1 : 0), pits.Count);
        }

        Assert.Equal(2, pits[0].tireID);
        Assert.Equal(2, pits[0].indexCar);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Teams_choose_plans_at_the_race_start_and_only_active_ones_fit_the_starting_tyre(bool active)
    {
        var (race, entity) = WithEntity(AIType.Level.Hard, laps: 5);
        var perfs = race.Context.PlayerPerfs!;
        // The strategies must be worked out before the event, since the teams choose from them
        // when it is raised.
        perfs.ComputeStrategies(5);
        entity.EnableAI(active);
        var before = race.RaceModel.MemoryAlignedRacingTires[2].Type;
        race.Context.Events.TriggerEvent(new OnMatchmakingFinished());

        var plan = entity.TireSelection.myTireStrats[0];
        // The plan has one entry per lap and is chosen even by an inactive team; only the fitted
        // tyre tells the two cases apart.
        Assert.Equal(5, plan.Count);
        var fitted = race.RaceModel.MemoryAlignedRacingTires[2].Type;
        Assert.Equal(active ? (TireType)plan[0] : before, fitted);
    }

    /// <summary>
    /// Gives a race whose first car belongs to a local player, together with the object that rates
    /// that player. The scores start at 50 and read tyre strategy, overtaking, driver pace.
    /// </summary>
    private static (HeadlessRace Race, RacePlayerPerfs Perfs, RacePlayer Player) Rated()
    {
        var race = RaceFixture.Race(agents: false);
        var player = RaceFixture.MakeLocalPlayer(race, 0);
        return (race, race.Context.PlayerPerfs!, player);
    }

    [Fact]
    public void A_retired_player_car_costs_ten_points_of_tyre_strategy_and_driver_pace()
    {
        var (race, perfs, player) = Rated();
        race.Context.Events.TriggerEvent(new OnCarRetired(player.Positions[0], RetirementType.BROKEN));
        Assert.Equal((40f, 50f, 40f), perfs.Scores);
        // Ten more retirements would take 100 points from the remaining 40, so this shows that the
        // scores stop at 0.
        for (var k = 0; k < 10; k++)
        {
            race.Context.Events.TriggerEvent(new OnCarRetired(player.Positions[0], RetirementType.NOGAS));
        }

        Assert.Equal((0f, 50f, 0f), perfs.Scores);
        // Only the BROKEN retirement is counted here; the ten for NOGAS leave the number at 1.
        Assert.Equal(1, race.RaceModel.carBroken);
    }

    [Theory]
    [InlineData(true, 60f)]
    [InlineData(false, 52.5f)]
    public void A_finish_scores_the_driven_plan_against_the_viable_ones(bool bestPlan, float tireScore)
    {
        var (race, perfs, player) = Rated();
        var car = player.Positions[0];
        var lapNb = race.RaceModel.LapNb;
        var driven = perfs.DrivenStrategy(car);
        var other = Enumerable.Repeat(-1, lapNb).ToList();
        other[0] = 4;
        // The driven plan is compared with a single viable one. When they match, the ratio is 1
        // and the tyre score rises from 50 to 60; against the other plan the ratio is 0.5 and the
        // score is 52.5.
        perfs.tireStrat.viableStrategies[player.Id] = [new TireStrategyContainer(1f, bestPlan ? driven : other)];
        // The final place has to be set before the finish event, which is when the scores are
        // worked out.
        race.Drivers.m_finalPositionsByIndex[car] = car + 1;

        race.Context.Events.TriggerEvent(new OnRaceFinished(car));

        Assert.Equal((tireScore, 45f, 45f), perfs.Scores);
        Assert.Equal(bestPlan ? 1f : 0.5f, perfs.ratios[0]);
    }

    [Fact]
    public void A_boost_that_loses_a_place_costs_overtaking_and_leaving_the_top_mode_unentered_changes_nothing()
    {
        var (race, perfs, player) = Rated();
        var car = player.Positions[0];
        var ai = race.Drivers;
        var bus = race.Context.Events;
        var place = ai.GetPositionByIndex(car);
        bus.TriggerEvent(new OnBoostConfirmed(car));
        // The array is indexed by place and holds car indexes, so swapping two neighbours drops
        // the player's car one place while the boost is running. That costs 5 of the 50 points for
        // overtaking.
        var other = ai.m_aiPosition[place + 1];
        (ai.m_aiPosition[place], ai.m_aiPosition[place + 1]) = (other, car);
        bus.TriggerEvent(new OnEndBoost(car));
        Assert.Equal(45f, perfs.Scores.Overtaking);
        Assert.Equal(1, race.RaceModel.pushToPassUsed[0]);

        // The car never confirmed the top mode, so this change to NEUTRAL ends no stint there and
        // the pace score stays at 50.
        bus.TriggerEvent(new OnDriveModeConfirmed(car, DriverState.NEUTRAL));
        Assert.Equal(50f, perfs.Scores.DriverPace);
    }

    [Fact]
    public void A_tutorial_order_fires_once_in_its_lap_after_its_point()
    {
        var race = RaceFixture.Race(agents: false);
        var ai = race.Drivers;
        var script = new TutorialInstructions();
        var orders = new DriverInstructions(5);
        orders.AddInstruction([new DriverInstruction(InstructionType.Pitstop, 200, 1, 0), new DriverInstruction(InstructionType.switchTire, 200, 1, 2)]);
        // The list is indexed by car, so five empty scripts come first to bring the orders for car
        // 5 to index 5.
        script.aiInstructions.AddRange([new DriverInstructions(0), new DriverInstructions(1), new DriverInstructions(2), new DriverInstructions(3), new DriverInstructions(4), orders]);
        ai.tutorialInstructions = script;
        foreach (var d in script.aiInstructions)
        {
            d.Init(ai);
        }

        void At(int lap, int point)
        {
            ai.m_currentLapNb[5] = lap;
            ai.m_currentIndexOnRacingLine[5] = point;
            // The flag is cleared on every call, so a pit order seen afterwards was raised by that
            // call.
            ai.m_pitStopOrder[5] = false;
            ai.UpdateTutoInstructions();
        }

        // The first two calls have the right point but the wrong lap. The third has the right lap
        // but stands exactly on point 200, and the order needs a point beyond it.
        At(0, 300);
        At(2, 300);
        At(1, 200);
        Assert.False(ai.m_pitStopOrder[5]);
        At(1, 201);
        Assert.True(ai.m_pitStopOrder[5]);
        Assert.Equal(2, ai.m_indexTireChosen[5]);
        // Still in the lap and past the point, yet nothing is raised again, because the
        // instructions are already marked as done.
        At(1, 400);
        Assert.False(ai.m_pitStopOrder[5]);
        Assert.All(orders.m_instructions, i => Assert.True(i.m_isDone));
    }

    [Fact]
    public void A_missing_tutorial_script_gives_an_empty_one()
    {
        var (tables, model) = RaceFixture.Data();
        // The tutorial step asks for a script that the data does not hold; the race must still be
        // created, with a script that lists no instructions and no positions.
        model.Profile = new RaceProfile { TutoStep = 1 };
        var race = HeadlessRace.Create(OvalCircuit.Build(2), tables, model, 2, 3);
        Assert.NotNull(race.Drivers.tutorialInstructions);
        Assert.Empty(race.Drivers.tutorialInstructions!.aiInstructions);
        Assert.Empty(race.Drivers.GetTutoPositions());
    }

    [Fact]
    public void Drive_mode_choices_leave_at_most_once_per_half_second_carrying_the_last()
    {
        var race = RaceFixture.Race(agents: false);
        var player = RaceFixture.MakeLocalPlayer(race, 0);
        var commands = new PlayerCommands(race.Context, race.Drivers);
        var car = player.Positions[0];
        var confirmed = new List<DriverState>();
        race.Context.Events.AddListener<OnDriveModeConfirmed>(e =>
        {
            if (e.indexCar == car)
            {
                confirmed.Add(e.driverState);
            }
        });

        commands.SwitchDriveMode(0, 4);
        race.StepOnce();
        // This replaces the choice of mode 4 while it is still waiting, so mode 4 must never be
        // confirmed.
        commands.SwitchDriveMode(0, 3);
        for (var s = 0; s < 23; s++)
        {
            race.StepOnce();
        }

        // After 24 steps of 0.02 seconds, 0.48 in all, the choice is still held. The 25th step
        // reaches half a second and sends it, and -1 then means that nothing is waiting.
        Assert.Equal(3, commands.nextDriveMode[0]);
        race.StepOnce();
        Assert.Equal(-1, commands.nextDriveMode[0]);
        Assert.True(race.Drivers.m_switchDriveModeOrder[car]);
        Assert.Equal(3, race.Drivers.m_tempDriveMode[car]);
        // The order still has to pass the driver's reaction delay, so 100 more steps give it time
        // to be confirmed, and would also show a stray second one.
        for (var s = 0; s < 100; s++)
        {
            race.StepOnce();
        }

        Assert.Equal([DriverState.ONE], confirmed);
    }

    [Fact]
    public void A_players_car_drops_to_the_lowest_mode_a_step_into_the_pit_lane_and_back_after_its_exit()
    {
        var race = RaceFixture.Race(agents: false);
        var player = RaceFixture.MakeLocalPlayer(race, 0);
        var commands = new PlayerCommands(race.Context, race.Drivers);
        var car = player.Positions[0];
        var bus = race.Context.Events;

        bus.TriggerEvent(new OnPitStopRoadEnter(car));
        // Entering the pit road does not set the mode at once; the choice of mode 0 appears only
        // with the next Update.
        Assert.Equal(-1, commands.nextDriveMode[0]);
        commands.Update(0.02f);
        Assert.Equal(0, commands.nextDriveMode[0]);

        bus.TriggerEvent(new OnPitLaneExitTrigger(car));
        commands.Update(0.02f);
        // Leaving the pit lane puts the car back to mode 2, the middle of the range from 0 to 4.
        Assert.Equal(2, commands.CurrentDriveMode[0]);
    }
}
