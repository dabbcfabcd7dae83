/*
 * Sets up the headquarters ground around a camera and returns the manager that runs it. Layer
 * name, icons and popup template are registered first, then the camera gets its tap and drag
 * components, and last come the plots, billboards, message bubble, building screen and creation
 * service, which are wired to each other here.
 */
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Hq.Shell;

namespace Pitlane.Game.Hq.Buildings;

/// <summary>Puts the headquarters buildings into the 3D view: plots, models, billboards, the crew's messages, the building screen and the builder.</summary>
public static class FacilitiesBuilder
{
    public const int MessagesOrder = 12;

    public static FacilitiesManager Build(Camera camera)
    {
        Layers.SetName(BuildingArt.BuildingsLayer, "Buildings");
        BuildingIcons.Ensure(SpriteRegistry.Current);
        PopupController.RegisterTemplate(FastTrackingPanelController.TemplateName, FastTrackingPanelController.Build);
        var picker = camera.SceneObject.AddComponent<ScenePicker>();
        picker.LayerMask = 1 << BuildingArt.BuildingsLayer;
        var touch = camera.SceneObject.AddComponent<TouchCamera>();
        touch.m_Clamp = true;
        touch.fitClampToPlaza = true;

        var root = new SceneObject("Facilities");
        var manager = root.AddComponent<FacilitiesManager>();
        // InstantiateBuilding returns without showing anything for a building that has no anchor,
        // so the plots come before any model.
        manager.BuildPlots();
        manager.m_billboards = BuildingBillboards.Build(null);

        var messagesCanvas = Engine.Ui.UiFactory.Canvas("Crew Messages", MessagesOrder);
        var messages = new SceneObject("Crew news").AddComponent<HqFacilitiesMessagesController>();
        var bubble = HqFacilitiesMessage.Build(messagesCanvas);
        messages.messageContainer = bubble;
        // The message is read at the press, so the one bubble serves whichever message it then
        // holds.
        bubble.m_button?.OnClick.AddListener(() => messages.CallMessageAction(bubble.currentMessage));

        BuildingUIController.Build(null);
        // Without a "facilities" scene value it disables itself on its 60th frame.
        root.AddComponent<FacilitiesFixtureOpener>();
        var creation = new SceneObject("CreationService").AddComponent<CreationService>();
        creation.m_facilitiesManager = manager;
        return manager;
    }
}
