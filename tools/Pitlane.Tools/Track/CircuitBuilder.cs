using System.Globalization;
using System.Numerics;
using Pitlane.Game.Foundation;

namespace Pitlane.Tools.Track;

/// <summary>
/// Builds a full circuit record from a description: line 0 (the reference line) and line 1 (the race line,
/// here the same curve) through evenly spaced way points from the start/finish line; line 2, the pit lane,
/// from the start/finish line along the lane to its merge point, back along the track to its split point and
/// down the lane to the start again; the grid behind the lap line; a garage per team number after the
/// start/finish line; speed limits from curvature.
/// </summary>
public static class CircuitBuilder
{
    /// <summary>Lateral offsets tried, beyond the described one, when the side is "auto".</summary>
    private static readonly float[] ExtraOffsets = [0f, 4f, 8f];

    public sealed record Result(CircuitVO Circuit, CenterLine Centre, float PitSide, List<ValidationIssue> Issues, TrackSketch.Closure? Closure);

    /// <summary>Builds from the description's own centre line (sketch or control points).</summary>
    public static Result Build(CircuitDescription description)
    {
        var centre = CentreLineOf(description, out var closure);
        return Build(description, centre) with { Closure = closure };
    }

    public static CenterLine CentreLineOf(CircuitDescription description, out TrackSketch.Closure? closure)
    {
        var layout = description.Layout;
        closure = null;
        if (layout.Segments.Count > 0)
        {
            var sketch = TrackSketch.Parse(layout.Segments);
            var line = TrackSketch.Trace(sketch, new Vector2(layout.StartX, layout.StartY), layout.StartYaw, out var traced);
            closure = traced;
            return line;
        }

        if (layout.Points.Count >= 3)
        {
            return new CenterLine(layout.Points.Select(p => p.Length == 2 ? new Vector2(p[0], p[1]) : throw new InvalidDataException("a control point needs [x, y]")).ToList());
        }

        throw new InvalidDataException("the layout needs either sketch segments or at least three control points");
    }

    /// <summary>
    /// Builds on a given centre line (its first point on the start/finish line). With the side "auto" both
    /// sides and a few lane offsets are tried, and the first circuit without issues is kept.
    /// </summary>
    public static Result Build(CircuitDescription description, CenterLine centre)
    {
        var pit = description.Pit;
        string side = pit.Side.ToLowerInvariant();
        float[] sides = side switch
        {
            "left" => [1f],
            "right" => [-1f],
            "auto" => [-1f, 1f],
            _ => throw new InvalidDataException($"pit side \"{pit.Side}\" is not left, right or auto"),
        };
        float[] extras = side == "auto" ? ExtraOffsets : [0f];

        Result? best = null;
        foreach (float extra in extras)
        {
            foreach (float s in sides)
            {
                var circuit = BuildOnce(description, centre, s, pit.Offset + extra);
                var issues = CircuitValidator.ValidateCircuit(circuit, ValidationOptions.GeometryOnly);
                var result = new Result(circuit, centre, s, issues, null);
                if (issues.Count == 0)
                {
                    return result;
                }

                if (best is null || issues.Count < best.Issues.Count)
                {
                    best = result;
                }
            }
        }

        return best!;
    }

    /// <summary>The centre line started at the middle of its straightest stretch of the given length before and after.</summary>
    public static CenterLine StartOnStraightest(CenterLine centre, float before, float after)
    {
        float bestS = 0f;
        float bestCost = float.MaxValue;
        for (float s = 0f; s < centre.Length; s += 5f)
        {
            float cost = 0f;
            for (float t = -before; t <= after; t += 5f)
            {
                cost = MathF.Max(cost, MathF.Abs(centre.CurvatureAt(s + t)));
            }

            if (cost < bestCost)
            {
                bestCost = cost;
                bestS = s;
            }
        }

        return centre.StartingAt(bestS);
    }

    private static CircuitVO BuildOnce(CircuitDescription description, CenterLine centre, float side, float offset)
    {
        var circuit = CircuitsFile.ParseRecord(description.Record.ToJsonString());
        var pit = description.Pit;
        float spacing = description.Layout.Spacing;
        float length = centre.Length;
        if (pit.Entry + pit.Exit + 50f > length)
        {
            throw new InvalidDataException($"the pit lane ({pit.Entry + pit.Exit} m) does not fit a {length:0} m lap");
        }

        var lane = new PitLaneShape(centre, side, offset, pit);
        var line0 = WayPoints(centre.Resample(Math.Max(CircuitValidator.MinWayPoints, (int)MathF.Round(length / spacing))));
        var lanePolyline = new CenterLine(lane.Polyline());
        var line2 = WayPoints(lanePolyline.Resample(Math.Max(CircuitValidator.MinWayPoints, (int)MathF.Round(lanePolyline.Length / spacing))));
        var track = new RacingTrack
        {
            ID = 0,
            m_racingLines =
            [
                new RacingLine { ID = 0, m_wayPoints = line0 },
                new RacingLine { ID = 1, m_wayPoints = (WayPoint[])line0.Clone() },
                new RacingLine { ID = 2, m_wayPoints = line2 },
            ],
        };
        var analysis = new TrackAnalysis(track);

        int entrance = analysis.Closest(0, centre.PointAt(-pit.Entry));
        int exit = analysis.Closest(0, centre.PointAt(pit.Exit));
        int laneExit = analysis.Closest(2, analysis.Point(0, exit));
        int laneEntrance = analysis.Closest(2, analysis.Point(0, entrance));

        circuit.RacingTrack = track;
        circuit.GridPositions = Grid(centre, analysis, description.Grid, side);
        circuit.OvertakeInfos = new OvertakeInfos { m_overtakeNodes = [], m_rejoinNodes = [] };
        circuit.PitStopInfos = new PitStopInfos
        {
            m_pitStopEntrance = entrance,
            m_pitStopExit = exit,
            m_pitStopPoint = analysis.Closest(2, lane.At(lane.GarageCentre(0), 0f)),
            m_pitStopTimer = pit.Timer,
        };
        circuit.SpeedSectors = new SpeedSectors
        {
            m_sectors =
            [
                SpeedSectorPlanner.Plan(analysis.Lines[0], description.Speed),
                SpeedSectorPlanner.Plan(analysis.Lines[1], description.Speed),
                SpeedSectorPlanner.PlanPitLane(analysis.Lines[2], laneExit, laneEntrance, description.Speed),
            ],
        };
        circuit.SamplingLines = [];
        circuit.ArcLength = 0f;
        circuit.TimerMinimum ??= [];
        circuit.PitGarages = Enumerable.Range(0, CircuitValidator.GarageCount).Select(lane.Garage).ToArray();
        circuit.PitLaneTriggers = lane.LaneTriggers();
        circuit.Lenght = (int)MathF.Round(analysis.MeasuredLength(1));
        circuit.TrackLength = (circuit.Lenght / 1000f).ToString("0.0", CultureInfo.InvariantCulture);
        if (string.IsNullOrEmpty(circuit.TurnsCount))
        {
            circuit.TurnsCount = circuit.Turns.ToString(CultureInfo.InvariantCulture);
        }

        return circuit;
    }

    private static WayPoint[] WayPoints(Vector2[] points) =>
        points.Select((p, i) => new WayPoint { ID = i, position = p }).ToArray();

    /// <summary>Staggered slots behind the lap line, the pole away from the pit lane.</summary>
    private static GridPositions[] Grid(CenterLine centre, TrackAnalysis analysis, GridDescription grid, float pitSide)
    {
        float lap = centre.Project(analysis.Point(0, 0));
        if (lap > centre.Length / 2f)
        {
            lap -= centre.Length;
        }

        var slots = new GridPositions[grid.Slots];
        for (int k = 0; k < grid.Slots; k++)
        {
            float s = lap - (grid.Front + (k * grid.Step));
            float lateral = (k % 2 == 0 ? -pitSide : pitSide) * grid.Lateral;
            var p = centre.PointAt(s) + (centre.LeftNormalAt(s) * lateral);
            slots[k] = new GridPositions
            {
                position = new Vector2(p.Y, p.X),
                rotation = Geometry2D.YawRotation(Geometry2D.YawOf(centre.DirectionAt(s))),
            };
        }

        return slots;
    }
}
