using System.Numerics;
using Pitlane.Game.Foundation;
using Pitlane.Game.Scenes.Circuit;

namespace Pitlane.Game.Race.Scene;

/// <summary>The practice garage cars' way out: from inside the team's bay to its box, then along the pit lane toward the exit.</summary>
public static class GaragePaths
{
    public const float BayDepth = 7f;
    public const float LaneLength = 40f;

    /// <summary>Car <paramref name="car"/>'s path out of garage <paramref name="teamIndex"/>, or null when the circuit has no such garage.</summary>
    public static Vector2[]? For(CircuitVO circuit, int teamIndex, int car)
    {
        var garages = circuit.PitGarages ?? [];
        var geometry = TrackGeometry.From(circuit, out _);
        var garage = garages.FirstOrDefault(g => g.index == teamIndex);
        if (geometry is null || garage.path is not { Length: > 1 } lane)
        {
            return null;
        }

        var box = new Vector2(garage.box.x, garage.box.y);
        var near = geometry.Main[geometry.NearestMain(box)];
        var away = box - near;
        away = away.LengthSquared() > 1e-4f ? Vector2.Normalize(away) : Vector2.UnitY;
        var along = Vector2.Normalize(lane[^1] - lane[0]);
        // The two cars stand side by side in the bay.
        var side = along * (car == 0 ? -1.6f : 1.6f);
        var points = new List<Vector2> { box + (away * BayDepth) + side, box + (away * (BayDepth / 2f)) + side, box };
        var start = Enumerable.Range(0, lane.Length).MinBy(i => Vector2.Distance(lane[i], box));
        var travelled = 0f;
        for (var i = start + 1; i < lane.Length && travelled < LaneLength; i++)
        {
            travelled += Vector2.Distance(points[^1], lane[i]);
            points.Add(lane[i]);
        }

        return [.. points];
    }
}
