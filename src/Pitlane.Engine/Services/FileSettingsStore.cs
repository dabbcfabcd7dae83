using System.Text.Json;
using System.Text.Json.Serialization;

namespace Pitlane.Engine;

/// <summary>
/// Settings in one JSON file, written atomically on save. A file that cannot be read is logged,
/// moved aside as "*.corrupt" so nothing is lost, and the store starts empty.
/// </summary>
public sealed partial class FileSettingsStore : MemorySettingsStore
{
    private readonly Logger _log;

    public FileSettingsStore(string path, Logger? log = null)
    {
        FilePath = path;
        _log = log ?? Log.Current;
        Load();
    }

    public string FilePath { get; }

    protected override bool Persist()
    {
        var file = new SettingsFile { Ints = new(Ints), Floats = new(Floats), Strings = new(Strings) };
        try
        {
            AtomicFile.WriteAllText(FilePath, JsonSerializer.Serialize(file, SettingsJsonContext.Default.SettingsFile));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Settings could not be saved to '{FilePath}': {ex.Message}. They stay in memory and are saved again next time.");
            return false;
        }
    }

    private void Load()
    {
        if (!File.Exists(FilePath))
        {
            return;
        }
        try
        {
            var file = JsonSerializer.Deserialize(File.ReadAllText(FilePath), SettingsJsonContext.Default.SettingsFile)
                ?? throw new JsonException("the file holds null");
            Copy(file.Ints, Ints);
            Copy(file.Floats, Floats);
            Copy(file.Strings, Strings);
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Ints.Clear();
            Floats.Clear();
            Strings.Clear();
            var aside = FilePath + ".corrupt";
            try
            {
                File.Copy(FilePath, aside, overwrite: true);
            }
            catch (IOException)
            {
                aside = "(could not be copied)";
            }
            _log.Warning($"Settings file '{FilePath}' could not be read ({ex.Message}); starting with empty settings. The old file is kept as {aside}.");
        }
    }

    private static void Copy<T>(Dictionary<string, T>? from, Dictionary<string, T> to)
    {
        if (from is null)
        {
            return;
        }
        foreach (var (k, v) in from)
        {
            to[k] = v;
        }
    }

    private sealed class SettingsFile
    {
        public Dictionary<string, int>? Ints { get; set; }

        public Dictionary<string, float>? Floats { get; set; }

        public Dictionary<string, string>? Strings { get; set; }
    }

    // Written out at build time: the serializer's own way of finding the properties at run time
    // built and compiled code on the first save, and a race's first tip (which sets a setting)
    // made that frame pay several milliseconds for it.
    [JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, PropertyNameCaseInsensitive = true)]
    [JsonSerializable(typeof(SettingsFile))]
    private sealed partial class SettingsJsonContext : JsonSerializerContext;
}
