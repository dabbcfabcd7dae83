/*
 * Checks the transform hierarchy: rotation conventions, world and local poses, reparenting,
 * sibling order, lookup by path and aiming. The tests build small trees of SceneObjects, change
 * one transform and read the derived values back. Forward is +z, right is +x and up is +y, with
 * angles given in degrees. Vector results go through AssertClose, since rotations leave small
 * rounding errors.
 */
using System.Numerics;

namespace Pitlane.Engine.Tests;

public sealed class TransformTests : EngineTest
{
    private const float Deg = MathF.PI / 180f;

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(90f)]
    [InlineData(200f)]
    public void A_yaw_turns_forward_from_plus_z_toward_plus_x(float degrees)
    {
        var t = new SceneObject("car").Transform;
        t.LocalEulerAngles = new Vector3(0, degrees, 0);
        var h = degrees * Deg;
        // At 90 degrees forward becomes (1, 0, 0) and right becomes (0, 0, -1).
        AssertClose(new Vector3(MathF.Sin(h), 0, MathF.Cos(h)), t.Forward);
        AssertClose(new Vector3(MathF.Cos(h), 0, -MathF.Sin(h)), t.Right);
        AssertClose(Vector3.UnitY, t.Up);
        // The expected angle is normalized as well, so both sides use the same range for inputs
        // such as 200.
        Assert.Equal(EulerAngles.Normalize(degrees), EulerAngles.YawOfPureYaw(t.LocalRotation), 3);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-45f, 135f, 0f)]
    [InlineData(80f, 300f, 170f)]
    public void Euler_angles_round_trip_through_quaternions(float x, float y, float z)
    {
        var q = EulerAngles.ToQuaternion(new Vector3(x, y, z));
        var back = EulerAngles.ToQuaternion(EulerAngles.FromQuaternion(q));
        // Rotations are compared instead of angles, because different angle triples can describe
        // one rotation. The absolute value is needed since q and -q are the same rotation too.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    [Fact]
    public void World_pose_combines_parent_and_local_and_setting_world_solves_for_local()
    {
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);

        // Local +z of a parent turned 90° is world +x, scaled by 2.
        AssertClose(new Vector3(12, 0, 0), child.Position);
        AssertClose(Vector3.UnitX, child.Forward);

        child.Position = new Vector3(10, 4, 0);
        // The world offset from the parent is (0, 4, 0). The parent's yaw leaves the y axis alone
        // and its scale of 2 halves the offset to (0, 2, 0).
        AssertClose(new Vector3(0, 2, 0), child.LocalPosition);
        // The matrix must place the local origin where Position says the child is.
        AssertClose(new Vector3(10, 4, 0), Vector3.Transform(Vector3.Zero, child.LocalToWorld));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_pose_or_the_local_values(bool worldPositionStays)
    {
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(5, 0, 0);
        var obj = new SceneObject("obj").Transform;
        obj.Position = new Vector3(1, 1, 1);

        obj.SetParent(parent, worldPositionStays);

        // Keeping the world pose leaves (1, 1, 1). Keeping the local values adds the parent's
        // offset of 5, giving x = 6.
        AssertClose(worldPositionStays ? new Vector3(1, 1, 1) : new Vector3(6, 1, 1), obj.Position);
    }

    [Fact]
    public void Sibling_order_can_be_moved_and_is_the_child_order()
    {
        var parent = new SceneObject("parent").Transform;
        var cars = Enumerable.Range(0, 4).Select(i => new SceneObject($"car{i}", parent).Transform).ToArray();

        // Starting from 0 1 2 3, the three moves give 3 0 1 2, then 3 1 2 0, then 3 2 1 0. An
        // index is therefore applied to the order left by the previous move.
        cars[3].SetAsFirstSibling();
        cars[0].SetAsLastSibling();
        cars[2].SiblingIndex = 1;

        Assert.Equal(["car3", "car2", "car1", "car0"], Enumerable.Range(0, parent.ChildCount).Select(i => parent.GetChild(i).SceneObject.Name));
        Assert.Equal(3, cars[0].SiblingIndex);
    }

    [Theory]
    [InlineData("Body", "Body")]
    [InlineData("Body/Wheel", "Wheel")]
    [InlineData("Wheel", null)]
    [InlineData("Body/Nope", null)]
    public void Find_looks_among_direct_children_or_along_a_path(string path, string? expected)
    {
        var car = new SceneObject("car").Transform;
        var body = new SceneObject("Body", car).Transform;
        new SceneObject("Wheel", body);
        // The path starts below the searched transform. Wheel alone gives null because it is a
        // grandchild, and a missing last segment gives null instead of the part found so far.
        Assert.Equal(expected, car.Find(path)?.SceneObject.Name);
    }

    [Fact]
    public void A_transform_cannot_become_its_own_descendant()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b", a).Transform;
        // Accepting this would close the parent chain into a loop, so a walk up to the root would
        // not end.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void LookRotation_points_forward_at_the_target()
    {
        var t = new SceneObject("cam").Transform;
        t.Position = new Vector3(0, 10, -10);
        t.LookAt(Vector3.Zero);
        AssertClose(Vector3.Normalize(new Vector3(0, -1, 1)), t.Forward);
        // Forward alone leaves roll open; this rules out a camera that aims correctly but hangs
        // upside down.
        Assert.True(t.Up.Y > 0);
    }

    /// <summary>
    /// Compares by distance, so the tolerance of 0.0001 covers the three axes together.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
