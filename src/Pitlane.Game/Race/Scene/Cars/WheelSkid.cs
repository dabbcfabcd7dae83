using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Rendering.Effects;

namespace Pitlane.Game.Race.Scene.Cars;

/// <summary>Lays the car's two skid-mark tracks, 1.4 m either side of its middle, on the scene's skid-mark layer.</summary>
public sealed class WheelSkid : Component
{
    public const float TrackOffset = 1.4f;

    /// <summary>The last segment of each track, -1 to start a new strip.</summary>
    public int[] lastSkid = [-1, -1];

    /// <summary>Lays a segment: point, normal, intensity, segment to continue; returns the new segment.</summary>
    public Func<Vector3, Vector3, float, int, int>? Layer { get; set; }

    // The scene's one skid-mark ring, when it has one.
    protected override void Awake()
    {
        if (Layer is null && Objects.FindFirst<SkidMarks>() is { } marks)
        {
            Layer = marks.Add;
        }
    }

    /// <summary>Where the last two segments were laid.</summary>
    public (Vector3 Left, Vector3 Right) LastPoints { get; private set; }

    public void AddSkidMark(float intensity)
    {
        var p = Transform.Position;
        var r = Transform.Right;
        var n = Transform.Up;
        var i = intensity / 3f;
        LastPoints = (p - (TrackOffset * r), p + (TrackOffset * r));
        if (Layer is not { } layer)
        {
            return;
        }

        lastSkid[0] = layer(p + (TrackOffset * r), n, i, lastSkid[0]);
        lastSkid[1] = layer(p - (TrackOffset * r), n, i, lastSkid[1]);
    }
}
