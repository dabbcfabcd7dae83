using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Scenes;

/// <summary>
/// A circuit scene: the circuit's 3D world (<see cref="Circuit.CircuitBuilder"/>) and the race
/// camera, which looks down the grid until the race gives it a car to follow.
/// </summary>
public static class CircuitScene
{
    public const float TrackWidth = 14f;

    public const string CameraName = "Race Camera";

    public static Circuit.BuiltCircuit Build(CircuitVO circuit)
    {
        var built = Circuit.CircuitBuilder.Build(circuit);
        var g = built.Geometry;
        var start = g is null ? Vector3.Zero : new Vector3(g.Main[0].X, 0f, g.Main[0].Y);
        var back = g is null ? -Vector3.UnitZ : -new Vector3(g.Tangents[0].X, 0f, g.Tangents[0].Y);
        var camera = SceneKit.Camera(CameraName, start + (back * 70f) + (Vector3.UnitY * 22f), start, Palette.SkyHorizon, fieldOfView: 50f);
        camera.NearClip = 0.5f;
        camera.FarClip = 6000f;
        // The minimap's lines and the podium (its steps, floor and car copies, far below the track)
        // are for their own cameras: drawn here they were only work thrown away, and the podium's
        // wide floor could show past the edge of the ground.
        camera.CullingMask = Layers.Everything & ~(1 << Race.Scene.MinimapView.MapLayer) & ~(1 << Race.Results.FinishCameraView.PodiumLayer);
        camera.Fog = new Fog(true, Palette.SkyHorizon, 260f, 2600f);
        camera.SceneObject.AddComponent<Race.Scene.RaceCameraRig>();
        camera.SceneObject.AddComponent<Race.Scene.Cars.NextEffect>();
        var lighting = EngineRuntime.RequireCurrent().Render.Lighting;
        lighting.AmbientSky = Palette.SkyHorizon * new Color(0.55f, 0.58f, 0.62f);
        lighting.AmbientGround = Palette.GrassDark * new Color(0.6f, 0.6f, 0.6f);
        lighting.ShadowDistance = Race.Scene.CarDisplay.SHADOW_DISTANCE_MIN;
        return built;
    }

    /// <summary>The way points of the circuit's main line on the ground plane.</summary>
    public static List<Vector2> MainLine(CircuitVO circuit)
    {
        var lines = circuit.RacingTrack?.m_racingLines ?? [];
        return lines.Length == 0 ? [] : [.. lines[0].m_wayPoints.Select(w => w.position)];
    }

    /// <summary>A closed flat strip of the given width through the points, facing up.</summary>
    public static Mesh Ribbon(IReadOnlyList<Vector2> points, float width, float height)
    {
        var count = points.Count;
        var vertices = new Vector3[count * 2];
        for (var i = 0; i < count; i++)
        {
            var previous = points[(i - 1 + count) % count];
            var next = points[(i + 1) % count];
            var direction = next - previous;
            direction = direction.LengthSquared() > 0f ? Vector2.Normalize(direction) : Vector2.UnitX;
            var side = new Vector2(-direction.Y, direction.X) * (width / 2f);
            vertices[2 * i] = new Vector3(points[i].X + side.X, height, points[i].Y + side.Y);
            vertices[(2 * i) + 1] = new Vector3(points[i].X - side.X, height, points[i].Y - side.Y);
        }

        var indices = new List<int>(count * 6);
        for (var i = 0; i < count; i++)
        {
            var a = 2 * i;
            var b = (2 * i) + 1;
            var c = 2 * ((i + 1) % count);
            var d = (2 * ((i + 1) % count)) + 1;
            AddFacingUp(vertices, indices, a, c, b);
            AddFacingUp(vertices, indices, b, c, d);
        }

        var normals = Enumerable.Repeat(Vector3.UnitY, vertices.Length).ToArray();
        return new Mesh("Track Ribbon") { Vertices = vertices, Normals = normals, Indices = [.. indices] };
    }

    // A front face winds so that (b - a) x (c - a) points along its normal: up, here.
    private static void AddFacingUp(Vector3[] vertices, List<int> indices, int a, int b, int c)
    {
        var normal = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        if (normal.Y >= 0f)
        {
            indices.AddRange([a, b, c]);
        }
        else
        {
            indices.AddRange([a, c, b]);
        }
    }
}
