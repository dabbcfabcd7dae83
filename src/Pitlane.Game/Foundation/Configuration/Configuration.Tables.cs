using Pitlane.Game.Cards;
using Pitlane.Game.Player;

namespace Pitlane.Game.Foundation;

// The fixed lookup tables, built once before first use.
public partial class Configuration
{
    /// <summary>How many cards of a rarity an alliance card request asks for; legendary and blueprint cards cannot be requested.</summary>
    public static readonly IReadOnlyDictionary<CardRarity, int> RarityToRequestAmount = new Dictionary<CardRarity, int>
    {
        [CardRarity.COMMON] = 10,
        [CardRarity.RARE] = 5,
        [CardRarity.EPIC] = 1,
    };

    public static readonly IReadOnlyDictionary<LeagueType, string> LeagueTypeToString = new Dictionary<LeagueType, string>
    {
        [LeagueType.LEAGUE_1] = "LEAGUE 1",
        [LeagueType.LEAGUE_2] = "LEAGUE 2",
        [LeagueType.LEAGUE_3] = "LEAGUE 3",
        [LeagueType.LEAGUE_4] = "LEAGUE 4",
        [LeagueType.LEAGUE_LEGEND] = "LEAGUE ELITE",
    };

    public static readonly IReadOnlyDictionary<Language, string> LanguageToCountry = new Dictionary<Language, string>
    {
        [Language.ENGLISH] = "England",
        [Language.FRENCH] = "France",
        [Language.GERMAN] = "Germany",
        [Language.SPANISH] = "Spain",
        [Language.PORTUGUESE] = "Portugal",
        [Language.ITALIAN] = "Italy",
        [Language.RUSSIAN] = "Russia",
        [Language.KOREAN] = "Korea",
        [Language.CHINESE] = "China",
        [Language.JAPANESE] = "Japan",
        [Language.THAI] = "Thailand",
        [Language.VIETNAMESE] = "Vietnam",
    };

    /// <summary>The game's own culture ids, which differ from the standard ones for Spanish ("sp") and Thai ("ta").</summary>
    public static readonly IReadOnlyDictionary<Language, string> LanguageToCultureID = new Dictionary<Language, string>
    {
        [Language.ENGLISH] = "en",
        [Language.FRENCH] = "fr",
        [Language.GERMAN] = "de",
        [Language.SPANISH] = "sp",
        [Language.PORTUGUESE] = "pt",
        [Language.ITALIAN] = "it",
        [Language.RUSSIAN] = "ru",
        [Language.KOREAN] = "ko",
        [Language.CHINESE] = "zh",
        [Language.JAPANESE] = "ja",
        [Language.THAI] = "ta",
        [Language.VIETNAMESE] = "vi",
    };
}
