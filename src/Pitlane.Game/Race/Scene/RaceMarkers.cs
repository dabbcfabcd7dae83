using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Race.Model;

namespace Pitlane.Game.Race.Scene;

/// <summary>
/// Draws every car as a coloured block where the car display shows it, heading along its angle,
/// and the track as a flat ribbon when the circuit scene has none of its own.
/// </summary>
public sealed class RaceMarkers : Component
{
    public const string RibbonName = "Track Ribbon";

    /// <summary>The name of the track object the circuit scenes build.</summary>
    public const string CircuitTrackName = "Track";

    private static readonly Color[] TeamColors =
    [
        Color.FromBytes(230, 57, 70), Color.FromBytes(40, 110, 220), Color.FromBytes(245, 190, 40), Color.FromBytes(60, 200, 120),
        Color.FromBytes(240, 130, 30), Color.FromBytes(160, 80, 220), Color.FromBytes(235, 235, 235),
    ];

    /// <summary>A marker's edge in metres: large enough to see on a whole circuit seen from above.</summary>
    public const float MarkerSize = 30f;

    private readonly SceneObject[] m_markers = new SceneObject[RaceModel.MaxCars];

    /// <summary>Where each marker stands in the world, by car index.</summary>
    public Vector3[] MarkerPositions { get; } = new Vector3[RaceModel.MaxCars];

    protected override void Start()
    {
        var service = SceneObject.GetComponent<RacingService>();
        if (service?.Root is not { } root)
        {
            return;
        }

        // A circuit scene draws its own track; only a bare scene gets this one.
        if (Objects.FindByName(RibbonName) is null && Objects.FindByName(CircuitTrackName) is null)
        {
            Ribbon(root.Circuit);
        }

        var mesh = MeshBuilder.Box(new Vector3(MarkerSize));
        for (var i = 0; i < m_markers.Length; i++)
        {
            var marker = new SceneObject("Car Marker " + i, SceneObject.Transform);
            marker.AddComponent<MeshFilter>().Mesh = mesh;
            marker.AddComponent<MeshRenderer>().Material = new Material("Car " + i, TeamColors[(i / 2) % TeamColors.Length]);
            marker.SetActive(false);
            m_markers[i] = marker;
        }
    }

    protected override void LateUpdate()
    {
        var service = SceneObject.GetComponent<RacingService>();
        if (service?.Root is not { } root)
        {
            return;
        }

        var display = root.CarDisplay;
        for (var i = 0; i < m_markers.Length; i++)
        {
            var marker = m_markers[i];
            if (marker is null)
            {
                continue;
            }

            var shown = display.Visible[i] && i < root.Session.RaceModel.CarCount;
            if (marker.ActiveSelf != shown)
            {
                marker.SetActive(shown);
            }

            if (!shown)
            {
                continue;
            }

            // The simulation's plane has x along the world's z and y along the world's x.
            var p = display.ShownPositions[i];
            MarkerPositions[i] = new Vector3(p.y, MarkerSize / 2f, p.x);
            marker.Transform.Position = MarkerPositions[i];
        }
    }

    private static void Ribbon(Foundation.CircuitVO circuit)
    {
        var points = RaceSceneSetup.TrackPoints(circuit).ToList();
        if (points.Count < 2)
        {
            return;
        }

        const float halfWidth = 7f;
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        for (var i = 0; i < points.Count; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Count];
            var along = b - a;
            if (along.LengthSquared() < 1e-6f)
            {
                along = Vector2.UnitX;
            }

            var side = Vector2.Normalize(new Vector2(-along.Y, along.X)) * halfWidth;
            vertices.Add(new Vector3(a.X - side.X, 0f, a.Y - side.Y));
            vertices.Add(new Vector3(a.X + side.X, 0f, a.Y + side.Y));
        }

        for (var i = 0; i < points.Count; i++)
        {
            var j = (i + 1) % points.Count;
            int l0 = 2 * i, r0 = (2 * i) + 1, l1 = 2 * j, r1 = (2 * j) + 1;
            // Both windings, so the ribbon shows from above whichever way the track turns.
            indices.AddRange([l0, l1, r0, r0, l1, r1, l0, r0, l1, r0, r1, l1]);
        }

        var mesh = new Mesh(RibbonName) { Vertices = [.. vertices], Indices = [.. indices] };
        mesh.RecalculateNormals();
        var ribbon = new SceneObject(RibbonName);
        ribbon.AddComponent<MeshFilter>().Mesh = mesh;
        ribbon.AddComponent<MeshRenderer>().Material = new Material(RibbonName, Color.FromBytes(70, 72, 78));
    }
}
