/*
 * Paints a helmet picture per driver id and registers it under the path PathOf gives, so screens
 * can look it up by that path. Ensure does the work under a lock: it skips ids already drawn for
 * the current registry, packs the new ones into one atlas and registers the resulting sprites.
 * Call it before a screen asks for the pictures.
 */
using System.Globalization;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;

namespace Pitlane.Game.Race.Hud;

/// <summary>The drivers' pictures of the race screens, drawn in code once per driver: a helmet in one of the team colours with its visor.</summary>
public static class DriverFaces
{
    public const string Folder = "Inventory/Transparent/";

    private static readonly Color[] HelmetColours = [Palette.Accent, Palette.Secondary, Palette.Warning, Palette.Success, Palette.Experience, Palette.Danger, Palette.Cups];
    private static readonly HashSet<int> s_drawn = [];
    private static SpriteRegistry? s_registry;
    private static readonly Lock s_lock = new();

    public static string PathOf(int driverId) => Folder + driverId.ToString(CultureInfo.InvariantCulture) + "_trans";

    /// <summary>Draws the pictures not drawn yet into the current sprite registry.</summary>
    public static void Ensure(IEnumerable<int> driverIds)
    {
        lock (s_lock)
        {
            var registry = SpriteRegistry.Current;
            // A replaced registry holds none of these pictures, so the record of drawn ids is
            // dropped and they are painted again.
            if (!ReferenceEquals(registry, s_registry))
            {
                s_registry = registry;
                s_drawn.Clear();
            }

            var atlas = new SpriteAtlas(512);
            var paths = new List<string>();
            foreach (var id in driverIds)
            {
                // Add returns false for an id seen before, which also drops duplicates within one
                // call.
                if (s_drawn.Add(id))
                {
                    atlas.Add(PathOf(id), Face(id));
                    paths.Add(PathOf(id));
                }
            }

            if (paths.Count == 0)
            {
                return;
            }

            var sprites = atlas.Build();
            for (var i = 0; i < sprites.Count; i++)
            {
                // Pairing by index relies on the atlas returning sprites in the order they were
                // added.
                registry.Register(paths[i], sprites[i]);
            }
        }
    }

    private static RgbaImage Face(int id) => GeneratedArt.Paint(96, 96, p =>
    {
        // Seven colours repeat by id: 9 and -9 both give 9 % 7 = 2, the warning colour.
        var colour = HelmetColours[Math.Abs(id) % HelmetColours.Length];
        p.Circle(48f, 50f, 40f, Palette.Shadow);
        p.Circle(48f, 46f, 38f, colour);
        p.RoundedRect(22f, 36f, 56f, 20f, 9f, Palette.CarbonDark);
        p.RoundedRect(28f, 40f, 22f, 6f, 3f, Palette.Glass);
        p.Rect(18f, 66f, 60f, 6f, Palette.Text);
    });
}
