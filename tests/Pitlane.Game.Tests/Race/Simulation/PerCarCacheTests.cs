using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Tests.Race.Simulation;

public class PerCarCacheTests
{
    // Speeds asked for in turn, by car: each vector differs from its car's one before in one
    // component only, swaps the components, flips a zero's sign or carries another not-a-number;
    // a car beyond the grid grows the cache, whose earlier cars keep their entries.
    private static readonly (int Car, float X, float Y)[] Lookups =
    [
        (0, 0f, 0f),
        (0, 3f, 4f),
        (0, 3f, 5f),
        (0, 6f, 5f),
        (0, 5f, 6f),
        (1, 5f, 6f),
        (0, 6f, 5f),
        (1, 0f, 0f),
        (1, -0f, 0f),
        (1, -0f, -0f),
        (1, 1e-30f, -0f),
        (0, 6f, 5f),
        (0, float.NaN, 1f),
        (0, BitConverter.Int32BitsToSingle(0x7FC00001), 1f),
        (0, 1f, BitConverter.Int32BitsToSingle(0x7FC00001)),
        (0, 1f, 1f),
        (40, 0f, 0f),
        (40, 0f, -0f),
        (0, 1f, 1f),
        (39, 1f, 1f),
    ];

    // Headings asked for in turn, by car: each differs from its car's one before in its last bit,
    // its sign, a zero's sign or a not-a-number's payload; a car beyond the grid grows the cache,
    // first asked about the angle a blank entry stands for, and the earlier cars keep theirs.
    private static readonly (int Car, float Angle)[] Headings =
    [
        (0, 0f),
        (0, -0f),
        (0, 1.5f),
        (0, BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(1.5f) + 1)),
        (1, 1.5f),
        (0, -1.5f),
        (1, -1.5f),
        (1, float.NaN),
        (1, BitConverter.Int32BitsToSingle(0x7FC00001)),
        (0, 1e-30f),
        (0, 1e-30f),
        (40, 0f),
        (40, -0f),
        (0, 1e-30f),
        (39, 0f),
        (1, 0f),
    ];

    [Fact]
    public void Every_heading_lookup_gives_the_sine_and_cosine_of_the_angle_asked_about()
    {
        var headings = new AngleTrig();
        foreach (var (car, angle) in Headings)
        {
            headings.Of(car, angle, out var sin, out var cos);
            Assert.Equal(BitConverter.SingleToInt32Bits(SimMath.Sin(angle)), BitConverter.SingleToInt32Bits(sin));
            Assert.Equal(BitConverter.SingleToInt32Bits(SimMath.Cos(angle)), BitConverter.SingleToInt32Bits(cos));
        }
    }

    [Fact]
    public void Every_lookup_gives_the_length_of_the_vector_asked_about()
    {
        var lengths = new VectorLength();
        var integrated = new VectorLength();
        foreach (var (car, x, y) in Lookups)
        {
            var vector = new SimVector2(x, y);
            var expected = BitConverter.SingleToInt32Bits(vector.Magnitude);
            Assert.Equal(expected, BitConverter.SingleToInt32Bits(lengths.Of(car, vector)));
            Assert.Equal(expected, BitConverter.SingleToInt32Bits(integrated.OfChanged(car, vector)));
            Assert.Equal(expected, BitConverter.SingleToInt32Bits(integrated.Of(car, vector)));
        }
    }
}
