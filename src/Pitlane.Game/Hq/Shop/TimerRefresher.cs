/*
 * Keeps a label showing the time left until an end date. InitTimer stores the settings and draws
 * once; enabling the component starts the repeating redraw and disabling it stops it. Each redraw
 * reads the clock afresh, so a late tick causes no drift, and it runs the callback before it
 * writes the text. A changed refresh rate or first delay counts only from the next LaunchTimer.
 */
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;
using Pitlane.Game.Clock;

namespace Pitlane.Game.Hq.Shop;

/// <summary>
/// A countdown redrawn at a fixed rate while it is shown (not every frame, unlike
/// <see cref="ShopOfferTimer"/>), which can run a completion action at every redraw once its end
/// date has passed.
/// </summary>
public sealed class TimerRefresher : Component
{
    public string stringFormatText = string.Empty;
    public Label? textContainer;
    public float refreshRate = 1f;
    public float delayBeforeFirstCall;
    public TimerFormat formatMode = TimerFormat.FullString;
    public DateTime endDate;
    public TimeSpan timeLeft;

    public Action? Callback { get; set; }

    public void InitTimer(string stringFormatText, Label textContainer, float refreshRate, DateTime endDate, TimerFormat formatMode, float delayBeforeFirstCall, Action? callback)
    {
        this.stringFormatText = stringFormatText;
        this.textContainer = textContainer;
        this.refreshRate = refreshRate;
        this.endDate = endDate;
        this.formatMode = formatMode;
        this.delayBeforeFirstCall = delayBeforeFirstCall;
        Callback = callback;
        RefreshTimer();
    }

    /// <summary>
    /// Keeps the text format already held, which OnlyTime does not read.
    /// </summary>
    public void InitTimer(Label textContainer, DateTime endDate, float refreshRate, float delayBeforeFirstCall, Action? callback) =>
        InitTimer(stringFormatText, textContainer, refreshRate, endDate, TimerFormat.OnlyTime, delayBeforeFirstCall, callback);

    public void SetEndDate(DateTime endDate)
    {
        this.endDate = endDate;
        RefreshTimer();
    }

    /// <summary>Turns the key held in <see cref="stringFormatText"/> into its text behind the tinted chronometer; once per key.</summary>
    public void SetShopTimerText() => stringFormatText = ShopTimerText.Outer(stringFormatText, TextColor);

    public void LaunchTimer()
    {
        // The earlier schedule is cancelled first, or a second launch would redraw twice per
        // period. A rate of 0 becomes 0.02 seconds, about fifty redraws a second.
        CancelInvoke(nameof(RefreshTimer));
        InvokeRepeating(nameof(RefreshTimer), delayBeforeFirstCall, Math.Max(0.02f, refreshRate));
    }

    public void RefreshTimer()
    {
        var time = TimeService.Instance;
        timeLeft = endDate - time.GetTime();
        // At exactly zero the callback still waits. One that calls SetEndDate re-enters this
        // method, so timeLeft below already holds the new span.
        if (timeLeft < TimeSpan.Zero)
        {
            Callback?.Invoke();
        }

        if (textContainer is not { } label)
        {
            return;
        }

        label.Text = formatMode == TimerFormat.OnlyTime
            ? "<sprite color=#" + ShopTimerText.Hex(TextColor) + " name=\"CHRONO\"> " + (timeLeft > TimeSpan.Zero ? time.GetTimerString(endDate) : "0" + Localiser.Current.Get("Timer.ShortSecond"))
            : ShopTimerText.Format(timeLeft, stringFormatText, formatMode);
    }

    protected override void OnEnable() => LaunchTimer();

    protected override void OnDisable() => CancelInvoke(nameof(RefreshTimer));

    private Color TextColor => textContainer?.Color ?? Palette.Text;
}
