/*
 * Collects pictures through Add and lays them out in Build, which returns a Sprite for each,
 * pointing at its page and unpadded rectangle. A cursor runs along a row, moves on by the row's
 * height when the width is used up, and opens a new page when the height is. Build empties the
 * pending list but keeps the pages, so a later Add and Build starts on a fresh page.
 */
namespace Pitlane.Engine.Art;

/// <summary>
/// Packs pictures into square pages row by row (tallest first keeps the rows tight). Each picture
/// is framed by a copy of its own edge pixels, so bilinear sampling at a region's rim never pulls
/// in a neighbour's colours.
/// </summary>
public sealed class SpriteAtlas
{
    private const int Padding = 2;
    private readonly List<RgbaImage> _pages = [];
    private readonly List<(string Name, RgbaImage Image, SpriteBorder Border)> _pending = [];

    public SpriteAtlas(int pageSize = 2048)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(pageSize, 16);
        PageSize = pageSize;
    }

    public int PageSize { get; }

    public IReadOnlyList<RgbaImage> Pages => _pages;

    public void Add(string name, RgbaImage image, SpriteBorder border = default)
    {
        // The frame counts towards the size, so a 64-pixel page takes at most 60 x 60. Build
        // relies on this: a picture that passes fits on an empty page.
        if (image.Width + (2 * Padding) > PageSize || image.Height + (2 * Padding) > PageSize)
        {
            throw new ArgumentException($"Picture \"{name}\" ({image.Width} x {image.Height}) is larger than an atlas page.", nameof(image));
        }
        _pending.Add((name, image, border));
    }

    /// <summary>Places every added picture and returns the sprites in the order they were added.</summary>
    public IReadOnlyList<Sprite> Build()
    {
        // The index travels with each picture so that the result can be filled in Add order
        // despite the sort; it also settles equal heights.
        var order = _pending.Select((p, i) => (p, i)).OrderByDescending(x => x.p.Image.Height).ThenBy(x => x.i).ToList();
        var sprites = new Sprite[_pending.Count];
        RgbaImage? page = null;
        int cursorX = 0, cursorY = 0, rowHeight = 0;
        foreach (var ((name, image, border), index) in order)
        {
            var w = image.Width + (2 * Padding);
            var h = image.Height + (2 * Padding);
            // Wrapping comes before the page check, which needs the new cursorY. With two 40 x 40
            // pictures on a 64-pixel page, 44 + 44 exceeds 64 across and then down, so the second
            // opens a page.
            if (page is not null && cursorX + w > PageSize)
            {
                cursorX = 0;
                cursorY += rowHeight;
                rowHeight = 0;
            }
            if (page is null || cursorY + h > PageSize)
            {
                page = new RgbaImage(PageSize, PageSize);
                _pages.Add(page);
                cursorX = 0;
                cursorY = 0;
                rowHeight = 0;
            }
            var x = cursorX + Padding;
            var y = cursorY + Padding;
            page.Blit(image, x, y);
            Extrude(page, x, y, image.Width, image.Height);
            sprites[index] = new Sprite(name, page, x, y, image.Width, image.Height, border);
            cursorX += w;
            rowHeight = Math.Max(rowHeight, h);
        }
        _pending.Clear();
        return sprites;
    }

    private static void Extrude(RgbaImage page, int x, int y, int w, int h)
    {
        // Runs past both sides, and the clamp fills the corner blocks with the corner pixel, so
        // the second loop needs only the picture's own rows.
        for (var i = -Padding; i < w + Padding; i++)
        {
            var sx = Math.Clamp(i, 0, w - 1);
            for (var p = 1; p <= Padding; p++)
            {
                page.SetPixel(x + i, y - p, page.GetPixel(x + sx, y));
                page.SetPixel(x + i, y + h - 1 + p, page.GetPixel(x + sx, y + h - 1));
            }
        }
        for (var j = 0; j < h; j++)
        {
            for (var p = 1; p <= Padding; p++)
            {
                page.SetPixel(x - p, y + j, page.GetPixel(x, y + j));
                page.SetPixel(x + w - 1 + p, y + j, page.GetPixel(x + w - 1, y + j));
            }
        }
    }
}
