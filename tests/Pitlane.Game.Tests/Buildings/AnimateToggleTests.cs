/*
 * Drives an AnimateToggle through pointer events and reads the toggle's local scale as the
 * animation runs. One world carries the whole sequence, so each block starts from the scale the
 * one before it left. Host.RunSeconds moves the animation on; an assertion with no run before it
 * checks an immediate change.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.Buildings;

[Collection(BackendCollection.Name)]
public sealed class AnimateToggleTests
{
    [Fact]
    public void A_pressed_toggle_shrinks_to_0_85_and_comes_back_at_once_when_let_go_and_slowly_when_left()
    {
        using var world = new FacilitiesWorld();
        var toggle = UiFactory.Element(world.Shell.Ui, "Switch").SceneObject.AddComponent<Toggle>();
        var press = toggle.SceneObject.AddComponent<AnimateToggle>();
        var scale = () => toggle.Transform.LocalScale.X;
        Assert.Same(toggle, press.toggle);

        press.OnPointerDown(new PointerEventData());
        world.Host.RunSeconds(0.3f);
        Assert.Equal(AnimateToggle.PressedScale, scale(), 3);
        press.OnPointerUp(new PointerEventData());
        Assert.Equal(1f, scale());

        press.OnPointerEnter(new PointerEventData());
        world.Host.RunSeconds(0.3f);
        // Leaving starts the return without a snap, so the scale still reads PressedScale until
        // the host runs again.
        press.OnPointerExit(new PointerEventData());
        Assert.Equal(AnimateToggle.PressedScale, scale(), 3);
        world.Host.RunSeconds(0.3f);
        Assert.Equal(1f, scale(), 3);

        // A toggle that cannot be pressed does not move; a hidden one is back to its size.
        toggle.Interactable = false;
        press.OnPointerDown(new PointerEventData());
        world.Host.RunSeconds(0.3f);
        Assert.Equal(1f, scale());
        toggle.Interactable = true;
        press.OnPointerEnter(new PointerEventData());
        // Shorter than the 0.3 seconds given to a shrink above, so hiding interrupts it.
        world.Host.RunSeconds(0.05f);
        toggle.SceneObject.SetActive(false);
        Assert.Equal(Vector3.One, toggle.Transform.LocalScale);
    }
}
