/*
 * Distinguishes three research views; an unset value is `Slots`.
 */
namespace Pitlane.Game.Hq.Buildings;

public enum ResearchView
{
    Slots,
    Running,
    Result,
}
