using System.Text.Json.Nodes;
using Pitlane.Engine;
using Pitlane.Engine.Ui;

namespace Pitlane.App.Tests;

/// <summary>
/// The main screens and the race opened in each language: no text that shrinks to fit its box
/// goes below a readable size ("ESSENCE" in the race's drivers panel and "DÉVELOPPEUR COMMERCIAL"
/// on the marketing office's tile shrank to 14 and 18). Whether a text runs out of its box is left
/// to the tests of each box: the stand-in face of a window-less run measures lower-case names
/// wider than the game's face does.
/// </summary>
[Collection(GameRuns.Name)]
public sealed class ReadableTextTests : IDisposable
{
    // Ten pixels in the default window: half the interface's reference units.
    private const float Readable = 20f;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pitlane-readable-" + Guid.NewGuid().ToString("N"));

    public ReadableTextTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    public static TheoryData<string, string, string?, string> Screens()
    {
        var data = new TheoryData<string, string, string?, string>();
        foreach (var language in new[] { "en", "fr" })
        {
            foreach (var tab in new[] { "HQ", "Shop", "Inventory", "Facilities", "Workshop", "Leaderboard" })
            {
                data.Add("HQ", "hq-returning-player.json", tab, language);
            }

            data.Add("Building.MARKETING", "building-cards.json", null, language);
            data.Add("Building.DRIVER", "building-cards.json", null, language);
            data.Add("RaceChoice", "race-choice.json", null, language);
            data.Add("WorldMap", "world-map-list.json", null, language);
            data.Add("Yas_Marina", "../tests/Pitlane.Game.Tests/Race/Scene/Fixtures/race-rain.json", null, language);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_fitted_text_shrinks_below_a_readable_size(string scene, string fixture, string? tab, string language)
    {
        var root = JsonNode.Parse(File.ReadAllText(FixtureLaunchTests.Shipped(fixture)))!.AsObject();
        var values = root["scene"] as JsonObject ?? [];
        root["scene"] = values;
        values["language"] = language;
        if (tab is not null)
        {
            values["tab"] = tab;
        }

        var path = Path.Combine(_folder, "fixture.json");
        File.WriteAllText(path, root.ToJsonString());
        using var error = new StringWriter();
        var cramped = new List<string>();
        string[] args = ["--scene", scene, "--fixture", path, "--headless", "--frames", "300", "--data-dir", _folder];

        var code = Program.Run(args, TextWriter.Null, error, Environment.GetEnvironmentVariable, _folder, _ =>
        {
            foreach (var label in Objects.FindAll<Label>())
            {
                if (!label.BestFit || !label.SceneObject.ActiveInHierarchy || string.IsNullOrWhiteSpace(label.Text))
                {
                    continue;
                }

                var layout = label.Layout();
                if (layout.FittedSize < Math.Min(Readable, label.FontSize))
                {
                    cramped.Add($"\"{label.Text}\" ({label.SceneObject.Name}) at {layout.FittedSize}");
                }
            }
        });

        Assert.True(code == Program.Success, error.ToString());
        Assert.Empty(cramped.Distinct());
    }
}
