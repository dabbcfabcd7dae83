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
}
