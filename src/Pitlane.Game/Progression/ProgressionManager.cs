namespace Pitlane.Game.Progression;

/// <summary>
/// Whether currency and gauge animations may play now. Nothing holds them back yet, so the answer
/// is always yes; the landing of a gauge's first icon confirms it.
/// </summary>
public sealed class ProgressionManager
{
    public static ProgressionManager Instance { get; } = new();

    public bool ShouldPlayCurrencyAnimation { get; set; } = true;
}
