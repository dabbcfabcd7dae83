using Pitlane.Engine;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Hq.Shell;

/// <summary>
/// A threshold gauge of the top bar: the fill shows how far a value has come between the
/// thresholds it lies between, filled at once; the label shows the value.
/// </summary>
public sealed class HQGauge : Component
{
    public Image? Fill { get; set; }

    public Label? ValueText { get; set; }

    public string Unit { get; set; } = string.Empty;

    public int Value { get; private set; }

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

    public void SetValue(int value, IReadOnlyList<int> thresholds)
    {
        Value = value;
        if (Fill is { } fill)
        {
            fill.FillAmount = Progress(value, thresholds);
        }

        if (ValueText is { } text)
        {
            text.Text = Engine.Localisation.Localiser.Current.FormatNumber(value) + Unit;
        }
    }
}
