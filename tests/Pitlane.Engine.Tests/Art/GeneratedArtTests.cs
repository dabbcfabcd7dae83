using Pitlane.Engine.Art;

namespace Pitlane.Engine.Tests.Art;

public class GeneratedArtTests
{
    private static readonly SpriteRegistry Registry = GeneratedArt.Build();

    [Theory]
    [InlineData("Map/Flags/FR_flag")]
    [InlineData("Map/Flags/gb_Flag")]
    [InlineData("Cards/Frame_Legendary")]
    [InlineData("Text/CASH")]
    [InlineData("Tyres/Wet")]
    [InlineData("UI/Panel")]
    // Named by the race reward screen's sponsor slots and its loading circle; once missing, both
    // stood as placeholders.
    [InlineData("Placeholders/Card")]
    [InlineData("UI/Spinner")]
    public void Named_art_is_found_by_path_whatever_the_case(string path)
    {
        var sprite = Registry.Get(path);

        Assert.False(sprite.IsPlaceholder);
        Assert.True(sprite.Width > 0 && sprite.Height > 0);
    }

    // The tyre's letter stands in the middle of its hub, the five-column M and W as well as S and I.
    [Theory]
    [InlineData("Tyres/Soft")]
    [InlineData("Tyres/Medium")]
    [InlineData("Tyres/Intermediate")]
    [InlineData("Tyres/Wet")]
    public void A_tyres_letter_is_centred_on_its_hub(string path)
    {
        var sprite = Registry.Get(path);
        var lit = new List<int>();
        for (var y = 0; y < sprite.Height; y++)
        {
            for (var x = 0; x < sprite.Width; x++)
            {
                var pixel = sprite.Page.GetPixel(sprite.X + x, sprite.Y + y);
                if (pixel.R > 0.95f && pixel.G > 0.95f && pixel.B > 0.95f)
                {
                    lit.Add(x);
                }
            }
        }

        Assert.NotEmpty(lit);
        Assert.Equal(sprite.Width, lit.Min() + lit.Max() + 1);
    }

    // Mexico's flag was drawn as bare green, white and red bands: on a race list beside Imola it
    // could not be told from Italy's.
    [Fact]
    public void No_two_flags_look_alike_at_a_glance()
    {
        // The colour names a player sees on a small flag.
        Rendering.Color[] seen =
        [
            new(1f, 1f, 1f), new(0f, 0f, 0f), new(0.8f, 0.07f, 0.18f), new(0f, 0.5f, 0.27f), new(0f, 0.2f, 0.6f),
            new(1f, 0.82f, 0f), new(1f, 0.53f, 0.24f), new(0.55f, 0.35f, 0.17f), new(0f, 0.57f, 0.74f),
        ];
        int[] Glance(Sprite flag)
        {
            var names = new int[flag.Width * flag.Height];
            for (var i = 0; i < names.Length; i++)
            {
                var c = flag.Page.GetPixel(flag.X + (i % flag.Width), flag.Y + (i / flag.Width));
                names[i] = Enumerable.Range(0, seen.Length).MinBy(k => Square(c.R - seen[k].R) + Square(c.G - seen[k].G) + Square(c.B - seen[k].B));
            }

            return names;
        }

        var flags = GeneratedArt.FlagCodes.Select(code => (code, Glance(Registry.Get(GeneratedArt.FlagPath(code))))).ToList();
        var alike = new List<string>();
        for (var a = 0; a < flags.Count; a++)
        {
            for (var b = a + 1; b < flags.Count; b++)
            {
                var (first, second) = (flags[a].Item2, flags[b].Item2);
                var differing = first.Length == second.Length ? first.Zip(second).Count(p => p.First != p.Second) / (float)first.Length : 1f;
                if (differing < 0.03f)
                {
                    alike.Add(flags[a].code + "/" + flags[b].code);
                }
            }
        }

        Assert.Empty(alike);
    }

    private static float Square(float v) => v * v;

    [Fact]
    public void A_missing_sprite_is_a_visible_placeholder_logged_once()
    {
        // A runtime of this test's own, so the log captured is the one written to.
        using var host = new Pitlane.Engine.Hosting.HeadlessHost();
        using var log = Log.Capture();

        var first = Registry.Get("Map/Flags/Atlantis_flag");
        Registry.Get("Map/Flags/Atlantis_flag");

        Assert.True(first.IsPlaceholder);
        Assert.Equal(Palette.PlaceholderA, first.Page.GetPixel(first.X + 1, first.Y + 1));
        Assert.Single(log.Entries, e => e.Message.Contains("Atlantis", StringComparison.Ordinal));
    }

    [Fact]
    public void Packed_regions_never_overlap()
    {
        var sprites = Registry.Paths.Select(Registry.Get).ToList();

        foreach (var a in sprites)
        {
            foreach (var b in sprites.Where(b => !ReferenceEquals(a, b) && ReferenceEquals(a.Page, b.Page)))
            {
                var apart = a.X + a.Width <= b.X || b.X + b.Width <= a.X || a.Y + a.Height <= b.Y || b.Y + b.Height <= a.Y;
                Assert.True(apart, $"{a.Name} overlaps {b.Name}");
            }
        }
    }

    [Fact]
    public void A_folder_lists_its_sprites_in_path_order()
    {
        var flags = Registry.GetFolder("Map/Flags");

        // Every choosable flag, and the one a language without a country is shown with.
        Assert.Equal(GeneratedArt.FlagCodes.Count() + 1, flags.Count);
        Assert.Equal(flags.Select(f => f.Path).Order(StringComparer.OrdinalIgnoreCase), flags.Select(f => f.Path));
    }
}
