/*
 * Draws one stat as a main fill, a bonus fill and an overflow fill, all measured against the same
 * maximum. `SetValues` has to come first, because it picks that maximum and stores the current
 * value which the preview, the reset and the overflow start from. A preview repaints the fills but
 * leaves the stored value alone, so `ResetBonusValue` can put the main fill back.
 */
using System.Globalization;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;
using Pitlane.Game.Hq.Shell;

namespace Pitlane.Game.Hq.Buildings;

/// <summary>
/// A department's stat bar: the total with its unit over a bar scaled by the stat's constants,
/// and the preview of a swap (the gain or loss in its own colour over the bar).
/// </summary>
public sealed class BonusProgressBar : ProgressBar
{
    public const string MissingScaleError = "Careful; there is no cardScale set for stat: ";

    public float maxValue = 1000f;
    public bool isBuilding = true;
    public Image? m_bonusProgress;
    public Image? m_overflowProgress;
    public Label? m_bonusValue;
    public Color betterValueColor = Palette.Success;
    public Color worseValueColor = Palette.Danger;
    public Color overflowColor = Palette.Warning;
    public int m_currentValue;

    public int CurrentValue => m_currentValue;

    public string BonusText => m_bonusValue?.Text ?? string.Empty;

    public void SetValues(string statName, int value)
    {
        ArgumentNullException.ThrowIfNull(statName);
        preLocStatName = statName;
        if (StatConstants.Get(statName) is { } constants)
        {
            unit = constants.unit;
            // One stat has two scales, so the same value can fill a building's bar and a card's
            // bar differently.
            maxValue = isBuilding ? constants.buildingScale : constants.cardScale;
        }
        else
        {
            Log.Error(MissingScaleError + statName);
            // Without constants the stat is logged and measured against 1000, and the fill and
            // texts below are still set.
            maxValue = 1000f;
        }
        if (m_progress is { } bar)
        {
            bar.FillAmount = Fill(value);
        }
        if (m_statName is { } name)
        {
            name.Text = Localiser.Current.Get("ItemStat." + statName.ToUpperInvariant());
        }
        if (m_statValue is { } text)
        {
            text.Text = value.ToString("N0", Localiser.Current.Culture) + StatConstants.UnitText(unit);
        }
        m_currentValue = value;
    }

    /// <summary>
    /// Takes a change relative to the stored value: with 300 stored, -50 previews 300 becoming 250.
    /// </summary>
    public void SetBonusValue(int difference) => SetBonusValue(m_currentValue, m_currentValue + difference);

    public void SetBonusValue(int oldValue, int newValue)
    {
        if (m_bonusValue is { } text)
        {
            text.SceneObject.SetActive(true);
        }
        m_bonusProgress?.SceneObject.SetActive(true);
        if (m_progress is { } bar)
        {
            // The main fill takes the smaller value and the bonus fill the larger, so the gap
            // between them is the change. From 300 to 250 on a scale of 1000, they are 0.25 and
            // 0.3, in the worse colour.
            bar.FillAmount = Fill(Math.Min(oldValue, newValue));
        }
        var difference = newValue - oldValue;
        var color = difference > 0 ? betterValueColor : difference < 0 ? worseValueColor : Color.White;
        if (m_bonusProgress is { } bonus)
        {
            bonus.FillAmount = Fill(Math.Max(oldValue, newValue));
            bonus.Color = color;
        }
        if (m_bonusValue is { } label)
        {
            // A negative number brings its own minus sign; no change reads "+0" in white.
            label.Text = (difference >= 0 ? "+" : string.Empty) + difference.ToString(CultureInfo.InvariantCulture);
            label.Color = color;
        }
    }

    public void ResetBonusValue()
    {
        if (m_bonusValue is { } text)
        {
            text.Text = string.Empty;
        }
        if (m_progress is { } bar)
        {
            bar.FillAmount = Fill(m_currentValue);
        }
        if (m_bonusProgress is { } bonus)
        {
            bonus.FillAmount = 0f;
        }
    }

    public void SetOverflowValue(float overflow)
    {
        if (m_overflowProgress is { } over)
        {
            over.Color = overflowColor;
            over.FillAmount = Fill(m_currentValue + overflow);
        }
        if (m_statValue is { } text)
        {
            // An overflow of 1 or less leaves the number white, though the overflow fill is still
            // set.
            text.Color = overflow > 1f ? overflowColor : Color.White;
        }
    }

    public float MainFill => m_progress?.FillAmount ?? 0f;

    public float BonusFill => m_bonusProgress?.FillAmount ?? 0f;

    /// <summary>
    /// Clamps to a full bar, so 1200 on a scale of 1000 gives 1; a scale of zero or less gives an
    /// empty bar instead of a division by zero.
    /// </summary>
    private float Fill(float value) => maxValue > 0f ? Math.Clamp(value / maxValue, 0f, 1f) : 0f;
}
