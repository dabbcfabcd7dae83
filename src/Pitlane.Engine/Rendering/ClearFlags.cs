namespace Pitlane.Engine.Rendering;

public enum ClearFlags
{
    /// <summary>Clear colour and depth (a transparent clear colour gives a transparent picture).</summary>
    SolidColor,
    /// <summary>Keep what earlier cameras drew; clear depth only.</summary>
    DepthOnly,
    Nothing,
}
