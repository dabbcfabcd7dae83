namespace Pitlane.Engine.Rendering.Effects;

/// <summary>Which way a line's width lies.</summary>
public enum LineAlignment
{
    /// <summary>Across the view: the line reads the same from any side.</summary>
    View,

    /// <summary>Flat in the ground plane (a track outline seen from above).</summary>
    Ground,

    /// <summary>
    /// Across a fixed direction toward its viewer (<see cref="LineRenderer.Facing"/>): a line only a
    /// camera straight in front of it sees (a map in its own plane) is then built once, not again
    /// whenever the main camera moves.
    /// </summary>
    Facing,
}
