using System.Numerics;
using Pitlane.Engine.Art;
using Pitlane.Engine.Ui;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.DevTools.Physics;

/// <summary>A test scene's top view: the circuit fitted into a square map of <paramref name="size"/> units, centred whichever way it is longer.</summary>
public readonly struct TrackMap
{
    public const float Border = 20f;

    public TrackMap(RacingTrackService track, float size)
    {
        ArgumentNullException.ThrowIfNull(track);
        (Line, Count, var min, var max) = TerrainDataList.Bounds(track);
        Scale = size / Math.Max(1f, Math.Max(max.X - min.X, max.Y - min.Y));
        Origin = min - (((new Vector2(size) / Scale) - (max - min)) / 2f);
    }

    public int Line { get; }

    public int Count { get; }

    /// <summary>Map units per metre.</summary>
    public float Scale { get; }

    /// <summary>The track-plane point at the map's lower left corner.</summary>
    public Vector2 Origin { get; }

    public Vector2 ToMap(float x, float y) => new(Border + ((x - Origin.X) * Scale), Border + ((y - Origin.Y) * Scale));

    /// <summary>The drawn line as dots under <paramref name="map"/>, at most 400 of them.</summary>
    public void DrawLine(RacingTrackService track, RectTransform map)
    {
        ArgumentNullException.ThrowIfNull(track);
        for (var i = 0; i < Count; i += Math.Max(1, Count / 400))
        {
            var dot = UiFactory.Image(map, "Line", Palette.TextMuted);
            dot.RaycastTarget = false;
            dot.RectTransform.Place(Vector2.Zero, ToMap(track.PointX(Line, i), track.PointY(Line, i)), new Vector2(8f, 8f));
        }
    }
}
