using Pitlane.Engine;
using Pitlane.Engine.Rendering.Cameras;

namespace Pitlane.Game.Race.Scene.Cars;

/// <summary>The four camera spots around a car that the start grid cuts between.</summary>
public sealed class GridCam : Component
{
    public const string ObjectName = "Grid Cams";
    public const string PanelAnchorName = "Grid Panel";

    public VirtualCamera[] cam = [];
}
