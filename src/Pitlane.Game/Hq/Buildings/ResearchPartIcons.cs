using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Cards;

namespace Pitlane.Game.Hq.Buildings;

/// <summary>The pictures of the three researched parts, drawn in code and registered as "Research/Parts/" + the researcher's subcategory.</summary>
public static class ResearchPartIcons
{
    public const string Prefix = "Research/Parts/";

    public const int Size = 128;

    public static readonly Subcategory[] Parts = [Subcategory.RESEARCHER_CHASSIS, Subcategory.RESEARCHER_ENGINE, Subcategory.RESEARCHER_AERO];

    public static string PathOf(Subcategory part) => Prefix + part;

    public static void Ensure(SpriteRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        foreach (var part in Parts)
        {
            if (registry.Exists(PathOf(part)))
            {
                continue;
            }
            var image = Draw(part);
            registry.Register(PathOf(part), new Sprite(PathOf(part), image, 0, 0, image.Width, image.Height));
        }
    }

    public static RgbaImage Draw(Subcategory part)
    {
        var image = new RgbaImage(Size, Size);
        var p = new Painter(image);
        p.Circle(64, 64, 63, Palette.Text);
        p.Circle(64, 64, 57, Palette.RarityBlueprint);
        var ink = Palette.Text;
        switch (part)
        {
            case Subcategory.RESEARCHER_CHASSIS:
                // A tub seen from above with its four wheels.
                p.Polygon([new(52, 26), new(76, 26), new(82, 100), new(46, 100)], ink);
                foreach (var (x, y) in new[] { (30, 34), (86, 34), (28, 78), (88, 78) })
                {
                    p.Rect(x, y, 12, 20, ink);
                }
                p.Rect(58, 54, 12, 18, Palette.RarityBlueprint);
                break;
            case Subcategory.RESEARCHER_ENGINE:
                // A block with three pistons and its crank.
                p.Rect(34, 60, 60, 34, ink);
                for (var i = 0; i < 3; i++)
                {
                    p.Rect(38 + (i * 19), 32, 14, 26, ink);
                }
                p.Circle(64, 78, 9, Palette.RarityBlueprint);
                break;
            default:
                // A rear wing on its two pillars.
                p.Polygon([new(24, 44), new(104, 40), new(104, 54), new(24, 58)], ink);
                p.Rect(46, 58, 8, 30, ink);
                p.Rect(74, 56, 8, 32, ink);
                p.Rect(36, 88, 56, 8, ink);
                break;
        }
        return image;
    }

    /// <summary>The picture of each part, as an entry's list of pictures.</summary>
    public static List<(Subcategory, string)> Pictures() => [.. Parts.Select(p => (p, PathOf(p)))];
}
