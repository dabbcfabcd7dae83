using System.Numerics;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Scenes.Circuit;

/// <summary>
/// The circuit's lines as the scene needs them: line 0 and the pit lane sampled evenly on the
/// ground plane (world x, world z), with directions, sideways normals and signed curvature.
/// </summary>
public sealed class TrackGeometry
{
    /// <summary>Half the road's width either side of line 0, in metres.</summary>
    public const float RoadHalfWidth = 7f;

    /// <summary>Half the pit lane's width either side of the pit line.</summary>
    public const float PitHalfWidth = 4.5f;

    /// <summary>Corners tighter than this radius get kerbs.</summary>
    public const float KerbRadius = 140f;

    /// <summary>Corners tighter than this radius get gravel on their outside.</summary>
    public const float GravelRadius = 75f;

    // Samples either side used to measure the turn at a point: a few metres of track.
    private const int CurvatureSpan = 4;

    private TrackGeometry(Vector2[] main, Vector2[] pit)
    {
        Main = main;
        Pit = pit;
        Tangents = TangentsOf(main);
        Normals = [.. Tangents.Select(t => new Vector2(-t.Y, t.X))];
        Curvature = CurvatureOf(main, Tangents);
        PitTangents = TangentsOf(pit);
        PitDistance = [.. pit.Select(p => DistanceTo(main, p))];
        var min = main.Concat(pit).Aggregate(new Vector2(float.MaxValue), Vector2.Min);
        var max = main.Concat(pit).Aggregate(new Vector2(float.MinValue), Vector2.Max);
        Min = min;
        Max = max;
    }

    /// <summary>Line 0, evenly sampled, closed.</summary>
    public Vector2[] Main { get; }

    public Vector2[] Tangents { get; }

    /// <summary>Unit vectors to the left of travel.</summary>
    public Vector2[] Normals { get; }

    /// <summary>Signed curvature (1/m): positive turns toward <see cref="Normals"/>.</summary>
    public float[] Curvature { get; }

    /// <summary>The pit lane's line (the circuit's last line), evenly sampled, closed; empty when there is none.</summary>
    public Vector2[] Pit { get; }

    public Vector2[] PitTangents { get; }

    /// <summary>How far each pit-line sample lies from line 0.</summary>
    public float[] PitDistance { get; }

    public Vector2 Min { get; }

    public Vector2 Max { get; }

    public Vector2 Centre => (Min + Max) / 2f;

    /// <summary>The lines of a circuit record, or null (with the reason) when the record cannot give a track.</summary>
    public static TrackGeometry? From(CircuitVO circuit, out string? problem)
    {
        problem = null;
        try
        {
            if (circuit.RacingTrack?.m_racingLines is not { Length: > 0 } lines || lines[0].m_wayPoints is not { Length: >= 4 })
            {
                problem = "its main line has fewer than four way points";
                return null;
            }

            var track = new RacingTrackService(circuit);
            track.Init();
            if (track.LineCount < 1 || track.PointCount(0) < 4)
            {
                problem = "it has no main line";
                return null;
            }

            var main = Line(track, 0);
            if (main.Any(p => !float.IsFinite(p.X) || !float.IsFinite(p.Y)))
            {
                problem = "its main line has points that are not numbers";
                return null;
            }

            var pit = track.LineCount >= 3 ? Line(track, track.LineCount - 1) : [];
            if (pit.Any(p => !float.IsFinite(p.X) || !float.IsFinite(p.Y)))
            {
                pit = [];
            }

            return new TrackGeometry(main, pit);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException or DivideByZeroException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>The shortest distance from a point to the samples of a line.</summary>
    public static float DistanceTo(Vector2[] line, Vector2 point)
    {
        var best = float.MaxValue;
        foreach (var p in line)
        {
            var d = Vector2.DistanceSquared(p, point);
            if (d < best)
            {
                best = d;
            }
        }

        return line.Length == 0 ? float.MaxValue : MathF.Sqrt(best);
    }

    /// <summary>The index of line 0's sample nearest to a point.</summary>
    public int NearestMain(Vector2 point)
    {
        var best = float.MaxValue;
        var index = 0;
        for (var i = 0; i < Main.Length; i++)
        {
            var d = Vector2.DistanceSquared(Main[i], point);
            if (d < best)
            {
                best = d;
                index = i;
            }
        }

        return index;
    }

    /// <summary>The distance from a point to the nearest piece of track (line 0 or the pit lane's own part).</summary>
    public float ClearanceAt(Vector2 point)
    {
        var d = DistanceTo(Main, point);
        for (var i = 0; i < Pit.Length; i++)
        {
            if (PitDistance[i] > 2f)
            {
                d = MathF.Min(d, Vector2.Distance(Pit[i], point));
            }
        }

        return d;
    }

    private static Vector2[] Line(RacingTrackService track, int line)
    {
        var points = new Vector2[track.PointCount(line)];
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = new Vector2(track.PointX(line, i), track.PointY(line, i));
        }

        return points;
    }

    private static Vector2[] TangentsOf(Vector2[] line)
    {
        var n = line.Length;
        var tangents = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var d = line[(i + 1) % n] - line[(i - 1 + n) % n];
            tangents[i] = d.LengthSquared() > 1e-8f ? Vector2.Normalize(d) : (i > 0 ? tangents[i - 1] : Vector2.UnitX);
        }

        return tangents;
    }

    private static float[] CurvatureOf(Vector2[] line, Vector2[] tangents)
    {
        var n = line.Length;
        var raw = new float[n];
        for (var i = 0; i < n; i++)
        {
            var a = tangents[(i - CurvatureSpan + n) % n];
            var b = tangents[(i + CurvatureSpan) % n];
            var turn = MathF.Atan2((a.X * b.Y) - (a.Y * b.X), Vector2.Dot(a, b));
            var length = 0f;
            for (var k = -CurvatureSpan; k < CurvatureSpan; k++)
            {
                length += Vector2.Distance(line[(i + k + n) % n], line[(i + k + 1 + n) % n]);
            }

            raw[i] = length > 1e-3f ? turn / length : 0f;
        }

        // A light smoothing keeps kerbs from flickering on and off along a bend.
        var smooth = new float[n];
        for (var i = 0; i < n; i++)
        {
            smooth[i] = (raw[(i - 1 + n) % n] + (2f * raw[i]) + raw[(i + 1) % n]) / 4f;
        }

        return smooth;
    }
}
