using Pitlane.Engine.Art;

namespace Pitlane.Engine.Text;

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
