using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Tests.Race.Simulation;

/// <summary>The pit lane's and garages' rectangles raise their events on the rising edge, wherever the car has been in between.</summary>
public sealed class PitTriggersTests
{
    // Rectangles 4 m square along the lane; the simulation's plane has x = world z, y = world x.
    private static TriggerRect At(float along) => new() { x = 0f, y = along, hx = 2f, hy = 2f, yaw = 0f };

    private static CircuitVO Circuit(bool withRectangles = true) => new()
    {
        PitGarages = withRectangles ? [new PitGarage { index = 3, enter = At(0f), wait = At(10f), box = At(20f), exit = At(27f) }] : [],
        PitLaneTriggers = withRectangles ? new PitLaneTriggers { enter = At(-20f), camExit = At(40f), exit = At(60f) } : default,
    };

    // Car 0 along the path, car 1 parked far from the pits.
    private static List<string> Drive(CircuitVO circuit, params (float X, float Y)[] path) =>
        DriveField(circuit, [.. path.Select(p => new[] { p, (5000f, 5000f) })]);

    /// <summary>Every step places each car of the field at its position, then tests them all.</summary>
    private static List<string> DriveField(CircuitVO circuit, (float X, float Y)[][] steps)
    {
        var events = new EventService();
        var seen = new List<string>();
        events.AddListener<OnGarageEnterTrigger>(e => seen.Add($"{e.indexCar} garage enter {e.indexGarage}"));
        events.AddListener<OnGarageWaitTrigger>(e => seen.Add($"{e.indexCar} wait {e.indexGarage}"));
        events.AddListener<OnPitstopPointTrigger>(e => seen.Add($"{e.indexCar} box {e.indexGarage}"));
        events.AddListener<OnGarageExitTrigger>(e => seen.Add($"{e.indexCar} garage exit {e.indexGarage}"));
        events.AddListener<OnPitLaneEnterTrigger>(e => seen.Add($"{e.indexCar} lane enter"));
        events.AddListener<OnPitLaneCamExitTrigger>(e => seen.Add($"{e.indexCar} lane camera exit"));
        events.AddListener<OnPitLaneExitTrigger>(e => seen.Add($"{e.indexCar} lane exit"));
        var count = steps[0].Length;
        var triggers = new PitTriggers(circuit, count);
        var cars = new RacingCar[count];
        foreach (var step in steps)
        {
            for (var c = 0; c < count; c++)
            {
                cars[c].position = new SimVector2(step[c].X, step[c].Y);
                cars[c].angle = CollisionBox.DefaultInitialAngle;
            }

            triggers.Test(cars, count, events);
        }

        return seen;
    }

    public static TheoryData<(float, float)[], string[]> Paths() => new()
    {
        // Staying on a rectangle raises it once.
        { [(0f, 0f), (0f, 0.5f), (0f, 1f)], ["0 garage enter 3"] },
        // Leaving the whole pit area and coming back raises it again.
        { [(0f, 0f), (0f, 3000f), (0f, 0f)], ["0 garage enter 3", "0 garage enter 3"] },
        // Leaving a rectangle but staying near the others raises it again too.
        { [(0f, 0f), (5f, 0f), (0f, 0f)], ["0 garage enter 3", "0 garage enter 3"] },
        // Down the lane: each rectangle in turn, and two at once in trigger order.
        { [(-20f, 0f), (0f, 0f), (10f, 0f), (20f, 0f), (30f, 0f), (40f, 0f), (60f, 0f)], ["0 lane enter", "0 garage enter 3", "0 wait 3", "0 box 3", "0 garage exit 3", "0 lane camera exit", "0 lane exit"] },
        { [(23.5f, 0f)], ["0 box 3", "0 garage exit 3"] },
        // Just clear of a rectangle: the body (2 m either side, 4 m ahead and behind) no longer reaches it.
        { [(64.01f, 0f), (0f, 6.01f), (0f, -6.01f)], [] },
        { [(63.99f, 0f)], ["0 lane exit"] },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void A_car_raises_each_rectangle_when_it_first_overlaps_it((float, float)[] path, string[] expected) =>
        Assert.Equal(expected, Drive(Circuit(), path));

    [Fact]
    public void Driving_from_one_garage_to_another_and_back_raises_the_first_again()
    {
        var circuit = Circuit();
        circuit.PitGarages = [.. circuit.PitGarages, new PitGarage { index = 4, enter = At(200f), wait = At(210f), box = At(220f), exit = At(227f) }];

        Assert.Equal(["0 garage enter 3", "0 garage enter 4", "0 garage enter 3"], Drive(circuit, (0f, 0f), (200f, 0f), (0f, 0f)));
    }

    [Fact]
    public void A_circuit_without_rectangles_raises_nothing() =>
        Assert.Empty(Drive(Circuit(withRectangles: false), (0f, 0f), (10f, 0f), (0f, 0f)));

    [Fact]
    public void Cars_near_the_pits_together_raise_in_car_order_and_one_back_from_afar_raises_again()
    {
        (float, float) far = (3000f, 0f);
        var steps = new[]
        {
            // The first and the last car on a rectangle each, the middle one far away.
            new[] { (0f, 0f), far, (10f, 0f) },
            // The first stays, the last leaves the whole area, the middle one enters the lane.
            new[] { (0f, 0.5f), (-20f, 0f), far },
            // The last comes back to the rectangle it left.
            new[] { (0f, 1f), (-20f, 0.5f), (10f, 0f) },
        };

        Assert.Equal(["0 garage enter 3", "2 wait 3", "1 lane enter", "2 wait 3"], DriveField(Circuit(), steps));
    }

    public static TheoryData<float, float, float> TurnedRectangles() => new()
    {
        // Rectangle yaw in degrees, half sizes.
        { 0f, 2f, 2f },
        { 30f, 3f, 1.5f },
        { 135f, 6f, 0.5f },
        { -70f, 1f, 9f },
    };

    /// <summary>
    /// A car turned every way around a turned rectangle, placed point by point across it and just
    /// beyond: it raises the rectangle exactly where its body's box, corners placed, overlaps it.
    /// </summary>
    [Theory]
    [MemberData(nameof(TurnedRectangles))]
    public void A_turned_car_raises_a_turned_rectangle_exactly_where_the_boxes_overlap(float yaw, float hx, float hy)
    {
        var rect = new TriggerRect { x = 40f, y = -25f, hx = hx, hy = hy, yaw = yaw };
        var circuit = new CircuitVO { PitGarages = [], PitLaneTriggers = new PitLaneTriggers { enter = rect } };
        var rectBox = new CollisionBox(new SimVector2(rect.y, rect.x), SimVector2.Zero, yaw * 0.017453292f, new SimVector2(hx, hy));
        rectBox.UpdateCollider(new SimVector2(rect.y, rect.x), yaw * 0.017453292f, 0f);

        var events = new EventService();
        var raised = 0;
        events.AddListener<OnPitLaneEnterTrigger>(_ => raised++);
        var triggers = new PitTriggers(circuit, 1);
        var cars = new RacingCar[1];
        var headings = new AngleTrig();
        var reach = MathF.Max(hx, hy) + 5f;
        int overlaps = 0, wrong = 0;
        for (var degrees = 0; degrees < 360; degrees += 20)
        {
            var angle = degrees * 0.017453292f;
            for (var dx = -reach; dx <= reach; dx += 0.37f)
            {
                for (var dy = -reach; dy <= reach; dy += 0.37f)
                {
                    // Away first, so the flag falls; then onto the point.
                    cars[0].position = new SimVector2(5000f, 5000f);
                    triggers.Test(cars, 1, events, headings);
                    var position = new SimVector2(rect.y + dx, rect.x + dy);
                    cars[0].position = position;
                    cars[0].angle = angle;
                    raised = 0;
                    triggers.Test(cars, 1, events, headings);

                    var body = new CollisionBox(SimVector2.Zero, SimVector2.Zero, 0f, new SimVector2(2f, 4f));
                    body.UpdateCollider(position, angle, 0f);
                    var expected = body.Collide(in rectBox);
                    overlaps += expected ? 1 : 0;
                    wrong += expected == (raised == 1) ? 0 : 1;
                }
            }
        }

        Assert.True(overlaps > 100);
        Assert.Equal(0, wrong);
    }
}
