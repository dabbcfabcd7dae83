using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Scenes;

/// <summary>A circuit scene: the circuit's main line drawn as a ribbon of asphalt on grass, seen from above.</summary>
public static class CircuitScene
{
    public const float TrackWidth = 14f;

    public static readonly Color Grass = Color.FromBytes(92, 150, 84);
    public static readonly Color Asphalt = Color.FromBytes(62, 64, 70);
    public static readonly Color Sky = Color.FromBytes(135, 190, 235);

    public static void Build(CircuitVO circuit)
    {
        var points = MainLine(circuit);
        var (min, max) = Bounds(points);
        var centre = (min + max) / 2f;
        var extent = MathF.Max(60f, MathF.Max(max.X - min.X, max.Y - min.Y));

        // High above the middle, looking almost straight down, far enough for the whole circuit
        // across the portrait screen's narrower width and along its height.
        var halfView = MathF.Tan(55f * MathF.PI / 360f);
        var aspect = ScreenSpace.ReferenceWidth / ScreenSpace.ReferenceHeight;
        var height = 0.6f * MathF.Max(MathF.Max(60f, max.Y - min.Y) / halfView, MathF.Max(60f, max.X - min.X) / (halfView * aspect));
        var camera = SceneKit.Camera("Main Camera", new Vector3(centre.X, height, centre.Y - (height * 0.05f)), new Vector3(centre.X, 0f, centre.Y), Sky, fieldOfView: 55f);
        // Depth precision follows the near plane; the circuit lies far below the camera.
        camera.NearClip = height * 0.2f;
        camera.FarClip = height * 3f;
        SceneKit.Sun(new Vector3(0.3f, -1f, 0.4f), Color.FromBytes(255, 244, 225));
        SceneKit.Shape("Ground", MeshBuilder.Plane(extent * 4f, extent * 4f), Grass, new Vector3(centre.X, 0f, centre.Y));
        if (points.Count >= 2)
        {
            var track = new SceneObject("Track");
            track.AddComponent<MeshFilter>().Mesh = Ribbon(points, TrackWidth, 0.5f);
            track.AddComponent<MeshRenderer>().Material = new Material("Asphalt", Asphalt);
        }

        SceneKit.Panel("Name Bar", new Rect(0, 2116, 1126, 120), Color.FromBytes(18, 32, 64, 220));
        SceneKit.CentredText("Circuit Name", circuit.Name ?? circuit.SceneName ?? string.Empty, 2150, 56, Color.White, sortOrder: 2);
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

    private static (Vector2 Min, Vector2 Max) Bounds(List<Vector2> points)
    {
        if (points.Count == 0)
        {
            return (new Vector2(-50f), new Vector2(50f));
        }

        var min = points.Aggregate(Vector2.Min);
        var max = points.Aggregate(Vector2.Max);
        return (min, max);
    }
}
