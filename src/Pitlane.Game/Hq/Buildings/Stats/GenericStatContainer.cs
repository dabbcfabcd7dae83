/*
 * Drives a row of progress bars showing a department's stats and previews how a card swap would
 * change them. Totals and overflows are matched to bars by index, while the preview matches card
 * stats to bars by name. The preview reads the name and current value each bar already holds, so
 * the bars must be filled before it is asked for.
 */
using Pitlane.Engine;
using Pitlane.Game.Cards;

namespace Pitlane.Game.Hq.Buildings;

/// <summary>A department's up to four stat bars, and the preview of swapping one card for another.</summary>
public sealed class GenericStatContainer : Component
{
    public List<BonusProgressBar> statBars = new(4);

    public List<BonusProgressBar> StatBars => statBars;

    public void SetBarStats(string[] names, int[] values)
    {
        ArgumentNullException.ThrowIfNull(names);
        ArgumentNullException.ThrowIfNull(values);
        // Surplus names or bars are ignored, but values needs an entry for each name that reaches
        // a bar.
        for (var i = 0; i < names.Length && i < statBars.Count; i++)
        {
            // An empty name hides its bar.
            statBars[i].SceneObject.SetActive(names[i].Length > 0);
            statBars[i].SetValues(names[i], values[i]);
        }
    }

    public void SetBarOverflows(float[] overflows)
    {
        ArgumentNullException.ThrowIfNull(overflows);
        for (var i = 0; i < overflows.Length && i < statBars.Count; i++)
        {
            statBars[i].SetOverflowValue(overflows[i]);
        }
    }

    /// <summary>Previews the slot's card replaced by another: multipliers scale the bar's total, plain stats add.</summary>
    public void CheckBonusValues(Item? oldItem, Item? newItem, bool isEmptySlot)
    {
        // An empty slot still needs a non-null old card here, or the preview is cleared.
        if (oldItem is null || newItem is null)
        {
            ResetBonusValues();
            return;
        }
        var multiplier = false;
        foreach (var bar in statBars)
        {
            var name = bar.preLocStatName.ToUpperInvariant();
            int oldValue = 0, newValue = 0, current = 0;
            // With an empty slot the old value stays 0, so the new card's whole figure counts as
            // gain.
            if (!isEmptySlot)
            {
                foreach (var stat in oldItem.itemStats)
                {
                    var statName = stat.name.ToUpperInvariant();
                    // A substring match lets a longer name containing the bar's name count too; if
                    // several match, the last one wins.
                    if (statName.Contains(name, StringComparison.Ordinal))
                    {
                        oldValue = (int)MathF.Floor(stat.value);
                        multiplier = statName.Contains("MULTIPLIER", StringComparison.Ordinal);
                        current = bar.m_currentValue;
                    }
                }
            }
            foreach (var stat in newItem.itemStats)
            {
                var statName = stat.name.ToUpperInvariant();
                if (statName.Contains(name, StringComparison.Ordinal))
                {
                    newValue = (int)MathF.Floor(stat.value);
                    multiplier = statName.Contains("MULTIPLIER", StringComparison.Ordinal);
                    current = bar.m_currentValue;
                }
            }
            bar.SetBonusValue(multiplier ? MultipliedDifference(current, oldValue, newValue) : newValue - oldValue);
        }
    }

    /// <summary>A total with one multiplier percentage replaced by another, in single precision.</summary>
    public static int MultipliedDifference(int current, int oldPercent, int newPercent)
    {
        // Dividing strips the old percentage before the new one applies: 100 with 25 replaced by
        // 50 gives 80, then 120, so 20.
        var total = (float)current / ((oldPercent / 100f) + 1f) * ((newPercent / 100f) + 1f);
        return (int)MathF.Floor(total) - current;
    }

    public void ResetBonusValues()
    {
        foreach (var bar in statBars)
        {
            bar.ResetBonusValue();
        }
    }
}
