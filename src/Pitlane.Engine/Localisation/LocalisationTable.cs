using System.Text.Json;

namespace Pitlane.Engine.Localisation;

/// <summary>The texts of one language by key. Files are flat JSON objects of key to text.</summary>
public sealed class LocalisationTable
{
    private readonly Dictionary<string, string> _texts;

    public LocalisationTable(string language, IReadOnlyDictionary<string, string> texts)
    {
        ArgumentException.ThrowIfNullOrEmpty(language);
        ArgumentNullException.ThrowIfNull(texts);
        Language = language;
        _texts = new Dictionary<string, string>(texts, StringComparer.Ordinal);
    }

    /// <summary>The game's language id: "en", "fr", "de", "sp", ...</summary>
    public string Language { get; }

    public int Count => _texts.Count;

    public IEnumerable<string> Keys => _texts.Keys;

    public IEnumerable<string> Values => _texts.Values;

    public bool TryGet(string key, out string text) => _texts.TryGetValue(key, out text!);

    /// <summary>Reads a table; a file that is not an object of strings is refused with the reason.</summary>
    public static LocalisationTable Parse(string language, string json)
    {
        Dictionary<string, string>? texts;
        try
        {
            texts = JsonSerializer.Deserialize<Dictionary<string, string>>(json, new JsonSerializerOptions { AllowTrailingCommas = true, ReadCommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new FormatException($"Texts of language \"{language}\" are not a JSON object of strings: {e.Message}", e);
        }
        return new LocalisationTable(language, texts ?? []);
    }
}
