using System.Numerics;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.DevTools.Physics;

/// <summary>One ground tile of a test scene's terrain: where it lies on the track plane, how big, and its shade (0 to 2).</summary>
public readonly record struct TerrainTile(Vector2 Position, Vector2 Size, int Shade);

/// <summary>The terrain of one test scene, found by its name: its ground tiles and where the pit-stop building stands.</summary>
public sealed class TerrainDataObject(string name, IReadOnlyList<TerrainTile> terrainTiles, Vector2 pitstopPos, float pitstopRot)
{
    public string Name { get; } = name;

    public IReadOnlyList<TerrainTile> terrainTiles { get; } = terrainTiles;

    public Vector2 pitstopPos { get; } = pitstopPos;

    /// <summary>Heading of the pit-stop building about the vertical, degrees.</summary>
    public float pitstopRot { get; } = pitstopRot;
}

/// <summary>
/// The terrains the test scenes can show, generated from their tracks: a grid of ground tiles over
/// the circuit with a margin, shaded in a fixed pattern (the same circuit always gets the same
/// ground), and the pit-stop building at the pit box, facing along the pit lane.
/// </summary>
public sealed class TerrainDataList
{
    public const int TilesAcross = 8;
    private const float Margin = 0.08f;

    public List<TerrainDataObject> terrainObjects { get; } = [];

    public TerrainDataObject? Find(string name) => terrainObjects.Find(t => t.Name == name);

    /// <summary>The racing line the test draws (the marks' line), its point count and the box round its points.</summary>
    public static (int Line, int Count, Vector2 Min, Vector2 Max) Bounds(RacingTrackService track)
    {
        ArgumentNullException.ThrowIfNull(track);
        var line = Math.Min(PhysicsHarness.MarkLine, track.LineCount - 1);
        var count = track.SamplingLines[line].m_samplingPoints.Length;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < count; i++)
        {
            var p = new Vector2(track.PointX(line, i), track.PointY(line, i));
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        return (line, count, min, max);
    }

    /// <summary>Adds the terrain of <paramref name="track"/> under <paramref name="name"/> (a terrain of that name is replaced).</summary>
    public TerrainDataObject Generate(string name, RacingTrackService track)
    {
        ArgumentNullException.ThrowIfNull(track);
        var (_, _, min, max) = Bounds(track);

        var span = Math.Max(1f, Math.Max(max.X - min.X, max.Y - min.Y)) * (1f + (2f * Margin));
        var centre = (min + max) / 2f;
        var origin = centre - new Vector2(span / 2f);
        var size = new Vector2(span / TilesAcross);
        var tiles = new List<TerrainTile>(TilesAcross * TilesAcross);
        for (var row = 0; row < TilesAcross; row++)
        {
            for (var column = 0; column < TilesAcross; column++)
            {
                tiles.Add(new TerrainTile(origin + (new Vector2(column, row) * size), size, ((column * 7) + (row * 3) + (column * row)) % 3));
            }
        }

        var pit = track.PitStopInfos.m_pitStopPoint;
        var pitLine = 0;
        var points = track.SamplingLines[pitLine].m_samplingPoints.Length;
        pit = ((pit % points) + points) % points;
        var next = (pit + 1) % points;
        var at = new Vector2(track.PointX(pitLine, pit), track.PointY(pitLine, pit));
        var ahead = new Vector2(track.PointX(pitLine, next), track.PointY(pitLine, next)) - at;
        var heading = MathF.Atan2(ahead.Y, ahead.X) * 180f / MathF.PI;
        var terrain = new TerrainDataObject(name, tiles, at, heading);
        terrainObjects.RemoveAll(t => t.Name == name);
        terrainObjects.Add(terrain);
        return terrain;
    }
}
