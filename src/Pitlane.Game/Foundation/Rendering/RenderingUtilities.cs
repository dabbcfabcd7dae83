using System.Globalization;
using Pitlane.Engine;
using Pitlane.Engine.Rendering;

namespace Pitlane.Game.Foundation.Rendering;

/// <summary>
/// How far the frame is between the last two fixed steps: 0 at the older step's time, 1 at the
/// newer one's. Objects moved in steps are drawn blended by it (see <see cref="InterpolatedTransform"/>).
/// </summary>
public sealed class InterpolationController : Component
{
    private readonly double[] m_lastFixedUpdateTimes = new double[2];
    private int m_newTimeIndex;
    private static float m_interpolationFactor = 1f;

    public static float InterpolationFactor => m_interpolationFactor;

    /// <summary>The factor for a frame at <paramref name="frameTime"/> after steps at <paramref name="older"/> and <paramref name="newest"/>; 1 when both are one time.</summary>
    public static float Factor(double frameTime, double newest, double older) =>
        newest == older ? 1f : (float)((frameTime - newest) / (newest - older));

    protected override void Start()
    {
        m_lastFixedUpdateTimes[0] = m_lastFixedUpdateTimes[1] = 0;
        m_newTimeIndex = 0;
    }

    protected override void FixedUpdate()
    {
        m_newTimeIndex = 1 - m_newTimeIndex;
        m_lastFixedUpdateTimes[m_newTimeIndex] = Time.GameTimeAsDouble;
    }

    protected override void Update() =>
        m_interpolationFactor = Factor(Time.GameTimeAsDouble, m_lastFixedUpdateTimes[m_newTimeIndex], m_lastFixedUpdateTimes[1 - m_newTimeIndex]);
}

/// <summary>Pictures of what a camera sees, for backgrounds and car pictures, and the name a saved one takes.</summary>
public static class ScreenshotCapture
{
    public const string NoCameraWarning = "Trying to take a screenshot with a disabled camera";

    /// <summary>A picture of <paramref name="camera"/> (the main camera when none) at the given size, done at the end of the next frame; null without any camera.</summary>
    public static CameraCapture? TakeScreenshot(Camera? camera, int resWidth, int resHeight)
    {
        if ((camera ?? Camera.Main) is not { } shooting)
        {
            Log.Warning(NoCameraWarning);
            return null;
        }

        return CameraCapture.Request(shooting, resWidth, resHeight);
    }

    /// <summary>
    /// As <see cref="TakeScreenshot"/> with a fully transparent background; the camera clears as
    /// it did before once the picture is taken.
    /// </summary>
    public static CameraCapture? TakeTransparentScreenshot(Camera? camera, int resWidth, int resHeight)
    {
        if ((camera ?? Camera.Main) is not { } shooting)
        {
            Log.Warning(NoCameraWarning);
            return null;
        }

        var (flags, colour) = (shooting.ClearFlags, shooting.ClearColor);
        shooting.ClearFlags = ClearFlags.SolidColor;
        shooting.ClearColor = new Color(0f, 0f, 0f, 0f);
        var capture = CameraCapture.Request(shooting, resWidth, resHeight);
        capture.Completed += _ =>
        {
            shooting.ClearFlags = flags;
            shooting.ClearColor = colour;
        };
        return capture;
    }

    /// <summary>Where a saved picture of that size goes: the data folder, named by its size and the local time.</summary>
    public static string ScreenShotName(int width, int height) =>
        Path.Combine(Application.PersistentDataPath, string.Create(CultureInfo.InvariantCulture, $"screen_{width}x{height}_{DateTime.Now:yyyy-MM-dd_HH-mm-ss}.png"));
}

/// <summary>
/// Joins the meshes of an object and its children into one per material (materials compared by
/// name), so scenery built from many pieces costs one draw per material.
/// </summary>
public sealed class CombineMeshes : Component
{
    public List<MeshRenderer> Combine()
    {
        foreach (var filter in SceneObject.GetComponentsInChildren<MeshFilter>())
        {
            if (filter.SceneObject.GetComponent<MeshRenderer>() is null)
            {
                Log.Error("The mesh holder " + filter.SceneObject.Name + " has no corresponding renderer; it is left out.");
            }
        }

        // One material per name, so pieces whose materials are copies of one another join.
        var byName = new Dictionary<string, Material>(StringComparer.Ordinal);
        foreach (var renderer in SceneObject.GetComponentsInChildren<MeshRenderer>())
        {
            if (renderer.Material is { } material)
            {
                renderer.Material = byName.TryGetValue(material.Name, out var first) ? first : byName[material.Name] = material;
            }
        }

        return MeshCombiner.CombineChildren(SceneObject);
    }
}

/// <summary>The two looks scene objects may be made in; objects tagged with a look's name show only in that look.</summary>
public enum VisualStyle
{
    Toon = 0,
    HD = 1,
}

public static class VisualStyleSwitcher
{
    public static void SwitchToToon() => SwitchVisualStyle(VisualStyle.Toon);

    public static void SwitchToHD() => SwitchVisualStyle(VisualStyle.HD);

    /// <summary>Shows the objects tagged with <paramref name="style"/>'s name and hides those tagged with the other; other objects are left alone.</summary>
    public static int SwitchVisualStyle(VisualStyle style)
    {
        var count = 0;
        foreach (var renderer in Objects.FindAll<MeshRenderer>(includeInactive: true))
        {
            var tag = renderer.SceneObject.Tag;
            if (Enum.TryParse<VisualStyle>(tag, out var tagged) && tag == tagged.ToString())
            {
                renderer.SceneObject.SetActive(tagged == style);
                count++;
            }
        }

        Log.Info((count / 2).ToString(CultureInfo.InvariantCulture) + " objects switched to " + style);
        return count;
    }
}

/// <summary>Steps the engine's quality level when the developer options ask.</summary>
public sealed class QualitySettingsController : Component
{
    public static void HandleQSChange(bool up)
    {
        if (up)
        {
            Application.IncreaseQualityLevel();
        }
        else
        {
            Application.DecreaseQualityLevel();
        }
    }

    public static void HandleQSChange(int level) => Application.QualityLevel = level;

    protected override void Awake() => DevTools.SROptions.current.m_OnQualitySettingChange += HandleQSChange;

    protected override void OnDestroy() => DevTools.SROptions.current.m_OnQualitySettingChange -= HandleQSChange;
}
