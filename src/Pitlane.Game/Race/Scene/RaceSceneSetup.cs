using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;

namespace Pitlane.Game.Race.Scene;

/// <summary>
/// Adds a race to a circuit scene: the race scene root, a marker per car on the track, and the
/// race canvas with its HUD. Circuit scene builders call <see cref="Populate"/> once,
/// while the scene builds.
/// </summary>
public static class RaceSceneSetup
{
    public const string RootName = "RacingService";

    /// <summary>Builds the race of <see cref="RaceSession.Current"/> (or the given session) on the circuit into the scene being built.</summary>
    public static RacingService Populate(Engine.Scene scene, CircuitVO circuit, RaceSession? session = null)
    {
        ArgumentNullException.ThrowIfNull(scene);

        // The root is filled in while inactive, so that it sets the race up (on activation) with
        // its circuit and session in place.
        var root = new SceneObject(RootName);
        root.SetActive(false);
        var service = root.AddComponent<RacingService>();
        service.Circuit = circuit;
        service.Session = session;
        root.AddComponent<RaceMarkers>();
        root.AddComponent<Hud.RaceHud>();
        root.SetActive(true);

        if (Objects.FindWithTag(Camera.MainCameraTag) is null)
        {
            TopCamera(circuit);
        }

        return service;
    }

    // A circuit scene without a camera of its own gets one looking straight down on the track.
    private static void TopCamera(CircuitVO circuit)
    {
        var (min, max) = TrackBounds(circuit);
        var centre = (min + max) / 2f;
        var obj = new SceneObject("Race Camera") { Tag = Camera.MainCameraTag };
        obj.Transform.Position = new Vector3(centre.X, 400f, centre.Y);
        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var camera = obj.AddComponent<Camera>();
        camera.Projection = Projection.Orthographic;
        camera.OrthographicSize = (Math.Max(max.X - min.X, max.Y - min.Y) / 2f) + 40f;
        camera.FarClip = 1000f;
        camera.ClearColor = Color.FromBytes(60, 110, 60);
    }

    /// <summary>The track's extent in the ground plane (world x, world z), from its grid and racing lines.</summary>
    public static (Vector2 Min, Vector2 Max) TrackBounds(CircuitVO circuit)
    {
        var points = TrackPoints(circuit).ToList();
        if (points.Count == 0)
        {
            return (new Vector2(-100f), new Vector2(100f));
        }

        return (new Vector2(points.Min(p => p.X), points.Min(p => p.Y)), new Vector2(points.Max(p => p.X), points.Max(p => p.Y)));
    }

    /// <summary>Points along the track's middle line in the ground plane.</summary>
    public static IEnumerable<Vector2> TrackPoints(CircuitVO circuit)
    {
        var track = new Simulation.RacingTrackService(circuit);
        track.Init();
        var line = Math.Min(1, track.LineCount - 1);
        if (line < 0)
        {
            yield break;
        }

        for (var i = 0; i < track.PointCount(line); i++)
        {
            yield return new Vector2(track.PointX(line, i), track.PointY(line, i));
        }
    }
}
