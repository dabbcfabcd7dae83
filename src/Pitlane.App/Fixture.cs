using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pitlane.App;

/// <summary>The player state a scene is opened over, read from a JSON file given on the command line.</summary>
public sealed class Fixture
{
    private Fixture(string path, JsonObject data)
    {
        Path = path;
        Data = data;
    }

    public string Path { get; }

    public JsonObject Data { get; }

    /// <summary>
    /// A player's stored state in the form the backend's load-all reply has: such a fixture is
    /// seeded into the local backend and the game boots that player. Anything else is a race
    /// fixture (a racer's profile for a circuit scene).
    /// </summary>
    public bool IsPlayerState => Data["playerPref"] is JsonObject;

    /// <summary>Values for the scene opened over the fixture (what to open, which page), under "scene".</summary>
    public JsonObject? SceneParameters => Data["scene"] as JsonObject;

    /// <summary>Other players to seed beside this one, each a player state, under "otherPlayers".</summary>
    public JsonArray? OtherPlayers => Data["otherPlayers"] as JsonArray;

    /// <summary>Reads the file; a missing file, unreadable JSON or anything but a JSON object gives the reason instead.</summary>
    public static bool TryLoad(string path, out Fixture? fixture, out string? problem)
    {
        fixture = null;
        problem = null;
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"Cannot read the fixture \"{path}\": {e.Message}";
            return false;
        }
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            problem = $"The fixture \"{path}\" is not valid JSON: {e.Message}";
            return false;
        }
        if (node is not JsonObject data)
        {
            problem = $"The fixture \"{path}\" must hold a JSON object (the player state).";
            return false;
        }
        fixture = new Fixture(path, data);
        return true;
    }
}
