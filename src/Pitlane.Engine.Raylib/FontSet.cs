using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pitlane.Engine.Raylib;

/// <summary>
/// The game's text faces, one glyph atlas per pixel size and weight, made on first use and freed
/// together. The face is a TTF shipped under data/Fonts when there is one, else the system's
/// DejaVu Sans (fonts-dejavu-core), else the small built-in bitmap font, so text always draws.
/// Bold text uses the bold face of the same family when one is found, else the regular face drawn
/// twice a pixel apart. Needs the window's graphics context, so it lives inside the window host.
/// </summary>
public sealed class FontSet : IDisposable
{
    public static readonly IReadOnlyList<string> SystemRegularCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
    ];

    /// <summary>Where bold faces of a family are looked for when they are not shipped beside the regular one.</summary>
    public const string SystemFontsFolder = "/usr/share/fonts";

    // Pixel sizes are rounded to steps so that a tween of the text size does not make an atlas a frame.
    private const int SizeStep = 2;
    private const int MaxPixelSize = 256;

    // The smallest atlas made. A text scaled towards nothing by a tween asked for 0 or 2 pixels,
    // and at such sizes the rasteriser rounds nearly every glyph a pixel or more taller than its
    // atlas row (raylib warned for each, glyph by glyph); smaller text is drawn from this atlas
    // scaled down, which reads the same at sizes no one can read.
    public const int MinPixelSize = 8;

    private readonly Dictionary<(int Size, bool Bold), Font> _atlases = [];
    private readonly int[] _codepoints = Codepoints();
    private bool _disposed;

    public FontSet(string? regularPath, string? boldPath)
    {
        RegularPath = regularPath;
        BoldPath = regularPath is null ? null : boldPath;
    }

    /// <summary>Null when the built-in font stands in.</summary>
    public string? RegularPath { get; }

    /// <summary>Null when bold is drawn by thickening the regular face.</summary>
    public string? BoldPath { get; }

    public bool HasBoldFace => BoldPath is not null;

    /// <summary>Picks the faces: the shipped ones under <paramref name="fontsFolder"/> first, then the system's.</summary>
    public static FontSet Locate(string? fontsFolder)
    {
        string? regular = null;
        string? bold = null;
        if (fontsFolder is not null && Directory.Exists(fontsFolder))
        {
            var files = Directory.GetFiles(fontsFolder, "*.ttf").Order(StringComparer.Ordinal).ToArray();
            bold = files.FirstOrDefault(f => Path.GetFileName(f).Contains("bold", StringComparison.OrdinalIgnoreCase));
            regular = files.FirstOrDefault(f => f != bold);
        }
        regular ??= SystemRegularCandidates.FirstOrDefault(File.Exists);
        if (regular is not null)
        {
            bold ??= BoldSibling(regular, SystemFontsFolder);
        }
        return new FontSet(regular, bold);
    }

    /// <summary>
    /// The bold face of the regular face's family ("Name-Bold.ttf" for "Name.ttf" or
    /// "Name-Regular.ttf"): beside it first, then anywhere under <paramref name="searchFolder"/>;
    /// null when the family has none, so that bold never switches to another family's look.
    /// </summary>
    public static string? BoldSibling(string regularPath, string? searchFolder)
    {
        var stem = Path.GetFileNameWithoutExtension(regularPath);
        foreach (var suffix in (ReadOnlySpan<string>)["-Regular", "Regular", "-Book"])
        {
            if (stem.Length > suffix.Length && stem.EndsWith(suffix, StringComparison.OrdinalIgnoreCase))
            {
                stem = stem[..^suffix.Length];
                break;
            }
        }
        string[] names = [stem + "-Bold.ttf", stem + "Bold.ttf", stem + "_Bold.ttf"];
        var options = new EnumerationOptions { MatchCasing = MatchCasing.CaseInsensitive, IgnoreInaccessible = true };
        var beside = Path.GetDirectoryName(Path.GetFullPath(regularPath));
        foreach (var (folder, deep) in (ReadOnlySpan<(string?, bool)>)[(beside, false), (searchFolder, true)])
        {
            if (folder is null || !Directory.Exists(folder))
            {
                continue;
            }
            options.RecurseSubdirectories = deep;
            foreach (var name in names)
            {
                var found = Directory.EnumerateFiles(folder, name, options).Order(StringComparer.Ordinal).FirstOrDefault();
                if (found is not null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    /// <summary>ASCII, Latin-1, Latin Extended-A and the few typographic marks number formats and texts use.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 0x20; c <= 0x7E; c++)
        {
            list.Add(c);
        }
        for (var c = 0xA0; c <= 0x17F; c++)
        {
            list.Add(c);
        }
        list.AddRange([0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x202F, 0x20AC]);
        return [.. list];
    }

    public static int PixelSize(float size) => Math.Clamp((int)MathF.Round(size / SizeStep) * SizeStep, MinPixelSize, MaxPixelSize);

    /// <summary>Where a new atlas is counted (the renderer's frame traffic).</summary>
    internal CardTraffic? Traffic { get; set; }

    public Font Get(float pixelSize, bool bold)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var size = PixelSize(pixelSize);
        // Without a bold face, bold text shares the regular atlas and is thickened when drawn.
        bold &= HasBoldFace;
        if (_atlases.TryGetValue((size, bold), out var font))
        {
            return font;
        }
        var path = bold ? BoldPath : RegularPath;
        font = path is null ? RL.GetFontDefault() : LoadQuietly(path, size);
        if (path is not null && font.Texture.Id == 0)
        {
            font = RL.GetFontDefault();
        }
        else if (path is not null)
        {
            RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        _atlases[(size, bold)] = font;
        Traffic?.FontAtlasMade();
        return font;
    }

    // Accented capitals such as Ĵ (its circumflex over a J that dips below the line) stand taller
    // than the pixel size asked for, and raylib warns of each while it packs them, though it packs
    // and draws them whole: at every atlas, a start-up log full of warnings about nothing wrong.
    // Its other warnings here are for a file it cannot read, and the face was found on disk just
    // before; a face that still fails to load shows as the built-in font.
    private Font LoadQuietly(string path, int size)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            return RL.LoadFontEx(path, size, _codepoints, _codepoints.Length);
        }
        finally
        {
            RL.SetTraceLogLevel(RaylibHost.TraceLevel);
        }
    }

    /// <summary>Size of a one-line text in pixels at the atlas that would draw it.</summary>
    public Vector2 Measure(string text, float pixelSize, bool bold, float pixel = 1f)
    {
        var font = Get(pixelSize, bold);
        var size = RL.MeasureTextEx(font, text, pixelSize, Spacing(pixelSize));
        return bold && !HasBoldFace ? size with { X = size.X + pixel } : size;
    }

    /// <summary>
    /// One line of text with its top-left at <paramref name="topLeft"/> (y-down, whole pixels keep
    /// it crisp). <paramref name="pixel"/> is the drawn size of one window pixel, the offset of the
    /// second pass that thickens bold when there is no bold face.
    /// </summary>
    public void DrawText(string text, Vector2 topLeft, float pixelSize, bool bold, Color color, float pixel = 1f)
    {
        var font = Get(pixelSize, bold);
        var spacing = Spacing(pixelSize);
        var position = new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y));
        RL.DrawTextEx(font, text, position, pixelSize, spacing, color);
        if (bold && !HasBoldFace)
        {
            RL.DrawTextEx(font, text, position with { X = position.X + MathF.Max(1f, MathF.Round(pixel)) }, pixelSize, spacing, color);
        }
    }

    public static float Spacing(float pixelSize) => pixelSize / 40f;

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        var builtIn = RL.GetFontDefault().Texture.Id;
        foreach (var font in _atlases.Values)
        {
            // The built-in font belongs to the window and goes with it.
            if (font.Texture.Id != builtIn)
            {
                RL.UnloadFont(font);
            }
        }
        _atlases.Clear();
    }
}
