/*
 * Paints square card and currency pictures from plain shapes and palette colours, with no state
 * beyond the fixed colour tables. Card sends an item to the car, helmet, swatch or part painter by
 * its type, while Currency works from a name alone. Both CarSide overloads and the cars of Card
 * end in the same three-paint drawing, so a change to its shapes shows in all of them.
 */
using System.Globalization;
using System.Numerics;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Backend;
using Pitlane.Game.Cards;

namespace Pitlane.Game.Hq.Shell;

/// <summary>
/// Draws the card pictures the icon service serves: cars in their class colour, drivers as a
/// helmet in a colour of their own, parts and staff by type, liveries as paint swatches, and the
/// four currency pictures.
/// </summary>
public static class CardPictures
{
    public const int Size = 128;

    public static readonly IReadOnlyList<string> CurrencyNames = ["Cash_small", "Credit_small", "Cash_medium", "Credit_medium", "Cash_large", "Credit_large"];

    /// <summary>
    /// The order matters: Card and CarSide index this by number, so moving an entry repaints
    /// existing cars.
    /// </summary>
    private static readonly Color[] ClassColours = [Palette.Secondary, Palette.Success, Palette.Warning, Palette.Accent, Palette.Experience];

    /// <summary>
    /// Shared by helmets and livery swatches; Swatch falls back to index 1, so at least two entries
    /// are needed.
    /// </summary>
    private static readonly Color[] HelmetColours =
        [Palette.Accent, Palette.Secondary, Palette.Success, Palette.Warning, Palette.Experience, Palette.RarityBlueprint, Palette.Cups, Palette.Text];

    /// <summary>
    /// A car's category is clamped, so 7 takes the last class colour, whereas CarSide(7) wraps to
    /// index 2. Driver ids wrap over the eight helmet colours: id 10 takes index 2, as does id 2.
    /// </summary>
    public static RgbaImage Card(DatabaseItem item) => item.itemType switch
    {
        InventoryItem.CAR => Car(ClassColours[Math.Clamp(item.gTcategory, 0, ClassColours.Length - 1)]),
        InventoryItem.DRIVER => Helmet(HelmetColours[Math.Abs(item.id) % HelmetColours.Length]),
        InventoryItem.LIVERY => Swatch(item.id),
        _ => Part(item.itemType),
    };

    public static RgbaImage Currency(string name)
    {
        var cash = name.StartsWith("Cash", StringComparison.Ordinal);
        // Only the suffix sets the count: five, three, or one for a name ending in neither.
        var count = name.EndsWith("large", StringComparison.Ordinal) ? 5 : name.EndsWith("medium", StringComparison.Ordinal) ? 3 : 1;
        return GeneratedArt.Paint(Size, Size, p =>
        {
            for (var i = 0; i < count; i++)
            {
                // Centres the row on the picture: three items sit at -22, 0 and 22, each 10 lower
                // than the one before and painted over it.
                var dx = (i - ((count - 1) / 2f)) * 22f;
                var dy = i * 10f;
                if (cash)
                {
                    p.RoundedRect(20 + dx, 42 + dy, 88, 52, 10, Color.Lerp(Palette.Cash, Color.Black, 0.3f));
                    // Painted after the darker copy and 4 higher, which leaves a strip of that
                    // copy visible below as thickness.
                    p.RoundedRect(20 + dx, 38 + dy, 88, 52, 10, Palette.Cash);
                    p.Circle(64 + dx, 64 + dy, 15, Color.Lerp(Palette.Cash, Color.White, 0.45f));
                }
                else
                {
                    p.Polygon([new(64 + dx, 18 + dy), new(100 + dx, 46 + dy), new(64 + dx, 104 + dy), new(28 + dx, 46 + dy)], Color.Lerp(Palette.Credits, Color.Black, 0.2f));
                    p.Polygon([new(64 + dx, 24 + dy), new(92 + dx, 46 + dy), new(64 + dx, 54 + dy), new(36 + dx, 46 + dy)], Color.Lerp(Palette.Credits, Color.White, 0.4f));
                }
            }
        });
    }

    /// <summary>A car's side picture in a paint of its class's colours, picked by a number (the class, or any stable number).</summary>
    public static RgbaImage CarSide(int colourIndex) => Car(ClassColours[Math.Abs(colourIndex) % ClassColours.Length]);

    private static RgbaImage Car(Color paint) => CarSide(paint, Color.Lerp(paint, Color.White, 0.2f), Color.Lerp(paint, Color.Black, 0.3f));

    /// <summary>A car's side picture in a livery's three paints: the body, the cabin and the rear wing.</summary>
    public static RgbaImage CarSide(Color body, Color cabin, Color wing) => GeneratedArt.Paint(Size, Size, p =>
    {
        p.RoundedRect(10, 58, 108, 30, 12, body);
        p.RoundedRect(34, 42, 56, 24, 10, cabin);
        p.RoundedRect(42, 46, 40, 14, 5, Palette.TextDark);
        p.Rect(4, 52, 14, 8, wing);
        // The wheels come after the body so that they cover its lower edge, and the hubs must
        // follow the wheels.
        p.Circle(34, 88, 14, Palette.TextDark);
        p.Circle(94, 88, 14, Palette.TextDark);
        p.Circle(34, 88, 6, Palette.TextMuted);
        p.Circle(94, 88, 6, Palette.TextMuted);
    });

    private static RgbaImage Helmet(Color paint) => GeneratedArt.Paint(Size, Size, p =>
    {
        p.Circle(64, 62, 44, paint);
        p.Rect(20, 62, 88, 40, paint);
        // The visor runs to x 112, 4 past the shell's edge at 108, so the helmet faces right.
        p.RoundedRect(52, 52, 60, 26, 10, Palette.TextDark);
        p.Rect(20, 92, 88, 10, Color.Lerp(paint, Color.Black, 0.35f));
        p.Line(new Vector2(26, 40), new Vector2(62, 22), 6, Color.Lerp(paint, Color.White, 0.5f));
    });

    private static RgbaImage Part(InventoryItem type)
    {
        var colour = type switch
        {
            InventoryItem.ENGINE => Palette.Accent,
            InventoryItem.AERO => Palette.Secondary,
            InventoryItem.CHASSIS => Palette.TextMuted,
            InventoryItem.BRAKES => Palette.Warning,
            InventoryItem.MARKETING => Palette.Cash,
            InventoryItem.RACING_CREW => Palette.Experience,
            _ => Palette.RarityBlueprint,
        };
        return GeneratedArt.Paint(Size, Size, p =>
        {
            p.Circle(64, 64, 54, Color.Lerp(colour, Color.Black, 0.35f));
            p.Circle(64, 64, 46, colour);
            // The letter comes from the enum member's name, so renaming a member can change its
            // picture.
            var letter = type.ToString()[..1];
            p.BlockText(letter, 62.5f - (Painter.BlockTextWidth(letter, 7) / 2f), 46, 7, Color.White);
        });
    }

    private static RgbaImage Swatch(int id)
    {
        var digits = id.ToString(CultureInfo.InvariantCulture);
        // The last two digits pick the paints: id 42 gives index 2 here and, from 4 + 3, index 7
        // for the second. A one-digit id takes index 1 for the second.
        var a = HelmetColours[digits.Length > 0 ? (digits[^1] - '0') % HelmetColours.Length : 0];
        var b = HelmetColours[digits.Length > 1 ? (digits[^2] - '0' + 3) % HelmetColours.Length : 1];
        return GeneratedArt.Paint(Size, Size, p =>
        {
            p.RoundedRect(14, 14, 100, 100, 18, a);
            p.Polygon([new(14, 114), new(114, 14), new(114, 114)], b);
            p.RoundedRectOutline(14, 14, 100, 100, 18, 4, Color.White.WithAlpha(0.6f));
        });
    }
}
