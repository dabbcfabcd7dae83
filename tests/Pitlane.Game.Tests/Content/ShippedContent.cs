using System.Text.Json.Nodes;

namespace Pitlane.Game.Tests.Content;

/// <summary>
/// The game content as the backend serves it: its "GetGameData" reply is the "Data" record of
/// GameData.json and its "DBService" replies the catalogue and level-table files, unchanged (the
/// backend's own tests check that), and the texts and tips the game ships.
/// </summary>
internal static class ShippedContent
{
    public static string Root { get; } = FindRoot();

    public static string ServerData(string file) => Path.Combine(Root, "src", "Pitlane.Backend.Server", "Data", file);

    public static JsonObject Object(string file) => (JsonObject)JsonNode.Parse(File.ReadAllText(ServerData(file)))!;

    public static JsonArray Array(string file) => (JsonArray)JsonNode.Parse(File.ReadAllText(ServerData(file)))!;

    public static JsonObject GameData => Object("GameData.json");

    public static JsonObject Texts(string language) => (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(Root, "data", "Texts", "Game", language + ".json")))!;

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Pitlane.slnx"))) return dir.FullName;
        }
        throw new DirectoryNotFoundException("The repository root (Pitlane.slnx) is not above the test binaries.");
    }
}
