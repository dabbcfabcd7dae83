using System.Globalization;
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.DevTools;

/// <summary>
/// One overlay for the whole run: it caps the frame rate every frame (30 with battery saving, 600
/// with developer access, 60 otherwise) and, with developer access, shows a frames-per-second
/// counter and the time rate: its two buttons run the game clock up to ten times faster (real
/// time, polls and fades by the real clock, is unchanged), the badge shows while above 1.
/// </summary>
public sealed class DebugScript : Component
{
    public const string BatteryEcoKey = "BatteryEco";
    public const int BatteryFrameRate = 30;
    public const int DeveloperFrameRate = 600;
    public const int NormalFrameRate = 60;
    public const int SortOrder = 70;
    public const int MaximumTimeRate = 10;

    public Label? fpsText;
    public Label? timerText;
    public float deltaTime;
    public float fps;
    private SceneObject? m_widgets;

    // One per running game: tests run several side by side in one process.

    private static readonly PerRuntime<DebugScript> s_instance = new();


    public static DebugScript? Instance { get => s_instance.Value; private set => s_instance.Value = value; }

    /// <summary>The time rate: how many times faster than normal the game clock runs; never below 1.</summary>
    public int TimeRate { get; private set; } = 1;

    /// <summary>Makes the overlay once per run, kept across scenes.</summary>
    public static DebugScript Ensure()
    {
        if (Instance is { } live && Objects.IsAlive(live))
        {
            return live;
        }

        var holder = new SceneObject("Debug Overlay");
        Objects.KeepAcrossScenes(holder);
        var overlay = holder.AddComponent<DebugScript>();
        overlay.BuildWidgets();
        return overlay;
    }

    /// <summary>The frame-rate cap for these settings.</summary>
    public static int FrameRateCap(int batteryEco, bool developer) =>
        batteryEco == 1 ? BatteryFrameRate : developer ? DeveloperFrameRate : NormalFrameRate;

    /// <summary>The counter's colour for a window's count: green above 25, orange above 15, red otherwise.</summary>
    public static Color CounterColor(float count) =>
        count > 25f ? Palette.Success : count > 15f ? new Color(1f, 0.5f, 0f) : Palette.Danger;

    public void ActivateDebuger()
    {
        var developer = DeveloperAccess.Granted;
        ActivateObjects(developer);
        Application.TargetFrameRate = FrameRateCap(Settings.GetInt(BatteryEcoKey, 0), developer);
    }

    public void ActivateObjects(bool shown) => m_widgets?.SetActive(shown);

    public void ResetTimeRate() => SetTimeRate(1);

    public void IncrementTimeRate() => SetTimeRate(TimeRate + 1);

    public void DecrementTimeRate() => SetTimeRate(TimeRate - 1);

    protected override void Awake()
    {
        if (Instance is { } other && Objects.IsAlive(other) && !ReferenceEquals(other, this))
        {
            Objects.Destroy(SceneObject);
            return;
        }

        Instance = this;
    }

    protected override void Start()
    {
        ActivateDebuger();
        ResetTimeRate();
    }

    protected override void Update()
    {
        Count(Time.UnscaledDeltaTime);
        ActivateDebuger();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    /// <summary>One frame of the counter: a window fills for a second, then shows its count (the closing frame is not counted).</summary>
    public void Count(float frameSeconds)
    {
        if (deltaTime < 1f)
        {
            fps++;
            deltaTime += frameSeconds;
            return;
        }

        if (fpsText is { } text)
        {
            text.Text = "FPS : " + MathF.Ceiling(fps).ToString(CultureInfo.InvariantCulture);
            text.Color = CounterColor(fps);
        }

        deltaTime = 0f;
        fps = 0f;
    }

    private void SetTimeRate(int rate)
    {
        // Below 1 time would stand still or run back.
        TimeRate = Math.Clamp(rate, 1, MaximumTimeRate);
        Time.Rate = TimeRate;
        if (timerText is { } badge)
        {
            badge.Text = "<sprite name=\"CHRONO\">x" + TimeRate.ToString(CultureInfo.InvariantCulture);
            badge.SceneObject.SetActive(TimeRate > 1);
        }
    }

    private void BuildWidgets()
    {
        var canvas = UiFactory.Canvas("Debug Overlay Canvas", SortOrder);
        canvas.Transform.SetParent(Transform, false);
        m_widgets = canvas.SceneObject;
        fpsText = UiFactory.Label(canvas, "FPS", "FPS : 0", 26f, Palette.Success);
        fpsText.Bold = true;
        fpsText.RaycastTarget = false;
        fpsText.RectTransform.Place(new Vector2(0f, 0f), new Vector2(16f, 12f), new Vector2(220f, 40f), new Vector2(0f, 0f));
        timerText = UiFactory.Label(canvas, "Time Rate", string.Empty, 26f, Palette.Text);
        timerText.RaycastTarget = false;
        timerText.RectTransform.Place(new Vector2(0f, 0f), new Vector2(290f, 12f), new Vector2(160f, 40f), new Vector2(0f, 0f));
        timerText.SceneObject.SetActive(false);
        // Small, in the corner beside the counter: the screens under them keep their controls.
        RateButton(canvas, "Slower", "-", new Vector2(150f, 6f), DecrementTimeRate);
        RateButton(canvas, "Faster", "+", new Vector2(218f, 6f), IncrementTimeRate);
    }

    private static void RateButton(Canvas canvas, string name, string text, Vector2 position, Action press)
    {
        var button = UiFactory.Button(canvas, "Time Rate " + name, text, Palette.PanelLight.WithAlpha(0.85f), Palette.Text, 34f);
        button.GetComponent<RectTransform>()!.Place(Vector2.Zero, position, new Vector2(60f, 48f), Vector2.Zero);
        button.OnClick.AddListener(() => press());
    }
}

/// <summary>
/// The developer's relaxed race launch: while on, the play button opens the world map without a
/// full team and a launch keeps the race profile a harness prepared. Off at each launch, never
/// saved, and never on without developer access.
/// </summary>
public static class DeveloperMode
{
    private static bool s_activated;

    public static bool Activated
    {
        get => s_activated && DeveloperAccess.Granted;
        set => s_activated = value;
    }
}
