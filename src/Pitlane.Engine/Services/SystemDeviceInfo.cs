/*
 * Answers questions about the machine and the running program from .NET's own APIs. The version is
 * settled once in the constructor, while platform, memory and language are worked out again at
 * each read. The language goes through LanguageOf, which maps a .NET culture to the engine's
 * SystemLanguage and can also be called alone with a chosen culture.
 */
using System.Globalization;
using System.Reflection;

namespace Pitlane.Engine;

/// <summary>The real device: OS, installed memory, UI culture, and the entry assembly's version.</summary>
public sealed class SystemDeviceInfo : IDeviceInfo
{
    public SystemDeviceInfo(string? version = null)
    {
        // Only null falls back to the entry assembly; an empty string is kept as given.
        Version = version ?? VersionOf(Assembly.GetEntryAssembly());
    }

    public string Version { get; }

    public string Platform =>
        OperatingSystem.IsWindows() ? "Windows" :
        OperatingSystem.IsLinux() ? "Linux" :
        OperatingSystem.IsMacOS() ? "OSX" : "Other";

    /// <summary>
    /// This is the memory the garbage collector may use, which a container or heap limit can set
    /// below the installed amount. The division to MiB comes first, and the cap keeps the cast to
    /// int from overflowing.
    /// </summary>
    public int SystemMemoryMb => (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    public SystemLanguage SystemLanguage => LanguageOf(CultureInfo.CurrentUICulture);

    public static SystemLanguage LanguageOf(CultureInfo culture)
    {
        // Chinese is settled before the table because its two-letter code cannot tell the scripts
        // apart: zh-Hant-TW and zh-HK give traditional, zh-CN gives simplified, and a bare zh
        // gives the neutral value.
        if (culture.TwoLetterISOLanguageName == "zh")
        {
            var name = culture.Name;
            if (name.Contains("Hant", StringComparison.Ordinal) || name is "zh-TW" or "zh-HK" or "zh-MO")
            {
                return SystemLanguage.ChineseTraditional;
            }
            return name.Length > 2 ? SystemLanguage.ChineseSimplified : SystemLanguage.Chinese;
        }
        // Codes with no entry, the invariant culture's included, end as Unknown.
        return culture.TwoLetterISOLanguageName switch
        {
            "af" => SystemLanguage.Afrikaans,
            "ar" => SystemLanguage.Arabic,
            "eu" => SystemLanguage.Basque,
            "be" => SystemLanguage.Belarusian,
            "bg" => SystemLanguage.Bulgarian,
            "ca" => SystemLanguage.Catalan,
            "cs" => SystemLanguage.Czech,
            "da" => SystemLanguage.Danish,
            "nl" => SystemLanguage.Dutch,
            "en" => SystemLanguage.English,
            "et" => SystemLanguage.Estonian,
            "fo" => SystemLanguage.Faroese,
            "fi" => SystemLanguage.Finnish,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "el" => SystemLanguage.Greek,
            "he" => SystemLanguage.Hebrew,
            "hu" => SystemLanguage.Hungarian,
            "is" => SystemLanguage.Icelandic,
            "id" => SystemLanguage.Indonesian,
            "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "lv" => SystemLanguage.Latvian,
            "lt" => SystemLanguage.Lithuanian,
            "nb" or "nn" or "no" => SystemLanguage.Norwegian,
            "pl" => SystemLanguage.Polish,
            "pt" => SystemLanguage.Portuguese,
            "ro" => SystemLanguage.Romanian,
            "ru" => SystemLanguage.Russian,
            "sr" or "hr" or "bs" => SystemLanguage.SerboCroatian,
            "sk" => SystemLanguage.Slovak,
            "sl" => SystemLanguage.Slovenian,
            "es" => SystemLanguage.Spanish,
            "sv" => SystemLanguage.Swedish,
            "th" => SystemLanguage.Thai,
            "tr" => SystemLanguage.Turkish,
            "uk" => SystemLanguage.Ukrainian,
            "vi" => SystemLanguage.Vietnamese,
            _ => SystemLanguage.Unknown,
        };
    }

    private static string VersionOf(Assembly? assembly)
    {
        var v = assembly?.GetName().Version;
        // An undefined Build is -1 and is raised to 0, so version 1.2 prints as 1.2.0; the
        // revision is dropped.
        return v is null ? "0.0.0" : $"{v.Major}.{v.Minor}.{Math.Max(0, v.Build)}";
    }
}
