using Pitlane.Engine.Rendering;

namespace Pitlane.Engine.Raylib.Tests;

/// <summary>
/// A picture made in memory, rows from the top. The default board has 4 x 4 cells of 8 texels:
/// light cells where column + row is even, coloured by row from the top (red, green, blue, white),
/// dark cells black, so that any flip or swap of axes shows.
/// </summary>
public sealed class Checkerboard : ITextureSource
{
    private const int Cell = 8;
    private readonly Color[] _rowColours;

    public Checkerboard()
        : this(4 * Cell, 4 * Cell, [Color.Red, Color.Green, Color.Blue, Color.White], checker: true)
    {
    }

    private Checkerboard(int width, int height, Color[] rowColours, bool checker)
    {
        Width = width;
        Height = height;
        _rowColours = rowColours;
        Checker = checker;
        RgbaBytes = new byte[width * height * 4];
        Paint();
    }

    public int Width { get; }

    public int Height { get; }

    public bool Checker { get; }

    public byte[] RgbaBytes { get; }

    public ReadOnlySpan<byte> Rgba => RgbaBytes;

    public int Version { get; private set; }

    /// <summary>Horizontal bands, one colour each, top band first, no dark cells.</summary>
    public static Checkerboard Rows(int width, int height, params Color[] bands) => new(width, height, bands, checker: false);

    /// <summary>Repaints the top row's light cells and says so through the version.</summary>
    public void Recolour(Color topRow)
    {
        _rowColours[0] = topRow;
        Paint();
        Version++;
    }

    private void Paint()
    {
        for (var y = 0; y < Height; y++)
        {
            var band = y * _rowColours.Length / Height;
            for (var x = 0; x < Width; x++)
            {
                var light = !Checker || (((x / Cell) + (y / Cell)) % 2 == 0);
                var (r, g, b, a) = (light ? _rowColours[band] : Color.Black).ToBytes();
                var i = ((y * Width) + x) * 4;
                (RgbaBytes[i], RgbaBytes[i + 1], RgbaBytes[i + 2], RgbaBytes[i + 3]) = (r, g, b, a);
            }
        }
    }
}
