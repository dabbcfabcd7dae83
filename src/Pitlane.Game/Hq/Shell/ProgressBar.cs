using Pitlane.Engine;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Hq.Shell;

/// <summary>A stat bar: the stat's localised name, its value with a unit, and a filled bar.</summary>
public class ProgressBar : Component
{
    public Label? m_statName;
    public Label? m_statValue;
    public Image? m_progress;
    public Image? m_background;
    public string unit = string.Empty;
    public string preLocStatName = string.Empty;

    public string PreLocStatName => preLocStatName;

    public string StatName => m_statName?.Text ?? string.Empty;

    /// <summary>Shows a stat; a multiplier (the lower-case word in its name) reads as a bonus with a plus sign.</summary>
    public virtual void SetValues(string statName, string statValue, float filledProgress, string unit)
    {
        this.unit = unit;
        preLocStatName = statName;
        if (m_statName is { } name)
        {
            name.Text = Localiser.Current.Get("ItemStat." + statName.ToUpperInvariant());
        }

        if (m_statValue is { } value)
        {
            value.Text = (statName.Contains("multiplier", StringComparison.Ordinal) ? "+" : string.Empty) + statValue + unit;
        }

        if (m_progress is { } bar)
        {
            bar.FillAmount = filledProgress;
        }
    }

    /// <summary>The gain an upgrade would bring, in green before the current value.</summary>
    public void AddUpgradeText(int amount)
    {
        if (m_statValue is { } value)
        {
            value.Text = "<size=35><color=#00ff42>+" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + "</color></size>   " + value.Text;
        }
    }

    public virtual void SetColors(Color statColor, Color valueColor, Color backgroundColor)
    {
        if (m_progress is { } bar)
        {
            bar.Color = statColor;
        }

        if (m_statName is { } name)
        {
            name.Color = statColor;
        }

        if (m_background is { } back)
        {
            back.Color = backgroundColor;
        }

        if (m_statValue is { } value)
        {
            value.Color = valueColor;
        }
    }

    public void SetColor(Color statColor)
    {
        if (m_progress is { } bar)
        {
            bar.Color = statColor;
        }
    }
}
