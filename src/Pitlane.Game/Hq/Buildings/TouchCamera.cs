using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Scenes;

namespace Pitlane.Game.Hq.Buildings;

/// <summary>
/// The headquarters camera's framing of the buildings: the pose that keeps every plot in the
/// picture between the bars, and the close pose on one building when the player enters it.
/// Moves go through the view camera's glide.
/// </summary>
public sealed partial class TouchCamera : Component
{
    /// <summary>The viewing direction over the plaza: from behind the front row, high up.</summary>
    public static readonly Vector3 ViewDirection = Vector3.Normalize(new Vector3(0f, -0.78f, 1f));

    /// <summary>The share of the picture kept free at the bottom (tab bar) and the top (top bar and billboards).</summary>
    public const float BottomMargin = 0.14f;

    public const float TopMargin = 0.16f;

    // One per running game: tests run several side by side in one process.

    private static readonly PerRuntime<TouchCamera> s_instance = new();


    public static TouchCamera? Instance { get => s_instance.Value; private set => s_instance.Value = value; }

    public Camera? Camera => SceneObject.GetComponent<Camera>();

    /// <summary>
    /// The pose looking along <see cref="ViewDirection"/> at the buildings' middle from as close as
    /// keeps every point inside the picture's free band.
    /// </summary>
    public static (Vector3 Position, Vector3 Target) CenterOnBuildings(IReadOnlyList<Vector3> points, float fieldOfView, float aspect)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var target = new Vector3((min.X + max.X) / 2f, 0f, (min.Z + max.Z) / 2f);
        var rotation = Transform.LookRotation(ViewDirection, Vector3.UnitY);
        var tan = MathF.Tan(fieldOfView * MathF.PI / 360f);
        bool Fits(float distance)
        {
            var eye = target - (ViewDirection * distance);
            var inverse = Quaternion.Inverse(rotation);
            foreach (var p in points)
            {
                var local = Vector3.Transform(p - eye, inverse);
                if (local.Z <= 0.1f)
                {
                    return false;
                }
                var x = local.X / (local.Z * tan * aspect);
                var y = local.Y / (local.Z * tan);
                if (MathF.Abs(x) > 0.94f || y < -1f + (2f * BottomMargin) || y > 1f - (2f * TopMargin))
                {
                    return false;
                }
            }
            return true;
        }
        float near = 5f, far = 400f;
        for (var i = 0; i < 40; i++)
        {
            var mid = (near + far) / 2f;
            if (Fits(mid))
            {
                far = mid;
            }
            else
            {
                near = mid;
            }
        }
        // Fitting may need the target to sit lower on screen than the middle; a centred look is kept for simplicity.
        return (target - (ViewDirection * far), target);
    }

    /// <summary>The corners of every plot at ground level and at roof height.</summary>
    public static List<Vector3> PlotCorners()
    {
        var points = new List<Vector3>();
        foreach (var centre in FacilitiesManager.PlotPositions.Values)
        {
            foreach (var dx in new[] { -4.6f, 4.6f })
            {
                foreach (var dz in new[] { -3.6f, 3.6f })
                {
                    points.Add(centre + new Vector3(dx, 0f, dz));
                    points.Add(centre + new Vector3(dx, 5f, dz));
                }
            }
        }
        return points;
    }

    public (Vector3 Position, Vector3 Target) FacilitiesPose()
    {
        var screen = SceneObject.Runtime.ScreenSpace;
        var aspect = screen.WindowHeight > 0 ? screen.WindowWidth / (float)screen.WindowHeight : 0.5f;
        m_overview = CenterOnBuildings(PlotCorners(), Camera?.FieldOfView ?? 55f, aspect);
        return m_overview;
    }

    /// <summary>The close look at one building: in front of it and above, as the building screen opens.</summary>
    public static (Vector3 Position, Vector3 Target) BuildingPose(Vector3 building)
    {
        // Looking at ground in front of the building puts it in the upper half, clear of the building screen.
        var target = building + new Vector3(0f, 1.5f, -3.5f);
        return (target - (ViewDirection * 30f), target);
    }

    public void CenterOnBuildings() => SceneObject.GetComponent<HeadquartersViewCamera>()?.GlideTo(FacilitiesPose());

    public void ZoomOn(Vector3 building) => SceneObject.GetComponent<HeadquartersViewCamera>()?.GlideTo(BuildingPose(building));

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }
}
