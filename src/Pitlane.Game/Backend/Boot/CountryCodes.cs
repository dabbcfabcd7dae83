using Pitlane.Engine;

namespace Pitlane.Game.Backend;

/// <summary>The flag a new player starts with, from the device's language.</summary>
public static class CountryCodes
{
    /// <summary>Languages with no country of their own in the table.</summary>
    public const string Fallback = "EN";

    /// <summary>Two-letter country codes; Japanese is Japan ("JP"), not the language code "JA".</summary>
    public static string GetCountryCode(SystemLanguage language) => language switch
    {
        SystemLanguage.Catalan or SystemLanguage.Spanish => "ES",
        SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional => "CN",
        SystemLanguage.Czech => "CZ",
        SystemLanguage.Danish => "DK",
        SystemLanguage.French => "FR",
        SystemLanguage.German => "DE",
        SystemLanguage.Greek => "GR",
        SystemLanguage.Italian => "IT",
        SystemLanguage.Japanese => "JP",
        SystemLanguage.Korean => "KR",
        SystemLanguage.Portuguese => "PT",
        SystemLanguage.Romanian => "RO",
        SystemLanguage.Russian => "RU",
        _ => Fallback,
    };
}
