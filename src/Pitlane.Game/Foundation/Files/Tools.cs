using System.Text.Json;
using Pitlane.Engine;

namespace Pitlane.Game.Foundation;

/// <summary>
/// The game's local JSON files and shipped text resources: files the game writes and reads back
/// in the persistent data folder, files development tools export into a project data folder, the
/// read-only "Data" and text resources, and the reset of all local data.
/// </summary>
public static class Tools
{
    public const string DataResourceFolder = "Data";
    /// <summary>
    /// The shipped text resources (the league reward maps among them); apart from "Texts", which
    /// holds only the language tables.
    /// </summary>
    public const string TextResourceFolder = "TextAssets";

    private const string ProjectDataFolder = "/Resources/Data/";
    private const string Extension = ".json";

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
            Log.Info("File " + fileName + " already exists, overwriting it");
        }

        WriteReplacing(path, obj);
    }

    /// <summary>Reads the persistent data file of that name; a missing or unreadable file gives the empty value.</summary>
    public static T? ReadDataFromJsonFile<T>(string fileName)
    {
        var path = PersistentFile(fileName);
        if (!File.Exists(path))
        {
            Log.Info("File " + fileName + " does not exist.");
            return default;
        }

        return Parse<T>(File.ReadAllText(path), fileName);
    }

    /// <summary>Reads the project data file of that name, else the shipped data resource; neither gives the empty value.</summary>
    public static T? ReadDataFromJsonFile<T>(string fileName, string folder)
    {
        var path = ProjectFile(fileName, folder);
        if (File.Exists(path))
        {
            return Parse<T>(File.ReadAllText(path), fileName);
        }

        var text = Resources.LoadText(DataResourceFolder + "/" + fileName);
        return text is null ? default : Parse<T>(text, fileName);
    }

    /// <summary>
    /// The lines of a shipped text resource, split at every line feed: a carriage return stays at
    /// the end of its line, and a text ending in a line feed has an empty last line.
    /// </summary>
    public static List<string> ReadAllLines(string resourceName) => [.. TextResource(resourceName).Split('\n')];

    /// <summary>A shipped text resource read as JSON; members T lacks and null values are skipped.</summary>
    public static T? GetJsonTextAsset<T>(string resourceName) => Json.Read<T>(TextResource(resourceName), JsonMode.Lenient);

    /// <summary>Deletes every file directly in the persistent data folder, then every local setting.</summary>
    public static void HardReset()
    {
        var folder = Application.PersistentDataPath;
        if (Directory.Exists(folder))
        {
            foreach (var file in Directory.GetFiles(folder))
            {
                File.Delete(file);
            }
        }

        Settings.DeleteAll();
        Settings.Save();
    }

    /// <summary>A weekday counted from Sunday 0 turned into one counted from Monday 0.</summary>
    public static int DayToInt(int day) => (day + 6) % 7;

    private static string TextResource(string resourceName) =>
        Resources.LoadText(TextResourceFolder + "/" + resourceName)
        ?? throw new FileNotFoundException("Text resource " + resourceName + " is missing.", resourceName);

    private static string PersistentFile(string fileName) =>
        Path.Combine(Application.PersistentDataPath, CheckedName(fileName) + Extension);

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
    private static void WriteReplacing<T>(string path, T obj) => AtomicFile.WriteAllText(path, Json.WriteIndented(obj));

    // Names are matched without regard to case and enums by name or number, so a file written by
    // an older build still reads; type-name entries are skipped like any unknown key.
    private static T? Parse<T>(string text, string name)
    {
        try
        {
            return Json.Read<T>(text, JsonMode.CaseInsensitive);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Error("File " + name + " could not be read: " + e.Message);
            return default;
        }
    }
}
