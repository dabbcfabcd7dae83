using System.Numerics;
using Pitlane.Game.Foundation;

namespace Pitlane.Tools.Track;

/// <summary>
/// The pit lane beside the centre line, in lane coordinates: σ runs from the split point (σ = 0) through the
/// start/finish line (σ = entry) to the merge point (σ = entry + exit); the lateral distance grows smoothly
/// from the track to the lane offset over the ramps. Garages open off the lane on the side away from the track.
/// </summary>
internal sealed class PitLaneShape(CenterLine centre, float side, float offset, PitDescription pit)
{
    // A garage's path, relative to its box: (metres along the lane, metres outward from the lane centre).
    private static readonly (float Along, float Out)[] GaragePath = [(-14f, 0f), (-6f, 4f), (0f, 6f), (6f, 4f), (14f, 0f), (30f, 0f)];

    private float Total => pit.Entry + pit.Exit;

    public float GarageCentre(int k) => pit.Entry + pit.FirstGarage + (k * pit.GarageSpacing);

    /// <summary>A point of the lane, <paramref name="outward"/> metres further from the track than the lane centre.</summary>
    public Vector2 At(float sigma, float outward)
    {
        float s = sigma - pit.Entry;
        return centre.PointAt(s) + (centre.LeftNormalAt(s) * side * (Lateral(sigma) + outward));
    }

    public float Yaw(float sigma) => Geometry2D.YawOf(centre.DirectionAt(sigma - pit.Entry));

    /// <summary>Line 2 as a dense closed polyline from the start/finish line.</summary>
    public List<Vector2> Polyline()
    {
        var points = new List<Vector2>();
        for (float sigma = pit.Entry; sigma < Total; sigma += 1f)
        {
            points.Add(At(sigma, 0f));
        }

        for (float s = pit.Exit; s < centre.Length - pit.Entry; s += 1f)
        {
            points.Add(centre.PointAt(s));
        }

        for (float sigma = 0f; sigma < pit.Entry; sigma += 1f)
        {
            points.Add(At(sigma, 0f));
        }

        return points;
    }

    public PitGarage Garage(int k)
    {
        float c = GarageCentre(k);
        return new PitGarage
        {
            index = k,
            path = GaragePath.Select(p => At(c + p.Along, p.Out)).ToArray(),
            enter = Rect(c - 16f, 0f, 3f, 1f),
            wait = Rect(c - 6f, 4f, 2f, 1f),
            box = Rect(c, 6f, 2f, 1f),
            exit = Rect(c + 14f, 0f, 3f, 1f),
        };
    }

    public PitLaneTriggers LaneTriggers()
    {
        float last = GarageCentre(CircuitValidator.GarageCount - 1);
        return new PitLaneTriggers
        {
            enter = Rect(pit.Ramp + 10f, 0f, 3f, 1f),
            camExit = Rect(last + 34f, 0f, 3f, 1f),
            exit = Rect(last + 38f, 0f, 3f, 1f),
        };
    }

    private TriggerRect Rect(float sigma, float outward, float hx, float hy)
    {
        var p = At(sigma, outward);
        return new TriggerRect { x = p.X, y = p.Y, hx = hx, hy = hy, yaw = Yaw(sigma) };
    }

    private float Lateral(float sigma)
    {
        float ramp = pit.Ramp;
        float t = sigma < ramp ? sigma / ramp : sigma > Total - ramp ? (Total - sigma) / ramp : 1f;
        t = Math.Clamp(t, 0f, 1f);
        return offset * t * t * (3f - (2f * t));
    }
}
