using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Tests.Race.Simulation;

public class SpeedCacheTests
{
    // Speeds asked for in turn, by car: each vector differs from its car's one before in one
    // component only, swaps the components, flips a zero's sign or carries another not-a-number.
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
    ];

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
