/*
 * Carries the gauge that filled, so listeners can tell several gauges apart.
 */
using Pitlane.Game.Race.Hud;

namespace Pitlane.Game.Foundation;

public sealed class OnGaugeFilled : IGameEvent
{
    public Gauge gaugeSource;

    public OnGaugeFilled(Gauge gaugeSource)
    {
        this.gaugeSource = gaugeSource;
    }
}
