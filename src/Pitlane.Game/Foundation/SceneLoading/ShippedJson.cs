using System.Text.Json;
using Pitlane.Engine;

namespace Pitlane.Game.Foundation;

/// <summary>Data files the game ships under its data folder, read case-insensitively.</summary>
public static class ShippedJson
{
    /// <summary>The file read into a new T; an empty T (and a log line) when it is missing or unreadable.</summary>
    public static T Read<T>(string path, string what)
        where T : class, new()
    {
        var text = Resources.LoadText(path);
        if (text is null)
        {
            Log.Warning($"No {what}: '{path}' is missing.");
            return new T();
        }

        try
        {
            return Json.Read<T>(text, JsonMode.CaseInsensitive) ?? new T();
        }
        catch (JsonException e)
        {
            Log.Error($"The {what} '{path}' cannot be read: {e.Message}");
            return new T();
        }
    }
}
