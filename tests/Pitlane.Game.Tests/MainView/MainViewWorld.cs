/*
 * Builds a running headquarters with a known player for the main view tests and takes it down
 * again. The constructor fills catalogue, player and inventory inside ShellWorld's setup callback,
 * then poses the camera, builds the car display on it and runs three frames, so tests start from a
 * settled scene. Dispose must run at the end, because the localiser set here is static.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Backend;
using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Customization;
using Pitlane.Game.Hq.Garage;
using Pitlane.Game.Hq.MainView;
using Pitlane.Game.Player;
using Pitlane.Game.Scenes;
using Pitlane.Game.Tests.Garage;
using Pitlane.Game.Tests.Shell;
using static Pitlane.Game.Tests.Garage.GarageWorld;

namespace Pitlane.Game.Tests.MainView;

/// <summary>
/// The headquarters shell over the main view's car display: the small car catalogue of the garage
/// tests, the player's owned cars and worn liveries, the view camera
/// at the main view's pose.
/// </summary>
internal sealed class MainViewWorld : IDisposable
{
    /// <summary>
    /// The first id in purchased becomes the used car: [Partner, Gt4] saves Partner as used and Gt4
    /// as not. Leaving worn null gives no liveries at all unless owned lists some; leaving owned
    /// null makes the worn liveries the owned ones.
    /// </summary>
    public MainViewWorld(int[] purchased, Dictionary<int, int>? worn = null, int credits = 400, TutorialState state = TutorialState.DONE, int[]? owned = null, bool viewCamera = false)
    {
        Shell = new ShellWorld(state, w =>
        {
            DatabaseService.Instance.LoadCatalogue(Catalogue());
            w.User.purchasedCars = [.. purchased];
            w.User.usedLiveries = worn is null ? [] : new Dictionary<int, int>(worn);
            w.User.ownedLiveries = [.. owned ?? (worn?.Values.ToArray() ?? [])];
            w.User.SetCurrency("HARD", credits);
            w.World.RestoreInventory([.. purchased.Select((id, i) => Saved(id, 1, 0, used: i == 0))]);
        });
        Engine.Localisation.Localiser.Current = Engine.Localisation.Localiser.LoadFolder(Path.Combine(Content.ShippedContent.Root, "data", "Texts"));
        var camera = Shell.Camera;
        camera.Transform.Position = MainViewCarDisplay.CameraPose.Position;
        camera.Transform.LookAt(MainViewCarDisplay.CameraPose.Target);
        camera.FieldOfView = 55f;
        if (viewCamera)
        {
            camera.SceneObject.AddComponent<HeadquartersViewCamera>();
        }
        // The camera has its pose before the display is built from it, and an id missing from
        // Records gives null instead of throwing.
        Display = MainViewCarDisplay.Build(camera, id => Records.TryGetValue(id, out var record) ? record : null);
        Host.RunFrames(3);
    }

    public ShellWorld Shell { get; }

    public MainViewCarManager Display { get; }

    public CustomizationManager Screen => CustomizationManager.Instance;

    public Engine.Hosting.HeadlessHost Host => Shell.Host;

    public User User => Shell.User;

    public CarVO Record(int id) => Records[id];

    /// <summary>The window point over a car model's middle.</summary>
    public Vector2 PointOf(SceneObject model)
    {
        var point = Camera.Main!.WorldToScreenPoint(model.Transform.Position + new Vector3(0f, 0.7f, 0f), Host.Runtime.ScreenSpace);
        return new Vector2(point.X, point.Y);
    }

    /// <summary>
    /// Takes the anchor's first child, so the anchor must already hold a car.
    /// </summary>
    public SceneObject Anchored(int anchor) => Display.m_carAnchors[anchor].GetChild(0).SceneObject;

    /// <summary>The body material a model wears now.</summary>
    public static Material Body(SceneObject model) => model.GetComponent<Pitlane.Game.Race.Scene.Cars.CarLiverySwapper>()!.BodyPaint!.mesh.Material!;

    public void Tap(Vector2 point)
    {
        // A scripted tap needs frames to be read and acted on, hence the three after it.
        Host.ScriptedInput.Tap(point);
        Host.RunFrames(3);
    }

    public void Dispose()
    {
        Shell.Dispose();
        // The shipped texts stay with this world (other classes read keys).
        Engine.Localisation.Localiser.Current = new Engine.Localisation.Localiser();
    }
}
