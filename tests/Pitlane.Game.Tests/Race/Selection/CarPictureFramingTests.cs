using System.Numerics;
using Pitlane.Game.Race.Selection;

namespace Pitlane.Game.Tests.Race.Selection;

/// <summary>The studio camera that draws a car's picture keeps the whole car in view and fills the picture with it.</summary>
public sealed class CarPictureFramingTests
{
    // The versus screen's square picture from the front three-quarter, and the social screens' wide
    // picture from the side (looking along -x at a car facing +z, as the side camera stands).
    private static readonly Quaternion ThreeQuarter = GlobeBuilder.Rotation(16f, 43f);
    private static readonly Quaternion Side = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);

    public static TheoryData<Vector3, Vector3, Quaternion, float> Cars => new()
    {
        // A car whose origin is its rear axle: the body reaches far ahead of it.
        { new Vector3(-1f, 0f, -0.5f), new Vector3(1f, 1.3f, 4.2f), ThreeQuarter, 1f },
        // Centred on its origin.
        { new Vector3(-1f, 0f, -2.3f), new Vector3(1f, 1.2f, 2.3f), ThreeQuarter, 1f },
        // Far from the studio's origin and long.
        { new Vector3(8000f, 0f, 7996f), new Vector3(8002.2f, 1.1f, 8004f), ThreeQuarter, 1f },
        // From the side in a wide picture: the car's length fills the width, not its height the height.
        { new Vector3(-1f, 0f, -0.5f), new Vector3(1f, 1.3f, 4.2f), Side, 2.6f },
        { new Vector3(8000f, 0f, 7996f), new Vector3(8002.2f, 1.1f, 8004f), Side, 2.6f },
        // A tall load from the side: then its height fills the picture.
        { new Vector3(-1f, 0f, -1f), new Vector3(1f, 3f, 1f), Side, 2.6f },
    };

    [Theory]
    [MemberData(nameof(Cars))]
    public void Every_corner_is_inside_the_view_and_the_car_is_centred(Vector3 lo, Vector3 hi, Quaternion rotation, float aspect)
    {
        var corners = Enumerable.Range(0, 8).Select(i => new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z)).ToList();
        var camera = CameraStudio.Frame(corners, rotation, CameraStudio.FieldOfView, aspect)!.Value;

        var slope = MathF.Tan(CameraStudio.FieldOfView * MathF.PI / 360f);
        var inverse = Quaternion.Inverse(rotation);
        var widest = 0f;
        foreach (var corner in corners)
        {
            var local = Vector3.Transform(corner - camera, inverse);
            Assert.True(local.Z > 0f, "the car is in front of the camera");
            var reach = MathF.Max(MathF.Abs(local.X) / aspect, MathF.Abs(local.Y)) / (local.Z * slope);
            Assert.InRange(reach, 0f, 1f);
            widest = MathF.Max(widest, reach);
        }

        // Framed, not lost in the middle of the picture.
        Assert.InRange(widest, 0.85f, 1f);
        var middle = Vector3.Transform(((lo + hi) / 2f) - camera, inverse);
        Assert.InRange(MathF.Abs(middle.X) + MathF.Abs(middle.Y), 0f, 0.001f * middle.Z);
    }

    [Fact]
    public void A_car_with_no_drawn_piece_keeps_the_fixed_camera() =>
        Assert.Null(CameraStudio.Frame([], GlobeBuilder.Rotation(16f, 43f), CameraStudio.FieldOfView));
}
