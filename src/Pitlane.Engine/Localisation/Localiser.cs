using System.Globalization;

namespace Pitlane.Engine.Localisation;

/// <summary>
/// Texts by key in the current language. A key missing from the current language falls back to
/// English, then shows the key itself, and is logged once per key and language so that a screen
/// redrawn every frame does not flood the log. Numbers shown to the player are formatted in the
/// current language's culture; data is never formatted here.
/// </summary>
public sealed class Localiser
{
    public const string FallbackLanguage = "en";

    // The game's own language ids to the culture whose number and date forms the player expects.
    private static readonly Dictionary<string, string> Cultures = new(StringComparer.OrdinalIgnoreCase)
    {
        ["en"] = "en-GB",
        ["fr"] = "fr-FR",
        ["de"] = "de-DE",
        ["sp"] = "es-ES",
        ["pt"] = "pt-PT",
        ["it"] = "it-IT",
        ["ru"] = "ru-RU",
        ["ko"] = "ko-KR",
        ["zh"] = "zh-CN",
        ["ja"] = "ja-JP",
        ["ta"] = "th-TH",
        ["vi"] = "vi-VN",
    };

    private readonly Dictionary<string, LocalisationTable> _tables = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<(string Language, string Key)> _reported = [];
    private string _language = FallbackLanguage;

    /// <summary>The instance screens read; replaced at start-up once the tables are loaded.</summary>
    public static Localiser Current { get; set; } = new();

    public string Language => _language;

    public CultureInfo Culture { get; private set; } = CultureFor(FallbackLanguage);

    public IReadOnlyCollection<string> Languages => _tables.Keys;

    /// <summary>The table of one language, or none.</summary>
    public LocalisationTable? Table(string language) => _tables.GetValueOrDefault(language);

    /// <summary>Raised after the language changed; screens showing texts redraw them.</summary>
    public event Action<string>? LanguageChanged;

    public void Add(LocalisationTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        _tables[table.Language] = table;
    }

    /// <summary>
    /// Loads every "xx.json" of a folder and of its subfolders (the interface's own texts at the
    /// top, the game's in "Game/"), one table per language; a broken file is logged and skipped,
    /// and a key that two files define keeps its first text with a warning.
    /// </summary>
    public static Localiser LoadFolder(string folder)
    {
        var result = new Localiser();
        if (!Directory.Exists(folder))
        {
            Log.Warning($"No texts folder at \"{folder}\"; every text shows its key.");
            return result;
        }
        var merged = new Dictionary<string, Dictionary<string, string>>(StringComparer.OrdinalIgnoreCase);
        var files = Directory.GetFiles(folder, "*.json", SearchOption.AllDirectories)
            .Select(file => (File: file, Relative: Path.GetRelativePath(folder, file).Replace('\\', '/')))
            .OrderBy(f => f.Relative.Count(c => c == '/'))
            .ThenBy(f => f.Relative, StringComparer.Ordinal);
        foreach (var (file, relative) in files)
        {
            var language = Path.GetFileNameWithoutExtension(file);
            LocalisationTable table;
            try
            {
                table = LocalisationTable.Parse(language, File.ReadAllText(file));
            }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
            {
                Log.Error($"Texts \"{file}\" could not be read: {e.Message}");
                continue;
            }
            if (!merged.TryGetValue(table.Language, out var texts))
            {
                merged[table.Language] = texts = new Dictionary<string, string>(StringComparer.Ordinal);
            }
            foreach (var key in table.Keys)
            {
                table.TryGet(key, out var text);
                if (!texts.TryAdd(key, text))
                {
                    Log.Warning($"Text \"{key}\" in \"{relative}\" is already defined; the first one stays.");
                }
            }
        }
        foreach (var (language, texts) in merged)
        {
            result.Add(new LocalisationTable(language, texts));
        }
        return result;
    }

    /// <summary>Switches language; an unknown id is refused and logged, the language stays.</summary>
    public bool SetLanguage(string language)
    {
        if (string.IsNullOrEmpty(language) || !_tables.ContainsKey(language))
        {
            Log.Warning($"No texts for language \"{language}\"; staying in \"{_language}\".");
            return false;
        }
        var changed = !string.Equals(_language, language, StringComparison.OrdinalIgnoreCase);
        _language = _tables[language].Language;
        Culture = CultureFor(_language);
        if (changed)
        {
            LanguageChanged?.Invoke(_language);
        }
        return true;
    }

    public bool Has(string key) => TryFind(key, out _);

    /// <summary>Every character the loaded texts use, in order: what a font atlas must hold besides its fixed ranges.</summary>
    public IReadOnlyList<int> Codepoints()
    {
        var set = new SortedSet<int>();
        foreach (var table in _tables.Values)
        {
            foreach (var text in table.Values)
            {
                foreach (var rune in text.EnumerateRunes())
                {
                    set.Add(rune.Value);
                }
            }
        }
        return [.. set];
    }

    // One table serves every screen, and screens of separate engines (tests) may ask at once.
    private bool Report((string Language, string Key) missing)
    {
        lock (_reported)
        {
            return _reported.Add(missing);
        }
    }

    public string Get(string key)
    {
        if (TryFind(key, out var text))
        {
            return text;
        }
        if (Report((_language, key)))
        {
            Log.Warning($"Missing text \"{key}\" in language \"{_language}\".");
        }
        return key;
    }

    /// <summary>The text in capitals, the same on every machine (no Turkish dotted I).</summary>
    public string GetUpper(string key) => Get(key).ToUpperInvariant();

    /// <summary>The text of a key with {0}, {1}, ... filled in the current culture. A malformed pattern shows unfilled.</summary>
    public string Get(string key, params object?[] args)
    {
        var pattern = Get(key);
        try
        {
            return string.Format(Culture, pattern, args);
        }
        catch (FormatException)
        {
            if (Report((_language, key + "#format")))
            {
                Log.Warning($"Text \"{key}\" in language \"{_language}\" is not a valid pattern for {args.Length} values.");
            }
            return pattern;
        }
    }

    /// <summary>A number as the player reads it: "N0" is 1,234,567 in English and 1 234 567 in French.</summary>
    public string FormatNumber(double value, string format = "N0") => value.ToString(format, Culture);

    public string FormatNumber(long value, string format = "N0") => value.ToString(format, Culture);

    public static CultureInfo CultureFor(string language) =>
        Cultures.TryGetValue(language, out var name) ? CultureInfo.GetCultureInfo(name) : CultureInfo.InvariantCulture;

    private bool TryFind(string key, out string text)
    {
        if (_tables.TryGetValue(_language, out var table) && table.TryGet(key, out text))
        {
            return true;
        }
        if (_tables.TryGetValue(FallbackLanguage, out var fallback) && fallback.TryGet(key, out text))
        {
            return true;
        }
        text = key;
        return false;
    }
}
