/*
 * Checks that drawing shows a pose blended between the last two fixed steps while game logic keeps
 * reading the pose of the last step. A component moves or turns a parent object by a known amount
 * per step, and a child wheel carries the mesh, so the drawn wheel shows whether the blend reaches
 * children. The frame lengths are chosen to leave a known remainder of the 0.02 s step, and that
 * remainder divided by the step is the blend factor.
 */
using System.Numerics;
using Pitlane.Engine.Rendering;

namespace Pitlane.Engine.Tests;

public sealed class InterpolationTests : EngineTest
{
    private sealed class StepMover : Component
    {
        public Vector3 Step { get; set; } = new(1, 0, 0);

        protected override void FixedUpdate() => Transform.Position += Step;
    }

    /// <summary>
    /// The camera is needed because drawn meshes are recorded per camera. The wheel sits 2 units
    /// along z from the car, an offset the blend must leave alone.
    /// </summary>
    private (StepMover Mover, MeshRenderer Wheel) Car(bool interpolated)
    {
        new SceneObject("cam").AddComponent<Camera>();
        var car = new SceneObject("car");
        var mover = car.AddComponent<StepMover>();
        if (interpolated)
        {
            car.AddComponent<InterpolatedTransform>();
        }
        var wheel = new SceneObject("wheel");
        wheel.Transform.SetParent(car.Transform);
        wheel.Transform.LocalPosition = new Vector3(0, 0, 2);
        wheel.AddComponent<MeshFilter>().Mesh = MeshBuilder.Box(Vector3.One);
        var renderer = wheel.AddComponent<MeshRenderer>();
        renderer.Material = new Material();
        return (mover, renderer);
    }

    /// <summary>
    /// Reads the most recently drawn frame, so a frame must have run. Single throws if the wheel
    /// was not drawn or was drawn twice.
    /// </summary>
    private Vector3 DrawnWheel() => Host.Renderer.LastFrame.Cameras[0].Meshes.Single(m => m.ObjectName == "wheel").Position;

    // Frame length in seconds after a first 0.02 s frame; fixed step 0.02 s, one unit per step.
    // The frame shows the pose between the step before (factor 0) and the last step (factor 1).
    [Theory]
    [InlineData(0.03, true, 1.5f)]
    [InlineData(0.02, true, 1f)]
    [InlineData(0.025, true, 1.25f)]
    [InlineData(0.03, false, 2f)]
    public void Drawing_blends_the_last_two_step_poses_while_logic_reads_the_step_pose(double frame, bool interpolated, float drawnX)
    {
        // The first frame uses up one step exactly and leaves x at 1. A second frame of 0.03 s
        // runs one more step to x = 2 and leaves 0.01 s over, so the factor is 0.01 / 0.02 = 0.5
        // and the wheel is drawn at 1.5. With 0.025 s, 0.005 s is left and it is drawn at 1.25.
        var (mover, _) = Car(interpolated);
        Host.RunFrame(0.02);
        Host.RunFrame(frame);

        Assert.Equal(2f, mover.Transform.Position.X, 4);
        Assert.Equal(drawnX, DrawnWheel().X, 4);
        Assert.Equal(2f, DrawnWheel().Z, 4);
        Assert.Equal(drawnX, RenderPose.Position(mover.Transform).X, 4);
    }

    /// <summary>
    /// Without the teleport the car would be drawn sliding from x = 2 to x = 100, and the trail
    /// would stretch across the gap.
    /// </summary>
    [Fact]
    public void A_teleport_shows_the_new_place_at_once_and_blends_again_from_there()
    {
        var (mover, _) = Car(interpolated: true);
        var trail = mover.SceneObject.AddComponent<Pitlane.Engine.Rendering.Effects.TrailRenderer>();
        trail.MinVertexDistance = 0.1f;
        Host.RunFrame(0.02);
        Host.RunFrame(0.03);
        Assert.Equal(2, trail.PointCount);
        mover.Transform.Position = new Vector3(100, 0, 0);
        // Called after the position is set, so that the new place becomes the start of the blend
        // as well; the trail is emptied at once, before another frame runs.
        mover.GetComponent<InterpolatedTransform>()!.Teleport();
        // The next frame still runs a step: 0.01 s is left from before and 0.01 s is added. With
        // no movement in it, the car stays at 100.
        mover.Step = Vector3.Zero;

        Assert.Equal(0, trail.PointCount);
        Host.RunFrame(0.01);
        Assert.Equal(100f, DrawnWheel().X, 4);
        Assert.Equal(1, trail.PointCount);

        mover.Step = new Vector3(1, 0, 0);
        Host.RunFrame(0.03);
        // One step takes the car from 100 to 101, and the 0.01 s left over shows it halfway.
        Assert.Equal(100.5f, DrawnWheel().X, 4);
    }

    /// <summary>
    /// Blending the wheel's own two positions, (2, 0, 0) and (0, 0, -2), would give (1, 0, -1),
    /// which is too close to the car. Blending the parent's turn keeps the wheel 2 units away, at
    /// about (1.41, 0, -1.41).
    /// </summary>
    [Fact]
    public void A_blended_turn_turns_the_children_about_the_blended_parent()
    {
        new SceneObject("cam").AddComponent<Camera>();
        var car = new SceneObject("car");
        car.AddComponent<InterpolatedTransform>();
        var turner = car.AddComponent<StepTurner>();
        var wheel = new SceneObject("wheel");
        wheel.Transform.SetParent(car.Transform);
        wheel.Transform.LocalPosition = new Vector3(0, 0, 2);
        wheel.AddComponent<MeshFilter>().Mesh = MeshBuilder.Box(Vector3.One);
        wheel.AddComponent<MeshRenderer>().Material = new Material();

        Host.RunFrame(0.02);
        Host.RunFrame(0.03);

        // Logic: 180 degrees (wheel at z = -2); shown halfway from 90 to 180, i.e. at 135 degrees.
        Assert.Equal(-2f, wheel.Transform.Position.Z, 3);
        var shown = DrawnWheel();
        Assert.Equal(2f * MathF.Sin(MathF.PI * 0.75f), shown.X, 3);
        Assert.Equal(2f * MathF.Cos(MathF.PI * 0.75f), shown.Z, 3);
        Assert.NotNull(turner);
    }

    /// <summary>
    /// Turns a quarter circle per fixed step, so two steps make the half turn that the test
    /// expects.
    /// </summary>
    private sealed class StepTurner : Component
    {
        protected override void FixedUpdate() => Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
    }
}
