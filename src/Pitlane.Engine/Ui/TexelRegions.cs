using Pitlane.Engine.Rendering;

namespace Pitlane.Engine.Ui;

/// <summary>What the texels under a rectangle of the interface are like.</summary>
public enum TexelRegion : byte
{
    /// <summary>Texels that differ in alpha (a rounded corner, an icon).</summary>
    Mixed,

    /// <summary>Opaque texels of several colours (a gradient).</summary>
    Opaque,

    /// <summary>Opaque white texels, or no picture: the vertex colour is what shows.</summary>
    White,
}

/// <summary>
/// Tells what the texels under a rectangle of the interface are like, remembering the answer for
/// each page and region: the pictures change rarely and the same panels come back every frame.
/// </summary>
public sealed class TexelRegions
{
    private readonly Dictionary<(ITextureSource Page, int Version, int X0, int Y0, int X1, int Y1), TexelRegion> _regions = [];

    /// <summary>What the texels a rectangle's filtering can read are like (its first vertex at <paramref name="start"/>, the corner across at the next).</summary>
    public TexelRegion Of(UiDrawCommand command, List<UiVertex> v, int start)
    {
        if (command.ExternalTexture is not null)
        {
            return TexelRegion.Mixed;
        }
        if (command.Texture is not { } page)
        {
            return TexelRegion.White;
        }
        var (w, h) = (page.Width, page.Height);
        if (w <= 0 || h <= 0)
        {
            return TexelRegion.Mixed;
        }
        var u0 = MathF.Min(v[start].Uv.X, v[start + 1].Uv.X);
        var u1 = MathF.Max(v[start].Uv.X, v[start + 1].Uv.X);
        var v0 = MathF.Min(v[start].Uv.Y, v[start + 1].Uv.Y);
        var v1 = MathF.Max(v[start].Uv.Y, v[start + 1].Uv.Y);
        // Bilinear filtering reads the texel each side of a sample; edges repeat their own texels.
        var x0 = Math.Clamp((int)MathF.Floor((u0 * w) - 0.5f), 0, w - 1);
        var x1 = Math.Clamp((int)MathF.Floor((u1 * w) - 0.5f) + 1, 0, w - 1);
        var y0 = Math.Clamp((int)MathF.Floor((v0 * h) - 0.5f), 0, h - 1);
        var y1 = Math.Clamp((int)MathF.Floor((v1 * h) - 0.5f) + 1, 0, h - 1);
        var key = (page, page.Version, x0, y0, x1, y1);
        if (_regions.TryGetValue(key, out var region))
        {
            return region;
        }
        if (_regions.Count > 4096)
        {
            // Fills that move (gauges) ask of ever new regions: the old answers go.
            _regions.Clear();
        }
        region = Classify(page, x0, y0, x1, y1);
        _regions[key] = region;
        return region;
    }

    private static TexelRegion Classify(ITextureSource page, int x0, int y0, int x1, int y1)
    {
        var rgba = page.Rgba;
        if (rgba.Length < page.Width * page.Height * 4)
        {
            return TexelRegion.Mixed;
        }
        var white = true;
        for (var y = y0; y <= y1; y++)
        {
            var row = rgba.Slice(((y * page.Width) + x0) * 4, (x1 - x0 + 1) * 4);
            for (var i = 0; i < row.Length; i += 4)
            {
                if (row[i + 3] != 255)
                {
                    return TexelRegion.Mixed;
                }
                white &= row[i] == 255 && row[i + 1] == 255 && row[i + 2] == 255;
            }
        }
        return white ? TexelRegion.White : TexelRegion.Opaque;
    }
}
