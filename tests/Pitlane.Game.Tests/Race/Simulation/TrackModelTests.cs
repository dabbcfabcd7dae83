/*
 * Tests the track service on an oval whose geometry can be worked out by hand. Track builds a
 * service and runs Init, after which the tests ask it for point indices, gap sectors, speed
 * sectors, pit figures and positions. Several tests check a fast lookup against a slower or
 * plainer one: the line table against ProgressIndex, the hinted sector against the search, and the
 * sector span against the search. Tests that only read share one oval, while those that recompute
 * gap sectors, set options or run Init again build their own.
 */
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Tests.Race.Simulation;

public class TrackModelTests
{
    /// <summary>
    /// Built on first use and shared, so a test that recomputes its sectors or sets it up again
    /// must take a track of its own from Track.
    /// </summary>
    private static readonly Lazy<RacingTrackService> Oval = new(() => Track(OvalCircuit.Build()));

    private static RacingTrackService Track(CircuitVO circuit, SimOptions? options = null, RaceModel? model = null)
    {
        var track = new RacingTrackService(circuit, options, model);
        track.Init();
        return track;
    }

    [Fact]
    public void Every_line_is_resampled_into_a_thousand_points_with_the_lap_length_behind_the_arc_length()
    {
        var track = Oval.Value;
        // Two straights and two half circles, which together make one full circle. ArcLength is a
        // thousandth of the lap, hence the factor of 1000 below; the tolerance is 2 % of the lap.
        var lap = (2f * OvalCircuit.Straight) + (2f * MathF.PI * OvalCircuit.Radius);

        Assert.Equal(3, track.LineCount);
        Assert.All(track.SamplingLines, line => Assert.Equal(1000, line.m_samplingPoints.Length));
        Assert.Equal(lap, track.ArcLength * 1000f, 0.02f * lap);
    }

    [Fact]
    public void Progress_distances_wrap_into_one_lap()
    {
        var track = Oval.Value;
        // The wrap period is the last point's label, not the line's length: -3 lands on lambda -
        // 3, lambda itself on point 0, and 2.5 laps on half a lap.
        var lambda = track.LastLabel(1);

        Assert.Equal(track.GetProgressPointIndex(1, lambda - 3f), track.GetProgressPointIndex(1, -3f));
        Assert.Equal(0, track.GetProgressPointIndex(1, lambda));
        Assert.Equal(track.GetProgressPointIndex(1, 0.5f * lambda), track.GetProgressPointIndex(1, 2.5f * lambda));
        // Half a spacing past the start already gives point 1, not point 0.
        Assert.Equal(1, track.GetProgressPointIndex(1, track.SamplingLines[1].m_samplingPoints[1].distance * 0.5f));
    }

    [Fact]
    public void A_distance_just_short_of_the_last_label_never_points_past_the_last_sampling_point()
    {
        var track = Oval.Value;
        var lambda = track.LastLabel(1);
        for (var d = lambda - 1f; d < lambda; d += 0.01f)
        {
            Assert.InRange(track.GetProgressPointIndex(1, d), 0, 999);
        }

        // The steps of 0.01 may miss the float right below the label, which is the likeliest to
        // round past the end, so it is asked for on its own.
        Assert.InRange(track.GetProgressPointIndex(1, MathF.BitDecrement(lambda)), 0, 999);
    }

    [Theory]
    [InlineData(1140.60205078125f)]
    [InlineData(1291.2469482421875f)]
    [InlineData(2112.033935546875f)]
    [InlineData(4090.5048828125f)]
    public void On_lines_whose_labels_round_up_the_last_index_is_still_the_last_point(float measuredLength)
    {
        // Labels are length x j / 1000 in single precision; for these lengths the distance one
        // float below the last label divides to just above 999.
        var lambda = measuredLength * 999f / 1000f;
        // The spacing of the labels, worked out in the same order as label 1, so that it carries
        // the same rounding.
        var step = measuredLength * 1f / 1000f;

        Assert.Equal(999, RacingTrackService.ProgressIndex(MathF.BitDecrement(lambda), lambda, step, 999));
        // The label itself is already the next lap, so one float further on the index falls from
        // 999 to 0.
        Assert.Equal(0, RacingTrackService.ProgressIndex(lambda, lambda, step, 999));

        // A line's table skips the wrap for distances well within the lap and gives the same index everywhere.
        var labels = new float[1000];
        for (var j = 0; j < labels.Length; j++)
        {
            labels[j] = measuredLength * j / 1000f;
        }

        // One array fills all the columns, as only the index is asked of this table.
        var table = new LineTable(labels, labels, labels, labels, labels, labels, measuredLength);
        var random = new Random(7);
        for (var n = 0; n < 4000; n++)
        {
            // Sweeps from 0.98 to 1.019 laps, to fall on both sides of the wrap. The list below
            // adds the float before each distance, a random one between -1 and 2 laps, a negative
            // one and one a lap further on.
            var near = lambda * (0.98f + (n % 40 * 0.001f));
            float[] distances = [near, MathF.BitDecrement(near), (float)((random.NextDouble() * 3.0) - 1.0) * lambda, -near, lambda + near];
            foreach (var d in distances)
            {
                Assert.Equal(RacingTrackService.ProgressIndex(d, lambda, step, 999), table.IndexAt(d));
            }
        }
    }

    // Lines whose spacing is zero or so fine that an index within the lap would not fit a 32-bit
    // integer (a quick conversion would give int.MinValue, clamped to the first point instead of the last).
    [Theory]
    [InlineData(0f, 5000f)]
    [InlineData(1e-30f, 5000f)]
    [InlineData(1e-6f, 5000f)]
    [InlineData(1e-5f, 30000f)]
    [InlineData(5f, 5000f)]
    public void Odd_line_spacings_give_the_index_of_the_wrap(float step, float lastLabel)
    {
        // Only the last label is set apart from the spacing, so the lap can be long while the
        // spacing is tiny. With 1e-6 and 5000, half a lap is 2500 / 1e-6 = 2.5 billion spacings,
        // more than an int holds.
        var labels = new float[1000];
        for (var j = 1; j < labels.Length; j++)
        {
            labels[j] = j == labels.Length - 1 ? lastLabel : step * j;
        }

        var table = new LineTable(labels, labels, labels, labels, labels, labels, lastLabel);
        float[] distances = [0f, -0f, step, step * 3.5f, 1f, 2000f, lastLabel * 0.5f, MathF.BitDecrement(lastLabel * 0.99f), lastLabel * 1.5f, -1f, float.NaN];
        foreach (var d in distances)
        {
            // The test asks for agreement, not for a given index, so it also covers a not-a-number
            // and a spacing of zero, whatever the wrap answers there.
            Assert.Equal(RacingTrackService.ProgressIndex(d, lastLabel, step, labels.Length - 1), table.IndexAt(d));
        }
    }

    /// <summary>
    /// A thousand points in ten sectors make 100 points each, so 99 ends sector 0 and 100 opens
    /// sector 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(99, 0)]
    [InlineData(100, 1)]
    [InlineData(199, 1)]
    [InlineData(900, 9)]
    [InlineData(999, 9)]
    public void Sampling_indices_fall_in_ten_gap_sectors(int index, int sector)
    {
        Assert.Equal(sector, Oval.Value.GetCurrentGapSector(index));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(10)]
    [InlineData(333)]
    [InlineData(5000)]
    public void A_gap_sector_is_the_first_whose_last_index_reaches_the_index(int division)
    {
        // A track of its own, as ComputeGapSectors replaces the division that the shared oval's
        // tests rely on.
        var track = Track(OvalCircuit.Build());
        track.ComputeGapSectors(division, 0);
        var count = track.PointCount(0);
        // Whole division, so points can be left over: 1000 / 3 gives 333, the sectors end at 332,
        // 665 and 998, and index 999 falls to the last sector. With 5000 divisions the step is 0
        // and each sector ends at -1, so index 0 already goes to sector 4999.
        var step = count / division;
        // Starts below zero and runs past the point count, so that indices off the line are
        // covered too.
        for (var index = -2 * Math.Max(step, 1); index <= count + 5; index++)
        {
            var expected = division - 1;
            for (var k = 0; k < division; k++)
            {
                if ((step * (k + 1)) - 1 >= index)
                {
                    expected = k;
                    break;
                }
            }

            Assert.True(expected == track.GetCurrentGapSector(index), $"division {division}, index {index}: expected {expected}, got {track.GetCurrentGapSector(index)}");
        }
    }

    [Fact]
    public void With_one_gap_division_every_index_is_sector_zero()
    {
        var track = Track(OvalCircuit.Build());
        track.ComputeGapSectors(1, 0);

        Assert.Equal(0, track.GetCurrentGapSector(999));
        Assert.Equal(0, track.GetCurrentGapSector(0));
    }

    /// <summary>
    /// A sector's start is exclusive and its end inclusive: 440 is still in sector 0 and 440.5 is
    /// in sector 1. Beyond the last start the last sector goes on, as 5000 shows.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(439f, 0)]
    [InlineData(440f, 0)]
    [InlineData(440.5f, 1)]
    [InlineData(900f, 2)]
    [InlineData(5000f, 3)]
    public void A_distance_on_a_speed_sector_boundary_belongs_to_the_sector_before_it(float distance, int sector)
    {
        Assert.Equal(sector, Oval.Value.GetSectorByDistance(1, distance));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_sector_looked_up_from_a_cars_last_one_is_the_sector_the_search_finds(int line)
    {
        // Every hint, right or wrong or out of range, on every boundary, between them and past the
        // lap: a hint that holds the distance is kept, any other falls back to the search.
        var track = Oval.Value;
        var starts = track.SpeedSectors.m_sectors[line].position;
        var distances = new List<float> { float.NaN, -1f, float.MaxValue };
        foreach (var start in starts)
        {
            // Adding one to the bits gives the next float up from a start that is zero or more.
            // The start and that float lie on either side of the boundary, where a hint kept
            // wrongly would show.
            distances.AddRange([start, BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(start) + 1), start - 0.5f, start + 0.5f]);
        }

        foreach (var d in distances)
        {
            var expected = track.GetSectorByDistance(line, d);
            // Runs two below the first sector and past the last, so a hint that is no valid index
            // must be harmless too.
            for (var hint = -2; hint <= starts.Length + 1; hint++)
            {
                Assert.True(expected == track.GetSectorByDistance(line, d, hint), $"distance {d}, hint {hint}");
            }
        }
    }

    // Lines 0-2 as the oval has them; then starts that repeat, that fall back, with one not a number,
    // a line of one start and a line beyond the sets (which answers sector 0).
    private static readonly Lazy<RacingTrackService> OddSectors = new(() =>
    {
        var circuit = OvalCircuit.Build();
        var oval = circuit.SpeedSectors.m_sectors;
        // Replaced before Track runs Init, so that the service is set up with these sets.
        circuit.SpeedSectors = new SpeedSectors
        {
            m_sectors =
            [
                oval[0], oval[1], oval[2],
                new SpeedSector { position = [0f, 100f, 100f, 300f], maxVelocity = [50f, 40f, 30f, 20f] },
                new SpeedSector { position = [0f, 300f, 100f, 200f, 500f], maxVelocity = [50f, 40f, 30f, 20f, 10f] },
                new SpeedSector { position = [0f, 200f, float.NaN, 400f], maxVelocity = [50f, 40f, 30f, 20f] },
                new SpeedSector { position = [50f], maxVelocity = [] },
            ],
        };
        return Track(circuit);
    });

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void A_sectors_span_holds_exactly_the_distances_the_search_puts_in_it(int line)
    {
        // Every distance on, just past and between the starts of every line in the table, and past
        // both ends: the span of the sector one distance falls in holds it, and any distance the
        // span holds falls in that same sector.
        var track = OddSectors.Value;
        // The distances of all the sets are pooled, so each line is also tried with boundaries
        // that are not its own. The lowest float needs a span that starts at minus infinity, and
        // positive infinity one that ends there.
        var distances = new List<float> { float.NaN, float.MinValue, -1f, 0f, 1f, float.MaxValue, float.PositiveInfinity };
        foreach (var set in track.SpeedSectors.m_sectors)
        {
            foreach (var start in set.position)
            {
                distances.AddRange([start, MathF.BitIncrement(start), MathF.BitDecrement(start), start - 0.5f, start + 0.5f, start + 60f]);
            }
        }

        // A not-a-number fails both comparisons, so no span can hold it; it is skipped as a
        // starting distance. It stays among the others below, where the same comparisons pass it
        // over.
        foreach (var d in distances.Where(d => !float.IsNaN(d)))
        {
            var sector = track.GetSectorByDistance(line, d);
            track.SectorSpan(line, sector, out var from, out var to);
            // The span is open at its start and closed at its end, matching the rule that a
            // boundary belongs to the sector before it.
            Assert.True(from < d && d <= to, $"line {line}: {d} in sector {sector}, outside its span ({from}, {to}]");
            foreach (var other in distances)
            {
                if (from < other && other <= to)
                {
                    Assert.True(track.GetSectorByDistance(line, other) == sector, $"line {line}: {other} within the span ({from}, {to}] of sector {sector}, found in {track.GetSectorByDistance(line, other)}");
                }
            }
        }
    }

    [Fact]
    public void The_pit_stretch_across_the_start_is_measured_on_the_reference_line()
    {
        var track = Oval.Value;

        // ArcLength is a thousandth of a lap, so the stretch is 80 thousandths, or 8 %, of the
        // reference line.
        Assert.Equal(80f * track.ArcLength, track.GetPitStopLength(), 0.001f);
        Assert.InRange(track.GetPitStopLength2(), 0f, track.Length[1]);
        Assert.InRange(track.GeneratePitStopExitIndex(), 0, 999);
        // The oval is built here without a shift of the racing line, so the pit exit lies on the
        // reference line.
        Assert.Equal(0f, track.GeneratePitstopExitWander(), 0.01f);
    }

    [Fact]
    public void The_race_line_wander_is_its_signed_distance_from_the_reference_line()
    {
        // The shifted line needs its own track. The tolerance of 0.3 leaves room for the
        // resampling, yet a wrong sign would miss by 3.
        var track = Track(OvalCircuit.Build(racingLineShift: 1.5f));

        // Shifted inward, that is to the left of travel: the positive side.
        Assert.All(track.distances, d => Assert.Equal(1.5f, d, 0.3f));
        Assert.Equal(1.5f, track.GeneratePitstopExitWander(), 0.3f);
    }

    [Fact]
    public void The_route_position_at_zero_and_at_one_lap_is_way_point_zero()
    {
        var track = Oval.Value;
        var start = track.GetRoutePosition(0, 0f);
        // A full line length must wrap to the start rather than stop at the last way point.
        var lap = track.GetRoutePosition(0, track.Length[0]);

        Assert.Equal(0f, start.x, 0.001f);
        Assert.Equal(0f, start.z, 0.001f);
        Assert.Equal(0f, lap.x, 0.001f);
        Assert.Equal(0f, lap.z, 0.001f);
    }

    [Fact]
    public void Of_two_sampling_points_at_the_same_distance_the_later_wins()
    {
        var track = Oval.Value;
        var a = track.PointOf(1, 10);
        var b = track.PointOf(1, 11);
        // The midpoint is equally far from both points, so the answer shows which one a tie keeps:
        // a search that replaced its best only on a strictly smaller distance would give 10.
        var middle = new SimVector2((a.x + b.x) / 2f, (a.y + b.y) / 2f);

        Assert.Equal(11, track.FindClosestPointIndex(middle, 1));
    }

    [Fact]
    public void A_fixed_lap_count_of_the_developer_options_overrides_the_circuit()
    {
        var model = new RaceModel();
        // The circuit asks for 4 laps and the options for 3; the options win, and both the track
        // and the race model must get the number.
        var track = Track(OvalCircuit.Build(lapNb: 4), new SimOptions { FixedLapNb = true, LapNb = 3 }, model);

        Assert.Equal(3, track.LapNb);
        Assert.Equal(3, model.LapNb);
    }

    [Fact]
    public void A_second_set_up_reuses_the_built_track_and_still_sets_the_lap_count()
    {
        var model = new RaceModel();
        var options = new SimOptions { FixedLapNb = true, LapNb = 3 };
        var track = Track(OvalCircuit.Build(lapNb: 4), options, model);
        var lines = track.SamplingLines;
        var wander = track.distances;

        // The service holds the same options object, so the second Init sees the new count.
        options.LapNb = 1;
        track.Init();

        // Compared by reference: a rebuild would fail here even if it gave equal numbers.
        Assert.Same(lines, track.SamplingLines);
        Assert.Same(wander, track.distances);
        Assert.Equal(1, model.LapNb);
    }

    [Fact]
    public void A_progress_point_faces_the_next_point()
    {
        var point = Oval.Value.GetProgressPoint(1, 20f);

        Assert.True(point.direction.x > 0f);
        Assert.Equal(0f, point.direction.z, 0.0001f);
        Assert.Equal(0f, point.position.y);
    }
}
