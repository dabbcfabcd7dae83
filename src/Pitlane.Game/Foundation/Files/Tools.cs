using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Pitlane.Game.Foundation;

/// <summary>
/// The game's local JSON files and shipped text resources: files the game writes and reads back
/// in the persistent data folder, files development tools export into a project data folder, the
/// read-only "Data" and "Texts" resources, and the reset of all local data.
/// </summary>
public static class Tools
{
    public const string DataResourceFolder = "Data";
    public const string TextResourceFolder = "Texts";

    private const string ProjectDataFolder = "/Resources/Data/";
    private const string Extension = ".json";

    private static readonly JsonSerializerOptions Writing = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        Converters = { new JsonStringEnumConverter() },
    };

    // Type-name entries ("$type") are never honoured: no polymorphic reading is configured, so such
    // a key is an unknown member and is skipped like any other.
    private static readonly JsonSerializerOptions Reading = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>Writes the object to the persistent data file of that name, replacing it whole.</summary>
    public static void SaveDataToJsonFile<T>(T obj, string fileName)
    {
        WriteReplacing(PersistentFile(fileName), obj);
    }

    /// <summary>Writes the object to the project data file of that name below the folder.</summary>
    public static void SaveDataToJsonFile<T>(T obj, string fileName, string folder)
    {
        var path = ProjectFile(fileName, folder);
        if (File.Exists(path))
        {
            FoundationLog.Info("File " + fileName + " already exists, overwriting it");
        }

        WriteReplacing(path, obj);
    }

    /// <summary>Reads the persistent data file of that name; a missing or unreadable file gives the empty value.</summary>
    public static T? ReadDataFromJsonFile<T>(string fileName)
    {
        var path = PersistentFile(fileName);
        if (!File.Exists(path))
        {
            FoundationLog.Info("File " + fileName + " does not exist.");
            return default;
        }

        return Parse<T>(File.ReadAllText(path), fileName, Reading);
    }

    /// <summary>Reads the project data file of that name, else the shipped data resource; neither gives the empty value.</summary>
    public static T? ReadDataFromJsonFile<T>(string fileName, string folder)
    {
        var path = ProjectFile(fileName, folder);
        if (File.Exists(path))
        {
            return Parse<T>(File.ReadAllText(path), fileName, Reading);
        }

        var text = FoundationPlatform.LoadTextResource(DataResourceFolder + "/" + fileName);
        return text is null ? default : Parse<T>(text, fileName, Reading);
    }

    /// <summary>
    /// The lines of a shipped text resource, split at every line feed: a carriage return stays at
    /// the end of its line, and a text ending in a line feed has an empty last line.
    /// </summary>
    public static List<string> ReadAllLines(string resourceName) => [.. TextResource(resourceName).Split('\n')];

    /// <summary>A shipped text resource read as JSON; members T lacks and null values are skipped.</summary>
    public static T? GetJsonTextAsset<T>(string resourceName)
    {
        var node = JsonNode.Parse(TextResource(resourceName), documentOptions: new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        return WithoutNulls(node) is { } clean ? clean.Deserialize<T>(Reading) : default;
    }

    /// <summary>Deletes every file directly in the persistent data folder, then every local setting.</summary>
    public static void HardReset()
    {
        var folder = FoundationPlatform.PersistentDataPath();
        if (Directory.Exists(folder))
        {
            foreach (var file in Directory.GetFiles(folder))
            {
                File.Delete(file);
            }
        }

        FoundationPlatform.DeleteAllSettings();
    }

    /// <summary>A weekday counted from Sunday 0 turned into one counted from Monday 0.</summary>
    public static int DayToInt(int day) => (day + 6) % 7;

    private static string TextResource(string resourceName) =>
        FoundationPlatform.LoadTextResource(TextResourceFolder + "/" + resourceName)
        ?? throw new FileNotFoundException("Text resource " + resourceName + " is missing.", resourceName);

    private static string PersistentFile(string fileName) =>
        Path.Combine(FoundationPlatform.PersistentDataPath(), CheckedName(fileName) + Extension);

    private static string ProjectFile(string fileName, string folder) => folder + ProjectDataFolder + CheckedName(fileName) + Extension;

    // File names come from code, but a circuit's name is part of some; a name may go into a
    // sub-folder ("Circuit/Circuit_racingTrack") and never out of the data folder.
    private static string CheckedName(string fileName)
    {
        if (string.IsNullOrWhiteSpace(fileName) || Path.IsPathRooted(fileName)
            || fileName.Split('/', '\\').Any(part => part is ".." or ""))
        {
            throw new ArgumentException("Invalid data file name: " + fileName, nameof(fileName));
        }

        return fileName;
    }

    // A crash mid-write must never leave a cut file: the text goes to a temporary file beside the
    // target, which then replaces the target in one step.
    private static void WriteReplacing<T>(string path, T obj)
    {
        var temporary = path + ".tmp";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            JsonSerializer.Serialize(stream, obj, Writing);
            stream.Flush(flushToDisk: true);
        }

        File.Move(temporary, path, overwrite: true);
    }

    private static T? Parse<T>(string text, string name, JsonSerializerOptions options)
    {
        try
        {
            return JsonSerializer.Deserialize<T>(text, options);
        }
        catch (JsonException e)
        {
            FoundationLog.Error("File " + name + " could not be read: " + e.Message);
            return default;
        }
    }

    private static JsonNode? WithoutNulls(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject record:
                foreach (var key in record.Where(pair => pair.Value is null).Select(pair => pair.Key).ToList())
                {
                    record.Remove(key);
                }

                foreach (var pair in record)
                {
                    WithoutNulls(pair.Value);
                }

                break;
            case JsonArray list:
                foreach (var item in list)
                {
                    WithoutNulls(item);
                }

                break;
        }

        return node;
    }
}
