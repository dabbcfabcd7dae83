using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace Pitlane.Tools.Track;

/// <summary>The circuits' display names, language → ("RaceName." + Name → text), written beside the circuits file.</summary>
public static class RaceNameTexts
{
    public const string FileName = "RaceNames.json";

    private static readonly JsonSerializerOptions Options = new() { WriteIndented = true, Encoder = JavaScriptEncoder.Create(UnicodeRanges.All) };

    public static SortedDictionary<string, SortedDictionary<string, string>> Collect(IEnumerable<(string Name, Dictionary<string, string> Texts)> circuits)
    {
        var result = new SortedDictionary<string, SortedDictionary<string, string>>(StringComparer.Ordinal);
        foreach (var (name, texts) in circuits)
        {
            foreach (var (language, text) in texts)
            {
                if (!result.TryGetValue(language, out var table))
                {
                    table = new SortedDictionary<string, string>(StringComparer.Ordinal);
                    result[language] = table;
                }

                table["RaceName." + name] = text;
            }
        }

        return result;
    }

    public static string Write(SortedDictionary<string, SortedDictionary<string, string>> texts) => JsonSerializer.Serialize(texts, Options) + "\n";

    public static Func<string, string, bool> Lookup(string json)
    {
        var texts = JsonSerializer.Deserialize<Dictionary<string, Dictionary<string, string>>>(json) ?? [];
        return (language, key) => texts.TryGetValue(language, out var table) && table.TryGetValue(key, out var text) && !string.IsNullOrWhiteSpace(text);
    }
}
