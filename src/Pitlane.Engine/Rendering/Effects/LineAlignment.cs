namespace Pitlane.Engine.Rendering.Effects;

/// <summary>Which way a line's width lies.</summary>
public enum LineAlignment
{
    /// <summary>Across the view: the line reads the same from any side.</summary>
    View,

    /// <summary>Flat in the ground plane (a track outline seen from above).</summary>
    Ground,
}
