/*
 * Follows building orders from the call that places them to the level they raise. CreationService
 * either raises the level at once or leaves a timed event whose ItemID is the building type, and
 * world.Advance moves the clock so that due orders complete. The other tests cover refused and
 * repeated orders, the tutorial step a finished construction leads to, and the status derived from
 * level and orders. Each test builds its own world, so no order carries over.
 */
using Pitlane.Engine;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Player;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.Buildings;

[Collection(BackendCollection.Name)]
public sealed class ConstructionTests
{
    public static TheoryData<string, BuildingType, int, double, string?, int> Orders => new()
    {
        // what, type, level before, minutes the order takes (0: due at the next check), order kind (null: none), level after it is due
        { "marketing is built in five minutes", BuildingType.MARKETING, 0, 5, CreationService.ConstructEventId, 1 },
        { "a first department is there at once", BuildingType.SPONSOR, 0, 0, null, 1 },
        { "research is upgraded in two days", BuildingType.RESEARCH, 1, 48 * 60, CreationService.UpgradeEventId, 2 },
        { "a factory upgrade is due at the next check", BuildingType.FACTORY, 1, 0, CreationService.UpgradeEventId, 2 },
        { "the racing crew takes twelve hours", BuildingType.RACING_CREW, 0, 12 * 60, CreationService.ConstructEventId, 1 },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Orders_take_their_time_then_raise_the_level(string what, BuildingType type, int before, double minutes, string? kind, int after)
    {
        _ = what;
        // The initializer's entries are set in order, so when the type under test is the factory
        // the second one overwrites the first. Both give level 1 there, and the other rows get a
        // level-1 factory beside their building.
        using var world = new FacilitiesWorld(levels: new Dictionary<BuildingType, int> { [type] = before, [BuildingType.FACTORY] = Math.Max(1, type == BuildingType.FACTORY ? before : 1) });
        var levelEvents = new List<BuildingType>();
        EventService.Instance!.AddListener<BuildingLevelUpdated>(e => levelEvents.Add(e.BuildingType));
        var start = world.Time.GetTime();

        world.Creation.CreateBuilding(type);

        var order = kind is null ? null : world.Time.GetTimedEvents(kind).Single(e => e.ItemID == (int)type);
        // With no order kind the level must already be up when CreateBuilding returns, leaving
        // nothing to advance.
        if (kind is null)
        {
            Assert.Empty(world.Time.timeEvents);
            Assert.Equal(after, world.Level(type));
            return;
        }
        // An order of zero minutes carries the Unix epoch as its end, which is already past; the
        // level still waits for the next check.
        var expectedEnd = minutes == 0 ? DateTime.UnixEpoch : start.AddMinutes(minutes);
        Assert.Equal(expectedEnd, order!.GetResoTime(), TimeSpan.FromSeconds(1));
        Assert.Equal(before, world.Level(type));
        // Five minutes advance by 4, where the level must still be 0, then by 2 more, where it
        // must be 1. Zero minutes clamp to an advance of 0, which is itself a check, so the level
        // is up already.
        world.Advance(TimeSpan.FromMinutes(Math.Max(0, minutes - 1)));
        Assert.Equal(minutes > 1 ? before : after, world.Level(type));
        world.Advance(TimeSpan.FromMinutes(2));
        Assert.Equal(after, world.Level(type));
        // A completed order must leave both the running and the done events.
        Assert.Empty(world.Time.GetTimedEvents(kind));
        Assert.Empty(world.Time.GetDoneEvents(kind));
        if (kind == CreationService.UpgradeEventId)
        {
            Assert.Contains(type, levelEvents);
            Assert.Equal(1, LocalSettingsKeys.ShouldHighlightFacilities.Get());
        }
    }

    public static TheoryData<string, int, bool, bool> Refusals => new()
    {
        // what, level, an upgrade runs, accepted
        { "a built level-1 building", 1, false, true },
        { "while its upgrade runs", 1, true, false },
        { "at the top level", 3, false, false },
        { "not built yet", 0, false, false },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Upgrades_are_refused_while_one_runs_or_at_the_top_level(string what, int level, bool running, bool accepted)
    {
        _ = what;
        using var world = new FacilitiesWorld(levels: new Dictionary<BuildingType, int> { [BuildingType.FACTORY] = 1, [BuildingType.DRIVER] = level });
        if (running)
        {
            world.Creation.UpgradeBuildingOrder(BuildingType.DRIVER);
        }
        // Counted after the optional first order: with one running the count is 1 and must stay 1,
        // while an accepted order takes it from 0 to 1.
        var before = world.Time.GetTimedEvents(CreationService.UpgradeEventId).Count;

        Assert.Equal(accepted, world.Creation.UpgradeBuildingOrder(BuildingType.DRIVER));
        Assert.Equal(before + (accepted ? 1 : 0), world.Time.GetTimedEvents(CreationService.UpgradeEventId).Count);
        world.Advance(TimeSpan.FromMinutes(20));
        Assert.True(world.Level(BuildingType.DRIVER) <= UnlockService.MaxLevel);
    }

    [Fact]
    public void Ordering_a_building_whose_construction_runs_changes_nothing()
    {
        using var world = new FacilitiesWorld();
        world.Creation.CreateBuilding(BuildingType.DRIVER);
        var end = world.Time.timeEvents.Single().resoTime;
        // A minute passes so that a restarted construction would show as a later end. Single also
        // fails if the second call adds another event.
        world.Advance(TimeSpan.FromMinutes(1));
        world.Creation.CreateBuilding(BuildingType.DRIVER);
        Assert.Equal(end, world.Time.timeEvents.Single().resoTime);
    }

    public static TheoryData<TutorialState, TutorialState> TutorialSteps => new()
    {
        { TutorialState.HQ_FINISH_MARKETING, TutorialState.HQ_ENTER_MARKETING },
        { TutorialState.HQ_FINISH_DRIVER_CONSTRUCTION, TutorialState.HQ_ENTER_DRIVER },
    };

    [Theory]
    [MemberData(nameof(TutorialSteps))]
    public void A_construction_finished_at_its_tutorial_step_advances_the_tutorial(TutorialState state, TutorialState next)
    {
        using var world = new FacilitiesWorld(state);
        world.Creation.CreateBuilding(state == TutorialState.HQ_FINISH_MARKETING ? BuildingType.MARKETING : BuildingType.DRIVER);
        // Six minutes outlast the construction, which for marketing takes five.
        world.Advance(TimeSpan.FromMinutes(6));
        Assert.Equal((int)next, world.Users.GetUserTutorialState());
    }

    /// <summary>
    /// Level and order decide together: level 1 with an upgrade running reads UPGRADE_CONSTRUCTION,
    /// and level 2 with no order reads WAITING_UPGRADE. A running first construction does not lift
    /// level 0 out of LOCKED.
    /// </summary>
    public static TheoryData<BuildingUnlockStatus, int, string?> Statuses => new()
    {
        { BuildingUnlockStatus.LOCKED, 0, CreationService.ConstructEventId },
        { BuildingUnlockStatus.UPGRADE_CONSTRUCTION, 1, CreationService.UpgradeEventId },
        { BuildingUnlockStatus.WAITING_UPGRADE, 2, null },
        { BuildingUnlockStatus.MAXLEVEL, 3, null },
    };

    [Theory]
    [MemberData(nameof(Statuses))]
    public void A_buildings_state_reads_from_its_level_and_orders(BuildingUnlockStatus expected, int level, string? order)
    {
        using var world = new FacilitiesWorld(levels: new Dictionary<BuildingType, int> { [BuildingType.FACTORY] = 1, [BuildingType.RESEARCH] = level });
        if (order is not null)
        {
            world.Order(order, BuildingType.RESEARCH, TimeSpan.FromHours(1));
        }
        Assert.Equal(expected, world.Users.UnlockService!.GetUnlockStatus(BuildingType.RESEARCH));
    }
}
