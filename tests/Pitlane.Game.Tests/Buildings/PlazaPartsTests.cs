/*
 * Checks the small pieces around the plaza one at a time, calling their methods directly or
 * raising events instead of tapping the screen. Each test builds its own FacilitiesWorld, which
 * supplies the static instances the pieces reach for, such as the event service, the main camera
 * and the UI service, and disposes it at the end. Zones and the physics ray work on the plaza the
 * world lays out, while displays, labels and unlock items are made by the test itself.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.Buildings;

/// <summary>The plaza's smaller parts: ground zones, scene displays, labels turned to the camera, unlock displays.</summary>
[Collection(BackendCollection.Name)]
public sealed class PlazaPartsTests
{
    /// <summary>
    /// The two flags always agree: a camera moved between press and tap means the gesture was a
    /// pan, so the inventory stays open, and a still camera means a real tap, which closes it.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_tap_on_open_ground_closes_the_open_card_inventory_unless_the_camera_moved(bool cameraMoves, bool staysOpen)
    {
        using var world = new FacilitiesWorld(levels: FacilitiesViewTests.Plaza());
        var screen = BuildingUIController.Instance!;
        screen.Show(BuildingType.FACTORY);
        screen.OpenInventoryCurrentBuilding();
        Assert.True(Hq.Shell.UIService.Instance!.IsInventoryOpen);

        var zone = world.Manager.ZoneOf(BuildingType.RESEARCH)!;
        // The press must come before the camera moves, as the tap is judged against where the
        // camera stood at the press.
        zone.OnScenePress(default);
        if (cameraMoves)
        {
            Camera.Main!.Transform.Position += new Vector3(0.5f, 0f, 0f);
        }
        zone.OnSceneTap(new ScenePointer(3, Vector2.Zero, default));

        Assert.Equal(staysOpen, screen.Inventory!.IsOpen);
        // The pointer's index is recorded in both cases, even when the tap is not acted on.
        Assert.Equal(3, zone.inputIndex);
    }

    [Fact]
    public void Every_plot_has_a_zone_under_its_building_and_only_the_first_is_accessible()
    {
        using var world = new FacilitiesWorld(levels: FacilitiesViewTests.Plaza());
        var zones = FacilitiesManager.ShownBuildings.Select(b => world.Manager.ZoneOf(b)!).ToList();
        // The zones follow the order of ShownBuildings, so the single true belongs to its first
        // building.
        Assert.Equal([true, false, false, false, false], zones.Select(z => z.Accessible));
        // A ray from above a built plot meets the building before its zone.
        var hit = PhysicsWorld.For(world.Host.Runtime).Raycast(new Ray(world.Manager.GetBuildingPosition(BuildingType.FACTORY) + new Vector3(0f, 40f, 0f), -Vector3.UnitY), 100f, 1 << BuildingArt.BuildingsLayer);
        // The ray starts 40 above the plot and may travel 100 straight down, on the buildings
        // layer alone, so the first hit decides what a tap there would reach.
        Assert.NotNull(hit?.SceneObject.GetComponent<BuildingModel>());
    }

    /// <summary>
    /// Actions hang on lists per event, so a display must run the list of the event raised and no
    /// other, and must stop listening once its object is destroyed.
    /// </summary>
    [Fact]
    public void A_scene_display_runs_the_actions_of_each_headquarters_event_and_shows_or_hides_its_scene()
    {
        using var world = new FacilitiesWorld();
        var obj = new SceneObject("Display");
        var shown = new SceneObject("Shown part");
        var camera = new SceneObject("Scene camera").AddComponent<Camera>();
        var display = obj.AddComponent<SceneDisplay>();
        display.hideAndShowObjects.Add(shown);
        display.sceneCamera = camera;
        var ran = new List<string>();
        display.OnBuildingTapped.Add(() => ran.Add("building"));
        display.OnShopLoaded.Add(() => ran.Add("shop"));
        display.OnHqLoaded.Add(() => ran.Add("hq"));

        EventService.Instance!.TriggerEvent(new OnBuildingTapped());
        EventService.Instance.TriggerEvent(new OnShopLoaded());
        // No action was registered for a tapped car, so this event must add nothing to the list.
        EventService.Instance.TriggerEvent(new OnCarTapped());
        Assert.Equal(["building", "shop"], ran);

        display.Display(false);
        // With an or inside the negation, both the object and the camera have to be off for this
        // to pass.
        Assert.False(shown.ActiveSelf || camera.Enabled);
        display.Display(true);
        Assert.True(shown.ActiveSelf && camera.Enabled);
        Objects.DestroyImmediate(obj);
        // Raised after the display is gone: had it stayed subscribed, "hq" would be added to the
        // list.
        EventService.Instance.TriggerEvent(new OnHQScenesLoaded());
        Assert.Equal(["building", "shop"], ran);
    }

    /// <summary>
    /// The label turns only with a CustomizationButton among its children; without one it keeps the
    /// rotation it was given.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_car_label_faces_the_camera_while_it_carries_the_customization_button(bool withButton)
    {
        using var world = new FacilitiesWorld();
        var label = new SceneObject("Car label");
        // A tilt of its own shows whether the label's first rotation is kept under the camera's,
        // or simply overwritten by it.
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        label.Transform.Rotation = tilt;
        var fx = label.AddComponent<BillboardFX>();
        if (withButton)
        {
            var child = new SceneObject("Button");
            child.Transform.SetParent(label.Transform, worldPositionStays: false);
            child.AddComponent<Hq.MainView.CustomizationButton>();
        }
        Camera.Main!.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.1f);
        world.Host.RunFrames(2);

        // The camera's rotation is multiplied by the tilt in this order, since quaternion products
        // do not commute.
        var expected = withButton ? Camera.Main.Transform.Rotation * tilt : tilt;
        Assert.True(Quaternion.Dot(expected, label.Transform.Rotation) > 0.9999f);
        // Despite its name, OriginalPosition holds the rotation the label had at the start, and
        // turning must not alter it.
        Assert.Equal(tilt, fx.OriginalPosition);
    }

    /// <summary>
    /// One display is reused for all the cases in turn, so each setter must replace the title and
    /// sprite left by the one before.
    /// </summary>
    [Fact]
    public void An_unlock_display_shows_a_card_a_building_or_an_amount()
    {
        using var world = new FacilitiesWorld();
        var canvas = UiFactory.Canvas("Unlocks", 40);
        var unlock = UnlockItemController.Build(canvas.SceneObject.GetComponent<RectTransform>()!, new Vector2(600f, 180f));
        var sprites = Engine.Art.SpriteRegistry.Current;

        var card = new Game.Cards.Item(Game.Cards.InventoryItem.DRIVER, 2010, []) { Name = "Ana Roca", iconId = 2010, description = "Fast in the wet." };
        unlock.SetItem(card);
        Assert.Equal((card.Name, "Fast in the wet."), (unlock.title!.Text, unlock.description!.Text));
        // The sprite is looked up by the card's iconId written as text, here 2010.
        Assert.Same(sprites.Get("2010"), unlock.image!.Sprite);

        unlock.SetBuilding(BuildingType.MARKETING);
        Assert.Equal("BUILDINGNAME.MARKETING", unlock.title.Text);
        // Checked first, so that the comparison below cannot pass on two lookups of a sprite that
        // does not exist.
        Assert.True(sprites.Exists("8004"));
        Assert.Same(sprites.Get("8004"), unlock.image.Sprite);

        unlock.SetCurrency(250, soft: true);
        Assert.Equal("Soft currency : 250", unlock.title.Text);
        Assert.Same(sprites.Get("CASH"), unlock.image.Sprite);
        unlock.SetCurrency(12, soft: false);
        Assert.Equal("Hard currency : 12", unlock.title.Text);
        Assert.Same(sprites.Get("CREDITS"), unlock.image.Sprite);
    }
}
