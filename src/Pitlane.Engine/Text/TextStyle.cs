using Pitlane.Engine.Rendering;

namespace Pitlane.Engine.Text;

/// <summary>How a stretch of text looks; sizes are in layout units (the UI's reference units).</summary>
public readonly record struct TextStyle(Color Color, float Size, bool Bold = false, bool Italic = false, float MonoSpace = 0f)
{
    /// <summary>Fixed advance per character when above zero (digits that do not jiggle in timers).</summary>
    public bool IsMonoSpaced => MonoSpace > 0f;
}
