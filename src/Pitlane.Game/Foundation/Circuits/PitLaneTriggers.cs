namespace Pitlane.Game.Foundation;

/// <summary>
/// Rectangles across the pit lane: <see cref="enter"/> and <see cref="camExit"/> drive the cameras;
/// <see cref="exit"/> refuels and gives a boost to any car that meets it, so it lies on the pit lane only.
/// </summary>
public struct PitLaneTriggers
{
    public TriggerRect enter;
    public TriggerRect camExit;
    public TriggerRect exit;
}
