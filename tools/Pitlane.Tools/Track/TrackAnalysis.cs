using System.Numerics;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Tools.Track;

/// <summary>The sampled lines of a circuit, as the race computes them, with the derived pit indices.</summary>
public sealed class TrackAnalysis
{
    public TrackAnalysis(RacingTrack track)
    {
        Lines = track.m_racingLines.Select(RacingLineSampler.Sample).ToArray();
        ChordLengths = track.m_racingLines.Select(l => new RacingLineSampler.Polyline(l.m_wayPoints).Length).ToArray();
    }

    public SamplingLine[] Lines { get; }

    /// <summary>Closed way-point polygon length per line.</summary>
    public float[] ChordLengths { get; }

    /// <summary>Measured curve length per line: the distance label step times the point count.</summary>
    public float MeasuredLength(int line) => Lines[line].m_samplingPoints[1].distance * RacingLineSampler.SamplingAmount;

    public Vector2 Point(int line, int index) => Lines[line].m_samplingPoints[CurveMath.Wrap(index, RacingLineSampler.SamplingAmount)].position;

    public Vector2 Direction(int line, int index)
    {
        var d = Point(line, index + 1) - Point(line, index);
        return d.LengthSquared() > 0f ? Vector2.Normalize(d) : Vector2.UnitY;
    }

    public int Closest(int line, Vector2 position) => RacingLineSampler.FindClosestPointIndex(Lines[line], position);

    public Vector2[] Loop(int line) => Lines[line].m_samplingPoints.Select(p => p.position).ToArray();
}
