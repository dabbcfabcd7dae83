/*
 * Turns parsed rich text into placed glyphs and sprites, with the size it needs and whether it
 * overflows the box. Layout picks the font size, running a full LayoutAtScale pass for each size
 * tried when best fit is on. A pass flattens the elements into one item per character, sprite or
 * break, lets BreakLines cut that list into index ranges, measures each line, then places the
 * items from the top line down. Heights are measured upward from the bottom of the box. Nothing is
 * kept between calls.
 */
using System.Numerics;
using System.Text;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;

namespace Pitlane.Engine.Text;

/// <summary>
/// Lays parsed text out in a box: word wrap at spaces (a word wider than the box breaks between
/// characters; no-break spaces never break), horizontal and vertical alignment, and best fit
/// (the largest size from max down to min at which the text fits). The whole string is laid out,
/// transparent characters included, so a text that types itself out never reflows.
/// </summary>
public static class TextLayout
{
    /// <summary>
    /// Side of a sprite's square as a multiple of its text size. The reserved advance and the drawn
    /// size both use it, so they stay equal.
    /// </summary>
    private const float InlineSpriteScale = 1f;

    public static TextLayoutResult Layout(RichText text, IFontMetrics metrics, TextLayoutSettings settings, float baseSize)
    {
        if (!settings.BestFit)
        {
            return LayoutAtScale(text, metrics, settings, 1f, baseSize);
        }
        var max = settings.MaxSize > 0f ? settings.MaxSize : baseSize;
        var min = Math.Clamp(settings.MinSize, 1f, max);
        TextLayoutResult? result = null;
        // Whole-unit steps: fine enough for the eye and a bounded number of passes.
        for (var size = MathF.Floor(max); size >= min; size -= 1f)
        {
            // Scaling keeps the proportions between styles: with base size 20 and a trial size of
            // 15, a run of size 30 is laid out at 22.5.
            result = LayoutAtScale(text, metrics, settings, size / baseSize, size);
            if (!result.Overflows)
            {
                return result;
            }
        }
        // If nothing fitted, the smallest size tried is returned with Overflows still set. The
        // result is null only when no whole size lies in the range, as with 20.5 to 20.8, and then
        // min itself is used.
        return result ?? LayoutAtScale(text, metrics, settings, min / baseSize, min);
    }

    private readonly record struct Item(int Codepoint, TextStyle Style, string? Sprite, Color? Tint, float Advance, bool IsBreak)
    {
        /// <summary>
        /// Only these characters allow a wrap and are left out of a line's width at its end.
        /// </summary>
        public bool IsSpace => Sprite is null && !IsBreak && (Codepoint == ' ' || Codepoint == '\t');

        /// <summary>Blank characters (no-break spaces included) take room but draw nothing.</summary>
        public bool IsBlank => Sprite is null && !IsBreak && Codepoint < 0x10000 && char.IsWhiteSpace((char)Codepoint);
    }

    /// <summary>
    /// Does one complete pass. The scale applies to the size and mono spacing of each element,
    /// while fittedSize is reported back and sizes lines that have no size of their own.
    /// </summary>
    private static TextLayoutResult LayoutAtScale(RichText text, IFontMetrics metrics, TextLayoutSettings settings, float scale, float fittedSize)
    {
        var items = new List<Item>();
        foreach (var element in text.Elements)
        {
            var style = element.Style with { Size = element.Style.Size * scale, MonoSpace = element.Style.MonoSpace * scale };
            switch (element.Kind)
            {
                case RichTextElementKind.LineBreak:
                    items.Add(new Item('\n', style, null, null, 0f, true));
                    break;
                case RichTextElementKind.Sprite:
                    items.Add(new Item(0xFFFC, style, element.SpriteName, element.SpriteTint, style.Size * InlineSpriteScale, false));
                    break;
                default:
                    // Runes make a surrogate pair one item, so wrapping cannot split it.
                    foreach (var rune in element.Text.EnumerateRunes())
                    {
                        var cp = rune.Value;
                        var advance = style.IsMonoSpaced ? style.MonoSpace : metrics.Advance(cp, style.Size, style.Bold);
                        items.Add(new Item(cp, style, null, null, advance, false));
                    }
                    break;
            }
        }

        // Without wrapping the width is infinite, so only break items end a line.
        var lines = BreakLines(items, settings.Wrap ? settings.Width : float.PositiveInfinity);
        var result = new TextLayoutResult { FittedSize = fittedSize, LineCount = lines.Count };

        // Each line is as tall as its largest character; an empty line takes the size of its break.
        var heights = new float[lines.Count];
        var ascents = new float[lines.Count];
        var widths = new float[lines.Count];
        var total = 0f;
        // Zero, negative, infinite and NaN spacing all become 1. The baseline step below divides
        // by this value, so it must not be 0.
        var spacing = settings.LineSpacing > 0f && float.IsFinite(settings.LineSpacing) ? settings.LineSpacing : 1f;
        var baseLine = metrics.LineHeight(fittedSize) * spacing;
        for (var l = 0; l < lines.Count; l++)
        {
            var (start, end) = lines[l];
            var maxSize = 0f;
            for (var k = start; k < end; k++)
            {
                maxSize = Math.Max(maxSize, items[k].Style.Size);
                if (!items[k].IsBreak)
                {
                    widths[l] += items[k].Advance;
                }
            }
            // Leaving out spaces at the end keeps them from shifting centred or right-aligned
            // lines or causing an overflow.
            widths[l] -= TrailingSpace(items, start, end);
            heights[l] = maxSize > 0f ? metrics.LineHeight(maxSize) * spacing : baseLine;
            ascents[l] = metrics.Ascent(maxSize > 0f ? maxSize : fittedSize);
            total += heights[l];
        }
        var widest = widths.Length == 0 ? 0f : widths.Max();
        result.PreferredSize = new Vector2(widest, total);
        // The small tolerance keeps float rounding in the sums from counting as overflow.
        result.Overflows = total > settings.Height + 0.001f || widest > settings.Width + 0.001f;

        // Relies on alignment values running row by row, left to right from the top: 5 gives
        // column 2 and row 1, which is middle right.
        var column = (int)settings.Alignment % 3;
        var row = (int)settings.Alignment / 3;
        // The upper edge of the text block. For a box 100 high and text 40 high this is 100, 70 or
        // 40. Text too tall for the box spills below it, on both sides, or above it.
        var top = row switch
        {
            0 => settings.Height,
            1 => (settings.Height + total) / 2f,
            _ => total,
        };
        var y = top;
        for (var l = 0; l < lines.Count; l++)
        {
            // Half of the extra line spacing goes above the text. With a natural height of 24,
            // ascent 18 and spacing 1.5, the line is 36 high and the baseline lies 18 + 6 = 24
            // below its top.
            var baseline = y - ascents[l] - ((heights[l] - (heights[l] / spacing)) / 2f);
            var x = column switch
            {
                0 => 0f,
                1 => (settings.Width - widths[l]) / 2f,
                _ => settings.Width - widths[l],
            };
            var (start, end) = lines[l];
            for (var k = start; k < end; k++)
            {
                var item = items[k];
                if (item.IsBreak)
                {
                    continue;
                }
                if (item.Sprite is not null)
                {
                    var s = item.Style.Size * InlineSpriteScale;
                    // The sprite sits on the baseline and rises a little below it, as icons in text do.
                    result.Sprites.Add(new PlacedSprite(item.Sprite, new Vector2(x, baseline - (s * 0.15f)), s, item.Tint, item.Style.Color.A));
                }
                else if (!item.IsBlank)
                {
                    // The question mark takes the place of the missing glyph but keeps the advance
                    // measured for the original character, so the line widths still hold.
                    var cp = metrics.HasGlyph(item.Codepoint) ? item.Codepoint : '?';
                    var glyphX = x;
                    if (item.Style.IsMonoSpaced)
                    {
                        // Centre the glyph in its fixed cell.
                        glyphX += (item.Advance - metrics.Advance(cp, item.Style.Size, item.Style.Bold)) / 2f;
                    }
                    result.Glyphs.Add(new PlacedGlyph(cp, new Vector2(glyphX, baseline), item.Style.Size, item.Style.Bold, item.Style.Italic, item.Style.Color, item.Advance));
                }
                // Blanks move the pen too, though they place no glyph.
                x += item.Advance;
            }
            y -= heights[l];
        }
        return result;
    }

    /// <summary>
    /// Walks back from the end of the line to the first item that is neither a space nor a break. A
    /// break adds no width, and a no-break space stops the walk.
    /// </summary>
    private static float TrailingSpace(List<Item> items, int start, int end)
    {
        var width = 0f;
        for (var k = end - 1; k >= start && (items[k].IsSpace || items[k].IsBreak); k--)
        {
            width += items[k].IsBreak ? 0f : items[k].Advance;
        }
        return width;
    }

    /// <summary>Splits items into lines [start, end); a break item ends its line.</summary>
    private static List<(int Start, int End)> BreakLines(List<Item> items, float width)
    {
        var lines = new List<(int, int)>();
        var lineStart = 0;
        var lineWidth = 0f;
        // Index of the last space on the current line, or -1 when there is none to wrap at.
        var lastBreakable = -1;
        var k = 0;
        while (k < items.Count)
        {
            var item = items[k];
            if (item.IsBreak)
            {
                lines.Add((lineStart, k + 1));
                lineStart = k + 1;
                lineWidth = 0f;
                lastBreakable = -1;
                k++;
                continue;
            }
            // Spaces never start a new line, even past the edge; the wrap waits for the next
            // visible item.
            if (item.IsSpace)
            {
                lastBreakable = k;
                lineWidth += item.Advance;
                k++;
                continue;
            }
            // The second test lets a line hold at least one item, however wide. Without it, an
            // item wider than the box would be retried forever.
            if (lineWidth + item.Advance > width + 0.001f && k > lineStart)
            {
                if (lastBreakable >= lineStart)
                {
                    // Wrap after the last space; the spaces stay at the end of the line and are not measured.
                    lines.Add((lineStart, lastBreakable + 1));
                    lineStart = lastBreakable + 1;
                }
                else
                {
                    lines.Add((lineStart, k));
                    lineStart = k;
                }
                lastBreakable = -1;
                lineWidth = 0f;
                // Items after the wrapping space move to the new line, so their width is counted
                // again. With advances of 10 and width 40, "ab cd" wraps at d, and the new line
                // starts with c at width 10.
                for (var j = lineStart; j < k; j++)
                {
                    lineWidth += items[j].Advance;
                }
                // k stays put, so the same item is tested again on the new line and may wrap once
                // more.
                continue;
            }
            lineWidth += item.Advance;
            k++;
        }
        // Empty text still gives one empty line, while a break at the very end adds no line after
        // it.
        if (lineStart < items.Count || lines.Count == 0)
        {
            lines.Add((lineStart, items.Count));
        }
        return lines;
    }

    /// <summary>The characters of a line-broken layout, for tests and logs.</summary>
    public static string Describe(TextLayoutResult result)
    {
        var sb = new StringBuilder();
        float? lastY = null;
        foreach (var g in result.Glyphs)
        {
            // A change of baseline marks a new line. Blanks, sprites and empty lines leave no
            // trace, so "ab cd" reads as abcd on one line and ab|cd when wrapped.
            if (lastY is not null && MathF.Abs(g.Position.Y - lastY.Value) > 0.01f)
            {
                sb.Append('|');
            }
            sb.Append(char.ConvertFromUtf32(g.Codepoint));
            lastY = g.Position.Y;
        }
        return sb.ToString();
    }
}
