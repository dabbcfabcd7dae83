using System.Numerics;

namespace Pitlane.Engine.Text;

public sealed class TextLayoutResult
{
    public List<PlacedGlyph> Glyphs { get; } = [];

    public List<PlacedSprite> Sprites { get; } = [];

    /// <summary>Width of the widest line and height of all lines, in layout units.</summary>
    public Vector2 PreferredSize { get; internal set; }

    public int LineCount { get; internal set; }

    /// <summary>The size the base style was drawn at (below the asked size when best fit shrank it).</summary>
    public float FittedSize { get; internal set; }

    /// <summary>True when the lines need more room than the box gives.</summary>
    public bool Overflows { get; internal set; }
}
