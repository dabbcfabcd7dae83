/*
 * Plays a timed clip in a modal panel and reports the outcome through two events.
 * ShowRewardedVideo notes the time for the placement, builds the panel on first use and hands it
 * two callbacks. The panel's Update counts to VideoSeconds and calls the first, which raises
 * Rewarded while the panel is still on screen; the close button calls the second, which raises
 * Closed. A paid video therefore raises Rewarded first and Closed later. The recorded times feed
 * the hourly cap, and the panel's active flag feeds the availability answer.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Backend;
using Pitlane.Game.Clock;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Shell;

namespace Pitlane.Game.Ads;

/// <summary>
/// The desktop edition's rewarded videos: a modal panel that plays a five-second video with a
/// close button. It pays (raises <see cref="Rewarded"/>) only when the video ran to its end;
/// closing raises <see cref="Closed"/>. Availability and the hourly cap are developer settings;
/// every call is logged.
/// </summary>
public sealed class DesktopRewardedVideoAds : IRewardedVideoAds
{
    /// <summary>
    /// Update ends the video at this length and Redraw divides by it, so it must stay above zero;
    /// bar, car and countdown all follow a change.
    /// </summary>
    public const float VideoSeconds = 5f;
    public const int PanelOrder = 60;

    /// <summary>1: videos can be shown; 0: none is available.</summary>
    public static readonly IntSetting Available = new("AdsStandInAvailable", 1);

    /// <summary>Videos a placement may show in one hour of the game clock.</summary>
    public static readonly IntSetting PerHour = new("AdsStandInPerHour", 10);

    /// <summary>
    /// Show times from the game clock, keyed by placement. Ordinal comparison gives names that
    /// differ in case separate counts. They live only in memory, so a new instance starts from
    /// zero.
    /// </summary>
    private readonly Dictionary<string, List<DateTime>> m_shown = new(StringComparer.Ordinal);

    public event Action<string>? Rewarded;

    public event Action? Closed;

    public event Action<bool>? AvailabilityChanged;

    /// <summary>
    /// Null until the first video is shown, then reused for later ones.
    /// </summary>
    public AdVideoPanel? Panel { get; private set; }

    public bool IsRewardedVideoAvailable()
    {
        // A finished video still blocks the next one until it is closed, because IsPlaying means
        // that the panel is showing, not that time is running.
        var available = Available.Get() == 1 && Panel is not { IsPlaying: true };
        BackendEnvironment.Log.Info("Ads: rewarded video available " + available);
        return available;
    }

    public bool IsPlacementCapped(string placement)
    {
        var now = TimeService.Instance.GetTime();
        var shown = Shown(placement);
        // Times an hour old or more are dropped before counting: a video shown at 10:00 still
        // counts at 10:59 and no longer at 11:00. A PerHour of 0 caps every placement, since 0 >=
        // 0.
        shown.RemoveAll(t => now - t >= TimeSpan.FromHours(1));
        var capped = shown.Count >= PerHour.Get();
        BackendEnvironment.Log.Info("Ads: placement \"" + placement + "\" capped " + capped + " (" + shown.Count + " this hour)");
        return capped;
    }

    public void ShowRewardedVideo(string placement)
    {
        BackendEnvironment.Log.Info("Ads: show rewarded video for \"" + placement + "\"");
        // Counted at the start, so a video closed early uses up the cap too. Neither cap nor
        // availability is checked here; RewardedVideoAds.CanShow asks both beforehand.
        Shown(placement).Add(TimeService.Instance.GetTime());
        // The panel may have been destroyed while this reference remained, so a null test alone is
        // not enough.
        if (Panel is null || !Objects.IsAlive(Panel))
        {
            Panel = AdVideoPanel.Build();
        }

        Panel.Play(placement, OnEnded, OnClosed);
    }

    public void ValidateIntegration() =>
        BackendEnvironment.Log.Info("Ads: desktop stand-in, videos of " + VideoSeconds + " s, available " + Available.Get() + ", " + PerHour.Get() + " per placement and hour");

    /// <summary>Tells the listeners that videos can be shown again (the developer switch turned them on).</summary>
    public void RaiseAvailability(bool available)
    {
        // The Available setting is not changed here; IsRewardedVideoAvailable goes on reading it.
        BackendEnvironment.Log.Info("Ads: availability changed to " + available);
        AvailabilityChanged?.Invoke(available);
    }

    private void OnEnded(string placement)
    {
        BackendEnvironment.Log.Info("Ads: rewarded video for \"" + placement + "\" ran to its end");
        Rewarded?.Invoke(placement);
    }

    private void OnClosed(bool ended)
    {
        // The flag affects only the log text. Listeners learn of a completed video from Rewarded,
        // which came earlier.
        BackendEnvironment.Log.Info("Ads: rewarded video closed" + (ended ? string.Empty : " before its end"));
        Closed?.Invoke();
    }

    /// <summary>
    /// Returns the stored list itself, not a copy, so the callers' Add and RemoveAll change the
    /// record.
    /// </summary>
    private List<DateTime> Shown(string placement)
    {
        if (!m_shown.TryGetValue(placement, out var list))
        {
            list = [];
            m_shown[placement] = list;
        }

        return list;
    }
}

/// <summary>The stand-in's video: a sponsor clip drawn by code, its progress, and the close button.</summary>
public sealed class AdVideoPanel : Component
{
    /// <summary>
    /// Build fills these fields. Redraw skips a missing bar, car or countdown, and the timing runs
    /// without them.
    /// </summary>
    public Image? progress;
    public Label? countdown;
    public RectTransform? car;
    public Button? close;

    private Action<string>? m_ended;
    private Action<bool>? m_closed;
    private string m_placement = string.Empty;
    private bool m_ended2;

    public float Elapsed { get; private set; }

    public bool IsPlaying => SceneObject.ActiveSelf;

    public bool HasEnded => m_ended2;

    /// <summary>
    /// Resets the previous run before showing the panel, then redraws at once so the old full bar
    /// and reward text do not linger until the next Update.
    /// </summary>
    public void Play(string placement, Action<string> ended, Action<bool> closed)
    {
        m_placement = placement;
        m_ended = ended;
        m_closed = closed;
        m_ended2 = false;
        Elapsed = 0f;
        SceneObject.SetActive(true);
        Redraw();
    }

    /// <summary>The close button: stops the video; it pays only if it had run to its end.</summary>
    public void Close()
    {
        // A second call on a hidden panel does nothing, so one showing raises Closed at most once.
        if (!SceneObject.ActiveSelf)
        {
            return;
        }

        // Hidden before the callback: a listener to Closed may start the next video straight away,
        // and hiding afterwards would take that one off the screen.
        SceneObject.SetActive(false);
        m_closed?.Invoke(m_ended2);
    }

    protected override void Update()
    {
        if (m_ended2)
        {
            return;
        }

        Elapsed += Time.UnscaledDeltaTime;
        if (Elapsed >= DesktopRewardedVideoAds.VideoSeconds)
        {
            // Clamped so that an overshoot, say 5.02, still draws a share of exactly 1.
            Elapsed = DesktopRewardedVideoAds.VideoSeconds;
            // Set before the callback, so that a listener closing the panel from Rewarded is
            // reported as closing a finished video, and later updates cannot pay again.
            m_ended2 = true;
            m_ended?.Invoke(m_placement);
        }

        // Also runs on the finishing frame; it is what puts up the reward text, as later updates
        // return early.
        Redraw();
    }

    private void Redraw()
    {
        var share = Elapsed / DesktopRewardedVideoAds.VideoSeconds;
        if (progress is { } bar)
        {
            bar.FillAmount = share;
        }

        if (car is { } moving)
        {
            // Runs from -380 to 380: at 1.25 s the share is 0.25 and x is -190. The height set in
            // Build is kept.
            moving.AnchoredPosition = new Vector2(-380f + (760f * share), moving.AnchoredPosition.Y);
        }

        if (countdown is { } text)
        {
            // Rounded up, so the text starts at 5 and shows 1 through the last second; at 1.25 s,
            // 3.75 left reads 4.
            var left = (int)Math.Ceiling(DesktopRewardedVideoAds.VideoSeconds - Elapsed);
            text.Text = m_ended2 ? Localiser.Current.Get("Ads.RewardEarned") : Localiser.Current.Get("Ads.RewardIn", left);
        }
    }

    public static AdVideoPanel Build()
    {
        var canvas = UiFactory.Canvas("Ad Video Canvas", DesktopRewardedVideoAds.PanelOrder);
        Objects.KeepAcrossScenes(canvas.SceneObject);
        var dim = UiFactory.Image(canvas, "Dim", Color.Black.WithAlpha(0.9f));
        dim.RectTransform.Stretch();
        // Placed on the canvas object itself, so switching that object off hides the dimming,
        // frame and clip together.
        var panel = canvas.SceneObject.AddComponent<AdVideoPanel>();
        var frame = UiFactory.Panel(canvas, "Video", Palette.Panel);
        frame.RectTransform.Place(ShellUi.Centre, Vector2.Zero, new Vector2(1000f, 1100f));
        var label = ShellUi.Text(frame, "Label", "Ads.Advertisement", 34f, Palette.TextMuted, TextAlignment.MiddleLeft, upper: true, bold: true);
        label.RectTransform.Place(ShellUi.TopLeft, new Vector2(40f, -30f), new Vector2(600f, 60f));

        // The clip: a sky, a track and a car crossing it, with the sponsor's line.
        var screen = UiFactory.Image(frame, "Screen", Palette.SceneSky);
        screen.RaycastTarget = false;
        screen.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(920f, 560f), new Vector2(0.5f, 1f));
        var grass = UiFactory.Image(screen, "Grass", Palette.SceneGrass);
        grass.RaycastTarget = false;
        grass.RectTransform.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(920f, 220f), new Vector2(0.5f, 0f));
        var road = UiFactory.Image(screen, "Road", Palette.Asphalt);
        road.RaycastTarget = false;
        road.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(920f, 110f), new Vector2(0.5f, 0f));
        var line = UiFactory.Image(road, "Line", Palette.LineWhite);
        line.RaycastTarget = false;
        line.RectTransform.Place(ShellUi.Centre, Vector2.Zero, new Vector2(920f, 8f));
        var carBody = UiFactory.Image(screen, "Car", Palette.Accent, "UI/Pill", ImageType.Sliced);
        carBody.RaycastTarget = false;
        // The starting x matches the share of 0 in Redraw; change both together.
        carBody.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(-380f, 110f), new Vector2(170f, 64f), new Vector2(0.5f, 0f));
        foreach (var x in new[] { -50f, 50f })
        {
            var wheel = UiFactory.Image(carBody, "Wheel", Palette.SceneTrim, "UI/Circle");
            wheel.RaycastTarget = false;
            wheel.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(x, -18f), new Vector2(44f, 44f), new Vector2(0.5f, 0f));
        }

        panel.car = carBody.RectTransform;
        var slogan = ShellUi.Text(screen, "Slogan", "Ads.Slogan", 46f, Palette.TextDark, TextAlignment.MiddleCenter, bold: true);
        slogan.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(860f, 120f), new Vector2(0.5f, 1f));

        var track = UiFactory.Image(frame, "Progress", Palette.Background, "UI/Gauge/Background", ImageType.Sliced);
        track.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -700f), new Vector2(920f, 36f), new Vector2(0.5f, 1f));
        var fill = UiFactory.Image(track, "Fill", Palette.Warning, "UI/Gauge/Fill", ImageType.Filled);
        // Redraw moves the bar through FillAmount, which needs the Filled image type.
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        fill.RectTransform.Stretch(3f, 3f, 3f, 3f);
        panel.progress = fill;
        var countdown = UiFactory.Label(frame, "Countdown", string.Empty, 40f, Palette.Text, TextAlignment.MiddleCenter);
        countdown.Bold = true;
        countdown.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -770f), new Vector2(900f, 70f), new Vector2(0.5f, 1f));
        panel.countdown = countdown;
        var closeButton = ShellUi.Pill(frame, "Close", "Ads.Close", Palette.Secondary, 38f);
        closeButton.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(460f, 116f), new Vector2(0.5f, 0f));
        // Added once per panel; Play reuses the button without adding another listener.
        closeButton.OnClick.AddListener(panel.Close);
        panel.close = closeButton;
        // Stays hidden until Play activates it; IsPlaying reads this same flag.
        canvas.SceneObject.SetActive(false);
        return panel;
    }
}
