using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Tests.Race.Simulation;

/// <summary>
/// The race's own arctangent gives, bit for bit, the values of the C library the races were first
/// run on (recorded from it): the signs of zero, the axes and infinities, each reduction interval,
/// and a digest over many pairs of raw bit patterns and of the sizes a car's steering and slip see.
/// </summary>
public class SimArctangentTests
{
    [Theory]
    [InlineData(0f, -1f, 0x40490fdb)]
    [InlineData(-0f, -1f, unchecked((int)0xc0490fdb))]
    [InlineData(-0f, 1f, unchecked((int)0x80000000))]
    [InlineData(-1E-45f, 3E+38f, unchecked((int)0x80000000))]
    [InlineData(1f, 0f, 0x3fc90fdb)]
    [InlineData(-1f, -0f, unchecked((int)0xbfc90fdb))]
    [InlineData(float.PositiveInfinity, float.NegativeInfinity, 0x4016cbe4)]
    [InlineData(float.NegativeInfinity, float.PositiveInfinity, unchecked((int)0xbf490fdb))]
    [InlineData(3f, float.NegativeInfinity, 0x40490fdb)]
    [InlineData(1E+30f, 1E-10f, 0x3fc90fdb)]
    [InlineData(-1E-30f, -1E+20f, unchecked((int)0xc0490fdb))]
    [InlineData(0.5f, 1f, 0x3eed6338)]
    [InlineData(2.75f, 1f, 0x3f9c6b53)]
    [InlineData(0.3f, 0.7f, 0x3ecf4dfb)]
    [InlineData(-12.5f, 40f, unchecked((int)0xbe9b13ba))]
    [InlineData(1.1f, -0.9f, 0x40106aeb)]
    [InlineData(-0.001f, -3f, unchecked((int)0xc0490a65))]
    [InlineData(5E-09f, 2f, 0x312bcc77)]
    public void Gives_the_recorded_value_bit_for_bit(float y, float x, int expectedBits)
    {
        Assert.Equal(expectedBits, BitConverter.SingleToInt32Bits(SimMath.Atan2(y, x)));
    }

    [Fact]
    public void Not_a_number_stays_not_a_number()
    {
        Assert.True(float.IsNaN(SimMath.Atan2(float.NaN, 1f)));
        Assert.True(float.IsNaN(SimMath.Atan2(1f, float.NaN)));
    }

    [Fact]
    public void Many_pairs_give_the_recorded_digest()
    {
        var state = 0x9E3779B97F4A7C15UL;
        var hash = 14695981039346656037UL;
        for (var i = 0; i < 400_000; i++)
        {
            state ^= state << 13;
            state ^= state >> 7;
            state ^= state << 17;
            var a = (uint)state;
            var b = (uint)(state >> 32);
            float y, x;
            if ((i & 1) == 0)
            {
                y = BitConverter.Int32BitsToSingle((int)a);
                x = BitConverter.Int32BitsToSingle((int)b);
            }
            else
            {
                y = ((a >> 8) / 16777216f * 200f) - 100f;
                x = ((b >> 8) / 16777216f * 120f) - 20f;
            }

            hash = (hash ^ (uint)BitConverter.SingleToInt32Bits(SimMath.Atan2(y, x))) * 1099511628211UL;
        }

        Assert.Equal(0x21F99E710DF76FF5UL, hash);
    }
}
