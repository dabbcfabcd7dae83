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
        SceneKit.Shape("Ground", MeshBuilder.Plane(200f, 200f), Grass, Vector3.Zero);
        SceneKit.Shape("Plaza", MeshBuilder.Box(new Vector3(30f, 0.05f, 38f)), Engine.Art.Palette.HqPlaza, new Vector3(0f, 0.025f, 14f));
        SceneKit.Shape("Plaza path", MeshBuilder.Box(new Vector3(3f, 0.06f, 38f)), Engine.Art.Palette.HqPath, new Vector3(0f, 0.03f, 14f));
        // The builder's service tells the player service the headquarters is up when it starts.
        Hq.Buildings.FacilitiesBuilder.Build(camera);
        Hq.MainView.MainViewCarDisplay.Build(camera);
        Hq.Buildings.SceneDisplay.Place(camera);
    }

    /// <summary>The garage: the showroom with its podium, the garage manager and the workshop screen.</summary>
    public static void BuildGarage()
    {
        var garage = Hq.Garage.GarageShowroom.Build();
        Hq.Buildings.SceneDisplay.Place(garage.SceneObject.Scene.GetRootObjects().SelectMany(o => o.GetComponentsInChildren<Camera>(includeInactive: true)).FirstOrDefault());
    }
}
