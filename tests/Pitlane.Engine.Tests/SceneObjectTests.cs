/*
 * Exercises scene objects from outside: how components are added and looked up, how Instantiate
 * copies an object, when destroyed children go, and how layers and hex colours are read. The tests
 * build their own objects on the engine that the EngineTest base sets up, and drive its frames
 * through Host. Destruction of children is deferred, so that test counts them both before and
 * after a frame.
 */
using System.Numerics;
using Pitlane.Engine.Rendering;

namespace Pitlane.Engine.Tests;

public sealed class SceneObjectTests : EngineTest
{
    /// <summary>
    /// Used both as a type AddComponent must refuse, since it can't be constructed, and as the base
    /// class by which a Wheel is found.
    /// </summary>
    private abstract class AbstractPart : Component
    {
    }

    private sealed class Wheel : AbstractPart
    {
        public int Index;
    }

    [Theory]
    [InlineData(typeof(string))]
    [InlineData(typeof(AbstractPart))]
    [InlineData(typeof(Component))]
    public void Adding_something_that_is_not_a_concrete_component_is_refused(Type type) =>
        Assert.Throws<ArgumentException>(() => new SceneObject("car").AddComponent(type));

    [Fact]
    public void Components_are_found_by_class_base_class_or_interface_in_the_order_added()
    {
        var car = new SceneObject("car");
        var front = (Wheel)car.AddComponent(typeof(Wheel));
        var rear = car.AddComponent<Wheel>();
        rear.Index = 1;

        Assert.Same(front, car.GetComponent<AbstractPart>());
        Assert.Equal([front, rear], car.GetComponents<Wheel>());
        Assert.True(car.TryGetComponent<Wheel>(out var found));
        Assert.Same(front, found);
        Assert.False(car.TryGetComponent<Camera>(out _));
        Assert.Equal(2, car.ComponentCount);
    }

    [Fact]
    public void Instantiating_a_component_returns_the_matching_component_of_the_copy()
    {
        var car = new SceneObject("car");
        car.AddComponent<Wheel>();
        var rear = car.AddComponent<Wheel>();
        rear.Index = 7;

        // Passing a component copies the whole object that owns it. The result is the counterpart
        // at the same position, here the second of two wheels, with its field value carried over.
        var copy = Objects.Instantiate(rear);

        Assert.NotSame(rear, copy);
        Assert.Equal(7, copy.Index);
        Assert.Equal("car(Clone)", copy.Name);
        Assert.Same(copy, copy.SceneObject.GetComponents<Wheel>()[1]);
    }

    [Fact]
    public void Instantiate_at_a_pose_places_the_copy_there()
    {
        var template = new SceneObject("cone");
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        var copy = Objects.Instantiate(template, new Vector3(4, 0, 2), rotation);
        Assert.Equal(new Vector3(4, 0, 2), copy.Transform.Position);
        // A quaternion and its negation describe the same rotation, so the dot product may be near
        // 1 or -1; the absolute value accepts both.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, copy.Transform.Rotation)) > 0.9999f);
    }

    [Fact]
    public void DestroyChildren_empties_a_parent_at_the_end_of_the_frame()
    {
        var list = new SceneObject("list");
        for (var i = 0; i < 3; i++)
        {
            new SceneObject($"row{i}", list.Transform);
        }
        Objects.DestroyChildren(list.Transform);
        // The children are only marked so far: the count stays 3 until the frame ends, then falls
        // to 0 while the parent lives on.
        Assert.Equal(3, list.Transform.ChildCount);
        Host.RunFrame();
        Assert.Equal(0, list.Transform.ChildCount);
        Assert.True(Objects.IsAlive(list));
    }

    [Fact]
    public void Layers_are_numbered_and_named_and_masks_select_them()
    {
        Assert.Equal(5, Layers.NameToLayer("UI"));
        Assert.Equal("UI", Layers.LayerToName(Layers.UI));
        Assert.Equal(-1, Layers.NameToLayer("Nope"));
        var mask = Layers.Mask(Layers.Default, Layers.UI);
        Assert.True(Layers.Contains(mask, Layers.UI));
        Assert.False(Layers.Contains(mask, 8));
        Assert.Throws<ArgumentOutOfRangeException>(() => new SceneObject("x").Layer = 32);
    }

    /// <summary>
    /// Digits read as red, green, blue, then alpha, so "#FF000000" is red with alpha 0. Three
    /// digits are doubled ("f" becomes ff), a missing alpha means 255, and the "#" is optional.
    /// </summary>
    [Theory]
    [InlineData("#fff", true, 255, 255, 255, 255)]
    [InlineData("#FF000000", true, 255, 0, 0, 0)]
    [InlineData("336699", true, 0x33, 0x66, 0x99, 255)]
    [InlineData("#12345", false, 0, 0, 0, 0)]
    [InlineData("#gg0000", false, 0, 0, 0, 0)]
    public void Hex_colours_parse_in_three_six_or_eight_digits(string text, bool valid, int r, int g, int b, int a)
    {
        Assert.Equal(valid, Color.TryParseHex(text, out var color));
        // The zeros in the refused rows are only filler and are not compared.
        if (valid)
        {
            Assert.Equal(((byte)r, (byte)g, (byte)b, (byte)a), color.ToBytes());
        }
    }
}
