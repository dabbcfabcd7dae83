using System.Numerics;
using Pitlane.Engine;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Scene;
using Pitlane.Game.Scenes.Circuit;
using Pitlane.Game.Tests.Race.Model.Flow;

namespace Pitlane.Game.Tests.Race.Scene.Cameras;

/// <summary>The pit-lane shots on every shipped circuit: where their eye stands along the whole lane.</summary>
public class PitLaneShotTests
{
    private static readonly Lazy<CircuitVO[]> Shipped = new(() => CircuitsFile.ReadFile(RaceFlowFixture.Repository("data", "Circuits.json")));

    public static TheoryData<string, bool> CircuitsAndShots
    {
        get
        {
            var data = new TheoryData<string, bool>();
            foreach (var c in Shipped.Value)
            {
                data.Add(c.SceneName!, true);
                data.Add(c.SceneName!, false);
            }

            return data;
        }
    }

    // The car on the lane's line at every sample, heading along it, as the shot follows it from the
    // entry to the box (behind) and from the box to the exit (ahead).
    [Theory]
    [MemberData(nameof(CircuitsAndShots))]
    public void A_pit_lane_shot_keeps_its_eye_off_the_cars_on_the_track_and_its_own_place_where_that_is_clear(string scene, bool entering)
    {
        var g = TrackGeometry.From(Shipped.Value.Single(c => c.SceneName == scene), out _)!;
        var wall = -CircuitScenery.AwayFromPit(g);
        var own = entering ? RaceCameraRig.PitEnterOffset : RaceCameraRig.PitExitOffset;
        own = own with { X = own.X * wall };
        var inRoad = new List<string>();
        var moved = new List<string>();
        for (var i = 0; i < g.Pit.Length; i++)
        {
            var car = new Vector3(g.Pit[i].X, 0f, g.Pit[i].Y);
            var forward = new Vector3(g.PitTangents[i].X, 0f, g.PitTangents[i].Y);
            var rotation = Transform.LookRotation(forward, Vector3.UnitY);
            var right = Vector3.Transform(Vector3.UnitX, rotation);
            var o = RaceCameraRig.PitShotOffset(g, car, right, Vector3.Transform(Vector3.UnitZ, rotation), own);
            var eye = car + (right * o.X) + (Vector3.UnitY * o.Y) + (Vector3.Transform(Vector3.UnitZ, rotation) * o.Z);
            var fromTrack = TrackGeometry.DistanceTo(g.Main, new Vector2(eye.X, eye.Z));
            if (fromTrack < TrackGeometry.RoadHalfWidth + 5f && eye.Y < RaceCameraRig.PitShotHighOverTrack)
            {
                inRoad.Add($"{i}: {fromTrack:F1} m from the track's line, {eye.Y:F1} m up");
            }

            // Never over the garages: drawn in toward the car, not past it.
            Assert.InRange(o.X * wall, 0f, own.X * wall);
            // A shot whose own place stands clear of the road keeps it.
            var ownEye = car + (right * own.X) + (Vector3.Transform(Vector3.UnitZ, rotation) * own.Z);
            if (TrackGeometry.DistanceTo(g.Main, new Vector2(ownEye.X, ownEye.Z)) >= RaceCameraRig.PitShotTrackClearance + 0.5f && o != own)
            {
                moved.Add($"{i}: {o}");
            }
        }

        Assert.True(inRoad.Count == 0, $"{inRoad.Count} places in the road, first {string.Join("; ", inRoad.Take(3))}");
        Assert.Empty(moved);
    }
}
