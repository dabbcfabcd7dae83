using System.Numerics;
using Pitlane.Engine;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Tests.Foundation;

[Collection(LogCollection.Name)]
public sealed class SceneUtilityTests : IDisposable
{
    private readonly EngineScope _engine = new();

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData(0f, 10f, true)]
    [InlineData(6f, 8f, true)]
    [InlineData(0f, 10.5f, false)]
    [InlineData(30f, 0f, false)]
    public void A_release_counts_as_a_click_only_within_the_sensitivity(float dx, float dy, bool clicks)
    {
        var button = new SceneObject("Button").AddComponent<FixedButton>();
        var press = new Vector2(100, 200);

        button.OnPointerDown(press);

        Assert.Equal(clicks, button.OnPointerUp(press + new Vector2(dx, dy)));
    }

    [Fact]
    public void A_fixed_object_keeps_its_orientation_when_its_parent_turns()
    {
        var parent = new SceneObject("Car");
        var label = new SceneObject("Label", parent.Transform);
        label.AddComponent<FixRotation>();

        parent.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(1.2f, 0f, 0f);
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
        Assert.NotSame(touches, InputHelper.GetTouches());
        Assert.All(touches, t => Assert.Equal(new Vector2(40, 60), t.Position));
    }
}
