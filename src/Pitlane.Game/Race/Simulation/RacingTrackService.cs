using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;

namespace Pitlane.Game.Race.Simulation;

/// <summary>
/// The map of the running circuit: its racing lines resampled into 1000 evenly spaced points, and
/// the questions the driving, lap counting and pit stops ask along them. Lines are fixed by index:
/// 0 the reference line, 1 the race line, 2 (the last) the pit lane. Per-step queries are constant
/// time and allocate nothing; the scans over a whole line run at set-up and at pit events.
/// </summary>
public sealed class RacingTrackService
{
    public const float TRACK_WIDTH = 5f;
    public const float SECURITY_DISTANCE = 10f;
    public const float GARAGEPIT_DISTANCE = 10f;
    public const float MAX_SPEED = 200f;

    private readonly SimOptions m_options;
    private readonly RaceModel? m_raceModel;
    private readonly CircuitVO m_source;

    private CircuitVO m_circuitVO;
    private float[][] m_pointX = [];
    private float[][] m_pointY = [];
    private float[][] m_label = [];
    private float[][] m_directionX = [];
    private float[][] m_directionY = [];
    private float[][] m_curvature = [];
    private RacingLineSampler.Polyline[] m_lines = [];
    private LineTable[] m_lineTables = [];
    private int[][] m_speedSectorsIndex = [];
    private float[] m_length = [];
    private int[] m_gapsSectors = [];
    private int m_gapStep;
    private bool m_built;
    private bool[] m_sectorsAscend = [];

    public RacingTrackService(CircuitVO circuit, SimOptions? options = null, RaceModel? raceModel = null)
    {
        m_source = circuit;
        m_options = options ?? new SimOptions();
        m_raceModel = raceModel;
        m_circuitVO = circuit;
    }

    public int m_samplingAmount { get; } = RacingLineSampler.SamplingAmount;

    public int SamplingAmount => m_samplingAmount;

    public int m_gapDivision { get; } = 10;

    public int GapDivision => m_gapDivision;

    /// <summary>Distance left on the last lap at which a player's car announces its last metres.</summary>
    public float LastMetersCamera => 200f;

    /// <summary>The signed lateral distance from the reference line to the race line at each race-line point.</summary>
    public float[] distances { get; private set; } = [];

    /// <summary>The pit-lane point nearest to the reference line's pit entrance.</summary>
    public int ClosestPointIndex { get; private set; }

    public float m_arcLength { get; private set; }

    public float ArcLength => m_circuitVO.ArcLength;

    public IReadOnlyList<float> Length => m_length;

    public int[][] SpeedSectorsIndex => m_speedSectorsIndex;

    public SamplingLine[] SamplingLines => m_circuitVO.SamplingLines;

    public SpeedSectors SpeedSectors => m_circuitVO.SpeedSectors;

    public PitStopInfos PitStopInfos => m_circuitVO.PitStopInfos;

    public GridPositions[] GridPositions => m_circuitVO.GridPositions;

    public RacingTrack RacingTrack => m_circuitVO.RacingTrack;

    public OvertakeInfos OvertakeInfos => m_circuitVO.OvertakeInfos;

    public int GridOrientation => m_circuitVO.GridOrientation;

    public int Type => m_circuitVO.Type;

    public int ID => m_circuitVO.Id;

    /// <summary>A copy of the running circuit with its recomputed sampling lines.</summary>
    public CircuitVO Circuit => m_circuitVO;

    /// <summary>Laps of the race: the developer's fixed count when set, else the circuit's.</summary>
    public int LapNb => m_options.FixedLapNb ? m_options.LapNb : m_circuitVO.LapNb;

    public int LineCount => m_pointX.Length;

    /// <summary>
    /// Builds the track the first time; later calls (each practice line-up and the race's own
    /// set-up) only set the race's lap count again, since the circuit it is built from never
    /// changes under it. <see cref="LoadRacingTrack"/> rebuilds it outright.
    /// </summary>
    public void Init()
    {
        if (m_built)
        {
            if (m_raceModel is not null)
            {
                m_raceModel.LapNb = LapNb;
            }

            return;
        }

        LoadRacingTrack();
        ComputeGapSectors(m_gapDivision, 0);
        ComputeOvertakeNodes();
        m_built = true;
    }

    public void LoadRacingTrack()
    {
        m_circuitVO = m_source;
        if (m_raceModel is not null)
        {
            m_raceModel.LapNb = LapNb;
        }

        var lines = m_circuitVO.RacingTrack?.m_racingLines ?? [];
        var count = lines.Length;
        m_lines = new RacingLineSampler.Polyline[count];
        m_length = new float[count];
        var sampling = new SamplingLine[count];
        m_pointX = new float[count][];
        m_pointY = new float[count][];
        m_label = new float[count][];
        m_directionX = new float[count][];
        m_directionY = new float[count][];
        for (var l = 0; l < count; l++)
        {
            m_lines[l] = new RacingLineSampler.Polyline(lines[l].m_wayPoints);
            m_length[l] = m_lines[l].Length;
            sampling[l] = RacingLineSampler.ArcLengthParameterization(RacingLineSampler.GenerateSplinePoints(m_lines[l]));
            var points = sampling[l].m_samplingPoints;
            m_pointX[l] = new float[points.Length];
            m_pointY[l] = new float[points.Length];
            m_label[l] = new float[points.Length];
            for (var i = 0; i < points.Length; i++)
            {
                m_pointX[l][i] = points[i].position.X;
                m_pointY[l][i] = points[i].position.Y;
                m_label[l][i] = points[i].distance;
            }

            (m_directionX[l], m_directionY[l]) = Directions(m_pointX[l], m_pointY[l]);
        }

        m_curvature = new float[count][];
        for (var l = 0; l < count; l++)
        {
            m_curvature[l] = new float[m_pointX[l].Length];
            for (var i = 0; i < m_curvature[l].Length; i++)
            {
                m_curvature[l][i] = Curvature(l, i);
            }
        }

        m_lineTables = new LineTable[count];
        for (var l = 0; l < count; l++)
        {
            m_lineTables[l] = new LineTable(m_pointX[l], m_pointY[l], m_directionX[l], m_directionY[l], m_label[l], m_curvature[l], m_length[l]);
        }

        m_circuitVO.SamplingLines = sampling;
        m_arcLength = count > 0 ? m_length[0] / m_samplingAmount : 0f;
        m_circuitVO.ArcLength = m_arcLength;
        distances = count > 1 ? RacingLineSampler.GenerateWanderDistances(sampling[0], sampling[1]) : [];

        var sets = m_circuitVO.SpeedSectors.m_sectors ?? [];
        m_sectorsAscend = [.. sets.Select(set => set.StartsAscend())];
        m_speedSectorsIndex = new int[Math.Min(sets.Length, count)][];
        for (var s = 0; s < m_speedSectorsIndex.Length; s++)
        {
            var starts = sets[s].position ?? [];
            m_speedSectorsIndex[s] = new int[starts.Length];
            for (var k = 0; k < starts.Length; k++)
            {
                m_speedSectorsIndex[s][k] = GetProgressPointIndex(s, starts[k]);
            }
        }
    }

    public void ComputeGapSectors(int division, int line)
    {
        var count = m_pointX.Length > line ? m_pointX[line].Length : 0;
        var step = division > 0 ? count / division : 0;
        m_gapStep = step;
        m_gapsSectors = new int[Math.Max(division, 0)];
        for (var i = 0; i < m_gapsSectors.Length; i++)
        {
            m_gapsSectors[i] = (step * (i + 1)) - 1;
        }
    }

    public void ComputeOvertakeNodes()
    {
        if (m_pointX.Length < 3)
        {
            ClosestPointIndex = 0;
            return;
        }

        var entrance = PitStopInfos.m_pitStopEntrance;
        ClosestPointIndex = FindClosestPointIndex(PointOf(0, entrance), m_pointX.Length - 1);
    }

    /// <summary>
    /// The sampling index at or just ahead of a distance along a line; the distance wraps into one
    /// lap. Kept within the line's points: a distance a hair short of the lap's last label would
    /// otherwise round up to one index past the end.
    /// </summary>
    public int GetProgressPointIndex(int line, float distance)
    {
        var labels = m_label[line];
        return ProgressIndex(distance, labels[^1], labels[1], labels.Length - 1);
    }

    /// <summary>The index arithmetic of <see cref="GetProgressPointIndex"/> for a line whose last label is lambda and whose label step is step.</summary>
    public static int ProgressIndex(float distance, float lambda, float step, int last)
    {
        var d = distance - (lambda * MathF.Truncate(distance / lambda));
        if (d < 0f)
        {
            d += lambda;
        }

        return IndexInLap(d, step, last);
    }

    /// <summary>The index of a distance already within one lap.</summary>
    public static int IndexInLap(float d, float step, int last)
    {
        var index = (int)MathF.Ceiling(d / step);
        return index > last ? last : (index < 0 ? 0 : index);
    }

    public RacingLinePoint GetProgressPoint(int line, float distance) => GetProgressPointAt(line, GetProgressPointIndex(line, distance));

    /// <summary>The point <see cref="GetProgressPoint"/> gives, from the index <see cref="GetProgressPointIndex"/> gives.</summary>
    public RacingLinePoint GetProgressPointAt(int line, int i) => new()
    {
        position = new SimVector3(m_pointX[line][i], 0f, m_pointY[line][i]),
        direction = new SimVector3(m_directionX[line][i], 0f, m_directionY[line][i]),
        distance = m_label[line][i],
    };

    /// <summary>
    /// Each point's heading toward the next (the last toward the first), divided by its squared
    /// length rather than its length; worked out once per line, as every step asks for it.
    /// </summary>
    private static (float[] X, float[] Y) Directions(float[] xs, float[] ys)
    {
        var dirX = new float[xs.Length];
        var dirY = new float[xs.Length];
        for (var i = 0; i < xs.Length; i++)
        {
            var next = i + 1 == xs.Length ? 0 : i + 1;
            var dx = xs[next] - xs[i];
            var dy = ys[next] - ys[i];
            var squared = (dx * dx) + (dy * dy);
            if (squared > 0f)
            {
                dx /= squared;
                dy /= squared;
            }

            dirX[i] = dx;
            dirY[i] = dy;
        }

        return (dirX, dirY);
    }

    /// <summary>A line's tables in one place, for the passes that read a line several times per car and step.</summary>
    public LineTable Table(int line) => m_lineTables[line];

    /// <summary>The label of a line's last sampling point: the distance at which a lap ends on that line.</summary>
    public float LastLabel(int line) => m_label[line][^1];

    public float PointX(int line, int index) => m_pointX[line][index];

    public float PointY(int line, int index) => m_pointY[line][index];

    public int PointCount(int line) => m_pointX[line].Length;

    /// <summary>
    /// A line's signed curvature at a sampling point (1/m), from the points about 10 m either side: positive where
    /// the line turns toward a positive lateral offset, so a car at offset o there runs on a radius of 1/k - o.
    /// </summary>
    public float Curvature(int line, int index)
    {
        var xs = m_pointX[line];
        var ys = m_pointY[line];
        var n = xs.Length;
        var labels = m_label[line];
        var step = labels.Length > 1 ? labels[1] : 0f;
        var k = step > 0f ? Math.Clamp((int)(10f / step), 1, Math.Max(1, (n - 1) / 2)) : 1;
        var a = (((index - k) % n) + n) % n;
        var b = (index + k) % n;
        var ax = xs[index] - xs[a];
        var ay = ys[index] - ys[a];
        var bx = xs[b] - xs[index];
        var by = ys[b] - ys[index];
        var cx = xs[b] - xs[a];
        var cy = ys[b] - ys[a];
        var denominator = SimMath.Sqrt(((ax * ax) + (ay * ay)) * ((bx * bx) + (by * by)) * ((cx * cx) + (cy * cy)));
        return denominator > 0f ? 2f * ((ax * by) - (ay * bx)) / denominator : 0f;
    }

    /// <summary>The <see cref="Curvature"/> of every point, worked out with the track: every car asks it every step.</summary>
    public float CurvatureAt(int line, int index) => m_curvature[line][index];

    /// <summary>The first gap sector whose last sampling index is at or past the index (the last sector past them all).</summary>
    public int GetCurrentGapSector(int index)
    {
        var division = m_gapsSectors.Length;
        if (division - 1 <= 0)
        {
            return 0;
        }

        // Sector k ends at step·(k + 1) − 1, so the index over the step is that sector: asked for
        // every car and step, the division takes the place of a walk whose length varies car to car.
        var step = m_gapStep;
        if (step > 0)
        {
            var k = index / step;
            return k < 0 ? 0 : (k > division - 1 ? division - 1 : k);
        }

        for (var i = 0; i < division; i++)
        {
            if (m_gapsSectors[i] >= index)
            {
                return i;
            }
        }

        return division - 1;
    }

    public int GetSectorByDistance(int line, float d)
    {
        var sets = m_circuitVO.SpeedSectors.m_sectors;
        if (sets is null || line >= sets.Length)
        {
            return 0;
        }

        // Every step asks this for every car; lines run to hundreds of sectors, so they are searched by halves.
        return line < m_sectorsAscend.Length && m_sectorsAscend[line] ? sets[line].GetSectorInOrder(d) : sets[line].GetSector(d);
    }

    /// <summary>
    /// <see cref="GetSectorByDistance(int, float)"/> trying first the sector given and the one after
    /// it (a car's sector of the step before): on a line whose starts ascend, a sector holds a
    /// distance when its start is below it and the next start is not, which is what the search by
    /// halves finds.
    /// </summary>
    public int GetSectorByDistance(int line, float d, int hint)
    {
        var sets = m_circuitVO.SpeedSectors.m_sectors;
        if (sets is not null && line < sets.Length && line < m_sectorsAscend.Length && m_sectorsAscend[line] && sets[line].position is { Length: >= 2 } starts)
        {
            if (SectorHolds(starts, d, hint))
            {
                return hint;
            }

            if (SectorHolds(starts, d, hint + 1))
            {
                return hint + 1;
            }
        }

        return GetSectorByDistance(line, d);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool SectorHolds(float[] starts, float d, int sector) =>
        (uint)sector < (uint)starts.Length && (sector == 0 || starts[sector] < d) && (sector + 1 == starts.Length || starts[sector + 1] >= d);

    /// <summary>
    /// The distances, above <paramref name="from"/> and up to <paramref name="to"/>, for which
    /// <see cref="GetSectorByDistance(int, float)"/> answers <paramref name="sector"/> on the line, given
    /// that it answered it for some distance: above every start the walk went past (the highest of the
    /// second to the sector's own) and not beyond the next start. A line without sectors answers 0
    /// everywhere. A car keeps its sector's span and looks the sector up again only on leaving it.
    /// </summary>
    public void SectorSpan(int line, int sector, out float from, out float to)
    {
        from = float.NegativeInfinity;
        to = float.PositiveInfinity;
        var sets = m_circuitVO.SpeedSectors.m_sectors;
        if (sets is null || line >= sets.Length || sets[line].position is not { } starts)
        {
            return;
        }

        for (var k = 1; k <= sector && k < starts.Length; k++)
        {
            if (starts[k] > from)
            {
                from = starts[k];
            }
        }

        // A start that is not a number stops the walk whatever the distance.
        if (sector + 1 < starts.Length && !float.IsNaN(starts[sector + 1]))
        {
            to = starts[sector + 1];
        }
    }

    /// <summary>
    /// <see cref="SectorMaxVelocity"/> where the line has limits, otherwise not a number (and the
    /// limit is asked for when used, failing there as it would have).
    /// </summary>
    public float SectorLimitOrNaN(int line, int sector)
    {
        var sets = m_circuitVO.SpeedSectors.m_sectors;
        return sets is not null && (uint)line < (uint)sets.Length && sets[line].maxVelocity is { Length: > 0 }
            ? SectorMaxVelocity(line, sector)
            : float.NaN;
    }

    public bool HasSpeedSectors => m_circuitVO.SpeedSectors.m_sectors is { Length: > 0 };

    public float SectorMaxVelocity(int line, int sector)
    {
        var sets = m_circuitVO.SpeedSectors.m_sectors;
        var limits = sets[line].maxVelocity;
        return limits[SimMath.Clamp(sector, 0, limits.Length - 1)];
    }

    /// <summary>The line's point nearest to a track position (x = world X, y = world Z); on equal distance the later point wins.</summary>
    public int FindClosestPointIndex(SimVector2 position, int line)
    {
        var xs = m_pointX[line];
        var ys = m_pointY[line];
        var best = -1;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < xs.Length; i++)
        {
            var dx = xs[i] - position.x;
            var dy = ys[i] - position.y;
            var dist = SimMath.Sqrt((dx * dx) + (dy * dy));
            if (dist <= bestDistance)
            {
                bestDistance = dist;
                best = i;
            }
        }

        return best;
    }

    public int GeneratePitStopExitIndex() => FindClosestPointIndex(PointOf(0, PitStopInfos.m_pitStopExit), m_pointX.Length - 1);

    public float GeneratePitstopExitWander()
    {
        var exit = PitStopInfos.m_pitStopExit;
        var p = PointOf(0, exit);
        var m = PointOf(0, (exit + 1) % m_pointX[0].Length);
        var j = FindClosestPointIndex(p, 1);
        return SignedDistance(p, m, PointOf(1, j));
    }

    /// <summary>
    /// The pit stretch measured on the reference line from the entrance forward to the exit. It wraps
    /// the lap whichever side of the start the pit lane lies: a lane that does not cross the start
    /// would otherwise count a whole lap too much at the exit.
    /// </summary>
    public float GetPitStopLength()
    {
        var n = m_samplingAmount;
        var span = ((n + PitStopInfos.m_pitStopExit - PitStopInfos.m_pitStopEntrance) % n + n) % n;
        return ArcLength * span;
    }

    /// <summary>The distance label of a line's sampling point.</summary>
    public float Label(int line, int index) => m_label[line][SimMath.Clamp(index, 0, m_label[line].Length - 1)];

    public float GetPitStopLength2()
    {
        var j = FindClosestPointIndex(PointOf(0, PitStopInfos.m_pitStopExit), 1);
        return m_length[1] * j / m_samplingAmount;
    }

    public SimVector3 GetRoutePosition(int line, float distance)
    {
        var p = RacingLineSampler.GetRoutePosition(m_lines[line], distance);
        return new SimVector3(p.X, 0f, p.Z);
    }

    public RacingLinePoint GetRacingLinePoint(float distance, int line) =>
        new() { position = GetRoutePosition(line, distance), distance = distance };

    /// <summary>Signed distance of q from p, positive on the left of travel from p toward m.</summary>
    public static float SignedDistance(SimVector2 p, SimVector2 m, SimVector2 q)
    {
        var cross = ((m.x - p.x) * (q.y - p.y)) - ((m.y - p.y) * (q.x - p.x));
        var d = (q - p).Magnitude;
        return cross >= 0f ? d : -d;
    }

    public SimVector2 PointOf(int line, int index) => new(m_pointX[line][index], m_pointY[line][index]);

    internal static SimVector2 ToSim(Vector2 v) => new(v.X, v.Y);
}

/// <summary>
/// One racing line's sampling tables (positions, headings toward the next point, distance labels,
/// curvature) and the figures its index lookup reads, held together so a car's pass reads them
/// through one reference.
/// </summary>
public sealed class LineTable
{
    public LineTable(float[] x, float[] y, float[] directionX, float[] directionY, float[] labels, float[] curvature, float length)
    {
        X = x;
        Y = y;
        DirectionX = directionX;
        DirectionY = directionY;
        Labels = labels;
        Curvature = curvature;
        Length = length;
        LastLabel = labels.Length > 0 ? labels[^1] : 0f;
        Step = labels.Length > 1 ? labels[1] : 0f;
        Last = labels.Length - 1;
        // The quick path converts without the saturating conversion's guards, so it is kept to lines
        // whose indices within the lap are surely whole numbers a 32-bit integer holds.
        var surely = LastLabel * 0.99f;
        m_surelyWithinLap = Step > 0f && MathF.Ceiling(surely / Step) < 2147483648f ? surely : 0f;
        HeadingLength = new float[directionX.Length];
        SideX = new float[directionX.Length];
        SideZ = new float[directionX.Length];
        for (var k = 0; k < directionX.Length; k++)
        {
            HeadingLength[k] = SideStep.Of(directionX[k], directionY[k], out SideX[k], out SideZ[k]);
        }
    }

    /// <summary>The length of each point's heading (<see cref="DirectionX"/>, <see cref="DirectionY"/>).</summary>
    public float[] HeadingLength { get; }

    /// <summary>Each point's unit sideways step, a quarter turn left of its heading (see <see cref="SideStep"/>): the steering's offset from a target.</summary>
    public float[] SideX { get; }

    /// <summary>See <see cref="SideX"/>.</summary>
    public float[] SideZ { get; }

    // Below this a distance over the lap's length is surely below 1 and the wrap takes nothing off.
    private readonly float m_surelyWithinLap;

    public float[] X { get; }

    public float[] Y { get; }

    public float[] DirectionX { get; }

    public float[] DirectionY { get; }

    public float[] Labels { get; }

    public float[] Curvature { get; }

    /// <summary>The line's length as its polyline measures it.</summary>
    public float Length { get; }

    /// <summary>The label of the last point: where a lap ends on the line.</summary>
    public float LastLabel { get; }

    /// <summary>The label of the second point: the spacing of the points.</summary>
    public float Step { get; }

    public int Last { get; }

    /// <summary>What <see cref="RacingTrackService.GetProgressPointIndex"/> gives for this line.</summary>
    public int IndexAt(float distance) => distance >= 0f && distance < m_surelyWithinLap
        ? WholeIndexInLap(distance)
        : RacingTrackService.ProgressIndex(distance, LastLabel, Step, Last);

    // RacingTrackService.IndexInLap for a distance from zero to below m_surelyWithinLap: the ceiling
    // is then a whole number from 0 to below 2^31, which the processor's plain truncation gives
    // exactly; the saturating conversion's checks for not-a-number and overflow would add their
    // steps to the chain of every index a car's progress looks up.
    private int WholeIndexInLap(float d)
    {
        var ceiling = MathF.Ceiling(d / Step);
        var index = Sse.IsSupported ? Sse.ConvertToInt32WithTruncation(Vector128.CreateScalarUnsafe(ceiling)) : (int)ceiling;
        var last = Last;
        return index > last ? last : (index < 0 ? 0 : index);
    }
}
