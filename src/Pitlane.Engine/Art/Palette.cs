/*
 * Collects the colours as static fields that are filled once, when the class is first used, and
 * then only read. Nearly all are written as six hex digits and go through Hex, which asks
 * Color.TryParseHex for the value; the few built from four floats state their alpha directly.
 * Callers normally take a field by name, but two lookups work by number: CarPaint is indexed with
 * a paint number, and Rarity maps a card's rarity to one of the Rarity fields. Several roles share
 * a value without sharing a field, so each can be recoloured alone.
 */
using Pitlane.Engine.Rendering;
namespace Pitlane.Engine.Art;

/// <summary>The game's colours, in one place: generated art, widgets and the gallery all read from here.</summary>
public static class Palette
{
    /// <summary>
    /// The four surface colours climb in brightness in each channel, from 16, 21, 31 here through
    /// 28, 36, 51 and 39, 50, 70 to 58, 74, 99 for PanelBorder. Keep that order when retuning one,
    /// or a panel stops standing out from what lies behind it.
    /// </summary>
    public static readonly Color Background = Hex("10151F");
    public static readonly Color Panel = Hex("1C2433");
    public static readonly Color PanelLight = Hex("273246");
    public static readonly Color PanelBorder = Hex("3A4A63");
    public static readonly Color Text = Hex("F2F4F8");
    public static readonly Color TextMuted = Hex("9AA6B8");
    /// <summary>
    /// Nearly as dark as Background (20, 26, 36 against 16, 21, 31), so it is readable only on
    /// light or bright fills, where Text would fade.
    /// </summary>
    public static readonly Color TextDark = Hex("141A24");
    public static readonly Color Accent = Hex("F04E37");
    /// <summary>
    /// Accent with each channel lowered, from 240, 78, 55 to 184, 50, 31. It does not follow Accent
    /// by calculation, so change the two together.
    /// </summary>
    public static readonly Color AccentDark = Hex("B8321F");
    public static readonly Color Secondary = Hex("2F8CFF");
    public static readonly Color Success = Hex("5EB661");
    public static readonly Color Warning = Hex("F6B932");
    public static readonly Color Danger = Hex("E53935");
    public static readonly Color Disabled = Hex("5A6475");
    /// <summary>
    /// Equal to Success but a field of its own: changing one leaves the other as it was. Credits,
    /// MedalGold and HqLevelMark share a value in the same way, as do Cups and RarityLegendary.
    /// </summary>
    public static readonly Color Cash = Hex("5EB661");
    public static readonly Color Credits = Hex("FFC93C");
    public static readonly Color Experience = Hex("A66CFF");
    public static readonly Color Cups = Hex("FFB627");
    /// <summary>
    /// Black at 45 % alpha, given as floats because the alpha matters here. Blended at full
    /// coverage over opaque white it leaves 0.55 of the white, a byte of 140.
    /// </summary>
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.45f);
    public static readonly Color MedalBronze = Hex("C8804A");
    public static readonly Color MedalSilver = Hex("C9D1DC");
    public static readonly Color MedalGold = Hex("FFC93C");
    /// <summary>The step numbers of the gold range of the race pass.</summary>
    public static readonly Color PassGoldNumber = new(0.46f, 0.33f, 0.24f, 1f);

    // Team chat and alliance lists: the player's own lines and entries, and everyone else's.
    public static readonly Color AllianceOwn = Hex("1E8694");
    /// <summary>
    /// Almost neutral at 77, 73, 73, which lets the teal of AllianceOwn pick out the player's own
    /// entries.
    /// </summary>
    public static readonly Color AllianceOther = Hex("4D4949");

    /// <summary>
    /// Rarity returns these five for the numbers 0 to 4 and falls back to this one for any other
    /// number, negative ones included. A further tier therefore needs a field and a switch arm;
    /// with the field alone its cards would look common.
    /// </summary>
    public static readonly Color RarityCommon = Hex("A0A8B4");
    public static readonly Color RarityRare = Hex("3D8BFF");
    public static readonly Color RarityEpic = Hex("A64DFF");
    public static readonly Color RarityLegendary = Hex("FFB627");
    public static readonly Color RarityBlueprint = Hex("35C6D9");

    public static readonly Color TyreSoft = Hex("E53935");
    public static readonly Color TyreMedium = Hex("FDD835");
    public static readonly Color TyreIntermediate = Hex("43A047");
    public static readonly Color TyreWet = Hex("1E88E5");

    // Scene and effect colours of the rendering gallery and stress scenes.
    public static readonly Color SceneSky = Hex("87BEEB");
    public static readonly Color SceneGrass = Hex("5C9654");
    public static readonly Color SceneAsphalt = Hex("46484E");
    public static readonly Color SceneFog = Hex("A9B4C2");
    public static readonly Color SceneSun = Hex("FFF4E1");
    public static readonly Color SceneLamp = Hex("FFB45A");
    public static readonly Color SceneTrim = Hex("22252B");
    public static readonly Color EffectSmoke = Hex("C4C8CF");
    public static readonly Color EffectSpark = Hex("FFB347");
    public static readonly Color EffectSpray = Hex("D6E4F0");
    public static readonly Color EffectGlow = Hex("5CE1FF");
    public static readonly Color EffectSkid = Hex("18181A");

    // The headquarters plaza: each building keeps one body colour so it reads from afar.
    public static readonly Color HqPlaza = Hex("9CA0A7");
    public static readonly Color HqPath = Hex("7E838B");
    public static readonly Color HqConcrete = Hex("D9D6CF");
    public static readonly Color HqRoof = Hex("5B6170");
    public static readonly Color HqFactory = Hex("C8452F");
    public static readonly Color HqAcademy = Hex("8A5CD6");
    public static readonly Color HqCrew = Hex("2E6FD8");
    public static readonly Color HqGlass = Hex("7FC3E8");
    public static readonly Color HqGlassDark = Hex("3E7FB0");
    public static readonly Color HqDome = Hex("EEF1F4");
    public static readonly Color HqLab = Hex("3FA58C");
    public static readonly Color HqScaffold = Hex("E8A33A");
    public static readonly Color HqSite = Hex("9C8467");
    public static readonly Color HqGrassDark = Hex("4A8544");
    public static readonly Color HqLevelMark = Hex("FFC93C");

    /// <summary>
    /// Hex hands this colour out for a string that does not parse, so full red and blue without
    /// green should stay unlike any real colour of the game.
    /// </summary>
    public static readonly Color PlaceholderA = Hex("FF00FF");
    public static readonly Color PlaceholderB = Hex("404040");

    // The race world: track surfaces, verges, scenery and cars.
    public static readonly Color Asphalt = Hex("4A4D55");
    /// <summary>
    /// Worn tarmac is darker than Asphalt (52, 54, 60 against 74, 77, 85) while PitAsphalt is
    /// lighter (90, 93, 102); the three are told apart by brightness alone, as their tint is nearly
    /// the same.
    /// </summary>
    public static readonly Color AsphaltWorn = Hex("34363C");
    public static readonly Color PitAsphalt = Hex("5A5D66");
    public static readonly Color LineWhite = Hex("EEF0F2");
    public static readonly Color KerbRed = Hex("D7332B");
    public static readonly Color KerbWhite = Hex("F4F4F0");
    public static readonly Color GrassLight = Hex("5A9440");
    public static readonly Color GrassDark = Hex("4B8235");
    public static readonly Color Gravel = Hex("C9B68C");
    public static readonly Color Concrete = Hex("B9BCC2");
    public static readonly Color ConcreteDark = Hex("8A8E96");
    public static readonly Color Armco = Hex("C9CED6");
    public static readonly Color TyreWall = Hex("26282C");
    public static readonly Color Foliage = Hex("3F7A34");
    public static readonly Color FoliageDark = Hex("2E6128");
    public static readonly Color Bark = Hex("6B4A2F");
    public static readonly Color SkyZenith = Hex("4F8FD6");
    public static readonly Color SkyHorizon = Hex("CFE3F2");
    public static readonly Color RainSky = Hex("7D8794");
    public static readonly Color SunLight = Hex("FFF1DA");
    /// <summary>
    /// Leans to blue (183, 195, 209) where SunLight leans to red (255, 241, 218), so the weather
    /// shows in the tint of the light as well as in its strength.
    /// </summary>
    public static readonly Color RainLight = Hex("B7C3D1");
    public static readonly Color Glass = Hex("1A2230");
    public static readonly Color Rubber = Hex("1B1C1F");
    public static readonly Color Rim = Hex("C4C8CF");
    public static readonly Color CarbonDark = Hex("2A2C31");
    public static readonly Color BrakeGlow = Hex("FF2A1A");
    /// <summary>
    /// A deep red of 110, 20, 16, far below BrakeGlow's 255, 42, 26; the gap between them is what
    /// makes braking visible.
    /// </summary>
    public static readonly Color TailLight = Hex("6E1410");
    public static readonly Color HeadLight = Hex("FFF6D8");
    public static readonly Color NumberPlate = Hex("FAFAF7");

    // Onboarding: the light that lifts a pointed-at element, the dimming, the host's skin tones.
    public static readonly Color HighlightLight = Hex("FFE27A");
    /// <summary>
    /// Blue-black at 72 % alpha, so 28 % of what lies beneath still shows: opaque white under it
    /// ends near 75, 77, 82.
    /// </summary>
    public static readonly Color Dimming = new(0.02f, 0.03f, 0.06f, 0.72f);
    public static readonly Color SkinLight = Hex("F1CCAA");
    public static readonly Color SkinDark = Hex("A06E4E");

    /// <summary>The ten paint colours a livery zone can take, by colour number.</summary>
    public static readonly Color[] CarPaint =
    [
        Hex("F4F4F2"), Hex("D93A2B"), Hex("2B6CD9"), Hex("F2C230"), Hex("1F2226"),
        Hex("2BA84A"), Hex("F07F1F"), Hex("8E44AD"), Hex("16A6B8"), Hex("9AA3AE"),
    ];

    /// <summary>The frame colour of a card rarity by its number (COMMON 0 ... BLUEPRINT 4).</summary>
    public static Color Rarity(int rarity) => rarity switch
    {
        0 => RarityCommon,
        1 => RarityRare,
        2 => RarityEpic,
        3 => RarityLegendary,
        4 => RarityBlueprint,
        _ => RarityCommon,
    };

    /// <summary>
    /// Reads the digits in pairs, so "5EB661" gives 94, 182, 97. A rejected string does not throw,
    /// which matters because an exception in a static initialiser would make the whole class
    /// unusable; the caller gets PlaceholderA as it stands at the time of the call.
    /// </summary>
    public static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : PlaceholderA;
}
