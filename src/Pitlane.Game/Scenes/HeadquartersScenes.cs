using System.Globalization;
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Backend;
using Pitlane.Game.Foundation;
using Pitlane.Game.Player;

namespace Pitlane.Game.Scenes;

/// <summary>
/// The three headquarters scenes: "HQ" carries the interface (bars, pages, popups, options);
/// "MainView_Garage" the ground, the camera and the buildings; "Garage_HQ" the garage.
/// </summary>
public static class HeadquartersScenes
{
    public static readonly Color Sky = Color.FromBytes(135, 190, 235);
    public static readonly Color Grass = Color.FromBytes(92, 150, 84);
    public static readonly Color Concrete = Color.FromBytes(190, 192, 196);

    /// <summary>The interface: bars, pages, message boxes, options and the gain fly-ins.</summary>
    public static void BuildShell() => Race.Selection.RaceSelectionBuilder.Build(Hq.Shell.HqShellBuilder.Build());

    public static void BuildMainView()
    {
        var camera = SceneKit.Camera("Main Camera", HeadquartersViewCamera.Main.Position, HeadquartersViewCamera.Main.Target, Sky, fieldOfView: 55f);
        camera.SceneObject.AddComponent<HeadquartersViewCamera>();
        SceneKit.Sun(new Vector3(0.4f, -1f, 0.6f), Color.FromBytes(255, 244, 225));
        var ground = SceneKit.Shape("Ground", MeshBuilder.Plane(200f, 200f), Grass, Vector3.Zero);
        var plaza = SceneKit.Shape("Plaza", MeshBuilder.Box(new Vector3(30f, 0.05f, 38f)), Engine.Art.Palette.HqPlaza, new Vector3(0f, 0.025f, 14f));
        var path = SceneKit.Shape("Plaza path", MeshBuilder.Box(new Vector3(3f, 0.06f, 38f)), Engine.Art.Palette.HqPath, new Vector3(0f, 0.03f, 14f));
        // The builder's service tells the player service the headquarters is up when it starts.
        var facilities = Hq.Buildings.FacilitiesBuilder.Build(camera);
        var cars = Hq.MainView.MainViewCarDisplay.Build(camera);
        Hq.Buildings.SceneDisplay.Place(camera);
        RestUnderPackScreen([ground, plaza, path, .. PlotsOf(facilities), .. CarDisplayScenery(cars)]);
    }

    /// <summary>
    /// The scenery the pack screen hides while it shows: the ground, the plaza, each building plot
    /// and the car display's pad and cars. Managers stay on, so their own state never resets.
    /// </summary>
    private static void RestUnderPackScreen(IEnumerable<SceneObject> scenery)
    {
        foreach (var piece in scenery)
        {
            piece.AddComponent<Hq.Packs.PackOpeningRegisterer>();
        }
    }

    private static IEnumerable<SceneObject> PlotsOf(Hq.Buildings.FacilitiesManager facilities)
    {
        for (var i = 0; i < facilities.Transform.ChildCount; i++)
        {
            yield return facilities.Transform.GetChild(i).SceneObject;
        }
    }

    private static IEnumerable<SceneObject> CarDisplayScenery(Hq.MainView.MainViewCarManager cars)
    {
        if (cars.m_carAnchors.FirstOrDefault()?.Parent is { } anchors)
        {
            yield return anchors.SceneObject;
        }

        if (Objects.FindByName("Car Display Pad", includeInactive: true) is { } pad)
        {
            yield return pad;
        }
    }

    /// <summary>The garage: the showroom with its podium, the garage manager and the workshop screen.</summary>
    public static void BuildGarage()
    {
        var garage = Hq.Garage.GarageShowroom.Build();
        Hq.Buildings.SceneDisplay.Place(garage.SceneObject.Scene.GetRootObjects().SelectMany(o => o.GetComponentsInChildren<Camera>(includeInactive: true)).FirstOrDefault());
    }
}
