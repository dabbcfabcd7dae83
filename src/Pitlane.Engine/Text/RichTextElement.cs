using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;

namespace Pitlane.Engine.Text;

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
