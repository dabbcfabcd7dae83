/*
 * Paints twelve shield logos in code, packs them into one atlas and registers them under a common
 * folder path. Sprite registers the set on first use through EnsureRegistered and then looks a
 * name up, while PathOf only turns a name into a path. Both fall back to the first logo for a name
 * outside the set. The remembered registry, guarded by a lock, keeps the set from being painted
 * again for the same registry.
 */
using System.Numerics;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;

namespace Pitlane.Game.Hq.Alliance;

/// <summary>
/// The alliance logo set: shields drawn by code, registered once under "Inventory/LogosOptions/"
/// in a fixed order. A logo is known by its sprite name.
/// </summary>
public static class AllianceLogos
{
    public const string Folder = "Inventory/LogosOptions/";
    public const int Size = 96;

    /// <summary>
    /// Draw takes its colours from these two arrays by remainder: index 7 uses field 7 % 6 = 1 and
    /// mark 7 % 3 = 1.
    /// </summary>
    private static readonly Color[] Fields = [Palette.Accent, Palette.Secondary, Palette.Success, Palette.Warning, Palette.Experience, Palette.RarityBlueprint];
    private static readonly Color[] Marks = [Palette.Text, Palette.TextDark, Palette.Credits];

    /// <summary>Sprite names in the set's order.</summary>
    public static readonly IReadOnlyList<string> Names = Enumerable.Range(1, 12).Select(i => "Logo_" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture)).ToList();

    private static readonly object Gate = new();
    /// <summary>
    /// The registry that already holds the set, compared by reference: if SpriteRegistry.Current
    /// becomes another object, the logos are registered again there.
    /// </summary>
    private static SpriteRegistry? s_registeredIn;

    /// <summary>The sprite of a logo name; an unknown name gets the first logo.</summary>
    public static Sprite Sprite(string? name)
    {
        EnsureRegistered();
        var registry = SpriteRegistry.Current;
        return registry.TryGet(Folder + name, out var sprite) ? sprite : registry.Get(Folder + Names[0]);
    }

    /// <summary>
    /// Registers nothing, so a caller that loads the path itself must have called EnsureRegistered
    /// first.
    /// </summary>
    public static string PathOf(string? name) => Folder + (Names.Contains(name ?? "") ? name : Names[0]);

    public static void EnsureRegistered()
    {
        lock (Gate)
        {
            if (ReferenceEquals(s_registeredIn, SpriteRegistry.Current))
            {
                return;
            }

            var atlas = new SpriteAtlas(512);
            for (var i = 0; i < Names.Count; i++)
            {
                atlas.Add(Folder + Names[i], Draw(i));
            }

            var sprites = atlas.Build();
            for (var i = 0; i < sprites.Count; i++)
            {
                // Names and sprites are paired by index, which relies on the atlas returning
                // sprites in the order they were added.
                SpriteRegistry.Current.Register(Folder + Names[i], sprites[i]);
            }

            // Set last, so a failure while painting or registering leaves the set unmarked and the
            // next call tries again.
            s_registeredIn = SpriteRegistry.Current;
        }
    }

    /// <summary>A shield in one colour with one of four marks in another.</summary>
    private static RgbaImage Draw(int index) => GeneratedArt.Paint(Size, Size, p =>
    {
        var field = Fields[index % Fields.Length];
        var mark = Marks[index % Marks.Length];
        // The larger border shape is painted first and the field over it, which leaves a rim
        // visible. The coordinates are fixed numbers for a 96 pixel canvas, with 48 as the middle,
        // and do not follow Size.
        p.Polygon([new(8, 6), new(88, 6), new(88, 50), new(48, 90), new(8, 50)], Palette.PanelBorder);
        p.Polygon([new(14, 12), new(82, 12), new(82, 48), new(48, 82), new(14, 48)], field);
        switch (index / Fields.Length % 2 == 0 ? index % 4 : (index + 2) % 4)
        {
            case 0:
                p.Circle(48, 40, 16, mark);
                break;
            case 1:
                p.Polygon([new(48, 18), new(66, 60), new(30, 60)], mark);
                break;
            case 2:
                p.Line(new Vector2(28, 24), new Vector2(68, 60), 10, mark);
                p.Line(new Vector2(68, 24), new Vector2(28, 60), 10, mark);
                break;
            default:
                p.Rect(28, 22, 40, 12, mark);
                p.Rect(42, 22, 12, 44, mark);
                break;
        }
    });
}
