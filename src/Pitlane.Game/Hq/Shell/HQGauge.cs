using System.Collections;
using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Progression;

namespace Pitlane.Game.Hq.Shell;

/// <summary>
/// A progress bar over ascending thresholds: it shows where a value stands between the threshold
/// below it and the one above, with the value and the upper threshold as numbers, and can fill
/// from an old value to a new one, starting again from empty at each threshold passed.
/// </summary>
public class HQGauge : Component
{
    public const string BlockerName = "RaycastObstacle";

    /// <summary>The filled bar.</summary>
    public Image? gauge;

    /// <summary>The value shown.</summary>
    public Label? currentAmountText;

    /// <summary>The upper threshold shown.</summary>
    public Label? maxAmountText;

    /// <summary>Touches are blocked while the bar fills.</summary>
    public bool blockUserInteractionsWhileFilling;

    public int[]? thresholds;

    /// <summary>Run when an animated fill completes.</summary>
    public Action? callback;

    public Routine? fillBarCoroutine;

    /// <summary>The full-screen touch blocker shown while a blocking fill runs.</summary>
    public SceneObject? raycastObstacle;

    /// <summary>
    /// The value, written at the bar's left, never stands across the end of the fill: a fill too
    /// short to hold it puts it just past the fill's end, on the empty track, where a sliver of
    /// colour would otherwise run into its first digit.
    /// </summary>
    public bool valueClearOfFillEnd;

    /// <summary>Where the value starts from the bar's left when the fill holds it or there is none.</summary>
    public const float ValueInset = 14f;

    /// <summary>The room left between the end of a short fill and the value beside it.</summary>
    public const float ValueGap = 10f;

    public Image? Fill
    {
        get => gauge;
        set => gauge = value;
    }

    public Label? ValueText
    {
        get => currentAmountText;
        set => currentAmountText = value;
    }

    /// <summary>Written after the value by <see cref="SetValue"/> (a unit, or "/goal").</summary>
    public string Unit { get; set; } = string.Empty;

    public int Value { get; private set; }

    public bool IsFilling => fillBarCoroutine is { IsRunning: true };

    /// <summary>The fill of <paramref name="value"/> between the ascending thresholds; none known gives 0, past the last gives 1.</summary>
    public static float Progress(int value, IReadOnlyList<int> thresholds)
    {
        if (thresholds.Count == 0)
        {
            return 0f;
        }

        var low = 0;
        foreach (var high in thresholds)
        {
            if (value < high)
            {
                return high <= low ? 1f : Math.Clamp((value - low) / (float)(high - low), 0f, 1f);
            }

            low = high;
        }

        return 1f;
    }

    /// <summary>A plain showing of a value and its unit (quest and pass rows), filled at once.</summary>
    public void SetValue(int value, IReadOnlyList<int> thresholds)
    {
        Value = value;
        if (gauge is { } fill)
        {
            fill.FillAmount = Progress(value, thresholds);
        }

        if (currentAmountText is { } text)
        {
            text.Text = Engine.Localisation.Localiser.Current.FormatNumber(value) + Unit;
        }

        PlaceValue();
    }

    public void SetThresholds(int[] values) => thresholds = values;

    public void SetCallback(Action? action) => callback = action;

    /// <summary>
    /// The bounds the bar fills between for a value set at once. A value exactly on a threshold
    /// starts that threshold's span (empty bar, the next threshold above), like the animated fill.
    /// </summary>
    public static (float Lower, float Upper) ImmediateBounds(IReadOnlyList<int> t, float endValue)
    {
        var n = t.Count;
        var i = n - 1;
        for (var j = 0; j <= n - 2; j++)
        {
            if (t[j] >= endValue)
            {
                i = j;
                break;
            }
        }

        if (i == n - 1)
        {
            i = n - 2;
        }

        return t[i] >= 1 && t[i] > endValue ? (i == 0 ? 0 : t[i - 1], t[i]) : (t[i], t[i + 1]);
    }

    public void FillBarWithoutAnimation(float endValue)
    {
        if (!CheckThresholds())
        {
            Log.Error("Thresholds nill... in " + Name);
            return;
        }

        var t = thresholds!;
        if (t.Length < 2)
        {
            return;
        }

        var (lower, upper) = ImmediateBounds(t, endValue);
        SetNumber(currentAmountText, endValue);
        SetNumber(maxAmountText, upper);
        SetFill(InverseLerp(lower, upper, endValue));
        ShowBlocker(false);
    }

    /// <summary>Fills the bar from <paramref name="oldValue"/> to <paramref name="newValue"/> over the time; ignored while a fill runs.</summary>
    public virtual void StartAnim(float oldValue, float newValue, int resources, int animationTime)
    {
        if (IsFilling)
        {
            return;
        }

        ShowBlocker(false);
        fillBarCoroutine = StartRoutine(FillBar(oldValue, newValue, animationTime));
    }

    private IEnumerator FillBar(float start, float end, float time)
    {
        if (blockUserInteractionsWhileFilling)
        {
            ShowBlocker(true);
        }

        while (!Progression.Tracks.ProgressionManager.ShouldPlayCurrencyAnimation)
        {
            yield return null;
        }

        if (end < start)
        {
            // A loss (the cups of a lost race) only fills upward otherwise: the bar would stay on
            // the old value while the number already shows the new one.
            FillBarWithoutAnimation(end);
            Complete();
            yield break;
        }

        var t = CheckThresholds() ? thresholds! : [];
        var k = Array.FindIndex(t, threshold => threshold > start);
        if (k < 0)
        {
            // Nothing is left to fill: past the last threshold, or none known. The fill is over at
            // once rather than leaving the blocker up with nothing to wait for.
            SetFill(1f);
            SetNumber(currentAmountText, MathF.Truncate(end));
            ShowBlocker(false);
            Complete();
            yield break;
        }

        float lower = k == 0 ? 0 : t[k - 1];
        float upper = t[k];
        SetNumber(maxAmountText, upper);
        if (start == end)
        {
            if (upper == 0 && k + 1 < t.Length)
            {
                upper = t[k + 1];
                SetNumber(maxAmountText, upper);
            }

            SetNumber(currentAmountText, MathF.Truncate(end));
            SetFill(InverseLerp(lower, upper, end));
            ShowBlocker(false);
            fillBarCoroutine = null;
            yield break;
        }

        raycastObstacle ??= Objects.FindByName(BlockerName, includeInactive: true);
        var current = start;
        if (time <= 0f)
        {
            time = 3f;
        }

        SetFill(InverseLerp(lower, upper, start));
        var elapsed = 0f;
        while (current < end)
        {
            if (blockUserInteractionsWhileFilling)
            {
                ShowBlocker(true);
            }

            elapsed += Time.DeltaTime;
            current = start + ((end - start) * Math.Clamp(elapsed / time, 0f, 1f));
            SetFill(InverseLerp(lower, upper, current));
            SetNumber(currentAmountText, MathF.Truncate(current));
            if (current >= upper)
            {
                SetFill(0f);
                lower = upper;
                start = upper;
                var passed = k;
                k++;
                if (passed < t.Length - 1)
                {
                    upper = t[k];
                    SetNumber(maxAmountText, upper);
                }
            }

            yield return null;
        }

        ShowBlocker(false);
        Complete();
    }

    private void Complete()
    {
        fillBarCoroutine = null;
        callback?.Invoke();
    }

    private bool CheckThresholds()
    {
        if (thresholds is { Length: > 0 })
        {
            return true;
        }

        Log.Error("Thresholds are not set for the HQ gauges in " + Name);
        return false;
    }

    protected void ShowBlocker(bool show)
    {
        if (raycastObstacle is { } blocker && Objects.IsAlive(blocker))
        {
            blocker.SetActive(show);
        }
    }

    protected override void OnDisable()
    {
        ShowBlocker(false);
        fillBarCoroutine = null;
    }

    private void SetFill(float amount)
    {
        if (gauge is { } fill)
        {
            fill.FillAmount = amount;
        }

        PlaceValue();
    }

    private void SetNumber(Label? label, float value)
    {
        if (label is not null)
        {
            label.Text = value.ToString("G", Engine.Localisation.Localiser.Current.Culture);
        }

        if (ReferenceEquals(label, currentAmountText))
        {
            PlaceValue();
        }
    }

    /// <summary>Puts the value inside the fill when it holds the whole figure, else past the fill's end (see <see cref="valueClearOfFillEnd"/>).</summary>
    public void PlaceValue()
    {
        if (!valueClearOfFillEnd || currentAmountText is not { } text || gauge is not { } fill)
        {
            return;
        }

        var bar = fill.RectTransform;
        var fillEnd = bar.OffsetMin.X + (bar.Rect.Width * Math.Clamp(fill.FillAmount, 0f, 1f));
        var holdsValue = fillEnd >= ValueInset + text.PreferredSize.X + ValueGap;
        var left = fill.FillAmount <= 0f || holdsValue ? ValueInset : Math.Max(ValueInset, fillEnd + ValueGap);
        text.RectTransform.OffsetMin = new System.Numerics.Vector2(left, text.RectTransform.OffsetMin.Y);
    }

    private static float InverseLerp(float a, float b, float value) => a == b ? 0f : Math.Clamp((value - a) / (b - a), 0f, 1f);
}
