/*
 * Checks the curve geometry behind racing lines, from a single Catmull-Rom segment up to a sampled
 * line. The first tests cover CurveMath on closed rings, the next the arc-length table that
 * CatmullCurve.Init builds, which must run before any lookup. The last ones cover
 * RacingLineSampler, which turns way points into evenly spaced points. Inputs are circles and
 * ellipses generated below, whose true shape gives the expected numbers.
 */
using System.Numerics;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Tests.Circuits;

public class CurveMathTests
{
    /// <summary>
    /// The last two rows have coinciding points, where a formula that divides by the distance
    /// between neighbours would give NaN.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2> ControlPoints() => new()
    {
        { new(0, 0), new(10, 0), new(20, 5), new(30, 5) },
        { new(-3, 7), new(1.5f, -2), new(4, 4), new(-8, 12) },
        { new(100, 100), new(100, 100), new(200, -50), new(200, -50) },
        { new(0, 0), new(0, 0), new(0, 0), new(0, 0) },
    };

    [Theory]
    [MemberData(nameof(ControlPoints))]
    public void Catmull_rom_passes_through_its_inner_control_points(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3)
    {
        var start = CurveMath.CatmullRom(p0, p1, p2, p3, 0f);
        var end = CurveMath.CatmullRom(p0, p1, p2, p3, 1f);

        // The plane's Y becomes the world's Z. The start must match exactly, while the end is
        // allowed the rounding of summing its terms.
        Assert.Equal(new Vector3(p1.X, 0f, p1.Y), start);
        AssertNear(new Vector3(p2.X, 0f, p2.Y), end, 1e-4f);
    }

    /// <summary>
    /// The ring is shifted by one point: parameter k/n lies on point k - 1, wrapping round, so with
    /// five points parameter 0 lies on point 4 and 0.2 on point 0.
    /// </summary>
    [Theory]
    [InlineData(0, 4)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(4, 3)]
    public void A_ring_parameter_of_k_over_n_lies_on_point_k_minus_one(int k, int expectedPoint)
    {
        var ring = Square(5);

        var p = CurveMath.GetCatmullWithParameter(ring, k / 5f);

        AssertNear(ring[expectedPoint], p, 1e-3f);
    }

    [Fact]
    public void The_closed_ring_is_continuous_across_every_join_and_around_the_end()
    {
        var ring = Square(7);
        for (int k = 1; k <= 7; k++)
        {
            // The two probes are 0.0002 of a lap apart, about 0.013 on this ring of radius 10,
            // while neighbouring points are over 8 apart, so a wrong segment shows up clearly. At
            // k = 7 the second probe passes 1 and has to wrap.
            float u = k / 7f;
            var before = CurveMath.GetCatmullWithParameter(ring, u - 1e-4f);
            var after = CurveMath.GetCatmullWithParameter(ring, u + 1e-4f);
            Assert.True(Vector3.Distance(before, after) < 0.05f, $"gap at join {k}");
        }

        AssertNear(CurveMath.GetCatmullWithParameter(ring, 0f), CurveMath.GetCatmullWithParameter(ring, 0.99999f), 0.05f);
    }

    [Fact]
    public void A_curve_table_of_a_thousand_points_has_999_entries_and_starts_at_parameter_zero()
    {
        var curve = new CatmullCurve();
        curve.Init(Circle(1000, 100f), 1000);

        Assert.Equal(999, curve.m_samplingSteps);
        Assert.Equal(1f / 999f, curve.m_distanceBetweenEntries);
        Assert.Equal(999, curve.m_parameterArcLengthPairsArray.Length);
        Assert.Equal(0f, curve.GetParameterValue(0f));
        // The true circumference is about 628.3; the measured length may fall up to 1% short of it
        // but not exceed it.
        Assert.InRange(curve.TotalLength, 2f * MathF.PI * 100f * 0.99f, 2f * MathF.PI * 100f);
    }

    /// <summary>
    /// The flag is the expected ArcLengthsAscend. With all points in one place the arc length never
    /// grows, yet the lookup must still agree with the scan.
    /// </summary>
    public static TheoryData<string, bool> Curves() => new()
    {
        { "circle", true },
        { "ellipse", true },
        { "one point", false },
    };

    private static Vector3[] CurveNamed(string name) => name switch
    {
        "circle" => Circle(1000, 100f),
        "ellipse" => Ellipse(400, 300f, 80f),
        _ => Enumerable.Repeat(new Vector3(5f, 0f, 5f), 50).ToArray(),
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void The_arc_length_lookup_by_halves_answers_as_the_walk_over_the_whole_table(string name, bool ascending)
    {
        var curve = new CatmullCurve();
        curve.Init(CurveNamed(name), CurveNamed(name).Length);

        Assert.Equal(ascending, curve.ArcLengthsAscend);
        var table = curve.m_parameterArcLengthPairsArray;
        // Probes run from about -0.11 to 1.37, past both ends of the table, and then hit the
        // entries' exact values and the next float above them, where a search by halves is most
        // easily off by one.
        var probes = Enumerable.Range(-30, 400).Select(k => k * 0.0037f)
            .Concat(table.Select(e => e.m_arcLenght))
            .Concat(table.Select(e => MathF.BitIncrement(e.m_arcLenght)))
            .Concat([float.NaN, float.NegativeInfinity, float.PositiveInfinity]);
        foreach (var s in probes)
        {
            Assert.True(curve.GetFloorEntryByScan(s) == curve.GetFloorEntryFromArcLength(s), $"{name}: s = {s}");
        }
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.9f)]
    public void Arc_length_and_parameter_lookups_invert_each_other(float s)
    {
        var curve = new CatmullCurve();
        // Points at even angles lie unevenly on this ellipse, from about 1.3 to 4.7 apart, so
        // parameter and arc length differ and there is a real conversion to undo.
        curve.Init(Ellipse(400, 300f, 80f), 400);

        Assert.Equal(s, curve.GetArcLength(curve.GetParameterValue(s)), 3);
    }

    [Theory]
    [InlineData(4, 40f)]
    [InlineData(12, 60f)]
    [InlineData(60, 500f)]
    public void Sampling_a_line_gives_a_thousand_points_at_equal_arc_length_with_labels_of_the_measured_length(int wayPoints, float radius)
    {
        var line = new RacingLine { m_wayPoints = Circle(wayPoints, radius).Select((p, i) => new WayPoint { ID = i, position = new Vector2(p.X, p.Z) }).ToArray() };

        var sampled = RacingLineSampler.Sample(line);

        var points = sampled.m_samplingPoints;
        Assert.Equal(RacingLineSampler.SamplingAmount, points.Length);
        Assert.Equal(RacingLineSampler.SamplingAmount, sampled.m_nbSamplingPoints);
        float step = points[1].distance;
        Assert.Equal(0f, points[0].distance);
        Assert.Equal(step * 500f, points[500].distance, 2);

        // Point 0 is written twice (the last pass runs past the table), so the spacing is checked from point 1 on.
        float expected = Enumerable.Range(1, 997).Average(j => Vector2.Distance(points[j].position, points[j + 1].position));
        // Covers the same 997 gaps that went into the average, the last being from point 997 to
        // 998.
        for (int j = 1; j < 998; j++)
        {
            Assert.InRange(Vector2.Distance(points[j].position, points[j + 1].position), expected * 0.97f, expected * 1.03f);
        }
    }

    [Fact]
    public void The_route_position_at_distance_zero_and_at_one_lap_is_way_point_zero()
    {
        var line = new RacingLineSampler.Polyline(Circle(9, 50f).Select((p, i) => new WayPoint { ID = i, position = new Vector2(p.X, p.Z) }).ToArray());

        var atZero = RacingLineSampler.GetRoutePosition(line, 0f);
        var atLap = RacingLineSampler.GetRoutePosition(line, line.Length);

        AssertNear(new Vector3(line.Points[0].X, 0f, line.Points[0].Y), atZero, 1e-3f);
        AssertNear(atZero, atLap, 1e-3f);
    }

    /// <summary>
    /// Points 0 and 2 both lie at distance 1, so an equal distance must replace the earlier find. A
    /// line without points gives -1, which callers must check before indexing.
    /// </summary>
    [Fact]
    public void The_closest_sampling_point_on_a_tie_is_the_later_one()
    {
        var line = new SamplingLine
        {
            m_samplingPoints = [new() { position = new(-1, 0) }, new() { position = new(5, 5) }, new() { position = new(1, 0) }],
        };

        Assert.Equal(2, RacingLineSampler.FindClosestPointIndex(line, Vector2.Zero));
        Assert.Equal(-1, RacingLineSampler.FindClosestPointIndex(new SamplingLine(), Vector2.Zero));
    }

    /// <summary>
    /// The size is the distance to the first point, not the offset from the line: (5, 0) lies on
    /// the line, yet 5 is expected. Zero offset takes the plus sign.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(0f, -1f, -1f)]
    [InlineData(5f, 0f, 5f)]
    public void Signed_distance_is_positive_on_the_left_of_travel(float qx, float qy, float expected)
    {
        Assert.Equal(expected, RacingLineSampler.SignedDistance(Vector2.Zero, new Vector2(1, 0), new Vector2(qx, qy)));
    }

    /// <summary>
    /// Despite its name, n points evenly spread on a circle of radius 10.
    /// </summary>
    private static Vector3[] Square(int n) =>
        Enumerable.Range(0, n).Select(i => new Vector3(MathF.Cos(i * 2f * MathF.PI / n) * 10f, 0f, MathF.Sin(i * 2f * MathF.PI / n) * 10f)).ToArray();

    private static Vector3[] Circle(int n, float r) => Ellipse(n, r, r);

    private static Vector3[] Ellipse(int n, float a, float b) =>
        Enumerable.Range(0, n).Select(i => new Vector3(MathF.Cos(i * 2f * MathF.PI / n) * a, 0f, MathF.Sin(i * 2f * MathF.PI / n) * b)).ToArray();

    /// <summary>
    /// A NaN in the actual point fails too, since its comparison is false.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
