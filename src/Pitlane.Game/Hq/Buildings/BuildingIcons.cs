using System.Numerics;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;

namespace Pitlane.Game.Hq.Buildings;

/// <summary>
/// The buildings' pictures drawn in code: each building's silhouette on a disc of its colour,
/// registered as "Inventory/Buildings/" + the type (the fast-tracking popup, the building screen)
/// and as the billboard icon path.
/// </summary>
public static class BuildingIcons
{
    public const string PicturePrefix = "Inventory/Buildings/";

    public const string IconPrefix = "Prefabs/3DModels/Buildings_HQ/BuildingsIcons/";

    public const int Size = 128;

    public static string PicturePath(BuildingType type) => PicturePrefix + type;

    public static string IconPath(BuildingType type) => IconPrefix + type + "_Icon";

    /// <summary>The building's picture by number, as unlock displays name it: 8000 + the building's number.</summary>
    public static string NumberedPath(BuildingType type) => (8000 + (int)type).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static Color ColourOf(BuildingType building) => building switch
    {
        BuildingType.FACTORY => Palette.HqFactory,
        BuildingType.DRIVER => Palette.HqAcademy,
        BuildingType.RACING_CREW => Palette.HqCrew,
        BuildingType.MARKETING => Palette.HqGlassDark,
        BuildingType.RESEARCH => Palette.HqLab,
        _ => Palette.PanelBorder,
    };

    /// <summary>Draws and registers the pictures of the five buildings once.</summary>
    public static void Ensure(SpriteRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        foreach (var building in FacilitiesManager.ShownBuildings)
        {
            if (registry.Exists(PicturePath(building)))
            {
                continue;
            }
            var image = Draw(building);
            registry.Register(PicturePath(building), new Sprite(PicturePath(building), image, 0, 0, image.Width, image.Height));
            registry.Register(IconPath(building), new Sprite(IconPath(building), image, 0, 0, image.Width, image.Height));
            // A card picture of that number, if the cards brought one, is kept.
            if (!registry.Exists(NumberedPath(building)))
            {
                registry.Register(NumberedPath(building), new Sprite(NumberedPath(building), image, 0, 0, image.Width, image.Height));
            }
        }
        // A department is shown by its building's picture.
        for (var type = BuildingType.RECYCLING; type < BuildingType.LASTENUM; type++)
        {
            if (!FacilitiesManager.ShownBuildings.Contains(type) && !registry.Exists(NumberedPath(type)) && registry.TryGet(NumberedPath(BuildingHelper.GetParentBuildingOrEmpty(type)), out var parent))
            {
                registry.Register(NumberedPath(type), parent);
            }
        }
    }

    public static RgbaImage Draw(BuildingType building)
    {
        var image = new RgbaImage(Size, Size);
        var p = new Painter(image);
        p.Circle(64, 64, 63, Palette.Text);
        p.Circle(64, 64, 57, ColourOf(building));
        var ink = Palette.Text;
        switch (building)
        {
            case BuildingType.FACTORY:
                // A saw-tooth shed.
                p.Rect(26, 62, 76, 34, ink);
                for (var i = 0; i < 3; i++)
                {
                    var x = 26 + (i * 25.3f);
                    p.Polygon([new(x, 62), new(x, 38), new(x + 25.3f, 62)], ink);
                }
                p.Rect(54, 76, 20, 20, ColourOf(building));
                break;
            case BuildingType.DRIVER:
                // An academy: a pediment on columns.
                p.Polygon([new(26, 54), new(64, 30), new(102, 54)], ink);
                p.Rect(28, 58, 72, 8, ink);
                for (var i = 0; i < 4; i++)
                {
                    p.Rect(34 + (i * 18), 68, 8, 24, ink);
                }
                p.Rect(26, 94, 76, 6, ink);
                break;
            case BuildingType.RACING_CREW:
                // A pit garage: a long roof over three bays.
                p.Rect(22, 46, 84, 10, ink);
                p.Rect(26, 56, 76, 38, ink);
                for (var i = 0; i < 3; i++)
                {
                    p.Rect(31 + (i * 24), 64, 18, 30, ColourOf(building));
                }
                break;
            case BuildingType.MARKETING:
                // A glass tower with its floors.
                p.Rect(46, 24, 36, 76, ink);
                for (var i = 0; i < 6; i++)
                {
                    p.Rect(50, 30 + (i * 11), 28, 6, ColourOf(building));
                }
                break;
            default:
                // A dome on its drum.
                p.Shape(q => Vector2.Distance(q, new Vector2(64, 76)) - 34f, ink, 0, 0, Size, 76);
                p.Rect(26, 76, 76, 18, ink);
                p.Rect(60, 44, 8, 24, ColourOf(building));
                break;
        }
        return image;
    }
}
