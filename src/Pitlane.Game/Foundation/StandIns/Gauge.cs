namespace Pitlane.Game.Race.Hud;

/// <summary>A filling gauge widget of the race screens. Stand-in: the race HUD replaces this file.</summary>
public class Gauge
{
}
