using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pitlane.Tools.Track;

/// <summary>
/// The circuits' display names, "RaceName." + Name per language, kept in the game's text files
/// (data/Texts/LANGUAGE.json, flat objects of key to text) beside every other text.
/// </summary>
public static class RaceNameTexts
{
    public const string FolderName = "Texts";
    public const string KeyPrefix = "RaceName.";

    private static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>language → ("RaceName." + Name → text), languages and keys in ordinal order.</summary>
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

                table[KeyPrefix + name] = text;
            }
        }

        return result;
    }

    /// <summary>
    /// One language's text file with the race names put in: other texts keep their order and values, race
    /// names that no circuit has any more are dropped, new ones are added at the end.
    /// </summary>
    public static string Merge(string? existingJson, IReadOnlyDictionary<string, string> raceNames)
    {
        var texts = string.IsNullOrWhiteSpace(existingJson)
            ? []
            : JsonNode.Parse(existingJson, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }) as JsonObject
              ?? throw new InvalidDataException("a text file must hold one JSON object of key to text");
        foreach (string stale in texts.Select(p => p.Key).Where(k => k.StartsWith(KeyPrefix, StringComparison.Ordinal) && !raceNames.ContainsKey(k)).ToList())
        {
            texts.Remove(stale);
        }

        foreach (var (key, text) in raceNames)
        {
            texts[key] = text;
        }

        return texts.ToJsonString(Options) + "\n";
    }

    /// <summary>Writes the race names into every language's file of a texts folder.</summary>
    public static void Update(string textsFolder, SortedDictionary<string, SortedDictionary<string, string>> raceNames)
    {
        Directory.CreateDirectory(textsFolder);
        foreach (var (language, names) in raceNames)
        {
            string file = Path.Combine(textsFolder, language + ".json");
            string? existing = File.Exists(file) ? File.ReadAllText(file) : null;
            File.WriteAllText(file, Merge(existing, names));
        }
    }

    /// <summary>Tells whether a language's file of the folder has a non-empty text for a key.</summary>
    public static Func<string, string, bool> Lookup(string textsFolder)
    {
        var cache = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        return (language, key) =>
        {
            if (!cache.TryGetValue(language, out var table))
            {
                string file = Path.Combine(textsFolder, language + ".json");
                table = File.Exists(file) ? JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(file)) ?? [] : [];
                cache[language] = table;
            }

            return table.TryGetValue(key, out var text) && !string.IsNullOrWhiteSpace(text);
        };
    }

    /// <summary>The texts folder beside a circuits file (data/Circuits.json → data/Texts).</summary>
    public static string FolderBeside(string circuitsFile) => Path.Combine(Path.GetDirectoryName(Path.GetFullPath(circuitsFile))!, FolderName);
}
