/*
 * Paints the race selection pictures into one atlas and registers the finished sprites by path, so
 * a screen only has to name a path. Ensure is the way in: it compares the current sprite registry
 * with the one it last served, paints the icons and the circuits still missing, then builds the
 * atlas and registers the result. Outline turns a circuit's track into points in the unit square,
 * and MapPreview paints those points twice, as a bare map and as a loading picture.
 * CarPictureService works without the atlas: it looks car pictures up in the registry and falls
 * back to a placeholder.
 */
using System.Globalization;
using System.Numerics;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Shell;

namespace Pitlane.Game.Race.Selection;

/// <summary>
/// The pictures of race selection, drawn in code once: weather and race-type icons, the world
/// map's pins, each circuit's map preview from its racing line and its loading picture.
/// </summary>
public static class SelectionArt
{
    /// <summary>
    /// Ensure registers the icons under these paths and screens set them as sprite paths, so both
    /// sides must use the constants.
    /// </summary>
    public const string SprintIcon = "Map/RaceType/Sprint";
    public const string EnduranceIcon = "Map/RaceType/Endurance";
    public const string DailyIcon = "Map/RaceType/Daily";
    public const string SeasonIcon = "Map/RaceType/Season";
    public const string PinDone = "Map/CercleSelection_DoneMap";
    public const string PinOpen = "Map/CercleSelection_OpenMap";
    public const string PinClosed = "Map/CercleSelection_CloseMap";

    /// <summary>
    /// The scene names already taken for s_registry. The two fields belong together: once the
    /// registry changes, the names say nothing about it and the set is emptied.
    /// </summary>
    private static readonly HashSet<string> s_circuitsDrawn = new(StringComparer.Ordinal);
    private static SpriteRegistry? s_registry;

    /// <summary>Draws what is not drawn yet into the current sprite registry: the icons once, each circuit's pictures once.</summary>
    public static void Ensure(IEnumerable<CircuitVO> circuits)
    {
        ArgumentNullException.ThrowIfNull(circuits);
        var registry = SpriteRegistry.Current;
        var atlas = new SpriteAtlas(1024);
        var paths = new List<string>();
        // Images and paths go in together through this function alone, so paths[i] belongs to the
        // image added i-th. The registration loop at the end pairs them by that index.
        void Add(string path, RgbaImage image)
        {
            atlas.Add(path, image);
            paths.Add(path);
        }

        // Another registry object has none of these sprites yet, so it gets the icons again and,
        // through the cleared set, the circuits too.
        if (!ReferenceEquals(s_registry, registry))
        {
            s_registry = registry;
            s_circuitsDrawn.Clear();
            Add("Map/Weather/SunnyDay", Sun());
            Add("Map/Weather/LightRain", Rain(2));
            Add("Map/Weather/RainDay", Rain(4));
            Add(SprintIcon, Flag(1));
            Add(EnduranceIcon, Flag(2));
            Add(DailyIcon, Calendar(Palette.Warning));
            Add(SeasonIcon, Calendar(Palette.Experience));
            Add(PinDone, Pin(Palette.Success));
            Add(PinOpen, Pin(Palette.Accent));
            Add(PinClosed, Pin(Palette.Disabled));
        }

        var toDraw = new List<(string Scene, CircuitVO Circuit)>();
        foreach (var circuit in circuits)
        {
            // HashSet.Add returns false for a name already present, so two circuits sharing a
            // scene are painted once. A null or empty scene name is passed over.
            if (circuit.SceneName is { Length: > 0 } scene && s_circuitsDrawn.Add(scene))
            {
                toDraw.Add((scene, circuit));
            }
        }

        // Each circuit's pictures are drawn on images of their own, so they are drawn side by side
        // (the headquarters' first build waits on them); the atlas takes them in the circuits' order.
        var drawn = new (RgbaImage Preview, RgbaImage Loading)[toDraw.Count];
        // Each pass writes only its own slot of the array, so no lock is needed. Add stays outside
        // because it changes lists the passes would share.
        Parallel.For(0, toDraw.Count, i =>
        {
            var line = Outline(toDraw[i].Circuit);
            drawn[i] = (MapPreview(line, 256, Palette.Text, 0f), MapPreview(line, 256, Palette.Accent, 1f));
        });
        for (var i = 0; i < toDraw.Count; i++)
        {
            Add("Map/MapPreviews/" + toDraw[i].Scene, drawn[i].Preview);
            Add("Map/LoadingScreens/" + toDraw[i].Scene, drawn[i].Loading);
        }

        // A repeated call with known circuits ends here, without building an atlas.
        if (paths.Count == 0)
        {
            return;
        }

        var sprites = atlas.Build();
        for (var i = 0; i < sprites.Count; i++)
        {
            registry.Register(paths[i], sprites[i]);
        }
    }

    /// <summary>A circuit's racing line fitted into the unit square, y up; empty without track data.</summary>
    public static List<Vector2> Outline(CircuitVO circuit)
    {
        List<Vector2> points;
        try
        {
            var track = new Simulation.RacingTrackService(circuit);
            track.Init();
            var line = Math.Min(1, track.LineCount - 1);
            points = line < 0 ? [] : [.. Enumerable.Range(0, track.PointCount(line)).Select(i => new Vector2(track.PointX(line, i), track.PointY(line, i)))];
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException)
        {
            // A track that cannot be built counts as no track data, so one bad circuit does not
            // stop the others from being painted.
            points = [];
        }

        if (points.Count < 3)
        {
            return [];
        }

        var min = new Vector2(points.Min(p => p.X), points.Min(p => p.Y));
        var max = new Vector2(points.Max(p => p.X), points.Max(p => p.Y));
        var size = MathF.Max(max.X - min.X, max.Y - min.Y);
        // Points that all coincide have no extent, and dividing by it below would not give usable
        // coordinates.
        if (size <= 0f)
        {
            return [];
        }

        // Dividing both axes by the longer side keeps the shape, and the offset centres the
        // shorter one. A track 200 wide and 100 high gets an offset of (0, 50), so x runs from 0
        // to 1 and y from 0.25 to 0.75.
        var offset = (new Vector2(size) - (max - min)) / 2f;
        return [.. points.Select(p => (p - min + offset) / size)];
    }

    /// <summary>
    /// The background value only acts as a switch: above 0 the two panels are painted behind the
    /// line. An empty line gives just that background, or a blank picture.
    /// </summary>
    private static RgbaImage MapPreview(List<Vector2> line, int size, Color ink, float background) => GeneratedArt.Paint(size, size, p =>
    {
        if (background > 0f)
        {
            p.RoundedRect(0, 0, size, size, 24, Color.Lerp(Palette.Panel, Palette.Background, 0.5f));
            p.RoundedRect(10, 10, size - 20, size - 20, 18, Color.Lerp(Palette.Success, Palette.Background, 0.55f));
        }

        var margin = size * 0.12f;
        var span = size - (2f * margin);
        // Image y runs downwards while the outline's runs up, so y is flipped. At size 256 the
        // margin is 30.72, and an outline y of 0 lands at 225.28.
        Vector2 At(Vector2 v) => new(margin + (v.X * span), size - margin - (v.Y * span));
        // Long lines are thinned to about 240 strokes: 1000 points give a step of 4, and fewer
        // than 480 keep a step of 1.
        var step = Math.Max(1, line.Count / 240);
        for (var i = 0; i + step < line.Count; i += step)
        {
            p.Line(At(line[i]), At(line[i + step]), size / 28f, ink);
        }

        // The loop above leaves the circuit open, so the last point is joined to the first, where
        // the start dot is then painted on top.
        if (line.Count > step)
        {
            p.Line(At(line[^1]), At(line[0]), size / 28f, ink);
            var start = At(line[0]);
            p.Circle(start.X, start.Y, size / 22f, Palette.Warning);
        }
    });

    private static RgbaImage Sun() => GeneratedArt.Paint(96, 96, p =>
    {
        for (var i = 0; i < 8; i++)
        {
            // Eight rays, 45 degrees apart, run from 30 to 44 pixels off the centre.
            var a = i * MathF.PI / 4f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            p.Line(new Vector2(48, 48) + (d * 30f), new Vector2(48, 48) + (d * 44f), 6, Palette.Warning);
        }

        p.Circle(48, 48, 24, Palette.Warning);
    });

    private static RgbaImage Rain(int drops) => GeneratedArt.Paint(96, 96, p =>
    {
        var cloud = Color.Lerp(Palette.TextMuted, Palette.Text, 0.4f);
        p.Circle(34, 40, 18, cloud);
        p.Circle(56, 34, 22, cloud);
        p.RoundedRect(16, 40, 66, 22, 11, cloud);
        for (var i = 0; i < drops; i++)
        {
            // The drops are spread from x 26 to 74: two fall at 26 and 74, four at 26, 42, 58 and
            // 74. The lower bound of 1 keeps a single drop from dividing by zero.
            var x = 26f + (i * (48f / Math.Max(1, drops - 1)));
            p.Line(new Vector2(x, 68), new Vector2(x - 6, 88), 5, Palette.Secondary);
        }
    });

    private static RgbaImage Flag(int stripes) => GeneratedArt.Paint(96, 96, p =>
    {
        p.Rect(18, 10, 6, 78, Palette.Text);
        const int cell = 12;
        for (var y = 0; y < 4; y++)
        {
            for (var x = 0; x < 5; x++)
            {
                p.Rect(24 + (x * cell), 12 + (y * cell), cell, cell, (x + y) % 2 == 0 ? Palette.Text : Palette.TextDark);
            }
        }

        for (var s = 0; s < stripes; s++)
        {
            // The stripes under the chequered cloth tell the race types apart: Ensure asks for one
            // for sprint and two for endurance.
            p.Rect(24, 66 + (s * 10), 60, 6, Palette.Accent);
        }
    });

    private static RgbaImage Calendar(Color colour) => GeneratedArt.Paint(96, 96, p =>
    {
        p.RoundedRect(12, 16, 72, 70, 10, Palette.Text);
        p.RoundedRect(12, 16, 72, 20, 8, colour);
        for (var y = 0; y < 3; y++)
        {
            for (var x = 0; x < 4; x++)
            {
                p.Rect(20 + (x * 16), 42 + (y * 14), 10, 9, Palette.TextMuted);
            }
        }
    });

    /// <summary>
    /// The three map pins share this shape and differ only in the colour passed in.
    /// </summary>
    private static RgbaImage Pin(Color colour) => GeneratedArt.Paint(96, 96, p =>
    {
        p.Circle(48, 48, 44, Color.Lerp(colour, Palette.Background, 0.55f));
        p.Ring(48, 48, 44, 6, colour);
        p.Circle(48, 48, 18, colour);
        p.Circle(48, 48, 8, Palette.Text);
    });
}

/// <summary>
/// The car pictures of race selection, by card: the side view is the car's card picture; the
/// front view is registered as "Pictures/CarFrontViews/" + the card's name. One place for both,
/// so liveries can be added to it.
/// </summary>
public static class CarPictureService
{
    public const string FrontFolder = "Pictures/CarFrontViews/";

    /// <summary>The side picture of a car by card id.</summary>
    public static string SideView(int carId)
    {
        var path = SpritePackerService.Folder + carId.ToString(CultureInfo.InvariantCulture);
        if (!SpriteRegistry.Current.Exists(path))
        {
            // The returned sprite is dropped: the call is made for what it may register under the
            // path, which is checked again below before the placeholder is chosen.
            _ = SpritePackerService.Instance.GetSprite(carId.ToString(CultureInfo.InvariantCulture));
        }

        return SpriteRegistry.Current.Exists(path) ? path : "Placeholders/Car";
    }

    /// <summary>The front picture of a car card, under its name.</summary>
    public static string FrontView(Item car)
    {
        ArgumentNullException.ThrowIfNull(car);
        var path = FrontFolder + car.Name;
        // The first call for a name registers the side picture under the front path. Later calls
        // find that path and leave its sprite alone, so a front picture registered beforehand is
        // kept too.
        if (!SpriteRegistry.Current.Exists(path))
        {
            var side = SideView(car.id);
            SpriteRegistry.Current.Register(path, SpriteRegistry.Current.Get(side));
        }

        return path;
    }
}
