using System.Text.Json.Nodes;

namespace Pitlane.Game.DevTools;

/// <summary>
/// The values a fixture gives the scene it opens (under "scene"): which page, popup or panel to
/// show once the screen is up, so that each screen can be opened alone for its picture.
/// </summary>
public static class FixtureScene
{
    public static JsonObject? Parameters { get; set; }

    /// <summary>The text under <paramref name="key"/>, or null when absent or not a text.</summary>
    public static string? GetString(string key) =>
        Parameters?[key] is JsonValue value && value.TryGetValue<string>(out var text) ? text : null;

    public static int? GetInt(string key) =>
        Parameters?[key] is JsonValue value && value.TryGetValue<int>(out var number) ? number : null;
}
