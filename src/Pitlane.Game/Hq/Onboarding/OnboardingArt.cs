/*
 * Paints a small set of pictures at run time, packs them into one atlas and registers each as a
 * sprite under its constant name. Ensure is the entry point and must run on a registry before
 * these names are looked up there, as CallToActionManager does before it uses Glow. The private
 * methods only produce pixels, and the class holds no state of its own: the registry itself
 * records whether the work is done.
 */
using System.Numerics;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;

namespace Pitlane.Game.Hq.Onboarding;

/// <summary>The onboarding's pictures, drawn in code once and registered under "Onboarding/".</summary>
public static class OnboardingArt
{
    public const string Tail = "Onboarding/Tail";
    public const string Glow = "Onboarding/Glow";
    public const string Frame = "Onboarding/Frame";
    public const string Hand = "Onboarding/Hand";
    public const string Host = "Onboarding/Host";
    public const string HostAlt = "Onboarding/HostAlt";
    public const string Marker = "Onboarding/Marker";

    public static void Ensure(SpriteRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        // Tail stands for the whole set, so repeated calls return before painting anything.
        if (registry.Exists(Tail))
        {
            return;
        }

        var atlas = new SpriteAtlas(1024);
        // Names are kept in the order of adding because the loop below pairs them with the built
        // sprites by index.
        var names = new List<string>();
        void Add(string name, RgbaImage image, SpriteBorder border = default)
        {
            atlas.Add(name, image, border);
            names.Add(name);
        }

        Add(Tail, GeneratedArt.Paint(64, 40, p => p.Polygon([new(4, 2), new(60, 2), new(32, 38)], Color.White)));
        Add(Glow, GlowImage(128));
        // The 36-pixel border exceeds the corner radius of 30, so the corners keep their shape
        // when sliced and the middle 24 pixels (96 - 2 * 36) stretch.
        Add(Frame, GeneratedArt.Paint(96, 96, p => p.RoundedRectOutline(0, 0, 96, 96, 30, 10, Color.White)), SpriteBorder.All(36));
        Add(Hand, GeneratedArt.Paint(128, 160, DrawHand));
        Add(Host, GeneratedArt.Paint(256, 320, p => DrawHost(p, Palette.SkinLight, Palette.SceneTrim, Palette.HqCrew)));
        Add(HostAlt, GeneratedArt.Paint(256, 320, p => DrawHost(p, Palette.SkinDark, Palette.HqSite, Palette.Accent)));
        Add(Marker, GeneratedArt.Paint(64, 64, p => p.Fill(Color.White)));
        var sprites = atlas.Build();
        for (var i = 0; i < sprites.Count; i++)
        {
            registry.Register(names[i], sprites[i]);
        }
    }

    // White light fading out from the middle: tinted and stretched, it is the beam behind a lifted element.
    private static RgbaImage GlowImage(int size)
    {
        var image = new RgbaImage(size, size);
        var half = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Measured from the pixel's centre, as a share of the half size; corners exceed 1
                // and clamp to transparent below.
                var r = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(half)) / half;
                var a = Math.Clamp(1f - r, 0f, 1f);
                // Squaring softens the falloff: halfway out, alpha is 0.25 rather than 0.5.
                image.SetPixel(x, y, Color.White with { A = a * a });
            }
        }

        return image;
    }

    private static void DrawHand(Painter p)
    {
        // A pointing finger above a fist, drawn white with a dark outline so it reads on any background.
        var outline = Palette.TextDark;
        // Both dark shapes come before the white ones, which are inset by 6; otherwise the fist's
        // outline would cut across the finger.
        p.RoundedRect(44, 4, 40, 96, 20, outline);
        p.RoundedRect(20, 64, 92, 92, 30, outline);
        p.RoundedRect(50, 10, 28, 90, 14, Color.White);
        p.RoundedRect(26, 70, 80, 80, 26, Color.White);
        p.Line(new Vector2(50, 96), new Vector2(94, 96), 3, Palette.TextMuted);
    }

    /// <summary>
    /// Shapes are painted back to front and mirrored about x = 128, so move paired features
    /// together.
    /// </summary>
    private static void DrawHost(Painter p, Color skin, Color hair, Color jacket)
    {
        // The team principal: jacket and shirt, head, hair, a friendly face; flat shapes only.
        p.RoundedRect(28, 200, 200, 160, 70, jacket);
        p.Polygon([new(100, 200), new(156, 200), new(128, 268)], Palette.Text);
        p.RoundedRect(112, 178, 32, 40, 10, skin);
        p.Circle(128, 118, 70, skin);
        p.RoundedRect(60, 40, 136, 52, 26, hair);
        p.Circle(70, 92, 18, hair);
        p.Circle(186, 92, 18, hair);
        p.Circle(104, 122, 8, Palette.TextDark);
        p.Circle(152, 122, 8, Palette.TextDark);
        p.RoundedRect(100, 150, 56, 12, 6, Palette.AccentDark);
        p.Circle(58, 126, 12, skin);
        p.Circle(198, 126, 12, skin);
    }
}
