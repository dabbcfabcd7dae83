using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Tests.Race.Simulation;

public class CollisionBoxTests
{
    private const float Up = CollisionBox.DefaultInitialAngle;

    private static CollisionBox Body(float x, float y, float angle = Up)
    {
        // A new box stands at the reference heading until it is first moved with its car.
        var box = new CollisionBox(new SimVector2(x, y), new SimVector2(0f, 0f), angle, new SimVector2(2f, 4f));
        box.UpdateCollider(new SimVector2(x, y), angle, 0f);
        return box;
    }

    [Theory]
    [InlineData(4f, 0f, Up, true)]
    [InlineData(4.01f, 0f, Up, false)]
    [InlineData(0f, 8f, Up, true)]
    [InlineData(0f, 8.01f, Up, false)]
    [InlineData(3f, 3f, Up, true)]
    [InlineData(5.5f, 0f, 0f, true)]
    [InlineData(6.01f, 0f, 0f, false)]
    [InlineData(0f, 6.01f, 0f, false)]
    [InlineData(0f, 5.9f, 0f, true)]
    public void Rectangles_overlap_when_every_axis_overlaps_and_touching_counts(float x, float y, float otherAngle, bool expected)
    {
        var me = Body(0f, 0f);
        var other = Body(x, y, otherAngle);

        Assert.Equal(expected, me.Collide(other));
        Assert.Equal(expected, other.Collide(me));
    }

    [Fact]
    public void A_car_is_never_reported_against_itself_and_no_overlap_gives_minus_one()
    {
        CollisionBox[] boxes = [Body(0f, 0f), Body(100f, 0f), Body(200f, 0f)];
        int[] ranking = [2, 0, 1];

        Assert.False(boxes[0].CollideAny(boxes, 0, 3));
        Assert.False(boxes[0].CollideAny(boxes, 0, 3, ranking, out var index));
        Assert.Equal(-1, index);
        Assert.False(boxes[0].CollideAny(boxes, 0, 3, ranking, 1, 16, out index));
        Assert.Equal(-1, index);
    }

    [Fact]
    public void The_ranked_search_reports_the_car_found_first_from_the_back()
    {
        CollisionBox[] boxes = [Body(0f, 0f), Body(3f, 0f), Body(-3f, 0f)];
        int[] ranking = [0, 1, 2];

        Assert.True(boxes[0].CollideAny(boxes, 0, 3, ranking, 0, 16, out var index));
        Assert.Equal(2, index);
        Assert.True(boxes[0].CollideAny(boxes, 0, 3, ranking, 0, 2));
    }

    [Fact]
    public void The_zone_ahead_grows_from_four_metres_in_front_of_the_car()
    {
        var zone = new CollisionBox(new SimVector2(0f, 0f), new SimVector2(0f, 4f), Up, new SimVector2(1f, 4f));
        zone.UpdateCollider(new SimVector2(0f, 0f), Up, 6f);

        Assert.Equal(10f, zone.OffsetY);
        Assert.True(zone.Collide(Body(0f, 19.9f)));
        Assert.False(zone.Collide(Body(0f, 20.1f)));
    }
    /// <summary>
    /// The test keeps the projection of every corner only where rounding can decide, and the quick
    /// look along the box's own axes rules out only pairs that are apart: against the plain test
    /// through all eight corners, for boxes drawn near touching (many at exactly touching
    /// distances, where the roundings of the projection decide), the answers agree.
    /// </summary>
    [Fact]
    public void The_overlap_answer_is_the_one_of_projecting_every_corner()
    {
        var random = new Random(19);
        var pairs = 0;
        var ruledOut = 0;
        var clearOverlaps = 0;
        for (var n = 0; n < 20000; n++)
        {
            var me = RandomBox(random, 0f, 0f);
            var other = RandomBox(random, (float)((random.NextDouble() * 16.0) - 8.0), (float)((random.NextDouble() * 16.0) - 8.0));
            if (n % 2 == 0)
            {
                // Distances of whole and half metres, at a right angle or straight: edges meet exactly.
                other = RandomBox(random, random.Next(-12, 13) * 0.5f, random.Next(-12, 13) * 0.5f, straight: true);
                me = RandomBox(random, 0f, 0f, straight: true);
            }

            var expected = EveryCorner(me, other);
            pairs += expected ? 1 : 0;
            Assert.True(expected == me.Collide(other), $"pair {n}");
            var apart = me.ClearlyApart(other, me.cos, me.sin, other.cos, other.sin);
            ruledOut += apart ? 1 : 0;
            Assert.False(apart && expected, $"pair {n} ruled out");

            // With the turn taken from the heading a quarter turn on, as the traffic pass does.
            var near = me.ClearlyApart(other, MathF.Sin(me.AngleRad), -MathF.Cos(me.AngleRad), MathF.Sin(other.AngleRad), -MathF.Cos(other.AngleRad));
            Assert.False(near && expected, $"pair {n} ruled out from the headings");

            // The verdict that spares the corners answers only what the test answers, from either turn.
            foreach (var verdict in (int[])[me.Verdict(other, me.cos, me.sin, other.cos, other.sin), me.Verdict(other, MathF.Sin(me.AngleRad), -MathF.Cos(me.AngleRad), MathF.Sin(other.AngleRad), -MathF.Cos(other.AngleRad))])
            {
                Assert.False(verdict > 0 && !expected, $"pair {n} taken as overlapping");
                Assert.False(verdict < 0 && expected, $"pair {n} taken as apart");
                clearOverlaps += verdict > 0 ? 1 : 0;
            }
        }

        Assert.InRange(pairs, 2000, 18000);
        Assert.InRange(ruledOut, 2000, 20000 - pairs);
        Assert.InRange(clearOverlaps, pairs, 2 * pairs);
    }

    private static CollisionBox RandomBox(Random random, float x, float y, bool straight = false)
    {
        var angle = straight ? Up + (random.Next(4) * (MathF.PI / 2f)) : (float)(random.NextDouble() * 7.0);
        var box = new CollisionBox(new SimVector2(x, y), new SimVector2(random.Next(-2, 3) * 1.5f, random.Next(0, 3) * 2f), angle, new SimVector2(random.Next(1, 5) * 0.5f, random.Next(1, 9) * 0.5f));
        box.UpdateCollider(new SimVector2(x, y), angle, 0f);
        return box;
    }

    // The separating-axis test as first written: every corner of both boxes projected on each axis.
    private static bool EveryCorner(CollisionBox a, CollisionBox b)
    {
        var ea = Edges(a);
        var eb = Edges(b);
        (float X, float Y)[] axes = [(ea[2].X - ea[3].X, ea[2].Y - ea[3].Y), (ea[2].X - ea[1].X, ea[2].Y - ea[1].Y), (eb[3].X - eb[0].X, eb[3].Y - eb[0].Y), (eb[3].X - eb[2].X, eb[3].Y - eb[2].Y)];
        foreach (var (ax, ay) in axes)
        {
            var (minA, maxA) = Span(a, ea, ax, ay);
            var (minB, maxB) = Span(b, eb, ax, ay);
            if (!(minB <= maxA && maxB >= minA))
            {
                return false;
            }
        }

        return true;
    }

    private static (float X, float Y)[] Edges(CollisionBox box)
    {
        (float X, float Y) Corner(float sx, float sy)
        {
            var x = box.OffsetX + (sx * box.HalfSizeX);
            var y = box.OffsetY + (sy * box.HalfSizeY);
            return ((x * box.cos) - (y * box.sin), (x * box.sin) + (y * box.cos));
        }

        return [Corner(-1f, -1f), Corner(1f, -1f), Corner(1f, 1f), Corner(-1f, 1f)];
    }

    private static (float Min, float Max) Span(CollisionBox box, (float X, float Y)[] edges, float ax, float ay)
    {
        var squared = (ax * ax) + (ay * ay);
        var min = float.MaxValue;
        var max = -float.MaxValue;
        foreach (var (ex, ey) in edges)
        {
            var cx = box.CenterX + ex;
            var cy = box.CenterY + ey;
            var t = squared == 0f ? 0f : ((cx * ax) + (cy * ay)) / squared;
            var px = t * ax;
            var py = t * ay;
            var along = (px * ax) + (py * ay);
            min = MathF.Min(min, along);
            max = MathF.Max(max, along);
        }

        return (min, max);
    }
}
