using Pitlane.Engine;

namespace Pitlane.Game.Race.Hud;

/// <summary>Marks the point of a 3D car that its grid panel follows.</summary>
public sealed class GridPanelBase : Component
{
}
