/*
 * Checks the conversion from scene space to the space things are drawn in, which mirrors z.
 * Points, directions and quaternions are compared with fixed values first. The rotation, yaw and
 * matrix tests then compare two routes to one result: transform in the scene and convert, or
 * convert both point and transform and apply them. The mesh tests cover winding, since a mirrored
 * triangle faces the other way unless two of its corners swap.
 */
using System.Numerics;
using Pitlane.Engine.Raylib;

namespace Pitlane.Engine.Raylib.Tests;

public class SceneSpaceTests
{
    /// <summary>
    /// A distance between two points, for results that pass through trigonometry or matrix
    /// products; plain sign flips are compared exactly.
    /// </summary>
    private const float Tolerance = 1e-5f;

    public static TheoryData<Vector3, Vector3> Points => new()
    {
        { new Vector3(1, 2, 3), new Vector3(1, 2, -3) },
        { new Vector3(-4, 0, -5), new Vector3(-4, 0, 5) },
        { Vector3.Zero, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void Points_and_directions_mirror_only_z(Vector3 scene, Vector3 drawn)
    {
        Assert.Equal(drawn, SceneSpace.Point(scene));
        Assert.Equal(drawn, SceneSpace.Direction(scene));
    }

    /// <summary>
    /// Mirroring z reverses turns about x and y but leaves turns about z alone, hence the two
    /// negated components.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.5f, -0.2f, 0.78f)]
    [InlineData(0f, 0.7071068f, 0f, 0.7071068f)]
    [InlineData(1f, 0f, 0f, 0f)]
    public void Quaternion_keeps_z_and_w_and_negates_x_and_y(float x, float y, float z, float w)
    {
        Assert.Equal(new Quaternion(-x, -y, z, w), SceneSpace.Rotation(new Quaternion(x, y, z, w)));
    }

    /// <summary>
    /// The second and third rows mix axes, so a wrong sign in the converted quaternion cannot hide
    /// behind a zero component.
    /// </summary>
    public static TheoryData<Quaternion, Vector3> RotatedPoints => new()
    {
        { Quaternion.CreateFromYawPitchRoll(0.7f, 0f, 0f), new Vector3(0, 0, 1) },
        { Quaternion.CreateFromYawPitchRoll(-1.2f, 0.4f, 0.9f), new Vector3(2, -1, 3) },
        { Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 2, 3)), 2.5f), new Vector3(-1, 4, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(RotatedPoints))]
    public void Converted_rotation_turns_converted_points_where_the_scene_rotation_turns_them(Quaternion rotation, Vector3 point)
    {
        var expected = SceneSpace.Point(Vector3.Transform(point, rotation));
        var actual = Vector3.Transform(SceneSpace.Point(point), SceneSpace.Rotation(rotation));
        AssertClose(expected, actual);
    }

    [Fact]
    public void A_positive_scene_yaw_turns_forward_toward_plus_x_and_draws_as_the_opposite_turn()
    {
        const float heading = 0.6f;
        var sceneForward = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading));
        AssertClose(new Vector3(MathF.Sin(heading), 0, MathF.Cos(heading)), sceneForward);

        // Forward is (0, 0, -1) once drawn, so reaching the same x = sin 0.6 ≈ 0.565 takes a turn
        // of -0.6 about y.
        var drawnForward = Vector3.Transform(SceneSpace.Direction(Vector3.UnitZ), Quaternion.CreateFromAxisAngle(Vector3.UnitY, SceneSpace.Yaw(heading)));
        AssertClose(SceneSpace.Direction(sceneForward), drawnForward);
    }

    [Fact]
    public void World_matrix_maps_converted_points_as_the_scene_matrix_maps_scene_points()
    {
        var world = Matrix4x4.CreateScale(1.5f, 2f, 0.5f)
            * Matrix4x4.CreateFromYawPitchRoll(0.8f, -0.3f, 0.2f)
            * Matrix4x4.CreateTranslation(3, 1, -7);
        var point = new Vector3(0.4f, -2f, 1.3f);

        AssertClose(SceneSpace.Point(Vector3.Transform(point, world)), Vector3.Transform(SceneSpace.Point(point), SceneSpace.World(world)));

        // System.Numerics keeps a translation in the fourth row (M41 to M43); the native matrix
        // must hold it in the fourth column, with z mirrored from -7 to 7.
        var native = SceneSpace.NativeWorld(world);
        Assert.Equal(new Vector3(3, 1, 7), new Vector3(native.M14, native.M24, native.M34));
    }

    [Fact]
    public void Mirrored_mesh_reverses_each_triangle_and_mirrors_vertices_and_normals()
    {
        Vector3[] positions = [new(0, 0, 1), new(1, 0, 1), new(0, 1, 1)];
        Vector3[] normals = [new(0, 0, 1), new(0, 0, 1), new(0, 0, 1)];

        var mesh = SceneSpace.MirrorMesh(positions, normals, [0, 1, 2]);

        Assert.Equal([new(0, 0, -1), new(1, 0, -1), new(0, 1, -1)], mesh.Positions);
        Assert.All(mesh.Normals, n => Assert.Equal(new Vector3(0, 0, -1), n));
        Assert.Equal([0, 2, 1], mesh.Triangles);
    }

    [Fact]
    public void Mirrored_triangle_keeps_its_outward_normal_by_winding()
    {
        // Clockwise seen from outside is the front in the scene's convention; counter-clockwise is
        // the front once drawn. The face below looks toward scene -z (at a viewer in front of it).
        Vector3[] positions = [new(-1, -1, 0), new(-1, 1, 0), new(1, 1, 0)];
        var mesh = SceneSpace.MirrorMesh(positions, [], [0, 1, 2]);

        // Read in the drawn order 0, 2, 1, the corners give b - a = (2, 2, 0) and c - a = (0, 2,
        // 0), whose cross product (0, 0, 4) points along drawn +z.
        var a = mesh.Positions[mesh.Triangles[0]];
        var b = mesh.Positions[mesh.Triangles[1]];
        var c = mesh.Positions[mesh.Triangles[2]];
        var drawnNormal = Vector3.Normalize(Vector3.Cross(b - a, c - a));

        AssertClose(SceneSpace.Direction(-Vector3.UnitZ), drawnNormal);
    }

    [Theory]
    [InlineData(new[] { 0, 1 }, "multiple of three")]
    [InlineData(new[] { 0, 1, 3 }, "points past")]
    [InlineData(new[] { 0, -1, 2 }, "points past")]
    public void Bad_triangle_lists_are_refused(int[] triangles, string message)
    {
        // Three points make 0 to 2 the valid indices, so 3 and -1 both fall outside, while the
        // two-entry list fails on its length. Assert.Throws accepts exactly ArgumentException, not
        // a derived type.
        Vector3[] positions = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];
        var error = Assert.Throws<ArgumentException>(() => SceneSpace.MirrorMesh(positions, [], triangles));
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");
    }
}
