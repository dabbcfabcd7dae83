using System.Globalization;
using System.Numerics;
using System.Text;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Rendering;

namespace Pitlane.Game.Hq.Packs;

/// <summary>The printed front of each booster's blister: its own colours, stripes, a card fan and its name in the player's language.</summary>
public static class BoosterArt
{
    public const int Width = 256;
    public const int Height = 368;

    /// <summary>The boosters that have a picture; any other name gets the gold one.</summary>
    public static readonly IReadOnlyList<string> Names = ["STARTER", "BRONZE", "SILVER", "GOLD", "CHROME", "PLATINIUM", "CARBON", "DIAMOND", "BLUEPRINT"];

    private static readonly Dictionary<string, RgbaImage> s_pictures = new(StringComparer.Ordinal);

    public static (Color Top, Color Bottom, Color Trim) Colours(string name) => name switch
    {
        "STARTER" => (Palette.Accent, Palette.AccentDark, Palette.Text),
        "BRONZE" => (Color.FromBytes(205, 127, 50), Color.FromBytes(110, 60, 22), Palette.Text),
        "SILVER" => (Color.FromBytes(200, 206, 214), Color.FromBytes(98, 108, 122), Palette.TextDark),
        "CHROME" => (Palette.EffectGlow, Palette.Secondary, Palette.Text),
        "PLATINIUM" => (Palette.Text, Palette.RarityCommon, Palette.RarityRare),
        "CARBON" => (Palette.PanelLight, Palette.Background, Palette.Accent),
        "DIAMOND" => (Palette.RarityBlueprint, Palette.RarityEpic, Palette.Text),
        "BLUEPRINT" => (Palette.Secondary, Palette.Panel, Palette.RarityBlueprint),
        _ => (Palette.Credits, Color.FromBytes(176, 112, 10), Palette.TextDark),
    };

    /// <summary>The booster's name as its front prints it: the player's language, in the block face's capitals,
    /// accents kept where the face has the letter ("BOOSTER DE DÉPART") and dropped only where it has not.</summary>
    public static string PrintedName(string name)
    {
        var text = Localiser.Current.GetUpper(Shop.BoosterNameToLocString.Key(name)).Normalize(NormalizationForm.FormC);
        return string.Concat(text.Select(c => Painter.BlockTextCovers(c.ToString()) ? c.ToString() : Unmarked(c)));
    }

    private static string Unmarked(char c) => string.Concat(c.ToString().Normalize(NormalizationForm.FormD)
        .Where(d => CharUnicodeInfo.GetUnicodeCategory(d) != UnicodeCategory.NonSpacingMark));

    /// <summary>The printed name in one line, or two split at the space nearest its middle when it has one.</summary>
    public static string[] PrintedLines(string printed)
    {
        var spaces = Enumerable.Range(0, printed.Length).Where(i => printed[i] == ' ').ToList();
        if (spaces.Count == 0)
        {
            return [printed];
        }

        var split = spaces.MinBy(i => Math.Abs((2 * i) - printed.Length));
        return [printed[..split], printed[(split + 1)..]];
    }

    public static RgbaImage Front(string name)
    {
        var key = Names.Contains(name) ? name : "GOLD";
        var printed = PrintedName(key);
        if (s_pictures.TryGetValue(key + "|" + printed, out var cached))
        {
            return cached;
        }

        var (top, bottom, trim) = Colours(key);
        var image = new RgbaImage(Width, Height);
        var p = new Painter(image);
        p.VerticalGradient(0f, 0f, Width, Height, 0f, top, bottom);
        for (var i = -6; i < 12; i++)
        {
            var x = i * 34f;
            p.Line(new Vector2(x, Height), new Vector2(x + 200f, 0f), 9f, Palette.Text.WithAlpha(0.10f));
        }

        p.RoundedRectOutline(8f, 8f, Width - 16f, Height - 16f, 14f, 4f, trim.WithAlpha(0.85f));
        // A fan of three cards behind the bubble.
        for (var c = 0; c < 3; c++)
        {
            var dx = (c - 1) * 46f;
            p.RoundedRect(78f + dx, 118f + Math.Abs(c - 1) * 10f, 100f, 140f, 10f, Palette.Panel.WithAlpha(0.9f));
            p.RoundedRectOutline(78f + dx, 118f + Math.Abs(c - 1) * 10f, 100f, 140f, 10f, 4f, trim.WithAlpha(0.9f));
        }

        p.Circle(Width / 2f, 188f, 30f, Palette.Accent);
        p.Ring(Width / 2f, 188f, 30f, 5f, Palette.Text);
        const float bandTop = 284f, bandHeight = 68f;
        var lines = PrintedLines(printed);
        // An accent stands two rows over its letter: room above the first line, and one more row of gap
        // before a later line carrying one, so it does not touch the line above.
        var marked = lines.Select(Painter.BlockTextHasMarkAbove).ToArray();
        var rows = (lines.Length * 5f) + ((lines.Length - 1) * 2f) + (marked[0] ? 2f : 0f) + marked.Skip(1).Count(m => m);
        var cell = Math.Min(Math.Min(9f, (bandHeight - 12f) / rows), (Width - 44f) / (lines.Max(l => Painter.BlockTextWidth(l, 1f)) + 1f));
        p.RoundedRect(14f, bandTop, Width - 28f, bandHeight, 10f, Palette.Background.WithAlpha(0.55f));
        var y = bandTop + ((bandHeight - (rows * cell)) / 2f) + (marked[0] ? 2f * cell : 0f);
        for (var i = 0; i < lines.Length; i++)
        {
            y += i > 0 && marked[i] ? cell : 0f;
            p.BlockText(lines[i], (Width - Painter.BlockTextWidth(lines[i], cell)) / 2f, y, cell, Palette.Text);
            y += cell * 7f;
        }

        p.BlockText("PITLANE", (Width - Painter.BlockTextWidth("PITLANE", 5f)) / 2f, 28f, 5f, trim);
        image.MarkChanged();
        s_pictures[key + "|" + printed] = image;
        return image;
    }
}
