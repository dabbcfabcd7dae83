/*
 * Turns drawing code into a sprite registry: pictures are painted onto images of their own through
 * a Painter, added to one atlas, and filed by path once the atlas is packed. Build is the entry
 * point, and RegisterResources takes the finished registry and copies its sprites into the
 * resource store, so it must run afterwards. The name and flag tables drive the larger families of
 * pictures: an entry supplies both the path and the key or index that selects the drawing. Those
 * families are painted in parallel, which works because the drawing methods only read the static
 * tables and write to their own image. Filing in the atlas stays sequential, since its order ties
 * sprites to paths.
 */
using System.Numerics;
using Pitlane.Engine.Rendering;

namespace Pitlane.Engine.Art;

/// <summary>
/// Draws the game's interface art at start-up, packs it into one atlas and registers each picture
/// under its resource path. Interface pieces are white or light so that an image's colour tints
/// them; icons and flags carry their own colours.
/// </summary>
public static class GeneratedArt
{
    /// <summary>
    /// Build adds this picture before the others and later picks it up as sprites[0], so its place
    /// in the order matters as much as its path.
    /// </summary>
    public const string PlaceholderPath = "Placeholder";

    /// <summary>Folder of the sprites that rich text places inline by name.</summary>
    public const string TextSpriteFolder = "Text/";

    /// <summary>
    /// The index is the rarity rank: Build hands it to Palette.Rarity for the colour and to
    /// CardFrame for the number of studs. Reordering the names would therefore pair them with other
    /// colours and shapes.
    /// </summary>
    public static readonly IReadOnlyList<string> RarityNames = ["Common", "Rare", "Epic", "Legendary", "Blueprint"];

    /// <summary>
    /// The index selects the band colour in Build's switch, and the first letter is painted on the
    /// tyre, so a name must not be empty and the order must match that switch.
    /// </summary>
    public static readonly IReadOnlyList<string> TyreNames = ["Soft", "Medium", "Intermediate", "Wet"];

    /// <summary>
    /// A name is both the end of the path, as in "Text/CASH", and the key of the switch in Icon. A
    /// new name without a case there is drawn as a division badge.
    /// </summary>
    public static readonly IReadOnlyList<string> TextSpriteNames =
        ["CASH", "CREDITS", "FLAG", "XP", "CUPS", "CHRONO", "CARDCOUNT", "GREYCASH", "QUESTPOINTS", "D1", "D2", "D3", "D4", "D5", "D6", "D7"];

    /// <summary>
    /// How Flag divides the field among the colours of a table entry.
    /// </summary>
    private enum Stripes
    {
        /// <summary>
        /// Bands stand side by side, the first colour at the left.
        /// </summary>
        Vertical,
        /// <summary>
        /// Bands lie one above another, the first colour at the top.
        /// </summary>
        Horizontal,
    }

    // Flags as the colour fields players recognise at a glance; country codes as the player record stores them.
    private static readonly (string Code, Stripes Direction, string[] Colours)[] Flags =
    [
        ("FR", Stripes.Vertical, ["0055A4", "FFFFFF", "EF4135"]),
        ("IT", Stripes.Vertical, ["009246", "FFFFFF", "CE2B37"]),
        ("BE", Stripes.Vertical, ["000000", "FDDA24", "EF3340"]),
        ("IE", Stripes.Vertical, ["169B62", "FFFFFF", "FF883E"]),
        ("MX", Stripes.Vertical, ["006847", "FFFFFF", "CE1126"]),
        ("DE", Stripes.Horizontal, ["000000", "DD0000", "FFCE00"]),
        ("AT", Stripes.Horizontal, ["ED2939", "FFFFFF", "ED2939"]),
        ("NL", Stripes.Horizontal, ["AE1C28", "FFFFFF", "21468B"]),
        ("HU", Stripes.Horizontal, ["CD2A3E", "FFFFFF", "436F4D"]),
        ("RU", Stripes.Horizontal, ["FFFFFF", "0039A6", "D52B1E"]),
        ("MC", Stripes.Horizontal, ["CE1126", "FFFFFF"]),
        ("ES", Stripes.Horizontal, ["AA151B", "F1BF00", "F1BF00", "AA151B"]),
        ("PT", Stripes.Vertical, ["006600", "006600", "FF0000", "FF0000", "FF0000"]),
        ("AE", Stripes.Horizontal, ["00732F", "FFFFFF", "000000"]),
        ("AZ", Stripes.Horizontal, ["0092BC", "E4002B", "00AF66"]),
        ("CO", Stripes.Horizontal, ["FCD116", "FCD116", "003893", "CE1126"]),
        ("TH", Stripes.Horizontal, ["A51931", "F4F5F8", "2D2A4A", "2D2A4A", "F4F5F8", "A51931"]),
        ("GB", Stripes.Horizontal, ["012169"]),
        ("US", Stripes.Horizontal, ["B22234", "FFFFFF", "B22234", "FFFFFF", "B22234", "FFFFFF", "B22234"]),
        ("JP", Stripes.Horizontal, ["FFFFFF"]),
        ("KR", Stripes.Horizontal, ["FFFFFF"]),
        ("CN", Stripes.Horizontal, ["DE2910"]),
        ("VN", Stripes.Horizontal, ["DA251D"]),
        ("BR", Stripes.Horizontal, ["009C3B"]),
        ("CA", Stripes.Vertical, ["D80621", "FFFFFF", "FFFFFF", "D80621"]),
        ("AU", Stripes.Horizontal, ["012169"]),
        ("SG", Stripes.Horizontal, ["EF3340", "FFFFFF"]),
        ("BH", Stripes.Vertical, ["FFFFFF", "CE1126", "CE1126"]),
        ("SA", Stripes.Horizontal, ["006C35"]),
        ("CH", Stripes.Horizontal, ["DA291C"]),
        ("MY", Stripes.Horizontal, ["CC0001", "FFFFFF", "CC0001", "FFFFFF", "CC0001", "FFFFFF", "CC0001", "FFFFFF", "CC0001", "FFFFFF", "CC0001", "FFFFFF", "CC0001", "FFFFFF"]),
        ("IN", Stripes.Horizontal, ["FF9933", "FFFFFF", "138808"]),
        ("CZ", Stripes.Horizontal, ["FFFFFF", "D7141A"]),
        ("DK", Stripes.Horizontal, ["C8102E"]),
        ("SE", Stripes.Horizontal, ["006AA7"]),
        ("GR", Stripes.Horizontal, ["0D5EAF", "FFFFFF", "0D5EAF", "FFFFFF", "0D5EAF", "FFFFFF", "0D5EAF", "FFFFFF", "0D5EAF"]),
        ("RO", Stripes.Vertical, ["002B7F", "FCD116", "CE1126"]),
    ];

    // The code a player record gets when its language names no country ("EN"): shown as the
    // cross of England, and not offered in the flag choice, where the union flag stands for it.
    private const string LanguageOnlyCode = "EN";

    /// <summary>
    /// A lazy query in table order. It covers only the table, so the language-only code, whose
    /// picture Build adds separately, is not among the results.
    /// </summary>
    public static IEnumerable<string> FlagCodes => Flags.Select(f => f.Code);

    /// <summary>
    /// Build files the flags under this same form, so lookups should go through here: "FR" gives
    /// "Map/Flags/FR_flag". The code is neither checked nor changed in case.
    /// </summary>
    public static string FlagPath(string code) => "Map/Flags/" + code + "_flag";

    /// <summary>Makes every sprite loadable by path through the resource store too (Load&lt;Sprite&gt;).</summary>
    public static void RegisterResources(SpriteRegistry registry, ResourceStore resources)
    {
        ArgumentNullException.ThrowIfNull(registry);
        ArgumentNullException.ThrowIfNull(resources);
        // The registry path is used unchanged as the resource key, so both stores answer to the
        // same name.
        foreach (var path in registry.Paths)
        {
            resources.RegisterAsset(path, registry.Get(path));
        }
    }

    /// <summary>
    /// Paints, packs, then registers. The final loop pairs sprites with paths by index, so it
    /// relies on the atlas returning its sprites in the order they were added.
    /// </summary>
    public static SpriteRegistry Build()
    {
        var atlas = new SpriteAtlas();
        var paths = new List<string>();

        // Keeps the atlas and the path list in step. Adding to the atlas directly would shift
        // later sprites onto the wrong paths, and calling this from the parallel drawing would
        // race on the list.
        void Add(string path, RgbaImage image, SpriteBorder border = default)
        {
            atlas.Add(path, image, border);
            paths.Add(path);
        }

        // Must stay the first Add, because sprites[0] is taken as the placeholder below.
        Add(PlaceholderPath, PlaceholderPicture(64));
        Add("UI/White", Paint(8, 8, p => p.Fill(Color.White)));
        // The border of 26 is wider than the corner radius of 22, so the curves lie wholly inside
        // it and a plain middle of 12 pixels (64 - 2 * 26) is left. The other bordered pieces need
        // the same care when a radius changes.
        Add("UI/Panel", Paint(64, 64, p => p.RoundedRect(0, 0, 64, 64, 22, Color.White)), SpriteBorder.All(26));
        Add("UI/PanelOutline", Paint(64, 64, p => p.RoundedRectOutline(0, 0, 64, 64, 22, 4, Color.White)), SpriteBorder.All(26));
        Add("UI/Button", Paint(96, 96, p =>
        {
            // The darker slab goes first and reaches down to 96; the face drawn over it ends at
            // 90, which leaves a 6-pixel lip along the bottom.
            p.RoundedRect(0, 4, 96, 92, 30, new Color(0.55f, 0.55f, 0.6f));
            p.VerticalGradient(0, 0, 96, 90, 30, Color.White, new Color(0.86f, 0.87f, 0.9f));
        }), SpriteBorder.All(36));
        // A radius of 32 on a 64-pixel square makes a full disc. The border stops at 31 so that a
        // 2-pixel middle remains.
        Add("UI/Pill", Paint(64, 64, p => p.RoundedRect(0, 0, 64, 64, 32, Color.White)), SpriteBorder.All(31));
        Add("UI/Circle", Paint(128, 128, p => p.Circle(64, 64, 63, Color.White)));
        Add("UI/Ring", Paint(128, 128, p => p.Ring(64, 64, 63, 10, Color.White)));
        Add("UI/Shadow", Paint(96, 96, p =>
        {
            // Twelve faint layers, each one pixel further in on every side, pile up towards the
            // middle. The outermost pixel gets one layer of 0.06 while the centre gets all twelve,
            // roughly 0.52 with ordinary alpha blending. The radius shrinks along with the inset,
            // from 36 to 25, to keep the corners concentric.
            for (var i = 0; i < 12; i++)
            {
                p.RoundedRect(i, i, 96 - (2 * i), 96 - (2 * i), 36 - i, new Color(0f, 0f, 0f, 0.06f));
            }
        }), SpriteBorder.All(40));
        // The ends are half circles of radius 16. A border of 16 above and below would use up the
        // whole height of 32, so 15 is given there and two rows remain. The fill below shares this
        // size and border, so the two line up when laid over each other.
        Add("UI/Gauge/Background", Paint(64, 32, p => p.RoundedRect(0, 0, 64, 32, 16, Color.White)), new SpriteBorder(16, 15, 16, 15));
        Add("UI/Gauge/Fill", Paint(64, 32, p => p.VerticalGradient(0, 0, 64, 32, 16, Color.White, new Color(0.8f, 0.8f, 0.82f))), new SpriteBorder(16, 15, 16, 15));
        Add("UI/Toggle/Background", Paint(64, 64, p => p.RoundedRect(0, 0, 64, 64, 16, Color.White)), SpriteBorder.All(20));
        Add("UI/Toggle/Checkmark", Paint(64, 64, p =>
        {
            // The two strokes share the point (27, 47), which joins them into one tick.
            p.Line(new Vector2(14, 34), new Vector2(27, 47), 9, Color.White);
            p.Line(new Vector2(27, 47), new Vector2(51, 18), 9, Color.White);
        }));
        Add("UI/Slider/Handle", Paint(72, 72, p =>
        {
            // The shadow disc comes first, 4 pixels lower and 1 larger than the knob, so about 5
            // pixels of it show beneath.
            p.Circle(36, 39, 32, new Color(0f, 0f, 0f, 0.35f));
            p.Circle(36, 35, 31, Color.White);
        }));
        Add("UI/Arrow", Paint(48, 48, p => p.Polygon([new(12, 6), new(40, 24), new(12, 42)], Color.White)));
        // A league's cup is tinted with the league's colour: a gold picture under a tint goes muddy.
        Add("UI/Cup", Paint(64, 64, p => Cup(p, Color.White)));
        Add("UI/Star", Paint(64, 64, p => p.Polygon(StarPoints(new Vector2(32, 33), 30, 12.5f), Color.White)));
        Add("UI/InputField", Paint(64, 64, p =>
        {
            p.RoundedRect(0, 0, 64, 64, 14, Color.White);
            p.RoundedRectOutline(0, 0, 64, 64, 14, 3, new Color(0.75f, 0.78f, 0.84f));
        }), SpriteBorder.All(18));

        // The families of pictures below are most of the start-up's drawing: each picture is drawn on
        // an image of its own, side by side on the machine's cores, and filed in the same order.
        var frames = PaintEach(RarityNames.Count, r => CardFrame(Palette.Rarity(r), r));
        // Filing waits until the whole family is painted and then runs in index order on the
        // calling thread, as Add requires.
        for (var r = 0; r < RarityNames.Count; r++)
        {
            Add("Cards/Frame_" + RarityNames[r], frames[r], SpriteBorder.All(44));
        }
        var tyres = PaintEach(TyreNames.Count, t =>
        {
            // Index 3 and anything beyond it fall to the wet colour, so a fifth tyre name needs
            // its own arm here.
            var colour = t switch { 0 => Palette.TyreSoft, 1 => Palette.TyreMedium, 2 => Palette.TyreIntermediate, _ => Palette.TyreWet };
            return Tyre(colour, TyreNames[t][..1]);
        });
        for (var t = 0; t < TyreNames.Count; t++)
        {
            Add("Tyres/" + TyreNames[t], tyres[t]);
        }
        var icons = PaintEach(TextSpriteNames.Count, i => Icon(TextSpriteNames[i]));
        for (var i = 0; i < TextSpriteNames.Count; i++)
        {
            Add(TextSpriteFolder + TextSpriteNames[i], icons[i]);
        }
        var flags = PaintEach(Flags.Length, i => Flag(Flags[i].Code, Flags[i].Direction, Flags[i].Colours));
        for (var i = 0; i < Flags.Length; i++)
        {
            Add(FlagPath(Flags[i].Code), flags[i]);
        }
        // Drawn apart from the table so that FlagCodes leaves it out, yet filed under the same
        // path form, so a record holding this code still finds a picture.
        Add(FlagPath(LanguageOnlyCode), Flag(LanguageOnlyCode, Stripes.Horizontal, ["FFFFFF"]));
        // These images arrive with their full paths, and no folder is put in front of them here.
        foreach (var (path, image) in ShellIcons.All())
        {
            Add(path, image);
        }
        foreach (var (path, image) in WeatherIcons.All())
        {
            Add(path, image);
        }
        Add("Placeholders/Car", Paint(256, 128, p =>
        {
            p.RoundedRect(16, 48, 224, 44, 18, Palette.TextMuted);
            p.RoundedRect(72, 24, 104, 36, 14, Palette.TextMuted);
            // The wheels are painted last, because they overlap the lower edge of the body: they
            // span 74 to 118 while the body ends at 92.
            p.Circle(64, 96, 22, Palette.PanelBorder);
            p.Circle(192, 96, 22, Palette.PanelBorder);
        }));
        // A card not known yet: a blank face with the card-count mark, in the interface's colours.
        Add("Placeholders/Card", Paint(128, 176, p =>
        {
            p.RoundedRect(0, 0, 128, 176, 16, Palette.PanelLight);
            p.RoundedRectOutline(0, 0, 128, 176, 16, 5, Palette.PanelBorder);
            p.RoundedRect(34, 46, 60, 84, 10, Palette.TextMuted);
            // Filled with the face colour and inset 8 pixels on every side, this turns the solid
            // block before it into an outline.
            p.RoundedRect(42, 54, 44, 68, 6, Palette.PanelLight);
        }));
        // Three quarters of a ring fading to its tail: it reads as turning when spun.
        Add("UI/Spinner", Paint(128, 128, p =>
        {
            // Neighbouring dots sit about 3.5 pixels apart along the arc (52 * 1.5 * pi / 71) and
            // have a radius of 9, so they merge into a smooth band. Far fewer dots would show as
            // beads.
            const int dots = 72;
            for (var i = 0; i < dots; i++)
            {
                // Dividing by dots - 1 makes the last dot land exactly on the end: i = 0 is at the
                // right with alpha 0.15, and i = 71 is at the top, 270 degrees on, with alpha 1.
                var angle = i * MathF.PI * 1.5f / (dots - 1);
                var alpha = 0.15f + (0.85f * i / (dots - 1));
                p.Circle(64 + (MathF.Cos(angle) * 52f), 64 + (MathF.Sin(angle) * 52f), 9f, Color.White.WithAlpha(alpha));
            }
        }));
        Add("Placeholders/Avatar", Paint(128, 128, p =>
        {
            p.Circle(64, 64, 63, Palette.PanelLight);
            p.Circle(64, 50, 24, Palette.TextMuted);
            // The shoulders reach down to 142 in a picture 128 high, so only their rounded upper
            // part is seen.
            p.RoundedRect(28, 82, 72, 60, 30, Palette.TextMuted);
        }));

        var sprites = atlas.Build();
        var placeholder = sprites[0];
        // A second sprite over the same atlas rectangle, marked as a placeholder and with no
        // border, is handed to the registry. The unmarked one is still registered under
        // PlaceholderPath by the loop below.
        var registry = new SpriteRegistry(new Sprite(placeholder.Name, placeholder.Page, placeholder.X, placeholder.Y, placeholder.Width, placeholder.Height, default, isPlaceholder: true));
        for (var i = 0; i < sprites.Count; i++)
        {
            registry.Register(paths[i], sprites[i]);
        }
        return registry;
    }

    /// <summary>
    /// A four-by-four chequerboard with a question mark over it, scaled to the size asked for.
    /// </summary>
    public static RgbaImage PlaceholderPicture(int size)
    {
        var image = new RgbaImage(size, size);
        // The lower limit of 1 keeps sizes under 4 from dividing by zero in the loop.
        var cell = Math.Max(1, size / 4);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Cells alternate by the parity of column plus row. At size 64 a cell is 16
                // pixels, so pixel (20, 5) is in column 1, row 0: the sum is odd and it takes the
                // second colour.
                image.SetPixel(x, y, ((x / cell) + (y / cell)) % 2 == 0 ? Palette.PlaceholderA : Palette.PlaceholderB);
            }
        }
        new Painter(image).BlockText("?", (size / 2f) - (size * 0.15f), size * 0.25f, size * 0.1f, Color.White);
        return image;
    }

    /// <summary>Pictures 0..count-1, drawn in parallel, each on its own image; in index order.</summary>
    private static RgbaImage[] PaintEach(int count, Func<int, RgbaImage> draw)
    {
        var images = new RgbaImage[count];
        // Each call writes only its own slot, so no lock is needed, and Parallel.For returns once
        // all are done. The draw function must not touch shared mutable state; if it throws, the
        // caller sees an AggregateException.
        Parallel.For(0, count, i => images[i] = draw(i));
        return images;
    }

    /// <summary>An image of that size drawn by <paramref name="draw"/>.</summary>
    public static RgbaImage Paint(int w, int h, Action<Painter> draw)
    {
        var image = new RgbaImage(w, h);
        // The painter works directly on this image, so whatever the callback draws is in the
        // returned picture.
        draw(new Painter(image));
        return image;
    }

    /// <summary>
    /// Paints a full-size plate in the rarity colour and then a panel inset by 10 on every side
    /// (192 - 20 = 172, 256 - 20 = 236), so the rarity shows as a 10-pixel frame. The studs and the
    /// light inner line must follow the panel or it would cover them.
    /// </summary>
    private static RgbaImage CardFrame(Color rarity, int rank)
    {
        return Paint(192, 256, p =>
        {
            var dark = Color.Lerp(rarity, Color.Black, 0.45f);
            p.VerticalGradient(0, 0, 192, 256, 28, Color.Lerp(rarity, Color.White, 0.25f), dark);
            p.VerticalGradient(10, 10, 172, 236, 20, Palette.PanelLight, Palette.Panel);
            // Corner studs: one per rarity step, so frames differ in shape as well as colour.
            for (var i = 0; i <= rank; i++)
            {
                // Rank 0 gets one stud at x = 26; rank 4 gets five, the last at x = 26 + 4 * 14 =
                // 82.
                p.Circle(26 + (i * 14), 26, 5, rarity);
            }
            p.RoundedRectOutline(10, 10, 172, 236, 20, 2, Color.Lerp(rarity, Color.White, 0.5f).WithAlpha(0.6f));
        });
    }

    /// <summary>
    /// Layers a dark disc, the coloured band, a hub and the letter, in that order, since each later
    /// one lies over the disc.
    /// </summary>
    private static RgbaImage Tyre(Color band, string letter)
    {
        return Paint(96, 96, p =>
        {
            p.Circle(48, 48, 47, Hex("1B1B1F"));
            p.Ring(48, 48, 38, 7, band);
            p.Circle(48, 48, 24, Hex("2C2D33"));
            // Half the measured width is taken off the centre, so a letter of any width sits in
            // the middle. The cell size of 4 must be the same in both calls.
            p.BlockText(letter, 48 - (Painter.BlockTextWidth(letter, 4) / 2f), 38, 4, Color.White);
        });
    }

    /// <summary>The cup of the league points, in a colour: gold beside figures, white for a tint to colour.</summary>
    private static void Cup(Painter p, Color colour)
    {
        // The coordinates suit a 64-pixel picture, which both callers supply. Stem and foot are
        // darkened from the given colour, so a white cup has grey lower parts and keeps its
        // shading under a tint.
        p.RoundedRect(14, 6, 36, 28, 12, colour);
        p.Ring(14, 18, 9, 4, colour);
        p.Ring(50, 18, 9, 4, colour);
        p.Rect(28, 32, 8, 14, Color.Lerp(colour, Color.Black, 0.2f));
        p.RoundedRect(16, 46, 32, 12, 3, Color.Lerp(colour, Color.Black, 0.3f));
    }

    /// <summary>
    /// Picks the drawing by sprite name; a name without a case of its own ends up as a division
    /// badge.
    /// </summary>
    private static RgbaImage Icon(string name)
    {
        const int s = 64;
        return Paint(s, s, p =>
        {
            switch (name)
            {
                case "CASH":
                case "GREYCASH":
                    // Both notes share one drawing. The shades are mixed from this base colour, so
                    // changing it recolours the whole picture consistently.
                    var cash = name == "CASH" ? Palette.Cash : Palette.Disabled;
                    p.RoundedRect(2, 14, 60, 36, 8, Color.Lerp(cash, Color.Black, 0.3f));
                    p.RoundedRect(2, 12, 60, 36, 8, cash);
                    p.Circle(32, 30, 11, Color.Lerp(cash, Color.White, 0.45f));
                    p.BlockText("$", 26, 23, 3, Color.Lerp(cash, Color.Black, 0.35f));
                    break;
                case "CREDITS":
                    p.Polygon([new(32, 4), new(58, 24), new(32, 60), new(6, 24)], Color.Lerp(Palette.Credits, Color.Black, 0.2f));
                    p.Polygon([new(32, 8), new(52, 24), new(32, 30), new(12, 24)], Color.Lerp(Palette.Credits, Color.White, 0.4f));
                    break;
                case "FLAG":
                    p.Line(new Vector2(12, 6), new Vector2(12, 60), 5, Palette.TextMuted);
                    for (var y = 0; y < 4; y++)
                    {
                        for (var x = 0; x < 5; x++)
                        {
                            // Cells of 9 by 8 start at the pole and alternate by the parity of x +
                            // y, with white at the top left.
                            p.Rect(14 + (x * 9), 8 + (y * 8), 9, 8, (x + y) % 2 == 0 ? Color.White : Palette.TextDark);
                        }
                    }
                    break;
                case "XP":
                    p.Polygon(Star(32, 33, 29, 12, 5), Palette.Experience);
                    p.BlockText("XP", 21, 27, 2.4f, Color.White);
                    break;
                case "CUPS":
                    Cup(p, Palette.Cups);
                    break;
                case "CHRONO":
                    // White so that a tag's colour tints it like the text around it.
                    p.Rect(27, 2, 10, 8, Color.White);
                    p.Ring(32, 36, 26, 6, Color.White);
                    p.Line(new Vector2(32, 36), new Vector2(32, 20), 5, Color.White);
                    p.Line(new Vector2(32, 36), new Vector2(43, 42), 5, Color.White);
                    break;
                case "CARDCOUNT":
                    // The rear card goes first, set 10 right and 6 up, so the front card hides all
                    // but its top and right edges.
                    p.RoundedRect(20, 6, 34, 46, 6, Palette.PanelBorder);
                    p.RoundedRect(10, 12, 34, 46, 6, Palette.Secondary);
                    p.RoundedRectOutline(10, 12, 34, 46, 6, 3, Color.White);
                    break;
                case "QUESTPOINTS":
                    p.Polygon([new(32, 4), new(58, 14), new(54, 40), new(32, 60), new(10, 40), new(6, 14)], Palette.Secondary);
                    p.Line(new Vector2(20, 32), new Vector2(29, 41), 6, Color.White);
                    p.Line(new Vector2(29, 41), new Vector2(45, 22), 6, Color.White);
                    break;
                default:
                    // Division badges D1..D7: a hexagon in a colour that warms as the division rises.
                    var level = name.Length == 2 && char.IsAsciiDigit(name[1]) ? name[1] - '0' : 1;
                    // Spreads levels 1 to 7 over 0 to 1: D1 is the common colour, D4 is halfway (3
                    // / 6), D7 is the legendary colour. A name that is not two characters ending
                    // in a digit counts as level 1.
                    var colour = Color.Lerp(Palette.RarityCommon, Palette.RarityLegendary, (level - 1) / 6f);
                    // Equal outer and inner radii put all twelve points from Star on one circle,
                    // giving a regular twelve-sided plate. The smaller plate on top leaves a dark
                    // rim of about 5 pixels.
                    p.Polygon(Star(32, 32, 30, 30, 6), Color.Lerp(colour, Color.Black, 0.25f));
                    p.Polygon(Star(32, 32, 25, 25, 6), colour);
                    p.BlockText(level.ToString(System.Globalization.CultureInfo.InvariantCulture), 26, 22, 4, Palette.TextDark);
                    break;
            }
        });
    }

    /// <summary>
    /// Paints the bands, then the emblem for the code, then a faint outline over both. A code
    /// without a case in the switch stays plain bands.
    /// </summary>
    private static RgbaImage Flag(string code, Stripes direction, string[] colours)
    {
        const int w = 96;
        const int h = 64;
        return Paint(w, h, p =>
        {
            // Bands are equal in size, so a wider one is made by repeating its colour: the four
            // entries of ES give stripes of 16, 32 and 16 pixels.
            var n = colours.Length;
            for (var i = 0; i < n; i++)
            {
                var c = Hex(colours[i]);
                if (direction == Stripes.Vertical)
                {
                    // One extra pixel hides seams where a band's edge falls on a fraction, as with
                    // seven or fourteen stripes. The next band paints over the excess, so the
                    // bands must be drawn in order.
                    p.Rect(i * w / (float)n, 0, (w / (float)n) + 1, h, c);
                }
                else
                {
                    p.Rect(0, i * h / (float)n, w, (h / (float)n) + 1, c);
                }
            }
            switch (code)
            {
                case "GB":
                    // Order builds the layers: white diagonals, thinner red ones on them, then the
                    // white upright cross over both, and its red cross inset by 3 pixels on each
                    // side.
                    p.Line(new Vector2(0, 0), new Vector2(w, h), 12, Color.White);
                    p.Line(new Vector2(w, 0), new Vector2(0, h), 12, Color.White);
                    p.Line(new Vector2(0, 0), new Vector2(w, h), 4, Hex("C8102E"));
                    p.Line(new Vector2(w, 0), new Vector2(0, h), 4, Hex("C8102E"));
                    p.Rect(0, 24, w, 16, Color.White);
                    p.Rect(40, 0, 16, h, Color.White);
                    p.Rect(0, 27, w, 10, Hex("C8102E"));
                    p.Rect(43, 0, 10, h, Hex("C8102E"));
                    break;
                case "US":
                    p.Rect(0, 0, 42, 36, Hex("3C3B6E"));
                    break;
                case "JP":
                    p.Circle(48, 32, 18, Hex("BC002D"));
                    break;
                case "SG":
                    // The white crescent and its five stars on the red band: bare, it was Monaco's.
                    p.Circle(20, 16, 11, Color.White);
                    // Covers part of the white disc with the band's own red, 4 pixels to the
                    // right, which leaves a crescent. This colour must match the first one in the
                    // table entry.
                    p.Circle(24, 16, 10, Hex("EF3340"));
                    for (var i = 0; i < 5; i++)
                    {
                        // Five steps of 72 degrees, starting straight up: the first star is at
                        // (30, 10), 6 pixels above the group's centre.
                        var angle = (i * MathF.PI * 2f / 5f) - (MathF.PI / 2f);
                        p.Polygon(Star(30 + (MathF.Cos(angle) * 6f), 16 + (MathF.Sin(angle) * 6f), 2.6f, 1.1f, 5), Color.White);
                    }
                    break;
                case "MX":
                    // The eagle on its cactus in a green wreath: without it the flag reads as Italy's.
                    p.Ring(48, 32, 13, 3, Hex("006847"));
                    p.Circle(48, 32, 9, Hex("8C5A2B"));
                    p.Circle(48, 29, 4, Hex("C9A13B"));
                    break;
                case "KR":
                    p.Circle(48, 32, 16, Hex("CD2E3A"));
                    // The larger of two distances keeps only what is inside both shapes, here the
                    // disc and everything below y = 32. At (48, 40) both are -8, so it is inside;
                    // at (48, 24) the second is 8, so the red upper half stays.
                    p.Shape(q => Math.Max(Vector2.Distance(q, new Vector2(48, 32)) - 16, 32 - q.Y), Hex("0047A0"));
                    break;
                case "CN":
                case "VN":
                    // One star at one size for both codes: near the upper left corner for CN, in
                    // the centre for VN.
                    p.Polygon(Star(code == "CN" ? 20 : 48, code == "CN" ? 18 : 32, 12, 5, 5), Hex("FFDE00"));
                    break;
                case "BR":
                    p.Polygon([new(48, 6), new(88, 32), new(48, 58), new(8, 32)], Hex("FFDF00"));
                    p.Circle(48, 32, 14, Hex("002776"));
                    break;
                case "AU":
                    p.Polygon(Star(24, 46, 9, 4, 7), Color.White);
                    p.Polygon(Star(72, 24, 6, 3, 7), Color.White);
                    p.Polygon(Star(80, 46, 6, 3, 7), Color.White);
                    break;
                case "CA":
                    p.Polygon(Star(48, 32, 14, 6, 7), Hex("D80621"));
                    break;
                case "CH":
                    p.Rect(42, 14, 12, 36, Color.White);
                    p.Rect(30, 26, 36, 12, Color.White);
                    break;
                case "SA":
                    p.Rect(22, 40, 52, 4, Color.White);
                    break;
                case "AZ":
                    p.Circle(46, 32, 8, Color.White);
                    // Cuts the disc to a crescent with the red of the middle band, which must stay
                    // equal to the table's second colour.
                    p.Circle(49, 32, 7, Hex("E4002B"));
                    break;
                case "PT":
                    p.Circle(38, 32, 11, Hex("FFE900"));
                    break;
                case "AE":
                    p.Rect(0, 0, 26, h, Hex("FF0000"));
                    break;
                case "MY":
                    // The canton covers the top eight stripes: a crescent and a fourteen-point star.
                    p.Rect(0, 0, 48, h * 8f / 14f, Hex("010066"));
                    p.Circle(17, 18, 12, Hex("FFCC00"));
                    // Uses the canton's colour to cut the disc before it into a crescent, so the
                    // two values have to change together.
                    p.Circle(20, 18, 10, Hex("010066"));
                    p.Polygon(Star(34, 18, 9, 4, 14), Hex("FFCC00"));
                    break;
                case "IN":
                    // The wheel at the centre of the white band: a rim, a hub and its spokes.
                    p.Ring(48, 32, 9, 2, Hex("000080"));
                    p.Circle(48, 32, 2, Hex("000080"));
                    for (var i = 0; i < 12; i++)
                    {
                        var angle = i * MathF.PI / 6f;
                        p.Line(new Vector2(48, 32), new Vector2(48 + (MathF.Cos(angle) * 8f), 32 + (MathF.Sin(angle) * 8f)), 1f, Hex("000080"));
                    }
                    break;
                case "CZ":
                    // The triangle's tip reaches the centre at (48, 32) and covers the left ends
                    // of both stripes.
                    p.Polygon([new(0, 0), new(48, 32), new(0, h)], Hex("11457E"));
                    break;
                case "DK":
                case "SE":
                    var cross = code == "DK" ? Color.White : Hex("FECC02");
                    // The upright bar is centred at x = 33, left of the middle, while the level
                    // bar is centred on the height of 64.
                    p.Rect(28, 0, 10, h, cross);
                    p.Rect(0, 27, w, 10, cross);
                    break;
                case "GR":
                    // A side of 36 covers five of the nine stripes (5 * 64 / 9 is about 35.6). The
                    // white bars are centred on 18, the middle of that square.
                    p.Rect(0, 0, 36, 36, Hex("0D5EAF"));
                    p.Rect(14, 0, 8, 36, Color.White);
                    p.Rect(0, 14, 36, 8, Color.White);
                    break;
                case LanguageOnlyCode:
                    // The bars are centred on (48, 32) and rest on the white field that Build
                    // passes in for this code.
                    p.Rect(41, 0, 14, h, Hex("CE1124"));
                    p.Rect(0, 25, w, 14, Hex("CE1124"));
                    break;
            }
            p.RoundedRectOutline(0, 0, w, h, 4, 2, new Color(0f, 0f, 0f, 0.25f));
        });
    }

    /// <summary>
    /// Returns points * 2 corners, alternating between the outer and inner radius in steps of pi /
    /// points and starting straight up, as y grows downwards. Star(32, 33, 29, 12, 5) gives ten
    /// corners 36 degrees apart, the first at (32, 4). Equal radii give a regular polygon, and zero
    /// points give an empty list.
    /// </summary>
    internal static List<Vector2> Star(float cx, float cy, float outer, float inner, int points)
    {
        var list = new List<Vector2>();
        for (var i = 0; i < points * 2; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = (-MathF.PI / 2f) + (i * MathF.PI / points);
            list.Add(new Vector2(cx + (r * MathF.Cos(a)), cy + (r * MathF.Sin(a))));
        }
        return list;
    }

    /// <summary>
    /// Callers here pass six hex digits without a leading sign, the form used in the flag table.
    /// </summary>
    private static Color Hex(string hex) => Palette.Hex(hex);

    /// <summary>The ten corners of a five-pointed star, its top point up.</summary>
    private static Vector2[] StarPoints(Vector2 centre, float outer, float inner) =>
        [.. Enumerable.Range(0, 10).Select(i =>
        {
            // Steps of 36 degrees less a quarter turn, so index 0 points up and even indexes are
            // the tips. For the star in Build, centred on (32, 33) with an outer radius of 30, the
            // first corner is (32, 3).
            var angle = (MathF.PI * i / 5f) - (MathF.PI / 2f);
            var r = i % 2 == 0 ? outer : inner;
            return centre + new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
        })];
}
