using System.Numerics;

namespace Pitlane.Engine.Raylib.Tests;

/// <summary>Which point lamps a mesh piece is drawn with: those whose range reaches into its box.</summary>
public sealed class LampReachTests
{
    // A 10 m square of road, 0.2 m thick, around the origin.
    private static readonly Vector3 s_min = new(-5f, 0f, -5f);
    private static readonly Vector3 s_max = new(5f, 0.2f, 5f);

    [Theory]
    [InlineData(0f, 1.4f, 0f, 16f, true)] // over the middle
    [InlineData(20f, 1.4f, 0f, 16f, true)] // off a side, the side within range
    [InlineData(21.5f, 0f, 0f, 16f, false)] // off a side, beyond range
    [InlineData(5f + 16f, 0.1f, 0f, 16f, false)] // exactly at range: its light is nothing there
    [InlineData(5f + 15.9f, 0.1f, 0f, 16f, true)]
    [InlineData(17f, 0.1f, 17f, 16f, false)] // off a corner: along each axis within range, the corner beyond
    [InlineData(15f, 0.1f, 15f, 16f, true)]
    [InlineData(0f, 30f, 0f, 16f, false)] // high above
    [InlineData(0f, 0.1f, 0f, 0f, true)] // no range still counts for the box it sits in
    [InlineData(0f, 0.1f, 8f, 0f, false)]
    public void A_lamp_reaches_a_piece_when_its_range_gets_into_the_box(float x, float y, float z, float range, bool reaches)
    {
        var mask = LampReach.Mask(Matrix4x4.Identity, s_min, s_max, [new Vector3(x, y, z)], [range]);
        Assert.Equal(reaches ? 1 : 0, mask);
    }

    [Fact]
    public void Each_lamp_has_its_own_bit_in_the_given_order()
    {
        Vector3[] lamps = [new(50f, 1f, 0f), new(0f, 1f, 0f), new(-50f, 1f, 0f), new(0f, 1f, 12f)];
        float[] ranges = [16f, 16f, 16f, 16f];

        Assert.Equal(0b1010, LampReach.Mask(Matrix4x4.Identity, s_min, s_max, lamps, ranges));
    }

    [Theory]
    [InlineData(100f, 0f, 1f, 100f, 1.4f, 0f, true)] // moved under the lamp
    [InlineData(100f, 0f, 1f, 0f, 1.4f, 0f, false)] // moved away from it
    [InlineData(0f, 0f, 4f, 30f, 1.4f, 0f, true)] // grown four times: its side at 20 m
    [InlineData(0f, 0f, 1f, 30f, 1.4f, 0f, false)]
    [InlineData(0f, 45f, 1f, 0f, 1.4f, 21f, true)] // turned: its corner comes out to 7.1 m
    [InlineData(0f, 0f, 1f, 0f, 1.4f, 21f, false)]
    public void A_placed_piece_is_tested_where_its_world_matrix_puts_it(float moveX, float turnDegrees, float scale, float lampX, float lampY, float lampZ, bool reaches)
    {
        // Built with row vectors, then turned into the native column layout.
        var placement = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(turnDegrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(moveX, 0f, 0f);
        var world = Matrix4x4.Transpose(placement);

        var mask = LampReach.Mask(world, s_min, s_max, [new Vector3(lampX, lampY, lampZ)], [16f - 1.9f]);

        Assert.Equal(reaches ? 1 : 0, mask);
    }
}
