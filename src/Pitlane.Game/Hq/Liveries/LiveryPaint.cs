using Pitlane.Engine.Rendering;

namespace Pitlane.Game.Hq.Liveries;

/// <summary>
/// One livery's paint: its three colours laid out by the pattern of its letter (which colour goes
/// on the lower body, the roof and deck, the stripe and wing), and a small picture of it for the
/// livery buttons. Made once per colour set and letter (<see cref="LiveryPaints"/>), never changed.
/// </summary>
public sealed class LiveryPaint : ITextureSource
{
    public const int Size = 16;

    // Which of the livery's colours each body zone takes, per letter A to E (then again).
    private static readonly int[][] s_patterns = [[0, 1, 2], [1, 0, 2], [0, 2, 1], [2, 0, 1], [1, 2, 0]];

    private readonly byte[] _rgba = new byte[Size * Size * 4];

    public LiveryPaint(Color first, Color second, Color third, char letter)
    {
        Letter = letter;
        Colors = [first, second, third];
        var pattern = s_patterns[Math.Max(0, letter - 'A') % s_patterns.Length];
        Zones = [Colors[pattern[0]], Colors[pattern[1]], Colors[pattern[2]]];
        Draw();
    }

    public char Letter { get; }

    /// <summary>The livery's three colours as listed.</summary>
    public IReadOnlyList<Color> Colors { get; }

    /// <summary>The colours of the three body zones (lower body, roof and deck, stripe and wing).</summary>
    public IReadOnlyList<Color> Zones { get; }

    public int Width => Size;

    public int Height => Size;

    public ReadOnlySpan<byte> Rgba => _rgba;

    public int Version => 1;

    // The car from the side: roof colour on top, body below, a stripe through the waist.
    private void Draw()
    {
        for (var y = 0; y < Size; y++)
        {
            var zone = y < Size * 3 / 8 ? 1 : y is >= 8 and < 11 ? 2 : 0;
            var (r, g, b, _) = Zones[zone].ToBytes();
            for (var x = 0; x < Size; x++)
            {
                var i = ((y * Size) + x) * 4;
                _rgba[i] = r;
                _rgba[i + 1] = g;
                _rgba[i + 2] = b;
                _rgba[i + 3] = 255;
            }
        }
    }
}
