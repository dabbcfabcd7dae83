/*
 * Checks small scene helpers: click tolerance, pivot moves, fixed rotation, drag threshold and
 * touch lists. Each test has its own EngineScope, made with the test instance and ended by
 * Dispose. Where a result depends on engine state, the test sets that state on the Host or a
 * transform, runs a frame so that it takes effect, and then reads the helper's answer.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Tests.Foundation;

[Collection(LogCollection.Name)]
public sealed class SceneUtilityTests : IDisposable
{
    private readonly EngineScope _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Distance is measured in a straight line and the limit of 10 is included: (6, 8) gives the
    /// root of 36 + 64 = 10 and still clicks, while 10.5 does not.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, true)]
    [InlineData(6f, 8f, true)]
    [InlineData(0f, 10.5f, false)]
    [InlineData(30f, 0f, false)]
    public void A_release_counts_as_a_click_only_within_the_sensitivity(float dx, float dy, bool clicks)
    {
        var button = new SceneObject("Button").AddComponent<FixedButton>();
        var press = new Vector2(100, 200);

        button.Press(press);

        Assert.Equal(clicks, button.Release(press + new Vector2(dx, dy)));
    }

    /// <summary>
    /// The rows combine point and stretched anchors, rotation and scale, because the position
    /// correction for a new pivot depends on them. A correction that ignored rotation would pass
    /// the first row and fail the second.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0f, 1f, 0f, 1f)]
    [InlineData(0.5f, 0.5f, 30f, 1f, 1f, 0f)]
    [InlineData(0.5f, 0.5f, -90f, 2f, 0.2f, 0.7f)]
    [InlineData(0.2f, 0.8f, 45f, 1.5f, 1f, 1f)]
    public void Moving_the_pivot_leaves_the_rectangle_where_it_was(float anchorLow, float anchorHigh, float degrees, float scale, float pivotX, float pivotY)
    {
        var canvas = UiFactory.Canvas("Board");
        var row = UiFactory.Element(canvas, "Row");
        row.AnchorMin = new Vector2(anchorLow, anchorLow);
        row.AnchorMax = new Vector2(anchorHigh, anchorHigh);
        row.SizeDelta = new Vector2(300, 120);
        row.AnchoredPosition = new Vector2(40, -25);
        row.Transform.LocalScale = new Vector3(scale, scale, 1);
        row.Transform.LocalEulerAngles = new Vector3(0, 0, degrees);
        var before = row.GetCanvasCorners();

        row.SetPivot(new Vector2(pivotX, pivotY));

        Assert.Equal(new Vector2(pivotX, pivotY), row.Pivot);
        // Corners are paired by index, so their order must survive too. The tolerance of 0.01
        // absorbs float rounding.
        foreach (var (was, now) in before.Zip(row.GetCanvasCorners()))
        {
            Assert.Equal(was.X, now.X, 0.01f);
            Assert.Equal(was.Y, now.Y, 0.01f);
        }
    }

    [Fact]
    public void A_fixed_object_keeps_its_orientation_when_its_parent_turns()
    {
        var parent = new SceneObject("Car");
        var label = new SceneObject("Label", parent.Transform);
        label.AddComponent<FixRotation>();

        parent.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(1.2f, 0f, 0f);
        // The label turns with its parent until a frame runs, which gives FixRotation its chance
        // to undo the turn. A dot product near 1 between unit quaternions means nearly equal
        // orientation.
        _engine.Host.RunFrame();

        Assert.True(Quaternion.Dot(Quaternion.Identity, label.Transform.Rotation) > 0.9999f);
    }

    [Fact]
    public void The_drag_threshold_follows_the_screen_density()
    {
        _engine.Host.Dpi = 320f;
        _engine.Host.RunFrame();

        AdaptEventSystemDragThreshold.UpdatePixelDrag();

        Assert.Equal(16, AdaptEventSystemDragThreshold.PixelDrag);
    }

    [Fact]
    public void The_touches_of_the_frame_come_in_a_new_list()
    {
        _engine.Host.ScriptedInput.PointerPosition = new Vector2(40, 60);
        _engine.Host.ScriptedInput.HoldButton(MouseButton.Left);
        _engine.Host.RunFrame();

        var touches = InputHelper.GetTouches();

        Assert.Single(touches);
        // A second call in the same frame must build another list, so a caller that changes its
        // list does not alter what the next caller gets.
        Assert.NotSame(touches, InputHelper.GetTouches());
        Assert.All(touches, t => Assert.Equal(new Vector2(40, 60), t.Position));
    }
}
