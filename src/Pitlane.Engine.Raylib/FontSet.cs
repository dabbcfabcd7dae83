using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pitlane.Engine.Raylib;

/// <summary>
/// The game's text faces, one glyph atlas per pixel size and weight, made on first use and freed
/// together. The face is a TTF shipped under data/Fonts when there is one, else the system's
/// DejaVu Sans (fonts-dejavu-core), else the small built-in bitmap font, so text always draws.
/// Needs the window's graphics context, so it lives inside the window host.
/// </summary>
public sealed class FontSet : IDisposable
{
    public static readonly IReadOnlyList<string> SystemRegularCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
    ];

    public static readonly IReadOnlyList<string> SystemBoldCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
    ];

    // Pixel sizes are rounded to steps so that a tween of the text size does not make an atlas a frame.
    private const int SizeStep = 2;
    private const int MaxPixelSize = 256;

    private readonly Dictionary<(int Size, bool Bold), Font> _atlases = [];
    private readonly int[] _codepoints = Codepoints();
    private bool _disposed;

    public FontSet(string? regularPath, string? boldPath)
    {
        RegularPath = regularPath;
        BoldPath = boldPath ?? regularPath;
    }

    /// <summary>Null when the built-in font stands in.</summary>
    public string? RegularPath { get; }

    public string? BoldPath { get; }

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
        bold ??= SystemBoldCandidates.FirstOrDefault(File.Exists);
        return new FontSet(regular, bold);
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

    public static int PixelSize(float size) => Math.Clamp((int)MathF.Round(size / SizeStep) * SizeStep, SizeStep, MaxPixelSize);

    public Font Get(float pixelSize, bool bold)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var size = PixelSize(pixelSize);
        if (_atlases.TryGetValue((size, bold), out var font))
        {
            return font;
        }
        var path = bold ? BoldPath : RegularPath;
        font = path is null ? RL.GetFontDefault() : RL.LoadFontEx(path, size, _codepoints, _codepoints.Length);
        if (path is not null && font.Texture.Id == 0)
        {
            font = RL.GetFontDefault();
        }
        else if (path is not null)
        {
            RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        _atlases[(size, bold)] = font;
        return font;
    }

    /// <summary>Size of a one-line text in pixels at the atlas that would draw it.</summary>
    public Vector2 Measure(string text, float pixelSize, bool bold)
    {
        var font = Get(pixelSize, bold);
        return RL.MeasureTextEx(font, text, pixelSize, Spacing(pixelSize));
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
