using Pitlane.Engine.Rendering;
using Pitlane.Engine.Art;

namespace Pitlane.Engine.Text;

/// <summary>How a stretch of text looks; sizes are in layout units (the UI's reference units).</summary>
public readonly record struct TextStyle(Color Color, float Size, bool Bold = false, bool Italic = false, float MonoSpace = 0f)
{
    /// <summary>Fixed advance per character when above zero (digits that do not jiggle in timers).</summary>
    public bool IsMonoSpaced => MonoSpace > 0f;
}

public enum RichTextElementKind
{
    Text = 0,
    Sprite = 1,
    LineBreak = 2,
}

/// <summary>
/// One piece of parsed text: a run of characters in one style, an inline sprite (tinted or in its
/// own colours) or a forced line break.
/// </summary>
public readonly record struct RichTextElement(RichTextElementKind Kind, string Text, TextStyle Style, string SpriteName = "", Color? SpriteTint = null)
{
    public static RichTextElement Run(string text, TextStyle style) => new(RichTextElementKind.Text, text, style);

    public static RichTextElement Sprite(string name, TextStyle style, Color? tint) => new(RichTextElementKind.Sprite, "", style, name, tint);

    public static RichTextElement Break(TextStyle style) => new(RichTextElementKind.LineBreak, "", style);
}

/// <summary>The result of parsing: elements in reading order; the plain characters without tags.</summary>
public sealed class RichText
{
    public RichText(IReadOnlyList<RichTextElement> elements) => Elements = elements;

    public IReadOnlyList<RichTextElement> Elements { get; }

    /// <summary>The visible characters (sprites count as one object replacement character).</summary>
    public string PlainText => string.Concat(Elements.Select(e => e.Kind switch
    {
        RichTextElementKind.Text => e.Text,
        RichTextElementKind.Sprite => "\uFFFC",
        _ => "\n",
    }));
}
