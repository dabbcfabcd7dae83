/*
 * Tests when the pit crew goes to work and when it stands back, by raising the pit events on the
 * rig's event service and looking at the wheel gunners. The constructor builds the crew at a fixed
 * spot and lets it look up car transforms through the rig's display. Wheel anchors are optional
 * children of a car, so a test that expects the crew to walk to the wheels must call Anchors
 * before raising the stop event, then Advance the crew.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Scene;
using Pitlane.Game.Race.Scene.Cars;
using Pitlane.Game.Tests.Foundation;

namespace Pitlane.Game.Tests.Race.Scene.Cameras;

/// <summary>The player's pit crew at a stop.</summary>
[Collection(LogCollection.Name)]
public sealed class PitCrewTests : IDisposable
{
    private readonly CameraRig _rig = new();
    private readonly PitCrewAnimation _crew;

    public PitCrewTests()
    {
        _crew = PitCrewAnimation.Build(null, new Vector3(100f, 0f, 0f), _rig.Events, _rig.Race.Model);
        _crew.CarRoots = () => _rig.Display.RacingCarsTransforms;
    }

    public void Dispose() => _rig.Dispose();

    private int Rival => Enumerable.Range(0, _rig.Race.Model.CarCount).First(c => !_rig.PlayerCars.Contains(c));

    /// <summary>
    /// Hangs four anchors on the car: X alternates between -1 and 1, and the first two have Z 1.4,
    /// the last two -1.4. The position check in the theory relies on this order.
    /// </summary>
    private void Anchors(int car)
    {
        var anchors = new SceneObject(PitCarWheel.ObjectName, _rig.Display.RacingCarsTransforms[car]).AddComponent<PitCarWheel>();
        for (var i = 0; i < 4; i++)
        {
            new SceneObject("Anchor", anchors.Transform).Transform.LocalPosition = new Vector3(i % 2 == 0 ? -1f : 1f, 0f, i < 2 ? 1.4f : -1.4f);
        }
    }

    [Theory]
    [InlineData("own car at its own box", true)]
    [InlineData("own car at another team's box", false)]
    [InlineData("rival at its own box", false)]
    public void Only_the_players_car_at_its_own_box_sends_the_crew_to_the_wheels(string why, bool works)
    {
        // The case's text picks the setup: a leading "rival" chooses the car and the word
        // "another" shifts the garage by one, so rewording a case can change what it tests.
        var car = why.StartsWith("rival", StringComparison.Ordinal) ? Rival : _rig.PlayerCars[0];
        Anchors(car);
        var garage = why.Contains("another", StringComparison.Ordinal) ? _rig.Garage(car) + 1 : _rig.Garage(car);
        var before = _crew.wheelGunner.Select(a => a.Transform.Position).ToArray();

        _rig.Events.TriggerEvent(new OnPitstopPointTrigger(car, garage, _rig.Display.RacingCarsTransforms[car]!));
        _crew.Advance(0.25f);
        _crew.Advance(0.25f);

        Assert.Equal(works ? 1 : 0, _crew.Starts);
        Assert.All(_crew.wheelGunner, a => Assert.Equal(works, a.Machine.IsTriggerSet(_crew.startTriggerName)));
        var car0 = _rig.Display.RacingCarsTransforms[car]!.Position;
        for (var i = 0; i < 4; i++)
        {
            var p = _crew.wheelGunner[i].Transform.Position;
            // A working gunner stands at the car's X plus that of the anchor with the same index;
            // otherwise he must still be at the X noted before the event.
            Assert.Equal(works ? car0.X + (i % 2 == 0 ? -1f : 1f) : before[i].X, p.X, 3);
        }
    }

    [Fact]
    public void A_car_without_wheel_anchors_gets_its_crew_working_where_they_stand()
    {
        var car = _rig.PlayerCars[0];
        var before = _crew.wheelGunner.Select(a => a.Transform.Position).ToArray();
        _rig.Events.TriggerEvent(new OnPitstopPointTrigger(car, _rig.Garage(car), _rig.Display.RacingCarsTransforms[car]!));
        _crew.Advance(0.5f);
        Assert.Equal(1, _crew.Starts);
        Assert.Equal(before, _crew.wheelGunner.Select(a => a.Transform.Position));
    }

    [Fact]
    public void Any_garage_exit_of_a_players_car_stands_the_crew_back_even_if_they_never_started()
    {
        var car = _rig.PlayerCars[1];
        _rig.Events.TriggerEvent(new OnGarageExitTrigger(Rival, 0, _rig.Display.RacingCarsTransforms[Rival]!));
        Assert.Equal(0, _crew.Stops);
        // The garage is deliberately three away from the car's own: unlike the start of work,
        // standing back depends only on whose car leaves.
        _rig.Events.TriggerEvent(new OnGarageExitTrigger(car, _rig.Garage(car) + 3, _rig.Display.RacingCarsTransforms[car]!));
        Assert.Equal(1, _crew.Stops);
        Assert.All(_crew.wheelGunner, a => Assert.True(a.Machine.IsTriggerSet(_crew.stopTriggerName)));
    }
}
