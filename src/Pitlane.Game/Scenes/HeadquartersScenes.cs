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

    // The buildings of the headquarters as blocks: name, size, place, colour.
    private static readonly (string Name, Vector3 Size, Vector3 Position, Color Color)[] Buildings =
    [
        ("Headquarters", new Vector3(8f, 6f, 6f), new Vector3(0f, 3f, 14f), Color.FromBytes(40, 110, 220)),
        ("Factory", new Vector3(7f, 4f, 5f), new Vector3(-11f, 2f, 10f), Color.FromBytes(220, 50, 47)),
        ("Research", new Vector3(5f, 5f, 5f), new Vector3(11f, 2.5f, 10f), Color.FromBytes(245, 190, 40)),
        ("Driver Academy", new Vector3(5f, 3f, 4f), new Vector3(-9f, 1.5f, 22f), Color.FromBytes(166, 108, 255)),
        ("Sponsors", new Vector3(4f, 7f, 4f), new Vector3(9f, 3.5f, 22f), Color.FromBytes(94, 182, 97)),
    ];

    /// <summary>The interface: bars, pages, message boxes, options and the gain fly-ins.</summary>
    public static void BuildShell() => Race.Selection.RaceSelectionBuilder.Build(Hq.Shell.HqShellBuilder.Build());

    public static void BuildMainView()
    {
        var camera = SceneKit.Camera("Main Camera", HeadquartersViewCamera.Main.Position, HeadquartersViewCamera.Main.Target, Sky, fieldOfView: 55f);
        camera.SceneObject.AddComponent<HeadquartersViewCamera>();
        SceneKit.Sun(new Vector3(0.4f, -1f, 0.6f), Color.FromBytes(255, 244, 225));
        SceneKit.Shape("Ground", MeshBuilder.Plane(200f, 200f), Grass, Vector3.Zero);
        SceneKit.Shape("Plaza", MeshBuilder.Box(new Vector3(34f, 0.05f, 34f)), Concrete, new Vector3(0f, 0.025f, 10f));
        foreach (var (name, size, position, color) in Buildings)
        {
            SceneKit.Shape(name, MeshBuilder.Box(size), color, position);
        }

        new SceneObject("Headquarters Loaded").AddComponent<HeadquartersLoadedSignal>();
    }

    public static void BuildGarage()
    {
        SceneKit.Shape("Garage", MeshBuilder.Box(new Vector3(10f, 3.5f, 5f)), Color.FromBytes(70, 72, 78), new Vector3(0f, 1.75f, -2f));
        SceneKit.Shape("Garage Door", MeshBuilder.Box(new Vector3(6f, 2.6f, 0.2f)), Color.FromBytes(235, 235, 235), new Vector3(0f, 1.3f, -4.55f));
    }
}

/// <summary>
/// Tells the player service the headquarters scenes are up (its first-load steps restore the
/// saved cards). It stands where the building-creation service will raise the same event when it
/// starts; that service replaces it.
/// </summary>
public sealed class HeadquartersLoadedSignal : Component
{
    protected override void Start() => EventService.Instance?.TriggerEvent(new OnSceneLoadedEvent());
}
