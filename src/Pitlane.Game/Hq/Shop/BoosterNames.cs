using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Game.Backend;
using Pitlane.Game.Hq.Packs;

namespace Pitlane.Game.Hq.Shop;

/// <summary>A booster's pictures by its name, in any letter case; an unknown name gets the bronze ones and an error line.</summary>
public static class BoosterNameToSprite
{
    public const string Folder = "Inventory/Shop/Boosters/Booster_";

    private static readonly Dictionary<string, string> s_files = new(StringComparer.Ordinal)
    {
        ["STARTER"] = "starter", ["BRONZE"] = "bronze", ["SILVER"] = "silver", ["GOLD"] = "gold",
        ["CHROME"] = "chrome", ["PLATINIUM"] = "platinium", ["CARBON"] = "carbon", ["DIAMOND"] = "diamond",
        ["BLUEPRINT"] = "blueprint",
    };

    /// <summary>The picture's path ("Inventory/Shop/Boosters/Booster_gold" and so on).</summary>
    public static string Path(string? name, bool small = false)
    {
        if (!s_files.TryGetValue((name ?? string.Empty).ToUpperInvariant(), out var file))
        {
            BackendEnvironment.Log.Error("this booster \"" + name + "\" has no sprite");
            file = "bronze";
        }

        return Folder + file + (small ? "_small" : string.Empty);
    }

    public static Sprite Get(string? name) => Load(Path(name));

    public static Sprite GetSmall(string? name) => Load(Path(name, small: true));

    private static SpriteRegistry? s_drawnInto;
    private static string? s_drawnLanguage;

    // The pictures are the pack-opening blister fronts, which print the booster's name: drawn once
    // a language and registered by path, drawn again when the player's language changes.
    private static Sprite Load(string path)
    {
        var registry = SpriteRegistry.Current;
        var language = Localiser.Current.Language;
        if (ReferenceEquals(s_drawnInto, registry) && s_drawnLanguage == language && registry.TryGet(path, out var sprite))
        {
            return sprite;
        }

        s_drawnInto = registry;
        s_drawnLanguage = language;
        var atlas = new SpriteAtlas();
        var paths = new List<string>();
        foreach (var (booster, file) in s_files)
        {
            var picture = BoosterArt.Front(booster);
            atlas.Add(Folder + file, picture);
            atlas.Add(Folder + file + "_small", picture);
            paths.Add(Folder + file);
            paths.Add(Folder + file + "_small");
        }

        var sprites = atlas.Build();
        for (var i = 0; i < sprites.Count; i++)
        {
            registry.Register(paths[i], sprites[i]);
        }

        return registry.Get(path);
    }
}

/// <summary>A booster's localised name; an unknown name logs an error and reads as bronze.</summary>
public static class BoosterNameToLocString
{
    public static string Key(string? name) => (name ?? string.Empty).ToUpperInvariant() switch
    {
        "BRONZE" => "Shop.Bronze_booster",
        "SILVER" => "Shop.Silver_booster",
        "GOLD" => "Shop.Gold_booster",
        "CHROME" => "Shop.Chrome_booster",
        "PLATINIUM" => "Shop.Platinium_booster",
        "STARTER" => "Shop.Starter_booster",
        "CARBON" => "Shop.Carbon_booster",
        "DIAMOND" => "Shop.Diamond_booster",
        "BLUEPRINT" => "Shop.Blueprint_booster",
        _ => Unknown(),
    };

    public static string Get(string? name) => Localiser.Current.Get(Key(name));

    private static string Unknown()
    {
        BackendEnvironment.Log.Error("This booster has no localized name");
        return "Shop.Bronze_booster";
    }
}
