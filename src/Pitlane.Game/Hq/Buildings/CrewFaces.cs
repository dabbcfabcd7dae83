/*
 * Paints a crew portrait from plain shapes, with colours picked from the card id alone, so one id
 * gives one face. Ensure draws and registers the sprite when its path is not yet in the registry
 * and otherwise just returns the path, while Draw paints a new image on each call.
 */
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;

namespace Pitlane.Game.Hq.Buildings;

/// <summary>The crew's faces drawn in code, one per card, registered as the card id + "_trans".</summary>
public static class CrewFaces
{
    public const int Size = 128;

    private static readonly Color[] s_skins = [Color.FromBytes(241, 204, 170), Color.FromBytes(214, 164, 124), Color.FromBytes(160, 110, 78), Color.FromBytes(110, 74, 52)];

    private static readonly Color[] s_hair = [Palette.SceneTrim, Palette.HqSite, Palette.Credits, Palette.AccentDark];

    public static string PathOf(int cardId) => cardId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_trans";

    public static string Ensure(SpriteRegistry registry, int cardId)
    {
        var path = PathOf(cardId);
        if (!registry.Exists(path))
        {
            var image = Draw(cardId);
            registry.Register(path, new Sprite(path, image, 0, 0, image.Width, image.Height));
        }
        return path;
    }

    public static RgbaImage Draw(int cardId)
    {
        var image = new RgbaImage(Size, Size);
        var p = new Painter(image);
        var skin = s_skins[Math.Abs(cardId) % s_skins.Length];
        // Dividing by 7 first lets hair vary apart from skin: card 30 takes skin 30 % 4 = 2 but
        // hair 4 % 4 = 0. Abs keeps a negative id from giving a negative index.
        var hair = s_hair[Math.Abs(cardId / 7) % s_hair.Length];
        p.Circle(64, 64, 63, Palette.PanelLight);
        // Shoulders in the team jacket, then the head and its hair.
        p.RoundedRect(22, 92, 84, 50, 26, Palette.HqCrew);
        p.Rect(58, 92, 12, 30, Palette.Text);
        p.Circle(64, 58, 28, skin);
        p.RoundedRect(36, 26, 56, 20, 10, hair);
        p.Circle(53, 60, 3.5f, Palette.TextDark);
        p.Circle(75, 60, 3.5f, Palette.TextDark);
        p.RoundedRect(54, 72, 20, 5, 2.5f, Palette.AccentDark);
        return image;
    }
}
