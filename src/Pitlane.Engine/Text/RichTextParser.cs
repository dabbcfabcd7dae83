/*
 * Turns marked-up text into a flat list of styled runs, sprites and line breaks for TextLayout to
 * place. Parse walks the string once, buffering visible characters and keeping open tags as stacks
 * and counters, from which the current style is derived over the base style. Before a tag changes
 * the style or adds an element, the buffer is flushed under the style in force. The Try helpers
 * read tag values, and when one refuses, the tag is kept as text. Parsing state is local to the
 * call; the shared colour table is only read.
 */
using System.Globalization;
using System.Text;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;

namespace Pitlane.Engine.Text;

/// <summary>
/// Reads the markup the game writes into its texts: &lt;color=#rgb|#rrggbb|#rrggbbaa|name&gt;,
/// &lt;b&gt;, &lt;i&gt;, &lt;size=N|N%|Nem&gt;, &lt;mspace=N|Nem&gt;, &lt;sprite name="X" color=#..&gt;
/// (attributes in either order), &lt;br&gt;, &lt;noparse&gt; and their closing tags. A tag it does
/// not know, or one with a value it cannot read, stays in the text as typed, so a player's
/// "&lt;3" or a stray bracket is never swallowed. Texts typed by players are shown with
/// <see cref="ParsePlain"/>, which reads no markup at all.
/// </summary>
public static class RichTextParser
{
    /// <summary>
    /// Matched without regard to case, so Red and RED both work. Values that start with # are read
    /// as hex and do not reach this table.
    /// </summary>
    private static readonly Dictionary<string, Color> NamedColours = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White,
        ["black"] = Color.Black,
        ["red"] = new(1f, 0f, 0f),
        ["green"] = new(0f, 1f, 0f),
        ["blue"] = new(0f, 0f, 1f),
        ["yellow"] = new(1f, 0.92f, 0.016f),
        ["orange"] = new(1f, 0.5f, 0f),
        ["purple"] = new(0.63f, 0.13f, 0.94f),
        ["grey"] = new(0.5f, 0.5f, 0.5f),
        ["gray"] = new(0.5f, 0.5f, 0.5f),
    };

    /// <summary>
    /// Null gives an empty result. Newlines still become break elements, so the text keeps its
    /// lines while its tags show as typed.
    /// </summary>
    public static RichText ParsePlain(string? text, TextStyle style)
    {
        var elements = new List<RichTextElement>();
        AppendWithBreaks(elements, text ?? "", style);
        return new RichText(elements);
    }

    public static RichText Parse(string? text, TextStyle baseStyle)
    {
        text ??= "";
        var elements = new List<RichTextElement>();
        // The top of each stack is the value in force, and popping it restores the one outside:
        // with blue opened inside red, closing blue brings red back.
        var colours = new Stack<Color>();
        var sizes = new Stack<float>();
        var spaces = new Stack<float>();
        // Counters let bold and italic nest, so text after an inner closing tag stays bold until
        // the outer one closes.
        var bold = 0;
        var italic = 0;
        var noParse = false;
        var pending = new StringBuilder();

        // Derived on each call, so there is no style copy to keep in step with the stacks. A base
        // style that is already bold or italic stays so whatever the tags do.
        TextStyle Current() => baseStyle with
        {
            Color = colours.Count > 0 ? colours.Peek() : baseStyle.Color,
            Size = sizes.Count > 0 ? sizes.Peek() : baseStyle.Size,
            Bold = baseStyle.Bold || bold > 0,
            Italic = baseStyle.Italic || italic > 0,
            MonoSpace = spaces.Count > 0 ? spaces.Peek() : baseStyle.MonoSpace,
        };

        // Must run before the stacks or counters change, since it styles the buffered text with
        // Current() at the moment of the call. Flushing after a push would give the earlier text
        // the new style.
        void Flush()
        {
            if (pending.Length > 0)
            {
                AppendWithBreaks(elements, pending.ToString(), Current());
                pending.Clear();
            }
        }

        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c != '<')
            {
                pending.Append(c);
                i++;
                continue;
            }
            var close = text.IndexOf('>', i + 1);
            // With no closing bracket ahead there can be no further tag, so the rest is plain
            // text; the Flush after the loop still emits it.
            if (close < 0)
            {
                pending.Append(text, i, text.Length - i);
                break;
            }
            var body = text.AsSpan(i + 1, close - i - 1);
            // Inside noparse only its own closing tag is acted on. Anything else up to the bracket
            // is copied, brackets included.
            if (noParse)
            {
                if (body.Equals("/noparse", StringComparison.OrdinalIgnoreCase))
                {
                    noParse = false;
                }
                else
                {
                    pending.Append(text, i, close - i + 1);
                }
                i = close + 1;
                continue;
            }
            var handled = true;
            // Taken before the switch changes anything, so em lengths count from the size around
            // the tag, and sprites and breaks carry the surrounding style.
            var style = Current();
            var (name, value) = SplitTag(body);
            // A case whose when clause fails drops to default, which is how a known tag with an
            // unreadable value stays as typed.
            switch (name)
            {
                // Needs no flush, because the style does not change and the text on both sides can
                // join one run.
                case "noparse":
                    noParse = true;
                    break;
                case "br":
                    Flush();
                    elements.Add(RichTextElement.Break(style));
                    break;
                case "b":
                    Flush();
                    bold++;
                    break;
                case "/b":
                    Flush();
                    // Stops at 0 so that a stray closing tag cannot cancel a later opening one.
                    bold = Math.Max(0, bold - 1);
                    break;
                case "i":
                    Flush();
                    italic++;
                    break;
                case "/i":
                    Flush();
                    italic = Math.Max(0, italic - 1);
                    break;
                case "color" when TryColour(value, out var colour):
                    Flush();
                    colours.Push(colour);
                    break;
                case "/color":
                    Flush();
                    // On an empty stack this does nothing, so a surplus closing tag disappears
                    // from the text and the base colour stays.
                    colours.TryPop(out _);
                    break;
                // Em counts from the size in force, percent from the base size. With a base of 20,
                // 2em inside 2em gives 80, while 50% at the same place gives 10.
                case "size" when TryLength(value, style.Size, baseStyle.Size, percentAllowed: true, out var size):
                    Flush();
                    sizes.Push(size);
                    break;
                case "/size":
                    Flush();
                    sizes.TryPop(out _);
                    break;
                // The cell width is fixed in units when the tag is read, so a size tag inside it
                // leaves it unchanged. A percent value is refused.
                case "mspace" when TryLength(value, style.Size, style.Size, percentAllowed: false, out var advance):
                    Flush();
                    spaces.Push(advance);
                    break;
                case "/mspace":
                    Flush();
                    spaces.TryPop(out _);
                    break;
                // Gets the whole body because SplitTag stops at the space after the tag name and
                // returns no value for the attribute form.
                case "sprite" when TrySprite(body, out var spriteName, out var tint):
                    Flush();
                    elements.Add(RichTextElement.Sprite(spriteName, style, tint));
                    break;
                default:
                    handled = false;
                    break;
            }
            if (!handled)
            {
                pending.Append(text, i, close - i + 1);
            }
            i = close + 1;
        }
        Flush();
        return new RichText(elements);
    }

    /// <summary>
    /// Cuts the text at each LF into runs and breaks, all in one style. Empty stretches add no run:
    /// a, LF, LF, b gives a run, two breaks and a run. A CR at the very end of the text is dropped
    /// too.
    /// </summary>
    private static void AppendWithBreaks(List<RichTextElement> elements, string text, TextStyle style)
    {
        var start = 0;
        // Runs one step past the last character so that the end of the text closes the last run;
        // that step adds no break.
        for (var k = 0; k <= text.Length; k++)
        {
            if (k < text.Length && text[k] != '\n')
            {
                continue;
            }
            var end = k;
            // A CR before an LF is part of the line ending, not a character to draw.
            if (end > start && text[end - 1] == '\r')
            {
                end--;
            }
            if (end > start)
            {
                elements.Add(RichTextElement.Run(text[start..end], style));
            }
            if (k < text.Length)
            {
                elements.Add(RichTextElement.Break(style));
            }
            start = k + 1;
        }
    }

    /// <summary>"color=#fff" -> ("color", "#fff"); "/b" -> ("/b", ""); "sprite name=.." -> ("sprite", ...).</summary>
    private static (string Name, string Value) SplitTag(ReadOnlySpan<char> body)
    {
        // The name ends at the first equals sign or space, and only an equals sign right there
        // brings a value. "size =20" gives the name size with an empty value, which TryLength
        // refuses.
        var end = 0;
        while (end < body.Length && body[end] != '=' && body[end] != ' ')
        {
            end++;
        }
        var name = body[..end].ToString().ToLowerInvariant();
        var value = end < body.Length && body[end] == '=' ? Unquote(body[(end + 1)..].Trim()) : "";
        return (name, value);
    }

    private static string Unquote(ReadOnlySpan<char> value)
    {
        // The length test keeps a lone quote mark from serving as both ends. Quotes that do not
        // match stay in the value.
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0])
        {
            value = value[1..^1];
        }
        return value.ToString();
    }

    private static bool TryColour(string value, out Color colour)
    {
        if (value.StartsWith('#'))
        {
            return Color.TryParseHex(value, out colour);
        }
        return NamedColours.TryGetValue(value, out colour);
    }

    /// <summary>
    /// "12" units, "150%" of the base size, "0.6em" of the current size. Negative and non-finite
    /// values are refused so a bad tag cannot make text vanish or explode.
    /// </summary>
    private static bool TryLength(string value, float currentSize, float percentBase, bool percentAllowed, out float result)
    {
        result = 0f;
        var span = value.AsSpan().Trim();
        var scale = 1f;
        var relativeTo = 0f;
        // The suffix picks what the number is relative to. With a base of 20, "150%" gives 150 *
        // 0.01 * 20 = 30; "0.6em" inside size 30 gives 18; "12px" and "12" both give 12.
        if (span.EndsWith("em", StringComparison.OrdinalIgnoreCase))
        {
            span = span[..^2];
            relativeTo = currentSize;
        }
        else if (percentAllowed && span.EndsWith("%"))
        {
            span = span[..^1];
            relativeTo = percentBase;
            scale = 0.01f;
        }
        else if (span.EndsWith("px", StringComparison.OrdinalIgnoreCase))
        {
            span = span[..^2];
        }
        // The invariant culture makes the point the decimal mark on every machine. The finite test
        // is needed because TryParse accepts NaN and infinity.
        if (!float.TryParse(span, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) || !float.IsFinite(number) || number < 0f)
        {
            return false;
        }
        result = relativeTo > 0f ? number * scale * relativeTo : number;
        return true;
    }

    /// <summary>Reads name="X" (or sprite="X") and an optional color=#..., in either order.</summary>
    private static bool TrySprite(ReadOnlySpan<char> body, out string spriteName, out Color? tint)
    {
        spriteName = "";
        tint = null;
        // The caller has already matched the tag name as sprite in any letter case, so cutting its
        // length leaves just the attributes.
        var rest = body["sprite".Length..];
        if (rest.Length > 0 && rest[0] == '=')
        {
            // <sprite="X" ...> names the sprite directly.
            rest = " name" + rest.ToString();
        }
        foreach (var (key, value) in Attributes(rest.ToString()))
        {
            if (key.Equals("name", StringComparison.OrdinalIgnoreCase))
            {
                spriteName = value;
            }
            else if (key.Equals("color", StringComparison.OrdinalIgnoreCase))
            {
                // An unreadable colour refuses the whole tag, which then shows as typed.
                if (!TryColour(value, out var colour))
                {
                    return false;
                }
                tint = colour;
            }
        }
        // A name is required. Attributes with other keys are ignored, and if the name is repeated
        // the last one wins.
        return spriteName.Length > 0;
    }

    /// <summary>
    /// Takes a string because an iterator cannot hold a span across its yields. Pairs come out in
    /// the order written, with the quotes removed.
    /// </summary>
    private static IEnumerable<(string Key, string Value)> Attributes(string text)
    {
        var i = 0;
        while (i < text.Length)
        {
            while (i < text.Length && text[i] == ' ')
            {
                i++;
            }
            var keyStart = i;
            while (i < text.Length && text[i] != '=' && text[i] != ' ')
            {
                i++;
            }
            var key = text[keyStart..i];
            // A bare word gives an empty value. An empty key here means only spaces were left, so
            // i is at the end and continue leaves the loop.
            if (i >= text.Length || text[i] != '=')
            {
                if (key.Length > 0)
                {
                    yield return (key, "");
                }
                continue;
            }
            i++;
            string value;
            if (i < text.Length && (text[i] == '"' || text[i] == '\''))
            {
                var quote = text[i];
                var endQuote = text.IndexOf(quote, i + 1);
                // A missing closing quote takes the rest of the text as the value, and the Min
                // below then keeps i within the string.
                endQuote = endQuote < 0 ? text.Length : endQuote;
                value = text[(i + 1)..endQuote];
                i = Math.Min(text.Length, endQuote + 1);
            }
            else
            {
                var valueStart = i;
                while (i < text.Length && text[i] != ' ')
                {
                    i++;
                }
                value = text[valueStart..i];
            }
            yield return (key, value);
        }
    }
}
