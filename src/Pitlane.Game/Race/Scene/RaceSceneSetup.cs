using Pitlane.Engine;
using Pitlane.Engine.Rendering.Effects;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;

namespace Pitlane.Game.Race.Scene;

/// <summary>
/// Adds a race to a circuit scene: the weather's look, the race scene root with its cars, and the
/// race canvas with its HUD. Circuit scene builders call <see cref="Populate"/> once, while the
/// scene builds, after the circuit itself.
/// </summary>
public static class RaceSceneSetup
{
    public const string RootName = "RacingService";
    public const string SkidMarksName = "Skid Marks";

    /// <summary>Builds the race of <see cref="RaceSession.Current"/> (or the given session) on the circuit into the scene being built.</summary>
    public static RacingService Populate(Engine.Scene scene, CircuitVO circuit, RaceSession? session = null)
    {
        ArgumentNullException.ThrowIfNull(scene);

        // One ring of skid marks for every car, on the road.
        var skids = new SceneObject(SkidMarksName).AddComponent<SkidMarks>();
        skids.Capacity = 4096;
        skids.Width = 0.28f;
        skids.GroundOffset = Scenes.Circuit.CircuitBuilder.PaintHeight + 0.02f;
        // A car's marks along a straight come a step apart: joined where they run straight, far fewer small quads.
        skids.JoinTolerance = 0.002f;

        // The weather's look listens before the race announces the scene loaded.
        new SceneObject(WeatherLook.ObjectName).AddComponent<WeatherLook>();

        // The root is filled in while inactive, so that it sets the race up (on activation) with
        // its circuit and session in place.
        var root = new SceneObject(RootName);
        root.SetActive(false);
        var service = root.AddComponent<RacingService>();
        service.Circuit = circuit;
        service.Session = session;
        root.AddComponent<Hud.RaceHud>();
        root.AddComponent<RaceCameraScene>();
        root.AddComponent<MinimapView>();
        root.SetActive(true);
        return service;
    }
}
