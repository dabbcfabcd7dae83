using System.Numerics;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;

namespace Pitlane.Game.Hq.Garage;

/// <summary>
/// Car teams' logos drawn in code and answered by the team's key ("Logo_" + name): a shield in
/// the team's colour, a band of a second colour across it and an emblem, all three chosen from
/// the team's name, so a team always looks the same and two teams rarely alike.
/// </summary>
public static class TeamLogoArt
{
    public const int Size = 128;

    /// <summary>The emblems a logo can carry, in the order a team's name picks them.</summary>
    public enum Emblem
    {
        Star,
        Chevrons,
        Bolt,
        Wheel,
        Wing,
    }

    /// <summary>The team's picture, drawn and registered the first time it is asked for.</summary>
    public static Sprite Get(string team, SpriteRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(team);
        ArgumentNullException.ThrowIfNull(registry);
        if (registry.Exists(team))
        {
            return registry.Get(team);
        }

        var image = Draw(team);
        var sprite = new Sprite(team, image, 0, 0, image.Width, image.Height);
        registry.Register(team, sprite);
        return sprite;
    }

    /// <summary>A stable number from the team's name (never the process's string hash, which changes between runs).</summary>
    public static int Seed(string team) => (team ?? string.Empty).Aggregate(17, (h, c) => unchecked((h * 31) + c)) & int.MaxValue;

    public static Color MainColour(string team) => MainView.TeamLogo.Colour(team);

    /// <summary>A paint other than the main one and the plain first one.</summary>
    public static Color BandColour(string team)
    {
        var paints = Palette.CarPaint;
        var main = Array.IndexOf(paints, MainColour(team));
        var pick = 1 + ((Seed(team) / 7) % (paints.Length - 1));
        return pick == main ? paints[0] : paints[pick];
    }

    public static Emblem EmblemOf(string team) => (Emblem)(Seed(team) % Enum.GetValues<Emblem>().Length);

    public static RgbaImage Draw(string team)
    {
        var image = new RgbaImage(Size, Size);
        var p = new Painter(image);
        Vector2[] shield = [new(14, 10), new(114, 10), new(114, 62), new(64, 120), new(14, 62)];
        Vector2[] inner = [new(22, 18), new(106, 18), new(106, 60), new(64, 109), new(22, 60)];
        p.Polygon(shield, Palette.Text);
        p.Polygon(inner, MainColour(team));
        // The band runs corner to corner, clipped to the shield's inside.
        var band = BandColour(team);
        var diagonal = (Seed(team) & 1) == 0;
        p.Shape(q =>
        {
            var along = diagonal ? (q.X - q.Y) : (q.X + q.Y - Size);
            var inside = InsidePolygon(q, inner);
            return inside ? MathF.Abs(along) - 11f : 1f;
        }, band);
        DrawEmblem(p, EmblemOf(team), Palette.Text);
        return image;
    }

    private static void DrawEmblem(Painter p, Emblem emblem, Color ink)
    {
        var c = new Vector2(64, 56);
        switch (emblem)
        {
            case Emblem.Star:
                var points = new List<Vector2>();
                for (var i = 0; i < 10; i++)
                {
                    var angle = (-MathF.PI / 2f) + (i * MathF.PI / 5f);
                    var r = i % 2 == 0 ? 26f : 11f;
                    points.Add(c + new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r));
                }
                p.Polygon(points, ink);
                break;
            case Emblem.Chevrons:
                for (var i = 0; i < 2; i++)
                {
                    var y = 38f + (i * 18f);
                    p.Line(new Vector2(40, y), new Vector2(64, y + 16), 7f, ink);
                    p.Line(new Vector2(64, y + 16), new Vector2(88, y), 7f, ink);
                }
                break;
            case Emblem.Bolt:
                p.Polygon([new(70, 28), new(46, 62), new(62, 62), new(56, 86), new(82, 50), new(66, 50)], ink);
                break;
            case Emblem.Wheel:
                p.Ring(c.X, c.Y, 24f, 6f, ink);
                p.Circle(c.X, c.Y, 7f, ink);
                for (var i = 0; i < 5; i++)
                {
                    var angle = i * MathF.PI * 2f / 5f;
                    p.Line(c, c + new Vector2(MathF.Cos(angle) * 22f, MathF.Sin(angle) * 22f), 4f, ink);
                }
                break;
            default:
                // Two swept wings about a centre bar.
                p.Polygon([new(60, 44), new(28, 40), new(36, 50), new(60, 56)], ink);
                p.Polygon([new(68, 44), new(100, 40), new(92, 50), new(68, 56)], ink);
                p.Rect(58, 38, 12, 30, ink);
                break;
        }
    }

    private static bool InsidePolygon(Vector2 q, IReadOnlyList<Vector2> polygon)
    {
        var inside = false;
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
        {
            var (a, b) = (polygon[i], polygon[j]);
            if ((a.Y > q.Y) != (b.Y > q.Y) && q.X < ((b.X - a.X) * (q.Y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }
}
