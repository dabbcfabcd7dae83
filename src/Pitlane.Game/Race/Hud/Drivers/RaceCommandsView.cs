using Pitlane.Engine;

namespace Pitlane.Game.Race.Hud.Drivers;

/// <summary>Keeps the drivers panel and the race commands built on a race canvas until the HUD root takes them.</summary>
public sealed class RaceCommandsView : Component
{
    public DriversPanelBuilder.Commands? Commands { get; set; }
}
