/*
 * Pins down when ViewPose.Continues treats two poses as one continuous view and when as a cut. The
 * cases differ from one starting pose in at most one property, so a failure points at the camera,
 * the position, the turn or the lens. The loop stops at the first case that fails and names it.
 */
using System.Numerics;
using Pitlane.Engine.Rendering;

namespace Pitlane.Engine.Tests;

public sealed class ViewPoseTests : EngineTest
{
    [Fact]
    public void A_view_carries_on_when_moved_turned_and_zoomed_a_little_and_cuts_otherwise()
    {
        var chase = new SceneObject("Chase").AddComponent<Camera>();
        var trackside = new SceneObject("Trackside").AddComponent<Camera>();
        var before = new ViewPose(chase, new Vector3(10f, 2f, 30f), Vector3.UnitZ, 60f);
        // Unit vectors turned 20 and 30 degrees from straight ahead: the first must carry on and
        // the second cut, so the limit lies between them.
        var sideways = Vector3.Normalize(new Vector3(MathF.Sin(20f * MathF.PI / 180f), 0f, MathF.Cos(20f * MathF.PI / 180f)));
        var turnedFar = Vector3.Normalize(new Vector3(MathF.Sin(30f * MathF.PI / 180f), 0f, MathF.Cos(30f * MathF.PI / 180f)));
        // The distance limit is tried 0.01 inside along x and 0.01 outside along y. The forward
        // three units long shows that length must not affect the measured turn.
        var cases = new (string Name, ViewPose Now, bool Continues)[]
        {
            ("the same pose", before, true),
            ("a car's length on at racing speed", before with { Position = before.Position + new Vector3(0f, 0f, 5f) }, true),
            ("just inside the distance", before with { Position = before.Position + new Vector3(ViewPose.CutDistance - 0.01f, 0f, 0f) }, true),
            ("jumped to another part of the circuit", before with { Position = before.Position + new Vector3(0f, 0f, 80f) }, false),
            ("just past the distance", before with { Position = before.Position + new Vector3(0f, ViewPose.CutDistance + 0.01f, 0f) }, false),
            ("turned a little, forward not of unit length", before with { Forward = sideways * 3f }, true),
            ("swung round", before with { Forward = turnedFar }, false),
            ("looking back", before with { Forward = -Vector3.UnitZ }, false),
            ("zoomed a little", before with { FieldOfView = 66f }, true),
            ("zoomed in hard", before with { FieldOfView = 40f }, false),
            ("another camera at the same pose", before with { Camera = trackside }, false),
            ("a position lost to a bad value", before with { Position = new Vector3(float.NaN, 0f, 0f) }, false),
        };
        foreach (var (name, now, continues) in cases)
        {
            // The text says what happened, which is the opposite of what the case expected.
            Assert.True(ViewPose.Continues(before, now) == continues, $"{name}: {(continues ? "a cut" : "carried on")}");
        }
        Assert.False(ViewPose.Continues(default, before), "nothing drawn before: no view to carry on");
    }
}
