using System.Text.Json.Nodes;
using Pitlane.Game.Foundation;
using Pitlane.Tools.Track;

namespace Pitlane.Tools.Tests;

/// <summary>A small circuit built by the tool, and fresh copies of it to break.</summary>
public static class Fixtures
{
    private static readonly Lazy<string> GoodJson = new(() => CircuitsFile.WriteRecord(CircuitBuilder.Build(Description()).Circuit));

    public static CircuitDescription Description(int id = 1) => new()
    {
        Record = new JsonObject
        {
            ["Id"] = id,
            ["Available"] = 1,
            ["UnlockLevel"] = 1,
            ["Name"] = "Fixture",
            ["SceneName"] = "Silverstone",
            ["Type"] = 0,
            ["LapNb"] = 4,
            ["Turns"] = 4,
            ["WeatherConfiguration"] = new JsonArray(0, 1),
        },
        DisplayName = new() { ["en"] = "Fixture", ["fr"] = "Fixture" },
        Layout = new LayoutDescription
        {
            StartYaw = 90f,
            Segments = ["S* 400", "R 90 80", "S* 300", "R 90 60", "S 600", "R 90 60", "S 300", "R 90 80", "S 200"],
        },
    };

    /// <summary>A fresh, valid circuit; changing it changes no other copy.</summary>
    public static CircuitVO Good() => CircuitsFile.ParseRecord(GoodJson.Value);

    /// <summary>A circuits file in <paramref name="folder"/> holding the good circuit under the given id.</summary>
    public static string WriteCircuitsFile(string folder, int id)
    {
        var circuit = Good();
        circuit.Id = id;
        var path = Path.Combine(folder, "Circuits.json");
        File.WriteAllText(path, CircuitsFile.Write([circuit]));
        return path;
    }
}
